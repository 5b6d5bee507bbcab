/*
 * Checks the sign-in, no-internet, login-reward and account-conflict panels by clicking their
 * components directly and stepping frames by hand, with fakes standing in for network, database,
 * preferences and analytics. A test first sets up the fakes and the local save, then opens a
 * panel, clicks, and steps or settles, because closing and saving take frames to finish. Results
 * are read from the game data and from what the fakes recorded. The conflict tests share
 * OpenConflict, which leaves a local save and a cloud record that disagree, so the gold amount
 * shows which side was kept.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Core;

public class SignInScreensTests
{
    /// <summary>
    /// Inactive buttons are searched too, and Single throws when the name is missing or used twice
    /// under the root.
    /// </summary>
    static Button ButtonIn(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// A login type of 2 is a guest and null means none was ever stored; both get the social
    /// button. Types 1 and 3 are signed in already and do not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void The_sign_in_panel_offers_the_social_button_only_to_players_not_signed_in(int? loginType, bool socialShown)
    {
        using var g = new CloudGame(appleSignIn: true);
        if (loginType is { } type) g.Fakes.Preferences.SetInt("LOGIN_TYPE", type);

        g.Game.Button(LoginScene.FacebookButtonName).Click();
        g.Step();

        var panel = g.Panel<LoginPanelController>();
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());
        Assert.Equal("Appear", panel.animator!.State);
        Assert.Equal(socialShown, panel.signinFacebookBtn!.ActiveSelf);
        Assert.Equal(new Vector2(0, -225), panel.signinFacebookBtn.GetComponent<UiRect>()!.AnchoredPosition);
        // Apple sign-in is available in this game, yet the panel keeps its Apple button hidden for
        // each login type listed.
        Assert.False(panel.signinAppleIdBtn!.ActiveSelf);

        // The back key, as the menus watch it, closes it like its buttons.
        UIController.Instance.HandleBackKey(null);
        // The back key only starts the closing animation. The object is gone, and the current UI
        // cleared, after the quarter second below.
        Assert.Equal("Disappear", panel.animator.State);
        g.Game.Shell.RunSeconds(0.25);
        Assert.False(panel.GameObject.IsAlive);
        Assert.Null(UIController.Instance.GetCurrentUi());
    }

    [Fact]
    public void Without_network_the_sign_in_buttons_open_the_no_internet_pop_up_and_nothing_else()
    {
        using var g = new CloudGame(appleSignIn: true);
        g.Fakes.Device.IsNetworkReachable = false;

        g.Game.Button(LoginScene.FacebookButtonName).Click();
        g.Game.Button(LoginScene.AppleButtonName).Click();
        g.Step();

        // Each button opens its own warning, so two clicks leave two live panels.
        Assert.Equal(2, g.Game.Shell.World.FindObjectsOfType<InternetWaringPanel>().Count(p => p.GameObject.IsAlive));
        Assert.Null(g.PanelOrNull<LoginPanelController>());
        // No nonce was made and no loading panel opened, so neither sign-in got as far as
        // starting.
        Assert.Empty(g.Fakes.Apple!.Nonces);
        Assert.Null(g.Cloud.activeLoadingPanel);
    }

    [Fact]
    public void The_login_reward_gives_50_rubies_and_30_minutes_once_and_saves_them_with_the_cloud_copy()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.ruby = 10);
        g.Data.LoadData();
        g.Settle();
        // These two controllers record the effects the claim plays, which the assertions on
        // gemEffects and unlimitedEffects read.
        var menu = new GameObject("Menu").AddComponent<MainMenuController>();
        var energy = new GameObject("Energy").AddComponent<EnergyController>();
        g.Fakes.Preferences.SetInt("LOGIN_TYPE", 1);
        // The signed-in user and the owner of the save are made the same account, since the test
        // expects the claim to reach the cloud copy.
        g.Fakes.Auth.CurrentUserId = CloudGame.Account;
        g.Data.gameData!.userID = CloudGame.Account;
        var panel = EngineObject.Instantiate(SignInViews.LoginRewardTemplate());
        g.Step();
        // Analytics are cleared and the database writes counted here, so that setup and loading
        // don't mix with what the claim itself produces.
        g.Fakes.Analytics.Clear();
        int writes = g.Fakes.Database.Writes.Count;

        var claim = ButtonIn(panel, SignInViews.ClaimButtonName);
        // Two clicks come before any frame runs, while the panel is still there. The reward must
        // be paid once: 10 + 50 = 60 rubies, not 110.
        claim.Click();
        claim.Click();
        g.Step(18);

        Assert.False(panel.IsAlive);
        Assert.Equal(60, g.Data.Ruby);
        Assert.Equal(30 * 60, g.Data.UnlimitedEnergyDuration);
        Assert.Equal([(new Vector3(0, 0, -1), 50)], menu.gemEffects);
        Assert.Equal(1, energy.unlimitedEffects);
        var earned = Assert.Single(g.Fakes.Analytics.Named("earn_ruby"));
        Assert.Contains(AnalyticsParam.Of("source", "reward"), earned.Parameters);
        Assert.Contains(AnalyticsParam.Of("amount", 50), earned.Parameters);

        var file = g.SaveFile()!;
        Assert.Equal(1, file.hasClaimLoginReward);
        Assert.Equal(60, file.ruby);
        // Skipping the earlier writes and asking for a single one proves that the claim posts
        // exactly once, already with the new balance.
        var posted = JsonRecords.FromJson<DatabaseClient>(g.Fakes.Database.Writes.Skip(writes).Single().Value);
        Assert.Equal(60, posted.GameData!.ruby);
        Assert.False(LoginPanelController.IsLoginRewardDue());
    }

    /// <summary>
    /// The last three rows each change one thing from the first: a guest, a reward already claimed,
    /// no star. The null row is due, so a missing login type does not count as a guest here.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, true)]
    [InlineData(null, 0, 1, true)]
    [InlineData(2, 0, 1, false)]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, 0, 0, false)]
    public void The_login_reward_is_due_for_a_player_who_is_not_a_guest_with_a_star_on_level_2(int? loginType, int claimed, int stars, bool due)
    {
        using var g = new CloudGame();
        if (loginType is { } type) g.Fakes.Preferences.SetInt("LOGIN_TYPE", type);
        g.Data.LoadLocalData();
        g.Data.gameData!.hasClaimLoginReward = claimed;
        g.Data.SetLevelState(1, 2, stars);

        Assert.Equal(due, LoginPanelController.IsLoginRewardDue());
    }

    /// <summary>
    /// The local save belongs to another user id and holds 100 gold, while the account's cloud
    /// record holds 900. The record must be stored before the sign-in that finds it; settling then
    /// leaves the conflict panel open, and Panel returns it for the test to act on.
    /// </summary>
    static AccountAlert OpenConflict(CloudGame g)
    {
        g.LocalSave(s =>
        {
            s.userID = "device-guest";
            s.gold = 100;
            s.ruby = 1;
        });
        var cloud = g.Record(s =>
        {
            s.gold = 900;
            s.ruby = 0;
        });
        g.CloudRecord(CloudGame.Account, 1, cloud);
        g.SignInFromLoginScene();
        g.Settle();
        return g.Panel<AccountAlert>();
    }

    [Fact]
    public void The_conflict_panel_waits_for_a_choice_before_continue_works()
    {
        using var g = new CloudGame();
        var alert = OpenConflict(g);
        var next = alert.continueBtn!;
        var label = next.GetComponentInChildren<Text>()!;
        Assert.Equal("Appear", alert.animator!.State);
        Assert.False(next.Interactable);
        Assert.False(next.GetComponent<FrameAnimator>()!.Enabled);
        Assert.Equal(0.5f, label.Color.A);

        Assert.False(next.Click());
        // Calling the handler directly bypasses the disabled button, so the panel itself must also
        // refuse to go on without a choice.
        alert.OnClickContinue();
        g.Step(20);
        Assert.True(alert.GameObject.IsAlive);
        Assert.Equal(SceneNames.Login, g.Game.ActiveScene);

        // While the player has not chosen, a save does not overwrite the cloud copy in question.
        var cloudBefore = g.Fakes.Database.Get(CloudGame.Account);
        // The same call does replace the cloud copy once a choice is made, as the test that keeps
        // the device's progress shows.
        g.Data.SaveData(true);
        g.Step(10);
        Assert.Equal(cloudBefore, g.Fakes.Database.Get(CloudGame.Account));

        // Toggle 1 picks the cloud copy, hence the 900 gold below; toggle 0 picks the device's
        // 100.
        alert.toogles[1].Click();
        Assert.True(next.Interactable);
        Assert.Equal(1f, label.Color.A);
        Assert.True(next.Click());
        g.Settle();

        Assert.False(alert.GameObject.IsAlive);
        Assert.Equal(900, g.Data.gameData!.gold);
        Assert.Equal(CloudGame.Account, g.Data.gameData.userID);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }

    [Fact]
    public void Choosing_the_device_keeps_its_progress_and_the_next_cloud_write_replaces_the_cloud_copy()
    {
        using var g = new CloudGame();
        var alert = OpenConflict(g);
        alert.toogles[0].Click();
        alert.continueBtn!.Click();
        g.Settle();

        Assert.Equal(100, g.Data.gameData!.gold);
        // The progress is the device's, but the save now belongs to the account instead of
        // "device-guest".
        Assert.Equal(CloudGame.Account, g.Data.gameData.userID);
        g.Data.SaveData(true);
        g.Step(10);
        Assert.Equal(100, JsonRecords.FromJson<DatabaseClient>(g.Fakes.Database.Get(CloudGame.Account)!).GameData!.gold);
    }

    [Fact]
    public void Closing_the_conflict_panel_makes_the_player_a_guest_on_the_screen_where_the_sign_in_started()
    {
        using var g = new CloudGame();
        var alert = OpenConflict(g);
        ButtonIn(alert.GameObject, SignInViews.CloseButtonName).Click();
        g.Game.Shell.RunSeconds(0.3);

        Assert.False(alert.GameObject.IsAlive);
        // Login type 2 is the guest.
        Assert.Equal(2, g.LoginType);
        Assert.Equal(SceneNames.Login, g.Game.ActiveScene);
        Assert.False(g.Cloud.IsSigningIn);
        // Counted after the panel has closed, so the assertion covers only the save below: a
        // guest's save must add no cloud write.
        int writes = g.Fakes.Database.Writes.Count;
        g.Data.SaveData(true);
        g.Step(10);
        Assert.Equal(writes, g.Fakes.Database.Writes.Count);
    }
}
