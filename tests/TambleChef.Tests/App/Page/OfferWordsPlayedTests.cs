/*
 * Compares the words, amounts and pictures on offers, gifts, rewards and result panels with the
 * pack catalogue and the word table, mostly in each supported language. Tests reach a pop-up
 * through PopUpStops or by playing from a save, then read it with On and Over, which return what
 * is drawn over a frame in reading order. That order matters, because many assertions compare
 * whole sequences and so also fail when rewards are swapped, missing or extra. Expected values
 * come from the same catalogue rows and constants the game uses, so a changed amount needs no
 * change here.
 */
using System.Globalization;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// What the offers, the gifts and the result panels say they give or what happened, in the player's language, as
/// the player meets them from the App's start: each reward of a pack as its picture, its amount and its name.
/// </summary>
public class OfferWordsPlayedTests
{
    /// <summary>The words drawn over the last element of this label and inside it, top row first, left to right.</summary>
    static List<ViewElement> On(Player player, string frameLabel, string? name = null) => Over(player, frameLabel)
        .Where(e => e.Kind == ViewKinds.Text && e.Text is { Length: > 0 } && (name is null || e.Name == name)).ToList();

    /// <summary>
    /// Takes the topmost frame with this label and keeps what is drawn after it and lies inside it.
    /// Dividing CenterY by 20 and rounding groups elements into rows, so small height differences
    /// do not upset the left-to-right order: centres at 101 and 108 both give row 5, while 115
    /// gives row 6.
    /// </summary>
    static List<ViewElement> Over(Player player, string frameLabel)
    {
        var els = player.Look().Elements.ToList();
        var at = els.FindLastIndex(e => e.Label == frameLabel);
        Assert.True(at >= 0, $"nothing drawn as {frameLabel}");
        return els.Skip(at + 1).Where(e => Inside(e, els[at])).OrderBy(e => MathF.Round(e.CenterY / 20)).ThenBy(e => e.X).ToList();
    }

    /// <summary>
    /// Drops the rich-text markup so that only the words are compared. The element must have a
    /// text, which On guarantees for its results.
    /// </summary>
    static string Plain(ViewElement e) => RichText.Plain(e.Text!);

    public static TheoryData<string, string, string, string> Offers()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var language in PopUpStops.Languages)
        {
            data.Add("starter-pack", "starter_panel_80", StarterPackController.StarterPackId, language);
            // A player who has spent once is of segment 3: its first offer.
            data.Add("pack-offer", "pack_panel_origin", ShopKit.OfferId(3, 0, 0), language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_shows_each_reward_of_its_pack_as_its_picture_amount_and_name(string stop, string frame, string packId, string language)
    {
        using var player = PopUpStops.Reach(stop, language);
        // The expected list below runs rubies, energy, then boosters, and leaves out zero
        // quantities. The panel must show its rewards in this same order.
        var pack = IAPPackHelper.GetBuiltInPacks().GetPackById(packId)!;
        // Its catalogue row, what the purchase grants: rubies, minutes of unlimited energy, then each booster.
        var rewards = new[] { new Items(RewardIds.Rubies, pack.rubyAmount), new Items(RewardIds.UnlimitedEnergy, pack.unlimitedEnergyTime) }
            .Concat(pack.itemIds.Zip(pack.itemAmounts, (id, n) => new Items(id, n))).Where(r => r.itemQuantity > 0).ToList();
        // Guards the data: with too few rewards left, the comparisons below would prove little.
        Assert.True(rewards.Count >= 3, "the pack sells rubies, energy and boosters");

        // Energy is worded as minutes in the player's language; other rewards show bare digits,
        // formatted independently of the machine's culture.
        string Amount(Items r) => r.itemId == RewardIds.UnlimitedEnergy
            ? Word(language, "reward_unlimited_energy_minutes", r.itemQuantity)
            : r.itemQuantity.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(rewards.Select(Amount), On(player, frame, "Quantity").Select(Plain));
        Assert.Equal(rewards.Select(r => Word(language, "reward_name_" + r.itemId)), On(player, frame, "Name").Select(Plain));
        // The label prefix is checked as well as the name, so a "Picture" element that is not a
        // reward is left out.
        var pictures = Over(player, frame).Where(e => e.Name == "Picture" && e.Label.StartsWith("reward_item_", StringComparison.Ordinal)).Select(e => e.Label);
        Assert.Equal(rewards.Select(r => "reward_item_" + RewardItemController.GetItemIndex(r.itemId)), pictures);
    }

    [Theory]
    [MemberData(nameof(PopUpStopsLanguages))]
    public void The_seasonal_offer_says_its_gift_boxes_are_rubies(string language)
    {
        using var player = PopUpStops.SeasonalOffer(language);
        // Follows the order of SeasonalIds, which the boxes must match on screen, top row first.
        var amounts = ShopKit.SeasonalIds().Select(id => IAPPackHelper.GetBuiltInPacks().GetPackById(id)!.rubyAmount);
        Assert.Equal(amounts.Select(n => Word(language, "amount_rubies", n)), On(player, "season_panel", "Rubies").Select(Plain));
    }

    public static TheoryData<string> PopUpStopsLanguages() => new(PopUpStops.Languages);

    [Fact]
    public void The_shops_ruby_packs_say_their_rubies_in_the_players_language_and_not_the_testers_button()
    {
        using var player = PopUpStops.ShopRubies("Japanese");
        var titles = player.Look().Elements.Where(e => e.Name == "Title" && e.Text is { Length: > 0 } && e.IsOnScreen()).Select(Plain).ToList();
        // Only the first four ruby packs are looked for, and in any order, since each is checked
        // with Contains.
        foreach (var id in ShopKit.RubyPackIds.Take(4))
            Assert.Contains(Word("Japanese", "amount_rubies", ShopKit.Row(id).rubyAmount), titles);
        Assert.DoesNotContain(Word("Japanese", "ui_200_rubies"), titles);
        // Catches titles left in English: the lower-case word "rubies" may not appear in any
        // Japanese title.
        Assert.DoesNotContain(titles, t => t.Contains("rubies", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shops_packages_list_what_each_holds_under_its_name_in_the_players_language()
    {
        using var player = PopUpStops.ShopPacks("Japanese");
        // The packs stand as rows, each its Buy on the left and what it holds beside it.
        var buys = Over(player, "shop_frame").Where(e => e.Name == "BtnBuy").OrderBy(e => e.Y).ToList();
        // The loop below pairs the nth Buy from the top with the nth package id, so the counts
        // have to agree first.
        Assert.Equal(ShopKit.PackageIds.Length, buys.Count);
        var names = On(player, "shop_frame", "Name");
        var titles = On(player, "shop_frame", "Title").Select(Plain).ToList();
        // Runs parallel to ShopKit.PackageIds; a package added there needs its name key here at
        // the same position.
        string[] packNames = ["ui_small_pack", "ui_big_pack", "ui_giant_pack"];
        for (var i = 0; i < buys.Count; i++)
        {
            var pack = ShopKit.Row(ShopKit.PackageIds[i]);
            // Unlike the offers above, zero amounts are not filtered out: each package is expected
            // to name rubies and energy.
            var expected = new[] { RewardIds.Rubies, RewardIds.UnlimitedEnergy }.Concat(pack.itemIds).Select(id => Word("Japanese", "reward_name_" + id));
            // A name belongs to the row whose Buy is less than 110 pixels away vertically: a Buy
            // centred at 400 claims names centred between 290 and 510.
            Assert.Equal(expected, names.Where(n => Math.Abs(n.CenterY - buys[i].CenterY) < 110).Select(Plain));
            Assert.Contains(Word("Japanese", packNames[i]), titles);
        }

        Assert.DoesNotContain(titles, t => t.Contains("rubies", StringComparison.Ordinal));
    }

    public static TheoryData<string, int, string> Gifts()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var language in PopUpStops.Languages)
        {
            // The enum's integer value doubles as the reward id, which the test puts into the
            // "reward_name_" key.
            data.Add("time-out-gift", (int)TambleChef.Game.Menus.ItemType.Add_Seconds, language);
            data.Add("second-chance-gift", (int)TambleChef.Game.Menus.ItemType.Second_Chance, language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Gifts))]
    public void A_gift_names_its_boosters_and_says_they_are_free(string stop, int booster, string language)
    {
        using var player = PopUpStops.Reach(stop, language);
        var name = Word(language, "reward_name_" + booster);
        // The whole sentence is compared, with the gift size taken from FreeItemPanel, so both the
        // count and the booster's name have to be right.
        Assert.Contains(Word(language, "gift_free_items", TambleChef.Game.Menus.FreeItemPanel.GiftSize, name),
            On(player, "popup_free_item").Select(Plain));
    }

    [Fact]
    public void The_daily_reward_is_a_filled_frame_holding_all_seven_days_and_its_days_read_in_japanese()
    {
        using var player = PopUpStops.DailyRewardDays("Japanese");
        var frame = Last(player, e => e.Label == "daily_frame");
        // Resolving to the "panel" shape is what makes the frame a filled one.
        Assert.Equal("panel", PictureTable.BuiltIn.Resolve(frame.Label)?.Shape);
        var days = player.Look().Elements.Where(e => e.Name.StartsWith("DailyDay", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, days.Count);
        Assert.All(days, d => Assert.True(Inside(d, frame), $"{d.Name} at ({d.X:0},{d.Y:0} {d.W:0}x{d.H:0}) sticks out of the frame ({frame.X:0},{frame.Y:0} {frame.W:0}x{frame.H:0})"));
        // These texts are compared in drawing order, without the row sorting of On, so day 1 has
        // to be drawn first and day 7 last.
        Assert.Equal(Enumerable.Range(1, 7).Select(n => Word("Japanese", "daily_reward_day_number", n)),
            player.Look().Elements.Where(e => e.Name == "Day" && e.Text is { Length: > 0 }).Select(Plain));
    }

    [Theory]
    [MemberData(nameof(PopUpStopsLanguages))]
    public void A_daily_booster_claimed_is_named_in_the_reward_pop_up(string language)
    {
        // The second day of the week: the table gives a booster.
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 6, stages: 2), ints: new Dictionary<string, int>
        {
            [DailyRewardController.LastReceivedDateKey] = Menu.Noon.DayOfYear - 1,
            [DailyRewardController.ReceivedProgressKey] = 1,
        }, strings: new Dictionary<string, string> { [TambleChef.Game.Menus.LanguagesPanel.LanguageKey] = language });
        player.StepUntil(() => player.Shows("daily_frame"), 60 * 5, "the daily reward");
        player.RunSeconds(1);
        // The save has one day received, dated the day before Menu.Noon, so the second day is the
        // one to claim: index 1 in drawing order.
        var day = player.Look().Elements.Where(e => e.Name.StartsWith("DailyDay", StringComparison.Ordinal)).ElementAt(1);
        player.TapAt(day.CenterX, day.CenterY);
        player.StepUntil(() => player.Shows("reward_frame"), 60 * 3, "the reward pop-up");
        player.RunSeconds(1.5);
        var booster = Last(player, e => e.Name == "Picture" && e.Label.StartsWith("reward_item_", StringComparison.Ordinal));
        // Works back from the picture to the reward id. Single throws if no listed id has that
        // picture or if two share it, so a booster newly used on this day must be added to the
        // list.
        var id = new[] { 100000, 110000, 120000, 130000, 101000, 102000, 100100, 100200, 100300 }
            .Single(i => "reward_item_" + RewardItemController.GetItemIndex(i) == booster.Label);
        Assert.Contains(Word(language, "reward_name_" + id), On(player, "reward_frame", "Name").Select(Plain));
    }

    /// <summary>
    /// Pairs each way of losing with the word key of its reason, once per language: one stage lost
    /// by breaking a rule, one by running out of time.
    /// </summary>
    public static TheoryData<string, string, string> LossLines()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var language in PopUpStops.Languages)
        {
            // Burnt toast on a stage where nothing may burn, the second chance refused.
            data.Add("lose-on-rule", "reason_item_burn", language);
            // The clock run out short of the goal.
            data.Add("lose", "ui_the_goal_was_not_reached", language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LossLines))]
    public void The_lose_panel_names_what_lost_the_stage(string stop, string key, string language)
    {
        using var player = PopUpStops.Reach(stop, language);
        // Last takes the "Goal" text drawn on top, in case the level behind the panel has an
        // element of the same name.
        Assert.Equal(Word(language, key), Plain(Last(player, e => e.Name == "Goal" && e.Text is not null)));
    }

    [Theory]
    [MemberData(nameof(PopUpStopsLanguages))]
    public void Winning_the_extra_job_of_a_level_with_three_stars_is_no_fourth_stage(string language)
    {
        using var player = PopUpStops.ExtraJobWon(language);
        var line = Plain(Last(player, e => e.Name == "RewardText" && e.Text is not null));
        Assert.Equal(Word(language, "win_extra_job"), line);
        // A blunt check on the whole line: the digit 4 anywhere in it fails, so the wording of
        // "win_extra_job" must stay free of that digit in each language.
        Assert.DoesNotContain("4", line, StringComparison.Ordinal);
    }
}
