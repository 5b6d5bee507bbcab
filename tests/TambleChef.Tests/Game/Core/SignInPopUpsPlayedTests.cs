/*
 * Plays the sign-in, no-internet, save-progress and login-reward pop-ups through a Player that
 * taps and reads the drawn screen. A test brings the game to a screen, opens a pop-up, lets time
 * run so it can appear, checks it, then closes it with one of its buttons. Most hand the open
 * pop-up to TapsBesideItsButtonsReachNothing, which compares the scene and the Tappable list
 * around each tap and expects the pop-up to stay open, so the closing tap must come afterwards.
 * The signed-in variants check text and frame size instead. Each test owns and disposes its own
 * player.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The sign-in pop-ups as a player meets them: each dims what it opened on, a tap beside its buttons reaches
/// nothing underneath, and the layout check finds nothing on it.
/// </summary>
public sealed class SignInPopUpsPlayedTests
{
    /// <summary>What the player can tap on screen now: names and boxes, in draw order.</summary>
    static List<string> Tappable(Player player) =>
        player.Look().Elements.Where(e => e.Interactable).Select(e => $"{e.Name} {e.X:0},{e.Y:0} {e.W:0}x{e.H:0}").ToList();

    /// <summary>
    /// Taps every button of the screen under the pop-up whose frame shows this picture, at a point of it that no
    /// button of the pop-up covers, and finds the same scene and the same things to tap after each one.
    /// </summary>
    static void TapsBesideItsButtonsReachNothing(Player player, string frame, int atLeast = 1)
    {
        // One snapshot serves all the index arithmetic below. It is in draw order, so a higher
        // index lies nearer the player.
        var els = player.Look().Elements;
        // The last match is the topmost frame, should the same picture be drawn more than once.
        var frameAt = els.ToList().FindLastIndex(e => e.Label == frame);
        Assert.True(frameAt >= 0, $"no {frame} on screen: {player.Describe()}");
        // The pop-up starts at its backdrop, or at its frame when it brings none.
        var backdropAt = els.Take(frameAt).ToList().FindLastIndex(e => e.Blocking && e.W >= ViewFrame.Width - 1 && e.H >= ViewFrame.Height - 1);
        // With a backdrop at index 40 and the frame at 42, elements 0 to 39 count as underneath
        // and those from 41 on as the pop-up's own. With no backdrop, the split falls at 42
        // itself.
        var start = backdropAt >= 0 ? backdropAt : frameAt;
        var own = els.Skip(start + 1).Where(e => e.Interactable).ToList();
        var under = els.Take(start).Where(e => e.Interactable && e.Kind == ViewKinds.Button && e.W > 1 && e.H > 1 && e.IsOnScreen()).ToList();
        // Each covered button offers its centre first, then four points 8 units in from its
        // corners; a button at (100,50) sized 200x80 gives (108,58), (292,58), (108,122) and
        // (292,122). The first point inside the view and clear of the pop-up's own buttons is
        // used. When none qualifies, FirstOrDefault yields a tuple with a null Name, which the
        // last filter drops.
        var points = under
            .Select(u => new[] { (u.CenterX, u.CenterY), (u.X + 8, u.Y + 8), (u.X + u.W - 8, u.Y + 8), (u.X + 8, u.Y + u.H - 8), (u.X + u.W - 8, u.Y + u.H - 8) }
                .Where(p => p.Item1 is >= 0 and <= ViewFrame.Width && p.Item2 is >= 0 and <= ViewFrame.Height)
                .Where(p => !own.Any(o => o.Contains(p.Item1, p.Item2)))
                .Select(p => (u.Name, p.Item1, p.Item2))
                .FirstOrDefault())
            .Where(p => p.Name is not null)
            .ToList();
        // Without this floor the loop could run over an empty list and the test would pass having
        // tapped nothing.
        Assert.True(points.Count >= atLeast, $"only {points.Count} button(s) under {frame} to tap beside its buttons");

        var scene = player.Scene;
        // Taken once before the first tap, so a change made by an early tap can't become the
        // accepted baseline for later ones. The strings carry rounded positions and sizes, so a
        // button that moves or changes order counts as a difference too.
        var before = Tappable(player);
        foreach (var (name, x, y) in points)
        {
            player.TapAt(x, y);
            // A scene change or a newly opened panel needs frames to show, so comparing straight
            // after the tap could miss it.
            player.RunSeconds(0.6);
            Assert.Equal(scene, player.Scene);
            Assert.True(before.SequenceEqual(Tappable(player)), $"a tap on {name} under {frame} at ({x:0},{y:0}) reached it: {player.Describe()}");
        }

        // Checked only after the taps, so when a missing backdrop lets a tap through, the failure
        // names the button that was reached.
        Assert.True(backdropAt >= 0, $"{frame} does not dim the screen it opened on");
        Assert.Empty(LayoutCheckTests.Check(frame, player.Look(), new HashSet<string>()));
    }

    /// <summary>
    /// Network reachability is an option of the new game, so it is fixed before the first frame
    /// runs. The extra 3 seconds let the login screen come to rest before anyone taps it. The
    /// caller must dispose the returned player.
    /// </summary>
    static Player OnLogin(bool online = true)
    {
        var player = Player.NewGame(options: o => o with { NetworkReachable = online });
        player.WaitForScene(SceneNames.Login);
        player.RunSeconds(3);
        return player;
    }

    [Fact]
    public void The_login_screens_sign_in_panel_keeps_taps_off_play_and_play_works_once_it_is_closed()
    {
        using var player = OnLogin();
        player.Tap(LoginScene.FacebookButtonName);
        player.RunSeconds(1);
        TapsBesideItsButtonsReachNothing(player, "popup_login", atLeast: 2);
        Assert.True(player.Shows("popup_login"));

        player.Tap(SignInViews.CloseButtonName);
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_login"));
        // Play has to work now: this proves the earlier taps were stopped by the pop-up and not by
        // a button that was dead anyway.
        player.Tap(LoginScene.PlayButtonName);
        player.WaitForScene(SceneNames.FirstTutorialLevel);
    }

    [Fact]
    public void Offline_the_no_internet_pop_up_keeps_taps_off_play_and_its_ok_closes_it()
    {
        using var player = OnLogin(online: false);
        player.Tap(LoginScene.FacebookButtonName);
        player.RunSeconds(1);
        // The same button opens popup_login when online, so its absence shows the network check
        // comes first.
        Assert.False(player.Shows("popup_login"));
        TapsBesideItsButtonsReachNothing(player, "popup_no_internet", atLeast: 2);

        player.Tap(SignInViews.CloseButtonName);
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_no_internet"));
        Assert.True(player.Find(LoginScene.PlayButtonName)!.Interactable);
    }

    [Fact]
    public void The_save_progress_panel_over_the_settings_keeps_taps_off_the_menu_and_closes_with_its_cross()
    {
        // The pop-up is opened from the settings, which lie over the menu. Everything drawn before
        // its backdrop counts as underneath, so the settings' own buttons are candidates for the
        // taps as well.
        using var player = Menu.ToMenu(Menu.Save());
        player.OpenSettings();
        player.Tap("BtnSaveProgress");
        player.RunSeconds(1);
        TapsBesideItsButtonsReachNothing(player, "popup_login");

        player.Tap(SignInViews.CloseButtonName);
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_login"));
        // The settings' button still shows, so the cross closed the top panel only.
        Assert.True(player.Shows("BtnSaveProgress"));
    }

    [Fact]
    public void The_login_reward_after_a_win_keeps_taps_off_the_menu_and_claim_pays_it_once()
    {
        // Signed in with Apple, a star on level 1-2 and the reward not taken: the win back on the menu offers it.
        var save = Menu.Save(clearedUpTo: 2, ruby: 0);
        using var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 });
        player.WinLevel3UntilTheLoginReward();
        player.RunSeconds(0.5);
        // The save starts with 0 rubies, but the balance is read after the win, so the difference
        // checked below is the claim's alone.
        int rubies = player.Saved().ruby;
        TapsBesideItsButtonsReachNothing(player, "popup_login_reward", atLeast: 3);

        player.Tap(SignInViews.ClaimButtonName);
        player.RunSeconds(2);
        Assert.False(player.Shows("popup_login_reward"));
        var saved = player.Saved();
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, saved.ruby);
        Assert.Equal(1, saved.hasClaimLoginReward);
    }

    [Fact]
    public void Save_progress_while_signed_in_says_the_progress_is_already_kept_rather_than_asking_to_log_in()
    {
        using var player = Menu.ToMenu(Menu.Save(), ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 });
        player.OpenSettings();
        player.Tap("BtnSaveProgress");
        player.RunSeconds(1);
        // The signed-in panel uses the same frame picture as the one that asks for a login, so
        // only the texts tell the two apart.
        Assert.True(player.Shows("popup_login"));
        Assert.True(player.ShowsText(SignInViews.SignedInText));
        Assert.False(player.ShowsText("Log in to keep your progress safe on every device"));
        Assert.Empty(LayoutCheckTests.Check("save progress", player.Look(), new HashSet<string>()));
        player.Tap(SignInViews.CloseButtonName);
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_login"));
    }

    [Fact]
    public void Save_progress_while_signed_in_is_a_frame_fitted_to_its_line_with_an_ok_that_closes_it()
    {
        using var player = Menu.ToMenu(Menu.Save(), ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 });
        player.OpenSettings();
        player.Tap("BtnSaveProgress");
        player.RunSeconds(1);
        var els = player.Look().Elements;
        // Frames with this picture that lie off screen are left out, so that Single demands
        // exactly one the player can see.
        var frames = els.Where(e => e.Label == "popup_login" && e.IsOnScreen()).ToList();
        var frame = Assert.Single(frames);
        var line = player.Look().FindText(SignInViews.SignedInText)!;
        // Both boxes are upright rectangles, so holding two opposite corners of the line means
        // holding all of it.
        Assert.True(frame.Contains(line.X, line.Y) && frame.Contains(line.X + line.W, line.Y + line.H), "the line lies outside its frame");
        // The frame holds its title, line and OK with little room to spare.
        Assert.True(frame.H <= 500 && frame.W <= 820, $"the frame is {frame.W} x {frame.H}");
        var ok = player.FindOnScreen("BtnOk")!;
        Assert.True(frame.Contains(ok.CenterX, ok.CenterY));
        Assert.Equal("OK", player.TextOf("Label"));
        Assert.Empty(LayoutCheckTests.Check("save progress", player.Look(), new HashSet<string>()));

        // OK is a second way out beside the close button, and it too must leave the settings open
        // underneath.
        player.Tap("BtnOk");
        player.RunSeconds(1);
        Assert.False(player.Shows("popup_login"));
        Assert.True(player.Shows("BtnSaveProgress"));
    }
}
