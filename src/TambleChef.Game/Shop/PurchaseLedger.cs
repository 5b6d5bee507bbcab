using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The record of store transactions already granted, kept in the data folder beside the save, so a purchase the
/// store reports again (after a kill before its confirmation, or twice in one run) is granted once.
/// <para>
/// The save and the ledger are two files and cannot be written together, so a grant is journalled: the entry
/// is written as "granting" with a fingerprint of the exact save text about to be written, then the save, then
/// the entry becomes "granted". At load, a "granting" entry whose fingerprint is the save on disk was saved
/// (the process died before the ledger caught up); any other "granting" entry was not, and is dropped so the
/// store's next report grants it.
/// </para>
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "iap_ledger.dat";
    public const string Granting = "granting", Granted = "granted";

    readonly IDataFiles files;
    readonly ContainerFile file;
    readonly List<LedgerEntry> entries = new();
    readonly List<LedgerEntry> dropped = new();
    bool loaded;

    public PurchaseLedger(IDataFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        this.files = files;
        file = new ContainerFile(files, files.FullPath(FileName));
    }

    /// <summary>The ledger of the current world's data folder.</summary>
    public static PurchaseLedger Current
    {
        get
        {
            if (WorldSingleton<PurchaseLedger>.Get() is { } ledger) return ledger;
            ledger = new PurchaseLedger(GamePorts.Files);
            WorldSingleton<PurchaseLedger>.Set(ledger);
            return ledger;
        }
    }

    /// <summary>Fault injection: called at each step of a purchase, with the step and the transaction id.</summary>
    public Action<PurchaseStep, string>? StepReached { get; set; }

    public IReadOnlyList<LedgerEntry> Entries
    {
        get
        {
            Load();
            return entries;
        }
    }

    public bool HasPending => Entries.Any(e => e.state == Granting);

    /// <summary>The grants the last settling found unsaved and dropped.</summary>
    public IReadOnlyList<LedgerEntry> Dropped => dropped;

    public bool IsGranted(string transactionId) =>
        Entries.Any(e => e.state == Granted && string.Equals(e.transactionId, transactionId, StringComparison.Ordinal));

    internal void Reach(PurchaseStep step, string transactionId) => StepReached?.Invoke(step, transactionId);

    /// <summary>A grant about to be applied: written before anything else of the purchase is.</summary>
    public void Begin(string transactionId, string productId, float spendBefore, float spendAfter)
    {
        Load();
        entries.RemoveAll(e => e.transactionId == transactionId);
        entries.Add(new LedgerEntry
        {
            transactionId = transactionId, productId = productId, state = Granting, spendBefore = spendBefore, spendAfter = spendAfter,
        });
        Write();
    }

    /// <summary>A transaction found granted in the save though not here (the ledger was lost): recorded as granted.</summary>
    public void Known(string transactionId, string productId)
    {
        Load();
        entries.RemoveAll(e => e.transactionId == transactionId);
        entries.Add(new LedgerEntry { transactionId = transactionId, productId = productId, state = Granted });
        Write();
    }

    public LedgerEntry? Find(string transactionId) => Entries.FirstOrDefault(e => e.transactionId == transactionId);

    /// <summary>What the grant of a transaction being granted put into the save; written with the next save.</summary>
    public void Applied(string transactionId, PurchaseGrant grant)
    {
        if (Find(transactionId) is { state: Granting } entry) entry.grant = grant;
    }

    /// <summary>Before a save write: the pending grants are in this text, stamped so.</summary>
    public void BeforeSaveWrite(string saveText, long saveTimeUtc = 0)
    {
        if (!HasPending) return;
        var print = Fingerprint(saveText);
        foreach (var e in entries.Where(e => e.state == Granting))
        {
            e.saveFingerprint = print;
            e.savedAt = saveTimeUtc;
        }
        Write();
    }

    /// <summary>
    /// The cloud now holds a save this device wrote with this stamp: every grant saved at or before it is in it,
    /// since the device's save only moves on from the saves that held them.
    /// </summary>
    public void MarkInCloud(long saveTimeUtc)
    {
        bool changed = false;
        foreach (var e in Entries.Where(e => e.state == Granted && !e.inCloud && e.savedAt > 0 && e.savedAt <= saveTimeUtc))
        {
            e.inCloud = true;
            changed = true;
        }
        if (changed) Write();
    }

    /// <summary>Granted purchases no cloud copy is known to hold, with what they granted.</summary>
    public IReadOnlyList<LedgerEntry> NotInCloud() =>
        Entries.Where(e => e.state == Granted && !e.inCloud && e.savedAt > 0 && e.grant is not null).ToList();

    /// <summary>After a save write succeeded: the pending grants are saved.</summary>
    public void AfterSaveWrite()
    {
        if (!HasPending) return;
        foreach (var e in entries.Where(e => e.state == Granting))
        {
            Reach(PurchaseStep.SaveWritten, e.transactionId);
            e.state = Granted;
        }
        Write();
    }

    /// <summary>
    /// At load, before anything writes the save: settles the grants a killed run left half done. The text is the
    /// save as read, or null when there was none or it could not be read.
    /// </summary>
    public IReadOnlyList<LedgerEntry> SettleAfterLoad(string? saveText)
    {
        Load();
        var pending = entries.Where(e => e.state == Granting).ToList();
        if (pending.Count == 0) return [];
        var print = saveText is null ? "" : Fingerprint(saveText);
        var saved = new List<LedgerEntry>();
        dropped.Clear();
        foreach (var e in pending)
        {
            if (e.saveFingerprint.Length > 0 && e.saveFingerprint == print)
            {
                e.state = Granted;
                saved.Add(e);
            }
            else
            {
                entries.Remove(e);
                dropped.Add(e);
                Log.Info($"Purchase {e.transactionId} of {e.productId} was not saved before the game stopped; it is granted when the store reports it again");
            }
        }
        Write();
        return saved;
    }

    void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!file.Exists()) return;
        try
        {
            var record = file.ReadRecord<LedgerRecord>(out var faults);
            GiveUnread(record, faults);
            entries.AddRange((record.entries ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.transactionId)));
            // What read is written again at once, the damaged copy kept aside.
            if (faults.Count > 0) Write();
        }
        catch (Exception e)
        {
            // Kept aside as the save is, the entries still whole in it written again at once.
            Salvage();
            Log.Error($"Cant read {FileName}, keeping the {entries.Count} whole entries of it: {e.Message}");
            Write();
        }
    }

    // A step that does not read is settled by the save on disk, as a grant cut short is; a grant that does not read is its pack's row.
    static void GiveUnread(LedgerRecord record, IReadOnlyList<string> faults)
    {
        var unread = UnreadValues.ApplyTo(record, faults, DateTime.UtcNow, DateTime.Now);
        foreach (var field in unread)
            if (field.Rule.Value == Unread.Granting && field.Owner is LedgerEntry entry) entry.state = Granting;
        var entriesAt = "$." + nameof(LedgerRecord.entries) + "[";
        for (int i = 0; i < (record.entries ?? []).Length; i++)
        {
            if (record.entries![i] is not { } entry) continue;
            var grantAt = entriesAt + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]." + nameof(LedgerEntry.grant);
            if (!faults.Any(f => f == grantAt || f.StartsWith(grantAt + ".", StringComparison.Ordinal))) continue;
            if (!PurchaseFlow.IsPiggyBankProduct(entry.productId) && IAPPackHelper.GetBuiltInPacks().GetPackById(entry.productId) is { } pack)
                entry.grant = PurchaseGrant.Of(pack);
        }
    }

    /// <summary>Largest ledger read for its entries: thousands of them.</summary>
    const int MaxSalvageBytes = 4 * 1024 * 1024;

    // The entries of a damaged ledger that are still whole, each once, as the store's own pending list is salvaged.
    void Salvage()
    {
        try
        {
            var bytes = files.ReadStart(file.ReadPath.Length > 0 ? file.ReadPath : file.Path, MaxSalvageBytes);
            int start = NrbfStringContainer.TextStart(bytes);
            if (start < 0) return;
            foreach (var element in Engine.Json.JsonRecords.ReadElements(bytes.AsSpan(start), nameof(LedgerRecord.entries), out _))
            {
                if (!Engine.Json.JsonRecords.TryFromJsonKeeping<LedgerEntry>(element, out var entry, out _) || entry is null
                    || string.IsNullOrEmpty(entry.transactionId) || entry.state is not (Granting or Granted)
                    || entries.Any(e => e.transactionId == entry.transactionId))
                    continue;
                entry.productId ??= "";
                entry.saveFingerprint ??= "";
                if (entry.grant is { } grant)
                {
                    grant.itemIds ??= [];
                    grant.itemAmounts ??= [];
                }
                entries.Add(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cant read {FileName} again: {e.Message}");
        }
    }

    void Write()
    {
        try
        {
            file.Write(Engine.Json.JsonRecords.ToJson(new LedgerRecord { entries = entries.ToArray() }));
        }
        catch (Exception e)
        {
            Log.Error($"Cant write {FileName}: {e.Message}");
        }
    }

    static string Fingerprint(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public sealed class LedgerRecord
    {
        [WhenUnread(Unread.Key)]
        public LedgerEntry[] entries = [];
    }
}
