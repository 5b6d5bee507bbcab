namespace TambleChef.Engine.Ports;

/// <summary>
/// Web requests started on the main thread and polled there. A relative url is joined to the configured host.
/// Completion becomes visible only when the main-thread queue is drained, at a frame boundary.
/// </summary>
public interface IHttp
{
    HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null);

    /// <summary>Posts a UTF-8 body; a "Content-Type" header is applied to the body (default "application/json").</summary>
    HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null);

    /// <summary>
    /// A GET whose reply may hold at most <paramref name="maxBytes"/> bytes; a longer one fails as a network
    /// error and its body is dropped. Ports that cannot stop early fall back to a plain GET, so callers still
    /// check the length they got.
    /// </summary>
    HttpOp Download(string url, long maxBytes, TimeSpan? timeout = null) => Get(url, null, timeout);
}
