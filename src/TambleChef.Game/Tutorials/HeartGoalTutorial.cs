using System.Numerics;
using System.Text.Json.Serialization;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>Explains the heart goal when the first customer sits down in a level about hearts.</summary>
public sealed class HeartGoalTutorial : GameEvent
{
    [JsonIgnore]
    public HeartTutorialPanel? tutorialPanel;

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        TutorialOverlay.SetCanBack(false);
        isCompleted = true;
        tutorialPanel?.Spawn(TutorialOverlay.PositionAt(message, 0) ?? Vector3.Zero);
        UnRegister();
    }
}
