using System.Globalization;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>One entry of the reward pop-up (and of an offer's contents): the reward's picture, its quantity with its unit, and its name.</summary>
public sealed class RewardItemController : Behaviour
{
    public const string NamePrefix = "reward_name_";

    public Image? itemImage;
    public Text? itemQuantityTxt;

    /// <summary>What the reward is, in words: the page draws no art of its own, so a picture alone does not say it.</summary>
    public Text? itemNameTxt;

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
        // Minutes are words: written again when the player picks another language.
        if (itemQuantityTxt is not null) LocalizedText.Bind(itemQuantityTxt, () => QuantityText(itemId, quantity));
        if (itemNameTxt is not null) LocalizedText.SetWithFallback(itemNameTxt, NamePrefix + itemId.ToString(CultureInfo.InvariantCulture), EnglishName(itemId));
    }

    /// <summary>The reward's name when the tables have none: the booster's configured name.</summary>
    public static string EnglishName(int itemId) => itemId switch
    {
        RewardIds.Coins => "Coins",
        RewardIds.Rubies => "Rubies",
        RewardIds.UnlimitedEnergy => "Unlimited energy",
        _ => DataController.Instance?.GetItemName(itemId) ?? "",
    };

    /// <summary>A reward's name in the current language.</summary>
    public static string RewardName(int itemId) => Engine.Texts.Get(NamePrefix + itemId.ToString(CultureInfo.InvariantCulture), EnglishName(itemId));

    /// <summary>What a bundle gives, in the reward pop-up's order: rubies, minutes of unlimited energy, then the boosters.</summary>
    public static List<Items> Contents(int rubies, int unlimitedMinutes, int[]? itemIds, int[]? itemAmounts)
    {
        var list = new List<Items>();
        if (rubies >= 1) list.Add(new Items(RewardIds.Rubies, rubies));
        if (unlimitedMinutes >= 1) list.Add(new Items(RewardIds.UnlimitedEnergy, unlimitedMinutes));
        var ids = itemIds ?? [];
        var amounts = itemAmounts ?? [];
        for (int i = 0; i < Math.Min(ids.Length, amounts.Length); i++)
            if (amounts[i] >= 1) list.Add(new Items(ids[i], amounts[i]));
        return list;
    }

    /// <summary>What a pack of the catalogue gives, in the reward pop-up's order.</summary>
    public static List<Items> Contents(Shop.Pack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return Contents(pack.rubyAmount, pack.unlimitedEnergyTime, pack.itemIds, pack.itemAmounts);
    }

    /// <summary>
    /// Copies of the entry for each reward, in rows of at most <paramref name="perRow"/> centred on the layer, scaled
    /// down as one so that every row fits it.
    /// </summary>
    public static List<RewardItemController> Show(RewardItemController template, Transform layer, IReadOnlyList<Items> rewards, int perRow)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(rewards);
        var entries = new List<RewardItemController>(rewards.Count);
        foreach (var reward in rewards)
        {
            var entry = Instantiate(template, layer);
            entry.GameObject.SetActive(true);
            entry.Init(reward.itemId, reward.itemQuantity);
            entries.Add(entry);
        }

        LayOut(entries.Select(e => e.GameObject).ToList(), layer, perRow);
        return entries;
    }

    /// <summary>Lays entries out in rows of at most <paramref name="perRow"/>, centred on the layer, scaled down to fit it.</summary>
    public static void LayOut(IReadOnlyList<GameObject> entries, Transform layer, int perRow)
    {
        if (entries.Count == 0 || layer.GetComponent<UiRect>() is not { } area) return;
        const float gap = 16f;
        perRow = Math.Max(1, perRow);
        var size = entries[0].GetComponent<UiRect>()?.Size ?? new System.Numerics.Vector2(150, 170);
        int rows = (entries.Count + perRow - 1) / perRow;
        int columns = Math.Min(perRow, entries.Count);
        float pitchX = size.X + gap, pitchY = size.Y + gap;
        float scale = MathF.Min(1f, MathF.Min(area.Size.X / (columns * pitchX), area.Size.Y / (rows * pitchY)));
        for (int i = 0; i < entries.Count; i++)
        {
            int row = i / perRow;
            int inRow = Math.Min(perRow, entries.Count - row * perRow);
            var t = entries[i].Transform;
            t.LocalPosition = new System.Numerics.Vector3((i % perRow - (inRow - 1) / 2f) * pitchX * scale, ((rows - 1) / 2f - row) * pitchY * scale, t.LocalPosition.Z);
            t.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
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
