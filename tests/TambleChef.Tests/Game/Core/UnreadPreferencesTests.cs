using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A preference whose value does not read takes what it stands for: no second daily claim that day, a signed-in player
/// stays signed in; and every preference the game reads says what that is.
/// </summary>
public sealed partial class UnreadPreferencesTests : IClassFixture<SignedInMoneyFixture>
{
    readonly CloudMoney cloud;

    public UnreadPreferencesTests(SignedInMoneyFixture fixture) => cloud = fixture.Cloud;

    [GeneratedRegex("""\.(?:GetInt|GetFloat|GetString|HasKey)\(\s*(?<key>"[^"]*"|[A-Za-z_][\w.]*)\s*(?<plus>\+)?""")]
    private static partial Regex PreferenceRead();

    [GeneratedRegex("""const string (?<name>\w+) = (?<value>"[^"]*"|[\w.]+);""")]
    private static partial Regex KeyConstant();

    // Names that are a parameter or a field holding a key handed in, not a key: the callers name theirs.
    static readonly HashSet<string> HandedIn = ["key", "id", "legacyKey", "packSku", "p.packSku", "name"];

    [Fact]
    public void Every_preference_the_game_reads_says_what_it_stands_for_when_it_does_not_read()
    {
        var sources = SourceTree.GameSources().ToList();
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var text in sources)
            foreach (Match m in KeyConstant().Matches(text))
                constants.TryAdd(m.Groups["name"].Value, m.Groups["value"].Value);
        string? Resolve(string name)
        {
            for (int i = 0; i < 4 && !name.StartsWith('"'); i++)
                if (!constants.TryGetValue(name[(name.LastIndexOf('.') + 1)..], out name!)) return null;
            return name.StartsWith('"') ? name.Trim('"') : null;
        }

        var missing = new List<string>();
        var reads = 0;
        foreach (var text in sources.Where(t => t.Contains("Prefs", StringComparison.Ordinal) || t.Contains("Preferences", StringComparison.Ordinal)))
            foreach (Match m in PreferenceRead().Matches(text))
            {
                var name = m.Groups["key"].Value;
                if (HandedIn.Contains(name)) continue;
                var key = Resolve(name);
                // Not a key of the preferences (a remote value, a level's own records) when the name is no key constant.
                if (key is null) continue;
                reads++;
                // A key made of a start and an id is covered by a rule of that start.
                if (UnreadPreferences.RuleOf(m.Groups["plus"].Success ? key + "1" : key) is null) missing.Add(key);
            }
        Assert.True(reads > 30, $"only {reads} reads found");
        Assert.True(missing.Count == 0, "no rule for: " + string.Join(", ", missing.Distinct()));
    }

    [Theory]
    [InlineData("\"today\"")]
    [InlineData("0.5")]
    [InlineData(null)]
    public void A_daily_claim_day_that_does_not_read_allows_no_second_claim_that_day(string? written)
    {
        var folder = MoneyPlayer.MenuFolder(s => s.ruby = 50);
        try
        {
            var prefs = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var node = JsonNode.Parse(File.ReadAllText(prefs))!;
            var entry = node["ints"]!.AsArray().Single(e => (string?)e!["key"] == DailyRewardController.LastReceivedDateKey)!;
            if (written is not null) entry["value"] = JsonNode.Parse(written);
            var text = node.ToJsonString();
            // Without a value: the whole file cut short, every preference lost with it.
            File.WriteAllText(prefs, written is null ? text[..(text.Length / 2)] : text);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);

            Assert.False(player.Shows("DailyDay"), "the daily reward opens for a second claim today");
            Assert.False(DailyRewardController.CanClaimReward);
            Assert.Equal(MoneyPlayer.Noon.ToLocalTime().DayOfYear, player.World.Ports.Preferences.GetInt(DailyRewardController.LastReceivedDateKey));
            Assert.Equal("50", player.TextOf("RubyText"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_sign_in_preference_that_does_not_read_leaves_a_signed_in_player_signed_in()
    {
        using var run = cloud.SignedInOnMenu();
        var agreed = cloud.CloudCopy();
        run.Quit();

        var prefs = Path.Combine(run.Folder, JsonPreferences.DefaultFileName);
        var node = JsonNode.Parse(File.ReadAllText(prefs))!;
        var entry = node["ints"]!.AsArray().Single(e => (string?)e!["key"] == DatabaseController.LOGIN_TYPE)!;
        entry["value"] = JsonValue.Create("signed in");
        File.WriteAllText(prefs, node.ToJsonString());

        run.Relaunch();
        CloudMoney.WaitForCloud(run.Player);

        Assert.Equal(DatabaseController.SignedInLoginType, run.Player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.NotNull(DatabaseController.Instance?.SignedInAccountId);
        Assert.Equal(agreed.ruby.ToString(CultureInfo.InvariantCulture), run.Player.TextOf("RubyText"));
        Assert.True(File.Exists(prefs + ".bad"));
    }
}
