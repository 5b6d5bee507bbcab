using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// What happens when the store reports a purchase, whichever road it comes by (a purchase button or none):
/// the receipt is checked, a transaction already granted is only confirmed again, otherwise the product's
/// contents go straight into the save with its bought marks, the spend and the reports, the save is written,
/// and only then is the purchase confirmed to the store. Panels and pop-ups only show what was granted.
/// </summary>
public static class PurchaseFlow
{
    public const string StarterPackId = "com.vorn.game.cooking.tamble.chef.starterpack";
    public const string StarterPack90Id = "com.vorn.game.cooking.tamble.chef.starterpack90";
    public const string HasBuyStarterPackKey = "has_buy_starter_pack";
    public const string SeasonalPrefix = "tamblechef.season.";
    public const string PiggyBankPrefix = "tamblechef.piggy.";

    /// <summary>The store product that breaks the piggy bank of this size (1 to 8).</summary>
    public static string PiggyBankProduct(int size) => PiggyBankPrefix + size.ToString(CultureInfo.InvariantCulture);

    public static bool IsPiggyBankProduct(string productId) => productId.StartsWith(PiggyBankPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Grants the purchase once. Returns the grant, or null when nothing was granted now: the receipt was refused
    /// (<paramref name="refused"/> is set) or the transaction had been granted before.
    /// </summary>
    public static PurchaseGrant? Process(StorePurchase purchase, out bool refused)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        refused = false;
        var store = World.Current.Ports.Store;
        var ledger = PurchaseLedger.Current;
        var transaction = purchase.TransactionId ?? "";
        ledger.Reach(PurchaseStep.ReportReceived, transaction);

        if (transaction.Length == 0 || !store.ValidateReceipt(purchase))
        {
            Log.Warning($"Purchase of {purchase.Product.Id} refused: its receipt does not check out");
            refused = true;
            return null;
        }

        if (ledger.Find(transaction) is { } known)
        {
            Log.Info($"Purchase {transaction} of {purchase.Product.Id} was granted before; confirmed again");
            if (known.state == PurchaseLedger.Granted)
            {
                Settled(known);
                store.Confirm(purchase);
            }
            return null;
        }

        var data = DataController.Instance ?? throw new InvalidOperationException("Purchases are granted once the player data is loaded.");
        if (data.gameData?.HoldsTransaction(transaction) == true)
        {
            // Granted and saved, and the ledger that said so lost: the save itself knows.
            Log.Info($"Purchase {transaction} of {purchase.Product.Id} is in the save already; confirmed again");
            ledger.Known(transaction, purchase.Product.Id);
            RestoreMarks(purchase.Product.Id);
            store.Confirm(purchase);
            return null;
        }

        // The catalogue price is in one currency for everybody; the store's own figure only when the pack is unknown.
        float spendBefore = Prefs.GetFloat(IAPPackHelper.IAP_VALUE);
        float spendAfter = spendBefore + (IAPPackHelper.GetPack(purchase.Product.Id)?.price ?? (float)purchase.Product.Price);
        ledger.Begin(transaction, purchase.Product.Id, spendBefore, spendAfter);
        var grant = Apply(data, purchase.Product);
        data.gameData?.AddTransaction(transaction);
        ledger.Applied(transaction, grant);
        Prefs.SetFloat(IAPPackHelper.IAP_VALUE, spendAfter);
        Report(purchase);
        ledger.Reach(PurchaseStep.GrantApplied, transaction);

        bool saved = data.SaveNow(true);
        GamePorts.Preferences.Save();
        if (!saved)
        {
            // Not confirmed: the store reports it again, and the next save that succeeds holds it.
            Log.Error($"Purchase {transaction} granted but not saved yet; it stays unconfirmed");
            return grant;
        }
        ledger.Reach(PurchaseStep.GrantRecorded, transaction);
        store.Confirm(purchase);
        ledger.Reach(PurchaseStep.ConfirmSent, transaction);
        return grant;
    }

    /// <summary>What the product gives, added to the live record: its row of the built-in catalogue, or the piggy bank.</summary>
    static PurchaseGrant Apply(DataController data, StoreProduct product)
    {
        string id = product.Id;
        PurchaseGrant grant;
        if (IsPiggyBankProduct(id))
        {
            grant = BreakPiggyBank(data, id);
        }
        else if (IAPPackHelper.GetBuiltInPacks().GetPackById(id) is { } pack)
        {
            grant = PurchaseGrant.Of(pack);
            data.AddRuby(grant.rubies);
            if (grant.unlimitedMinutes > 0) data.AddUnlimitedEnergy(grant.unlimitedMinutes);
            for (int k = 0; k < grant.itemIds.Length; k++) data.AddItem(grant.itemIds[k], grant.itemAmounts[k]);
        }
        else
        {
            Log.Warning($"The catalogue has no pack '{id}'; nothing granted");
            grant = new PurchaseGrant { productId = id };
        }
        RestoreMarks(id);

        if (grant.rubies > 0) APIController.Instance?.LogEventEarnRuby(grant.rubies, "buy_IAP");
        if (grant.piggyBankSize > 0)
        {
            Services.Analytics.Log("tracking_piggy",
                AnalyticsParam.Of("pack", "piggy" + data.PbLevel.ToString(CultureInfo.InvariantCulture)), AnalyticsParam.Of("amount", grant.rubies));
        }
        return grant;
    }

    /// <summary>The bank size a piggy product sells, or 0 when the id names none.</summary>
    public static int PiggyBankSizeOf(string productId) =>
        IsPiggyBankProduct(productId) && int.TryParse(productId.AsSpan(PiggyBankPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int size)
            ? size
            : 0;

    static PurchaseGrant BreakPiggyBank(DataController data, string productId)
    {
        int rubies = data.PbRuby;
        int size = data.PbLevel;
        if (PiggyBankSizeOf(productId) != size || rubies <= 0)
        {
            // Bought for a bank that is no longer there (broken already, or emptied by a new period): the bank
            // stays as it is rather than break empty and skip a size.
            Log.Warning($"Purchase of {productId} finds the piggy bank at size {size} with {rubies} rubies; the bank is left as it is");
            return new PurchaseGrant { productId = productId };
        }
        data.AddRuby(rubies);
        data.PbTimeDuration = 0;
        data.isFirstOpenPB = true;
        data.PbRuby = 0;
        data.PbLevel += 1;
        return new PurchaseGrant { productId = productId, rubies = rubies, piggyBankSize = size };
    }

    /// <summary>
    /// The save was just replaced by a cloud copy of the account that may not hold every purchase granted on this
    /// device: each granted purchase no cloud copy is known to hold, and that the copy does not name, is added to it
    /// again. Returns how many.
    /// </summary>
    public static int CarryOver(DataController data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int carried = 0;
        foreach (var entry in PurchaseLedger.Current.NotInCloud())
        {
            // The copy names the transaction: a save of this device that held it got there after all.
            if (data.gameData?.HoldsTransaction(entry.transactionId) == true) continue;
            var grant = entry.grant!;
            data.AddRuby(grant.rubies);
            if (grant.unlimitedMinutes > 0) data.AddUnlimitedEnergy(grant.unlimitedMinutes);
            for (int k = 0; k < Math.Min(grant.itemIds.Length, grant.itemAmounts.Length); k++) data.AddItem(grant.itemIds[k], grant.itemAmounts[k]);
            RestoreMarks(entry.productId);
            data.gameData?.AddTransaction(entry.transactionId);
            Log.Info($"Purchase {entry.transactionId} of {entry.productId} kept on the cloud copy that replaced the save");
            carried++;
        }
        return carried;
    }

    /// <summary>A grant found saved: its marks and its spend are in the preferences, whatever a kill left there.</summary>
    public static void Settled(LedgerEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        RestoreMarks(entry.productId);
        if (Prefs.GetFloat(IAPPackHelper.IAP_VALUE) < entry.spendAfter) Prefs.SetFloat(IAPPackHelper.IAP_VALUE, entry.spendAfter);
    }

    /// <summary>A grant found unsaved: its spend is taken back, so the store's next report counts it once.</summary>
    public static void Undone(LedgerEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Prefs.GetFloat(IAPPackHelper.IAP_VALUE) == entry.spendAfter) Prefs.SetFloat(IAPPackHelper.IAP_VALUE, entry.spendBefore);
    }

    /// <summary>The marks a bought pack leaves in the preferences, by its kind; setting them again changes nothing.</summary>
    public static void RestoreMarks(string productId)
    {
        if (productId is StarterPackId or StarterPack90Id)
        {
            Prefs.SetInt(HasBuyStarterPackKey, 1);
            return;
        }
        // Timed offers and seasonal packs are bought once; their mark is the product id.
        if (productId.StartsWith(SeasonalPrefix, StringComparison.Ordinal) || IAPPackHelper.GetPackLifeTime(productId) > 0)
            Prefs.SetInt(productId, 1);
    }

    /// <summary>The attribution event of a completed purchase; an unreadable receipt sends none.</summary>
    public static void TrackAttribution(StorePurchase purchase)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(purchase.Receipt)) return;
            JsonRecords.ReadTextMap(purchase.Receipt);
            var product = purchase.Product;
            var revenue = (product.Price * CookingIAPButton.RevenueShare).ToString(CultureInfo.InvariantCulture);
            World.Current.Ports.Attribution.Track("af_purchase",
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

    /// <summary>The purchase record for the logging service, when the network is up or the device is a test device.</summary>
    public static void PostRecord(string id, string value, int num, string numstr)
    {
        if (!Engine.Device.IsNetworkReachable && DataController.Instance?.IsTestUser != true) return;
        APIController.Instance?.PostData(JsonRecords.ToJson(new IapTracking(id, value, num, numstr)), Url.LevelTracking);
    }

    /// <summary>The reports of a granted purchase: attribution and the success record.</summary>
    public static void Report(StorePurchase purchase)
    {
        TrackAttribution(purchase);
        var pack = IAPPackHelper.GetPack(purchase.Product.Id);
        PostRecord(purchase.Product.Id, "iapsuccess", 0, (pack?.price ?? 0f).ToString(CultureInfo.InvariantCulture));
    }
}
