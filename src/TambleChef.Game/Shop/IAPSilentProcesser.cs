using System.Collections;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// Holds the purchases the store reports while the game is starting, before the player's data is ready
/// (<see cref="canProcessIAP"/>, raised by the data controller's start-up preparation, and at least 1 s), and then
/// hands them to the purchase flow, which grants them from the built-in catalogue with the same marks, spend and
/// reports as a purchase button. It stays for the whole run and connects the store.
/// </summary>
public sealed class IAPSilentProcesser : Behaviour
{
    public const float StartDelay = 1f;
    public const string StarterPackId = PurchaseFlow.StarterPackId;
    public const string StarterPack90Id = PurchaseFlow.StarterPack90Id;
    public const string HasBuyStarterPackKey = PurchaseFlow.HasBuyStarterPackKey;

    /// <summary>Product ids of the purchases waiting, in arrival order.</summary>
    public List<string> iapPacks = new();
    public bool canProcessIAP;

    readonly List<StorePurchase> waiting = new();
    bool ready;

    public static IAPSilentProcesser? Instance => WorldSingleton<IAPSilentProcesser>.Get() is { IsAlive: true } live ? live : null;

    /// <summary>Whether the player's data is ready for grants.</summary>
    public bool IsReady => ready && DataController.Instance?.gameData is not null;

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

    /// <summary>A completed purchase with no button to take it; granted at once when the data is ready, else once it is.</summary>
    public void OnCompletePurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (IsReady && waiting.Count == 0)
        {
            IAPStoreRouter.Deliver(purchase);
            return;
        }
        waiting.Add(purchase);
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
        if (!IsReady || waiting.Count == 0) return;
        var purchases = waiting.ToArray();
        waiting.Clear();
        iapPacks.Clear();
        foreach (var purchase in purchases) IAPStoreRouter.Deliver(purchase);
    }
}
