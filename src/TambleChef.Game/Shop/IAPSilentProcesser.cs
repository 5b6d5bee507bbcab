using System.Collections;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// Grants purchases that no purchase button takes: those the store reports while the game is starting and
/// those completing while no button of the product is showing. They wait until the data controller's
/// start-up preparation raises <see cref="canProcessIAP"/>, then come from the built-in catalogue. It stays
/// for the whole run and sets the same bought marks the offers' own grants set.
/// </summary>
public sealed class IAPSilentProcesser : Behaviour
{
    public const float StartDelay = 1f;
    public const string StarterPackId = "com.vorn.game.cooking.tamble.chef.starterpack";
    public const string StarterPack90Id = "com.vorn.game.cooking.tamble.chef.starterpack90";
    public const string HasBuyStarterPackKey = "has_buy_starter_pack";

    public List<string> iapPacks = new();
    public bool canProcessIAP;

    bool ready;

    public static IAPSilentProcesser? Instance => WorldSingleton<IAPSilentProcesser>.Get() is { IsAlive: true } live ? live : null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(this);
            return;
        }
        WorldSingleton<IAPSilentProcesser>.Set(this);
        IAPStoreRouter.Register(this);
        if (!World.Ports.Store.IsInitialized) World.Ports.Store.Initialize();
        StartRoutine(WaitForData());
    }

    protected override void OnDestroy()
    {
        IAPStoreRouter.Unregister(this);
        WorldSingleton<IAPSilentProcesser>.Clear(this);
    }

    /// <summary>A completed purchase with no button to take it; granted once the data is ready.</summary>
    public void OnCompletePurchase(StorePurchase purchase)
    {
        if (!World.Ports.Store.ValidateReceipt(purchase))
        {
            Log.Warning($"Purchase of {purchase.Product.Id} refused: its receipt does not check out");
            return;
        }
        iapPacks.Add(purchase.Product.Id);
    }

    public void OnFailPurchase(StoreProduct? product, PurchaseFailureReason reason)
    {
    }

    IEnumerator WaitForData()
    {
        yield return Wait.Seconds(StartDelay);
        yield return Wait.Until(() => canProcessIAP);
        ready = true;
    }

    protected override void Update()
    {
        if (!ready || iapPacks.Count == 0 || DataController.Instance is not { } data || data.gameData is null) return;
        var ids = iapPacks.ToArray();
        iapPacks.Clear();
        var catalogue = IAPPackHelper.GetBuiltInPacks();
        bool granted = false;
        foreach (var id in ids)
        {
            var pack = catalogue.GetPackById(id);
            if (pack is null) continue;
            PackGrant.Give(pack);
            MarkBought(pack);
            granted = true;
        }
        if (granted) data.SaveData(true);
    }

    static void MarkBought(Pack pack)
    {
        if (pack.id is StarterPackId or StarterPack90Id)
            Engine.Prefs.SetInt(HasBuyStarterPackKey, 1);
        else if (pack.lifeTime > 0)
            Engine.Prefs.SetInt(pack.id, 1); // a timed offer is bought once
    }
}
