/*
 * Hosts a Kestrel server whose fixed routes give HTTP tests known answers: text, raw bytes, error
 * statuses, an endless wait and an echo. The xUnit lifetime calls InitializeAsync before the
 * tests, which read BaseAddress, and DisposeAsync after them.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>A small web server on 127.0.0.1 and a free port, shared by the HTTP tests of a class.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? app;

    /// <summary>
    /// Null until InitializeAsync has finished, because the port is known only once the server
    /// listens.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.MapGet("/ok", () => Results.Text("hello ü", "text/plain"));
        app.MapGet("/bytes", () => Results.Bytes(new byte[] { 0, 255, 7 }, "application/octet-stream"));
        app.MapGet("/missing", () => Results.Text("no such thing", statusCode: 404));
        app.MapGet("/broken", () => Results.StatusCode(500));
        // The endless delay ends only when the caller drops the request, so a client's timeout or
        // cancellation decides the outcome.
        app.MapGet("/slow", async (CancellationToken ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            return Results.Ok();
        });
        app.MapPost("/echo", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            var body = await reader.ReadToEndAsync();
            return Results.Text($"{request.ContentType}|{request.Headers["X-App"]}|{body}", "text/plain");
        });
        await app.StartAsync();
        // Read after StartAsync, when the address carries the real port in place of 0.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address);
    }

    public async Task DisposeAsync()
    {
        if (app is not null)
            await app.DisposeAsync();
    }
}
