/*
 * Shows the ruby packs that fit the player's segment: Start joins the UI stack and turns on at
 * most one pack from each array, and OnHide leaves the stack.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The in-level ruby shop: two ruby packs chosen by the player's segment.</summary>
public sealed class GamePlayBuyRuby : UIView
{
    public GameObject?[] firstPacks = [];
    public GameObject?[] secondPacks = [];

    protected override void Start()
    {
        UIController.Instance?.PushUitoStack(this);
        for (int i = 0; i < firstPacks.Length; i++)
        {
            firstPacks[i]?.SetActive(false);
            if (i < secondPacks.Length) secondPacks[i]?.SetActive(false);
        }
        // Without a classifier the segment is 0; one past an array's end, such as 3 with three
        // packs, shows nothing.
        int segment = PlayerClassifyController.Instance?.GetPlayerClassifyLevel() ?? 0;
        if (segment < firstPacks.Length) firstPacks[segment]?.SetActive(true);
        if (segment < secondPacks.Length) secondPacks[segment]?.SetActive(true);
    }

    public override void OnHide()
    {
        UIController.Instance?.PopUiOutStack(this);
        Destroy(GameObject);
    }
}
