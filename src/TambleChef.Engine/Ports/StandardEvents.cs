/*
 * Maps standard events to wire names by a switch; a value outside the enum gives its number as
 * text, 9 as "9".
 */
namespace TambleChef.Engine.Ports;

public static class StandardEvents
{
    public static string NameOf(StandardEvent kind) => kind switch
    {
        StandardEvent.LevelStart => "level_start",
        StandardEvent.LevelEnd => "level_end",
        StandardEvent.LevelUp => "level_up",
        StandardEvent.TutorialBegin => "tutorial_begin",
        StandardEvent.TutorialComplete => "tutorial_complete",
        _ => kind.ToString(),
    };
}
