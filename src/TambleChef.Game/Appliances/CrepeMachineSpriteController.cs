using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Appliances;

/// <summary>Shows the units an appliance has and the one body picture drawn for that many units.</summary>
public class CrepeMachineSpriteController : Behaviour
{
    public Machine[] crepeMachines = [];

    /// <summary>Entry k is the body drawn for k + 1 units.</summary>
    public SpriteRenderer?[] crepeSprites = [];

    protected override void Start()
    {
        if (crepeMachines.Length == 0 || crepeMachines[0] is null)
        {
            return;
        }

        var (unlocked, count) = UnitCount.Of(crepeMachines[0].id);
        for (var i = 0; i < crepeMachines.Length; i++)
        {
            crepeMachines[i]?.GameObject.SetActive(unlocked && i < count);
            if (i < crepeSprites.Length && crepeSprites[i] is { } body)
            {
                body.GameObject.SetActive(unlocked && i == count - 1);
            }
        }
    }
}
