/*
 * Sends GET, POST and size-capped download requests through one shared HttpClient and hands each
 * outcome back over the main-thread queue. The public calls meet in Send, which builds the request
 * on the caller's thread, starts RunAsync without awaiting it and returns the HttpOp at once.
 * RunAsync sends, reads the body and sorts the ending into success, HTTP error, time-out, abort or
 * other failure, which PostResult queues for the op. A malformed url is reported the same way
 * instead of being thrown. Dispose cancels whatever is in flight through a token that each request
 * links to.
 */
using System.Net.Http.Headers;
using System.Text;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Real HTTP through <see cref="HttpClient"/>. Requests run in the background; each result is posted to
/// the main-thread queue, so a request reads as done only after the world drains it. Time-outs count on
/// the given clock.
/// </summary>
public sealed class LocalHttp : IHttp, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// With this constructor a lone surrogate in a body is encoded as U+FFFD instead of throwing.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Made at the first request: building the HTTP stack costs the start a few milliseconds it need not wait for.
    private readonly Lazy<HttpClient> client;
    /// <summary>
    /// Kept beside the client because Dispose must release it directly when no request ever built
    /// the client.
    /// </summary>
    private readonly HttpMessageHandler? handler;
    private readonly MainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource disposal = new();

    public LocalHttp(MainThreadQueue queue, TimeProvider time, Uri? baseAddress = null, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        BaseAddress = baseAddress;
        Timeout = timeout ?? DefaultTimeout;
        // InfiniteTimeSpan is -1 ms, so it needs its own exemption from the positive check.
        if (Timeout <= TimeSpan.Zero && Timeout != System.Threading.Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), "A time-out must be positive");
        this.handler = handler;
        client = new Lazy<HttpClient>(() =>
        {
            // From here on the client owns the handler and disposes it along with itself.
            var made = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
            // HttpClient's built-in limit (100 seconds by default) would run on the system clock;
            // turning it off leaves the timer in RunAsync, which follows the given TimeProvider,
            // as the one that decides.
            made.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            return made;
        });
    }

    /// <summary>The host relative urls are joined to; null means urls must be absolute.</summary>
    public Uri? BaseAddress { get; }

    public TimeSpan Timeout { get; }

    public HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, headers, timeout);

    /// <summary>
    /// A null body is sent as an empty one, so the request still carries content and a
    /// Content-Type.
    /// </summary>
    public HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, url, body ?? "", headers, timeout);

    /// <summary>
    /// A cap of 0 is allowed and accepts only an empty body; a negative one throws here instead of
    /// being reported on the op.
    /// </summary>
    public HttpOp Download(string url, long maxBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        return Send(HttpMethod.Get, url, null, null, timeout, maxBytes);
    }

    /// <summary>The error text of a reply cut off at the cap.</summary>
    public static string TooLargeText(long maxBytes) => $"Reply larger than {maxBytes} bytes";

    public void Dispose()
    {
        // The token source stays undisposed: requests still in flight read its token.
        disposal.Cancel();
        // Reading Value unconditionally would build a client just to dispose it. Until the client
        // exists nothing else owns the handler, so it is disposed directly.
        if (client.IsValueCreated)
            client.Value.Dispose();
        else
            handler?.Dispose();
    }

    private HttpOp Send(HttpMethod method, string url, string? body, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan? timeout, long? maxBytes = null)
    {
        // Created before the request is built, so that a build failure has an op to be reported
        // on.
        var op = new HttpOp(method.Method, url ?? "");
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(method, url ?? "", body, headers);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or FormatException or InvalidOperationException)
        {
            // Status 0 stands for no usable reply. Going through the queue gives a bad url the
            // same completion path as a network failure.
            PostResult(op, HttpOutcome.NetworkError, 0, e.Message, null);
            return op;
        }
        // The task is dropped because the outcome travels through op. RunAsync runs on the calling
        // thread up to its first incomplete await, so the first request also builds the client
        // there.
        _ = RunAsync(op, request, timeout ?? Timeout, maxBytes);
        return op;
    }

    private HttpRequestMessage BuildRequest(HttpMethod method, string url, string? body, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        var uri = Resolve(url);
        var request = new HttpRequestMessage(method, uri);
        string? contentType = null;
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Content-Type belongs to the content, and the request's header collection refuses
                // it, so it is held back until the body is made. If it is repeated the last value
                // wins; without a body it is dropped.
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    contentType = value;
                else if (!request.Headers.TryAddWithoutValidation(name, value))
                    throw new ArgumentException($"Header '{name}' cannot be sent on a request");
            }
        }
        if (body is not null)
        {
            var content = new ByteArrayContent(Utf8NoBom.GetBytes(body));
            // Sent exactly as given: no charset appended.
            content.Headers.TryAddWithoutValidation("Content-Type", contentType ?? "application/json");
            request.Content = content;
        }
        return request;
    }

    private Uri Resolve(string url)
    {
        // The scheme check matters on Unix, where "/items" parses as an absolute file: address; it
        // must fall through to be joined to the host.
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
            return absolute;
        if (BaseAddress is null)
            throw new UriFormatException($"'{url}' is not an absolute http(s) address and no host is set");
        var root = BaseAddress.AbsoluteUri.TrimEnd('/');
        return new Uri(root + (url.StartsWith('/') ? url : "/" + url), UriKind.Absolute);
    }

    private async Task RunAsync(HttpOp op, HttpRequestMessage request, TimeSpan timeout, long? maxBytes)
    {
        // The infinite case gets a source that never fires, so the time-out catch below cannot
        // match it.
        using var timer = timeout == System.Threading.Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource()
            : new CancellationTokenSource(timeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, disposal.Token);
        try
        {
            // With a cap, the call returns once the headers are in, so the body can be counted as
            // it arrives instead of being buffered whole first.
            var completion = maxBytes is null ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead;
            using (request)
            using (var response = await client.Value.SendAsync(request, completion, linked.Token).ConfigureAwait(false))
            {
                var status = (int)response.StatusCode;
                byte[]? bytes;
                if (maxBytes is { } cap)
                {
                    bytes = await ReadCappedAsync(response.Content, cap, linked.Token).ConfigureAwait(false);
                    if (bytes is null)
                    {
                        // Checked before the status is judged, so an oversized error page is also
                        // reported as too large; the real status is kept.
                        PostResult(op, HttpOutcome.NetworkError, status, TooLargeText(cap), null);
                        return;
                    }
                }
                else
                {
                    bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                }

                if (response.IsSuccessStatusCode)
                    PostResult(op, HttpOutcome.Success, status, null, bytes);
                else
                    PostResult(op, HttpOutcome.HttpError, status, HttpOp.StatusText(status, response.ReasonPhrase), bytes);
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            // The timer covers reading the body too, so status is 0 even if headers had arrived. A
            // time-out wins when disposal cancelled as well.
            PostResult(op, HttpOutcome.NetworkError, 0, HttpOp.TimeoutText, null, timedOut: true);
        }
        catch (OperationCanceledException)
        {
            PostResult(op, HttpOutcome.NetworkError, 0, "Request aborted", null);
        }
        catch (Exception e)
        {
            PostResult(op, HttpOutcome.NetworkError, 0, e.Message, null);
        }
    }

    /// <summary>The body, or null as soon as it passes the cap (by its declared length or by what arrived).</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long cap, CancellationToken token)
    {
        // Refuses before reading anything. A chunked reply declares no length, so the loop below
        // counts too.
        if (content.Headers.ContentLength is { } declared && declared > cap)
            return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
                return buffer.ToArray();
            // Tested before writing, so the buffer never exceeds the cap. With a cap of 100 and 60
            // bytes held, 40 more pass and 41 give null.
            if (buffer.Length + read > cap)
                return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private void PostResult(HttpOp op, HttpOutcome outcome, int status, string? error, byte[]? body, bool timedOut = false)
    {
        // Publish runs when the queue runs this action; MarkPosted is called right away on the
        // thread that got the result.
        queue.Post(() => op.Publish(outcome, status, error, body, timedOut));
        op.MarkPosted();
    }
}
