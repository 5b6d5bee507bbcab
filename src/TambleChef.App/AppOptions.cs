namespace TambleChef.App;

/// <summary>What the App is started with: the data folder, the maker's service settings and a few run switches.</summary>
public sealed record AppOptions
{
    public const string DataOption = "--data";
    public const string LogHostOption = "--log-host";
    public const string AppKeyOption = "--app-key";
    public const string AttributionKeyOption = "--attribution-key";
    public const string AutoPlayOption = "--autoplay";
    public const string SecondsOption = "--seconds";
    public const string PortOption = "--port";
    public const string CloudUrlOption = "--cloud-url";
    public const string CloudTokenFileOption = "--cloud-token-file";
    public const string AuthUrlOption = "--auth-url";
    public const string AuthKeyOption = "--auth-key";
    public const string TokenUrlOption = "--token-url";
    public const string SupportAddressOption = "--support-address";
    public const string ContentOption = "--content";
    public const string MaxWatchersOption = "--max-watchers";

    /// <summary>The player's files; the user's local application data when not given.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>Scheme and host of the maker's logging service; empty sends nothing.</summary>
    public string LoggingBaseUrl { get; init; } = "";

    public string ApplicationKey { get; init; } = "";

    public string AttributionDevKey { get; init; } = "";

    /// <summary>Scheme and host of the cross-promotion service; empty fetches no campaigns.</summary>
    public string CrossPromotionBaseUrl { get; init; } = "";

    /// <summary>Scheme and host of the storage serving the subscription page; the subscribe link opens nothing when empty.</summary>
    public string SubscriptionBaseUrl { get; init; } = "";

    /// <summary>Scheme and host of the maker's site, home of the privacy policy.</summary>
    public string MakerSiteBaseUrl { get; init; } = "";

    /// <summary>The ad-mediation service's application key.</summary>
    public string AdMediationAppKey { get; init; } = "";

    /// <summary>Address of the hosted realtime database that keeps the signed-in player's cloud copy; empty keeps it in the data folder.</summary>
    public string CloudUrl { get; init; } = "";

    /// <summary>File holding the hosted database's token (sent as its "auth" parameter); empty sends none.</summary>
    public string CloudTokenFile { get; init; } = "";

    /// <summary>Address of the hosted identity service where players sign in with an e-mail and a password; empty keeps the offline sign-in.</summary>
    public string AuthUrl { get; init; } = "";

    /// <summary>Base of the identity service's secure-token endpoint ("/v1/token", where ID tokens are renewed); empty: under <see cref="AuthUrl"/>.</summary>
    public string TokenUrl { get; init; } = "";

    /// <summary>The identity service's key for this app (its "key" parameter); empty sends none.</summary>
    public string AuthKey { get; init; } = "";

    /// <summary>The support e-mail address of the settings' contact button and the feedback panel; empty: they open nothing.</summary>
    public string SupportAddress { get; init; } = "";

    /// <summary>
    /// A folder whose files stand in for the built-in content of the same path ("Kitchens/Restaurant3.json"), for
    /// trying a changed kitchen or level without a build; empty: the built-in content only.
    /// </summary>
    public string ContentFolder { get; init; } = "";

    /// <summary>Taps Play as soon as the sign-in screen is up (there is no view to tap it in yet).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Stops after this many seconds; runs until stopped when null.</summary>
    public double? Seconds { get; init; }

    /// <summary>Loopback port of the player's view page; 0 picks a free one.</summary>
    public int Port { get; init; } = View.PlayerView.DefaultPort;

    /// <summary>How many event streams the page server keeps open at once; a page beyond them tries again.</summary>
    public int MaxWatchers { get; init; } = View.WatchLimits.DefaultMaxWatchers;

    /// <summary>What the App reaches its data folder through (tests: a disk's faults laid over it); null: the folder itself.</summary>
    public Func<Engine.Ports.IDataFiles, Engine.Ports.IDataFiles>? DataFiles { get; init; }

    /// <summary>Fixed network reachability (tests); null asks the system.</summary>
    public bool? NetworkReachable { get; init; }

    /// <summary>Whether a network interface besides loopback is up (tests); null asks the system.</summary>
    public Func<bool>? NetworkInterfacesUp { get; init; }

    // Each open stream holds a socket and its buffers; more than this is no longer a player's pages.
    private const int MaxWatchersLimit = 1000;

    /// <summary>
    /// One setting the App reads: its command-line flag and its environment variable (either may be absent), the
    /// word its value stands for in the usage line (null: a switch, taking no value), and how a value sets it.
    /// </summary>
    public sealed record Setting(string? Flag, string? Variable, string? Value, Func<AppOptions, string, string, AppOptions> Apply);

    /// <summary>
    /// Every setting the App reads, in the usage line's order. The environment fills each variable set and not empty,
    /// then the command line's flags override; the parser, the usage line and the options page all go by this list.
    /// </summary>
    public static IReadOnlyList<Setting> Settings { get; } =
    [
        new(DataOption, null, "DIR", (o, _, v) => o with { DataFolder = Path.GetFullPath(v) }),
        new(LogHostOption, "TAMBLECHEF_LOG_HOST", "URL", (o, _, v) => o with { LoggingBaseUrl = v }),
        new(AppKeyOption, "TAMBLECHEF_APP_KEY", "KEY", (o, _, v) => o with { ApplicationKey = v }),
        new(AttributionKeyOption, "TAMBLECHEF_ATTRIBUTION_KEY", "KEY", (o, _, v) => o with { AttributionDevKey = v }),
        new(CloudUrlOption, "TAMBLECHEF_CLOUD_URL", "URL", (o, _, v) => o with { CloudUrl = v }),
        new(CloudTokenFileOption, "TAMBLECHEF_CLOUD_TOKEN_FILE", "FILE", (o, _, v) => o with { CloudTokenFile = Path.GetFullPath(v) }),
        new(AuthUrlOption, "TAMBLECHEF_AUTH_URL", "URL", (o, _, v) => o with { AuthUrl = v }),
        new(TokenUrlOption, "TAMBLECHEF_TOKEN_URL", "URL", (o, _, v) => o with { TokenUrl = v }),
        new(AuthKeyOption, "TAMBLECHEF_AUTH_KEY", "KEY", (o, _, v) => o with { AuthKey = v }),
        new(SupportAddressOption, "TAMBLECHEF_SUPPORT_ADDRESS", "ADDRESS", (o, _, v) => o with { SupportAddress = v }),
        new(ContentOption, null, "DIR", (o, _, v) => o with { ContentFolder = Path.GetFullPath(v) }),
        new(AutoPlayOption, null, null, (o, _, _) => o with { AutoPlay = true }),
        new(SecondsOption, null, "N", (o, name, v) => o with { Seconds = ParseNumber(name, v, 0, double.MaxValue) }),
        new(PortOption, null, "N", (o, name, v) => o with { Port = (int)ParseNumber(name, v, 0, 65535, wholeNumber: true) }),
        new(MaxWatchersOption, "TAMBLECHEF_MAX_WATCHERS", "N",
            (o, name, v) => o with { MaxWatchers = (int)ParseNumber(name, v, 1, MaxWatchersLimit, wholeNumber: true) }),
        new(null, "TAMBLECHEF_PROMO_HOST", "URL", (o, _, v) => o with { CrossPromotionBaseUrl = v }),
        new(null, "TAMBLECHEF_ADS_KEY", "KEY", (o, _, v) => o with { AdMediationAppKey = v }),
        new(null, "TAMBLECHEF_SUBSCRIBE_HOST", "URL", (o, _, v) => o with { SubscriptionBaseUrl = v }),
        new(null, "TAMBLECHEF_SITE_HOST", "URL", (o, _, v) => o with { MakerSiteBaseUrl = v }),
    ];

    /// <summary>The flags the command line takes, as the usage line lists them.</summary>
    public static string Usage => "Usage: TambleChef.App " + string.Join(" ",
        Settings.Where(s => s.Flag is not null).Select(s => s.Value is null ? $"[{s.Flag}]" : $"[{s.Flag} {s.Value}]"));

    /// <summary>Reads the command line; the environment variables of <see cref="Settings"/> fill what it leaves out.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        environment ??= Environment.GetEnvironmentVariable;
        var options = new AppOptions();
        foreach (var setting in Settings)
        {
            if (setting.Variable is { } variable && environment(variable) is { Length: > 0 } value)
            {
                options = setting.Apply(options, variable, value);
            }
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var setting = Settings.FirstOrDefault(s => s.Flag == arg) ?? throw new ArgumentException($"Unknown option '{arg}'");
            var value = setting.Value is null ? "" : i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            options = setting.Apply(options, arg, value);
        }

        if (options.LoggingBaseUrl.Length > 0 && !Uri.TryCreate(options.LoggingBaseUrl, UriKind.Absolute, out _))
        {
            throw new ArgumentException($"'{options.LoggingBaseUrl}' is not an absolute address");
        }

        CheckServiceAddress(CloudUrlOption, options.CloudUrl);
        CheckServiceAddress(AuthUrlOption, options.AuthUrl);
        CheckServiceAddress(TokenUrlOption, options.TokenUrl);

        if (options.TokenUrl.Length > 0 && options.AuthUrl.Length == 0)
        {
            throw new ArgumentException($"{TokenUrlOption} renews the tokens of {AuthUrlOption}'s accounts; it is not used without it");
        }

        if (options.AuthUrl.Length > 0 && options.CloudTokenFile.Length > 0)
        {
            // Two ways of opening the database at once would leave it unclear which one a request used.
            throw new ArgumentException($"{CloudTokenFileOption} is not used with {AuthUrlOption}: the signed-in account's own token opens the database");
        }

        if (options.SupportAddress.Length > 0 && !IsPlainMailAddress(options.SupportAddress))
        {
            // The address goes into the mailto link as it is: a '?', '&' or '#' in it would change the subject or the body.
            throw new ArgumentException($"{SupportAddressOption} takes a plain e-mail address such as help@example.com, not '{options.SupportAddress}'");
        }

        if (options.ContentFolder.Length > 0 && !Directory.Exists(options.ContentFolder))
        {
            throw new ArgumentException($"{ContentOption}: no folder '{options.ContentFolder}'");
        }

        if (options.CloudTokenFile.Length > 0 && !File.Exists(options.CloudTokenFile))
        {
            throw new ArgumentException($"{CloudTokenFileOption}: no file '{options.CloudTokenFile}'");
        }

        return options;
    }

    // A hosted service's address, when given, is https without query (plain http only on this machine).
    private static void CheckServiceAddress(string option, string address)
    {
        if (address.Length > 0
            && !(Uri.TryCreate(address, UriKind.Absolute, out var uri) && Engine.Ports.Local.HttpRealtimeDatabase.IsAllowedAddress(uri)))
        {
            throw new ArgumentException($"{option} takes an https address without query (http only on this machine), not '{address}'");
        }
    }

    private const int MaxCloudTokenBytes = 64 * 1024;

    /// <summary>The hosted database's token from its file, trimmed; null when no file is set or it is empty.</summary>
    public string? ReadCloudToken()
    {
        if (CloudTokenFile.Length == 0)
        {
            return null;
        }

        try
        {
            // A token is a few hundred characters: a file of more is no token file, and is not read.
            var bytes = TambleChef.Engine.Ports.Local.LocalFiles.ReadStartOf(Path.GetFullPath(CloudTokenFile), MaxCloudTokenBytes + 1);
            if (bytes.Length > MaxCloudTokenBytes)
            {
                throw new ArgumentException($"{CloudTokenFileOption}: '{CloudTokenFile}' is too large for a token (over {MaxCloudTokenBytes} bytes)");
            }

            var token = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? bytes[3..] : bytes).Trim();
            return token.Length > 0 ? token : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{CloudTokenFileOption}: '{CloudTokenFile}' cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// name@domain.tld with only the characters a mailto link carries unescaped: letters, digits and ". - _ ~ ! $ ' * +"
    /// before the '@', dot-separated labels of letters, digits and inner hyphens after it.
    /// </summary>
    private static bool IsPlainMailAddress(string address)
    {
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@'))
        {
            return false;
        }

        var local = address[..at];
        if (local.StartsWith('.') || local.EndsWith('.') || local.Contains("..", StringComparison.Ordinal)
            || !local.All(c => char.IsAsciiLetterOrDigit(c) || ".-_~!$'*+".Contains(c)))
        {
            return false;
        }

        var labels = address[(at + 1)..].Split('.');
        return labels.Length >= 2 && labels.All(label => label.Length is > 0 and <= 63
            && label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') && label[0] != '-' && label[^1] != '-');
    }

    private static double ParseNumber(string option, string text, double min, double max, bool wholeNumber = false)
    {
        var style = wholeNumber ? System.Globalization.NumberStyles.None : System.Globalization.NumberStyles.Float;
        if (!double.TryParse(text, style, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ArgumentException($"{option} takes a number from {min} to {max}, not '{text}'");
        }

        return value;
    }

    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TambleChef");
}
