namespace TambleChef.Engine.Ports;

/// <summary>The analytics service's own events; their wire names are in <see cref="StandardEvents"/>.</summary>
public enum StandardEvent
{
    LevelStart,
    LevelEnd,
    LevelUp,
    TutorialBegin,
    TutorialComplete,
}
