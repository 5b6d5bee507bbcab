namespace TambleChef.Engine.Ports;

/// <summary>
/// The in-app store. Completions and failures arrive on the main thread through the world's queue, also for
/// purchases the store reports on its own (one left pending from an earlier run). Until initialised it knows
/// no products and refuses purchases. A completed purchase stays pending until the game confirms it, and the
/// store reports every pending purchase again, with its transaction id, each time it is initialised; the game
/// must therefore grant by transaction id at most once.
/// </summary>
public interface IStore
{
    bool IsInitialized { get; }

    /// <summary>Connects to the store; products become known and pending purchases are reported.</summary>
    void Initialize();

    /// <summary>The product with this id, or null when the store does not sell it (or is not initialised).</summary>
    StoreProduct? GetProduct(string productId);

    /// <summary>Asks the store to buy; the answer comes as <see cref="PurchaseCompleted"/> or <see cref="PurchaseFailed"/>.</summary>
    void Purchase(string productId);

    /// <summary>Tells the store the purchase's contents are granted and saved: it is no longer reported again.</summary>
    void Confirm(StorePurchase purchase);

    /// <summary>Whether the receipt is genuine and names the purchase's product and transaction.</summary>
    bool ValidateReceipt(StorePurchase purchase);

    /// <summary>Whether this platform's store can restore earlier purchases.</summary>
    bool CanRestore { get; }

    /// <summary>Restores earlier purchases (reported as completions) and then answers with the result.</summary>
    void Restore(Action<bool> done);

    event Action<StorePurchase>? PurchaseCompleted;

    /// <summary>The product (null when the store does not know the id) and the reason.</summary>
    event Action<StoreProduct?, string, PurchaseFailureReason>? PurchaseFailed;
}
