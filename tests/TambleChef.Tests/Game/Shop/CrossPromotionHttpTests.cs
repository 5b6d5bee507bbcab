/*
 * Runs the house ad controller with the real HTTP client against a local Kestrel server, to check
 * which campaign creatives it asks for and keeps. InitializeAsync starts the server on an https
 * and an http port, and HandleAsync records each request before it answers. The test puts its
 * campaign list into reply and lets an AdsRig run the controller's start-up. Recording wraps the
 * client, so the test can wait for real network results before the rig's next frame delivers them.
 * At the end the requests, the stored files and the log are compared with what was offered.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// The house ads against a real web server on 127.0.0.1: https with a certificate made for the test, and a
/// plain http port beside it that must never be asked for a creative.
/// </summary>
public sealed class CrossPromotionHttpTests : IAsyncLifetime
{
    const string AppKey = "0123456789abcdef01234567";

    /// <summary>
    /// Filled by the server on its own threads while the test reads it, hence a concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<(string Scheme, string Method, string Path, string Query, string Body)> requests = new();
    WebApplication? app;
    X509Certificate2? certificate;
    string https = "";
    string http = "";
    string reply = "";

    /// <summary>
    /// xUnit awaits this before the test and DisposeAsync after it, so the server is listening when
    /// the test body starts.
    /// </summary>
    public async Task InitializeAsync()
    {
        certificate = MakeCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o =>
        {
            // Port 0 lets the system choose a free port, so parallel runs do not collide.
            o.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate));
            o.Listen(IPAddress.Loopback, 0);
        });
        app = builder.Build();
        app.Run(HandleAsync);
        await app.StartAsync();
        // The chosen ports are known only after the start, so the addresses are read back here.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        https = addresses.Single(a => a.StartsWith("https:", StringComparison.Ordinal)).TrimEnd('/');
        // The colon belongs to the prefix: "http" alone would match the https address too, and
        // Single would throw. The trailing slash goes because the paths added later begin with
        // one.
        http = addresses.Single(a => a.StartsWith("http:", StringComparison.Ordinal)).TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // The app is null if the set-up failed early. It is stopped before its certificate is
        // disposed, since the https listener uses that.
        if (app is not null) await app.DisposeAsync();
        certificate?.Dispose();
    }

    async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        string body = await reader.ReadToEndAsync();
        string path = context.Request.Path.Value ?? "";
        // Recorded before the answer is written, so once the client has its result the request is
        // certain to be in the queue.
        requests.Enqueue((context.Request.Scheme, context.Request.Method, path, context.Request.QueryString.Value ?? "", body));
        switch (path)
        {
            case "/api/camp/get":
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(reply);
                break;
            case "/api/camp/update":
                context.Response.StatusCode = 200;
                break;
            case "/cdn/pic.png":
                await context.Response.Body.WriteAsync(KobAdsControllerTests.Png());
                break;
            case "/cdn/declared":
                // The declared length is one byte over the cap, so the client can refuse from the
                // header alone. The body has to match that length, or Kestrel would report a
                // mismatch.
                context.Response.ContentLength = KobAdsController.MaxCreativeBytes + 1;
                await context.Response.Body.WriteAsync(new byte[KobAdsController.MaxCreativeBytes + 1]);
                break;
            case "/cdn/streamed":
                // No length up front: the client has to stop counting on its own.
                var chunk = new byte[1 << 20];
                // 21 chunks of 1 MiB are 22,020,096 bytes, sent without a length. The loop ends
                // early once the client has hung up.
                for (int i = 0; i < 21 && !context.RequestAborted.IsCancellationRequested; i++)
                    await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                break;
            default:
                // Any other path succeeds too, so a creative that should not be fetched would
                // leave both a request and a file behind.
                await context.Response.WriteAsync("served " + path);
                break;
        }
    }

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Uses the real clock, with a day's margin on both sides, because the TLS stack does not
        // know the fake one.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives the certificate a key that the Windows TLS stack
        // accepts on the server side; one held only in memory can fail there.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Passes requests to the real client and keeps them, so the test can wait for their results.</summary>
    sealed class Recording(IHttp inner) : IHttp, IDisposable
    {
        public readonly List<HttpOp> Ops = new();

        public HttpOp Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) => Keep(inner.Get(url, headers, timeout));

        public HttpOp Post(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) => Keep(inner.Post(url, body, headers, timeout));

        public HttpOp Download(string url, long maxBytes, TimeSpan? timeout = null) => Keep(inner.Download(url, maxBytes, timeout));

        /// <summary>
        /// The three request methods pass their operation through here, so WaitForResults knows
        /// about each one.
        /// </summary>
        HttpOp Keep(HttpOp op)
        {
            Ops.Add(op);
            return op;
        }

        public void WaitForResults()
        {
            // Covers the operations started so far. Those that a later frame starts need another
            // call, and 20 seconds bound the wait if the server hangs.
            if (!Task.WhenAll(Ops.Select(o => o.Posted)).Wait(TimeSpan.FromSeconds(20)))
                throw new TimeoutException("HTTP results did not arrive");
        }

        /// <summary>
        /// Disposes the wrapped client if it can be disposed.
        /// </summary>
        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    [Fact]
    public void Campaigns_come_over_https_and_only_https_creatives_within_the_cap_are_kept()
    {
        // The reply offers one usable picture, two files over the cap, one plain http address and
        // one .dat file, so each reason for leaving a creative out has its own entry.
        reply = JsonRecords.ToJson(new AdsCampaignCollection
        {
            result =
            [
                new AdsCampaign
                {
                    id = "c1",
                    time = 42,
                    targetUrl = "https://store.example/app",
                    arrImages =
                    [
                        new AdsElement { type = "5", name = "pic.png", url = https + "/cdn/pic.png" },
                        new AdsElement { type = "7", name = "declared.mp4", url = https + "/cdn/declared" },
                        new AdsElement { type = "7", name = "streamed.mp4", url = https + "/cdn/streamed" },
                        new AdsElement { type = "4", name = "plain.png", url = http + "/cdn/plain.png" },
                        new AdsElement { type = "4", name = "data.dat", url = https + "/cdn/data.dat" },
                    ],
                },
            ],
        });
        var serverCert = certificate!;
        // The certificate is self-signed, so the usual chain check would fail. The callback
        // accepts this one certificate by its hash and no other.
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) => cert is not null && cert.GetCertHashString() == serverCert.GetCertHashString(),
            },
        };
        Recording? client = null;
        // Nothing advances the fake time provider, so a timeout measured on it cannot expire
        // during the large downloads. The client is captured for waiting and for disposal.
        using var rig = new AdsRig(http: queue => client = new Recording(new LocalHttp(queue, new FakeTimeProvider(), handler: handler)));
        try
        {
            var kob = new GameObject("Kob").AddComponent<KobAdsController>();
            kob.appKey = AppKey;
            kob.baseUrl = https;
            rig.RunGame(1.05);
            // The network runs in real time but its results arrive only in a frame. Each round
            // therefore waits, then steps, which may start the next request; 100 rounds keep a
            // stuck start-up from looping forever.
            for (int i = 0; i < 100 && kob.startUp!.IsRunning; i++)
            {
                client!.WaitForResults();
                rig.Step();
            }
            Assert.False(kob.startUp!.IsRunning);

            var list = Assert.Single(requests, r => r.Path == "/api/camp/get");
            Assert.Equal(("https", "GET", "?appId=" + AppKey + "&os=1"), (list.Scheme, list.Method, list.Query));
            Assert.Equal(KobAdsControllerTests.Png(), rig.Files.ReadAllBytes("/fake-data/pic.png"));
            // The exact list shows that the oversized downloads left no partial file behind.
            Assert.Equal(["ads_inhouse_data.dat", "pic.png"], rig.Files.ListFiles(rig.Files.Root));
            // Neither address was even requested: the plain http one, nor data.dat, although that
            // one is on https.
            Assert.DoesNotContain(requests, r => r.Scheme == "http" || r.Path == "/cdn/data.dat");
            // One error comes from the declared length and one from the streamed body.
            Assert.Equal(2, rig.Errors.Count(e => e.Contains("Reply larger than " + KobAdsController.MaxCreativeBytes, StringComparison.Ordinal)));

            // Showing reports act 1 with the campaign and kind.
            Assert.True(kob.ShowInterstitial(null) is false); // no view templates: nothing is shown
            KobAdsTemplates.Attach(kob);
            // With the templates attached the stored picture can be shown, and showing it posts a
            // report.
            Assert.True(kob.ShowInterstitial(null));
            // The report is a new operation, so the wait is repeated before its result is
            // delivered and logged.
            client!.WaitForResults();
            rig.Step(2);
            // Single also proves that the earlier attempt, which showed nothing, sent no report.
            var report = Assert.Single(requests, r => r.Path == "/api/camp/update");
            Assert.Equal("POST", report.Method);
            // Compared as text, so the order of the keys counts. The type is the number 5, taken
            // from the picture's string "5".
            Assert.Equal("{\"appId\":\"" + AppKey + "\",\"deviceId\":\"fake-device-0001\",\"campId\":\"c1\",\"os\":1,\"act\":1,\"type\":5}", report.Body);
            Assert.Contains("Status Code: 200", rig.LogText);
        }
        finally
        {
            // The rig disposes only its world, so the client is released here, also when an
            // assertion has failed.
            client?.Dispose();
        }
    }
}
