/*
 * Start turns the player's upgrade level for id into an index into sprites.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Appliances;

/// <summary>Picks a plate picture by an appliance's upgrade level.</summary>
public class PlateSpriteController : Behaviour
{
    public int id = 1100;
    public SpriteRenderer? PlateSprite;
    public Sprite?[] sprites = new Sprite?[3];

    protected override void Start()
    {
        var level = DataController.Instance?.GetMachineLevel(id) ?? 1;
        // Level 3 takes sprites[2]; a level outside the array leaves the picture alone, but a null
        // entry is still assigned.
        if (PlateSprite is not null && level >= 1 && level <= sprites.Length)
        {
            PlateSprite.Sprite = sprites[level - 1];
        }
    }
}
