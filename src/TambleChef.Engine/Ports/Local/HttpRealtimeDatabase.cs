using System.Net;
using System.Text;
using System.Text.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// The hosted realtime database over its REST protocol: a read is a GET of "&lt;base&gt;/&lt;key&gt;.json", a write a
/// PUT of the JSON there, the token (an app-wide one, or the signed-in account's ID token) goes as the "auth" query parameter. Reads ask for the value's ETag and
/// writes may carry it as "if-match"; a 412 answer brings back what the value is now. Every answer is posted
/// to the main-thread queue; time-outs count on the given clock. The token never appears in an error text.
/// </summary>
public sealed class HttpRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    public const string ETagRequestHeader = "X-Firebase-ETag";
    public const string IfMatchHeader = "if-match";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly HttpClient client;
    private readonly MainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly string root;
    private readonly string? token;
    private readonly IIdTokenSource? tokens;
    private readonly Action<string>? diagnostics;
    private readonly CancellationTokenSource disposal = new();
    private readonly RunningRequests running = new();

    public HttpRealtimeDatabase(MainThreadQueue queue, TimeProvider time, Uri baseAddress, string? token = null, TimeSpan? timeout = null,
        HttpMessageHandler? handler = null, Action<string>? diagnostics = null)
        : this(queue, time, baseAddress, token, null, timeout, handler, diagnostics)
    {
    }

    /// <summary>Sends the signed-in account's ID token as "auth" (renewed once when the database answers 401); nobody signed in, nothing is sent.</summary>
    public HttpRealtimeDatabase(MainThreadQueue queue, TimeProvider time, Uri baseAddress, IIdTokenSource accountTokens, TimeSpan? timeout = null,
        HttpMessageHandler? handler = null, Action<string>? diagnostics = null)
        : this(queue, time, baseAddress, null, accountTokens ?? throw new ArgumentNullException(nameof(accountTokens)), timeout, handler, diagnostics)
    {
    }

    private HttpRealtimeDatabase(MainThreadQueue queue, TimeProvider time, Uri baseAddress, string? token, IIdTokenSource? tokens, TimeSpan? timeout,
        HttpMessageHandler? handler, Action<string>? diagnostics)
    {
        this.tokens = tokens;
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        root = HostedService.Root(baseAddress);
        this.token = string.IsNullOrEmpty(token) ? null : token;
        this.diagnostics = diagnostics;
        Timeout = HostedService.Timeout(timeout);
        client = HostedService.Client(handler);
    }

    public TimeSpan Timeout { get; }

    /// <summary>https anywhere; http only to a loopback host, so the token never crosses a network in the clear.</summary>
    public static bool IsAllowedAddress(Uri address) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
        && string.IsNullOrEmpty(address.Query) && string.IsNullOrEmpty(address.UserInfo);

    public void Read(string childKey, Action<DbRead> done) => Read(childKey, Timeout, done);

    public void Read(string childKey, TimeSpan timeout, Action<DbRead> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Start(timeout, async (used, cancel) =>
        {
            var (status, reason, body, etag) = await SendAsync(HttpMethod.Get, childKey, null, null, used, cancel).ConfigureAwait(false);
            if (status is < 200 or > 299)
                return DbRead.Failed(new HttpRequestException(HttpOp.StatusText(status, reason), null, (HttpStatusCode)status));
            return body is null ? DbRead.TooLargeTagged(etag) : ValueOf(body, etag);
        }, fault => DbRead.Failed(fault), done);
    }

    public void WriteRawJson(string childKey, string json) =>
        WriteRawJson(childKey, json, null, result =>
        {
            if (result.Fault is { } fault)
                diagnostics?.Invoke("Cloud copy not written: " + fault.Message);
        });

    public void WriteRawJson(string childKey, string json, string? ifMatch, Action<DbWrite> done)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(done);
        var bytes = Utf8NoBom.GetBytes(json);
        Start(Timeout, async (used, cancel) =>
        {
            var (status, reason, body, etag) = await SendAsync(HttpMethod.Put, childKey, bytes, ifMatch, used, cancel).ConfigureAwait(false);
            if (status == 412)
            {
                var current = body is null ? DbRead.TooLargeTagged(etag) : ValueOf(body, etag);
                return current.Fault is { } garbled ? DbWrite.Failed(garbled) : DbWrite.Changed(current);
            }

            if (status is < 200 or > 299)
                return DbWrite.Failed(new HttpRequestException(HttpOp.StatusText(status, reason), null, (HttpStatusCode)status));
            // The database echoes the value written, far smaller than this: what answered is not the database.
            if (body is null)
                return DbWrite.Failed(new HttpRequestException(TooLargeText));
            return DbWrite.Done(etag);
        }, fault => DbWrite.Failed(fault), done);
    }

    /// <summary>Requests started and not yet answered. For tests and tools.</summary>
    public int Outstanding => running.Outstanding;

    // One request; with an account's tokens, a 401 is tried once more with a renewed ID token.
    private async Task<(int Status, string? Reason, string? Body, string? ETag)> SendAsync(
        HttpMethod method, string childKey, byte[]? content, string? ifMatch, Sent used, CancellationToken cancel)
    {
        string? auth = token;
        if (tokens is not null)
        {
            used.AwaitingToken = true;
            auth = await tokens.GetIdTokenAsync(null, cancel).ConfigureAwait(false)
                ?? throw new UnauthorizedAccessException("Nobody is signed in");
            used.AwaitingToken = false;
            used.Add(auth);
        }

        var answer = await SendOnceAsync(method, childKey, content, ifMatch, auth, cancel).ConfigureAwait(false);
        if (answer.Status != 401 || tokens is null)
            return answer;
        used.AwaitingToken = true;
        var renewed = await tokens.GetIdTokenAsync(auth, cancel).ConfigureAwait(false);
        used.AwaitingToken = false;
        if (renewed is null || renewed == auth)
            return answer;
        used.Add(renewed);
        return await SendOnceAsync(method, childKey, content, ifMatch, renewed, cancel).ConfigureAwait(false);
    }

    private async Task<(int Status, string? Reason, string? Body, string? ETag)> SendOnceAsync(
        HttpMethod method, string childKey, byte[]? content, string? ifMatch, string? auth, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, AddressOf(childKey, auth));
        request.Headers.TryAddWithoutValidation(ETagRequestHeader, "true");
        if (ifMatch is not null)
            request.Headers.TryAddWithoutValidation(IfMatchHeader, ifMatch);
        if (content is not null)
        {
            request.Content = new ByteArrayContent(content);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        }

        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        var body = await BodyOf(response, cancel).ConfigureAwait(false);
        return ((int)response.StatusCode, response.ReasonPhrase, body, ETagOf(response));
    }

    public const string TooLargeText = "The cloud answered with more than an answer may hold";

    // The answer's text, read up to the most an answer may hold; null past it (the rest is never read), so the
    // headers (the value's tag) still count.
    private static async Task<string?> BodyOf(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > HostedService.MaxAnswerBytes)
            return null;
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[64 * 1024];
        for (int read; (read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0;)
        {
            if (kept.Length + read > HostedService.MaxAnswerBytes)
                return null;
            kept.Write(chunk, 0, read);
        }

        var bytes = kept.GetBuffer().AsSpan(0, (int)kept.Length);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        return Utf8NoBom.GetString(bytes);
    }

    /// <summary>Blocks until every request started so far has posted its answer; false on time-out. For tests and tools.</summary>
    public bool WaitForRequests(TimeSpan timeout) => running.WaitAll(timeout);

    public void Dispose()
    {
        disposal.Cancel();
        client.Dispose();
    }

    private string AddressOf(string childKey, string? auth)
    {
        ArgumentException.ThrowIfNullOrEmpty(childKey);
        var address = root + "/" + Uri.EscapeDataString(childKey) + ".json";
        return auth is null ? address : address + "?auth=" + Uri.EscapeDataString(auth);
    }

    // A 200 body is the value itself: JSON null means there is none; anything that is not JSON is a failed read.
    private static DbRead ValueOf(string body, string? etag)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Null ? DbRead.MissingTagged(etag) : DbRead.FoundTagged(body, etag);
        }
        catch (JsonException)
        {
            return DbRead.Failed(new FormatException("The cloud answered with a body that is not JSON"));
        }
    }

    private static string? ETagOf(HttpResponseMessage response) =>
        response.Headers.TryGetValues("ETag", out var values) ? values.FirstOrDefault() : null;

    private void Start<T>(TimeSpan timeout, Func<Sent, CancellationToken, Task<T>> send, Func<Exception, T> failed, Action<T> done)
    {
        // The timer starts here, on the caller's clock, so a fake clock decides when a slow reply times out.
        var limit = timeout > TimeSpan.Zero && timeout < Timeout ? timeout : Timeout;
        var timer = new CancellationTokenSource(limit, time);
        running.Track(RunAsync(send, failed, done, timer));
    }

    private async Task RunAsync<T>(Func<Sent, CancellationToken, Task<T>> send, Func<Exception, T> failed, Action<T> done, CancellationTokenSource timer)
    {
        // One answer per request: the time-out is answered the moment its clock says so (the request is still
        // being torn down), so the caller's clock alone decides when a slow reply has failed.
        int answered = 0;
        void Answer(T value)
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
                queue.Post(() => done(value));
        }

        T result;
        // The ID tokens this request sent, so that no error text carries one.
        var used = new Sent();
        using (timer)
        using (timer.Token.Register(() => Answer(failed(TimedOut(used)))))
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, disposal.Token))
        {
            try
            {
                result = await send(used, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timer.IsCancellationRequested)
            {
                result = failed(TimedOut(used));
            }
            catch (OperationCanceledException)
            {
                result = failed(new OperationCanceledException("Request aborted"));
            }
            catch (AuthServiceException e)
            {
                result = failed(e);
            }
            catch (UnauthorizedAccessException e)
            {
                result = failed(e);
            }
            catch (Exception e)
            {
                result = failed(new HttpRequestException(Scrub(e.Message, used)));
            }
        }

        Answer(result);
    }

    // Out of time while the account's token was still being renewed: the renewal is what failed, not the database.
    private static Exception TimedOut(Sent used) =>
        used.AwaitingToken ? new AuthServiceException(AuthFailure.Unavailable, "TIMEOUT") : new TimeoutException(HttpOp.TimeoutText);

    // What one request has sent so far, seen by its time-out from another thread.
    private sealed class Sent : List<string>
    {
        private volatile bool awaitingToken;

        public bool AwaitingToken
        {
            get => awaitingToken;
            set => awaitingToken = value;
        }
    }

    private string Scrub(string message, List<string> used)
    {
        if (string.IsNullOrEmpty(message))
            return message;
        foreach (var secret in token is null ? used : used.Append(token))
            message = message.Replace(secret, "***", StringComparison.Ordinal).Replace(Uri.EscapeDataString(secret), "***", StringComparison.Ordinal);
        return message;
    }
}
