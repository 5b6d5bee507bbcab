/*
 * Opens an explanatory panel for one level condition, once. Handle ignores messages about other
 * conditions; on a match it marks the event completed, spawns the panel and unsubscribes, which
 * also saves the completion.
 */
using System.Text.Json.Serialization;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>Explains a level condition at the start of the first level that has it.</summary>
public sealed class ConditionTutorial : GameEvent
{
    public int condition = 1;

    [JsonIgnore]
    public ConditionTutorialPanelController? tutorialPanel;

    /// <summary>
    /// A number outside 1 to 3 gives an empty key.
    /// </summary>
    public static string TextKey(int condition) => condition switch
    {
        1 => "tut_burned_condidtion",
        2 => "tut_throw_condidtion",
        3 => "tut_cus_leave_condition",
        _ => "",
    };

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        if (TutorialOverlay.IntAt(message, 2) != condition)
        {
            return;
        }

        // Must be set before UnRegister, whose SaveToJson stores nothing while the flag is false.
        isCompleted = true;
        tutorialPanel?.Spawn(TutorialOverlay.Text(TextKey(condition)));
        UnRegister();
    }
}
