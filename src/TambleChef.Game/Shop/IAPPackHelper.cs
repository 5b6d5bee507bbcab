using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Logging;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>Lookups in the pack catalogue, read afresh at every call so a new remote value counts at once.</summary>
public static class IAPPackHelper
{
    /// <summary>The player's total real-money spend (preference, float).</summary>
    public const string IAP_VALUE = PlayerClassifyController.UserIapValueKey;

    public const string CatalogueKey = "iap_packs";

    public static float GetPackPrice(string packId) => GetPacks().GetPackPrice(packId);

    public static float GetPackLifeTime(string packId) => GetPacks().GetPackLifeTime(packId);

    public static Pack? GetPack(string packId) => GetPacks().GetPackById(packId);

    /// <summary>The remote catalogue, or the built-in one when the remote text is missing or unreadable.</summary>
    public static Packs GetPacks()
    {
        var text = FirebaseServiceController.Instance?.GetIAPPacksData();
        if (TryRead(text, out var packs)) return packs;
        return GetBuiltInPacks();
    }

    /// <summary>The catalogue shipped with the game; purchases reported before the data is ready use it.</summary>
    public static Packs GetBuiltInPacks()
    {
        // The shipped catalogue never changes in a run, and the scenes ask for it row by row while they build.
        if (WorldSingleton<BuiltInCatalogue>.Get() is { } kept) return kept.Packs;
        var text = GamePorts.Resources.LoadText(CatalogueKey);
        if (TryRead(text, out var packs))
        {
            WorldSingleton<BuiltInCatalogue>.Set(new BuiltInCatalogue(packs));
            return packs;
        }

        Log.Error("Cant read the built-in pack catalogue");
        return new Packs();
    }

    sealed record BuiltInCatalogue(Packs Packs);

    /// <summary>
    /// The store's list for a store that has none of its own (the scripted local store): every pack of the
    /// built-in catalogue, at its catalogue price in dollars.
    /// </summary>
    public static IReadOnlyList<StoreProduct> StoreProducts(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!TryRead(resources.LoadText(CatalogueKey), out var packs)) return [];
        return packs.packs
            .Where(p => p.id.Length > 0)
            .Select(p =>
            {
                decimal price = Math.Round((decimal)p.price, 2);
                string text = "$" + price.ToString("0.00", CultureInfo.InvariantCulture);
                return new StoreProduct(p.id, p.id, p.id, text, price, "USD");
            })
            .ToList();
    }

    // The rule the start-up check holds the content's catalogue to, so a remote catalogue that breaks it is never sold from.
    static bool TryRead(string? text, out Packs packs)
    {
        if (ConfigRecords.TryRead<Packs>(text, out var read, out _))
        {
            foreach (var p in read.packs)
            {
                p.itemIds ??= [];
                p.itemAmounts ??= [];
            }
            packs = read;
            return true;
        }
        packs = new Packs();
        return false;
    }
}
