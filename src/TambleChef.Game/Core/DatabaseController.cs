using System.Collections.Concurrent;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.Core;

/// <summary>
/// The cloud mirror of the save: signs the player in with the social network (or hands the Apple path
/// to <see cref="AppleSignInController"/>), downloads the account's record, decides whether the cloud
/// or the device wins, and writes the record after saves. A guest never touches the cloud.
/// </summary>
/// <remarks>
/// Service completions may arrive on worker threads. They only publish the downloaded record and raise
/// one of three flags (record first, then the flag); <see cref="Update"/> on the main thread lowers the
/// flags and does all the work.
/// </remarks>
public sealed class DatabaseController : Behaviour
{
    public const string LOGIN_TYPE = "LOGIN_TYPE";
    public const int SignedInLoginType = 1;
    public const int GuestLoginType = 2;
    public const string SocialReadPermission = "public_profile";
    public const string DownloadFailedLine = "Cant download player data, use local one";

    public static DatabaseController? Instance => WorldSingleton<DatabaseController>.Get();

    /// <summary>Template of the conflict panel.</summary>
    public AccountAlert? accountAlert;

    /// <summary>Template of the waiting overlay.</summary>
    public GameObject? loadingPanel;

    /// <summary>Template of the pop-up that says the cloud copy is paused, with the sign-in form to sign in again.</summary>
    public GameObject? cloudPausedPanel;

    public GameObject? activeLoadingPanel;

    public AppleSignInController? appleSignInController;

    public IAuth? auth;

    /// <summary>Cloud posts asked for by players who are not guests, in this run.</summary>
    public int postCount;

    /// <summary>Cloud records actually written in this run.</summary>
    public int writeCount;

    /// <summary>The size from which the kept agreed copy keeps its saves by their changes (<see cref="CloudAgreedCopy.CompactFrom"/>).</summary>
    public int keptCopyCompactFrom = CloudAgreedCopy.CompactFrom;

    IRealtimeDatabase? database;

    DatabaseClient data = new();

    // Hand-off flags: 1 raised. Written by completions, lowered by the per-frame step.
    int pulldata;
    int isNoServerData;
    int dataReady;

    // Which sign-in the completions belong to; a late answer of an earlier attempt is dropped.
    int attempt;

    // The account the running attempt signed in as, published before the flag that needs it.
    string? signedInUserId;

    // Log lines of completions, written out by the per-frame step.
    readonly ConcurrentQueue<string> completionLog = new();

    bool signingIn;

    // The account's cloud value as last seen in this run: its version tag (null: unknown, so the next write
    // reads first) and its save, the copy this device and the cloud last agreed on, with its lineage.
    string? cloudETag;
    GameData? agreed;
    string[] agreedLineage = [];
    CloudWriter[] agreedWriters = [];

    // Whether the device's save holds nothing beyond the agreed copy but its own play since (no merge, no other copy taken).
    bool plain;

    // The copies agreed before it, oldest first, the last few (see CloudAgreedCopy.earlier).
    readonly List<GameData> earlier = new();

    // This device's writer id in the account's records, kept with the agreed copy.
    string writerId = NewWriterId();

    static string NewWriterId() => Guid.NewGuid().ToString("N");

    // The last saves this device sent up, oldest first, answered or not: one of them found in the cloud is this
    // device's own progress (see CloudAgreedCopy). A write given up on can still land later on a service without tags.
    readonly List<PendingWrite> pending = new();

    /// <summary>How many earlier copies a record names as what it was written over.</summary>
    public const int LineageKept = 16;

    /// <summary>How many devices' marks a record keeps (<see cref="CloudWriter"/>), the latest writers.</summary>
    public const int WritersKept = 32;

    /// <summary>
    /// Play with a kept account waits this long (real time) for the cloud copy, then goes on with the device's; the
    /// next save reads the cloud copy again before it writes.
    /// </summary>
    public const float StartUpReadSeconds = 4f;

    // When a resumed sign-in stops waiting for the cloud; 0 when none is waiting.
    float resumeGiveUpAt;

    // A read of a resumed sign-in waits only what is left of its few seconds; any other read the store's own time.
    void ReadCloud(string userId, Action<DbRead> done)
    {
        if (resumeGiveUpAt <= 0)
        {
            Database.Read(userId, done);
            return;
        }

        float left = Math.Max(0.5f, resumeGiveUpAt - Time.RealTime);
        Database.Read(userId, TimeSpan.FromSeconds(left), done);
    }

    // The version tag of the value a sign-in read, published before the flag that announces the read.
    string? downloadedETag;

    // 1 when the sign-in's read found a record that cannot be read.
    int downloadUnreadable;

    // One cloud write at a time; saves asked for meanwhile are written once it is answered.
    bool writing;
    bool writeWanted;

    // Steps of the cloud write's answers, run by the per-frame step (answers may come from worker threads).
    readonly ConcurrentQueue<Action> syncSteps = new();

    /// <summary>The first wait (real time) before the cloud is tried again after the account's token could not be renewed; doubled at each failure.</summary>
    public const float RenewalRetrySeconds = 10f;

    /// <summary>The longest wait between two tries while the cloud copy is paused.</summary>
    public const float RenewalRetryMaxSeconds = 600f;

    // Cloud requests in a row that failed because the account's token could not be renewed (any reason but the
    // account refused); the cloud copy is paused while there are any. Nothing is sent before renewalRetryAt.
    int renewalFailures;
    float renewalRetryAt;

    // Cloud writes in a row that failed otherwise (the database down, no answer, an answer that does not read); the
    // save is sent again at writeRetryAt, on the same growing waits, without waiting for the next save.
    int writeFailures;
    float writeRetryAt;

    // Whether the write under way is the retry (sent by the retry step, or a save that went once the retry was due):
    // only its failure lengthens the wait; a save sent at once meanwhile leaves the retry where it was.
    bool retryInFlight;

    // Whether the player closed the pop-up that tells of this pause, and the pop-up while it is up.
    bool pauseTold;
    LoginPanelController? pausedPanel;

    /// <summary>
    /// The cloud copy is paused: the signed-in account's ID token could not be renewed (the service did not answer
    /// or answered with something else than a refusal of the account), so nothing goes up until a later try or a new
    /// sign-in gets one. The device's save goes on meanwhile.
    /// </summary>
    public bool IsCloudPaused => renewalFailures > 0 && auth?.CurrentUserId is { Length: > 0 };

    /// <summary>How many tries in a row have failed to renew the token.</summary>
    public int RenewalFailures => renewalFailures;

    /// <summary>When (real time) the cloud is tried again while paused.</summary>
    public float RenewalRetryAt => renewalRetryAt;

    /// <summary>Writes refused because the cloud copy had changed since it was read, in this run.</summary>
    public int conflictCount;

    /// <summary>The current cloud record: "null" ClientID until one is downloaded in the running sign-in.</summary>
    public DatabaseClient Data => Volatile.Read(ref data);

    /// <summary>From the sign-in button until the outcome is applied (or the conflict panel answered).</summary>
    public bool IsSigningIn => signingIn;

    public bool PullDataRaised => Volatile.Read(ref pulldata) == 1;
    public bool NoServerDataRaised => Volatile.Read(ref isNoServerData) == 1;
    public bool DataReadyRaised => Volatile.Read(ref dataReady) == 1;

    /// <summary>Whether a cloud write is waiting for its answer.</summary>
    public bool IsWriting => writing;

    /// <summary>The signed-in account's id while the player is not a guest; null otherwise.</summary>
    public string? SignedInAccountId =>
        Prefs.GetInt(LOGIN_TYPE, 0) != GuestLoginType && auth?.CurrentUserId is { Length: > 0 } id ? id : null;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }

        appleSignInController = GetComponent<AppleSignInController>();
        WorldSingleton<DatabaseController>.Set(this);
        DontDestroyOnLoad(GameObject);
        PrepareSocialNetwork();
        auth = Services.Auth;
        database = Services.Database;
        data = new DatabaseClient();
    }

    protected override void OnDestroy() => WorldSingleton<DatabaseController>.Clear(this);

    static void PrepareSocialNetwork()
    {
        var social = Services.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }

        social.Init(
            () =>
            {
                if (social.IsInitialized) social.ActivateApp();
                else Log.Warning("Failed to initialise the social network");
            },
            shown => Time.Scale = shown ? 1f : 0f);
    }

    // ===================================================================== cloud write

    /// <summary>
    /// Writes the cloud record of the current save under the authenticated account. Nothing for a guest,
    /// with nobody signed in, for a save without a user id, or while a sign-in is still undecided (the
    /// write would replace the record being downloaded). The write only replaces the cloud copy this
    /// device last saw; when another device changed it meanwhile, the two are decided again (see <see cref="OnCloudSeen"/>).
    /// </summary>
    public void PostData()
    {
        if (Prefs.GetInt(LOGIN_TYPE, 0) == GuestLoginType) return;
        postCount++;
        Sync();
    }

    void Sync(bool retry = false)
    {
        if (signingIn || Prefs.GetInt(LOGIN_TYPE, 0) == GuestLoginType) return;
        // Paused: the next try takes the save as it is then, so a save meanwhile sends nothing.
        if (IsCloudPaused && Time.RealTime < renewalRetryAt) return;
        var userId = auth?.CurrentUserId;
        if (string.IsNullOrEmpty(userId)) return;
        var save = DataController.Instance?.gameData;
        if (save is null || string.IsNullOrEmpty(save.userID)) return;
        if (writing)
        {
            writeWanted = true;
            return;
        }

        writing = true;
        retryInFlight = retry || (writeFailures > 0 && Time.RealTime >= writeRetryAt);
        int mine = attempt;
        if (cloudETag is null)
        {
            // The cloud copy's tag is not known (none seen in this run, a service that gives none, or a write
            // whose answer carried none): look before replacing it.
            Database.Read(userId, read => syncSteps.Enqueue(() => OnCloudSeen(mine, userId, read)));
            return;
        }

        Write(mine, userId, save);
    }

    void Write(int mine, string userId, GameData save)
    {
        string json;
        try
        {
            string over = agreed is null ? "" : CloudAgreedCopy.IdentityOf(agreed);
            string identity = CloudAgreedCopy.IdentityOf(save);
            // The save as it leaves: kept among the pending writes, and the agreed copy once the write is answered.
            var sent = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(save));
            // The copy it is built on goes along only to a service without tags: a tagged write replaces only the copy it
            // read, so any device that built on that copy holds it already.
            var record = new DatabaseClient(userId, save.SaveTime, sent)
            {
                Lineage = LineageOver(), Writers = WritersOver(identity, over),
                Base = plain && agreed is not null && cloudETag is null ? JsonRecords.FromJson<GameData>(JsonRecords.ToJson(agreed)) : null,
            };
            json = JsonRecords.ToJson(record);
            // A record the App could not read back would be replaced by the next phone that reads it, and that one by this
            // one: the copy it was built on is left out first, and a save too large alone stays on the device.
            if (record.Base is not null && TooLarge(json))
            {
                record.Base = null;
                json = JsonRecords.ToJson(record);
            }
            if (TooLarge(json))
            {
                if (!toldTooLarge) Log.Warning($"The save is larger than a cloud record may hold ({System.Text.Encoding.UTF8.GetByteCount(json) / 1024} KB of "
                    + $"{IRealtimeDatabase.MaxRecordBytes / 1024} KB): it is kept on this device and not sent");
                toldTooLarge = true;
                FinishWrite();
                return;
            }
            toldTooLarge = false;
            tooLargeShown = false;
            // Kept before it leaves: if the answer never comes, a later read that brings this save back finds it here.
            pending.Add(new PendingWrite { identity = identity, over = over, saveTimeUtc = save.SaveTimeUtc, save = sent, plain = true });
            TrimPending();
            Remember(userId);
            Database.WriteRawJson(userId, json, cloudETag, result => syncSteps.Enqueue(() => OnWritten(mine, userId, record, identity, result)));
            writeCount++;
        }
        catch (Exception e)
        {
            // Fire and forget: the next save writes the whole record again.
            Log.Warning("Cloud copy not written: " + e.Message);
            FinishWrite();
        }
    }

    // Set while the saves stay too large to send: logged once, and said once on the menu.
    bool toldTooLarge;
    bool tooLargeShown;

    /// <summary>The signed-in player's last save was too large for a cloud record: it stays on the device, nothing goes up.</summary>
    public bool IsSaveTooLargeForCloud => toldTooLarge && SignedInAccountId is not null;

    static bool TooLarge(string json) => json.Length > IRealtimeDatabase.MaxRecordBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(json) > IRealtimeDatabase.MaxRecordBytes;

    // The lineage of a record written over the agreed copy.
    string[] LineageOver()
    {
        if (agreed is null) return agreedLineage;
        var lineage = agreedLineage.Append(CloudAgreedCopy.IdentityOf(agreed)).ToArray();
        return lineage.Length > LineageKept ? lineage[^LineageKept..] : lineage;
    }

    // A write the service refused (4xx), or that never reached it (no connection, nobody signed in, no token to send it
    // with). A 5xx may come from a gateway after the database took the write: it may have landed, as a lost reply may.
    static bool NeverLanded(Exception? fault) => fault is HttpRequestException { StatusCode: >= (System.Net.HttpStatusCode)400 and < (System.Net.HttpStatusCode)500 }
        or HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError }
        or UnauthorizedAccessException or AuthServiceException;

    // Every write over the agreed copy stays (one of them may be where the cloud copy parts from it), up to the file's
    // bound; of the writes over older copies, only the last few, to know them if they come back.
    void TrimPending()
    {
        string over = agreed is null ? "" : CloudAgreedCopy.IdentityOf(agreed);
        int older = pending.Count(p => p.over != over);
        for (int i = 0; i < pending.Count && older > CloudAgreedCopy.OlderPendingKept; i++)
        {
            if (pending[i].over == over) continue;
            pending.RemoveAt(i--);
            older--;
        }
        if (pending.Count > CloudAgreedCopy.PendingKept) pending.RemoveRange(0, pending.Count - CloudAgreedCopy.PendingKept);
    }

    // The writer marks of a record written over the agreed copy: this device's moves to the end.
    CloudWriter[] WritersOver(string identity, string over)
    {
        var writers = agreedWriters.Where(w => w.id != writerId).ToList();
        writers.Add(new CloudWriter { id = writerId, last = identity, over = over });
        return writers.Count > WritersKept ? writers.ToArray()[^WritersKept..] : writers.ToArray();
    }

    void OnWritten(int mine, string userId, DatabaseClient written, string identity, DbWrite result)
    {
        if (mine != attempt) return;
        if (result.Written || result.Conflict)
        {
            CloudAnswered();
            writeFailures = 0;
        }
        if (result.Written && result.ETag is null)
        {
            // A service without version tags lets another device's write go over this one unseen. The write stays
            // pending and the copy it was written over stays agreed until a read shows the record: this write there,
            // or another device's over the last of this device's writes the record does show. The tag stays unknown,
            // so the next write reads first.
            cloudETag = null;
            Remember(userId);
            FinishWrite();
        }
        else if (result.Written)
        {
            cloudETag = result.ETag;
            MoveAgreedOn(written.GameData!);
            agreed = written.GameData;
            plain = pending.LastOrDefault(p => p.identity == identity)?.plain ?? false;
            agreedLineage = written.Lineage ?? [];
            agreedWriters = written.Writers ?? [];
            Shop.PurchaseLedger.Current.MarkInCloud(written.GameData!.SaveTimeUtc);
            Remember(userId);
            FinishWrite();
        }
        else if (result.Conflict && result.Current is { } current)
        {
            conflictCount++;
            Log.Info("The cloud copy changed since this device saw it; deciding again");
            OnCloudSeen(mine, userId, current);
        }
        else
        {
            // The write may have landed all the same (no answer, or a dropped connection); it stays among the pending
            // ones, so it is known if it comes back. Only one the service refused never landed.
            Log.Warning("Cloud copy not written: " + (result.Fault?.Message ?? "no answer"));
            if (NeverLanded(result.Fault))
            {
                pending.RemoveAll(p => p.identity == identity);
                Remember(userId);
            }
            Failed(result.Fault);
            FinishWrite();
        }
    }

    /// <summary>
    /// The cloud value as it is now, before a write or after a refused one: nothing of this account there, and
    /// the device's save goes up; else it is reconciled with the device's save (see <see cref="Reconcile"/>).
    /// A failed read keeps the device's save.
    /// </summary>
    void OnCloudSeen(int mine, string userId, DbRead read)
    {
        if (mine != attempt) return;
        var dataController = DataController.Instance;
        var local = dataController?.gameData;
        if (signingIn || dataController is null || local is null)
        {
            FinishWrite();
            return;
        }

        if (read.Fault is not null)
        {
            Log.Warning("Cant check the cloud copy, keeping the device's save: " + read.Fault.Message);
            Failed(read.Fault);
            FinishWrite();
            return;
        }

        CloudAnswered();
        cloudETag = read.ETag;
        if (!read.Exists || !TryParse(read, out var cloud) || cloud.ClientID != userId)
        {
            // Nothing of this account's there to keep: the device's save goes up (unconditionally to a store without tags).
            Write(mine, userId, local);
            return;
        }

        var (result, write) = Reconcile(userId, cloud, read.ETag, local);
        if (!ReferenceEquals(result, local))
        {
            dataController.SaveData(result);
            dataController.NotifyDataChanged();
        }

        if (write) Write(mine, userId, result);
        else FinishWrite();
    }

    /// <summary>
    /// Decides between the account's cloud copy and the device's save of the same account, and what goes on:
    /// <list type="bullet">
    /// <item>the cloud holds a save this device wrote (its answer may have been lost) or the copy both agreed on:
    /// the device's save already holds all of it and goes on;</item>
    /// <item>another device wrote since: the save that wins by the time rule goes on with the other's gains since
    /// their common copy added (the newest copy this device built on that the other's record names, or the copy that
    /// record was written over if this device built on it too);</item>
    /// <item>nothing known to compare with: the time rule takes one whole copy, keeping the device's purchases.</item>
    /// </list>
    /// Returns the save that goes on and whether it must go up.
    /// </summary>
    (GameData result, bool write) Reconcile(string userId, DatabaseClient cloud, string? etag, GameData local)
    {
        var dataController = DataController.Instance!;
        var theirs = cloud.GameData!;
        dataController.MergeConfiguration(theirs);
        string id = CloudAgreedCopy.IdentityOf(theirs);
        var ledger = Shop.PurchaseLedger.Current;

        var own = pending.LastOrDefault(p => p.identity == id);
        if (own is not null || (agreed is not null && CloudAgreedCopy.IdentityOf(agreed) == id))
        {
            if (own is not null)
            {
                Log.Info("The cloud holds a save this device wrote; taken as the agreed copy");
                ledger.MarkInCloud(own.saveTimeUtc);
                plain = own.plain;
            }
            Agree(userId, cloud, etag);
            local.userID = userId;
            return (local, CloudAgreedCopy.IdentityOf(local) != id);
        }

        var common = CommonCopy(cloud);
        if (common is not null && !Covers(theirs, common))
        {
            Log.Info("The cloud copy holds less than the copy it is said to build on; deciding by the time rule");
            common = null;
        }
        bool cloudWins = cloud.IsAtLeastAsLateAs(local);
        var ours = NamesBuiltOn();
        var ourWriters = agreedWriters;
        // The save takes in another's copy: none of this device's writes is followed by its own play alone any more.
        plain = false;
        foreach (var write in pending) write.plain = false;
        Agree(userId, cloud, etag);

        if (common is not null)
        {
            NameBothSides(ours, ourWriters, cloud);
            var merged = cloudWins ? CloudMerge.Merge(theirs, local, common) : CloudMerge.Merge(local, theirs, common);
            merged.userID = userId;
            if (cloudWins && JsonRecords.ToJson(merged) == JsonRecords.ToJson(theirs)) return (theirs, false);
            // Later than both, so neither copy can win over it by the time rule if it never goes up.
            merged.SaveTimeUtc = Math.Max(local.SaveTimeUtc, theirs.SaveTimeUtc) + GameData.StampStep;
            return (merged, true);
        }

        if (!cloudWins)
        {
            local.userID = userId;
            return (local, true);
        }

        theirs.userID = userId;
        dataController.gameData = theirs;
        if (Shop.PurchaseFlow.CarryOver(dataController) == 0) return (theirs, false);
        theirs.SaveTimeUtc += GameData.StampStep;
        return (theirs, true);
    }

    /// <summary>
    /// The copy both this device and the cloud copy built on: the newest copy this device built on (its writes, the
    /// agreed copy, the copies agreed before it) that the record names (itself, its lineage, its writers' marks). Null
    /// when the record names none, or cannot show whether a later write of this device is in it (its marks or its
    /// lineage may have dropped it): no base is guessed, the time rule decides.
    /// </summary>
    GameData? CommonCopy(DatabaseClient cloud)
    {
        // A record of an app that kept neither lineage nor marks is taken as built on the agreed copy, as such apps built.
        if (cloud.Lineage is null && cloud.Writers is null) return agreed;
        string over = agreed is null ? "" : CloudAgreedCopy.IdentityOf(agreed);
        var lineage = cloud.Lineage ?? [];
        var names = NamesIn(cloud);
        var mark = cloud.Writers?.LastOrDefault(w => w.id == writerId);
        var overAgreed = pending.Where(p => (p.over ?? over) == over).ToList();
        bool unknown = cloud.Writers is { } writers
            // The record's last write of this device was built on the agreed copy but is none of the kept ones: it fell out.
            ? mark is not null && mark.over == over && !pending.Any(p => p.identity == mark.last)
              || mark is null && writers.Length >= WritersKept && overAgreed.Count > 0
            : lineage.Length >= LineageKept && overAgreed.Count > 0 && !names.Contains(overAgreed[^1].identity);
        if (unknown)
        {
            Log.Info("The cloud copy does not show whether this device's last write landed; deciding by the time rule");
            return null;
        }

        var ledger = Shop.PurchaseLedger.Current;
        foreach (var write in pending)
            if (write.save is not null && names.Contains(write.identity)) ledger.MarkInCloud(write.saveTimeUtc);
        // A writer's later write holds its earlier ones: a copy whose writer the record shows at that write or later is in it.
        var writerOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var w in agreedWriters) writerOf[w.last] = w.id;
        foreach (var write in pending) writerOf[write.identity] = writerId;
        bool InRecord(string identity) => names.Contains(identity)
            || writerOf.TryGetValue(identity, out var by) && (cloud.Writers ?? []).Any(w => w.id == by && Stamp(w.last) >= Stamp(identity));
        var (found, copy) = BuiltOn().FirstOrDefault(c => InRecord(c.Identity));
        // A record that holds only its writer's play beyond the copy it was written over merges from that copy when this
        // device built on it too, unless a copy of this device's the record shows only by its writer's later write (so
        // perhaps later than that copy) is in it.
        if (BaseOf(cloud) is { } under && CloudAgreedCopy.IdentityOf(under) is var underId && NamesBuiltOn().Contains(underId)
            && (found is null || found == underId || Array.IndexOf(lineage, found) >= 0
                || (cloud.Writers ?? []).Any(w => w.over != underId && (w.last == found || w.over == found))))
            return under;
        if (found is not null) return copy;
        Log.Info("The cloud copy names no copy this device built on; deciding by the time rule");
        return null;
    }

    // The copy a record was written over, where it came along and the record's own writer's mark says so (a record
    // changed after it was written is not over it any more).
    static GameData? BaseOf(DatabaseClient cloud)
    {
        if (cloud.Base is not { } under || cloud.GameData is null) return null;
        string self = CloudAgreedCopy.IdentityOf(cloud.GameData), underId = CloudAgreedCopy.IdentityOf(under);
        return (cloud.Writers ?? []).Any(w => w.last == self && w.over == underId) ? under : null;
    }

    // What a record names as in it: itself, the copies it was written over, and each writer's last write and its base.
    static HashSet<string> NamesIn(DatabaseClient cloud)
    {
        var names = new HashSet<string>(cloud.Lineage ?? [], StringComparer.Ordinal);
        foreach (var w in cloud.Writers ?? []) names.UnionWith([w.last, w.over]);
        if (cloud.GameData is not null) names.Add(CloudAgreedCopy.IdentityOf(cloud.GameData));
        names.Remove("");
        return names;
    }

    // What this device's save is built on, by name, oldest first: the agreed copy's lineage and its writers' marks, the
    // earlier agreed copies, the agreed one, this device's writes.
    List<string> NamesBuiltOn()
    {
        var names = agreedLineage.Concat(agreedWriters.SelectMany(w => new[] { w.over, w.last })).Concat(earlier.Select(CloudAgreedCopy.IdentityOf))
            .Concat(agreed is null ? [] : [CloudAgreedCopy.IdentityOf(agreed)]).Concat(pending.Select(p => p.identity));
        return names.Where(n => n.Length > 0).Distinct().ToList();
    }

    // The copies this device built on, newest first: per agreed copy (the agreed one, then the earlier ones), the
    // writes sent over it, then the copy; last the writes over copies no longer kept.
    IEnumerable<(string Identity, GameData Save)> BuiltOn()
    {
        string over = agreed is null ? "" : CloudAgreedCopy.IdentityOf(agreed);
        var copies = earlier.Select(e => (Identity: CloudAgreedCopy.IdentityOf(e), Save: e)).ToList();
        if (agreed is not null) copies.Add((over, agreed));
        var seen = new HashSet<PendingWrite>(ReferenceEqualityComparer.Instance);
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            for (int j = pending.Count - 1; j >= 0; j--)
            {
                var write = pending[j];
                if ((write.over ?? over) != copies[i].Identity || write.save is null || !seen.Add(write)) continue;
                yield return (write.identity, write.save);
            }

            yield return copies[i];
        }

        for (int j = pending.Count - 1; j >= 0; j--)
            if (pending[j].save is { } save && seen.Add(pending[j])) yield return (pending[j].identity, save);
    }

    // After a merge: the record that goes up is built on both sides, so it names what each was built on. The cloud
    // copy's lineage and marks (just agreed) take this device's: the copies it built on, and the other writers' marks it
    // knew, of a writer both know the later write (the earlier goes to the lineage, as it is in the later).
    void NameBothSides(IEnumerable<string> ours, CloudWriter[] ourWriters, DatabaseClient cloud)
    {
        var names = NamesIn(cloud);
        var extra = new List<string>(ours);
        var marks = (cloud.Writers ?? []).ToList();
        foreach (var mine in ourWriters)
        {
            int at = marks.FindIndex(m => m.id == mine.id);
            if (mine.id == writerId || (at >= 0 && Stamp(mine.last) <= Stamp(marks[at].last))) extra.AddRange([mine.last, mine.over]);
            else if (at < 0) marks.Add(mine);
            else
            {
                extra.AddRange([marks[at].last, marks[at].over]);
                marks[at] = mine;
            }
        }

        // The newest few go before the cloud copy's own, which stay whole: the first to fall out as writes go on.
        var added = extra.Where(n => n.Length > 0 && !names.Contains(n)).Distinct().TakeLast(NamesAdded).ToList();
        var lineage = cloud.Lineage ?? [];
        agreedLineage = [.. added, .. lineage.Length > LineageKept - added.Count ? lineage[^(LineageKept - added.Count)..] : lineage];
        agreedWriters = marks.Count > WritersKept ? marks.ToArray()[^WritersKept..] : marks.ToArray();
    }

    // How many copies of this device's side a merged record names beyond the cloud copy's lineage.
    const int NamesAdded = 4;

    // The save stamp an identity begins with.
    static double Stamp(string identity) =>
        double.TryParse(identity.Split('|')[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var stamp) ? stamp : 0;

    /// <summary>Whether a record holds at least what the base held on every measure that only grows: stars, levels, tutorials.</summary>
    static bool Covers(GameData record, GameData common)
    {
        foreach (var was in common.levelStates ?? [])
            if (was is not null && was.level > 0
                && !(record.levelStates ?? []).Any(s => s is not null && s.chapterId == was.chapterId && s.id == was.id && s.level >= was.level))
                return false;
        foreach (var was in common.machineStates ?? [])
            if (was is not null && !(record.machineStates ?? []).Any(s => s is not null && s.id == was.id && s.level >= was.level))
                return false;
        foreach (var was in common.ingredientStates ?? [])
            if (was is not null && !(record.ingredientStates ?? []).Any(s => s is not null && s.id == was.id && s.level >= was.level))
                return false;
        var tutorials = record.completedTutorials ?? [];
        return (common.completedTutorials ?? []).All(tutorials.Contains);
    }

    // The cloud copy as read is what this device and the cloud now agree on.
    void Agree(string userId, DatabaseClient cloud, string? etag)
    {
        cloudETag = etag;
        // The copy agreed already keeps what it names (a merge may have added to it).
        bool same = agreed is not null && CloudAgreedCopy.IdentityOf(agreed) == CloudAgreedCopy.IdentityOf(cloud.GameData!);
        MoveAgreedOn(cloud.GameData!);
        // The copy it was written over, when it came along, is one this device built on too, just before it.
        if (!same && BaseOf(cloud) is { } under && !earlier.Any(e => CloudAgreedCopy.IdentityOf(e) == CloudAgreedCopy.IdentityOf(under)))
        {
            KeepEarlier(under);
        }
        agreed = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(cloud.GameData));
        if (!same)
        {
            agreedLineage = cloud.Lineage ?? [];
            agreedWriters = cloud.Writers ?? [];
        }
        Remember(userId);
    }

    // The agreed copy, before another takes its place, joins the earlier ones.
    void MoveAgreedOn(GameData next)
    {
        if (agreed is null || CloudAgreedCopy.IdentityOf(agreed) == CloudAgreedCopy.IdentityOf(next)) return;
        KeepEarlier(agreed);
    }

    // A copy this device built on goes last among the earlier ones, once, the oldest falling out past the few kept.
    void KeepEarlier(GameData copy)
    {
        string id = CloudAgreedCopy.IdentityOf(copy);
        earlier.RemoveAll(e => CloudAgreedCopy.IdentityOf(e) == id);
        earlier.Add(copy);
        if (earlier.Count > CloudAgreedCopy.EarlierKept) earlier.RemoveRange(0, earlier.Count - CloudAgreedCopy.EarlierKept);
    }

    // Nothing known of the account's cloud copy: no agreed copy, nothing it was built on, no write on its way.
    void ForgetAgreed()
    {
        agreed = null;
        agreedLineage = [];
        agreedWriters = [];
        earlier.Clear();
        plain = false;
        pending.Clear();
    }

    // ===================================================================== paused cloud copy

    static bool IsRenewalFault(Exception? fault) => fault is AuthServiceException { Reason: not AuthFailure.AccountGone };

    // A request whose ID token could not be renewed: the cloud copy pauses and is tried again later, each wait
    // twice the last up to the longest. A refused account is not retried: the identity service has signed it out.
    void RenewalFailed(Exception? fault)
    {
        if (!IsRenewalFault(fault)) return;
        renewalFailures++;
        float wait = RetryWait(renewalFailures);
        renewalRetryAt = Time.RealTime + wait;
        Log.Warning($"The cloud copy is paused: the sign-in could not be renewed ({fault!.Message}); trying again in {wait:0} s");
    }

    // A cloud request that failed: a token that could not be renewed pauses the cloud copy; anything else (the token was
    // there, so any pause is over) has the save sent again after a wait, twice the last each time, up to the longest.
    // Nobody signed in, or a refused account, leaves nothing to try again.
    void Failed(Exception? fault)
    {
        if (IsRenewalFault(fault))
        {
            RenewalFailed(fault);
            return;
        }

        if (fault is UnauthorizedAccessException or AuthServiceException) return;
        CloudAnswered();
        if (writeFailures > 0 && !retryInFlight)
        {
            Log.Warning($"The cloud copy is tried again in {Math.Max(0, writeRetryAt - Time.RealTime):0} s");
            return;
        }
        writeFailures++;
        float wait = RetryWait(writeFailures);
        writeRetryAt = Time.RealTime + wait;
        Log.Warning($"The cloud copy is tried again in {wait:0} s");
    }

    static float RetryWait(int failures) =>
        Math.Min(RenewalRetrySeconds * MathF.Pow(2, Math.Min(failures - 1, 10)), RenewalRetryMaxSeconds);

    // Per frame: a failed write sent again once its wait is over (a paused copy waits for its own try).
    void StepWriteRetry()
    {
        if (writeFailures == 0 || IsCloudPaused || writing || signingIn || Time.RealTime < writeRetryAt) return;
        Sync(retry: true);
        // Nothing to send any more (signed out, a guest now): nothing to try again.
        if (!writing) writeFailures = 0;
    }

    void CloudAnswered()
    {
        if (renewalFailures == 0) return;
        renewalFailures = 0;
        pauseTold = false;
        Log.Info("The sign-in was renewed; the cloud copy goes on");
    }

    // Per frame: a due retry while paused, and the pop-up that tells the player, once a pause (or once the save is too
    // large to send), on the main menu.
    void StepPause()
    {
        if (renewalFailures > 0 && !IsCloudPaused)
        {
            // Signed out, or the account was refused meanwhile: nothing is paused any more.
            renewalFailures = 0;
            pauseTold = false;
        }

        if (IsCloudPaused && !writing && !signingIn && Time.RealTime >= renewalRetryAt)
        {
            Sync();
            // Nothing to send now (no save yet): look again after the same wait rather than every frame.
            if (!writing) renewalRetryAt = Time.RealTime + RenewalRetrySeconds;
        }

        bool tooLarge = !IsCloudPaused && IsSaveTooLargeForCloud;
        if (!IsCloudPaused && !tooLarge) return;

        // Told once the player closes it; one that went with its scene comes back on the next main menu.
        if (pausedPanel is not null)
        {
            if (pausedPanel.IsClosing)
            {
                if (tooLarge) tooLargeShown = true;
                else pauseTold = true;
            }
            if (!pausedPanel.GameObject.IsAlive) pausedPanel = null;
            return;
        }

        // A save too large to send waits for the menu to be free of panels: nothing is lost while it waits.
        if (!(tooLarge ? tooLargeShown : pauseTold) && cloudPausedPanel is not null && !signingIn && SceneController.Instance is not { IsSwitching: true }
            && World.Scenes.ActiveScene.Name == SceneNames.MainMenu && !(tooLarge && UIController.Instance is { StackLenght: > 0 }))
        {
            var shown = Instantiate(cloudPausedPanel);
            shown.SetActive(true);
            pausedPanel = shown.GetComponent<LoginPanelController>();
        }
    }

    void FinishWrite()
    {
        writing = false;
        if (!writeWanted) return;
        writeWanted = false;
        Sync();
    }

    // ===================================================================== social sign-in

    public void LoginWithFaceBook()
    {
        if (signingIn) return;
        SpawnLoadingOverlay();
        BeginSignIn();
        Services.Social.LogIn([SocialReadPermission], AuthCallback);
    }

    public void AuthCallback(SocialLoginResult result)
    {
        var social = Services.Social;
        var token = social.IsLoggedIn ? social.AccessToken ?? result?.AccessToken : null;
        if (!string.IsNullOrEmpty(token) && auth is { } service)
        {
            int mine = attempt;
            service.SignInWithSocialToken(token, r => OnSignedIn(mine, r));
            return;
        }

        // Cancelled or failed: go on with the device's save; the login type stays as it was.
        EndSignIn();
        var dataController = DataController.Instance;
        dataController?.LoadLocalData();
        dataController?.PrepareGameData();
        DespawnLoadingOverlay();
    }

    // May run on a worker thread: publish and raise flags only.
    void OnSignedIn(int mine, AuthResult result)
    {
        if (mine != Volatile.Read(ref attempt)) return;
        if (result.Cancelled)
        {
            completionLog.Enqueue("Sign-in with the social credential was cancelled");
            Raise(ref dataReady);
            return;
        }

        if (!result.Succeeded)
        {
            completionLog.Enqueue("Sign-in with the social credential failed: " + (result.Fault?.Message ?? "no user"));
            Raise(ref dataReady);
            return;
        }

        ReadAccount(mine, result.UserId!);
    }

    // ===================================================================== Apple sign-in

    public void LoginWithAppleID() => StartAppleSignIn(apple => apple.PerformLoginWithAppleIdAndFirebase(AuthAppleIDCallBack));

    public void QuickLoginWithAppleID() => StartAppleSignIn(apple => apple.AttemptQuickLogin(AuthAppleIDCallBack));

    void StartAppleSignIn(Action<AppleSignInController> login)
    {
        if (signingIn) return;
        SpawnLoadingOverlay();
        BeginSignIn();
        var apple = appleSignInController ?? GetComponent<AppleSignInController>();
        if (apple is null)
        {
            // No Apple component here: end as any failed Apple attempt does.
            EndSignIn();
            DespawnLoadingOverlay();
            DataController.Instance?.LoadData();
            return;
        }

        login(apple);
    }

    /// <summary>The Apple path's signed-in account: read its cloud record as for the social sign-in.</summary>
    public void AuthAppleIDCallBack(string userId)
    {
        SpawnLoadingOverlay();
        if (!signingIn) BeginSignIn();
        ReadAccount(attempt, userId);
    }

    // ===================================================================== e-mail sign-in

    /// <summary>Whether players sign in here with an e-mail and a password (a hosted identity service) instead of the social network.</summary>
    public bool OffersEmailSignIn => auth?.OffersEmailSignIn == true;

    /// <summary>
    /// Sign-in with an e-mail and a password, or a new account with <paramref name="createAccount"/>. Once the service
    /// accepts, <paramref name="signedIn"/> runs and the account's cloud record is read and decided as for the social
    /// sign-in. Turned down, nothing else changes and <paramref name="refused"/> hears why, so the form can say it and
    /// the player try again. False (nothing started, neither called) while another sign-in runs.
    /// </summary>
    public bool LoginWithEmail(string email, string password, bool createAccount, Action? signedIn = null, Action<AuthFailure>? refused = null)
    {
        if (signingIn || auth is not { } service) return false;
        SpawnLoadingOverlay();
        BeginSignIn();
        int mine = attempt;
        service.SignInWithEmail(email, password, createAccount, result => OnEmailSignedIn(mine, result, signedIn, refused));
        return true;
    }

    // On the main thread, as the identity service answers there.
    void OnEmailSignedIn(int mine, AuthResult result, Action? signedIn, Action<AuthFailure>? refused)
    {
        if (mine != Volatile.Read(ref attempt)) return;
        if (result.Succeeded)
        {
            signedIn?.Invoke();
            ReadAccount(mine, result.UserId!);
            return;
        }

        EndSignIn();
        DespawnLoadingOverlay();
        var reason = result.Fault is AuthServiceException refusal ? refusal.Reason : AuthFailure.Refused;
        Log.Warning("Sign-in with e-mail failed: " + (result.Fault?.Message ?? reason.ToString()));
        refused?.Invoke(reason);
    }

    /// <summary>
    /// Play with an account kept from an earlier run: its cloud copy is read and decided as at sign-in, so
    /// progress another device made meanwhile comes along and the next write knows what it replaces.
    /// False (nothing done) for a guest or when the account is gone.
    /// </summary>
    public bool ResumeSignIn()
    {
        if (signingIn) return true;
        var userId = auth?.CurrentUserId;
        if (Prefs.GetInt(LOGIN_TYPE, 0) != SignedInLoginType || string.IsNullOrEmpty(userId)) return false;
        SpawnLoadingOverlay();
        BeginSignIn();
        resumeGiveUpAt = Time.RealTime + StartUpReadSeconds;
        ReadAccount(attempt, userId);
        return true;
    }

    /// <summary>The Apple path ended without a signed-in account; the caller loads the device's save.</summary>
    internal void AbandonSignIn() => EndSignIn();

    // ===================================================================== reads

    void ReadAccount(int mine, string userId)
    {
        Volatile.Write(ref signedInUserId, userId);
        ReadCloud(userId, read =>
        {
            if (mine != Volatile.Read(ref attempt)) return;
            Volatile.Write(ref downloadedETag, read.Fault is null ? read.ETag : null);
            var fault = read.Fault;
            syncSteps.Enqueue(() =>
            {
                if (mine != Volatile.Read(ref attempt)) return;
                if (fault is null) CloudAnswered();
                else Failed(fault);
            });
            if (read.Fault is not null)
            {
                completionLog.Enqueue(DownloadFailedLine + ": " + read.Fault.Message);
                Raise(ref dataReady);
            }
            else if (read.Exists) Raise(ref pulldata);
            else Raise(ref isNoServerData);
        });
    }

    /// <summary>Downloads the record under the user id; the ready flag goes up whatever the outcome.</summary>
    public void GetData(string userId)
    {
        int mine = attempt;
        ReadCloud(userId, read =>
        {
            if (mine != Volatile.Read(ref attempt)) return;
            Volatile.Write(ref downloadedETag, read.Fault is null ? read.ETag : null);
            string why = "";
            if (read.Fault is null && DatabaseClient.Read(read.RawJson, out why) is { } record)
                Volatile.Write(ref data, record);
            else
            {
                completionLog.Enqueue(DownloadFailedLine);
                if (read.Fault is null) completionLog.Enqueue("The cloud copy cannot be read: " + (read.TooLarge ? TooLargeWhy : why));
                // A record there that cannot be read is replaced by the device's save.
                if (read.Fault is null) Volatile.Write(ref downloadUnreadable, 1);
            }
            Raise(ref dataReady);
        });
    }

    // An answer longer than any answer read is a record that does not read: the device's save replaces it.
    const string TooLargeWhy = "longer than any record";

    static bool TryParse(DbRead read, out DatabaseClient record)
    {
        record = new DatabaseClient();
        if (DatabaseClient.Read(read.RawJson, out var why) is not { } parsed)
        {
            Log.Warning("The cloud copy cannot be read, the device's save replaces it: " + (read.TooLarge ? TooLargeWhy : why));
            return false;
        }
        record = parsed;
        return true;
    }

    // Taken when the object wakes, so completions on worker threads need no ambient world.
    IRealtimeDatabase Database => database ??= Services.Database;

    static void Raise(ref int flag) => Volatile.Write(ref flag, 1);

    static bool Lower(ref int flag) => Interlocked.Exchange(ref flag, 0) == 1;

    // ===================================================================== per-frame step

    protected override void Update()
    {
        while (completionLog.TryDequeue(out var line)) Log.Warning(line);
        while (syncSteps.TryDequeue(out var step)) step();
        StepPause();
        StepWriteRetry();

        var dataController = DataController.Instance;
        var userId = Volatile.Read(ref signedInUserId);

        if (Lower(ref isNoServerData))
        {
            // A new account: the device's save becomes its first record with the next cloud post.
            Prefs.SetInt(LOGIN_TYPE, SignedInLoginType);
            EndSignIn();
            cloudETag = Volatile.Read(ref downloadedETag);
            ForgetAgreed();
            writerId = NewWriterId();
            CloudAgreedCopy.Clear();
            dataController?.LoadLocalData();
            dataController?.PrepareGameData();
            if (userId is not null) dataController?.SaveUserID(userId);
            DespawnLoadingOverlay();
        }

        if (Lower(ref pulldata))
        {
            if (userId is not null)
            {
                GetData(userId);
                dataController?.SaveUserID(userId);
            }
            else
            {
                Raise(ref dataReady);
            }
        }

        if (Lower(ref dataReady))
        {
            while (completionLog.TryDequeue(out var line)) Log.Warning(line);
            dataController?.LoadLocalData();
            Decide(userId);
            DespawnLoadingOverlay();
        }
    }

    void Decide(string? userId)
    {
        var dataController = DataController.Instance;
        var local = dataController?.gameData;
        var cloud = Data;
        if (!cloud.IsEmpty && cloud.ClientID != userId)
        {
            // Only the signed-in account's own record may replace the device's save.
            Log.Warning("The cloud record does not belong to the signed-in account; keeping the device's save");
            cloud = new DatabaseClient();
            Volatile.Write(ref data, cloud);
        }

        // What this device knew of the account's cloud copy in earlier runs: the agreed copy and its own last writes.
        var kept = userId is null ? null : CloudAgreedCopy.Load(userId);
        agreed = kept?.save;
        agreedLineage = kept?.lineage ?? [];
        agreedWriters = kept?.writers ?? [];
        earlier.Clear();
        earlier.AddRange(kept?.earlier ?? []);
        plain = false;
        writerId = kept?.writer is { Length: > 0 } writer ? writer : NewWriterId();
        pending.Clear();
        if (kept is not null) pending.AddRange(kept.pending);
        // A failed read leaves the tag unknown, so the next save looks before it writes.
        cloudETag = cloud.IsEmpty ? null : Volatile.Read(ref downloadedETag);

        bool unreadable = Interlocked.Exchange(ref downloadUnreadable, 0) == 1;
        if (unreadable && cloud.IsEmpty && local is not null && userId is not null)
        {
            // The account's record is there but broken: the device's save is kept and goes up in its place.
            Prefs.SetInt(LOGIN_TYPE, SignedInLoginType);
            EndSignIn();
            local.userID = userId;
            dataController!.SaveData(local);
            dataController.PrepareGameData();
            Sync();
            return;
        }

        if (cloud.IsEmpty || local is null || userId is null)
        {
            EndSignIn();
            dataController?.PrepareGameData();
            return;
        }

        Prefs.SetInt(LOGIN_TYPE, SignedInLoginType);
        if (cloud.ClientID != local.userID)
        {
            foreach (var sent in pending) sent.plain = false;
            Agree(userId, cloud, cloudETag);
            switch (cloud.CompareData(local))
            {
                case 1:
                    ProgressAfterLogin(true);
                    break;
                case -1:
                    EndSignIn();
                    local.userID = cloud.ClientID;
                    dataController!.PrepareGameData();
                    break;
                default:
                    if (accountAlert is not null)
                    {
                        accountAlert.Spawn(local, cloud.GameData!);
                    }
                    else
                    {
                        // No panel to ask with: keep the device's progress as the player's choice would.
                        ProgressAfterLogin(false);
                    }
                    break;
            }
            return;
        }

        EndSignIn();
        var (result, write) = Reconcile(userId, cloud, cloudETag, local);
        if (!ReferenceEquals(result, local)) dataController!.SaveData(result);
        dataController!.PrepareGameData();
        if (write) Sync();
    }

    // Keeps what this device now knows of the cloud copy for later runs.
    void Remember(string userId)
    {
        TrimPending();
        CloudAgreedCopy.Store(userId, cloudETag, agreed, agreedLineage, pending, writerId, agreedWriters, earlier, keptCopyCompactFrom);
    }

    /// <summary>Applies the sign-in: the save takes the cloud record's id, and with write over its progress too.</summary>
    public void ProgressAfterLogin(bool writeOver)
    {
        EndSignIn();
        var dataController = DataController.Instance;
        if (dataController is null) return;
        var cloud = Data;
        if (cloud.IsEmpty)
        {
            dataController.PrepareGameData();
            return;
        }

        dataController.SaveUserID(cloud.ClientID);
        bool carried = false;
        if (writeOver)
        {
            var record = cloud.GameData!;
            dataController.MergeConfiguration(record);
            record.userID = cloud.ClientID;
            dataController.gameData = record;
            // The purchases of this device that no cloud copy holds stay bought.
            carried = Shop.PurchaseFlow.CarryOver(dataController) > 0;
            if (carried) record.SaveTimeUtc += GameData.StampStep;
            dataController.SaveData(record);
        }

        dataController.PrepareGameData();
        if (carried) Sync();
    }

    /// <summary>The conflict panel closed without a choice: the player goes on as a guest.</summary>
    public void OnAccountChoiceDropped() => EndSignIn();

    // ===================================================================== sign-out

    // The kept copy stays: it names its account, and the same account signing in again merges what was played meanwhile against it.
    public void LogOutFacebook()
    {
        ForgetCloudCopy();
        Volatile.Write(ref data, new DatabaseClient());
        var levels = LevelDataController.Instance;
        if (levels is not null) levels.lastestPassedLevel = null;
        Prefs.SetInt(LOGIN_TYPE, GuestLoginType);
        Services.Social.LogOut();
        auth?.SignOut();
    }

    public void LogoutAppleId()
    {
        ForgetCloudCopy();
        Prefs.SetInt(LOGIN_TYPE, GuestLoginType);
        auth?.SignOut();
    }

    // ===================================================================== overlay

    public void SpawnLoadingOverlay()
    {
        DespawnLoadingOverlay();
        var overlay = loadingPanel is not null ? Instantiate(loadingPanel) : new GameObject("LoadingOverlay");
        overlay.SetActive(true);
        DontDestroyOnLoad(overlay);
        activeLoadingPanel = overlay;
    }

    public void DespawnLoadingOverlay()
    {
        if (activeLoadingPanel is not null) Destroy(activeLoadingPanel);
        activeLoadingPanel = null;
    }

    // ===================================================================== attempts

    // Answers of writes still under way belong to the account being left; they are dropped.
    void ForgetCloudCopy()
    {
        Interlocked.Increment(ref attempt);
        cloudETag = null;
        ForgetAgreed();
        resumeGiveUpAt = 0;
        writing = false;
        writeWanted = false;
        renewalFailures = 0;
        writeFailures = 0;
        pauseTold = false;
        Volatile.Write(ref downloadedETag, null);
    }

    // Every sign-in starts with an empty record slot, so a failed download means "nothing downloaded".
    void BeginSignIn()
    {
        ForgetCloudCopy();
        signingIn = true;
        Interlocked.Increment(ref attempt);
        Volatile.Write(ref signedInUserId, null);
        Volatile.Write(ref data, new DatabaseClient());
        Volatile.Write(ref pulldata, 0);
        Volatile.Write(ref isNoServerData, 0);
        Volatile.Write(ref dataReady, 0);
        Volatile.Write(ref downloadUnreadable, 0);
    }

    void EndSignIn()
    {
        signingIn = false;
        resumeGiveUpAt = 0;
    }
}
