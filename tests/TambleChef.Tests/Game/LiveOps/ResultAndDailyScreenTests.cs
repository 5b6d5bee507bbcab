/*
 * Plays the game to one screen in each language and checks what a player would read there. Each
 * test passes its language to ToMenu, drives the harness to the screen, then takes one snapshot of
 * the page's elements and searches it by name, kind, text and rectangle. Expected words come from
 * the word table of the same language, so the tests hold no translations. Findings gather in a
 * list of problems asserted empty at the end, so one failure names them all; an element fetched
 * with Last must exist, or the test stops there.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.App.Page.PageLook;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// Screens of the event levels and of the daily reward as a player reads them in every language: an event level
/// lost says which goal was not reached and shows its segment inside the panel; the daily reward, once today's gift
/// is taken, says the next one comes tomorrow, and each day's name stands clear of the pictures on its tile.
/// </summary>
public sealed class ResultAndDailyScreenTests
{
    /// <summary>
    /// One row per language in the game's own list, so a language added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    static Dictionary<string, string> In(string language) => new() { [LanguagesPanel.LanguageKey] = language };

    /// <summary>
    /// The shared width and the shared height must both exceed 4, so edges that touch or cross
    /// slightly pass. With a from X 0, W 100 and b at X 97, the shared width is 3 and the answer is
    /// false whatever the heights. A gap makes the difference negative.
    /// </summary>
    static bool Overlap(ViewBox a, ViewElement b) =>
        Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X) > 4 && Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y) > 4;

    /// <summary>
    /// The loss comes from letting the time run out, and two more seconds pass before the snapshot
    /// so that it is not taken as the panel opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void An_event_level_lost_says_its_goal_and_shows_its_segment_inside_the_panel_clear_of_its_face(string language)
    {
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3(energy: 3), strings: In(language));
        player.OpenAndPlay("BtnEvent51", "Restaurant51");
        player.LoseByTime();
        player.RunSeconds(2);

        // Elements are a flat list, so belonging to the panel is judged by lying inside the
        // frame's rectangle, not by parentage.
        var els = player.Look().Elements;
        var frame = els.Last(e => e.Label == "popup_lose" && e.IsOnScreen());
        var problems = new List<string>();
        var goal = Word(language, "ui_the_goal_was_not_reached");
        if (!els.Any(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Text == goal && Inside(e, frame))) problems.Add($"no line \"{goal}\" on the panel");
        // Markup is stripped first, then the whole text must be digits, a slash and digits: "3/10"
        // passes, "3 / 10" does not. A null text becomes empty and does not match.
        if (!els.Any(e => e.Name == "ObjectiveProgress" && e.IsOnScreen() && System.Text.RegularExpressions.Regex.IsMatch(RichText.Plain(e.Text ?? ""), @"^\d+/\d+$")))
            problems.Add("no count of the goal on the panel");
        // The five levels of the segment, inside the frame, over neither the face nor the panel's words.
        var plates = els.Where(e => e.Name == "LevelIcon" && e.IsOnScreen()).ToList();
        // Without this count, a panel showing no plates would pass, since the loop below would
        // have nothing to check.
        if (plates.Count != 5) problems.Add($"{plates.Count} level plates shown");
        var face = els.Last(e => e.Name == "LoseFace");
        // Texts named LevelText are left out, so they may lie on a plate. Blank texts are dropped
        // because there is nothing to cover.
        var words = els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Name != "LevelText" && !string.IsNullOrWhiteSpace(e.Text) && Inside(e, frame)).ToList();
        foreach (var plate in plates)
        {
            var box = new ViewBox(plate.X, plate.Y, plate.W, plate.H);
            if (!Inside(plate, frame)) problems.Add($"plate {Describe(plate)} lies past the frame");
            if (Overlap(box, face)) problems.Add($"plate {Describe(plate)} is drawn over the face");
            // A word is measured by its Ink box instead of the element's own rectangle. The word
            // comes first here only because Overlap takes a ViewBox first; the test itself is
            // symmetric.
            problems.AddRange(words.Where(w => Overlap(LayoutCheckTests.Ink(w), plate)).Select(w => $"plate {Describe(plate)} is drawn over \"{w.Text}\""));
        }

        // The general layout check looks at the page again, but no game time has passed since the
        // snapshot, so both describe the same moment.
        problems.AddRange(LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The winning counterpart: the level is cooked through until the Continue button shows, then
    /// two seconds pass before the snapshot. Here the plates must keep clear of the cards and of
    /// Continue as well as of the words.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void An_event_level_won_shows_its_segment_inside_the_panel_clear_of_its_cards_and_words(string language)
    {
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3(energy: 3), strings: In(language));
        player.OpenAndPlay("BtnEvent51", "Restaurant51");
        player.CookInRestaurant51();
        player.PlayUntilShown(10, Results.Continue);
        player.RunSeconds(2);

        var els = player.Look().Elements;
        var frame = els.Last(e => e.Label == "popup_win" && e.IsOnScreen());
        var problems = new List<string>();
        var title = Word(language, "ui_level_complete");
        if (!els.Any(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Text == title && Inside(e, frame))) problems.Add($"no title \"{title}\" on the panel");
        var plates = els.Where(e => e.Name == "LevelIcon" && e.IsOnScreen()).ToList();
        if (plates.Count != 5) problems.Add($"{plates.Count} level plates shown");
        var cards = els.Last(e => e.Name == "Cards");
        var continueButton = els.Last(e => e.Name == Results.Continue && e.IsOnScreen());
        // The same choice of words as for a lost level: visible, not blank, inside the frame, and
        // not named LevelText.
        var words = els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Name != "LevelText" && !string.IsNullOrWhiteSpace(e.Text) && Inside(e, frame)).ToList();
        foreach (var plate in plates)
        {
            var box = new ViewBox(plate.X, plate.Y, plate.W, plate.H);
            if (!Inside(plate, frame)) problems.Add($"plate {Describe(plate)} lies past the frame");
            if (Overlap(box, cards)) problems.Add($"plate {Describe(plate)} is drawn over the cards {Describe(cards)}");
            if (Overlap(box, continueButton)) problems.Add($"plate {Describe(plate)} is drawn over {Describe(continueButton)}");
            problems.AddRange(words.Where(w => Overlap(LayoutCheckTests.Ink(w), plate)).Select(w => $"plate {Describe(plate)} is drawn over \"{w.Text}\""));
        }

        problems.AddRange(LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Pairs each language with two dates that differ in month and in the length of the day number:
    /// 2026-11-02 gives day 2, not "02".
    /// </summary>
    public static TheoryData<string, string> DatesInLanguages()
    {
        var rows = new TheoryData<string, string>();
        foreach (var language in LanguagesPanel.Languages)
        {
            foreach (var date in new[] { "2026-03-14", "2026-11-02" }) rows.Add(language, date);
        }

        return rows;
    }

    /// <summary>
    /// The side menu's daily reward button is a calendar page of today by the game's clock, month and day in the
    /// player's words; no picture prints a date of its own (the old one read "JUL 17" every day).
    /// </summary>
    [Theory]
    [MemberData(nameof(DatesInLanguages))]
    public void The_daily_rewards_button_shows_todays_date_in_the_players_words(string language, string date)
    {
        // The Z suffix and the invariant culture make the parse independent of the machine. Noon
        // keeps the calendar date the same under any time zone offset below twelve hours.
        var now = DateTimeOffset.Parse(date + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture);
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 6, stages: 2), now: now, strings: In(language));
        player.OpenSideMenu();

        var els = player.Look().Elements;
        var button = els.Last(e => e.Name == "BtnDailyReward" && e.IsOnScreen());
        var problems = new List<string>();
        // The pattern matches only when the label resolves to at least one picture; a null result
        // or an empty list is what the test wants.
        if (PictureTable.BuiltIn.Resolve(button.Label) is { Pictures.Length: > 0 } drawn)
            problems.Add($"the button draws the picture {string.Join(", ", drawn.Pictures)}, a calendar with its own date");
        var month = Word(language, "ui_calendar_month_" + now.Month);
        var day = Word(language, "ui_calendar_day", now.Day);
        // Expected and shown words share one table, so a wrong entry would agree with itself. For
        // English the month is therefore pinned to .NET's abbreviation, "Mar" and "Nov" for these
        // dates.
        if (language == "English") Assert.Equal(now.ToString("MMM", System.Globalization.CultureInfo.InvariantCulture), month);
        var words = els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && !string.IsNullOrWhiteSpace(e.Text) && Inside(e, button)).Select(e => e.Text).ToList();
        // Month and day must each be a whole text of their own; a single text reading "Mar 14"
        // would fail.
        if (!words.Contains(month) || !words.Contains(day)) problems.Add($"the button reads \"{string.Join(" | ", words)}\", not \"{month}\" and \"{day}\"");

        problems.AddRange(LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static string Describe(ViewElement e) => $"{e.Name} ({e.X:0},{e.Y:0} {e.W:0}x{e.H:0})";

    /// <summary>Where the page draws the picture of a card-like button that holds words: above, over its upper part.</summary>
    static ViewBox? CardPicture(IReadOnlyList<ViewElement> els, ViewElement button)
    {
        // No picture is expected on a button whose label resolves to none, or whose height is
        // under 0.8 of its width.
        if (PictureTable.BuiltIn.Resolve(button.Label) is not { Pictures.Length: > 0 } || button.H < button.W * 0.8f) return null;
        if (!els.Any(t => t.Kind == ViewKinds.Text && !string.IsNullOrEmpty(t.Text) && Inside(t, button))) return null;
        // A 100 by 150 button gives min(80, 93) = 80, placed 10 from the left and 9 from the top;
        // a 100 by 100 one gives 62, placed 19 and 6. These fractions stand for the page's own
        // placement, so a change there must be carried over here.
        var size = Math.Min(button.W * 0.8f, button.H * 0.62f);
        return new ViewBox(button.X + (button.W - size) / 2, button.Y + button.H * 0.06f, size, size);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_daily_reward_with_todays_gift_taken_says_the_next_comes_tomorrow_and_each_day_reads_clear_of_its_pictures(string language)
    {
        // The quiet launch has today's gift taken; level 1-6 at two stages shows the side menu's daily button.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 6, stages: 2), strings: In(language));
        player.OpenSideMenu();
        player.Tap("BtnDailyReward");
        player.RunSeconds(1);

        var els = player.Look().Elements;
        var problems = new List<string>();
        var line = Word(language, "ui_today_s_gift_is_claimed_the_next_one_comes_tomorrow");
        if (!els.Any(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Text == line)) problems.Add($"no line \"{line}\": {string.Join(" | ", els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen()).Select(e => e.Text))}");
        var tiles = els.Where(e => e.Kind == ViewKinds.Button && e.Name.StartsWith("DailyDay", StringComparison.Ordinal) && e.IsOnScreen()).ToList();
        // Asserted at once, because a missing tile would otherwise just be skipped by the loop.
        Assert.Equal(7, tiles.Count);
        foreach (var tile in tiles)
        {
            var day = els.Last(e => e.Name == "Day" && e.Kind == ViewKinds.Text && Inside(e, tile));
            var ink = LayoutCheckTests.Ink(day);
            // Only visible elements named Reward count here; the picture that the page itself
            // draws on the tile is no element and is worked out by CardPicture below.
            var pictures = els.Where(e => e.Kind is ViewKinds.Image or ViewKinds.Sprite && e.IsOnScreen() && Inside(e, tile) && e.Name == "Reward").ToList();
            foreach (var p in pictures.Where(p => Overlap(ink, p))) problems.Add($"\"{day.Text}\" is drawn over its reward's picture {Describe(p)}");
            // The same limit of 4 as in Overlap, written out because both sides are ViewBoxes and
            // Overlap takes a ViewElement second.
            if (CardPicture(els, tile) is { } own && Math.Min(ink.X + ink.W, own.X + own.W) - Math.Max(ink.X, own.X) > 4 && Math.Min(ink.Y + ink.H, own.Y + own.H) - Math.Max(ink.Y, own.Y) > 4)
                problems.Add($"\"{day.Text}\" is drawn over its tile's picture [{tile.Label}] ({own.X:0},{own.Y:0} {own.W:0}x{own.H:0})");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
