/*
 * Looks boosters up by scanning the array on each call, with no index to keep in step; an unknown
 * id gives a fallback value.
 */
using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>The booster catalogue ("item_config").</summary>
public sealed class ItemsData
{
    public ItemData[] items = [];

    public ItemData? GetItemDataById(int itemId)
    {
        // Null entries are skipped, and the first of a duplicated id wins.
        foreach (var item in items)
            if (item is not null && item.id == itemId) return item;
        return null;
    }

    public string GetItemName(int itemId) => GetItemDataById(itemId)?.itemName ?? "";

    public bool IsItemUnlock(int itemId) => GetItemDataById(itemId)?.IsUnlock() ?? false;

    public string? GetItemUnlockMessage(int itemId) => GetItemDataById(itemId)?.GetItemUnlockMessage();

    /// <summary>
    /// An unknown id costs -1, which keeps it apart from a cost of 0.
    /// </summary>
    public int GetItemCost(int itemId) => GetItemDataById(itemId)?.cost ?? -1;

    /// <summary>A booster drawn uniformly among the unlocked ones; 0 when none is unlocked.</summary>
    public int GetRandomItemId()
    {
        var unlocked = new List<int>();
        // An id listed twice is added twice, so it holds two places in the draw.
        foreach (var item in items)
            if (item is not null && item.IsUnlock()) unlocked.Add(item.id);
        if (unlocked.Count == 0) return 0;
        return unlocked[Rng.Range(0, unlocked.Count)];
    }
}
