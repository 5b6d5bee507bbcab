using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.App.View;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App;

/// <summary>The page server's watchers kept in bounds: a cap on open streams, and a page that never reads is dropped.</summary>
public sealed class ViewWatchersTests
{
    // A menu's screen: a number that changes every frame, so the stream carries a couple of kilobytes a second.
    internal sealed class MenuSource : IViewSource
    {
        private long frame;
        private ViewSnapshot? cached;

        public void Step() => Interlocked.Increment(ref frame);

        public ViewSnapshot Capture()
        {
            var now = Interlocked.Read(ref frame);
            if (cached is null || cached.Frame != now)
            {
                var text = now.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cached = ViewSnapshot.Empty with
                {
                    Frame = now,
                    Scene = "Menu",
                    Elements = [new ViewElement(ViewKinds.Text, "Log", "Log", 10, 20, 300, 40, ViewColor.White, 1, text, RichText.Parse(text, ViewColor.White), false, 1, false)],
                };
            }

            return cached;
        }

        public void Apply(ViewInput input)
        {
        }
    }

    // A page that reads every frame of its stream, counting them, until disposed.
    private sealed class ReadingPage : IAsyncDisposable
    {
        private readonly HttpResponseMessage page;
        private readonly StreamReader reader;
        private readonly CancellationTokenSource stop = new();
        private readonly Task reading;
        private int frames;

        private ReadingPage(HttpResponseMessage page, Stream stream)
        {
            this.page = page;
            reader = new StreamReader(stream);
            reading = Task.Run(async () =>
            {
                while (await reader.ReadLineAsync(stop.Token) is { } line)
                {
                    if (line.StartsWith("data: ", StringComparison.Ordinal))
                        Interlocked.Increment(ref frames);
                }
            });
        }

        public static async Task<ReadingPage> OpenAsync(HttpClient http)
        {
            var page = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
            return new ReadingPage(page, await page.Content.ReadAsStreamAsync());
        }

        public int Frames => Volatile.Read(ref frames);

        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            try
            {
                await reading;
            }
            catch (OperationCanceledException)
            {
            }

            reader.Dispose();
            page.Dispose();
            stop.Dispose();
        }
    }

    // The world's thread, as the host loop runs it, until disposed.
    private sealed class Loop : IAsyncDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Task running;

        public Loop(Action step, ViewHub hub) => running = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                step();
                hub.AfterFrame();
                await Task.Delay(5);
            }
        });

        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            await running;
        }
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen within 20 s");
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task A_watcher_that_never_reads_is_dropped_while_a_reading_page_keeps_its_frames_and_a_new_stream_starts_whole()
    {
        var source = new MenuSource();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0, new WatchLimits { StallLimit = TimeSpan.FromSeconds(1) });
        await using var loop = new Loop(source.Step, hub);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };

        // A page that reads every frame, all along.
        await using var reading = await ReadingPage.OpenAsync(http);

        // A watcher that asks for the stream on a raw socket and never reads a byte of it. Its socket takes all it is
        // sent (the system grows its buffer to megabytes), so no write of the server ever waits for it.
        using var stalled = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await stalled.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        await stalled.SendAsync(Encoding.ASCII.GetBytes("GET /events HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        await Until(() => hub.Watchers == 2, "The second watch");

        var watched = System.Diagnostics.Stopwatch.StartNew();
        await Until(() => hub.Watchers == 1, "Dropping the watcher that never reads");
        Assert.True(watched.Elapsed < TimeSpan.FromSeconds(5), $"Dropped only after {watched.Elapsed.TotalSeconds:F1} s");
        var before = reading.Frames;
        await Until(() => reading.Frames > before + 10, "The reading page's next frames");

        // Its connection was cut: what it holds ends, and nothing more comes.
        var buffer = new byte[64 * 1024];
        using var drain = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            while (await stalled.ReceiveAsync(buffer, SocketFlags.None, drain.Token) > 0)
            {
            }
        }
        catch (SocketException)
        {
            // Reset by the server: cut as well.
        }

        Assert.False(drain.IsCancellationRequested, "The dropped watcher's connection stayed open");

        // A page that reconnects starts from a whole screen.
        using var again = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
        using var againReader = new StreamReader(await again.Content.ReadAsStreamAsync());
        var first = await againReader.ReadLineAsync();
        Assert.StartsWith("data: {\"f\":", first);
        Assert.Contains("\"s\":\"Menu\"", first);
        Assert.Contains("\"n\":\"Log\"", first);
    }

    // A screen whose first frame carries a text of the given length, and which afterwards changes every frame (a
    // number of a few characters) or stands still.
    private sealed class ScreenSource(int wholeBytes, bool changing) : IViewSource
    {
        private readonly string filler = new('x', wholeBytes);
        private long frame;
        private ViewSnapshot? cached;

        public void Step() => Interlocked.Increment(ref frame);

        public ViewSnapshot Capture()
        {
            var now = changing ? Interlocked.Read(ref frame) : 1;
            if (cached is null || cached.Frame != now)
            {
                var text = now.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cached = ViewSnapshot.Empty with
                {
                    Frame = now,
                    Scene = "Menu",
                    Elements =
                    [
                        new ViewElement(ViewKinds.Text, "Filler", "Filler", 10, 80, 300, 40, ViewColor.White, 1, filler, RichText.Parse(filler, ViewColor.White), false, 1, false),
                        new ViewElement(ViewKinds.Text, "Log", "Log", 10, 20, 300, 40, ViewColor.White, 1, text, RichText.Parse(text, ViewColor.White), false, 1, false),
                    ],
                };
            }

            return cached;
        }

        public void Apply(ViewInput input)
        {
        }
    }

    // 48 KB is more than the system holds for a page with a small receive buffer (the rest waits in the server), and
    // less than the server's own 64 KB; 2 KB fits in the system's buffers whole.
    [Theory]
    [InlineData(48 * 1024, true)]
    [InlineData(48 * 1024, false)]
    [InlineData(2 * 1024, false)]
    public async Task A_watcher_that_stops_reading_is_dropped_at_the_stall_limit_when_its_buffers_are_full_or_the_screen_stands_still(int wholeBytes, bool changing)
    {
        var clock = new FakeTimeProvider();
        var limits = new WatchLimits { Time = clock };
        var source = new ScreenSource(wholeBytes, changing);
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0, limits);
        await using var loop = new Loop(source.Step, hub);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };

        await using var reading = await ReadingPage.OpenAsync(http);
        await Until(() => reading.Frames > 0, "The reading page's first frame");

        // A page with a small receive buffer that reads nothing.
        using var stalled = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await stalled.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        await stalled.SendAsync(Encoding.ASCII.GetBytes("GET /events HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var stalledPort = ((IPEndPoint)stalled.LocalEndPoint!).Port;
        await Until(() => LoopbackQueue.Unread(IPAddress.Loopback, server.Address.Port, IPAddress.Loopback, stalledPort) > 0, "The stalled page's first bytes");
        Assert.Equal(2, hub.Watchers);

        // The stall limit passes a second at a time, the reading page taking what comes meanwhile.
        for (var second = 0; second <= limits.StallLimit.TotalSeconds + 1; second++)
        {
            if (changing)
            {
                var before = reading.Frames;
                await Until(() => reading.Frames > before, "The reading page's next frame");
            }

            clock.Advance(TimeSpan.FromSeconds(1));
        }

        var dropped = System.Diagnostics.Stopwatch.StartNew();
        await Until(() => hub.Watchers == 1, "Dropping the watcher that stopped reading");
        Assert.True(dropped.Elapsed < TimeSpan.FromSeconds(3), $"Dropped {dropped.Elapsed.TotalSeconds:F1} s after the stall limit");

        // The page that reads keeps its place and its frames.
        if (changing)
        {
            var before = reading.Frames;
            await Until(() => reading.Frames > before + 10, "The reading page's frames after the drop");
        }

        Assert.Equal(1, hub.Watchers);
    }

    [Fact]
    public async Task Streams_beyond_the_cap_are_refused_until_a_page_closes()
    {
        var source = new MenuSource();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0, new WatchLimits { MaxWatchers = 2 });
        await using var loop = new Loop(source.Step, hub);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };

        using var one = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
        var two = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, two.StatusCode);
        using (var three = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, three.StatusCode);
            Assert.NotNull(three.Headers.RetryAfter);
        }

        Assert.Equal(2, hub.Watchers);
        two.Dispose();
        await Until(() => hub.Watchers == 1, "Closing a page");
        using var four = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, four.StatusCode);
    }

    [Theory]
    [InlineData(new string[0], null, WatchLimits.DefaultMaxWatchers)]
    [InlineData(new[] { "--max-watchers", "3" }, null, 3)]
    [InlineData(new string[0], "5", 5)]
    [InlineData(new[] { "--max-watchers", "2" }, "5", 2)]
    public void The_watcher_cap_is_a_setting_on_the_command_line_or_in_the_environment(string[] args, string? environment, int cap)
    {
        var options = AppOptions.Parse(args, name => name == "TAMBLECHEF_MAX_WATCHERS" ? environment : null);
        Assert.Equal(cap, options.MaxWatchers);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("many")]
    [InlineData("1001")]
    public void A_watcher_cap_out_of_range_is_refused(string value)
    {
        Assert.Throws<ArgumentException>(() => AppOptions.Parse([AppOptions.MaxWatchersOption, value], _ => null));
        Assert.Throws<ArgumentException>(() => AppOptions.Parse([], name => name == "TAMBLECHEF_MAX_WATCHERS" ? value : null));
    }
}
