using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Tests.Engine.Ports;

namespace TambleChef.Tests.App;

public sealed class AccountOptionsTests
{
    [Theory]
    [InlineData(true, "https://id.example.com/identity", "https://tokens.example.com", "key-1")]
    [InlineData(false, "https://env.example.com/identity", "https://env-tokens.example.com", "env-key")]
    public void The_identity_service_comes_from_the_command_line_then_the_environment(bool onCommandLine, string expectedUrl, string expectedTokens, string expectedKey)
    {
        var environment = new Dictionary<string, string>
        {
            ["TAMBLECHEF_AUTH_URL"] = "https://env.example.com/identity",
            ["TAMBLECHEF_TOKEN_URL"] = "https://env-tokens.example.com",
            ["TAMBLECHEF_AUTH_KEY"] = "env-key",
        };
        string[] args = onCommandLine ? ["--auth-url", "https://id.example.com/identity", "--token-url", "https://tokens.example.com", "--auth-key", "key-1"] : [];

        var options = AppOptions.Parse(args, name => environment.GetValueOrDefault(name));

        Assert.Equal((expectedUrl, expectedTokens, expectedKey), (options.AuthUrl, options.TokenUrl, options.AuthKey));
    }

    [Theory]
    [InlineData("--auth-url", "http://id.example.com/identity")]
    [InlineData("--auth-url", "https://id.example.com/identity?key=inline")]
    [InlineData("--auth-url", "https://user:pass@id.example.com/identity")]
    [InlineData("--auth-url", "not an address")]
    [InlineData("--token-url", "http://tokens.example.com")]
    [InlineData("--token-url", "https://tokens.example.com/?key=inline")]
    [InlineData("--token-url", "https://user:pass@tokens.example.com")]
    [InlineData("--token-url", "not an address")]
    public void An_identity_address_that_would_send_passwords_or_tokens_in_the_clear_or_cannot_work_is_a_usage_error(string option, string url)
    {
        string[] args = option == "--auth-url" ? [option, url] : ["--auth-url", "https://id.example.com", option, url];
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(args, _ => null));
    }

    [Fact]
    public void The_token_service_is_a_usage_error_without_the_identity_service_and_on_this_machine_plain_http_is_taken()
    {
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--token-url", "https://tokens.example.com"], _ => null));
        var emulator = AppOptions.Parse(["--auth-url", "http://127.0.0.1:9099/identitytoolkit.googleapis.com",
            "--token-url", "http://127.0.0.1:9099/securetoken.googleapis.com"], _ => null);
        Assert.Equal("http://127.0.0.1:9099/securetoken.googleapis.com", emulator.TokenUrl);
    }

    [Fact]
    public void The_app_wide_token_file_is_refused_beside_the_identity_service()
    {
        using var folder = new TempFolder();
        var token = Path.Combine(folder.Path, "token");
        File.WriteAllText(token, "secret");
        var e = Assert.Throws<ArgumentException>(() =>
            AppOptions.Parse(["--auth-url", "https://id.example.com", "--cloud-url", "https://db.example.com", "--cloud-token-file", token], _ => null));
        Assert.DoesNotContain("secret", e.Message);
    }

    [Theory]
    [InlineData("", "", typeof(LocalAuth), typeof(FileRealtimeDatabase))]
    [InlineData("http://127.0.0.1:9/identity", "", typeof(HttpIdentityAuth), typeof(FileRealtimeDatabase))]
    [InlineData("", "http://127.0.0.1:9/saves", typeof(LocalAuth), typeof(HttpRealtimeDatabase))]
    [InlineData("http://127.0.0.1:9/identity", "http://127.0.0.1:9/saves", typeof(HttpIdentityAuth), typeof(HttpRealtimeDatabase))]
    public void The_app_signs_in_offline_unless_an_identity_service_is_set(string authUrl, string cloudUrl, Type auth, Type database)
    {
        using var folder = new TempFolder();
        var options = AppOptions.Parse(["--data", folder.Path, "--port", "0"], _ => null) with { AuthUrl = authUrl, CloudUrl = cloudUrl };
        using var app = GameApp.Start(options, new FakeTimeProvider());

        Assert.IsType(auth, app.Ports.Auth);
        Assert.IsType(database, app.Ports.Database);
        Assert.Equal(authUrl.Length > 0, app.Ports.Auth.OffersEmailSignIn);
        if (app.Ports.Database is HttpRealtimeDatabase cloud && authUrl.Length > 0)
        {
            // The database takes the account's own token: with nobody signed in nothing is sent, and the read fails.
            DbRead? read = null;
            cloud.Read("anyone", r => read = r);
            Assert.True(cloud.WaitForRequests(TimeSpan.FromSeconds(10)));
            app.Ports.MainThread.Drain();
            Assert.IsType<UnauthorizedAccessException>(read!.Fault);
        }
    }
}
