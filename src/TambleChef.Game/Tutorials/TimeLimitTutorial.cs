/*
 * Handles a message by comparing its value at index 1 with the limit, and on a match shows the
 * panel, logs the event and unregisters.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>Explains the time limit at the start of the first level that has one.</summary>
public sealed class TimeLimitTutorial : GameEvent
{
    public const string TextKey = "tut_time_limit";

    public int limit = 1;

    [JsonIgnore]
    public ConditionTutorialPanelController? tutorialPanel;

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        if (TutorialOverlay.IntAt(message, 1) != limit)
        {
            return;
        }

        TutorialOverlay.SetCanBack(false);
        // Completion is recorded even when no panel is set, and unregistering below keeps later
        // level starts from repeating the explanation.
        isCompleted = true;
        tutorialPanel?.Spawn(TutorialOverlay.Text(TextKey));
        LevelServices.LogEvent("tut_limit_violate", (limit.ToString(CultureInfo.InvariantCulture), 1));
        UnRegister();
    }
}
