using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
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
        player.Look().Elements.Where(e => e.Name == name && e.Interactable && e.IsOnScreen()).Any(e => Reachable(player, e));

    static bool Reachable(Player player, ViewElement e)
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
    }

    static bool Overlap(ViewElement a, ViewElement b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    static bool Inside(ViewElement inner, ViewElement outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;

    /// <summary>Where a locked booster is tapped, and what lies under its message that no tap beside it may reach.</summary>
    static readonly Dictionary<string, string[]> LockedBoosterPlaces = new()
    {
        ["restaurant pop-up"] = ["BtnPlay", "BtnShop", "BtnSandwich", "Restaurant1", "Restaurant4"],
        ["pause page"] = ["BtnContinue", "BtnExit"],
    };

    public static TheoryData<string, string> LockedBoosterRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var place in LockedBoosterPlaces.Keys)
        {
            foreach (var language in LanguagesPanel.Languages) rows.Add(place, language);
        }

        return rows;
    }

    /// <summary>
    /// A locked booster's message, on the menu and in a level: dimmed over the whole screen with a frame, titled, its
    /// words and cross inside the frame; a tap beside it reaches nothing under it, and its cross goes back to where
    /// the booster was tapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockedBoosterRows))]
    public void A_locked_boosters_message_holds_the_screen_in_a_titled_frame_and_its_cross_goes_back(string place, string language)
    {
        // Level 1-2 done: the boosters past the first ones are still locked.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2), strings: new Dictionary<string, string> { [LanguagesPanel.LanguageKey] = language });
        player.RunSeconds(1);
        if (place == "pause page")
        {
            player.LaunchFromMenu();
            player.PlayUntilShown(10, "BtnPause");
            if (player.Shows(LevelSteps.TipButton)) player.Tap(LevelSteps.TipButton);
            player.RunSeconds(1);
            player.Tap("BtnPause");
        }
        else
        {
            player.Tap(LevelSteps.Restaurant1);
        }

        player.RunSeconds(1);
        var under = UIController.Instance!.GetCurrentUi();
        var locked = player.Look().Elements.Last(e => e.Label == "item_locked" && e.IsOnScreen());
        player.TapAt(locked.CenterX, locked.CenterY);
        player.RunSeconds(1);
        Assert.IsType<ItemMessagePanel>(UIController.Instance!.GetCurrentUi());

        var els = player.Look().Elements.ToList();
        var problems = LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)).ToList();
        var frame = els.LastOrDefault(e => e.Label == "popup_message" && e.IsOnScreen());
        var dim = els.FindLastIndex(e => e.Label == "popup_dim" && e.W >= 1900 && e.H >= 1000 && e.IsOnScreen());
        if (frame is null) problems.Add("no frame");
        if (dim < 0 || frame is not null && els.IndexOf(frame) < dim) problems.Add("no dim over the whole screen under the frame");
        var title = PageLook.Word(language, "ui_not_unlocked_yet");
        var cross = player.Find(Cross);
        foreach (var (what, e) in new[] { ("title", els.LastOrDefault(t => t.Kind == ViewKinds.Text && t.Text == title && t.IsOnScreen())), ("message", els.LastOrDefault(t => t.Name == "Message" && t.IsOnScreen())), ("cross", cross) })
        {
            if (e is null) problems.Add($"no {what} \"{(what == "title" ? title : "")}\"");
            else if (frame is not null && !Inside(e, frame)) problems.Add($"its {what} {e.X:0},{e.Y:0} {e.W:0}x{e.H:0} lies past the frame");
        }

        // Nothing drawn under the message takes a tap: neither the buttons of where it was asked nor anything else.
        var reached = LockedBoosterPlaces[place].Where(n => Reachable(player, n)).ToList();
        var page = cross is null ? -1 : els.Take(els.IndexOf(cross)).ToList().FindLastIndex(e => e.Blocking && e.W >= 1900 && e.H >= 1000);
        reached.AddRange(els.Take(Math.Max(0, page)).Where(e => e.Interactable && e.IsOnScreen() && !reached.Contains(e.Name) && Reachable(player, e)).Select(e => e.Name));
        if (reached.Count > 0) problems.Add($"a tap beside it reaches {string.Join(", ", reached.Distinct())}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        player.Tap(Cross);
        player.RunSeconds(1);
        Assert.Same(under, UIController.Instance!.GetCurrentUi());
    }
}
