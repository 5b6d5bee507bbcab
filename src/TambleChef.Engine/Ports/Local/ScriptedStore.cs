using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// An in-app store without a store behind it: it sells the products it was given, and each purchase
/// succeeds unless <see cref="NextFailure"/> says otherwise. Receipts are small JSON records naming the
/// product and the transaction; only receipts this store issued validate. Every answer goes through the
/// main-thread queue.
/// </summary>
public class ScriptedStore : IStore
{
    private readonly MainThreadQueue queue;
    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> issued = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();
    private int transactions;

    public ScriptedStore(MainThreadQueue queue, IEnumerable<StoreProduct>? catalogue = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        foreach (var product in catalogue ?? [])
            products[product.Id] = product;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a purchase answers by itself; when off, <see cref="CompleteRequests"/> answers them.</summary>
    public bool AutoComplete { get; set; } = true;

    /// <summary>The failure the next purchase reports instead of completing; cleared once used.</summary>
    public PurchaseFailureReason? NextFailure { get; set; }

    public bool CanRestore { get; set; }

    /// <summary>Products bought in an earlier run whose completion the store reports again on initialising.</summary>
    public List<string> PendingOnInit { get; } = new();

    /// <summary>Product ids asked for and not yet answered (with <see cref="AutoComplete"/> off).</summary>
    public IReadOnlyList<string> Requests => requests;

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<StoreProduct?, string, PurchaseFailureReason>? PurchaseFailed;

    public void AddProduct(StoreProduct product) => products[product.Id] = product;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        // A pending purchase of a product no longer on sale cannot be reported with a product.
        foreach (var id in PendingOnInit.ToArray())
        {
            if (products.ContainsKey(id)) Report(id);
        }
        PendingOnInit.Clear();
    }

    public StoreProduct? GetProduct(string productId) =>
        IsInitialized && productId is not null && products.TryGetValue(productId, out var p) ? p : null;

    public void Purchase(string productId)
    {
        if (!IsInitialized)
        {
            Fail(productId, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (GetProduct(productId) is null)
        {
            Fail(productId, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (NextFailure is { } reason)
        {
            NextFailure = null;
            Fail(productId, reason);
            return;
        }
        if (AutoComplete) Report(productId);
        else requests.Add(productId);
    }

    /// <summary>Answers the waiting requests with completions.</summary>
    public void CompleteRequests()
    {
        foreach (var id in requests.ToArray())
            Report(id);
        requests.Clear();
    }

    /// <summary>Reports a completed purchase of a known product (a genuine receipt).</summary>
    public void Report(string productId)
    {
        var product = products.TryGetValue(productId, out var p) ? p : throw new ArgumentException($"Unknown product '{productId}'", nameof(productId));
        var transaction = "T" + (++transactions).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var receipt = MakeReceipt(productId, transaction);
        issued[transaction] = receipt;
        Emit(new StorePurchase(product, transaction, receipt));
    }

    /// <summary>Reports a completion as given, receipt and all (a forged or broken one, for instance).</summary>
    public void Emit(StorePurchase purchase) => queue.Post(() => PurchaseCompleted?.Invoke(purchase));

    public bool ValidateReceipt(StorePurchase purchase)
    {
        if (purchase is null || !issued.TryGetValue(purchase.TransactionId, out var receipt) || receipt != purchase.Receipt)
            return false;
        try
        {
            return JsonRecords.ReadTextMap(purchase.Receipt).Any(e => e.Key == "ProductId" && e.Value == purchase.Product.Id);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    public void Restore(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        queue.Post(() => done(CanRestore));
    }

    public static string MakeReceipt(string productId, string transaction) =>
        JsonRecords.ToJson(new ScriptedReceipt { ProductId = productId, TransactionID = transaction });

    private sealed class ScriptedReceipt
    {
        public string Store { get; set; } = "Scripted";
        public string ProductId { get; set; } = "";
        public string TransactionID { get; set; } = "";
    }

    private void Fail(string productId, PurchaseFailureReason reason)
    {
        var product = productId is not null && products.TryGetValue(productId, out var p) ? p : null;
        queue.Post(() => PurchaseFailed?.Invoke(product, productId ?? "", reason));
    }
}
