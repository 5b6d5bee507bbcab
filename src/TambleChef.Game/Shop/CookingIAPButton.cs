using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Shop;

/// <summary>
/// The game's purchase button. A tap opens the purchase overlay and asks the store; a completed purchase is
/// checked against its receipt, granted into the save, counted, reported and confirmed by
/// <see cref="PurchaseFlow"/>, and then the grant bound to <see cref="PurchaseCompleted"/> shows it.
/// A receipt that does not check out grants nothing.
/// </summary>
public sealed class CookingIAPButton : Behaviour
{
    public const int PurchaseType = 0, RestoreType = 1;
    public const decimal RevenueShare = 0.63m;

    public string productId = "";
    public int buttonType = PurchaseType;
    public Button? button;
    public Text? titleText;
    public Text? descriptionText;
    public Text? priceText;

    /// <summary>The grant's show: runs with the product once the purchase is granted and saved.</summary>
    public event Action<StoreProduct>? PurchaseCompleted;

    public event Action<StoreProduct?, PurchaseFailureReason>? PurchaseFailed;

    IStore Store => World.Ports.Store;

    protected override void Awake()
    {
        IAPStoreRouter.Attach();
        if (buttonType == PurchaseType)
        {
            button?.OnClick.AddListener(PurchaseProduct);
            if (string.IsNullOrEmpty(productId)) Log.Error("CookingIAPButton has an empty product id");
            else if (Store.IsInitialized && Store.GetProduct(productId) is null)
                Log.Warning($"The store has no product '{productId}'");
        }
        else if (buttonType == RestoreType)
        {
            button?.OnClick.AddListener(Restore);
        }
    }

    protected override void OnEnable()
    {
        IAPStoreRouter.Register(this);
        if (Store.IsInitialized) UpdateText();
    }

    protected override void OnDisable() => IAPStoreRouter.Unregister(this);

    public void PurchaseProduct()
    {
        IAPTransactionStatus.Instance?.OpenTransactionOverlay();
        Store.Purchase(productId);
    }

    /// <summary>
    /// The store's completion of this button's product: granted and saved once through the purchase flow, then
    /// the overlay closes and the bound grant shows what was granted. A transaction granted before shows nothing
    /// again; a receipt that does not check out fails.
    /// </summary>
    public void OnCompletePurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var product = purchase.Product;
        var grant = PurchaseFlow.Process(purchase, out bool refused);
        if (refused)
        {
            OnFailPurchase(product, PurchaseFailureReason.SignatureInvalid);
            return;
        }
        IAPTransactionStatus.Instance?.ShowStatus(true, product, null);
        if (grant is null || !string.Equals(product.Id, productId, StringComparison.Ordinal)) return;
        LastGrant = grant;
        PurchaseCompleted?.Invoke(product);
    }

    /// <summary>What the last purchase through this button put into the save.</summary>
    public PurchaseGrant? LastGrant { get; private set; }

    public void OnFailPurchase(StoreProduct? product, PurchaseFailureReason reason)
    {
        IAPTransactionStatus.Instance?.ShowStatus(false, product, reason);
        PurchaseFlow.PostRecord(product?.Id ?? productId, "iapfailed", (int)reason, "0");
        PurchaseFailed?.Invoke(product, reason);
    }

    public void Restore()
    {
        if (Store.CanRestore) Store.Restore(OnTransactionsRestored);
        else Log.Warning("This platform cannot restore purchases");
    }

    public void OnTransactionsRestored(bool result) => Log.Info("Transactions restored: " + result);

    public void UpdateText()
    {
        var product = Store.GetProduct(productId);
        if (product is null) return;
        if (titleText is not null) titleText.Value = product.Title;
        if (descriptionText is not null) descriptionText.Value = product.Description;
        if (priceText is not null) priceText.Value = product.PriceText;
    }
}
