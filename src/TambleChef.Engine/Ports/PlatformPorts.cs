using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports;

/// <summary>
/// The outside services one world talks to: local implementations in the App (<see cref="CreateLocal"/>),
/// fakes in tests (<see cref="CreateFakes"/> or <see cref="FakePorts"/> for typed access). Every completion
/// is posted to <see cref="MainThread"/>, which the world drains once a frame. Single ports can be swapped
/// with an initializer, e.g. <c>new PlatformPorts { Http = myHttp }</c>.
/// </summary>
public sealed class PlatformPorts : IDisposable
{
    /// <summary>A full set of fakes on a queue of its own.</summary>
    public PlatformPorts()
        : this(new FakePorts())
    {
    }

    private PlatformPorts(FakePorts fakes)
        : this(fakes.MainThread, fakes.Files, fakes.Preferences, fakes.Resources, fakes.Http, fakes.Device, fakes.Localization,
            fakes.RemoteConfig, fakes.Auth, fakes.Database, fakes.Social, fakes.Apple, fakes.Analytics, fakes.Attribution,
            fakes.Consent, fakes.Notifications, fakes.Ads)
    {
        Store = fakes.Store;
    }

    internal PlatformPorts(
        MainThreadQueue mainThread, IDataFiles files, IPreferences preferences, IResources resources, IHttp http, IDevice device,
        ILocalization localization, IRemoteConfig remoteConfig, IAuth auth, IRealtimeDatabase database, ISocialLogin social,
        IAppleSignIn? apple, IAnalytics analytics, IAttribution attribution, ITrackingConsent consent, INotifications notifications,
        IAdMediation ads)
    {
        MainThread = mainThread;
        Files = files;
        Preferences = preferences;
        Resources = resources;
        Http = http;
        Device = device;
        Localization = localization;
        RemoteConfig = remoteConfig;
        Auth = auth;
        Database = database;
        Social = social;
        Apple = apple;
        Analytics = analytics;
        Attribution = attribution;
        Consent = consent;
        Notifications = notifications;
        Ads = ads;
        Store = new ScriptedStore(mainThread);
    }

    /// <summary>Where the ports post their completions; the world that uses these ports must drain it.</summary>
    public MainThreadQueue MainThread { get; init; }

    public IDataFiles Files { get; init; }
    public IPreferences Preferences { get; init; }
    public IResources Resources { get; init; }
    public IHttp Http { get; init; }
    public IDevice Device { get; init; }
    public ILocalization Localization { get; init; }
    public IRemoteConfig RemoteConfig { get; init; }
    public IAuth Auth { get; init; }
    public IRealtimeDatabase Database { get; init; }
    public ISocialLogin Social { get; init; }

    /// <summary>Null where the platform has no Sign in with Apple (Linux, Android).</summary>
    public IAppleSignIn? Apple { get; init; }

    public IAnalytics Analytics { get; init; }
    public IAttribution Attribution { get; init; }
    public ITrackingConsent Consent { get; init; }
    public INotifications Notifications { get; init; }
    public IAdMediation Ads { get; init; }

    /// <summary>Decodes downloaded pictures; the local one knows PNG and JPEG by their headers.</summary>
    public IImageDecoder Images { get; init; } = new MagicBytesImageDecoder();

    /// <summary>The in-app store; by default a scripted one with nothing on sale, posting to <see cref="MainThread"/>; the local one sells <see cref="LocalPortSettings.StoreProducts"/>.</summary>
    public IStore Store { get; init; }

    /// <summary>
    /// The App's ports: everything kept in <see cref="LocalPortSettings.DataFolder"/>, HTTP to the configured host; sign-in
    /// on the hosted identity service when its address is set (its accounts' ID tokens then open the hosted database), else offline.
    /// </summary>
    public static PlatformPorts CreateLocal(LocalPortSettings settings, MainThreadQueue queue, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(time);
        var log = settings.Diagnostics;
        var folder = new LocalFiles(settings.DataFolder, log);
        // What a write killed half way left behind; a minute's grace for a write of another run that is still going.
        foreach (var stale in folder.RemoveStaleTemporaries(TimeSpan.FromMinutes(1)))
            log?.Invoke("removed the temporary file a broken write left: " + stale);
        var files = settings.DataFiles is { } through ? through(folder) : folder;
        var device = new LocalDevice(files, time, settings);
        IResources resources = settings.ResourceAssembly is { } assembly
            ? new EmbeddedResources(assembly, settings.ResourcePrefix)
            : new EmbeddedResources([], _ => null);
        if (settings.ResourceFolder is { } resourceFolder)
            resources = new OverlaidResources(resourceFolder, resources);
        var identity = settings.IdentityServiceUrl is { } identityUrl
            ? new HttpIdentityAuth(queue, time, identityUrl, files.Root, settings.IdentityServiceKey, settings.HttpTimeout, diagnostics: log,
                tokenAddress: settings.TokenServiceUrl)
            : null;
        IRealtimeDatabase database = settings.CloudDatabaseUrl switch
        {
            null => new FileRealtimeDatabase(files, queue, diagnostics: log),
            { } cloud when identity is not null => new HttpRealtimeDatabase(queue, time, cloud, identity, settings.HttpTimeout, diagnostics: log),
            { } cloud => new HttpRealtimeDatabase(queue, time, cloud, settings.CloudToken, settings.HttpTimeout, diagnostics: log),
        };
        return new PlatformPorts(
            queue,
            files,
            new JsonPreferences(files, diagnostics: log, keptWith: settings.PreferencesKeptWith),
            resources,
            new LocalHttp(queue, time, settings.HttpHost, settings.HttpTimeout),
            device,
            new TableLocalization(settings.Language),
            new FileRemoteConfig(files, queue, time, settings.RemoteConfigFile),
            identity is not null ? identity : new LocalAuth(queue, files, log),
            database,
            new LocalSocialLogin(queue, device.UniqueId, files, log),
            apple: null,
            new JsonLinesAnalytics(files, time, diagnostics: log),
            new JsonLinesAttribution(files, time, diagnostics: log),
            new AbsentTrackingConsent(queue),
            new RecordingNotifications(log),
            new ScriptedAdMediation(queue) { RewardedAvailableOnInit = settings.RewardedVideoAvailable })
        {
            // Unconfirmed purchases are kept in the data folder and reported again at the next start.
            Store = new ScriptedStore(queue, settings.StoreProducts, files, diagnostics: log),
        };
    }

    /// <summary>A full set of fakes posting to <paramref name="queue"/>; use <see cref="FakePorts"/> to script them.</summary>
    public static PlatformPorts CreateFakes(MainThreadQueue queue) => new FakePorts(queue).Ports;

    /// <summary>Saves pending preferences and releases what the ports hold (the HTTP clients).</summary>
    public void Dispose()
    {
        Preferences.Save();
        (Http as IDisposable)?.Dispose();
        (Database as IDisposable)?.Dispose();
        (Auth as IDisposable)?.Dispose();
    }
}
