using System.Text.Json.Nodes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.App;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// The ad counters' file damaged after some of a placement's videos were watched: the menu's free-ruby video, watched
/// by taps at starts a cooldown apart until it hides, gives no more views than the undamaged file does.
/// </summary>
public sealed class UnreadAdsCountTests
{
    static readonly TimeSpan PastCooldown = TimeSpan.FromMinutes(31);

    static GameData FarPlayer() => MenuSteps.Save(clearedUpTo: 12, stages: 3).Cleared(2, 1, 1);

    // From the login screen: on the menu, the free-ruby video watched and its rubies claimed, then the App closed and
    // opened again past the cooldown; until the button is gone or <paramref name="most"/> views. Answers the views paid.
    static int WatchUntilHidden(Player player, int most)
    {
        int views = 0;
        for (int i = 0; i < most; i++)
        {
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            if (player.FindOnScreen(FreeRewardsKit.FreeRubyButtonName) is not { Interactable: true }) break;
            int rubies = player.Saved().ruby;
            player.Tap(FreeRewardsKit.FreeRubyButtonName);
            player.RunSeconds(1);
            if (player.Shows("ClaimSingle")) player.Tap("ClaimSingle");
            player.RunSeconds(2);
            if (player.Saved().ruby > rubies) views++;
            player.Clock.Advance(PastCooldown);
            player.Restart();
        }
        return views;
    }

    static string AdsPath(string folder) => Path.Combine(folder, AdsController.DataFileName);

    static void Damage(string folder, string how)
    {
        var path = AdsPath(folder);
        var bytes = File.ReadAllBytes(path);
        if (how == "cut short")
        {
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            return;
        }
        var record = JsonNode.Parse(DataFolderDamageTableTests.TextOf(AdsController.DataFileName, bytes))!.AsObject();
        var counter = record["adsCollection"]!.AsArray().OfType<JsonObject>().Single(e => (string?)e["adsName"] == FreeRubyVideoRewards.AdsName);
        switch (how)
        {
            case "count missing":
                counter.Remove("adsCount");
                break;
            case "count text":
                counter["adsCount"] = "x";
                break;
            case "counters text":
                record["adsCollection"] = "x";
                break;
        }
        File.WriteAllBytes(path, DataFolderDamageTableTests.BytesOf(AdsController.DataFileName, record.ToJsonString()));
    }

    [Theory]
    [InlineData("count missing")]
    [InlineData("count text")]
    [InlineData("counters text")]
    [InlineData("cut short")]
    public void A_lost_video_count_gives_no_more_free_ruby_videos_than_the_placement_has_left(string how)
    {
        // Two of the placement's videos watched, at starts a cooldown apart.
        using (var first = MenuSteps.ToMenu(FarPlayer()))
        {
            var folder = first.DataFolder;
            first.Quit();
            using var watched = Player.OnFolder(folder, MenuSteps.Noon);
            Assert.Equal(2, WatchUntilHidden(watched, 2));
            var now = watched.Clock.GetUtcNow();
            watched.Quit();

            var copies = new[] { "undamaged", how }.Select(kind =>
            {
                var copy = Directory.CreateTempSubdirectory("tamblechef-ads-").FullName;
                DataFolderDamageTableTests.CopyFolder(folder, copy);
                if (kind != "undamaged") Damage(copy, kind);
                return copy;
            }).ToArray();
            try
            {
                var views = copies.Select(copy =>
                {
                    using var player = Player.OnFolder(copy, now);
                    var left = WatchUntilHidden(player, 6);
                    player.Quit();
                    return left;
                }).ToArray();
                Assert.True(views[0] > 0, "the undamaged file gives no more videos");
                Assert.True(views[1] <= views[0], $"the damaged file ({how}) gave {views[1]} more videos, the undamaged one {views[0]}");
                Assert.True(File.Exists(AdsPath(copies[1]) + ".bad"), "the damaged file is kept nowhere");
            }
            finally
            {
                foreach (var copy in copies) Directory.Delete(copy, recursive: true);
            }
        }
    }
}
