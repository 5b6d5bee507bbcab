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

    /// <summary>Reads the command line; environment variables (TAMBLECHEF_LOG_HOST, TAMBLECHEF_APP_KEY, TAMBLECHEF_CLOUD_URL, TAMBLECHEF_AUTH_URL, TAMBLECHEF_TOKEN_URL, TAMBLECHEF_SUPPORT_ADDRESS, TAMBLECHEF_MAX_WATCHERS ...) fill what it leaves out.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        environment ??= Environment.GetEnvironmentVariable;
        var options = new AppOptions
        {
            LoggingBaseUrl = environment("TAMBLECHEF_LOG_HOST") ?? "",
            ApplicationKey = environment("TAMBLECHEF_APP_KEY") ?? "",
            AttributionDevKey = environment("TAMBLECHEF_ATTRIBUTION_KEY") ?? "",
            CrossPromotionBaseUrl = environment("TAMBLECHEF_PROMO_HOST") ?? "",
            AdMediationAppKey = environment("TAMBLECHEF_ADS_KEY") ?? "",
            SubscriptionBaseUrl = environment("TAMBLECHEF_SUBSCRIBE_HOST") ?? "",
            MakerSiteBaseUrl = environment("TAMBLECHEF_SITE_HOST") ?? "",
            CloudUrl = environment("TAMBLECHEF_CLOUD_URL") ?? "",
            CloudTokenFile = environment("TAMBLECHEF_CLOUD_TOKEN_FILE") ?? "",
            AuthUrl = environment("TAMBLECHEF_AUTH_URL") ?? "",
            AuthKey = environment("TAMBLECHEF_AUTH_KEY") ?? "",
            TokenUrl = environment("TAMBLECHEF_TOKEN_URL") ?? "",
            SupportAddress = environment("TAMBLECHEF_SUPPORT_ADDRESS") ?? "",
        };
        if (environment("TAMBLECHEF_MAX_WATCHERS") is { Length: > 0 } watchers)
        {
            options = options with { MaxWatchers = (int)ParseNumber("TAMBLECHEF_MAX_WATCHERS", watchers, 1, MaxWatchersLimit, wholeNumber: true) };
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            options = arg switch
            {
                DataOption => options with { DataFolder = Path.GetFullPath(Value()) },
                LogHostOption => options with { LoggingBaseUrl = Value() },
                AppKeyOption => options with { ApplicationKey = Value() },
                AttributionKeyOption => options with { AttributionDevKey = Value() },
                CloudUrlOption => options with { CloudUrl = Value() },
                CloudTokenFileOption => options with { CloudTokenFile = Path.GetFullPath(Value()) },
                AuthUrlOption => options with { AuthUrl = Value() },
                AuthKeyOption => options with { AuthKey = Value() },
                TokenUrlOption => options with { TokenUrl = Value() },
                SupportAddressOption => options with { SupportAddress = Value() },
                ContentOption => options with { ContentFolder = Path.GetFullPath(Value()) },
                AutoPlayOption => options with { AutoPlay = true },
                SecondsOption => options with { Seconds = ParseNumber(arg, Value(), 0, double.MaxValue) },
                PortOption => options with { Port = (int)ParseNumber(arg, Value(), 0, 65535, wholeNumber: true) },
                MaxWatchersOption => options with { MaxWatchers = (int)ParseNumber(arg, Value(), 1, MaxWatchersLimit, wholeNumber: true) },
                _ => throw new ArgumentException($"Unknown option '{arg}'"),
            };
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
