using System.Globalization;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>One entry of the reward pop-up: the reward's picture and its quantity with its unit.</summary>
public sealed class RewardItemController : Behaviour
{
    public Image? itemImage;
    public Text? itemQuantityTxt;

    /// <summary>Twelve pictures, in the order of <see cref="GetItemIndex"/>.</summary>
    public Sprite?[] itemSprites = new Sprite?[12];

    public int itemId;
    public int quantity;

    public void Init(int itemId, int quantity)
    {
        this.itemId = itemId;
        this.quantity = quantity;
        int index = GetItemIndex(itemId);
        if (itemImage is not null && index < itemSprites.Length) itemImage.Sprite = itemSprites[index];
        if (itemQuantityTxt is not null) itemQuantityTxt.Value = QuantityText(itemId, quantity);
    }

    /// <summary>The quantity as shown: unlimited energy is given in minutes, so it says so; the rest as a bare count.</summary>
    public static string QuantityText(int itemId, int quantity)
    {
        var count = quantity.ToString(CultureInfo.InvariantCulture);
        if (itemId != RewardIds.UnlimitedEnergy) return count;
        var format = GamePorts.Text("reward_unlimited_energy_minutes");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, count);
        }
        catch (FormatException)
        {
            return count;
        }
    }

    /// <summary>Picture index of a reward id; unknown ids show the coin picture.</summary>
    public static int GetItemIndex(int itemId) => itemId switch
    {
        RewardIds.Coins => 0,
        RewardIds.Rubies => 1,
        RewardIds.UnlimitedEnergy => 2,
        102000 => 3,
        101000 => 4,
        100000 => 5,
        110000 => 6,
        120000 => 7,
        130000 => 8,
        100100 => 9,
        100200 => 10,
        100300 => 11,
        _ => 0,
    };
}
