using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The piggy bank as a player meets it on the main menu: its intro, its panel and what the counters show.</summary>
public sealed class PiggyBankPlayerTests
{
    /// <summary>Restaurant 1 cleared up to level 7 (the starter offer running an hour), the bank holding these rubies.</summary>
    static GameData PastLevelSeven(int pbRuby = 60, int ruby = 50)
    {
        var save = MenuSteps.Save(clearedUpTo: 7, stages: 1, ruby: ruby);
        save.pbRuby = pbRuby;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        return save;
    }

    static Player StarterOfferRunning(GameData save) => MenuSteps.ToMenu(save, floats: new Dictionary<string, float>
    {
        [StarterPackController.STARTER_PACK_HASH] = (float)(DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime) - 3600),
        [StarterPackController.STARTER_PACK_OPEN_TIMESTAMP] = (float)DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime),
    });

    const string Intro1 = "Every level you win drops rubies into your piggy bank!";

    [Fact]
    public void Closing_the_starter_panel_walks_the_player_through_the_piggy_bank_intro_once()
    {
        using var player = StarterOfferRunning(PastLevelSeven());
        player.Tap("BtnStarterPack");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("StarterPackPanel"));

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.ShowsText(Intro1), player.Describe());
        Assert.Contains(PiggyBankBtnController.IntroTutorialId, player.Saved().completedTutorials);
        Assert.Equal(0f, player.World.Clock.Scale);

        player.Tap("Dim");
        player.RunSeconds(0.5);
        Assert.False(player.ShowsText(Intro1));
        Assert.True(player.ShowsText("Break the piggy bank to take every ruby inside!"));

        player.Tap("Dim");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("PiggyBankPanel1"), "the bank's panel opens under the last step");
        Assert.True(player.ShowsText("Once it is 60% full, break it here and keep all its rubies!"));
        var hand = player.Find("Hand")!;
        var buy = player.Find("Buy")!;
        Assert.True(hand.X < buy.X + buy.W + 120 && buy.X < hand.X + hand.W && hand.Y < buy.Y + buy.H + 120 && buy.Y < hand.Y + hand.H,
            "the last step points at the bank's buy button");

        player.Tap("Dim");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("Dim"));
        Assert.True(player.Shows("PiggyBankPanel1"));
        Assert.Equal(1f, player.World.Clock.Scale);

        // Once in a life: the next close shows nothing.
        player.Back();
        player.RunSeconds(0.5);
        player.Tap("BtnStarterPack");
        player.RunSeconds(0.5);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.ShowsText(Intro1));
    }
}
