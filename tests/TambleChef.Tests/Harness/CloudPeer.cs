using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using TambleChef.Engine.Ports;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The hosted realtime database on 127.0.0.1 and a free port, speaking its REST protocol: GET and PUT of
/// "/&lt;key&gt;.json", the token as the "auth" parameter (401 when it is wrong), the value's ETag on request and
/// "if-match" writes refused with 412 and the current value. It can also hold replies (a slow service), answer
/// with a garbled body or 503, store a write and drop its reply, or keep no version tags at all.
/// </summary>
public sealed class CloudPeer : LoopbackPeer
{
    public const string Token = "peer-secret-token";

    /// <summary>A new file holding <see cref="Token"/>, in a folder of its own, as the App's cloud token option names it.</summary>
    public static string NewTokenFile()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tamblechef-token-").FullName, "cloud.token");
        File.WriteAllText(file, Token + "\n");
        return file;
    }

    private readonly ConcurrentDictionary<string, string> values = new(StringComparer.Ordinal);

    private CloudPeer()
    {
    }

    public sealed record Request(string Method, string Key, string? Auth, string? IfMatch, bool AskedForETag, string Body);

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>The address the game is given, with a folder of its own under the host.</summary>
    public string BaseUrl => BaseAddress.AbsoluteUri.TrimEnd('/') + "/saves";

    /// <summary>The token the service accepts; any other gets 401.</summary>
    public string ExpectedToken { get; set; } = Token;

    /// <summary>When set, decides instead of <see cref="ExpectedToken"/> whether an "auth" value may use a key's record (per-account ID tokens).</summary>
    public Func<string?, string, bool>? Authorize { get; set; }

    /// <summary>Successful replies carry a body that is not JSON while set.</summary>
    public bool Garbled { get; set; }

    /// <summary>While set the service keeps no version tags, as some hosted services and emulators: no ETag is sent, "if-match" is ignored.</summary>
    public bool NoETag { get; set; }

    /// <summary>Every request is answered <see cref="FailureStatus"/> while set; nothing is stored.</summary>
    public bool Failing { get; set; }

    /// <summary>The status a failing service answers with.</summary>
    public int FailureStatus { get; set; } = 503;

    /// <summary>While set every request is answered with a body far larger than any record (a broken gateway); nothing is stored.</summary>
    public bool Oversized { get; set; }

    /// <summary>How large an oversized body is.</summary>
    public const int OversizedBytes = 8 * 1024 * 1024;

    /// <summary>While set a write is stored but its reply never arrives: the connection drops after it landed.</summary>
    public bool LoseReplies { get; set; }

    /// <summary>While set a write is stored and then answered with this status all the same (a gateway's 502 or 504 after the database took it).</summary>
    public int? LandedStatus { get; set; }

    /// <summary>The next this many writes are held until <see cref="LoopbackPeer.ReleaseHeld"/> before they land; reads go on.</summary>
    public int WritesToHold
    {
        get => Volatile.Read(ref writesToHold);
        set => Volatile.Write(ref writesToHold, value);
    }

    private int writesToHold;

    /// <summary>
    /// The next this many reads are held until <see cref="LoopbackPeer.ReleaseHeld"/>, then answered with the value
    /// as it was when asked (a reply that lingered on the way while other writes landed).
    /// </summary>
    public int ReadsToHold
    {
        get => Volatile.Read(ref readsToHold);
        set => Volatile.Write(ref readsToHold, value);
    }

    private int readsToHold;

    /// <summary>
    /// Requests held by <see cref="Slow"/>, <see cref="WritesToHold"/> or <see cref="ReadsToHold"/> now. A released one stops counting the moment
    /// it is released, not when its handler wakes: whoever waits for the App's requests then waits for its answer.
    /// </summary>
    public int Held => holding.Values.Count(release => !release.IsCompleted);

    private readonly ConcurrentDictionary<object, Task> holding = new();

    /// <summary>Every fault off (the accepted token stays as it is): the service answers normally again.</summary>
    public void Heal()
    {
        Slow = false;
        Garbled = false;
        Failing = false;
        Oversized = false;
        LoseReplies = false;
        LandedStatus = null;
        WritesToHold = 0;
        ReadsToHold = 0;
        ReleaseHeld();
        // The held requests go on at once, so nobody waiting on the service counts them as held any more.
        SpinWait.SpinUntil(() => Held == 0, TimeSpan.FromSeconds(5));
    }

    public static Task<CloudPeer> StartAsync() => StartAsync(new CloudPeer());

    protected override int RequestCount => Requests.Count;

    public void Set(string key, string json) => values[key] = json;

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    /// <summary>The keys that hold a value.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys.ToArray();

    public string ETagOf(string key) => DbETag.Of(Get(key));

    protected override async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.Body);
        var body = await reader.ReadToEndAsync();
        var path = request.Path.Value ?? "";
        var auth = request.Query.TryGetValue("auth", out var a) ? a.ToString() : null;
        var ifMatch = request.Headers.TryGetValue("if-match", out var m) ? m.ToString() : null;
        var askedForETag = string.Equals(request.Headers["X-Firebase-ETag"], "true", StringComparison.OrdinalIgnoreCase);
        const string folder = "/saves/";
        if (!path.StartsWith(folder, StringComparison.Ordinal) || !path.EndsWith(".json", StringComparison.Ordinal))
        {
            context.Response.StatusCode = 404;
            return;
        }

        var key = Uri.UnescapeDataString(path[folder.Length..^".json".Length]);
        // Whether the reply is held, and which release it waits for, is decided before the request is seen:
        // a test that waits for the request and then releases must find the reply already waiting.
        bool holdWrite = request.Method == "PUT" && TakeHold(ref writesToHold);
        bool holdRead = request.Method == "GET" && TakeHold(ref readsToHold);
        // A held read answers with the value it found on arrival, whatever lands meanwhile.
        string? asked = holdRead ? Get(key) : null;
        var wait = Slow || holdWrite || holdRead ? Release() : null;
        var hold = new object();
        if (wait is not null)
            holding[hold] = wait;
        Requests.Enqueue(new Request(request.Method, key, auth, ifMatch, askedForETag, body));

        if (wait is not null)
        {
            try
            {
                await Task.WhenAny(wait, Task.Delay(Timeout.Infinite, context.RequestAborted));
            }
            finally
            {
                holding.TryRemove(hold, out _);
            }

            if (context.RequestAborted.IsCancellationRequested)
                return;
        }

        if (Failing)
        {
            await Reply(context, FailureStatus, "{\"error\" : \"Service unavailable\"}", null);
            return;
        }

        if (Oversized)
        {
            await ReplyOversized(context);
            return;
        }

        if (Authorize is { } allows ? !allows(auth, key) : auth != ExpectedToken)
        {
            await Reply(context, 401, "{\"error\" : \"Permission denied\"}", null);
            return;
        }

        switch (request.Method)
        {
            case "GET":
                var value = holdRead ? asked : Get(key);
                await Reply(context, 200, Garbled ? "<html>gateway trouble" : value ?? "null", askedForETag && !NoETag ? DbETag.Of(value) : null);
                return;
            case "PUT":
                if (!IsJson(body))
                {
                    await Reply(context, 400, "{\"error\" : \"Invalid data; couldn't parse JSON object.\"}", null);
                    return;
                }

                string? current;
                bool written;
                lock (Gate)
                {
                    current = Get(key);
                    written = ifMatch is null || NoETag || ifMatch == DbETag.Of(current);
                    if (written)
                        values[key] = body;
                }

                if (!written)
                {
                    await Reply(context, 412, current ?? "null", DbETag.Of(current));
                    return;
                }

                if (LoseReplies)
                {
                    context.Abort();
                    return;
                }

                if (LandedStatus is { } status)
                {
                    await Reply(context, status, "<html><body>Gateway trouble</body></html>", null);
                    return;
                }

                await Reply(context, 200, Garbled ? "<html>gateway trouble" : body, askedForETag && !NoETag ? DbETag.Of(body) : null);
                return;
            default:
                context.Response.StatusCode = 405;
                return;
        }
    }

    private static bool TakeHold(ref int toHold)
    {
        for (int left = Volatile.Read(ref toHold); left > 0; left = Volatile.Read(ref toHold))
            if (Interlocked.CompareExchange(ref toHold, left - 1, left) == left)
                return true;
        return false;
    }

    private static async Task Reply(HttpContext context, int status, string body, string? etag)
    {
        context.Response.StatusCode = status;
        if (etag is not null)
            context.Response.Headers.ETag = etag;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body);
    }

    /// <summary>A 200 whose body goes on far past what any client reads; the client hanging up ends it.</summary>
    internal static async Task ReplyOversized(HttpContext context)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json; charset=utf-8";
        var chunk = System.Text.Encoding.ASCII.GetBytes("[" + new string('0', 64 * 1024 - 2) + ",");
        try
        {
            for (int sent = 0; sent < OversizedBytes; sent += chunk.Length)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
