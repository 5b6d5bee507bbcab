using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// Hands each answer of the store to one receiver: the first enabled purchase button that sells the product,
/// otherwise the grant without a button. A completion that arrives before the player's data is ready waits for
/// the start-up listener, so a purchase the store reports during start-up is never dropped.
/// </summary>
public static class IAPStoreRouter
{
    sealed class State
    {
        public readonly List<CookingIAPButton> buttons = new();
        public readonly List<IAPSilentProcesser> listeners = new();
        public readonly List<StorePurchase> unclaimed = new();
    }

    static readonly ConditionalWeakTable<World, State> states = new();

    static State For(World world)
    {
        if (states.TryGetValue(world, out var state)) return state;
        state = new State();
        states.Add(world, state);
        var store = world.Ports.Store;
        store.PurchaseCompleted += purchase => Completed(world, state, purchase);
        store.PurchaseFailed += (product, id, reason) => Failed(world, state, product, id, reason);
        return state;
    }

    public static void Register(CookingIAPButton button)
    {
        var state = For(World.Current);
        if (!state.buttons.Contains(button)) state.buttons.Add(button);
    }

    public static void Unregister(CookingIAPButton button) => For(World.Current).buttons.Remove(button);

    public static void Register(IAPSilentProcesser listener)
    {
        var state = For(World.Current);
        if (!state.listeners.Contains(listener)) state.listeners.Add(listener);
        var waiting = state.unclaimed.ToArray();
        state.unclaimed.Clear();
        foreach (var purchase in waiting) listener.OnCompletePurchase(purchase);
    }

    public static void Unregister(IAPSilentProcesser listener) => For(World.Current).listeners.Remove(listener);

    /// <summary>Makes sure the current world's store answers reach the router.</summary>
    public static void Attach() => For(World.Current);

    static CookingIAPButton? ButtonFor(State state, string productId) =>
        state.buttons.FirstOrDefault(b => b.IsAlive && b.IsActiveAndEnabled && b.buttonType == CookingIAPButton.PurchaseType
                                          && string.Equals(b.productId, productId, StringComparison.Ordinal));

    static void Completed(World world, State state, StorePurchase purchase)
    {
        using var _ = world.Enter();
        if (!DataReady())
        {
            // Reported while the game starts: the listener keeps it until the player's data is ready.
            var listener = state.listeners.FirstOrDefault(l => l.IsAlive);
            if (listener is not null) listener.OnCompletePurchase(purchase);
            else state.unclaimed.Add(purchase);
            return;
        }
        Deliver(purchase);
    }

    /// <summary>Grants a purchase through the button that sells it when one is showing, else without a button.</summary>
    public static void Deliver(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var state = For(World.Current);
        var button = ButtonFor(state, purchase.Product.Id);
        if (button is not null)
        {
            button.OnCompletePurchase(purchase);
            return;
        }
        // The button that began it may have closed meanwhile: the grant stands, and the overlay must not wait for ever.
        PurchaseFlow.Process(purchase, out bool refused);
        if (refused) IAPTransactionStatus.Instance?.ShowStatus(false, purchase.Product, PurchaseFailureReason.SignatureInvalid);
        else IAPTransactionStatus.Instance?.ShowStatus(true, purchase.Product, null);
    }

    /// <summary>Whether purchases can be granted now: the player's save has been read.</summary>
    public static bool DataReady() => DataController.Instance?.gameData is not null;

    static void Failed(World world, State state, StoreProduct? product, string productId, PurchaseFailureReason reason)
    {
        using var _ = world.Enter();
        var button = ButtonFor(state, productId);
        if (button is not null) button.OnFailPurchase(product, reason);
        else
        {
            Log.Info($"Purchase of {productId} failed without a button: {reason}");
            IAPTransactionStatus.Instance?.ShowStatus(false, product, reason);
            state.listeners.FirstOrDefault(l => l.IsAlive)?.OnFailPurchase(product, reason);
        }
    }
}
