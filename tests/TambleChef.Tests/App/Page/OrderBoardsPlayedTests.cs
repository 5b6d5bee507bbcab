using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The customers' order boards as a player sees them through a level: seats filled side by side, orders of two
/// and three dishes, and on a hearts stage the heart that tells which customer still gives one.
/// </summary>
public class OrderBoardsPlayedTests
{
    /// <summary>Level 1-3 replayed for its second stage (hearts to win, two-dish orders), or level 5-8 (three-dish orders).</summary>
    static Player Reach(string level)
    {
        if (level == "1-3")
        {
            var player = Menu.ToMenu(Menu.Save(clearedUpTo: 3));
            player.LaunchLevelFromMenu(3);
            return player;
        }

        var far = Player.FromSave(SaveInRestaurant(5).Cleared(5, 7, stages: 1), Start);
        far.PlayFromLogin(SceneNames.MainMenu);
        far.RunSeconds(2);
        far.LaunchFromMenu(5, "Restaurant2");
        return far;
    }

    [Theory]
    [InlineData("1-3")]
    [InlineData("5-8")]
    public void Every_seat_keeps_its_dishes_its_patience_bar_and_its_heart_apart_from_each_other_and_from_its_neighbours(string level)
    {
        using var player = Reach(level);
        var problems = new List<string>();
        int boardsAtOnce = 0, mostDishes = 0;
        var hearts = false;
        for (var half = 0; half < 70; half++)
        {
            player.RunSeconds(0.5);
            if (player.Shows(TipButton))
                player.Tap(TipButton);
            var els = player.Look().Elements;
            problems.AddRange(LayoutCheckTests.OrderBoardsOverlapping($"{level} at {half / 2.0:0.0} s", els));
            var parts = els.Where(e => LayoutCheckTests.OrderBoardPart(e) && e.W > 1 && e.H > 1).ToList();
            boardsAtOnce = Math.Max(boardsAtOnce, parts.Count(e => e.Name == "WaitBar"));
            var dishes = parts.Where(e => e.Name.StartsWith("Product", StringComparison.Ordinal)).ToList();
            // An order of three: its dishes one slot pitch apart on one row.
            mostDishes = Math.Max(mostDishes, dishes.Max(d => (int?)dishes.Count(o => Math.Abs(o.CenterY - d.CenterY) < 1 && o.CenterX >= d.CenterX && o.CenterX - d.CenterX <= 2 * d.W + 1)) ?? 0);
            hearts |= parts.Any(e => e.Name == "HeartIcon");
        }

        // Three boards at once among four seats: two of them stand side by side.
        Assert.True(boardsAtOnce >= 3, $"{level}: at most {boardsAtOnce} customers seated at once");
        Assert.True(mostDishes >= (level == "5-8" ? 3 : 2), $"{level}: orders of at most {mostDishes} dishes");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(12)));
        // A hearts stage shows the heart on each customer who would still give one.
        if (level == "1-3")
            Assert.True(hearts, "no heart drawn on any order board of a hearts stage");
    }

    [Fact]
    public void A_waiting_customers_patience_bar_is_drawn_shorter_the_longer_it_waits()
    {
        using var player = Reach("1-3");
        // A tip pauses the level; the player taps it away as on screen.
        void Wait(int seconds)
        {
            for (var half = 0; half < 2 * seconds; half++)
            {
                player.RunSeconds(0.5);
                if (player.Shows(TipButton))
                    player.Tap(TipButton);
            }
        }

        // A seat's bar keeps its left end; what the page draws of it is its box times its fill.
        ViewElement? Bar(float? x = null) => player.Look().Elements.FirstOrDefault(e =>
            e.Name == "WaitBar" && e.W > 1 && (x is null || Math.Abs(e.X - x.Value) < 1));
        float Drawn(ViewElement? bar) => bar is null ? -1 : bar.W * bar.Fill;
        player.StepUntil(() =>
        {
            if (player.Shows(TipButton))
                player.Tap(TipButton);
            return Bar() is not null;
        }, 30 * 60, "a seated customer's patience bar");
        Wait(1);
        var first = Bar()!;
        var seat = first.X;
        // At full patience the bar is 1 × 0.24 units: its thickness, which it keeps, gives its full length.
        var full = first.H / 0.24f;
        var fills = new List<float> { Drawn(first) / full };
        for (var i = 0; i < 3; i++)
        {
            Wait(3);
            fills.Add(Drawn(Bar(seat)) / full);
        }

        // Nobody serves it: each look finds the bar at this seat shorter than the one before.
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second >= 0 && p.Second < p.First), string.Join(", ", fills));
        Assert.True(fills[0] < 1 && fills[^1] < fills[0] - 0.1f, string.Join(", ", fills));
        Assert.StartsWith("bar_", Bar(seat)!.Label, StringComparison.Ordinal);
    }

    [Fact]
    public void A_served_customer_shows_a_tick_drawn_as_a_check_mark_over_its_emptied_board()
    {
        using var player = Reach("1-3");
        ViewElement? tick = null;
        player.CookInRestaurant1Until(() => (tick = player.Look().Elements.FirstOrDefault(e => e.Name == "TickIcon")) is not null, maxSeconds: 60);
        Assert.NotNull(tick);
        Assert.True(tick.W > 10 && tick.H > 10, $"tick drawn at {tick.W:0} x {tick.H:0}");
        Assert.Equal(["2705"], TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(tick.Label)!.Pictures);
        // The order is done: no dish of that board is left under the tick.
        Assert.DoesNotContain(player.Look().Elements, e => e.Name.StartsWith("Product", StringComparison.Ordinal) && e.W > 1
            && Math.Abs(e.CenterX - tick.CenterX) < tick.W && Math.Abs(e.CenterY - tick.CenterY) < tick.H);
    }
}
