using TambleChef.Engine.Ports;

namespace TambleChef.Engine;

/// <summary>The current world's web requests; poll <see cref="HttpOp.IsDone"/> from a routine.</summary>
public static class Http
{
    public static HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        World.Current.Ports.Http.Get(url, headers, timeout);

    public static HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        World.Current.Ports.Http.Post(url, body, headers, timeout);

    /// <summary>A JSON post with the single header "Content-Type" = "application/json".</summary>
    public static HttpOp PostJson(string url, string json) =>
        World.Current.Ports.Http.Post(url, json, [new KeyValuePair<string, string>("Content-Type", "application/json")]);
}
