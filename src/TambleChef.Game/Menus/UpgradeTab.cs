using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// What the restaurant pop-up needs of an upgrade tab: a copy under the pop-up, its removal, and the badge test
/// asked of the restaurant's template. The upgrade buttons and their payments are the item tabs' (ItemUpgradeTab).
/// </summary>
public abstract class UpgradeTab : Behaviour
{
    /// <summary>The appliance or ingredient ids of the tab's buttons, in order.</summary>
    public int[] itemIds = [];

    public void HidePanel() => Destroy(GameObject);

    /// <summary>Some button's item is unlocked, affordable and below level 3.</summary>
    protected bool AnyUpgradeAvailable(Func<DataController, int, bool> unlocked, Func<DataController, int, int> price, Func<DataController, int, int> level)
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return false;
        foreach (int id in itemIds)
            if (unlocked(data, id) && price(data, id) <= data.Gold && level(data, id) < 3) return true;
        return false;
    }

    protected static T SpawnCopy<T>(T template, Transform parent) where T : UpgradeTab
    {
        var tab = Instantiate(template, parent);
        tab.Transform.SetSiblingIndex(Math.Max(0, parent.ChildCount - 3));
        return tab;
    }
}
