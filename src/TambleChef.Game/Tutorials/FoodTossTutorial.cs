/*
 * Opens the toss lesson on the first message it receives, whatever the payload, then unsubscribes
 * for good with its completion saved.
 */
using System.Text.Json.Serialization;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>Teaches throwing burned food away, the first time food burns.</summary>
public sealed class FoodTossTutorial : GameEvent
{
    [JsonIgnore]
    public FoodTossTutorialPanel? tutorialPanel;

    public override void Reset() => isCompleted = false;

    public override void LoadFromJson() => LoadCompletion();

    public override void Handle(Message message)
    {
        isCompleted = true;
        // A short payload or another type in slot 2 gives null; the panel still opens, but its
        // mask is not moved.
        var machine = message.data is { Length: > 2 } data ? data[2] as Machine : null;
        tutorialPanel?.Spawn(machine);
        UnRegister();
    }
}
