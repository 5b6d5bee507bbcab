/*
 * Plays the game through the Player harness by tapping controls by name, letting game time pass
 * and then checking the elements that Player.Look returns. The checks cover wording, taken from
 * each element's plain text, and layout, taken from element rectangles passed to Overlaps. Each
 * test starts its own player through SceneTour, at the menu or directly in a level, so no game
 * state passes between tests. A tap usually needs some seconds or a scene wait before the next
 * look, because screens open on the game's clock.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>What a newcomer met playing through the page, played again by taps from the App's start.</summary>
public class PlayedThroughPageTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with a spanning 0 to 10
    /// and b starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlaps(ViewElement a, ViewElement b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>The achievement rows' names, as drawn over the achievement panel.</summary>
    private static ViewElement[] RowNames(Player player)
    {
        var els = player.Look().Elements;
        // Elements come in drawing order, so the rows follow their panel in the list. Without the
        // panel the index is -1 and Skip(0) keeps the whole list.
        var panel = els.ToList().FindIndex(e => e.Label == "popup_achivement");
        return els.Skip(panel + 1).Where(e => e.Name == "Name" && e.Text is not null).ToArray();
    }

    private static IReadOnlyList<string> Texts(Player player) =>
        player.Look().Elements.Where(e => e.Text is not null).Select(e => RichText.Plain(e.Text!)).ToArray();

    [Fact]
    public void The_zones_name_their_islands_and_a_back_button_returns_to_the_menu()
    {
        using var player = SceneTour.ReturningPlayer();
        player.Tap("BtnZones");
        player.WaitForScene(SceneNames.Zones);
        player.RunSeconds(1);
        // Assert.Subset takes the allowed superset first, so the screen may show other texts
        // besides these three names.
        Assert.Subset(Texts(player).ToHashSet(), new HashSet<string> { "Sunny Bay", "Blossom Town", "Lantern Harbour" });

        player.Tap("BtnBack");
        player.WaitForScene(SceneNames.MainMenu);
    }

    [Fact]
    public void The_menu_names_its_restaurants_and_the_energy_icon_is_clear_of_the_ruby_plus()
    {
        using var player = SceneTour.ReturningPlayer();
        Assert.Contains("Breakfast Cafe", Texts(player));
        // This compares whole strings, so it rules out a text that is exactly R1, not a longer one
        // containing it.
        Assert.DoesNotContain("R1", Texts(player));
        Assert.False(Overlaps(player.Find("EnergyIcon")!, player.Find("BtnBuyRuby")!));
    }

    [Fact]
    public void The_sound_switches_say_what_they_switch()
    {
        using var player = SceneTour.ReturningPlayer();
        player.OpenSettings();
        foreach (var (switchName, title) in new[] { ("MusicSwitch", "Music"), ("SfxSwitch", "Sound effects"), ("VibrationSwitch", "Vibration") })
        {
            var control = player.Find(switchName)!;
            // Single also fails the test when a title is missing or drawn twice.
            var label = player.Look().Elements.Single(e => e.Text is not null && RichText.Plain(e.Text) == title);
            Assert.InRange(label.CenterX, control.X, control.X + control.W);
            // Y grows downwards, and one unit of overlap is allowed: for a switch at 100, a label
            // ending at 101 passes and one ending at 102 fails.
            Assert.True(label.Y + label.H <= control.Y + 1, $"{title} sits above its switch");
        }
    }

    [Fact]
    public void The_quit_dialogs_ask_their_question()
    {
        using (var player = SceneTour.ReturningPlayer())
        {
            player.Back();
            player.RunSeconds(1);
            Assert.True(player.ShowsText("Do you want to leave the game?"));
            Assert.NotNull(player.Find("BtnStay"));
        }

        // The menu's player is disposed before this level opens, so the two dialogs are checked in
        // separate games.
        using (var level = SceneTour.Open("Restaurant1", seconds: 1))
        {
            level.Tap("BtnPause");
            level.RunSeconds(1);
            level.Tap("BtnExit");
            level.RunSeconds(1);
            Assert.True(level.ShowsText("Do you want to quit this level?"));
        }
    }

    [Fact]
    public void The_achievements_are_a_list_of_readable_rows_paged_by_the_arrows()
    {
        using var player = SceneTour.ReturningPlayer();
        player.OpenSideMenu();
        player.Tap("BtnAchievement");
        player.RunSeconds(1);
        var names = RowNames(player);
        Assert.Equal(4, names.Length);
        // Four different heights show that the names are stacked, not laid side by side.
        Assert.Equal(4, names.Select(n => n.Y).Distinct().Count());
        for (var i = 1; i < names.Length; i++)
            Assert.False(Overlaps(names[i - 1], names[i]));
        var first = names.Select(n => RichText.Plain(n.Text!)).ToArray();

        player.Tap("BtnNextRows");
        var next = RowNames(player).Select(n => RichText.Plain(n.Text!)).ToArray();
        Assert.Equal(4, next.Length);
        // Not one name may carry over, so the arrow has to turn a full page of four.
        Assert.Empty(next.Intersect(first));
        player.Tap("BtnPreviousRows");
        // The sequences are compared in order, so going back must restore the same rows in the
        // same places.
        Assert.Equal(first, RowNames(player).Select(n => RichText.Plain(n.Text!)));
    }

    [Fact]
    public void An_event_map_stacks_its_rows_of_levels()
    {
        using var player = SceneTour.ReturningPlayer();
        player.Tap("BtnEvent51");
        player.RunSeconds(2);
        var levels = player.Look().Elements.Where(e => e.Interactable && e.Name.StartsWith("Level", StringComparison.Ordinal)).ToArray();
        // This keeps the pair loop below from passing on an empty or nearly empty map.
        Assert.True(levels.Length >= 5, "levels drawn: " + levels.Length);
        foreach (var a in levels)
            foreach (var b in levels)
                if (!ReferenceEquals(a, b))
                    Assert.False(Overlaps(a, b), $"{a.Name} ({a.X:0},{a.Y:0}) overlaps {b.Name} ({b.X:0},{b.Y:0})");
    }

    [Theory]
    [InlineData("Restaurant1")]
    [InlineData("Restaurant8")]
    [InlineData("Restaurant9")]
    [InlineData("Restaurant10")]
    public void The_level_header_and_the_combo_bar_leave_the_order_boards_clear(string scene)
    {
        using var player = SceneTour.Open(scene, seconds: 1);
        // The goals banner goes at a tap.
        player.StepUntil(() => player.Shows("Button"), 600, "The goals banner");
        // Tapping goes on until no Button is shown, so more than one banner in a row is cleared
        // too.
        while (player.Shows("Button"))
            player.Tap("Button");
        // Orders arrive on the game's clock; the limit is 2400 steps, 40 seconds at 60 frames a
        // second.
        player.StepUntil(() => player.Look().Elements.Any(e => e.Name.StartsWith("Product", StringComparison.Ordinal)), 60 * 40, "An order");
        var header = player.Look().Elements.Where(e => e.Name is "ObjectiveIcon" or "ObjectiveProgress" or "LimitIcon" or "ComboCountDown" or "BtnPause").ToArray();
        // Exactly one of each named element is expected, so a renamed or hidden one fails here
        // instead of dropping out of the overlap check.
        Assert.Equal(5, header.Length);
        var orders = player.Look().Elements.Where(e => e.Name.StartsWith("Product", StringComparison.Ordinal) || e.Name == "WaitBar").ToArray();
        foreach (var order in orders)
            foreach (var h in header)
                Assert.False(Overlaps(order, h), $"{order.Name} ({order.X:0},{order.Y:0}) lies under {h.Name} ({h.X:0},{h.Y:0})");
    }
}
