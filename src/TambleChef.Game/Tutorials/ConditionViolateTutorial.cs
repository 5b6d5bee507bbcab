/*
 * Opens a spotlight panel where a level condition was broken. Handle neither sets isCompleted nor
 * unsubscribes, so each later matching message opens another panel.
 */
using System.Text.Json.Serialization;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>Spotlights every break of a level condition; it never completes.</summary>
public sealed class ConditionViolateTutorial : GameEvent
{
    public int condition = 1;

    [JsonIgnore]
    public ConditionViolatePanelController? tutorialPanel;

    public static string TextKey(int condition) => condition switch
    {
        1 => "tut_burn_violate",
        2 => "tut_throw_violate",
        3 => "tut_cus_leave_violate",
        _ => "",
    };

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        // The condition is read from slot 0 and the place from slot 1; without a position there is
        // nothing to point at, so the message is dropped.
        if (TutorialOverlay.IntAt(message, 0) != condition || TutorialOverlay.PositionAt(message, 1) is not { } position)
        {
            return;
        }

        tutorialPanel?.Spawn(position, TutorialOverlay.Text(TextKey(condition)));
    }
}
