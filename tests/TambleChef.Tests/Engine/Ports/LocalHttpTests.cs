/*
 * Runs LocalHttp against a loopback server and checks how each request ends: success, error
 * status, refused connection, timeout or unusable address. A finished request first posts its
 * result to the MainThreadQueue, and the HttpOp shows it only once that queue is drained. Settle
 * walks through those two stages and is used wherever a single request is outstanding; the timeout
 * test drains by hand because it has two. Each test has its own queue and client, and the server
 * is shared.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

public class LocalHttpTests : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Real time, even where the request runs on a fake clock: a result that is never posted fails
    /// the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer server;

    /// <summary>
    /// xUnit makes one server for the class and hands it to the new instance it creates for each
    /// test.
    /// </summary>
    public LocalHttpTests(LoopbackServer server) => this.server = server;

    /// <summary>Waits until the result is queued, checks it is not yet visible, then drains the queue as a frame would.</summary>
    private static async Task Settle(HttpOp op, MainThreadQueue queue)
    {
        // Posted completes when the result is in the queue, which is before the op itself changes.
        // The count of 1 means no other request may be pending on the same queue when this is
        // called.
        await op.Posted.WaitAsync(Patience);
        Assert.False(op.IsDone);
        Assert.Equal(HttpOutcome.Pending, op.Outcome);
        Assert.Equal(1, queue.Count);
        queue.Drain();
        Assert.True(op.IsDone);
    }

    [Fact]
    public async Task Success_body_is_visible_only_after_the_queue_is_drained()
    {
        var queue = new MainThreadQueue();
        using var http = new LocalHttp(queue, TimeProvider.System, server.BaseAddress);
        HttpOp? completed = null;

        var op = http.Get("/ok");
        // Adding the handler after Get loses nothing, since completion is raised by the drain and
        // that comes later on this thread.
        op.Completed += o => completed = o;
        await Settle(op, queue);

        Assert.Same(op, completed);
        Assert.Equal((HttpOutcome.Success, 200, (string?)null), (op.Outcome, op.Status, op.Error));
        Assert.Equal("hello ü", op.Text);

        // A full address is used here where the request above gave a path, and the bytes 0 and 255
        // show the body is kept raw, not passed through text.
        var bytes = http.Get(new Uri(server.BaseAddress, "/bytes").AbsoluteUri);
        await Settle(bytes, queue);
        Assert.Equal(new byte[] { 0, 255, 7 }, bytes.Bytes);
    }

    [Fact]
    public async Task Post_sends_the_utf8_body_with_the_content_type_as_given_and_other_headers()
    {
        var queue = new MainThreadQueue();
        using var http = new LocalHttp(queue, TimeProvider.System, server.BaseAddress);

        var op = http.Post("echo", "{\"name\":\"Crêpe\"}",
            [new("Content-Type", "application/json"), new("X-App", "tamble")]);
        await Settle(op, queue);

        Assert.True(op.IsSuccess, op.Error);
        // The server answers with the content type, the X-App header and the body it received. An
        // added charset would show up in the first part, and a wrong encoding in the "ê".
        Assert.Equal("application/json|tamble|{\"name\":\"Crêpe\"}", op.Text);
    }

    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "no such thing")]
    [InlineData("/broken", 500, "HTTP/1.1 500 Internal Server Error", "")]
    public async Task An_error_status_reads_as_http_error_with_status_line_text_and_keeps_the_body(string path, int status, string error, string body)
    {
        var queue = new MainThreadQueue();
        using var http = new LocalHttp(queue, TimeProvider.System, server.BaseAddress);

        var op = http.Get(path);
        await Settle(op, queue);

        // The server did answer, so this is HttpError with a real status and not NetworkError. An
        // empty body reads as an empty string, not null.
        Assert.Equal((HttpOutcome.HttpError, status, error), (op.Outcome, op.Status, op.Error));
        Assert.Equal(body, op.Text);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error_with_the_failure_message()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused at once.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var queue = new MainThreadQueue();
        using var http = new LocalHttp(queue, TimeProvider.System, new Uri($"http://127.0.0.1:{port}"));

        var op = http.Get("/ok");
        await Settle(op, queue);

        Assert.Equal((HttpOutcome.NetworkError, 0), (op.Outcome, op.Status));
        Assert.Contains("refused", op.Error, StringComparison.OrdinalIgnoreCase);
        // A timeout is a NetworkError too, so this flag is what tells the two apart.
        Assert.False(op.TimedOut);
    }

    [Fact]
    public async Task A_request_past_its_timeout_on_the_clock_ends_as_request_timeout()
    {
        var clock = new FakeTimeProvider();
        var queue = new MainThreadQueue();
        using var http = new LocalHttp(queue, clock, server.BaseAddress, timeout: TimeSpan.FromSeconds(2));

        // Both requests start at the same clock time, the first with the client's 2 seconds and
        // the second with its own 5. The clock may move only after both have started.
        var op = http.Get("/slow");
        var custom = http.Get("/slow", timeout: TimeSpan.FromSeconds(5));
        clock.Advance(TimeSpan.FromSeconds(2));
        await op.Posted.WaitAsync(Patience);
        queue.Drain();

        Assert.Equal((true, HttpOutcome.NetworkError, "Request timeout", true), (op.IsDone, op.Outcome, op.Error, op.TimedOut));
        // Only 2 of its 5 seconds have passed, so its own timeout has taken the place of the
        // client's.
        Assert.False(custom.IsDone);

        // 2 + 3 reaches the 5 seconds exactly, which is enough to end it.
        clock.Advance(TimeSpan.FromSeconds(3));
        await custom.Posted.WaitAsync(Patience);
        queue.Drain();
        Assert.Equal("Request timeout", custom.Error);
    }

    [Theory]
    [InlineData("/ok")]
    [InlineData("not a url at all")]
    [InlineData("ftp://example.com/file")]
    public async Task A_bad_address_fails_through_the_queue_instead_of_throwing(string url)
    {
        var queue = new MainThreadQueue();
        // Without a base address even "/ok" has no server to go to, though the same path succeeds
        // in the tests above.
        using var http = new LocalHttp(queue, TimeProvider.System, baseAddress: null);

        var op = http.Get(url);
        // Settle also requires the op to be still pending before the drain, so a bad address may
        // not fail on the spot; callers handle it like any other failure.
        await Settle(op, queue);

        Assert.Equal(HttpOutcome.NetworkError, op.Outcome);
        Assert.False(string.IsNullOrEmpty(op.Error));
    }
}
