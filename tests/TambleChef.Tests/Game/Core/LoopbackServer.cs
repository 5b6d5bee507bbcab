using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A small stand-in for the maker's logging service on 127.0.0.1 and a free port. Every request is
/// recorded; a route may answer with a status and body, or hold the request until the test lets it go.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Reply> replies = new();
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LoopbackServer(WebApplication app)
    {
        this.app = app;
    }

    public sealed record Received(string Method, string Path, string Body, string? ContentType, IReadOnlyList<string> HeaderNames);

    public sealed record Reply(int Status = 200, string Body = "", bool Hold = false);

    public ConcurrentQueue<Received> Requests { get; } = new();

    public Uri BaseAddress { get; private set; } = null!;

    public string BaseUrl => BaseAddress.AbsoluteUri.TrimEnd('/');

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        server.BaseAddress = new Uri(app.Urls.First());
        return server;
    }

    /// <summary>Starts a server, notes its address and stops it: an address where nothing listens.</summary>
    public static async Task<string> DeadAddressAsync()
    {
        var server = await StartAsync();
        var url = server.BaseUrl;
        await server.DisposeAsync();
        return url;
    }

    public void Answer(string path, Reply reply) => replies[path] = reply;

    /// <summary>Lets held requests finish (with no reply body) so the server can stop.</summary>
    public void ReleaseHeld() => release.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        ReleaseHeld();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        Requests.Enqueue(new Received(
            context.Request.Method,
            context.Request.Path.Value ?? "",
            body,
            context.Request.ContentType,
            context.Request.Headers.Keys.ToList()));

        var reply = replies.TryGetValue(context.Request.Path.Value ?? "", out var r) ? r : new Reply();
        if (reply.Hold)
        {
            await Task.WhenAny(release.Task, Task.Delay(Timeout.Infinite, context.RequestAborted));
            return;
        }

        context.Response.StatusCode = reply.Status;
        if (reply.Body.Length > 0)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(reply.Body);
        }
    }
}
