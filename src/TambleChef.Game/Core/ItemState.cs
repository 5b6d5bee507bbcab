/*
 * Keeps a booster's count and free-claim flag in public fields that are saved; the property only
 * mirrors its field, so the JSON skips it.
 */
using System.Text.Json.Serialization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>Save entry of one booster kind.</summary>
public sealed class ItemState
{
    [WhenUnread(Unread.Key)]
    public int id;
    [WhenUnread(Unread.Empty)]
    public int quantity;
    [WhenUnread(Unread.Noted)]
    public bool hasClaimFree;

    public ItemState() { }

    public ItemState(int id)
    {
        this.id = id;
    }

    /// <summary>
    /// Stores the quantity unchecked, with no cap; hasClaimFree stays false.
    /// </summary>
    public ItemState(int id, int quantity)
    {
        this.id = id;
        this.quantity = quantity;
    }

    [JsonIgnore]
    public bool HasClaimFree
    {
        get => hasClaimFree;
        set => hasClaimFree = value;
    }
}
