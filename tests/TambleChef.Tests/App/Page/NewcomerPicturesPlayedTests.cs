/*
 * Plays to each screen with simulated taps and compares what is drawn with the picture table, the
 * word table and the game's own data. Most checks turn an element's label into picture codes
 * through PicturesOf, so they test what the page would show and not merely which sprite was asked
 * for. Stage condenses a stage's goal, limit and rule into one string, which lets the level detail
 * and the running level be held to the same expectation. The other tests find a frame, button or
 * icon and check the words and pictures in or near it.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.App.Page.PageLook;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// What a newcomer reads off the pictures and words of the stages, the sign-in reward, the ad buttons, the key box,
/// the event map and the win panel's piggy bank, reached by taps from the App's start.
/// </summary>
public class NewcomerPicturesPlayedTests
{
    /// <summary>
    /// A label the table does not resolve gives an empty array and not an exception, so a missing
    /// picture shows up as a failed comparison.
    /// </summary>
    static string[] PicturesOf(string label) => PictureTable.BuiltIn.Resolve(label)?.Pictures ?? [];

    /// <summary>
    /// Null and empty stay distinct: null, for no rule at all, gives "none", while an element whose
    /// label has no picture gives "". Bin with No gives "1f5d1+1f6ab".
    /// </summary>
    static string Joined(string[]? pictures) => pictures is null ? "none" : string.Join("+", pictures);

    /// <summary>
    /// Picture names as the table stores them: Unicode code points in lower-case hex.
    /// </summary>
    const string Coin = "1fa99", Heart = "2764", Dish = "1f37d", Stopwatch = "23f1", People = "1f465";
    const string Fire = "1f525", Bin = "1f5d1", Angry = "1f620", No = "1f6ab";

    /// <summary>The stage's goal, limit and rule as pictures, by the element's name; no rule shows none.</summary>
    static string Stage(Player player, string objective, string limit, string condition)
    {
        // Goal and limit are required, so their absence throws with a description of the screen; a
        // missing rule icon is a valid result and becomes "none" below.
        string[] Of(string name) => PicturesOf(player.FindOnScreen(name)?.Label ?? throw new Xunit.Sdk.XunitException(name + " is not on screen: " + player.Describe()));
        // Level 3 with one stage won reads "2764 23f1 none"; with two won it reads "1fa99 23f1
        // 1f5d1+1f6ab".
        return $"{Joined(Of(objective))} {Joined(Of(limit))} {Joined(player.FindOnScreen(condition) is { } c ? PicturesOf(c.Label) : null)}";
    }

    [Theory]
    // Level, stages won, and what the next stage asks: its goal, its limit and its rule.
    [InlineData(3, 1, new[] { Heart }, new[] { Stopwatch }, null)]
    [InlineData(3, 2, new[] { Coin }, new[] { Stopwatch }, new[] { Bin, No })]
    [InlineData(2, 2, new[] { Coin }, new[] { Stopwatch }, new[] { Fire, No })]
    [InlineData(5, 1, new[] { Dish }, new[] { People }, new[] { Angry, No })]
    public void Each_goal_limit_and_rule_shows_its_own_picture_in_the_level_detail_and_in_the_level(
        int level, int stagesWon, string[] objective, string[] limit, string[]? condition)
    {
        // Level 1-2's tutorial scene behind the player: its replay opens the restaurant itself.
        var save = Menu.Save(clearedUpTo: level - 1, ruby: 0, gold: 0, tutorials: 111112);
        // The save clears only the levels before this one, so the tested level's own state is
        // added here, with the number of stages already won deciding which stage comes next.
        save.levelStates = [.. save.levelStates, new LevelState(1, level) { Level = stagesWon }];
        using var player = Menu.ToMenu(save.WithOpenedKeyBoxes());
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.TapLevelButton(level);
        player.RunSeconds(1);
        // Built with the same Joined and spacing as Stage, so the two strings can be compared
        // directly.
        var expected = $"{Joined(objective)} {Joined(limit)} {Joined(condition)}";
        Assert.Equal(expected, Stage(player, "ObjectiveIcon", "LimitIcon", "ConditionIcon"));

        player.Tap("BtnPlay");
        player.WaitForScene(Restaurant1);
        player.StepUntil(() => player.Shows("BannerObjectiveIcon"), 60 * 5, "the goals banner");
        player.RunSeconds(0.5);
        Assert.Equal(objective, PicturesOf(player.FindOnScreen("BannerObjectiveIcon")!.Label));
        // Both sides go through Joined so that a null rule and an absent banner icon meet as
        // "none".
        Assert.Equal(Joined(condition), Joined(player.FindOnScreen("BannerConditionIcon") is { } c ? PicturesOf(c.Label) : null));
        // The running level uses the same three element names as the level detail, so this must
        // come after the scene change to read the level's own icons.
        Assert.Equal(expected, Stage(player, "ObjectiveIcon", "LimitIcon", "ConditionIcon"));
    }

    [Fact]
    public void The_three_goals_two_limits_and_three_rules_have_eight_different_pictures()
    {
        string[] sprites = ["objective_coins", "objective_hearts", "objective_dishes", "limit_seconds", "limit_customers",
            "condition_no_burn", "condition_no_throw", "condition_no_unserved"];
        var pictures = sprites.Select(s => string.Join("+", PicturesOf(s))).ToArray();
        // An unresolved sprite joins to "", so this catches a missing picture that the count of
        // distinct values alone could let through once.
        Assert.DoesNotContain("", pictures);
        // Whole combinations are compared because the rules share the No sign: "1f525+1f6ab" and
        // "1f5d1+1f6ab" differ although their second half is the same.
        Assert.Equal(sprites.Length, pictures.Distinct().Count());
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void The_sign_in_reward_has_a_title_and_shows_its_rubies_and_its_unlimited_energy(string language)
    {
        using var player = PopUpStops.LoginReward(language);
        var frame = Last(player, e => e.Label == "popup_login_reward");
        // Only what lies inside the pop-up's frame is considered, so a matching word elsewhere on
        // the screen cannot satisfy the test.
        var on = player.Look().Elements.Where(e => Inside(e, frame)).ToList();
        var texts = on.Where(e => e.Kind == ViewKinds.Text && e.Text is { Length: > 0 }).Select(e => RichText.Plain(e.Text!)).ToList();
        Assert.Contains(Word(language, "ui_sign_in_reward"), texts);
        // Amounts come from the controller's constants, so changing the reward changes the
        // expectation with it.
        Assert.Contains("x" + LoginPanelController.LoginRewardRubies, texts);
        Assert.Contains(Word(language, "reward_unlimited_energy_minutes", LoginPanelController.LoginRewardMinutes), texts);
        Assert.Contains(Word(language, "reward_name_100600"), texts);
        // Elements without a picture in the table add nothing to this list, so plain frames and
        // fills do no harm.
        var pictures = on.Where(e => e.Kind != ViewKinds.Text).SelectMany(e => PicturesOf(e.Label)).ToList();
        Assert.Contains("1f48e", pictures);
        Assert.Contains("26a1", pictures);
    }

    /// <summary>The ad buttons a newcomer meets: where they are reached and the button's name.</summary>
    public static TheoryData<string, string> AdButtonsOnScreen() => new()
    {
        { "win-extra-job", "VideoRewardBtn" },
        { "free-boost-play", "BtnPlayWithAds" },
        { "reward", "ClaimDouble" },
        { "menu", TambleChef.Game.LiveOps.Scenes.FreeRewardsKit.FreeRubyButtonName },
    };

    [Theory]
    [MemberData(nameof(AdButtonsOnScreen))]
    public void A_button_that_plays_an_ad_shows_the_ad_sign_on_its_corner(string stop, string button)
    {
        // Two stops have their own way in; other names go to PopUpStops.Reach, so a new row needs
        // either a name it knows or a new arm here.
        using var player = stop switch
        {
            "menu" => ScreenWordsPlayedTests.MenuWithOffers("English"),
            "free-boost-play" => MenuScreenStops.FreeBoostPlay("English"),
            _ => PopUpStops.Reach(stop, "English"),
        };
        var els = player.Look().Elements;
        var b = player.FindOnScreen(button) ?? throw new Xunit.Sdk.XunitException(button + " is not on screen: " + player.Describe());
        // Matches by reference, which relies on FindOnScreen returning the very object held in
        // this list. The index is needed because the list is in drawing order and the sign must
        // come after its button.
        var at = els.ToList().FindIndex(e => ReferenceEquals(e, b));
        // Drawn over its button, its centre on the button's upper right quarter.
        var sign = els.Skip(at + 1).FirstOrDefault(e => e.Name == AdSign.Name && b.Contains(e.CenterX, e.CenterY));
        Assert.True(sign is not null, button + " carries no ad sign");
        // Y grows downwards, so a smaller CenterY is higher: for a button centred at (200, 300), a
        // sign centred at (240, 280) passes.
        Assert.True(sign.CenterX > b.CenterX && sign.CenterY < b.CenterY, $"the sign at ({sign.CenterX:0},{sign.CenterY:0}) is off {button}'s upper right");
        Assert.Equal(["1f3ac"], PicturesOf(sign.Label));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    [InlineData("Deutsch")]
    public void The_key_box_pointer_says_what_to_do_in_the_players_language(string language)
    {
        using var player = MenuScreenStops.KeyBoxTutorial(language);
        var words = player.Look().Elements.Where(e => e.Kind == ViewKinds.Text && e.Text is { Length: > 0 } && e.IsOnScreen())
            .Select(e => RichText.Plain(e.Text!));
        Assert.Contains(Word(language, "tut_key_box_full"), words);
        // Repeated findings are merged, and the rest are listed one per line in the failure
        // message.
        var problems = LayoutCheckTests.Check("key-box-tutorial " + language, player.Look(), new HashSet<string>()).Distinct().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_event_maps_level_detail_shows_the_limit_under_its_stopwatch()
    {
        using var player = SceneTour.ReturningPlayer();
        player.Tap("BtnEvent51");
        player.RunSeconds(2);
        // The expected limit is read from the event's level data, so the test follows changes to
        // that table.
        var first = LevelDataController.Instance!.GetEventLevelData(51, 1);
        var icon = player.FindOnScreen("LimitIcon") ?? throw new Xunit.Sdk.XunitException("no limit icon: " + player.Describe());
        Assert.Equal([Stopwatch], PicturesOf(icon.Label));
        // The position check below allows 1 pixel of overlap: an icon centred at y = 100 and 40
        // high needs the text's centre below 119, and within 2 pixels of the icon's centre
        // sideways.
        var text = player.FindOnScreen("LimitText");
        Assert.NotNull(text);
        Assert.Equal(TimeWords.Seconds(first.limit[0]), RichText.Plain(text.Text ?? ""));
        // Under the icon, not beside it.
        Assert.True(text.CenterY > icon.CenterY + icon.H / 2 - 1 && Math.Abs(text.CenterX - icon.CenterX) < 2, $"LimitText at ({text.CenterX:0},{text.CenterY:0})");
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void The_win_panels_pig_says_its_count_is_rubies_for_the_piggy_bank(string language)
    {
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 6, ruby: 0, gold: 0, tutorials: TambleChef.Game.Menus.DetailPanelController.LevelSixTutorialId), strings: PopUpStops.Language(language));
        player.LaunchLevelFromMenu(7);
        player.CookInRestaurant1Until(() => player.Shows("PiggyBonusWords"));
        // The words can show before the count does, so this waits for a text of at least two
        // characters, enough for the plus sign and a digit.
        player.StepUntil(() => player.TextOf("PiggyBonus") is { Length: > 1 }, 60 * 3, "the piggy bank's count");
        Assert.StartsWith("+", player.TextOf("PiggyBonus"));
        Assert.Equal(Word(language, "ui_rubies_for_your_piggy_bank"), RichText.Plain(player.TextOf("PiggyBonusWords")!));
        Assert.Equal(["1f48e"], PicturesOf(player.FindOnScreen("PiggyRubyIcon")!.Label));
    }
}
