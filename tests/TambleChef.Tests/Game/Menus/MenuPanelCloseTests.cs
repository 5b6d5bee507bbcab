using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// Every panel the side menu and the settings open takes the taps of the whole screen and has a close the player can
/// tap: tapped, the panel goes, and once all are closed the key on the bare menu asks to quit (a phone without a back
/// key is never trapped).
/// </summary>
public sealed class MenuPanelCloseTests(ITestOutputHelper output)
{
    const string Cross = "btn_close";
    const string Side = "BtnSandwich";

    /// <summary>The taps that open a panel, what only it shows, and the taps that close what was opened, top first.</summary>
    public sealed record Way(string[] Opens, string Shown, string[] Closes);

    static readonly Dictionary<string, Way> Ways = new()
    {
        ["daily reward, the day claimed"] = new([Side, "BtnDailyReward"], "DailyDay", [Cross, Side]),
        ["settings"] = new([Side, "BtnSetting"], "BtnLanguage", [Cross, Side]),
        ["language list"] = new([Side, "BtnSetting", "BtnLanguage"], "Japanese", [Cross, Cross, Side]),
        ["rating"] = new([Side, "BtnSetting", "BtnRateUs"], "BtnStar3", ["BtnLater", Cross, Side]),
        ["feedback"] = new([Side, "BtnSetting", "BtnRateUs", "BtnStar3", "BtnContinue"], "BtnSendEmail", [Cross, Cross, Side]),
        ["sign-in form"] = new([Side, "BtnSetting", "BtnSaveProgress"], "BtnSignInFacebook", [Cross, Cross, Side]),
        ["gift code"] = new([Side, "BtnSetting", "BtnGiftCode"], "Code", [Cross, Side]),
        ["achievements"] = new([Side, "BtnAchievement"], "BtnPreviousRows", [Cross, Side]),
        ["quests"] = new(["BtnQuest"], "BtnAdsRefresh", [Cross]),
    };

    public static TheoryData<string> Rows() => new(Ways.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_panel_of_the_side_menu_holds_the_screen_and_closes_by_a_tap_onto_the_bare_menu(string way)
    {
        var steps = Ways[way];
        // Level 1-6 at two stages shows the daily reward's button, restaurant 2's first level the quests'; the quiet
        // launch has today's reward claimed.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 6, stages: 2).Cleared(2, 1));
        try
        {
            foreach (var tap in steps.Opens)
            {
                // The side menu's buttons wait half a second after it opens.
                player.Tap(tap);
                player.RunSeconds(1);
            }

            Assert.True(player.Shows(steps.Shown), $"{way} did not open: {player.Describe()}");
            AssertCrossClear(player, way);
            // Open, the panel takes the taps of the whole screen: none reaches the menu under it.
            var reached = new[] { "BtnShop", "BtnSandwich", "BtnSetting", "Restaurant1" }.Where(n => Reachable(player, n)).ToList();
            Assert.True(reached.Count == 0, $"{way}: a tap beside it reaches the menu's {string.Join(", ", reached)}");

            foreach (var close in steps.Closes)
            {
                player.Tap(close);
                player.RunSeconds(1);
            }

            Assert.False(player.Shows(steps.Shown), way + " stayed open after its close");
            Assert.Null(UIController.Instance!.GetCurrentUi());
            player.Back();
            player.RunSeconds(0.5);
            Assert.True(player.Shows("BtnStay"), $"{way} closed: the key on the menu did not ask to quit: {player.Describe()}");
            Assert.Equal(SceneNames.MainMenu, player.Scene);
        }
        catch
        {
            output.WriteLine($"On screen in {player.Scene}: {player.Describe()}");
            output.WriteLine("Panel stack: " + string.Join(", ", UIController.Instance?.UiStack.Select(v => v.GameObject.Name) ?? []));
            throw;
        }
    }

    /// <summary>The top panel's cross, where it has one, lies on screen and over none of its words or buttons.</summary>
    static void AssertCrossClear(Player player, string way)
    {
        var elements = player.Look().Elements;
        var cross = player.Find(Cross);
        if (cross is null) return;
        Assert.True(cross.IsOnScreen(), way + ": its cross lies off the screen");
        // The panel's own elements: those drawn over its dim, the last screen-wide blocker under the cross.
        int at = elements.ToList().IndexOf(cross);
        int dim = elements.Take(at).ToList().FindLastIndex(e => e.Blocking && e.W >= 1900 && e.H >= 1000);
        var over = elements.Skip(dim + 1).Where(e => !ReferenceEquals(e, cross) && e.IsOnScreen() && e.W < 1900
                && (e.Interactable || !string.IsNullOrWhiteSpace(e.Text)) && Overlap(e, cross) && !Inside(e, cross))
            .Select(e => e.Name).ToList();
        Assert.True(over.Count == 0, $"{way}: its cross lies over {string.Join(", ", over)}");
    }

    static bool Reachable(Player player, string name) =>
        player.Look().Elements.Where(e => e.Name == name && e.Interactable && e.IsOnScreen()).Any(e =>
        {
            try
            {
                ScreenTap.PointFor(player.View, player.World, e);
                return true;
            }
            catch (Xunit.Sdk.XunitException)
            {
                return false;
            }
        });

    static bool Overlap(ViewElement a, ViewElement b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    static bool Inside(ViewElement inner, ViewElement outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;
}
