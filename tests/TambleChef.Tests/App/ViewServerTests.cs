/*
 * Tests the way from a view source through ViewHub and ViewServer to a page and back, without a
 * browser. The hub tests call AfterFrame or drain a queue by hand on a fake clock, so captures and
 * pending work can be counted exactly. The server tests use real HTTP on a port the system picks,
 * and where a screen is streamed a background task stands for the world's thread. The rest cover
 * the port setting, the file watches of the started app and the origins from which input is taken.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using TambleChef.App.View;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App;

public class ViewServerTests
{
    private sealed class FakeSource : IViewSource
    {
        public long Frame;
        /// <summary>
        /// Counts the snapshots really built, not the calls to Capture: a repeated call within one
        /// frame returns the cached one and leaves this as it is.
        /// </summary>
        public int Captures;
        public readonly List<ViewInput> Inputs = new();
        private ViewSnapshot? cached;

        public ViewSnapshot Capture()
        {
            if (cached is null || cached.Frame != Frame)
            {
                Captures++;
                cached = ViewSnapshot.Empty with
                {
                    Frame = Frame,
                    Scene = "Fixture",
                    Elements = [new ViewElement(ViewKinds.Text, "Score", "Score", 10, 20, 300, 40, ViewColor.White, 1, "<color=#FF0000>3</color>/40", RichText.Parse("<color=#FF0000>3</color>/40", ViewColor.White), false, 1, false)],
                };
            }
            return cached;
        }

        public void Apply(ViewInput input) => Inputs.Add(input);
    }

    [Fact]
    public void Nothing_is_captured_while_no_page_watches_and_at_most_once_a_frame_and_60_a_second_when_one_does()
    {
        var source = new FakeSource();
        var time = new FakeTimeProvider();
        var hub = new ViewHub(source, time);

        // The clock moves a full 60th of a second per frame here, so the rate limit cannot be what
        // holds the captures at zero; the missing watcher is.
        for (var i = 0; i < 100; i++)
        {
            source.Frame++;
            hub.AfterFrame();
            time.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
        Assert.Equal(0, source.Captures);
        Assert.Null(hub.Latest);

        using (hub.Watch())
        {
            // Ten frames inside one 60th of a second: one snapshot.
            for (var i = 0; i < 10; i++)
            {
                source.Frame++;
                hub.AfterFrame();
                time.Advance(TimeSpan.FromMilliseconds(1));
            }
            // The ten frames span 10 ms, less than the 16.7 ms of a 60th of a second, so the first
            // is captured and the other nine are skipped.
            Assert.Equal(1, source.Captures);

            // A steady 60 Hz loop publishes every frame.
            for (var i = 0; i < 60; i++)
            {
                time.Advance(TimeSpan.FromSeconds(1.0 / 60));
                source.Frame++;
                hub.AfterFrame();
            }
            // One capture from the burst and 60 from the steady loop.
            Assert.Equal(61, source.Captures);
            Assert.Equal(source.Frame, hub.Latest!.Snapshot.Frame);
        }
        Assert.Equal(0, hub.Watchers);
        source.Frame++;
        // A whole second passes, so a capture would be due if a page still watched.
        time.Advance(TimeSpan.FromSeconds(1));
        hub.AfterFrame();
        Assert.Equal(61, source.Captures);
    }

    [Fact]
    public void On_the_worlds_queue_the_hub_runs_once_a_frame_only_while_a_page_watches_or_input_waits()
    {
        var source = new FakeSource();
        var time = new FakeTimeProvider();
        var queue = new TambleChef.Engine.Threading.MainThreadQueue();
        // Given a way to post, the hub puts its own work on the world's queue, and the test
        // doesn't call AfterFrame at all. An idle hub must leave the queue empty.
        var hub = new ViewHub(source, time, queue.Post);
        void Frame()
        {
            time.Advance(TimeSpan.FromSeconds(1.0 / 60));
            source.Frame++;
            queue.Drain();
        }

        Frame();
        Assert.Equal(0, queue.Count);

        hub.Post(new ViewInput(ViewInputKind.Back));
        Assert.Equal(1, queue.Count);
        // The second input joins the work already queued instead of adding another item, and a
        // single drain then applies both.
        hub.Post(new ViewInput(ViewInputKind.Pause));
        Assert.Equal(1, queue.Count);
        Frame();
        Assert.Equal(2, source.Inputs.Count);
        // Waiting input makes the hub run, but without a watcher it must not build a snapshot.
        Assert.Equal(0, source.Captures);
        Assert.Equal(0, queue.Count);

        var page = hub.Watch();
        for (var i = 0; i < 5; i++)
        {
            // Watching queues the first run, and each run queues the next one. Exactly one item
            // before every frame means that the runs neither stop nor pile up.
            Assert.Equal(1, queue.Count);
            Frame();
        }
        Assert.Equal(5, source.Captures);
        page.Dispose();
        // Disposing twice must count once, or the number of watchers would drop below zero and a
        // later page would go unnoticed.
        page.Dispose();
        Assert.Equal(0, hub.Watchers);
        // Work queued while the page still watched may be left over. This frame uses it up, and it
        // must neither capture nor queue itself again.
        Frame();
        Assert.Equal(0, queue.Count);
        Frame();
        Assert.Equal(5, source.Captures);
    }

    [Fact]
    public void Inputs_wait_for_the_worlds_thread_and_are_bounded()
    {
        var source = new FakeSource();
        var hub = new ViewHub(source, new FakeTimeProvider());
        Assert.True(hub.Post(new ViewInput(ViewInputKind.Press, 5, 6)));
        Assert.True(hub.Post(new ViewInput(ViewInputKind.Back)));
        // Post merely stores the input; the source sees it, in the order posted, when AfterFrame
        // runs on the world's thread.
        Assert.Empty(source.Inputs);
        hub.AfterFrame();
        Assert.Equal([new ViewInput(ViewInputKind.Press, 5, 6), new ViewInput(ViewInputKind.Back)], source.Inputs);

        // AfterFrame has emptied the pending inputs, so the full limit fits again. The one after
        // that is refused with false rather than pushing out an older one or throwing.
        for (var i = 0; i < ViewHub.MaxPendingInputs; i++)
            Assert.True(hub.Post(new ViewInput(ViewInputKind.Tap, 1, 1)));
        Assert.False(hub.Post(new ViewInput(ViewInputKind.Tap, 1, 1)));
    }

    [Fact]
    public async Task Serves_the_page_streams_snapshots_and_takes_input_on_loopback()
    {
        var source = new FakeSource();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0);
        Assert.Equal("127.0.0.1", server.Address.Host);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        // This client lacks the input header, so its post is refused. The other client gets the
        // header further down, after the check with a foreign host name.
        using (var bare = new HttpClient { BaseAddress = server.Address })
            Assert.Equal(HttpStatusCode.Forbidden, (await bare.PostAsync("/input?kind=back", null)).StatusCode);
        using (var foreign = new HttpRequestMessage(HttpMethod.Get, "/"))
        {
            // The connection still goes to the loopback address; the Host header alone differs,
            // and that is enough for a refusal, even of a plain GET.
            foreign.Headers.Host = "attacker.example";
            Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(foreign)).StatusCode);
        }
        http.DefaultRequestHeaders.Add(ViewServer.InputHeader, "1");

        var page = await http.GetAsync("/");
        Assert.Contains("<canvas id=\"view\"", await page.Content.ReadAsStringAsync());
        Assert.Equal("nosniff", page.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Contains("default-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
        // The page is checked on each load; pictures are kept by the browser.
        Assert.True(page.Headers.CacheControl!.NoCache);
        var toast = await http.GetAsync("/pictures/1f35e.svg");
        Assert.Equal("image/svg+xml", toast.Content.Headers.ContentType!.MediaType);
        Assert.True(toast.Headers.CacheControl!.MaxAge >= TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/../TambleChef.App.dll")).StatusCode);
        Assert.Contains("\"sfx_coin\"", await http.GetStringAsync("/sounds.json"));

        // The world's thread, as the host loop would run it.
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                lock (source)
                {
                    source.Frame++;
                    hub.AfterFrame();
                }
                await Task.Delay(5);
            }
        });
        try
        {
            // No page has watched the hub so far, so a complete screen in the answer shows that a
            // poll by itself gets one captured.
            var polled = await http.GetStringAsync("/snapshot");
            Assert.Contains("\"Scene\":\"Fixture\"", polled);
            // The source text colours the 3 with a six-digit value; in the parsed run it carries
            // the alpha digits as well.
            Assert.Contains("\"Runs\":[{\"Text\":\"3\",\"Color\":\"#FF0000FF\"}", polled);

            // The stream has no end, so the call must return once the headers are in; waiting for
            // the whole body would run into the timeout.
            using (var events = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead))
            {
                Assert.Equal("text/event-stream", events.Content.Headers.ContentType!.MediaType);
                using var reader = new StreamReader(await events.Content.ReadAsStreamAsync());
                // The whole screen first, with the scene and the element; then only the frame number, as nothing else changed.
                var first = await reader.ReadLineAsync();
                Assert.StartsWith("data: {\"f\":", first);
                Assert.Contains("\"s\":\"Fixture\"", first);
                Assert.Contains("\"n\":\"Score\"", first);
                // An empty line ends an event in this stream format, so the next line read belongs
                // to the second event.
                Assert.Equal("", await reader.ReadLineAsync());
                var second = await reader.ReadLineAsync();
                Assert.Matches("^data: \\{\"f\":\\d+\\}$", second);
                Assert.NotEqual(first, second);
                // Checked while the stream is still open, as the connection is what counts as a
                // watcher.
                Assert.Equal(1, hub.Watchers);
            }

            var tap = await http.PostAsync("/input?kind=press&x=960.5&y=540", null);
            Assert.Equal(HttpStatusCode.NoContent, tap.StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/input?kind=move&x=700&y=541", null)).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/input?kind=back", null)).StatusCode);
            // The text holds characters with a meaning in a query string and some outside ASCII,
            // so the comparison below fails if they are not decoded back exactly.
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/input?kind=text&text=" + Uri.EscapeDataString("Gift 日本&=?"), null)).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/input?kind=backspace", null)).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("/input?kind=enter", null)).StatusCode);
            var tooLong = "kind=text&text=" + new string('x', ViewServer.MaxTypedLength + 1);
            // An unknown or missing kind, a coordinate that is out of range, not a number or
            // absent, and a text that is absent, empty or one character too long.
            foreach (var bad in new[] { "kind=jump", "kind=tap&x=1e9&y=1", "kind=tap&x=NaN&y=1", "kind=release&x=5", "kind=move&y=5", "kind=move&x=-3&y=2", "", "kind=text", "kind=text&text=", tooLong })
                Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/input?" + bad, null)).StatusCode);

            // Waits up to about two seconds for the six accepted inputs. The exact comparison that
            // follows also shows that none of the rejected requests reached the source.
            for (var i = 0; i < 200 && source.Inputs.Count < 6; i++)
                await Task.Delay(10);
            lock (source)
                Assert.Equal([new ViewInput(ViewInputKind.Press, 960.5f, 540), new ViewInput(ViewInputKind.Move, 700, 541), new ViewInput(ViewInputKind.Back),
                    new ViewInput(ViewInputKind.Text, Text: "Gift 日本&=?"), new ViewInput(ViewInputKind.Backspace), new ViewInput(ViewInputKind.Enter)], source.Inputs);
        }
        finally
        {
            await stop.CancelAsync();
            await loop;
        }
    }

    /// <summary>
    /// When the setting is missing its value or out of range, the default port still comes back,
    /// together with false and a problem text. Port 0 is valid, and both the spaced form and the
    /// one with an equals sign are read.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5173, true)]
    [InlineData(new[] { "--data", "x", "--port", "8080" }, 8080, true)]
    [InlineData(new[] { "--port=0" }, 0, true)]
    [InlineData(new[] { "--port" }, 5173, false)]
    [InlineData(new[] { "--port", "70000" }, 5173, false)]
    [InlineData(new[] { "--port", "-1" }, 5173, false)]
    public void Reads_the_port_setting(string[] args, int port, bool ok)
    {
        Assert.Equal(ok, PlayerView.TryReadPort(args, out var read, out var problem));
        Assert.Equal(port, read);
        Assert.Equal(ok, problem.Length == 0);
    }

    [Fact]
    public async Task Started_from_a_folder_with_many_subfolders_the_page_server_serves_the_page_and_watches_none_of_them()
    {
        // The count below comes from /proc and inotify, which are particular to Linux; elsewhere
        // the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var folder = Directory.CreateTempSubdirectory("tamblechef-start-").FullName;
        try
        {
            // Makes 300 directories. Inotify needs a watch for each directory, so a recursive
            // watcher on the start folder would show up as hundreds of watches.
            for (var i = 0; i < 150; i++)
                Directory.CreateDirectory(Path.Combine(folder, "folder" + i, "inner"));
            var (app, address) = await AppProcess.StartInAsync(folder);
            using (app)
            {
                using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };
                // Fetching the page first makes sure that the app is up and serving before its
                // watches are counted.
                Assert.Contains("<canvas id=\"view\"", await http.GetStringAsync("/"));
                Assert.Equal(0, InotifyWatches(app.Id));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The watches the process holds: each inotify descriptor lists one line per watch in its fdinfo.
    private static int InotifyWatches(int pid)
    {
        var watches = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd"))
        {
            try
            {
                // An inotify descriptor is a link to this fixed name instead of a path, which
                // tells it apart from open files and sockets.
                if (new FileInfo(fd).LinkTarget != "anon_inode:inotify")
                    continue;
                watches += File.ReadLines($"/proc/{pid}/fdinfo/{Path.GetFileName(fd)}").Count(l => l.StartsWith("inotify wd:", StringComparison.Ordinal));
            }
            catch (IOException)
            {
                // Closed meanwhile.
            }
        }

        return watches;
    }

    /// <summary>
    /// The origin has to match in scheme, host and port: https on the same authority, another port,
    /// and a name that merely begins with localhost are all refused. A request with no Origin
    /// header passes, while the literal text null does not.
    /// </summary>
    [Theory]
    [InlineData("http://attacker.example", false)]
    [InlineData("null", false)]
    [InlineData("https://{host}", false)]
    [InlineData("http://127.0.0.1:1", false)]
    [InlineData("http://localhost.attacker.example", false)]
    [InlineData("http://{host}", true)]
    [InlineData(null, true)]
    public async Task Input_is_taken_only_from_the_pages_own_origin(string? origin, bool taken)
    {
        var source = new FakeSource();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/input?kind=back");
        request.Headers.Add(ViewServer.InputHeader, "1");
        // The port is known once the server has started, so the placeholder is filled in here.
        if (origin is not null)
            request.Headers.Add("Origin", origin.Replace("{host}", server.Address.Authority, StringComparison.Ordinal));

        var answer = await http.SendAsync(request);

        Assert.Equal(taken ? HttpStatusCode.NoContent : HttpStatusCode.Forbidden, answer.StatusCode);
        // No loop runs in this test, so this call delivers whatever was accepted. The source is
        // checked as well as the status, because a refused request must leave no input behind.
        hub.AfterFrame();
        Assert.Equal(taken ? [new ViewInput(ViewInputKind.Back)] : [], source.Inputs);
    }
}
