/*
 * Waits for an order message with its own foodId and a position, then opens the spotlight there,
 * logs the dish and retires itself.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>Spotlights a dish the first time a customer orders it.</summary>
public sealed class FoodTutorial : GameEvent
{
    public int foodId = 1;

    [JsonIgnore]
    public FoodTutorialPanel? tutorialPanel;

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        // Other dishes, or an order without a position, leave the event subscribed for a later
        // message.
        if (TutorialOverlay.IntAt(message, 0) != foodId || TutorialOverlay.PositionAt(message, 1) is not { } position)
        {
            return;
        }

        tutorialPanel?.Spawn(position);
        LevelServices.LogEvent("tut_food_first_time", (foodId.ToString(CultureInfo.InvariantCulture), 1));
        // Set before UnRegister, which saves the id only for a completed event.
        isCompleted = true;
        UnRegister();
    }
}
