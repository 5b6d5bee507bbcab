/*
 * Launches the game from a prepared save at a chosen moment and follows the daily reward from
 * appearing to being paid and noted. Each row of Days gives a label for failures, the launch time
 * and the number of seasonal packs left unbought. The test turns these into preferences, which
 * must be ready before the player is made, then closes the seasonal panel where one is due and
 * taps today's box.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// The day's reward on a fresh launch in the season: it waits for the seasonal panel only when that panel opens by
/// itself, so a player who bought every seasonal pack gets it as any player does.
/// </summary>
public sealed class SeasonalDailyRewardTests
{
    public static TheoryData<string, DateTimeOffset, int> Days => new()
    {
        { "in season, every pack bought", MomentPaths.InSeason, 0 },
        { "on 5 January, every pack bought", new DateTimeOffset(2027, 1, 5, 12, 0, 0, TimeSpan.Zero), 0 },
        { "in season, all but one bought", MomentPaths.InSeason, 1 },
        { "out of season, every pack bought", MenuSteps.Noon, 0 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_fresh_launch_brings_the_day_s_reward_by_itself(string day, DateTimeOffset at, int left)
    {
        var catalogue = new TambleChef.Engine.Ports.Local.EmbeddedResources(typeof(DataController).Assembly).LoadText(IAPPackHelper.CatalogueKey)!;
        var packs = TambleChef.Engine.Json.JsonRecords.FromJson<Packs>(catalogue).packs.Where(p => p.id.StartsWith("tamblechef.season.", StringComparison.Ordinal)).Select(p => p.id).ToArray();
        // With an empty list the loop below would mark nothing, and with one pack the "all but
        // one" row would have none bought.
        Assert.True(packs.Length > 1);
        // Yesterday's day of the year makes today's reward due: for 5 January the key starts at 4
        // and must read 5 at the end.
        var ints = new Dictionary<string, int>
        {
            [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType,
            [DailyRewardController.LastReceivedDateKey] = at.AddDays(-1).DayOfYear,
        };
        // Skip leaves the first packs unmarked: 0 marks them all as bought, 1 leaves out the
        // first.
        foreach (var sku in packs.Skip(left)) ints[sku] = 1;
        using var player = Player.FromSave(MenuSteps.Save(clearedUpTo: 12, stages: 3), at, MenuSteps.Prefs(ints));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(3);

        // Can be true for the third row alone, since left is 0 in the others.
        bool packsLeft = left > 0 && ChristmasEventController.IsEventActive();
        if (packsLeft)
        {
            // The panel opens first; its close brings the reward.
            Assert.True(player.Shows(SeasonalKit.SeasonPanelName), day + ": " + player.Describe());
            Assert.False(player.Shows("DailyDay"));
            player.Back();
            player.RunSeconds(1);
        }

        Assert.False(player.Shows(SeasonalKit.SeasonPanelName), day);
        Assert.Equal(packsLeft, player.Shows(SeasonalKit.SeasonButtonName));
        Assert.True(7 == player.Look().Elements.Count(e => e.Name == "DailyDay"), $"{day}: no day's reward came by itself: {player.Describe()}");

        // Today's box pays through the reward pop-up and is noted claimed.
        var before = player.Saved();
        var today = player.Find("Highlight")!;
        player.TapAt(today.CenterX, today.CenterY);
        player.RunSeconds(0.5);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        var after = player.Saved();
        // The reward may be gold, rubies, energy time or items, so growth in one of them is
        // enough.
        Assert.True(after.gold > before.gold || after.ruby > before.ruby || after.unlimitedEnergyTime > before.unlimitedEnergyTime
            || after.itemStates.Sum(i => i.quantity) > before.itemStates.Sum(i => i.quantity), day + ": the day's reward paid nothing");
        Assert.Equal(at.DayOfYear, player.App.Ports.Preferences.GetInt(DailyRewardController.LastReceivedDateKey, 0));
    }
}
