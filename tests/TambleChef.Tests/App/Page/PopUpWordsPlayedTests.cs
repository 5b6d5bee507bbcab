/*
 * Plays the game through a simulated player and checks what its screens say and show, by reading
 * the elements that player.Look() lists. Most tests have PopUpStops or Menu.ToMenu bring a player
 * to a pop-up or the menu, find the frame by its label, then test the texts, pictures and boxes
 * inside it. Expected words come from Word(language, key), so one test body serves several
 * languages; expected pictures come from PictureTable.BuiltIn. Taps and RunSeconds come before the
 * look they affect, because the checks read the screen as it stands at that moment. Players are
 * created inside the tests and disposed there, so no game state passes between them.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The page draws emoji, not the game's art, so each pop-up says in words what it is and shows with its own
/// picture what it gives, in the player's language, reached by taps from the App's start.
/// </summary>
[RunsLong]
public class PopUpWordsPlayedTests
{
    /// <summary>
    /// A label the table cannot resolve, or an entry without pictures, gives an empty list instead
    /// of null, so callers can compare or assert on the result directly.
    /// </summary>
    static string[] PicturesOf(string label) => PictureTable.BuiltIn.Resolve(label)?.Pictures ?? [];

    /// <summary>The texts drawn over the pop-up's frame, in the language the player chose.</summary>
    static List<string> TextsOn(Player player, string frameLabel)
    {
        // The frame is the last element with this label, and it bounds the search: a text counts
        // only when its box lies inside the frame's box.
        var frame = Last(player, e => e.Label == frameLabel);
        // Markup is stripped by RichText.Plain, so callers compare bare words. Empty text elements
        // are dropped first, which also makes the null-forgiving e.Text! valid.
        return player.Look().Elements.Where(e => e.Kind == ViewKinds.Text && e.Text is { Length: > 0 } && Inside(e, frame))
            .Select(e => RichText.Plain(e.Text!)).ToList();
    }

    /// <summary>
    /// Each row gives the stop to reach, the label of its frame and the key of a text expected on
    /// it. The daily reward and the key panel have two rows because a title and an instruction are
    /// both checked.
    /// </summary>
    [Theory]
    [InlineData("win", "popup_win", "ui_level_complete")]
    [InlineData("lose", "popup_lose", "ui_level_failed")]
    [InlineData("booster", "popup_item_helper", "ui_try_a_booster")]
    [InlineData("reward", "reward_frame", "ui_your_reward")]
    [InlineData("starter-pack", "starter_panel_80", "ui_starter_pack")]
    [InlineData("pack-offer", "pack_panel_origin", "ui_special_offer")]
    [InlineData("seasonal-offer", "season_panel", "ui_holiday_ruby_sale")]
    [InlineData("time-out-gift", "popup_free_item", "ui_a_free_gift")]
    [InlineData("second-chance-gift", "popup_free_item", "ui_a_free_gift")]
    [InlineData("daily-reward", "daily_frame", "ui_daily_reward")]
    [InlineData("daily-reward", "daily_frame", "ui_tap_today_s_gift_to_claim_it")]
    [InlineData("key-panel", "key_panel", "ui_key_box")]
    [InlineData("key-panel", "key_panel", "ui_win_a_key_on_every_level_before_the_box_to_open_it")]
    [InlineData("piggy-bank", "piggy_panel_1", "ui_piggy_bank")]
    public void Each_pop_up_says_what_it_is_in_the_players_language(string stop, string frame, string title)
    {
        // Languages are looped inside the test, so a row stops at its first failing language.
        foreach (var language in PopUpStops.Languages)
        {
            // A new player is started for each language and disposed at the end of the pass, so
            // the language of one pass cannot leak into the next.
            using var player = PopUpStops.Reach(stop, language);
            Assert.Contains(Word(language, title), TextsOn(player, frame));
        }
    }

    /// <summary>The languages the layout tour runs in: the pop-ups' own and the ones whose words run longest or widest.</summary>
    static readonly string[] TourLanguages = PopUpStops.Languages.Union(ScreenWordsPlayedTests.Languages).ToArray();

    /// <summary>
    /// These must be constants because the layout test's switch uses them as patterns. They name
    /// two whole screens that are added to the pop-up stops and have builders of their own.
    /// </summary>
    const string MenuStop = "menu", SettingsStop = "settings";

    /// <summary>
    /// Feeds the layout test the cross product of stops and languages: with 3 stops and 4 languages
    /// it would yield 12 cases. Union has already removed languages found in both lists, so no pair
    /// is repeated on their account.
    /// </summary>
    public static TheoryData<string, string> Stops()
    {
        var data = new TheoryData<string, string>();
        foreach (var stop in PopUpStops.Names.Append(MenuStop).Append(SettingsStop))
            foreach (var language in TourLanguages)
                data.Add(stop, language);
        return data;
    }

    /// <summary>
    /// One case runs per pair from Stops(), so a failure names its stop and language in the test's
    /// own arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void The_layout_check_finds_nothing_on_the_pop_up_as_the_player_meets_it(string stop, string language)
    {
        // The menu and the settings are built by their own helpers; any other name goes to
        // PopUpStops.Reach. A new screen that Reach does not know needs its own arm here as well
        // as an entry in Stops().
        using var player = stop switch
        {
            MenuStop => ScreenWordsPlayedTests.MenuWithOffers(language),
            SettingsStop => PopUpStops.Settings(language),
            _ => PopUpStops.Reach(stop, language),
        };
        // The whole screen: what lies under the dim shows through it and is read as it is.
        var problems = LayoutCheckTests.Check(stop + " " + language, player.Look(), new HashSet<string>()).Distinct().ToList();
        // The problems are joined into the message so that a failure lists them all at once, with
        // duplicates already removed.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The words column is a format string for hours, minutes and seconds. With 172,710 seconds
    /// left the English row gives 172710 / 3600 = 47, 3510 / 60 = 58 and 172710 % 60 = 30, so "47h
    /// 58m 30s".
    /// </summary>
    [Theory]
    [InlineData("English", "{0}h {1}m {2}s", "80%\noff")]
    [InlineData("Japanese", "{0}時間{1}分{2}秒", "80%\nオフ")]
    [InlineData("Deutsch", "{0} Std. {1} Min. {2} Sek.", "80 %\nRabatt")]
    public void The_starter_packs_button_counts_down_and_tags_its_sale_in_the_players_language(string language, string words, string tag)
    {
        // The expected countdown is worked out from the player's own clock, not the machine's, so
        // the result does not depend on when the test runs.
        using var player = PopUpStops.StarterPack(language);
        // The 48 hours of the first window from the stamp stored at noon, less the time since by the clock.
        double stamp = (float)LevelSteps.SecondsSince2000(Menu.Noon);
        // The stamp above is narrowed to float before use. A float has 24 significant bits, so
        // whole seconds beyond 16,777,216 are rounded to a coarser step, and a start time without
        // that rounding could put the expected countdown off by seconds. The cast to long then
        // drops the fraction of a second.
        var left = (long)(stamp + 48 * 3600 - LevelSteps.SecondsSince2000(player.Clock.GetUtcNow()));
        var countdown = string.Format(System.Globalization.CultureInfo.InvariantCulture, words, left / 3600, left % 3600 / 60, left % 60);
        // The menu's button first, then the panel's sale line.
        Assert.Equal(countdown, player.Look().Elements.First(e => e.Name == "CountDown").Text);
        // The tag is compared whole, line break included, so both its wording and its split into
        // two lines are fixed by the row.
        Assert.Equal(tag, Last(player, e => e.Name == "SaleTag").Text);
        // The description and the countdown must form one text joined by a single space; two
        // separate elements would not match.
        Assert.Contains(Word(language, "sale_description") + " " + countdown, TextsOn(player, "starter_panel_80"));
    }

    /// <summary>
    /// The amount and its unit are expected as one text, so a bare "40" beside a picture would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("English", "40 rubies")]
    [InlineData("Japanese", "40 ルビー")]
    [InlineData("Deutsch", "40 Rubine")]
    public void The_piggy_bank_says_its_rubies_are_rubies_in_the_players_language(string language, string rubies)
    {
        // The piggy bank is opened by its own helper in the row's language, and the search is
        // limited to texts inside the panel's frame.
        using var player = PopUpStops.PiggyBank(language);
        Assert.Contains(rubies, TextsOn(player, "piggy_panel_1"));
    }

    /// <summary>
    /// Rubies are expected as a bare "40" in all rows, while the energy amount carries a unit that
    /// changes with the language.
    /// </summary>
    [Theory]
    [InlineData("English", "30 min")]
    [InlineData("Chinese", "30分钟")]
    [InlineData("Russian", "30 мин")]
    public void The_key_box_reward_shows_its_rubies_and_its_unlimited_energy_side_by_side_each_with_its_amount(string language, string minutes)
    {
        // The reward is expected to hold exactly two entries, rubies on the left and energy on the
        // right.
        using var player = PopUpStops.KeyBoxReward(language);
        var frame = Last(player, e => e.Label == "reward_frame");
        // Limiting the elements to the frame keeps amounts and pictures elsewhere on the screen
        // out of the two lists.
        var els = player.Look().Elements.Where(e => Inside(e, frame)).ToList();
        // Sorting by X makes index 0 the left entry here and in the amounts, so the order in which
        // elements are drawn does not matter.
        var pictures = els.Where(e => e.Name == "Picture" && e.Label.StartsWith("reward_item_", StringComparison.Ordinal)).OrderBy(e => e.X).ToList();
        var amounts = els.Where(e => e.Name == "Quantity" && e.Text is { Length: > 0 }).OrderBy(e => e.X).ToList();
        // Unlimited energy is counted in minutes, and says so in the player's language.
        Assert.Equal(["40", minutes], amounts.Select(a => a.Text));
        // With the two-item comparison of the amounts just before, this makes column[1] exist in
        // the loop that follows. There the left box must end at or before the right one starts: X
        // 100 and width 80 need the next at 180 or more.
        Assert.Equal(2, pictures.Count);
        // Each entry apart from the other: its picture and its amount in a column of their own.
        foreach (var column in new[] { pictures, amounts })
            Assert.True(column[0].X + column[0].W <= column[1].X, $"{column[0].Name} ({column[0].X:0} w {column[0].W:0}) runs into the next at {column[1].X:0}");
    }

    /// <summary>
    /// The cases come from the game's own language list, so a language added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> AllLanguages() => new(TambleChef.Game.Menus.LanguagesPanel.Languages);

    /// <summary>
    /// Texts are checked in two ways: against what is drawn on the helper, and against each other
    /// in the word table, where a booster's description must open with its shop name.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_booster_helper_names_the_booster_as_the_shop_does_and_says_what_use_it_does(string language)
    {
        // The texts are read once and serve the checks for presence and absence below, so they all
        // judge the same screen.
        using var player = PopUpStops.BoosterHelper(language);
        var texts = TextsOn(player, "popup_item_helper");
        // The same booster goes by one name in the helper and in the shop.
        var line = Word(language, "ui_double_coin_the_coins_of_this_level_count_double");
        // This compares two table entries and needs no screen. The next check then ties the line
        // to what the player sees.
        Assert.StartsWith(Word(language, "reward_name_110000"), line);
        Assert.Contains(line, texts);
        Assert.Contains(Word(language, "ui_use_it_picks_it_for_the_level_then_tap_play"), texts);
        // The helper must describe only the booster on offer, so the line of the other one has to
        // be absent.
        Assert.DoesNotContain(Word(language, "ui_anti_overcook_nothing_burns_in_this_level"), texts);
        // The naming rule is also held for the booster that is not on screen, by its table entries
        // alone.
        Assert.StartsWith(Word(language, "reward_name_100000"), Word(language, "ui_anti_overcook_nothing_burns_in_this_level"));
        // The name Icon is narrowed by the item_ prefix, so an Icon element with another kind of
        // label cannot be taken for the booster's picture.
        Assert.Equal("item_110000", Last(player, e => e.Name == "Icon" && e.Label.StartsWith("item_", StringComparison.Ordinal)).Label);
    }

    /// <summary>
    /// Y grows downward here, so "under" means a larger Y and an element's bottom is Y + H.
    /// </summary>
    [Fact]
    public void The_first_win_panel_reads_down_its_title_its_coins_and_its_stage_then_continue()
    {
        // The checks go from the stage line to the coin picture and then to the button, with boxes
        // measured against the one popup_win frame.
        using var player = PopUpStops.FirstWin("English");
        var frame = Last(player, e => e.Label == "popup_win");
        var line = Last(player, e => e.Name == "RewardText");
        Assert.StartsWith("Stage 1 cleared!", line.Text);
        Assert.True(Inside(line, frame));
        // Only the top of the line is compared with the frame's middle: for a frame at Y 200 with
        // height 600, it must start below 500.
        Assert.True(line.Y > frame.Y + frame.H / 2, "the stage line sits in the frame's lower half");
        var coin = Last(player, e => e.Name == "CoinIcon");
        Assert.Equal("icon_coin", coin.Label);
        // What was won, then the way on: Continue under the coins and the stage line, inside the frame.
        var gold = Last(player, e => e.Name == "GoldText");
        var go = Last(player, e => e.Name == "ContinueBtn");
        Assert.True(Inside(go, frame), $"Continue ({go.X:0},{go.Y:0}) lies past the frame");
        // The button must start at or below both bottoms. If the coins end at 560 and the stage
        // line at 610, then 610 is the limit that counts.
        Assert.True(go.Y >= gold.Y + gold.H && go.Y >= line.Y + line.H, $"Continue ({go.X:0},{go.Y:0} {go.W:0}x{go.H:0}) stands above the coins ({gold.Y:0}) or the stage line ({line.Y:0} {line.H:0})");
    }

    /// <summary>
    /// Covers two things: what may fill the whole screen while the panel is up, and where the lose
    /// picture sits.
    /// </summary>
    [Fact]
    public void The_lose_panel_leaves_the_kitchen_to_be_seen_under_its_dim()
    {
        using var player = PopUpStops.Lost("English");
        var frame = Last(player, e => e.Label == "popup_lose");
        // Nothing of the panel but its translucent dim covers the screen: the lose picture sits on the frame's top edge.
        var panel = player.Look().Elements.SkipWhile(e => e.Name != "LosePanel").ToList();
        // SkipWhile keeps LosePanel and what follows it in the list, and gives nothing if the
        // panel is missing. This guard is needed because Assert.All passes on an empty list.
        Assert.NotEmpty(panel);
        // Full-screen means within one point of the view's width and height. Such elements must
        // resolve to the shape "dim"; an unresolved label gives null and fails.
        Assert.All(panel.Where(e => e.W >= ViewFrame.Width - 1 && e.H >= ViewFrame.Height - 1),
            e => Assert.Equal("dim", PictureTable.BuiltIn.Resolve(e.Label)?.Shape));
        var face = Last(player, e => e.Name == "LoseFace");
        // The picture must be narrower than the frame, and its centre may lie at most just short
        // of 40 points below the frame's top edge. For a frame at Y 300 the centre has to be above
        // 340.
        Assert.True(face.W < frame.W && face.CenterY < frame.Y + 40, $"the lose picture at {face.X:0},{face.Y:0} {face.W:0}x{face.H:0}");
        Assert.NotEmpty(PicturesOf(face.Label));
    }

    [Fact]
    public void The_daily_rewards_pop_up_is_dimmed_and_shows_the_coins_picture_and_amount()
    {
        using var player = PopUpStops.DailyReward("English");
        var elements = player.Look().Elements.ToList();
        // The list position stands for the drawing order, so the dim is looked for only before the
        // frame. Were the frame missing, the index would be -1, Take would give nothing and the
        // check would fail.
        var frameAt = elements.FindLastIndex(e => e.Label == "reward_frame");
        Assert.Contains(elements.Take(frameAt), e => e.Blocking && e.Label == "popup_dim");
        var picture = Last(player, e => e.Label.StartsWith("reward_item_", StringComparison.Ordinal));
        // The two labels differ, so the pictures they resolve to are compared instead of the
        // labels.
        Assert.Equal(PicturesOf("icon_coin"), PicturesOf(picture.Label));
        Assert.Equal("panel", PictureTable.BuiltIn.Resolve("reward_frame")?.Shape);
        Assert.Equal("100", Last(player, e => e.Name == "Quantity" && e.Text is not null).Text);
    }

    /// <summary>
    /// No player is needed: the rows go straight to the picture table. Index 6, for instance,
    /// requires reward_item_6 and daily_item_6 to have the same pictures as item_110000.
    /// </summary>
    [Theory]
    [InlineData(0, "icon_coin")]
    [InlineData(1, "icon_ruby")]
    [InlineData(2, "icon_energy")]
    [InlineData(6, "item_110000")]
    [InlineData(10, "item_100200")]
    public void Each_reward_entry_and_daily_day_is_drawn_as_what_it_gives(int index, string same)
    {
        Assert.Equal(PicturesOf(same), PicturesOf("reward_item_" + index));
        Assert.Equal(PicturesOf(same), PicturesOf("daily_item_" + index));
    }

    [Fact]
    public void The_login_reward_shows_the_rubies_it_gives()
    {
        using var player = PopUpStops.LoginReward("English");
        var frame = Last(player, e => e.Label == "popup_login_reward");
        // The ruby must lie inside the frame, so a ruby icon elsewhere on the screen does not
        // satisfy the test.
        var ruby = Last(player, e => e.Label == "icon_ruby" && Inside(e, frame));
        Assert.Contains("x" + TambleChef.Game.Core.LoginPanelController.LoginRewardRubies, TextsOn(player, "popup_login_reward"));
        Assert.True(ruby.W >= 100);
    }

    [Fact]
    public void The_pause_panel_draws_the_booster_chosen_on_the_map_as_its_picture_ticked()
    {
        using var player = PopUpStops.Paused("English");
        // Both the toggle's name and its label are built from the number of the ItemType value, so
        // a renumbered enum would break these lookups.
        var toggle = Last(player, e => e.Name == "Toggle" + (int)ItemType.Double_Coin);
        Assert.Equal("item_" + (int)ItemType.Double_Coin, toggle.Label);
        // The tick is a separate element, tied to its toggle only by position: its centre must
        // fall within the toggle's box.
        Assert.Contains(player.Look().Elements, e => e.Label == "tick" && toggle.Contains(e.CenterX, e.CenterY));
    }

    [Fact]
    public void A_level_with_one_star_shows_one_star_and_two_empty_slots_on_the_map()
    {
        // The save decides the picture: levels are cleared up to 2 with stages set to 1, and the
        // level examined is Level0.
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2, stages: 1));
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        var slot = PictureTable.BuiltIn.Resolve("star_back_passed")!;
        var star = PictureTable.BuiltIn.Resolve("star")!;
        // The slot needs less than half of the star's alpha: with a star at 1.0, a slot at 0.5
        // would already fail.
        Assert.True(slot.Alpha < star.Alpha * 0.5, "an empty slot is drawn as brightly as an earned star");
        var level = player.Look().Elements.First(e => e.Name == "Level0" && e.Label == "cake_passed");
        // Marks are assigned to the level by their centres, which keeps the stars of neighbouring
        // levels out of the counts.
        var marks = player.Look().Elements.Where(e => level.Contains(e.CenterX, e.CenterY)).ToList();
        Assert.Single(marks, e => e.Label == "star");
        // Three slot pictures are expected on the level, and one belongs to the earned star: 3 - 1
        // = 2 empty.
        Assert.Equal(2, marks.Count(e => e.Label == "star_back_passed") - 1);
    }

    [Fact]
    public void A_gift_code_sent_with_no_gift_code_service_says_so_in_the_players_language()
    {
        // The language is set through the stored strings before the menu loads, so no trip through
        // the language list is needed.
        using var player = Menu.ToMenu(Menu.Save(), strings: new Dictionary<string, string> { [LanguagesPanel.LanguageKey] = "Japanese" });
        player.OpenSettings();
        player.Tap("BtnGiftCode");
        player.RunSeconds(1);
        player.Type("Code", "SPRING-24");
        player.PressEnter();
        player.RunSeconds(1);
        Assert.True(player.ShowsText(Word("Japanese", "ui_no_gift_code_service")), player.Describe());
        // The controller's own constant must not reach the player untranslated, so its absence is
        // checked as well as the Japanese text's presence.
        Assert.False(player.ShowsText(TambleChef.Game.Core.APIController.NoServiceText));
    }

    [Fact]
    public void A_six_digit_coin_total_ends_before_the_coin_counters_plus_button()
    {
        // Both totals have six digits, so the coin and ruby counters are tested at the same length
        // in one pass.
        using var player = Menu.ToMenu(Menu.Save(gold: 123456, ruby: 654321));
        foreach (var (total, plus) in new[] { ("GoldText", "BtnBuyCoin"), ("RubyText", "BtnBuyRuby") })
        {
            var text = Last(player, e => e.Name == total);
            var button = Last(player, e => e.Name == plus);
            // Only the digits are counted, so separators are allowed, but a total shortened to
            // fewer digits would fail before its width is judged.
            Assert.Equal(6, RichText.Plain(text.Text!).Count(char.IsAsciiDigit));
            Assert.True(text.X + text.W <= button.X, $"{total} ends at {text.X + text.W:0}, under {plus} from {button.X:0}");
        }
    }

    [Fact]
    public void Every_language_of_the_list_is_named_in_lines_of_its_neighbours_height()
    {
        using var player = Menu.ToMenu(Menu.Save());
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(1);
        var frame = Last(player, e => e.Label == "popup_languages");
        var flags = player.Look().Elements.Where(e => e.Label.StartsWith("flag_", StringComparison.Ordinal)).ToList();
        // A text counts as a language's name only when it sits under a flag: centres less than 1
        // point apart, and its top between 1 point above and 10 below the flag's bottom edge.
        // Under a flag ending at 180 that means a Y from 179 to 190.
        var names = player.Look().Elements.Where(e => e.Name == "Name" && e.Text is { Length: > 0 } && Inside(e, frame)
            && flags.Any(f => Math.Abs(f.CenterX - e.CenterX) < 1 && e.Y >= f.Y + f.H - 1 && e.Y <= f.Y + f.H + 10)).ToList();
        // The count shows that the position filter caught one name per language; without it, a
        // missed name would go unchecked in the loop.
        Assert.Equal(LanguagesPanel.Languages.Length, names.Count);
        foreach (var name in names)
        {
            // Height is compared per line, so a name on two lines in a box 60 high matches a first
            // name on one line in a box 30 high.
            var lines = name.Text!.Split('\n');
            // The page fits a line to its box's width: more than ten letters in 180 points draw smaller than the rest.
            Assert.Equal(names[0].H / names[0].Text!.Split('\n').Length, name.H / lines.Length, 0.5f);
            Assert.True(name.H / lines.Length * 0.78f >= LayoutCheckTests.WordFloor - 0.5f, $"\"{name.Text}\" is boxed in lines of {name.H / lines.Length:0}, below the floor");
            Assert.All(lines, l => Assert.True(l.Length <= 10, $"\"{l}\" draws smaller than its neighbours"));
        }
    }

    [Fact]
    public void The_free_booster_hint_lies_inside_the_screen()
    {
        // Level 1-4 unlocks the fire extinguisher, the first booster of the shop's row; the money bag's lessons are behind the player.
        using var player = Menu.ToMenu(Menu.Fresh(clearedUpTo: 3, ruby: 0, tutorials: [110000, 110001]));
        // This tap starts the lesson on the map, and the steps after it follow the order in which
        // the game presents them: the mask, the shop, then the hint.
        player.Tap("Restaurant1");
        // The buy lesson on the map's toggle opens the shop on its boosters, with the free copy's hint.
        player.StepUntil(() => player.Shows("Mask"), 120, "the buy lesson");
        player.Tap("Mask");
        // Waiting for the exact text, not a fixed time, lets the shop open at its own pace; the
        // extra second afterwards gives it time to settle before its box is measured.
        player.StepUntil(() => player.ShowsText("Here's a free booster. Tap to take it!"), 240, "the free copy's hint");
        player.RunSeconds(1);
        var hint = Last(player, e => e.Kind == ViewKinds.Text && e.Text == "Here's a free booster. Tap to take it!");
        Assert.True(hint.X >= 0 && hint.X + hint.W <= ViewFrame.Width && hint.Y >= 0 && hint.Y + hint.H <= ViewFrame.Height,
            $"the hint's box ({hint.X:0},{hint.Y:0} {hint.W:0}x{hint.H:0}) runs off the screen");
        // The layout check can report other problems on this screen, so only those about running
        // off the frame are held against the hint.
        Assert.DoesNotContain(LayoutCheckTests.Check("free booster", player.Look(), new HashSet<string>()), p => p.Contains("runs off the frame", StringComparison.Ordinal));
    }
}
