using System.Reflection;

namespace TambleChef.Engine.Ports;

/// <summary>What the App's local ports need to know about this machine and its hosts.</summary>
public sealed class LocalPortSettings
{
    /// <summary>The persistent data folder; created when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Host that relative web addresses are joined to.</summary>
    public Uri? HttpHost { get; init; }

    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Address of the hosted realtime database; null keeps the cloud copy in a folder of the data folder.</summary>
    public Uri? CloudDatabaseUrl { get; init; }

    /// <summary>Sent to the hosted database as its "auth" parameter; null sends none. Not used with <see cref="IdentityServiceUrl"/>, whose accounts' ID tokens go instead.</summary>
    public string? CloudToken { get; init; }

    /// <summary>Address of the hosted identity service where players sign in with an e-mail and a password; null keeps the offline sign-in.</summary>
    public Uri? IdentityServiceUrl { get; init; }

    /// <summary>Base of the identity service's secure-token endpoint, where ID tokens are renewed; null: under <see cref="IdentityServiceUrl"/>.</summary>
    public Uri? TokenServiceUrl { get; init; }

    /// <summary>The identity service's key for this app, sent as its "key" parameter; null sends none.</summary>
    public string? IdentityServiceKey { get; init; }

    /// <summary>Reported as the running platform; "Android" makes the game's records say os "1".</summary>
    public string PlatformName { get; init; } = "Android";

    /// <summary>Null: an id generated once and kept in the data folder.</summary>
    public string? DeviceId { get; init; }

    public string DeviceModel { get; init; } = "Desktop";
    public string AppVersion { get; init; } = "1.0.0";
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Null: ask the system whether a network is up.</summary>
    public bool? NetworkReachable { get; init; }

    /// <summary>Whether the system has a network interface up besides loopback; null asks the system itself.</summary>
    public Func<bool>? NetworkInterfacesUp { get; init; }

    /// <summary>Assembly whose embedded resources are the built-in texts; null for none.</summary>
    public Assembly? ResourceAssembly { get; init; }

    /// <summary>Stripped from resource names before lookup, e.g. "Resources/".</summary>
    public string ResourcePrefix { get; init; } = "";

    /// <summary>A folder whose files stand in for the built-in texts of the same path; null for none.</summary>
    public string? ResourceFolder { get; init; }

    public string Language { get; init; } = "English";

    /// <summary>Remote values served by the local remote configuration, if the file exists in the data folder.</summary>
    public string RemoteConfigFile { get; init; } = "remote_config.json";

    /// <summary>Whether the scripted ads offer a rewarded video once initialised.</summary>
    public bool RewardedVideoAvailable { get; init; } = true;

    /// <summary>What the scripted store sells; enumerated once, when the store first looks a product up.</summary>
    public IEnumerable<StoreProduct> StoreProducts { get; init; } = [];

    /// <summary>Called with each link the game asks to open (after it is recorded).</summary>
    public Action<string>? OpenUrl { get; init; }

    /// <summary>What the ports reach the data folder through (tests lay a disk's faults over it); null: the folder itself.</summary>
    public Func<IDataFiles, IDataFiles>? DataFiles { get; init; }

    /// <summary>
    /// A file of the data folder the preferences are always written beside (the game's save): with it there and the
    /// preferences' file missing, the preferences are lost whole, as an unreadable file is. Null: a missing file is a new one.
    /// </summary>
    public string? PreferencesKeptWith { get; init; }

    /// <summary>Where the ports report their own trouble (unreadable files, failed writes, notifications).</summary>
    public Action<string>? Diagnostics { get; init; }
}
