using System.Text;

namespace TambleChef.Engine.Ports;

/// <summary>
/// One web request. Its state changes once, on the main thread, when the world drains its queue;
/// before that it reads as pending, however far the network got.
/// </summary>
public sealed class HttpOp
{
    private readonly TaskCompletionSource posted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private byte[] bytes = [];
    private string? text;

    internal HttpOp(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; private set; }
    public HttpOutcome Outcome { get; private set; } = HttpOutcome.Pending;
    public bool IsSuccess => Outcome == HttpOutcome.Success;

    /// <summary>The reply's status code; 0 when no reply came.</summary>
    public int Status { get; private set; }

    /// <summary>
    /// Null on success; "HTTP/1.1 404 Not Found" for an error status, the failure's message for a network
    /// error, "Request timeout" when the time-out passed.
    /// </summary>
    public string? Error { get; private set; }

    public bool TimedOut { get; private set; }

    /// <summary>The reply body (also of an error status); empty when none.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The reply body as UTF-8 text; "" when none.</summary>
    public string Text => text ??= DecodeUtf8(bytes);

    /// <summary>Raised on the main thread when the result becomes visible.</summary>
    public event Action<HttpOp>? Completed;

    /// <summary>Completes once the result has been handed to the main-thread queue (not yet visible). For tests and tools.</summary>
    internal Task Posted => posted.Task;

    internal void MarkPosted() => posted.TrySetResult();

    /// <summary>Makes the result visible. Call on the main thread only (from a drained queue action).</summary>
    internal void Publish(HttpOutcome outcome, int status, string? error, byte[]? body, bool timedOut = false)
    {
        if (IsDone)
            return;
        Outcome = outcome;
        Status = status;
        Error = error;
        bytes = body ?? [];
        text = null;
        TimedOut = timedOut;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public const string TimeoutText = "Request timeout";

    /// <summary>The error text of an error status, e.g. "HTTP/1.1 503 Service Unavailable".</summary>
    public static string StatusText(int status, string? reasonPhrase)
    {
        var reason = string.IsNullOrWhiteSpace(reasonPhrase) ? DefaultReason(status) : reasonPhrase;
        return string.IsNullOrEmpty(reason) ? $"HTTP/1.1 {status}" : $"HTTP/1.1 {status} {reason}";
    }

    public override string ToString() => $"{Method} {Url} -> {(IsDone ? $"{Outcome} {Status}" : "pending")}";

    private static string DefaultReason(int status)
    {
        var name = ((System.Net.HttpStatusCode)status).ToString();
        if (name.Length == 0 || char.IsDigit(name[0]))
            return "";
        var sb = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
