using System.Globalization;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Core;

/// <summary>How a device's connection to the hosted database behaves.</summary>
internal enum Net { Up, Down, Hanging, ReplyLost, Offline, TokenPaused }

/// <summary>The accounts' records in the hosted database, shared by the devices of one history.</summary>
internal sealed class HistoryCloud
{
    readonly object gate = new();
    readonly Dictionary<string, string> values = new();

    /// <summary>A database that keeps no version tags: reads carry none and every write lands, whatever it was written over.</summary>
    public bool Untagged { get; init; }

    /// <summary>The first account's record.</summary>
    public string? Value => ValueOf(HistoryDevice.Account);

    public string? ValueOf(string key)
    {
        lock (gate) return values.GetValueOrDefault(key);
    }

    public int Writes { get; private set; }


    /// <summary>Another writer's record, put there as it is.</summary>
    public void Set(string key, string json)
    {
        lock (gate) values[key] = json;
    }

    /// <summary>Replaces the value while it still carries <paramref name="ifMatch"/>; else the value there now.</summary>
    public bool TryWrite(string key, string json, string? ifMatch, out string? current)
    {
        lock (gate)
        {
            current = values.GetValueOrDefault(key);
            if (!Untagged && ifMatch is not null && ifMatch != DbETag.Of(current)) return false;
            values[key] = json;
            Writes++;
            return true;
        }
    }
}

/// <summary>One device's connection: answers on the device's main thread, faults as <see cref="Mode"/> says.</summary>
internal sealed class HistoryDatabase : IRealtimeDatabase
{
    readonly HistoryCloud cloud;
    readonly MainThreadQueue queue;
    readonly List<Action> held = new();
    readonly List<Action> lagging = new();
    readonly Dictionary<string, int> faults;

    public HistoryDatabase(HistoryCloud cloud, MainThreadQueue queue, Net mode, Dictionary<string, int> faults)
    {
        this.cloud = cloud;
        this.queue = queue;
        Mode = mode;
        this.faults = faults;
    }

    public Net Mode { get; set; }

    public int Held => held.Count;

    /// <summary>Reads answered late, waiting for <see cref="ReleaseLagging"/>.</summary>
    public int Lagging => lagging.Count;

    /// <summary>The next read (not a sign-in's) takes the value as it is when asked, and is answered only when released.</summary>
    public bool LateRead { get; set; }

    /// <summary>Whether the device is signing in: its reads are not lagged, so a sign-in is decided within its step.</summary>
    public Func<bool>? SigningIn { get; set; }

    /// <summary>The lagging reads are answered, with the values they took when asked.</summary>
    public void ReleaseLagging()
    {
        var given = lagging.ToArray();
        lagging.Clear();
        foreach (var answer in given) queue.Post(answer);
    }

    string? TagOf(string? json) => cloud.Untagged ? null : DbETag.Of(json);

    /// <summary>Every read and write asked of this connection, answered or not.</summary>
    public int Requests { get; private set; }

    void Count(string kind) => faults[kind] = faults.GetValueOrDefault(kind) + 1;

    public void Read(string childKey, Action<DbRead> done)
    {
        Requests++;
        switch (Mode)
        {
            case Net.Down:
                Count("503 answered");
                queue.Post(() => done(DbRead.Failed(new HttpRequestException("HTTP/1.1 503 Service Unavailable", null, System.Net.HttpStatusCode.ServiceUnavailable))));
                return;
            case Net.Offline:
                Count("offline");
                queue.Post(() => done(DbRead.Failed(new HttpRequestException(HttpRequestError.ConnectionError, "Network is unreachable"))));
                return;
            case Net.Hanging:
                Count("hanging");
                held.Add(() => done(DbRead.Failed(new TimeoutException(HttpOp.TimeoutText))));
                return;
            case Net.TokenPaused:
                Count("token not renewed");
                queue.Post(() => done(DbRead.Failed(new AuthServiceException(AuthFailure.Unavailable, "Service Unavailable"))));
                return;
        }

        var json = cloud.ValueOf(childKey);
        var read = json is null ? DbRead.MissingTagged(cloud.Untagged ? null : DbETag.NoValue) : DbRead.FoundTagged(json, TagOf(json));
        if (LateRead && SigningIn?.Invoke() != true)
        {
            LateRead = false;
            Count("read answered late");
            lagging.Add(() => done(read));
            return;
        }

        queue.Post(() => done(read));
    }

    public void Read(string childKey, TimeSpan timeout, Action<DbRead> done) => Read(childKey, done);

    public void WriteRawJson(string childKey, string json) => WriteRawJson(childKey, json, null, _ => { });

    public void WriteRawJson(string childKey, string json, string? ifMatch, Action<DbWrite> done)
    {
        Requests++;
        switch (Mode)
        {
            case Net.Down:
                Count("503 answered");
                queue.Post(() => done(DbWrite.Failed(new HttpRequestException("HTTP/1.1 503 Service Unavailable", null, System.Net.HttpStatusCode.ServiceUnavailable))));
                return;
            case Net.Offline:
                Count("offline");
                queue.Post(() => done(DbWrite.Failed(new HttpRequestException(HttpRequestError.ConnectionError, "Network is unreachable"))));
                return;
            case Net.Hanging:
                Count("hanging");
                held.Add(() => done(DbWrite.Failed(new TimeoutException(HttpOp.TimeoutText))));
                return;
            case Net.TokenPaused:
                Count("token not renewed");
                queue.Post(() => done(DbWrite.Failed(new AuthServiceException(AuthFailure.Unavailable, "Service Unavailable"))));
                return;
        }

        if (!cloud.TryWrite(childKey, json, ifMatch, out var current))
        {
            Count("412 refused");
            var now = current is null ? DbRead.MissingTagged(DbETag.NoValue) : DbRead.FoundTagged(current, TagOf(current));
            queue.Post(() => done(DbWrite.Changed(now)));
            return;
        }

        if (Mode == Net.ReplyLost)
        {
            Count("reply lost");
            queue.Post(() => done(DbWrite.Failed(new HttpRequestException("The connection was reset"))));
            return;
        }

        queue.Post(() => done(DbWrite.Done(TagOf(json))));
    }

    /// <summary>Held requests give up as the port's time-out does; none of them lands.</summary>
    public void TimeOutHeld()
    {
        var given = held.ToArray();
        held.Clear();
        foreach (var answer in given) queue.Post(answer);
    }
}

/// <summary>
/// One phone of the history: its data folder and preferences outlive its runs; a run is a bare world with the data
/// and cloud controllers, started as Play starts them, on the history's clock and the in-memory database.
/// </summary>
internal sealed class HistoryDevice
{
    public const string Account = "acc-history";
    public const string Package = "tamblechef.package.1";
    const double Frame = 1.0 / 60.0;

    static readonly IResources BuiltIn = new CachedResources(new EmbeddedResources(typeof(DataController).Assembly));

    readonly HistoryCloud cloud;
    readonly FakeTimeProvider clock;
    readonly Dictionary<string, int> faults;
    readonly FakeFiles files = new();
    readonly FakePreferences prefs = new();
    World? world;
    HistoryDatabase? db;
    FakeStore? store;

    public HistoryDevice(string name, HistoryCloud cloud, FakeTimeProvider clock, Dictionary<string, int> faults, string account = Account)
    {
        Name = name;
        AccountId = account;
        this.cloud = cloud;
        this.clock = clock;
        this.faults = faults;
    }

    public string Name { get; }

    /// <summary>The phone keeps its agreed copy's saves by their changes once a few of its small saves are kept, as a large save's file is kept.</summary>
    public bool KeepsChanges { get; init; }

    const int KeepsChangesFrom = 16 * 1024;

    /// <summary>The account this phone signs in to.</summary>
    public string AccountId { get; }

    /// <summary>The log of the last run killed.</summary>
    public string[] LastWords { get; private set; } = [];

    public bool Running => world is not null;

    /// <summary>Whether a read of this run waits to be answered late.</summary>
    public bool Lagging => db is { Lagging: > 0 };

    /// <summary>The identity service keeps this device signed in (its session file).</summary>
    public bool SignedIn { get; private set; }

    public Net Mode { get; private set; } = Net.Up;

    public FakeFiles Files => files;

    public void SetMode(Net mode)
    {
        Mode = mode;
        if (db is not null) db.Mode = mode;
    }

    /// <summary>The next read of this run (not a sign-in's) is answered only at <see cref="ReleaseLateRead"/>, with the value it took when asked.</summary>
    public void AnswerNextReadLate()
    {
        if (db is not null) db.LateRead = true;
    }

    /// <summary>The late read is answered now; the device's frames then go on.</summary>
    public void ReleaseLateRead()
    {
        if (db is null) return;
        db.LateRead = false;
        db.ReleaseLagging();
        Settle();
    }

    T In<T>(Func<T> action)
    {
        using (world!.Enter()) return action();
    }

    void In(Action action)
    {
        using (world!.Enter()) action();
    }

    public DataController Data => In(() => DataController.Instance!);

    public DatabaseController Cloud => In(() => DatabaseController.Instance!);

    /// <summary>The save as the device's file holds it; null before the first write.</summary>
    public GameData? SaveFile()
    {
        var path = files.FullPath(DataController.SaveFileName);
        if (!files.Exists(path)) return null;
        var text = NrbfStringContainer.Unwrap(files.ReadAllBytes(path));
        if (text != lastText) (lastText, lastSave) = (text, JsonRecords.FromJson<GameData>(text));
        return lastSave;
    }

    string? lastText;
    GameData? lastSave;

    /// <summary>A new run of the App, and Play tapped as the Login scene does; settled unless told otherwise.</summary>
    public void Start(bool settle = true)
    {
        var queue = new MainThreadQueue();
        var fakes = new FakePorts(queue);
        db = new HistoryDatabase(cloud, queue, Mode, faults);
        fakes.Auth.DefaultResult = AuthResult.Success(AccountId);
        fakes.Auth.OffersEmailSignIn = true;
        fakes.Auth.CurrentUserId = SignedIn ? AccountId : null;
        fakes.Device.UniqueId = Name;
        store = fakes.Store;
        store.Sell(Package, 2.99m);
        for (int size = 1; size <= 8; size++) store.Sell(PurchaseFlow.PiggyBankPrefix + size.ToString(CultureInfo.InvariantCulture), 1.99m);
        var ports = new PlatformPorts
        {
            MainThread = queue, Files = files, Preferences = prefs, Resources = BuiltIn, Http = fakes.Http, Device = fakes.Device,
            Localization = fakes.Localization, RemoteConfig = fakes.RemoteConfig, Auth = fakes.Auth, Database = db, Social = fakes.Social,
            Analytics = fakes.Analytics, Attribution = fakes.Attribution, Consent = fakes.Consent, Notifications = fakes.Notifications,
            Ads = fakes.Ads, Store = store,
        };
        world = new World(new WorldOptions { TimeProvider = clock, Ports = ports, ThrowHookExceptions = true });
        var started = world;
        db.SigningIn = () => { using (started.Enter()) return DatabaseController.Instance?.IsSigningIn == true; };
        In(() =>
        {
            var game = world.CreateObject("Game");
            game.AddComponent<DataController>();
            var cloudController = game.AddComponent<DatabaseController>();
            if (KeepsChanges) cloudController.keptCopyCompactFrom = KeepsChangesFrom;
        });
        Step();
        In(() =>
        {
            // The Login scene's Play.
            var cloudController = DatabaseController.Instance!;
            if (Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0) == DatabaseController.SignedInLoginType && cloudController.auth?.CurrentUserId is null)
                Prefs.SetInt(DatabaseController.LOGIN_TYPE, DatabaseController.GuestLoginType);
            if (cloudController.ResumeSignIn()) return;
            DataController.Instance!.LoadData();
            if (!Prefs.HasKey(DatabaseController.LOGIN_TYPE))
            {
                Prefs.SetInt(DatabaseController.LOGIN_TYPE, DatabaseController.GuestLoginType);
                DataController.Instance.SaveUserID(Name);
            }
        });
        if (settle) Settle();
    }

    /// <summary>The process dies: nothing more of this run happens, answers on their way go nowhere.</summary>
    public void Kill()
    {
        LastWords = world is null ? [] : world.Log.Lines.Select(l => l.Text).ToArray();
        world = null;
        db = null;
    }

    /// <summary>The App closed as a player closes it, quit hooks and all.</summary>
    public void Quit()
    {
        In(() => world!.Quit());
        Step();
        world = null;
        db = null;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && world is not null; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(Frame));
            using (world.Enter()) world.Step(Frame);
        }
    }

    /// <summary>Frames until no sign-in, no delayed save and no cloud write is under way (held requests time out).</summary>
    public void Settle()
    {
        if (world is null) return;
        Step(8);
        for (int i = 0; i < 400; i++)
        {
            bool busy = In(() => DatabaseController.Instance!.IsSigningIn || DatabaseController.Instance.IsWriting);
            // A write waiting on a late read goes on once it is answered.
            if (busy && db!.Lagging > 0 && world.Ports.MainThread.Count == 0) return;
            if (!busy && world.Ports.MainThread.Count == 0)
            {
                Step(8);
                if (!In(() => DatabaseController.Instance!.IsSigningIn || DatabaseController.Instance.IsWriting) && world.Ports.MainThread.Count == 0) return;
            }

            if (db!.Held > 0 && i > 2) db.TimeOutHeld();
            Step();
        }

        throw new InvalidOperationException($"{Name} did not settle");
    }

    /// <summary>Frames of real time until a paused cloud copy's next try is due, then settled.</summary>
    public void WaitOutPause()
    {
        if (world is null) return;
        float due = In(() => DatabaseController.Instance!.IsCloudPaused ? DatabaseController.Instance.RenewalRetryAt - TambleChef.Engine.Timing.Time.RealTime : 0);
        // Nothing but the wait runs meanwhile, so it goes by in half seconds rather than in frames.
        const double Coarse = 0.5;
        for (int i = 0; i < Math.Ceiling(due / Coarse) + 1 && world is not null; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(Coarse));
            using (world.Enter()) world.Step(Coarse);
        }

        Settle();
    }

    public bool Paused => world is not null && In(() => DatabaseController.Instance!.IsCloudPaused);

    /// <summary>Requests held without an answer give up, as the port's time-out makes them.</summary>
    public void TimeOutHeld() => db?.TimeOutHeld();

    /// <summary>The requests this run sent to the database.</summary>
    public int Requests => db?.Requests ?? 0;

    /// <summary>Time going by with the App on and nothing else happening, in steps of <paramref name="step"/> seconds.</summary>
    public void Idle(double seconds, double step = Frame)
    {
        for (double passed = 0; passed < seconds && world is not null; passed += step)
        {
            clock.Advance(TimeSpan.FromSeconds(step));
            using (world.Enter()) world.Step(step);
        }
    }

    public void SignIn()
    {
        In(() => DatabaseController.Instance!.LoginWithEmail("player@example.com", "secret-pass", createAccount: false));
        SignedIn = true;
        Settle();
    }

    /// <summary>Started and signed in; the save takes the account's id with the write that follows, so every later sign-in is of the same account.</summary>
    public void StartSignedIn()
    {
        Start();
        SignIn();
        Change(d => d.SaveData(true));
        Settle();
    }

    public void SignOut()
    {
        In(() => DatabaseController.Instance!.LogOutFacebook());
        SignedIn = false;
        Settle();
    }

    /// <summary>Runs a change of the live save with the frames after it; the change and its marker go in together.</summary>
    public void Change(Action<DataController> change) => In(() => change(DataController.Instance!));

    /// <summary>A purchase of the package as the store reports it; its grant, or null when nothing was granted.</summary>
    public (PurchaseGrant? Grant, double At, string Transaction) Buy(Action<DataController> mark, string product = Package) => In(() =>
    {
        var purchase = store!.Report(product);
        mark(DataController.Instance!);
        double at = DataController.ConvertToUnixTime(TambleChef.Engine.Timing.Time.UtcNow);
        return (PurchaseFlow.Process(purchase, out _), at, purchase.TransactionId);
    });

    /// <summary>The ice-cream truck's upgrade button, as its panel's tap runs it; the marker goes into the save it writes.</summary>
    public void UpgradeTruck(Action<DataController> mark) => In(() =>
    {
        var truck = world!.CreateObject("IceCreamTruck");
        var controller = truck.AddComponent<TambleChef.Game.Menus.IceCreamController>();
        mark(DataController.Instance!);
        controller.OnBtnUpgradeClick();
        TambleChef.Engine.Objects.EngineObject.Destroy(truck);
    });

    TambleChef.Game.LiveOps.RewardPanelController? rewardPanel;
    World? rewardPanelWorld;

    /// <summary>The reward pop-up of this run, opened with a bundle (a reward taken once per account); the marker goes into the save its opening writes.</summary>
    public void OpenReward(int ruby, string once, Action<DataController> mark) => In(() =>
    {
        if (rewardPanel is null || rewardPanelWorld != world)
        {
            rewardPanel = world!.CreateObject("RewardPanel").AddComponent<TambleChef.Game.LiveOps.RewardPanelController>();
            rewardPanelWorld = world;
        }

        mark(DataController.Instance!);
        rewardPanel.Init(0, ruby, 0, [], [], true, "default", null, once);
    });

    /// <summary>The pop-up's claim, or its video paying (which pays the second share and claims); the marker goes into the save it writes.</summary>
    public bool ClaimReward(bool doubled, Action<DataController> mark) => In(() =>
    {
        if (rewardPanel is null || rewardPanelWorld != world || !rewardPanel.canClaimReward) return false;
        mark(DataController.Instance!);
        // The video pays its second share and claims; without it the claim alone.
        if (doubled) rewardPanel.OnEarnReward();
        else rewardPanel.OnClickClaim();
        return true;
    });

    public double Now => In(() => DataController.ConvertToUnixTime(TambleChef.Engine.Timing.Time.UtcNow));

    public int LoginType => prefs.GetInt(DatabaseController.LOGIN_TYPE, 0);

    /// <summary>The world's log, for a failing history's report.</summary>
    public IEnumerable<string> LogTail(int lines) => world is null ? [] : world.Log.Lines.TakeLast(lines).Select(l => l.Text);
}

/// <summary>
/// The built-in records read once per process, cut down to the first restaurant and its first levels: every run of
/// every device reads the same texts, and saves stay small, so a history costs little.
/// </summary>
internal sealed class CachedResources : IResources
{
    const int Restaurants = 1;
    const int Levels = 8;

    readonly IResources inner;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> texts = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlyList<ResourceText>> folders = new();

    public CachedResources(IResources inner) => this.inner = inner;

    public string? LoadText(string path) => texts.GetOrAdd(path, p => Kept(p) ? inner.LoadText(p) : null);

    public IReadOnlyList<ResourceText> LoadAll(string folder) => folders.GetOrAdd(folder, f => inner.LoadAll(f).Where(r => Kept(r.Path)).ToArray());

    public IReadOnlyList<string> List(string folder) => inner.List(folder).Where(Kept).ToArray();

    static bool Kept(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (path.Contains("RestaurantsData/", StringComparison.Ordinal) && name.StartsWith("res_config_", StringComparison.Ordinal))
            return int.Parse(name["res_config_".Length..], CultureInfo.InvariantCulture) is var n && (n <= Restaurants || n > 50);
        if (path.StartsWith("LevelsData/", StringComparison.Ordinal) && name.StartsWith("level_", StringComparison.Ordinal))
            return int.Parse(name.Split('_')[1], CultureInfo.InvariantCulture) <= Restaurants && int.Parse(name.Split('_')[2], CultureInfo.InvariantCulture) <= Levels;
        return true;
    }
}
