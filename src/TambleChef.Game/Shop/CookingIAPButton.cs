using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The game's purchase button. A tap opens the purchase overlay and asks the store; a completed purchase is
/// checked against its receipt first, then counted in the player's spend, reported, and handed to the grant
/// bound to <see cref="PurchaseCompleted"/>. A receipt that does not check out grants nothing.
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

    /// <summary>The grant: runs with the product once the purchase is complete and its receipt checked.</summary>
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

    public void OnCompletePurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var product = purchase.Product;
        if (!string.Equals(product.Id, productId, StringComparison.Ordinal) || !Store.ValidateReceipt(purchase))
        {
            Log.Warning($"Purchase of {product.Id} refused: its receipt does not check out");
            OnFailPurchase(product, PurchaseFailureReason.SignatureInvalid);
            return;
        }

        TrackAttribution(purchase);

        // The catalogue price is in one currency for everybody; the store's own figure only when the pack is unknown.
        var pack = IAPPackHelper.GetPack(product.Id);
        float spent = pack?.price ?? (float)product.Price;
        Prefs.SetFloat(IAPPackHelper.IAP_VALUE, Prefs.GetFloat(IAPPackHelper.IAP_VALUE) + spent);

        IAPTransactionStatus.Instance?.ShowStatus(true, product, null);
        PostRecord(product.Id, "iapsuccess", 0, (pack?.price ?? 0f).ToString(CultureInfo.InvariantCulture));
        PurchaseCompleted?.Invoke(product);
    }

    public void OnFailPurchase(StoreProduct? product, PurchaseFailureReason reason)
    {
        IAPTransactionStatus.Instance?.ShowStatus(false, product, reason);
        PostRecord(product?.Id ?? productId, "iapfailed", (int)reason, "0");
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

    void TrackAttribution(StorePurchase purchase)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(purchase.Receipt)) return;
            JsonRecords.ReadTextMap(purchase.Receipt);
            var product = purchase.Product;
            var revenue = (product.Price * RevenueShare).ToString(CultureInfo.InvariantCulture);
            World.Ports.Attribution.Track("af_purchase",
            [
                new("af_currency", product.CurrencyCode),
                new("af_price", revenue),
                new("af_revenue", revenue),
                new("af_quantity", "1"),
                new("af_content_id", product.Id),
                new("af_content_type", "success_order"),
            ]);
        }
        catch (Exception)
        {
            Log.Info("NullReceipt");
        }
    }

    static void PostRecord(string id, string value, int num, string numstr)
    {
        if (!Engine.Device.IsNetworkReachable && DataController.Instance?.IsTestUser != true) return;
        APIController.Instance?.PostData(JsonRecords.ToJson(new IapTracking(id, value, num, numstr)), Url.LevelTracking);
    }
}
