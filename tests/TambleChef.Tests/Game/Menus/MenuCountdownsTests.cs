using System.Globalization;
using System.Text.RegularExpressions;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// Every countdown the main menu shows in seconds moves every second, and reads the clock: after frames far apart (a
/// phone put down) it shows what the time left is, not what a count of its ticks says.
/// </summary>
[RunsLong]
public sealed partial class MenuCountdownsTests
{
    static readonly double NoonStamp = LevelSteps.SecondsSince2000(Menu.Noon);

    // Restaurant 1 up to level 7 with the level-6 overlay seen: the starter pack and the offers may show.
    static GameData Past7() => Menu.Save(clearedUpTo: 7, tutorials: DetailPanelController.LevelSixTutorialId);

    /// <summary>How each countdown is reached by taps from a save, and the label that shows it.</summary>
    static (Player Player, string Label) Open(string countdown)
    {
        switch (countdown)
        {
            case "offer icon":
            case "offer panel":
            {
                var player = Menu.ToMenu(Past7(), floats: new Dictionary<string, float> { [IAPPackHelper.IAP_VALUE] = 1f });
                if (countdown == "offer panel") Open(player, "OriginPackIcon");
                return (player, "CountDown");
            }
            case "starter pack":
            case "starter panel":
            {
                var player = Menu.ToMenu(Past7(), floats: new Dictionary<string, float> { [StarterPackController.STARTER_PACK_HASH] = (float)(NoonStamp - 3600) });
                if (countdown == "starter panel") Open(player, "BtnStarterPack");
                return (player, "CountDown");
            }
            case "energy":
            {
                var save = Past7();
                save.energy = 2;
                save.energyTimeStamp = NoonStamp - 100;
                return (Menu.ToMenu(save), "TimeCountDown");
            }
            case "unlimited energy":
            {
                var save = Past7();
                save.unlimitedEnergyTime = 1500;
                save.unlimitedEnergyTimeStamp = NoonStamp;
                return (Menu.ToMenu(save), "TimeCountDown");
            }
            case "ice-cream truck":
            {
                var save = Menu.Save(clearedUpTo: 12, stages: 3,
                    tutorials: [IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId, IceCreamController.UpgradeTutorialId]).Cleared(3, 5);
                save.IceCreamTimeDuration = 5000;
                save.IceCreamTimeStamp = NoonStamp;
                var player = Menu.ToMenu(save);
                Open(player, "IceCreamCar");
                return (player, "Time");
            }
            case "menu video":
            case "shop video":
            {
                var save = Past7();
                save.videoRewardDuration = 5000;
                save.videoRewardTimeStamp = NoonStamp;
                var player = Menu.ToMenu(save);
                if (countdown == "shop video") player.OpenShop("BtnTabRubies");
                return (player, countdown == "shop video" ? "Status" : "RewardTimeText");
            }
            case "piggy bank":
            {
                var save = Past7();
                save.pbRuby = 60;
                save.pbTimeDuration = 50000;
                save.pbTimeStamp = DataController.ConvertToUnixTime(Menu.Noon.ToLocalTime().DateTime);
                save.completedTutorials = [.. save.completedTutorials, PiggyBankBtnController.IntroTutorialId];
                var player = Menu.ToMenu(save);
                Open(player, "PiggyBankBtn");
                return (player, "TimeLeft");
            }
            case "quests":
            {
                var player = Menu.ToMenu(RestaurantStripTests.Veteran());
                Open(player, "BtnQuest");
                return (player, "CountDown");
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(countdown));
        }
    }

    static void Open(Player player, string button)
    {
        player.Tap(button);
        player.RunSeconds(1);
    }

    [GeneratedRegex(@"(?:(-?\d+)h )?(-?\d+)m (-?\d+)s")]
    private static partial Regex Words();

    [GeneratedRegex(@"(\d+):(\d+)(?::(\d+))?")]
    private static partial Regex Digits();

    /// <summary>The seconds a countdown's words say: "2h 5m 9s", "5m 9s", "01:02:03" or "25:00".</summary>
    static int SecondsIn(string? text)
    {
        Assert.False(string.IsNullOrEmpty(text), "the countdown shows nothing");
        static int N(Group g) => g.Success ? int.Parse(g.Value, CultureInfo.InvariantCulture) : 0;
        if (Words().Match(text) is { Success: true } w) return 3600 * N(w.Groups[1]) + 60 * N(w.Groups[2]) + N(w.Groups[3]);
        var d = Digits().Match(text);
        Assert.True(d.Success, "not a countdown: " + text);
        return d.Groups[3].Success ? 3600 * N(d.Groups[1]) + 60 * N(d.Groups[2]) + N(d.Groups[3]) : 60 * N(d.Groups[1]) + N(d.Groups[2]);
    }

    [Theory]
    [InlineData("offer icon")]
    [InlineData("offer panel")]
    [InlineData("starter pack")]
    [InlineData("starter panel")]
    [InlineData("energy")]
    [InlineData("unlimited energy")]
    [InlineData("ice-cream truck")]
    [InlineData("menu video")]
    [InlineData("shop video")]
    [InlineData("piggy bank")]
    [InlineData("quests")]
    public void A_countdown_in_seconds_moves_every_second_and_reads_the_clock(string shard)
    {
        var (player, label) = Open(shard);
        using var _ = player;
        int first = SecondsIn(player.TextOf(label));

        // Longer than a float stamp's step at today's dates (64 s), and than a minute of ticks a frame late each.
        var seen = new List<int> { first };
        for (int second = 1; second <= 70; second++)
        {
            player.RunSeconds(1);
            seen.Add(SecondsIn(player.TextOf(label)));
        }

        Assert.Equal(Enumerable.Range(0, seen.Count).Select(i => first - i), seen);

        // The phone put down on the menu: frames 5 s apart for two minutes, then a second of frames again.
        player.Idle(120, frame: 5);
        player.RunSeconds(1);
        Assert.InRange(SecondsIn(player.TextOf(label)), first - 70 - 121 - 1, first - 70 - 121 + 1);
    }

    [Fact]
    public void The_seasonal_offers_countdown_moves_the_minute_its_time_left_does()
    {
        // Half a minute past a whole minute, inside the season: the offer opens by itself over the menu.
        var december = new DateTimeOffset(2026, 12, 10, 12, 0, 30, TimeSpan.Zero);
        var end = new DateTimeOffset(new DateTime(2027, 1, 6, 0, 0, 0, DateTimeKind.Local).ToUniversalTime());
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 12, stages: 3, tutorials: DetailPanelController.LevelSixTutorialId), december);
        Assert.True(player.Shows(TambleChef.Game.Shop.Scenes.SeasonalKit.SeasonPanelName));

        for (int second = 0; second < 100; second++)
        {
            var left = (long)(end - player.Clock.GetUtcNow()).TotalSeconds;
            Assert.Equal($"{left / 86400}d {left % 86400 / 3600}h {left % 3600 / 60}m", player.TextOf("CountDown"));
            player.RunSeconds(1);
        }
    }
}
