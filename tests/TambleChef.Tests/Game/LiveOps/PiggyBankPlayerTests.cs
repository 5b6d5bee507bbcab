/*
 * Plays the piggy bank through taps, the back key and on-screen text, the way a player would. The
 * intro tests start from a save with the starter offer running, open and close that offer, and
 * then follow three overlays that end on the bank panel. The panel tests start from a bank at 80
 * of 100 with its panel already open. Taps are followed by a short run of frames, because panels
 * and overlays need time to appear or go before they can be checked. While an overlay of the intro
 * is up the game clock's scale is 0, and it returns to 1 after the last tap.
 */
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
        // Level 7 is cleared and the bank's day starts at the test's noon, so neither the offer
        // nor the bank has expired when the menu opens.
        var save = MenuSteps.Save(clearedUpTo: 7, stages: 1, ruby: ruby);
        save.pbRuby = pbRuby;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        return save;
    }

    /// <summary>
    /// Puts the offer's stamps in the preferences as floats. Floats near present-day Unix times are
    /// 128 apart, so a stored stamp can be off by about a minute; an hour-old offer leaves ample
    /// room for that.
    /// </summary>
    static Player StarterOfferRunning(GameData save) => MenuSteps.ToMenu(save, floats: new Dictionary<string, float>
    {
        [StarterPackController.STARTER_PACK_HASH] = (float)(DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime) - 3600),
        [StarterPackController.STARTER_PACK_OPEN_TIMESTAMP] = (float)DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime),
    });

    /// <summary>
    /// The bank panel's information box shows this same sentence, so its presence alone does not
    /// prove that the intro is running.
    /// </summary>
    const string Intro1 = "Every level you win drops rubies into your piggy bank!";

    [Fact]
    public void Closing_the_starter_panel_walks_the_player_through_the_piggy_bank_intro_once()
    {
        using var player = StarterOfferRunning(PastLevelSeven());
        player.Tap("BtnStarterPack");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("StarterPackPanel"));
        // The bundle's worth, crossed out beside its price.
        Assert.Equal(player.PriceOf(TambleChef.Game.Shop.Scenes.ShopKit.OldStarterPrice), player.TextOf("OldPrice"));
        Assert.True(player.Shows("OldPriceStrike"));
        Assert.True(player.ShowsText(player.PriceOf(StarterPackController.StarterPackId)));

        // Closing the starter panel is what sets off the intro; opening it does not.
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.ShowsText(Intro1), player.Describe());
        // The intro is saved as completed while its first overlay is still showing, not after the
        // last one.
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
        // A rectangle overlap test with slack: the hand may start up to 120 units past the
        // button's far edge on either axis and still count as pointing at it.
        Assert.True(hand.X < buy.X + buy.W + 120 && buy.X < hand.X + hand.W && hand.Y < buy.Y + buy.H + 120 && buy.Y < hand.Y + hand.H,
            "the last step points at the bank's buy button");

        player.Tap("Dim");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("Dim"));
        Assert.True(player.Shows("PiggyBankPanel1"));
        Assert.Equal(1f, player.World.Clock.Scale);

        // Once in a life: the next close shows nothing.
        player.Back();
        // From here the same open and close is repeated, so the completed mark in the save is the
        // one thing that can hold the intro back.
        player.RunSeconds(0.5);
        player.Tap("BtnStarterPack");
        player.RunSeconds(0.5);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.ShowsText(Intro1));
    }

    [Fact]
    public void The_back_key_opens_nothing_under_the_piggy_intro_and_works_again_after_its_last_overlay()
    {
        using var player = StarterOfferRunning(PastLevelSeven());
        player.Tap("BtnStarterPack");
        player.RunSeconds(0.5);
        player.Back();
        player.RunSeconds(0.5);

        // Listed in the order they appear, since the loop moves from one to the next by tapping
        // the dimmed background.
        string[] overlays =
        [
            Intro1, "Break the piggy bank to take every ruby inside!", "Once it is 60% full, break it here and keep all its rubies!",
        ];
        foreach (var words in overlays)
        {
            Assert.True(player.ShowsText(words), player.Describe());
            player.Back();
            player.RunSeconds(0.5);
            Assert.False(player.Shows("QuitPanelBody"), $"the back key opened the quit offer under \"{words}\"");
            Assert.True(player.ShowsText(words), $"the back key took \"{words}\" away");
            // A scale still at 0 shows that the back key did not end the pause behind the overlay.
            Assert.Equal(0f, player.World.Clock.Scale);
            if (words == overlays[^1])
                Assert.True(player.Shows("PiggyBankPanel1"), "the back key closed the bank panel under the last overlay");
            player.Tap("Dim");
            player.RunSeconds(0.5);
        }

        // After the last overlay the back key closes the bank panel, then offers to quit.
        Assert.True(player.Shows("PiggyBankPanel1"));
        // The first press must close just the bank panel; the quit offer has to wait for a second
        // press with nothing open.
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("PiggyBankPanel1"), "the back key does not close the bank panel after the intro");
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"), "the back key does not offer to quit after the intro");
    }

    /// <summary>
    /// The waits of the intro where no overlay shows yet: after the starter panel's close (0), after the first
    /// overlay's tap (1) and after the second's (2, the bank panel opening half-way); the frame of the wait.
    /// </summary>
    public static TheoryData<int, int> IntroGaps() => new()
    {
        { 0, 0 }, { 0, 6 }, { 0, 12 },
        { 1, 0 }, { 1, 3 }, { 1, 6 }, { 1, 9 }, { 1, 12 },
        { 2, 0 }, { 2, 6 }, { 2, 11 }, { 2, 13 }, { 2, 18 }, { 2, 24 },
    };

    [Theory]
    [MemberData(nameof(IntroGaps))]
    public void The_back_key_between_the_piggy_intros_overlays_changes_nothing_and_the_intro_goes_on_to_its_end(int gap, int frame)
    {
        using var player = StarterOfferRunning(PastLevelSeven());
        player.Tap("BtnStarterPack");
        player.RunSeconds(1);
        // Tap i begins wait i, and next[i] is the text that ends it. For gap 1, frame 3, the first
        // overlay is tapped away, three frames pass, back is pressed, and the second overlay must
        // still come.
        string[] taps = ["BtnClose", "Dim", "Dim"];
        string[] next =
        [
            Intro1, "Break the piggy bank to take every ruby inside!", "Once it is 60% full, break it here and keep all its rubies!",
        ];
        for (int i = 0; i < taps.Length; i++)
        {
            player.Tap(taps[i]);
            if (i == gap)
            {
                // A frame of 0 presses back directly after the tap, before another frame is asked
                // for.
                player.Step(frame);
                player.Back();
            }

            // Stops on either outcome, so a wrongly opened quit panel fails at the clear message
            // below and not by running out of its 120 frames.
            player.StepUntil(() => player.ShowsText(next[i]) || player.Shows("QuitPanelBody"), 120, $"\"{next[i]}\"");
            // The extra half second catches a quit panel that opens a little after the overlay.
            player.RunSeconds(0.5);
            Assert.False(player.Shows("QuitPanelBody"), $"the back key {frame} frames into wait {gap} asked to leave under \"{next[i]}\"");
            Assert.True(player.ShowsText(next[i]), player.Describe());
        }

        // The last tap ends the intro on the bank panel, the back key's again.
        player.Tap("Dim");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("Dim"));
        Assert.True(player.Shows("PiggyBankPanel1"));
        Assert.Equal(1f, player.World.Clock.Scale);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("PiggyBankPanel1"));
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(0.5);
        // The quit panel must be usable as well as present, so its stay button has to be reachable
        // on screen.
        player.AssertTappableOnScreen("BtnStay");
    }

    /// <summary>
    /// Opens the panel of a size 1 bank that is past the 60% needed to buy. Level 1-6 is marked
    /// cleared because the menu's piggy button stays hidden without it. The caller owns the
    /// returned run and must dispose it.
    /// </summary>
    static MoneyPlayer BankAt80()
    {
        var run = MoneyPlayer.OnMenu(save =>
        {
            save.SetLevelState(1, 6, 1);
            save.pbLevel = 1;
            save.pbRuby = 80; // of 100
            save.pbTimeDuration = 86400;
            save.pbTimeStamp = DataController.ConvertToUnixTime(MoneyPlayer.Noon.LocalDateTime);
        });
        run.Player.Tap("PiggyBankBtn");
        run.Player.RunSeconds(0.5);
        return run;
    }

    [Fact]
    public void The_bank_panel_draws_its_fill_from_the_left_and_its_information_tells_how_the_bank_works()
    {
        using var run = BankAt80();
        var player = run.Player;
        var frame = player.Find("BarFrame")!;
        var bar = player.Find("Bar")!;
        // 80 of 100 rubies fill 0.8 of the 546 unit bar, which is 436.8, give or take one unit.
        Assert.Equal(0.8f * 546, bar.W, 1f);
        // The fill starts 4 units inside the frame's left edge, so a bar that grew from its centre
        // would fail here.
        Assert.Equal(frame.X + 4, bar.X, 1f);

        // Checked before the tap, so that the sentence found afterwards must come from the
        // information box.
        Assert.False(player.ShowsText(Intro1));
        player.Tap("Info");
        player.RunSeconds(0.3);
        Assert.True(player.ShowsText(Intro1));
        Assert.True(player.ShowsText("Once it is 60% full, break it here and keep all its rubies!"));
        player.AssertTappableOnScreen("BtnCloseInformation");
        player.Tap("BtnCloseInformation");
        player.RunSeconds(0.3);
        Assert.False(player.ShowsText(Intro1));
        Assert.True(player.Shows("Buy"));
    }

    [Fact]
    public void Breaking_the_bank_counts_the_ruby_counter_up_to_the_new_balance_and_never_past_it()
    {
        using var run = BankAt80();
        var player = run.Player;
        int before = player.Saved().ruby;
        player.Tap("Buy");
        int most = 0;
        // Nine seconds at 60 frames each, read on every frame so that even a one-frame overshoot
        // is caught. Text that is not a whole number is skipped.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            player.Step();
            if (int.TryParse(player.TextOf("RubyText"), out var shown)) most = Math.Max(most, shown);
        }

        Assert.Equal(before + 80, player.Saved().ruby);
        Assert.Equal((before + 80).ToString(System.Globalization.CultureInfo.InvariantCulture), player.TextOf("RubyText"));
        // The highest number seen equals the new balance, which proves both that the counter got
        // there and that it never went past.
        Assert.Equal(before + 80, most);
    }
}
