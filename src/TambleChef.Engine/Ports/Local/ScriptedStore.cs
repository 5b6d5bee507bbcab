using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// An in-app store without a store behind it: it sells the products it was given, and each purchase
/// succeeds unless <see cref="NextFailure"/> says otherwise. Receipts are small JSON records naming the
/// product and the transaction; only receipts this store issued validate. Every answer goes through the
/// main-thread queue. Like a real store it keeps each completed purchase pending until it is confirmed and
/// reports the pending ones again, same transaction ids, every time it is initialised; given a data folder
/// it keeps them there, so they come back after the process dies.
/// </summary>
public class ScriptedStore : IStore
{
    public const string DefaultFileName = "store_transactions.json";

    /// <summary>Thousands of pending purchases; of a larger file only the purchases whole in its first megabyte are read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const int MaxIdLength = 200;

    private readonly MainThreadQueue queue;
    private readonly IDataFiles? files;
    private readonly string fileName;
    private readonly Action<string>? diagnostics;
    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private IEnumerable<StoreProduct>? catalogue;
    private readonly Dictionary<string, string> issued = new(StringComparer.Ordinal);
    private readonly List<Transaction> pending = new();
    private readonly List<string> requests = new();
    private readonly List<string> confirmed = new();

    // Transaction ids stay unique across runs and across stores sharing one data folder.
    private readonly string tag = Guid.NewGuid().ToString("N")[..8];
    private int transactions;

    public ScriptedStore(MainThreadQueue queue, IEnumerable<StoreProduct>? catalogue = null, IDataFiles? files = null,
        string fileName = DefaultFileName, Action<string>? diagnostics = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.files = files;
        this.fileName = fileName;
        this.diagnostics = diagnostics;
        this.catalogue = catalogue;
        LoadPending();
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

    /// <summary>Completed purchases not confirmed yet, oldest first.</summary>
    public IReadOnlyList<StorePurchase> Unconfirmed => pending.Select(ToPurchase).Where(p => p is not null).ToList()!;

    /// <summary>Transaction ids in the order the game confirmed them (a second confirmation is listed again).</summary>
    public IReadOnlyList<string> Confirmed => confirmed;

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<StoreProduct?, string, PurchaseFailureReason>? PurchaseFailed;

    public void AddProduct(StoreProduct product) => Products[product.Id] = product;

    // The catalogue is read at the first look-up rather than when the store is made, at start.
    private Dictionary<string, StoreProduct> Products
    {
        get
        {
            if (catalogue is { } unread)
            {
                catalogue = null;
                foreach (var product in unread)
                    products[product.Id] = product;
            }
            return products;
        }
    }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var purchase in Unconfirmed)
            Emit(purchase);
        // A pending purchase of a product no longer on sale cannot be reported with a product.
        foreach (var id in PendingOnInit.ToArray())
        {
            if (Products.ContainsKey(id)) Report(id);
        }
        PendingOnInit.Clear();
    }

    public StoreProduct? GetProduct(string productId) =>
        IsInitialized && productId is not null && Products.TryGetValue(productId, out var p) ? p : null;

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
        // As a real store does: a product is not sold again while a purchase of it is still under way.
        if (requests.Contains(productId))
        {
            Fail(productId, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!AutoComplete)
        {
            requests.Add(productId);
            return;
        }
        Deliver(productId);
    }

    /// <summary>Answers the waiting requests with completions.</summary>
    public void CompleteRequests()
    {
        // Each request leaves the list as it is answered, so one that fails is never answered twice.
        foreach (var id in requests.ToArray())
        {
            requests.Remove(id);
            Deliver(id);
        }
    }

    void Deliver(string productId)
    {
        try
        {
            Report(productId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A purchase the store cannot keep (a full disk) is not sold: nothing is taken, and the next one sells.
            diagnostics?.Invoke($"Purchase of {productId} not made: {fileName} not written: {e.GetType().Name}");
            Fail(productId, PurchaseFailureReason.PurchasingUnavailable);
        }
    }

    /// <summary>Reports a completed purchase of a known product (a genuine receipt); it stays pending until confirmed.</summary>
    public StorePurchase Report(string productId)
    {
        var product = Products.TryGetValue(productId, out var p) ? p : throw new ArgumentException($"Unknown product '{productId}'", nameof(productId));
        var transaction = "T" + (++transactions).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + tag;
        var receipt = MakeReceipt(productId, transaction);
        var bought = new Transaction { ProductId = productId, TransactionId = transaction, Receipt = receipt };
        pending.Add(bought);
        try
        {
            SavePending();
        }
        catch
        {
            // Not kept, not sold: the purchase is not left half made for the next write to report.
            pending.Remove(bought);
            throw;
        }
        issued[transaction] = receipt;
        var purchase = new StorePurchase(product, transaction, receipt);
        Emit(purchase);
        return purchase;
    }

    /// <summary>Reports a completion as given, receipt and all (a forged or broken one, for instance).</summary>
    public void Emit(StorePurchase purchase) => queue.Post(() => PurchaseCompleted?.Invoke(purchase));

    /// <summary>Reports a purchase again, as a store does that lost track of an answer.</summary>
    public void ReportAgain(StorePurchase purchase) => Emit(purchase);

    public void Confirm(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        confirmed.Add(purchase.TransactionId);
        if (pending.RemoveAll(t => t.TransactionId == purchase.TransactionId) > 0) SavePending();
    }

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

    internal sealed class ScriptedReceipt
    {
        public string Store { get; set; } = "Scripted";
        public string ProductId { get; set; } = "";
        public string TransactionID { get; set; } = "";
    }

    internal sealed class Transaction
    {
        // Without its ids a purchase can be told from no other: granting it under a new one could grant it twice.
        [WhenUnread(Unread.Key)]
        public string ProductId { get; set; } = "";
        [WhenUnread(Unread.Key)]
        public string TransactionId { get; set; } = "";
        // The one this store made for it.
        [WhenUnread(Unread.Defined)]
        public string Receipt { get; set; } = "";
    }

    internal sealed class PendingFile
    {
        [WhenUnread(Unread.Key)]
        public List<Transaction> Pending { get; set; } = new();
    }

    private StorePurchase? ToPurchase(Transaction t) =>
        Products.TryGetValue(t.ProductId, out var product) ? new StorePurchase(product, t.TransactionId, t.Receipt) : null;

    /// <summary>
    /// Reads the purchases reported and not confirmed yet. A damaged file is kept aside, and every purchase still
    /// whole in it stays pending: each is money paid, and the game grants a transaction once however often it is
    /// reported. A purchase whose receipt is damaged gets its receipt again, the one this store made for it.
    /// </summary>
    private void LoadPending()
    {
        if (files is null || !files.Exists(fileName)) return;
        string? fault = null;
        try
        {
            var bytes = DataFileReader.ReadAtMost(files, fileName, MaxFileBytes, out var tooLarge)!;
            if (tooLarge)
                fault = "too large";

            var read = JsonRecords.ReadElements(bytes, nameof(PendingFile.Pending), out var whole);
            if (!whole) fault ??= bytes.Length == 0 ? "empty" : "not a whole list of purchases";
            for (var at = 0; at < read.Count; at++)
            {
                // A purchase whose receipt is unreadable is still known by its ids; a value that does not read is a fault of the file.
                var t = JsonRecords.TryFromJsonKeeping<Transaction>(read[at], out var full, out var unread) ? full : null;
                if (unread.Count > 0)
                    fault ??= KeptFile.Unread(unread.Select(p => p.Replace("$", "$." + nameof(PendingFile.Pending) + "[" + at.ToString(CultureInfo.InvariantCulture) + "]", StringComparison.Ordinal)).ToList());
                if (t is null || !KeptFile.IsPlainToken(t.TransactionId, MaxIdLength) || !KeptFile.IsPlainToken(t.ProductId, MaxIdLength))
                {
                    fault ??= "a purchase without its ids";
                    continue;
                }
                if (issued.ContainsKey(t.TransactionId))
                {
                    fault ??= "a purchase listed twice";
                    continue;
                }
                var receipt = MakeReceipt(t.ProductId, t.TransactionId);
                if (t.Receipt != receipt)
                {
                    fault ??= "a damaged receipt";
                    t.Receipt = receipt;
                }
                pending.Add(t);
                issued[t.TransactionId] = t.Receipt;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "not read: " + e.GetType().Name;
        }

        if (fault is null) return;
        if (pending.Count == 0)
        {
            KeptFile.SetAside(files, fileName, fault, diagnostics);
            diagnostics?.Invoke($"0 pending purchase(s) kept from {fileName}");
        }
        else
        {
            // The purchases that read are written over the file once its copy is kept: a kill between loses none.
            KeptFile.KeepCopy(files, fileName, fault, diagnostics);
            diagnostics?.Invoke($"{pending.Count} pending purchase(s) kept from {fileName}");
            try
            {
                SavePending();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                diagnostics?.Invoke($"{fileName} not written: {e.GetType().Name}");
            }
        }
    }

    private void SavePending()
    {
        if (files is null) return;
        files.WriteAllText(fileName, JsonRecords.ToJson(new PendingFile { Pending = pending }));
    }

    private void Fail(string productId, PurchaseFailureReason reason)
    {
        var product = productId is not null && Products.TryGetValue(productId, out var p) ? p : null;
        queue.Post(() => PurchaseFailed?.Invoke(product, productId ?? "", reason));
    }
}
