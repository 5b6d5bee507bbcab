/*
 * Checks how AppOptions.Parse turns arguments and an environment lookup into cloud settings, and
 * which database GameApp.Start then picks from them. The lookup is passed in as a delegate, so a
 * variable set on the machine running the tests does not reach Parse.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine.Ports.Local;
using TambleChef.Tests.Engine.Ports;

namespace TambleChef.Tests.App;

public sealed class CloudOptionsTests
{
    [Theory]
    [InlineData(true, "https://db.example.com/saves")]
    [InlineData(false, "https://env.example.com/saves")]
    public void The_cloud_settings_come_from_the_command_line_then_the_environment(bool onCommandLine, string expectedUrl)
    {
        using var folder = new TempFolder();
        var token = Path.Combine(folder.Path, "token");
        // The spaces and newline show that ReadCloudToken trims: the file's "  secret-1 \n" must
        // come back as "secret-1".
        File.WriteAllText(token, "  secret-1 \n");
        // The environment is filled in both rows, so the first row proves that the command line
        // wins over it.
        var environment = new Dictionary<string, string>
        {
            ["TAMBLECHEF_CLOUD_URL"] = "https://env.example.com/saves",
            ["TAMBLECHEF_CLOUD_TOKEN_FILE"] = token,
        };
        string[] args = onCommandLine ? ["--cloud-url", "https://db.example.com/saves", "--cloud-token-file", token] : [];

        var options = AppOptions.Parse(args, name => environment.GetValueOrDefault(name));

        Assert.Equal(expectedUrl, options.CloudUrl);
        Assert.Equal(token, options.CloudTokenFile);
        Assert.Equal("secret-1", options.ReadCloudToken());
    }

    /// <summary>
    /// The lookup answers null, so the one option given must cause the error by itself.
    /// </summary>
    [Theory]
    [InlineData("--cloud-url", "http://db.example.com/saves")]
    [InlineData("--cloud-url", "https://db.example.com/saves?auth=inline")]
    [InlineData("--cloud-url", "not an address")]
    [InlineData("--cloud-token-file", "/no/such/token/file")]
    public void A_cloud_setting_that_would_leak_the_token_or_cannot_work_is_a_usage_error(string option, string value) =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse([option, value], _ => null));

    [Theory]
    [InlineData("", typeof(FileRealtimeDatabase))]
    [InlineData("http://127.0.0.1:9/saves", typeof(HttpRealtimeDatabase))]
    public void The_app_keeps_the_cloud_copy_in_the_data_folder_unless_a_cloud_address_is_set(string url, Type expected)
    {
        using var folder = new TempFolder();
        // CloudUrl is set after Parse has run, so Parse's checks on addresses do not see the plain
        // http one.
        var options = AppOptions.Parse(["--data", folder.Path, "--port", "0"], _ => null) with { CloudUrl = url };
        using var app = GameApp.Start(options, new FakeTimeProvider());
        Assert.IsType(expected, app.Ports.Database);
    }
}
