using System.Text.RegularExpressions;

namespace TambleChef.Game.Shop;

/// <summary>
/// Which file names from the campaign service may be used in the data folder: plain names of letters,
/// digits, '.', '_' and '-', never hidden, never one of the game's own files, so a reply cannot reach the
/// save or anything else we keep there.
/// </summary>
public static partial class CreativeNames
{
    public const int MaxLength = 100;

    /// <summary>Suffix of a creative still being written.</summary>
    public const string DownloadSuffix = ".download";

    static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "data.dat", "event_data.dat", "ads_data.dat", "ads_inhouse_data.dat",
        "prefs.json", "remote_config.json", "analytics.jsonl", "attribution.jsonl", "device_id",
        "cloud", "GameEvent",
    };

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,100}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Allowed();

    public static bool IsAcceptable(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || !Allowed().IsMatch(name)) return false;
        // A leading dot covers "." and "..", hidden files and the atomic writer's temporaries.
        if (name[0] == '.') return false;
        if (name.EndsWith(".bad", StringComparison.OrdinalIgnoreCase) || name.EndsWith(DownloadSuffix, StringComparison.OrdinalIgnoreCase)) return false;
        return !Reserved.Contains(name);
    }

    /// <summary>Links a creative may open: web pages and store pages only.</summary>
    public static bool IsOpenableLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" or "market";

    /// <summary>Creatives come over https only.</summary>
    public static bool IsDownloadable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);
}
