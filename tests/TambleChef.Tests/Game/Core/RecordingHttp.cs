using TambleChef.Engine.Ports;

namespace TambleChef.Tests.Game.Core;

/// <summary>Passes requests to a real client and keeps each operation, so a test can wait for its result.</summary>
internal sealed class RecordingHttp(IHttp inner) : IHttp, IDisposable
{
    private readonly List<HttpOp> ops = new();

    public IReadOnlyList<HttpOp> Ops => ops;

    public HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Keep(inner.Get(url, headers, timeout));

    public HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Keep(inner.Post(url, body, headers, timeout));

    /// <summary>Waits (bounded) until every request so far has its result queued for the main thread.</summary>
    public void WaitForResults()
    {
        var all = Task.WhenAll(ops.Select(o => o.Posted));
        if (!all.Wait(TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("HTTP results did not arrive");
        }
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();

    private HttpOp Keep(HttpOp op)
    {
        ops.Add(op);
        return op;
    }
}
