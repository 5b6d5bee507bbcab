using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A hosted service stood in for on 127.0.0.1 and a free port: the web host, its address, and the replies it holds
/// while slow until <see cref="ReleaseHeld"/>. The service itself answers in <see cref="HandleAsync"/>.
/// </summary>
public abstract class LoopbackPeer : IAsyncDisposable
{
    private WebApplication app = null!;
    private int disposed;
    private TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Guards the release of held replies (and whatever else the service keeps consistent).</summary>
    protected object Gate { get; } = new();

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Replies are held until <see cref="ReleaseHeld"/> (or the caller gives up) while set.</summary>
    public bool Slow { get; set; }

    /// <summary>How many requests the service has received in all.</summary>
    protected abstract int RequestCount { get; }

    /// <summary>Waits until the service has received this many requests in all; false on time-out.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout) => SpinWait.SpinUntil(() => RequestCount >= count, timeout);

    public void ReleaseHeld()
    {
        lock (Gate)
        {
            release.TrySetResult();
            release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        Slow = false;
        ReleaseHeld();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>Starts the web host of this peer and takes its address.</summary>
    protected static async Task<T> StartAsync<T>(T peer) where T : LoopbackPeer
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        peer.app = app;
        app.Run(peer.HandleAsync);
        await app.StartAsync();
        peer.BaseAddress = new Uri(app.Urls.First());
        return peer;
    }

    protected abstract Task HandleAsync(HttpContext context);

    /// <summary>What a held reply waits for: the next <see cref="ReleaseHeld"/>, taken now.</summary>
    protected Task Release()
    {
        lock (Gate)
            return release.Task;
    }
}
