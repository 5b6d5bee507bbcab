using TambleChef.Engine.View;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The restaurant strip's locked buttons as a player reads them in every language: name, lock and the keys they wait for.</summary>
public sealed class RestaurantTileWordsTests
{
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_locked_restaurants_name_and_key_count_are_drawn_clear_of_its_lock(string language)
    {
        // Thirty keys of Tokyo Street's thirty-two: Burger Diner and Sweet Parlour open, Tokyo Street locked and counting.
        var save = Menu.Save(clearedUpTo: 1);
        var left = 30;
        foreach (var r in KitchenSteps.Restaurants().Where(r => r.id is 1 or 2 or 3))
        {
            var levels = Math.Min(left, r.levelProgressLock[^1]);
            save = save.Cleared(r.id, levels);
            left -= levels;
        }

        using var player = Menu.ToMenu(save, strings: PopUpStops.Language(language));
        var els = player.Look().Elements;
        Assert.Equal("30/32", player.FindOnScreen("KeyText")?.Text);
        var problems = new List<string>();
        foreach (var lockIcon in els.Where(e => e.Name.StartsWith("Lock", StringComparison.Ordinal) && e.Label == "res_lock" && e.IsOnScreen()))
        {
            var tile = els.Last(e => e.Name == "Restaurant" + lockIcon.Name[4..]);
            // The words on the button, and the plate the key count is written on.
            foreach (var t in els.Where(e => (e.Kind == ViewKinds.Text && !string.IsNullOrWhiteSpace(e.Text) || e.Name == "KeyBanner") && e.IsOnScreen() && tile.Contains(e.CenterX, e.CenterY)))
            {
                var ink = t.Kind == ViewKinds.Text ? LayoutCheckTests.Ink(t) : new ViewBox(t.X, t.Y, t.W, t.H);
                var w = Math.Min(ink.X + ink.W, lockIcon.X + lockIcon.W) - Math.Max(ink.X, lockIcon.X);
                var h = Math.Min(ink.Y + ink.H, lockIcon.Y + lockIcon.H) - Math.Max(ink.Y, lockIcon.Y);
                if (w > 4 && h > 4)
                    problems.Add($"{tile.Name}: {t.Name} \"{t.Text}\" ({ink.X:0},{ink.Y:0} {ink.W:0}x{ink.H:0}) is drawn over its lock ({lockIcon.X:0},{lockIcon.Y:0} {lockIcon.W:0}x{lockIcon.H:0})");
                if (t.Name is "KeyText" or "KeyBanner" && (t.Y < tile.Y || t.Y + t.H > tile.Y + tile.H))
                    problems.Add($"{tile.Name}: \"{t.Text}\" lies past its button");
            }
        }

        Assert.Contains(els, e => e.Name == "Lock4" && e.IsOnScreen());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
