using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using TambleChef.Engine.View;
using TambleChef.Game.Core;

namespace TambleChef.App.View;

/// <summary>
/// The local web page the player plays on: "/" serves the page and its files from the App's "wwwroot"
/// folder, "/sounds.json" the sound table, "/events" streams what changed on screen (server-sent events,
/// see <see cref="FrameEncoder"/>), "/snapshot" answers the latest whole snapshot, "/input" takes presses,
/// drags, releases, taps, the back key, pause/resume and typing ("text" with its characters, "backspace",
/// "enter") for the text field that holds the keyboard. Bound to 127.0.0.1 only. At most
/// <see cref="WatchLimits.MaxWatchers"/> streams are open at once (another is answered 503 and tries again), and a
/// stream whose page leaves its frames unread for <see cref="WatchLimits.StallLimit"/> is dropped.
/// </summary>
public sealed class ViewServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ViewHub hub;
    private readonly CancellationTokenSource closing;

    private ViewServer(WebApplication app, ViewHub hub, CancellationTokenSource closing, Uri address)
    {
        this.app = app;
        this.hub = hub;
        this.closing = closing;
        Address = address;
    }

    public Uri Address { get; }

    public ViewHub Hub => hub;

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public static Task<ViewServer> StartAsync(ViewHub hub, int port, CancellationToken cancel = default) =>
        StartAsync(hub, port, new WatchLimits(), cancel);

    /// <summary>The same, with its watchers kept within these limits.</summary>
    public static async Task<ViewServer> StartAsync(ViewHub hub, int port, WatchLimits limits, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        // The App's own folder is the content root, wherever it is started from, and no configuration file is
        // watched: a watch on the content root covers every folder under it.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
            WebRootPath = WebRoot,
        });
        builder.Logging.ClearProviders();
        // The game owns Ctrl+C and quitting; the server just stops when the App disposes it.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        // A write is done only once the system has taken it all (the transport pauses at two bytes and resumes at
        // none): what is on its way to a page is then what the system holds for it, which the stall check reads.
        builder.WebHost.UseSockets(s => s.MaxWriteBufferSize = 2);
        var app = builder.Build();
        var closing = new CancellationTokenSource();
        Map(app, hub, limits, closing.Token);
        await app.StartAsync(cancel).ConfigureAwait(false);

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        var address = new Uri((bound ?? $"http://127.0.0.1:{port}").Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
        return new ViewServer(app, hub, closing, address);
    }

    /// <summary>Header the page sends with input. A plain cross-site form post cannot carry it, so other sites open in the browser cannot tap in the game.</summary>
    public const string InputHeader = "X-TambleChef-View";

    private static void Map(WebApplication app, ViewHub hub, WatchLimits limits, CancellationToken closing)
    {
        // Only pages addressed to this machine by name: a foreign host name pointed at 127.0.0.1 is refused.
        app.Use(async (http, next) =>
        {
            var host = http.Request.Host.Host;
            if (host is not ("127.0.0.1" or "localhost" or "[::1]" or "::1"))
            {
                http.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            await next(http).ConfigureAwait(false);
        });

        app.Use(async (http, next) =>
        {
            var headers = http.Response.Headers;
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            headers.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data: blob:; frame-ancestors 'none'";
            await next(http).ConfigureAwait(false);
        });

        var files = new PhysicalFileProvider(WebRoot);
        app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = files });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            OnPrepareResponse = file =>
            {
                // Pictures, font pieces and the synthesizer never change under a name; the page, its module and the font list are checked each load.
                var path = file.Context.Request.Path.Value ?? "";
                file.Context.Response.Headers.CacheControl = path.StartsWith("/pictures/", StringComparison.Ordinal) || path.StartsWith("/vendor/", StringComparison.Ordinal)
                    || (path.StartsWith("/fonts/", StringComparison.Ordinal) && path.EndsWith(".woff2", StringComparison.Ordinal))
                    ? "public, max-age=604800"
                    : "no-cache";
            },
        });

        app.MapGet("/sounds.json", (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "no-cache";
            return Results.Content(SoundTable.BuiltIn.Json, "application/json");
        });

        app.MapGet("/snapshot", async (HttpContext http) =>
        {
            var after = hub.Latest?.Snapshot.Frame ?? -1;
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
            wait.CancelAfter(TimeSpan.FromSeconds(2));
            PublishedView published;
            try
            {
                published = await hub.NextAsync(after, wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
            {
                // The world did not step in time: answer what there is, or say it is not ready.
                published = hub.Latest ?? new PublishedView(ViewSnapshot.Empty);
            }
            http.Response.ContentType = "application/json";
            http.Response.Headers.CacheControl = "no-store";
            await http.Response.Body.WriteAsync(published.Json, http.RequestAborted).ConfigureAwait(false);
        });

        app.MapGet("/events", async (HttpContext http) =>
        {
            using var watching = hub.TryWatch(limits.MaxWatchers);
            if (watching is null)
            {
                // The page tries again; a place frees when a page closes or a stalled one is dropped.
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                http.Response.Headers.RetryAfter = "2";
                return;
            }

            using var ends = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, closing);
            var cancel = ends.Token;
            HoldSendBuffer(http, limits.SendBufferBytes);
            // The stall limit below is this stream's rule; the server's own minimum rate would cut a still screen's page.
            if (http.Features.Get<IHttpMinResponseDataRateFeature>() is { } rate)
                rate.MinDataRate = null;
            http.Response.ContentType = "text/event-stream";
            http.Response.Headers.CacheControl = "no-store";
            var body = http.Response.BodyWriter;
            var encoder = new FrameEncoder(PictureTable.BuiltIn.Resolve);
            // Looked at on its own clock, whether frames come or not and while a write waits.
            await using var backlog = new Backlog(http, limits.StallLimit, limits.Time);
            long last = -1;
            try
            {
                if (!await Sent(http, body.FlushAsync(cancel), limits).ConfigureAwait(false))
                    return;
                while (!cancel.IsCancellationRequested)
                {
                    var published = await hub.NextAsync(last, cancel).ConfigureAwait(false);
                    last = published.Snapshot.Frame;
                    var frame = encoder.Encode(published.Snapshot).Span;
                    body.Write("data: "u8);
                    body.Write(frame);
                    body.Write("\n\n"u8);
                    var bytes = frame.Length + 8;
                    if (!await Sent(http, body.FlushAsync(cancel), limits).ConfigureAwait(false))
                        return;
                    backlog.Taken(bytes);
                }
            }
            catch (OperationCanceledException)
            {
                // Page closed, or cut as stalled.
            }
        });

        app.MapPost("/input", (HttpContext http) =>
        {
            if (!http.Request.Headers.ContainsKey(InputHeader) || !FromOwnPage(http.Request))
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            if (!TryReadInput(http.Request.Query, out var input, out var problem))
                return Results.BadRequest(problem);
            return hub.Post(input) ? Results.NoContent() : Results.StatusCode(StatusCodes.Status429TooManyRequests);
        });
    }

    /// <summary>
    /// Whether a request comes from the page itself: a browser names the page's origin on every post, so one naming
    /// another (another site, another port, a sandboxed frame's "null") is refused. A request naming none is not a
    /// browser page's.
    /// </summary>
    private static bool FromOwnPage(HttpRequest request)
    {
        var origins = request.Headers.Origin;
        if (origins.Count == 0)
            return true;
        var own = request.Scheme + "://" + request.Host.Value;
        return origins.Count == 1 && string.Equals(origins[0], own, StringComparison.OrdinalIgnoreCase);
    }

    // Whether the frame went out before the stall limit. A page that does not take its frames is dropped: the
    // connection is cut, and its page reconnects to a new stream that starts from a whole frame.
    private static async Task<bool> Sent(HttpContext http, ValueTask<System.IO.Pipelines.FlushResult> flush, WatchLimits limits)
    {
        if (flush.IsCompleted)
            return !flush.Result.IsCompleted;
        var pending = flush.AsTask();
        try
        {
            return !(await pending.WaitAsync(limits.StallLimit, limits.Time).ConfigureAwait(false)).IsCompleted;
        }
        catch (TimeoutException)
        {
            http.Abort();
            try
            {
                await pending.ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
            {
            }

            return false;
        }
    }

    /// <summary>
    /// Cuts a page that has stopped reading its frames for the stall limit. Of what the system holds for it unread (its
    /// table of connections shows both loopback ends), the growth over the limit is at least all the system took for
    /// it in that time, and there is more, so the page read nothing in that time; this holds as well once its buffers
    /// are full and nothing more is taken, and on a screen that stands still. A page that reads, however slowly,
    /// stays. Looked at once a second (more often under a shorter limit); where the table cannot be read only a write
    /// that does not go out counts.
    /// </summary>
    private sealed class Backlog : IAsyncDisposable
    {
        private readonly HttpContext http;
        private readonly TimeSpan limit;
        private readonly TimeProvider time;
        private readonly ITimer? timer;
        private readonly List<(long At, long Taken, long Unread)> samples = new();
        private readonly Lock looking = new();
        private long taken;
        private bool cut;

        public Backlog(HttpContext http, TimeSpan limit, TimeProvider time)
        {
            this.http = http;
            this.limit = limit;
            this.time = time;
            if (!LoopbackQueue.Available)
                return;
            var every = limit / 4 < TimeSpan.FromSeconds(1) ? limit / 4 : TimeSpan.FromSeconds(1);
            timer = time.CreateTimer(_ => Look(), null, every, every);
        }

        /// <summary>Bytes of a frame the system has taken.</summary>
        public void Taken(int bytes) => Interlocked.Add(ref taken, bytes);

        private void Look()
        {
            // Under the lock, so a stream that has ended (its context handed on) is never cut.
            lock (looking)
            {
                if (cut || !Stalled())
                    return;
                cut = true;
                http.Abort();
            }
        }

        private bool Stalled()
        {
            var connection = http.Connection;
            if (connection.LocalIpAddress is not { } server || connection.RemoteIpAddress is not { } reader)
                return false;
            if (LoopbackQueue.Unread(server, connection.LocalPort, reader, connection.RemotePort) is not { } unread)
                return false;
            var now = time.GetTimestamp();
            var sent = Interlocked.Read(ref taken);
            samples.Add((now, sent, unread));
            // The first sample kept is the last one taken at or before the limit's start.
            var since = now - (long)(limit.TotalSeconds * time.TimestampFrequency);
            while (samples.Count > 1 && samples[1].At <= since)
                samples.RemoveAt(0);
            var start = samples[0];
            if (start.At > since)
                return false;
            var takenSince = sent - start.Taken;
            return unread > takenSince && unread - start.Unread >= takenSince;
        }

        public async ValueTask DisposeAsync()
        {
            if (timer is not null)
                await timer.DisposeAsync().ConfigureAwait(false);
            lock (looking)
                cut = true;
        }
    }

    private static void HoldSendBuffer(HttpContext http, int bytes)
    {
        try
        {
            if (http.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
                socket.SendBufferSize = bytes;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // A socket already gone: the stream ends at its first write.
        }
    }

    /// <summary>Longest text one input may carry (a paste); the page sends longer pastes in pieces.</summary>
    public const int MaxTypedLength = 256;

    internal static bool TryReadInput(IQueryCollection query, out ViewInput input, out string problem)
    {
        input = default;
        problem = "";
        ViewInputKind kind;
        switch (query["kind"].ToString())
        {
            case "press": kind = ViewInputKind.Press; break;
            case "release": kind = ViewInputKind.Release; break;
            case "move": kind = ViewInputKind.Move; break;
            case "tap": kind = ViewInputKind.Tap; break;
            case "back": input = new ViewInput(ViewInputKind.Back); return true;
            case "pause": input = new ViewInput(ViewInputKind.Pause); return true;
            case "resume": input = new ViewInput(ViewInputKind.Resume); return true;
            case "backspace": input = new ViewInput(ViewInputKind.Backspace); return true;
            case "enter": input = new ViewInput(ViewInputKind.Enter); return true;
            case "text":
                var typed = query["text"].ToString();
                if (typed.Length == 0 || typed.Length > MaxTypedLength)
                {
                    problem = $"text must hold 1 to {MaxTypedLength} characters";
                    return false;
                }
                input = new ViewInput(ViewInputKind.Text, Text: typed);
                return true;
            default:
                problem = "kind must be press, move, release, tap, back, pause, resume, text, backspace or enter";
                return false;
        }
        if (!TryCoordinate(query["x"].ToString(), ViewFrame.Width, out var x) || !TryCoordinate(query["y"].ToString(), ViewFrame.Height, out var y))
        {
            problem = "x and y must be numbers inside the 1920 x 1080 frame";
            return false;
        }
        input = new ViewInput(kind, x, y);
        return true;
    }

    /// <summary>The page's files: "wwwroot" beside the App.</summary>
    public static string WebRoot => Path.Combine(AppContext.BaseDirectory, "wwwroot");

    private static bool TryCoordinate(string text, float max, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value >= 0 && value <= max;

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync().ConfigureAwait(false);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await app.StopAsync(stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Streams that would not close in time are dropped with the server.
        }
        await app.DisposeAsync().ConfigureAwait(false);
        closing.Dispose();
    }

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
