using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Tweening;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The show of one package of the shop (rubies and boosters), bound to its purchase button's completion; the purchase flow granted it.</summary>
public sealed class ShopPackController : Behaviour
{
    public const int FlyingRubies = 5;
    public const int MaxFlyingItems = 10;

    public string productId = "";
    public int rubyAmount;
    public int[] itemIds = [];
    public int[] itemCounts = [];
    public GameObject? flyingRubyTemplate;
    public GameObject? flyingItemTemplate;
    public Transform? rubyIcon;
    public Transform? itemIcon;

    /// <summary>The entry each of the package's rewards is shown with, and where: what the player pays for.</summary>
    public LiveOps.RewardItemController? contentTemplate;
    public Transform? contentLayer;
    public int contentPerRow = 3;

    bool shown;

    protected override void Start()
    {
        // What the package holds is its catalogue row, the same row the purchase grants.
        if (shown || contentTemplate is null || contentLayer is null || IAPPackHelper.GetBuiltInPacks().GetPackById(productId) is not { } pack) return;
        shown = true;
        LiveOps.RewardItemController.Show(contentTemplate, contentLayer, LiveOps.RewardItemController.Contents(pack), contentPerRow);
    }

    public void OnClickBuy(StoreProduct product)
    {
        if (!GrantCheck.Sells(this, productId, product)) return;

        FlyingIcons.Fly(flyingRubyTemplate, FlyingRubies, rubyIcon?.Parent?.Parent, Transform.Position, 40.5f,
            new FlyingIcons.Leg(0.5f, 0.06f, Ease.OutQuint), new FlyingIcons.Leg(0.25f, 0.06f, Ease.InQuad),
            () => (rubyIcon?.Position ?? Vector3.Zero) + new Vector3(0, 0, 1));
        FlyingIcons.Fly(flyingItemTemplate, FlyingItemCount(itemCounts), itemIcon?.Parent?.Parent, Transform.Position, 40.5f,
            new FlyingIcons.Leg(0.75f, 0f, Ease.OutQuint), new FlyingIcons.Leg(0.25f, 0.06f, Ease.InQuad),
            () => (itemIcon?.Position ?? Vector3.Zero) + new Vector3(0, 0, 1));

        if (ShopController.Current is { } shop) shop.IsPurchasedInapp = true;
    }

    /// <summary>Two icons per booster unit, at most ten in all.</summary>
    public static int FlyingItemCount(IEnumerable<int> counts)
    {
        int n = 0;
        foreach (var c in counts) n = Math.Clamp(n + 2 * c, 0, MaxFlyingItems);
        return n;
    }
}
