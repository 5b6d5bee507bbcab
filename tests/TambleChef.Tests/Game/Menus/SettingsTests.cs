/*
 * Drives the settings panel of a real main menu running on fake ports and checks what it leaves
 * behind: preferences, the saved record, opened addresses, panels and the UI stack. Each test
 * builds its own SettingsGame, whose constructor loads the game, opens the menu and waits out the
 * loading screen, so anything the game must know at load goes in as a constructor argument. After
 * that a test opens the panel with OnShow and acts by a tap through the hit test or by calling a
 * click handler directly. Animations, saves and scene switches need the frames that Step, Run and
 * StepUntil advance, so the order of these calls matters.
 */
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Tests.Game.Menus;

public class SettingsTests
{
    /// <summary>
    /// Inactive children are searched too, so a switch is found while the panel is closed. A name
    /// that matches nothing throws here.
    /// </summary>
    static SliderController Switch(SettingsGame game, string name) =>
        game.Settings.GameObject.GetComponentsInChildren<SliderController>(true).First(s => s.Name == name);

    /// <summary>
    /// Taps aim at the handle, so they pass through the hit test at the spot where the knob
    /// currently stands.
    /// </summary>
    static GameObject Handle(SliderController control) => control.handle!.GameObject;

    [Theory]
    [InlineData(SettingsMenuKit.MusicSwitchName, AudioController.MusicKey)]
    [InlineData(SettingsMenuKit.SfxSwitchName, AudioController.SfxKey)]
    [InlineData(SettingsMenuKit.VibrationSwitchName, AudioController.VibrationKey)]
    public void Each_sound_switch_keeps_its_setting_in_its_preference_key_and_shows_it_on_the_next_opening(string name, string key)
    {
        using var game = new SettingsGame();
        var audio = AudioController.Instance!;
        game.Settings.OnShow();
        var control = Switch(game, name);
        Assert.True(control.IsOn); // nothing stored reads as on
        Assert.Equal("switch_on", control.handle!.Sprite!.Name);

        // Pref falls back to -1 for a missing key, so reading 0 proves that the tap stored "off".
        game.Tap(Handle(control));
        Assert.Equal(0, game.Pref(key));
        Assert.False(control.IsOn);
        Assert.Equal("switch_off", control.handle.Sprite!.Name);
        // Text 0 belongs to the off state and text 1 to the on state.
        Assert.True(control.statusTexts[0]!.ActiveSelf);
        Assert.False(control.statusTexts[1]!.ActiveSelf);
        // One flag may change and the other two must not: for MusicKey the expected triple is
        // (true, false, false). A switch wired to a neighbour's setting fails here.
        Assert.Equal((key == AudioController.MusicKey, key == AudioController.SfxKey, key == AudioController.VibrationKey),
            (audio.isMusicMute, audio.isSfxMute, audio.isVibrationOff));

        game.Settings.OnHide();
        // The content stays active for a fifth of a second after OnHide, and 0.3 s outlasts that.
        game.Run(0.3);
        Assert.False(game.Settings.settingPanel!.ActiveSelf);
        control.slider!.SetValueWithoutNotify(1); // whatever the switch showed last, the opening shows the setting
        game.Settings.OnShow();
        Assert.False(control.IsOn);
        // Opening moves the slider back to off, and this must not write a new value into the key.
        Assert.Equal(0, game.Pref(key));

        game.Tap(Handle(control));
        Assert.Equal(1, game.Pref(key));
        Assert.True(control.IsOn);
    }

    [Fact]
    public void Music_off_stops_the_music_and_opening_the_settings_does_not_restart_it()
    {
        using var game = new SettingsGame();
        var music = AudioController.Instance!.musicSource!;
        // The menu may have asked for music already, so the requests are counted before the panel
        // opens and compared with the count afterwards.
        int plays = music.Requests.Count(r => r.Call == AudioCall.Play);
        game.Settings.OnShow();
        Assert.Equal(plays, music.Requests.Count(r => r.Call == AudioCall.Play));

        game.Tap(Handle(Switch(game, SettingsMenuKit.MusicSwitchName)));
        Assert.False(music.IsPlaying);
        game.Tap(Handle(Switch(game, SettingsMenuKit.MusicSwitchName)));
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Each row gives the platform, the login type and the expected visibility of sign in, sign out
    /// and Apple sign out. Type 3 shows the Apple button when isIOS is true; with it false the same
    /// type shows sign in.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, false, false)]
    [InlineData(false, 1, false, true, false)]
    [InlineData(false, 2, true, false, false)]
    [InlineData(false, 3, true, false, false)]
    [InlineData(true, 0, true, false, false)]
    [InlineData(true, 1, false, true, false)]
    [InlineData(true, 3, false, false, true)]
    public void The_account_buttons_follow_the_login_type_and_the_platform(bool ios, int loginType, bool signIn, bool signOut, bool appleOut)
    {
        using var game = new SettingsGame();
        // The constructor has already stored a login type, so the key must be deleted to test a
        // player who has none; 0 in the rows stands for that case.
        if (loginType == 0) game.Game.Shell.Ports.Preferences.DeleteKey(DatabaseController.LOGIN_TYPE);
        else game.Game.Shell.Ports.Preferences.SetInt(DatabaseController.LOGIN_TYPE, loginType);
        // The flag and the login type are set before OnShow because the buttons are chosen on
        // opening.
        game.Settings.isIOS = ios;
        game.Settings.OnShow();
        Assert.Equal((signIn, signOut, appleOut),
            (game.Settings.SignInBtn!.ActiveSelf, game.Settings.SignOutBtn!.ActiveSelf, game.Settings.SignOutAppleIDBtn!.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_test_buttons_show_only_on_a_test_device(bool testDevice)
    {
        // For a tester the constructor puts the fake device's own id into the remote device list
        // before the game loads.
        using var game = new SettingsGame(testDevice);
        game.Settings.OnShow();
        Assert.Equal(testDevice, game.Settings.ClearData!.ActiveSelf);
        Assert.Equal(testDevice, game.Settings.CheatRuby!.ActiveSelf);

        // Reached some other way, the tools still work only for a tester.
        int ruby = game.Game.Data.Ruby;
        game.Settings.CheatRuby1();
        Assert.Equal(ruby + (testDevice ? 200 : 0), game.Game.Data.Ruby);
    }

    [Fact]
    public void On_a_test_device_extra_rubies_add_200_and_save_and_clear_data_starts_a_fresh_record()
    {
        using var game = new SettingsGame(testDevice: true);
        var data = game.Game.Data;
        game.Settings.OnShow();
        int ruby = data.Ruby;
        game.Tap(game.Settings.CheatRuby!);
        Assert.Equal(ruby + 200, data.Ruby);
        // The balance in memory changes with the tap; the saved record is read after the game has
        // run a little.
        game.Run(0.2);
        Assert.Equal(ruby + 200, game.Game.SavedRecord()!.ruby);

        // Gold 12345 and state 3 on level 1-1 mark the old record, so their absence afterwards
        // shows that it was replaced.
        data.Gold = 12345;
        data.SetLevelState(1, 1, 3);
        game.Tap(game.Settings.ClearData!);
        Assert.NotEqual(12345, data.Gold);
        Assert.Equal(0, data.GetLevelState(1, 1));
        game.Run(0.2);
        Assert.Equal(0, game.Game.SavedRecord()!.GetLevelState(1, 1));
        Assert.Equal(1, game.Device.DownloadCacheClears); // a guest also loses the asset cache and goes back to the menu
        game.Game.Shell.StepUntil(() => game.Game.ActiveScene == SceneNames.MainMenu && !SceneController.Instance!.IsSwitching, 600);
    }

    [Fact]
    public void Sign_in_and_save_progress_without_network_open_the_no_internet_panel_only()
    {
        using var game = new SettingsGame();
        game.Device.IsNetworkReachable = false;
        game.Settings.OnShow();
        game.Settings.OnLoginClick();
        game.Settings.OnClickSaveProcess();
        game.Step();
        var parent = game.Settings.Transform.Parent!;
        // Each of the two calls opens its own warning, hence 2. Counting by parent limits the
        // check to panels opened beside the settings.
        Assert.Equal(2, game.Game.All<InternetWaringPanel>().Count(p => p.Transform.Parent == parent));
        Assert.DoesNotContain(game.Game.All<LoginPanelController>(), p => p.Transform.Parent == parent);
        Assert.False(DatabaseController.Instance!.IsSigningIn);

        // The same call now passes the network check and opens one login panel.
        game.Device.IsNetworkReachable = true;
        game.Settings.OnClickSaveProcess();
        game.Step();
        Assert.Single(game.Game.All<LoginPanelController>(), p => p.Transform.Parent == parent);
    }

    [Fact]
    public void Log_out_makes_the_player_a_guest_and_reopens_the_menu()
    {
        using var game = new SettingsGame(loginType: DatabaseController.SignedInLoginType);
        // The switch into the menu must end first, so that the wait below sees the one started by
        // logging out.
        game.Game.Shell.StepUntil(() => !SceneController.Instance!.IsSwitching, 600);
        game.Settings.OnShow();
        Assert.True(game.Settings.SignOutBtn!.ActiveSelf);
        var before = game.Game.Menu;
        game.Tap(game.Settings.SignOutBtn);
        Assert.Equal(DatabaseController.GuestLoginType, game.Pref(DatabaseController.LOGIN_TYPE));
        // The scene is called MainMenu before and after, so its name alone would prove nothing.
        // The old menu object must be gone as well.
        game.Game.Shell.StepUntil(() => !EngineObject.Exists(before) && game.Game.ActiveScene == SceneNames.MainMenu, 600);
    }

    [Fact]
    public void Contact_and_new_version_open_the_support_mail_and_the_store_page()
    {
        using var game = new SettingsGame();
        game.Game.Data.GetGameData().userID = "u7";
        game.Settings.OnShow();
        game.Settings.OnClickContactUs();
        game.Settings.OnClickNewVersion();
        // The segment is asked of the classifier instead of being written down, as the expected
        // subject has to carry this player's value.
        int segment = PlayerClassifyController.Instance!.GetPlayerClassifyLevel();
        Assert.Equal(
        [
            "mailto:help@tamble.test?subject=Zuroruv%20Pelmora%20Feedback_id__t" + segment + "_u7_fake-device-0001_Fake%20Phone_1.0.0&body=Here%20is%20some%20thoughts",
            "market://details?id=com.vorn.game.cooking.tamble.chef",
        ], game.Device.OpenedUrls);
    }

    [Fact]
    public void The_gift_code_button_takes_the_settings_off_the_stack_and_opens_the_gift_code_panel()
    {
        using var game = new SettingsGame();
        game.Settings.OnShow();
        Assert.Same(game.Settings, game.Stack.GetCurrentUi());
        game.Settings.OnClickGiftCodeBtn();
        game.Step();
        Assert.False(game.Settings.settingPanel!.ActiveSelf);
        var gift = Assert.Single(game.Game.All<TambleChef.Game.LiveOps.GiftCodePanelController>());
        Assert.Same(gift, game.Stack.GetCurrentUi());
        // A length of 1 shows that the settings were removed; had the gift panel been laid over
        // them, it would be 2.
        Assert.Equal(1, game.Stack.StackLenght);
    }

    [Fact]
    public void Closing_hides_the_content_after_a_fifth_of_a_second_and_the_back_key_closes_it_too()
    {
        using var game = new SettingsGame();
        game.Settings.OnShow();
        Assert.Equal("Appear", game.State(game.Settings.settingPanel));
        game.Game.PressBack();
        // The stack is emptied and the animation starts at once, while the content stays active
        // for the animation to be seen.
        Assert.Equal("Disappear", game.State(game.Settings.settingPanel));
        Assert.True(game.Settings.settingPanel!.ActiveSelf);
        game.Run(0.25);
        Assert.False(game.Settings.settingPanel.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());

        // Two openings followed by one back press must leave the stack empty, so a repeated OnShow
        // may not add a second entry.
        game.Settings.OnShow();
        game.Settings.OnShow();
        game.Game.PressBack();
        Assert.Null(game.Stack.GetCurrentUi());
        game.Run(0.25);

        // Reopened within the fifth of a second, the panel stays up.
        game.Settings.OnHide();
        game.Step();
        game.Settings.OnShow();
        // A hide begun by the OnHide above would fall due within these 0.3 s, so the panel staying
        // up shows that reopening overrides it.
        game.Run(0.3);
        Assert.True(game.Settings.settingPanel.ActiveSelf);
    }
}
