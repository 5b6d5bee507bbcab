using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// Scripted HTTP. Every request is recorded. A matching route (or the responder) answers it: the answer
/// is posted to the main-thread queue at once, so it becomes visible at the next drain. Unanswered
/// requests stay pending until the test calls <see cref="Complete"/>.
/// </summary>
public sealed class FakeHttp : IHttp
{
    private readonly MainThreadQueue queue;
    private readonly List<FakeHttpRequest> requests = new();
    private readonly List<FakeHttpRequest> pending = new();
    private readonly List<(string? Method, string Url, FakeHttpResponse Response)> routes = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<HttpOp, object> caps = new();

    public FakeHttp(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>Every request fails as a network error while set.</summary>
    public bool NetworkDown { get; set; }

    /// <summary>Asked when no route matches; null leaves the request pending.</summary>
    public Func<FakeHttpRequest, FakeHttpResponse?>? Responder { get; set; }

    public IReadOnlyList<FakeHttpRequest> Requests => requests;
    public IReadOnlyList<FakeHttpRequest> Pending => pending;

    /// <summary>Answers requests whose url equals <paramref name="url"/> or ends with it (a path); a later route wins.</summary>
    public FakeHttp Route(string? method, string url, FakeHttpResponse response)
    {
        routes.Add((method, url, response));
        return this;
    }

    public HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send("GET", url, null, headers, timeout);

    public HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send("POST", url, body ?? "", headers, timeout);

    /// <summary>A GET whose answer fails as a network error when its body passes the cap.</summary>
    public HttpOp Download(string url, long maxBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var op = Send("GET", url, null, null, timeout);
        caps.AddOrUpdate(op, maxBytes);
        return op;
    }

    public void Complete(FakeHttpRequest request, FakeHttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(response);
        if (!pending.Remove(request))
            throw new InvalidOperationException($"{request.Method} {request.Url} is not pending");
        Answer(request.Op, response);
    }

    private HttpOp Send(string method, string url, string? body, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan? timeout)
    {
        var op = new HttpOp(method, url ?? "");
        var request = new FakeHttpRequest(method, url ?? "", body, headers?.ToList() ?? [], timeout, op);
        requests.Add(request);
        var response = NetworkDown ? FakeHttpResponse.Failure() : Find(request) ?? Responder?.Invoke(request);
        if (response is null)
            pending.Add(request);
        else
            Answer(op, response);
        return op;
    }

    private FakeHttpResponse? Find(FakeHttpRequest request)
    {
        for (var i = routes.Count - 1; i >= 0; i--)
        {
            var (method, url, response) = routes[i];
            if (method is not null && !string.Equals(method, request.Method, StringComparison.OrdinalIgnoreCase))
                continue;
            if (request.Url == url || request.Url.EndsWith(url, StringComparison.Ordinal))
                return response;
        }
        return null;
    }

    private void Answer(HttpOp op, FakeHttpResponse r)
    {
        // The cap is noted after Send returns, so it is read when the answer is published.
        if (r.TimedOut)
            queue.Post(() => op.Publish(HttpOutcome.NetworkError, 0, HttpOp.TimeoutText, null, timedOut: true));
        else if (r.NetworkError is not null)
            queue.Post(() => op.Publish(HttpOutcome.NetworkError, 0, r.NetworkError, null));
        else if (r.Status is >= 200 and < 300)
            queue.Post(() =>
            {
                if (caps.TryGetValue(op, out var cap) && r.Body is { } body && body.Length > (long)cap)
                    op.Publish(HttpOutcome.NetworkError, r.Status, $"Reply larger than {(long)cap} bytes", null);
                else
                    op.Publish(HttpOutcome.Success, r.Status, null, r.Body);
            });
        else
            queue.Post(() => op.Publish(HttpOutcome.HttpError, r.Status, HttpOp.StatusText(r.Status, r.Reason), r.Body));
        op.MarkPosted();
    }
}
