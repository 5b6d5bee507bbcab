using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>
/// The settings pop-up, the language list, the rate pop-up with its feedback panel, the quit confirmation,
/// the side menu and the tooltip, for the main menu scene. Wiring and layout only.
/// </summary>
public static class SettingsMenuKit
{
    public const string MusicSwitchName = "MusicSwitch";
    public const string SfxSwitchName = "SfxSwitch";
    public const string VibrationSwitchName = "VibrationSwitch";
    public const string ClearDataName = "BtnClearData";
    public const string CheatRubyName = "BtnCheatRuby";

    static readonly Vector2 SwitchSize = new(200, 90);
    const float SwitchSpacing = 380;

    /// <summary>
    /// Every settings piece: the pop-ups under the overlay canvas, the rate pop-up under the camera canvas,
    /// the side menu on <paramref name="menuRoot"/> (with the achievement panel when one is given).
    /// </summary>
    public static SettingsMenu Build(Transform menuRoot, Transform overlayCanvas, Transform cameraCanvas,
        DailyRewardController? dailyRewardTemplate = null, AchivementPanel? achivementPanel = null, string supportAddress = "")
    {
        var languages = LanguagesPanel(overlayCanvas);
        var rate = RateUs(cameraCanvas, supportAddress);
        var settings = SettingsPanel(overlayCanvas, languages, rate, supportAddress);
        var quit = QuitPanel(overlayCanvas);
        var sandwich = Sandwich(menuRoot, settings, dailyRewardTemplate, cameraCanvas, achivementPanel);
        return new SettingsMenu(sandwich, settings, languages, rate, rate.feedBackPanel!.GetComponent<FeedbackController>()!, quit);
    }

    /// <summary>How far the settings' frame stands below the screen's middle: its top clears the side menu's buttons.</summary>
    const float Lowered = 80;

    public static SettingPanelController SettingsPanel(Transform parent, LanguagesPanel? languages, RateUsController? rate, string supportAddress = "")
    {
        var root = Rect("SettingPanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var panel = root.AddComponent<SettingPanelController>();
        panel.supportAddress = supportAddress;
        panel.languagesPanel = languages;
        panel.rateUsController = rate;
        panel.popUpClip = new AudioClip("sfx_popup", 0.3f);

        var body = Body(root.Transform, "SettingPanelBody", new Vector2(1100, 900), "popup_settings", new Vector2(0, -Lowered));
        panel.animator = PopUpAnimator(body);
        panel.settingPanel = body;
        // The panel's parts stand on the frame, lowered under the side menu's buttons, which stay in sight above it.
        var t = Rect("Content", body.Transform, new Vector2(0, -Lowered), Canvas.ReferenceSize).Transform;
        // The title stands left of the cross, above the switches' own titles.
        panel.title = Label("Title", t, new Vector2(0, 405), new Vector2(640, 60), "Settings", 44).GameObject;
        panel.musicSlider = Switch(MusicSwitchName, t, new Vector2(-SwitchSpacing, 270), "Music", panel.OnMusicSlideValueChanged);
        panel.sfxSlider = Switch(SfxSwitchName, t, new Vector2(0, 270), "Sound effects", panel.OnSfxSlideValueChanged);
        panel.vibrationSlider = Switch(VibrationSwitchName, t, new Vector2(SwitchSpacing, 270), "Vibration", panel.OnVibrateValueChanged);

        // Wide enough, and their words low enough, that every language's longest label fits at one size.
        var small = new Vector2(420, 100);
        const float left = -220, right = 220;
        var signIn = Button("BtnSignIn", t, new Vector2(left, 120), small, "btn_facebook", "Log in", panel.OnLoginClick);
        var signOut = Button("BtnSignOut", t, new Vector2(left, 120), small, "btn_logout", "Log out", panel.OnClickLogOut);
        var signOutApple = Button("BtnSignOutApple", t, new Vector2(left, 120), small, "btn_logout_apple", "Log out", panel.OnClickLogOut);
        panel.SignInBtn = signIn.GameObject;
        panel.SignOutBtn = signOut.GameObject;
        panel.SignOutAppleIDBtn = signOutApple.GameObject;
        var save = Button("BtnSaveProgress", t, new Vector2(right, 120), small, "btn_blue", "Save progress", panel.OnClickSaveProcess);
        var language = Button("BtnLanguage", t, new Vector2(left, 0), small, "btn_blue", "Language", panel.OnClickLanguageBtn);
        var rateUs = Button("BtnRateUs", t, new Vector2(right, 0), small, "btn_blue", "Rate us", panel.OnClickRateUs);
        var gift = Button("BtnGiftCode", t, new Vector2(left, -120), small, "btn_blue", "Gift code", panel.OnClickGiftCodeBtn);
        var contact = Button("BtnContactUs", t, new Vector2(right, -120), small, "btn_blue", "Contact us", panel.OnClickContactUs);
        var update = Button("BtnNewVersion", t, new Vector2(0, -240), small, "btn_green", "Update", panel.OnClickNewVersion);
        panel.newVersionNotification = Picture("Badge", update.Transform, new Vector2(170, 40), new Vector2(40, 40), "badge").GameObject;
        var clear = Button(ClearDataName, t, new Vector2(left, -360), small, "btn_red", "Clear data", panel.OnClickClearAllData);
        var cheat = Button(CheatRubyName, t, new Vector2(right, -360), small, "btn_red", "+200 rubies", panel.CheatRuby1);
        panel.ClearData = clear.GameObject;
        panel.CheatRuby = cheat.GameObject;
        EvenLabels(44, signIn, signOut, signOutApple, save, language, rateUs, gift, contact, update, clear, cheat);
        // On the frame's top right corner, a little lower than the other pop-ups' crosses: clear of the side menu's trophy and cog.
        panel.closeButton = Button("BtnClose", t, new Vector2(515, 420), new Vector2(90, 90), "btn_close", "", panel.OnHide).GameObject;
        panel.ClearData.SetActive(false);
        panel.CheatRuby.SetActive(false);

        panel.noInternetPanelTemplate = SignInViews.NoInternetTemplate();
        panel.saveProgressPanelTemplate = SignInViews.LoginPanelTemplate();
        panel.GiftCodePanel = GiftCodeTemplate();
        body.SetActive(false);
        return panel;
    }

    /// <summary>Each language of the list in its own words, whatever language is in use.</summary>
    internal static readonly string[] NativeNames =
    [
        "English", "Français", "Bahasa\nIndonesia", "Deutsch", "Español", "Italiano",
        "中文", "한국어", "日本語", "Русский", "Português", "Tiếng Việt",
    ];

    public static LanguagesPanel LanguagesPanel(Transform parent)
    {
        var root = Rect("LanguagesPanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var panel = root.AddComponent<LanguagesPanel>();
        var body = Body(root.Transform, "LanguagesPanelBody", new Vector2(900, 1000), "popup_languages");
        panel.animator = PopUpAnimator(body);
        panel.uiLanguagePanel = body;
        Label("Title", body.Transform, new Vector2(-20, 440), new Vector2(580, 70), "Choose a language", 44);
        // The list is seen through a window on the frame's inside, under its title, so rows scrolled past its edges are cut off.
        var window = Rect("List", body.Transform, new Vector2(0, -45), new Vector2(860, 860));
        // The rows' own height: three rows of flags with their names.
        var content = Rect("Content", window.Transform, Vector2.Zero, new Vector2(800, 840));
        var clip = window.AddComponent<ScrollView>();
        clip.Content = content.GetComponent<UiRect>();
        clip.Horizontal = false;
        clip.Vertical = false;
        panel.ContentRect = content.GetComponent<UiRect>();
        panel.listWindow = window.GetComponent<UiRect>();
        var codes = TambleChef.Game.Menus.LanguagesPanel.Languages;
        var toggles = new Toggle?[codes.Length];
        var marks = new GameObject?[codes.Length];
        for (int i = 0; i < codes.Length; i++)
        {
            // Rows of four, one 310 step apart, as the list's scroll positions expect; the first row inside the frame's top.
            var go = Rect(codes[i], content.Transform, new Vector2(-300 + i % 4 * 200, 330 - i / 4 * 310), new Vector2(180, 180));
            go.AddComponent<Image>().Sprite = new Sprite("flag_" + codes[i], new Vector2(180, 180));
            var toggle = go.AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(panel.HandlerFor(codes[i]));
            // Each language is named in its own words, whatever the current language.
            // A long name takes two lines of its neighbours' height rather than one line shrunk to fit.
            var lines = NativeNames[i].Split('\n').Length;
            // As wide as the flags stand apart, so "Tiếng Việt" fits unshrunk.
            // The name under the flag takes a tap as the flag does.
            // Each line just tall enough to read at the page's floor, the box's top at the flag's foot; the tap as wide
            // as the flags' step, so even "Tiếng Việt" keeps clear of its edges.
            var namePlace = new Vector2(0, -90 - 20.5f * lines);
            var nameBox = new Vector2(196, 41 * lines);
            var tapBox = new Vector2(200, 41 * lines);
            int chosen = i;
            var nameTap = Rect("NameTap", go.Transform, namePlace, tapBox);
            nameTap.AddComponent<Image>().Sprite = new Sprite("name_tap", tapBox);
            nameTap.AddComponent<Button>().OnClick.AddListener(() => panel.OnClickName(chosen));
            Label("Name", go.Transform, namePlace, nameBox, "", 28).Value = NativeNames[i];
            marks[i] = Picture("Chosen", go.Transform, new Vector2(65, 65), new Vector2(60, 60), "tick").GameObject;
            marks[i]!.SetActive(false);
            toggles[i] = toggle;
        }
        panel.toggles = toggles;
        panel.chosenMarks = marks;
        // Right of the title, left of the side menu's trophy that stays in sight above the dim.
        Button("BtnClose", body.Transform, new Vector2(345, 455), new Vector2(90, 90), "btn_close", "", panel.OnHide);
        body.SetActive(false);
        return panel;
    }

    public static RateUsController RateUs(Transform parent, string supportAddress = "")
    {
        var root = Rect("RateUsPanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var rate = root.AddComponent<RateUsController>();
        rate.popUpClip = new AudioClip("sfx_popup", 0.3f);
        var body = Body(root.Transform, "RateUsBody", new Vector2(900, 700), "popup_rate");
        rate.animator = body.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear", "Appear1", "Disappear1", "BtnAppear");
        rate.RateusPanel = body;
        Label("Title", body.Transform, new Vector2(0, 240), new Vector2(700, 80), "Enjoying Tamble Chef? Rate us!", 44);
        var stars = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            int n = i + 1;
            var slot = Button("BtnStar" + n, body.Transform, new Vector2(-300 + i * 150, 60), new Vector2(130, 130), "star_empty", "", () => rate.OnClickStar(n));
            stars[i] = Picture("Star", slot.Transform, Vector2.Zero, new Vector2(130, 130), "star_full").GameObject;
            stars[i]!.SetActive(false);
        }
        rate.stars = stars;
        rate.continueBtn = Button("BtnContinue", body.Transform, new Vector2(150, -220), new Vector2(300, 110), "btn_green", "Continue", rate.OnClickContinue);
        Button("BtnLater", body.Transform, new Vector2(-150, -220), new Vector2(300, 110), "btn_grey", "Later", rate.OnClickLater);

        var feedbackGo = Body(root.Transform, "FeedbackPanel", new Vector2(900, 700), "popup_feedback");
        var feedback = feedbackGo.AddComponent<FeedbackController>();
        feedback.EMAIL_ADDRESS = supportAddress;
        feedback.popUpClip = new AudioClip("sfx_popup", 0.3f);
        feedback.animator = PopUpAnimator(feedbackGo);
        Label("Message", feedbackGo.Transform, new Vector2(0, 60), new Vector2(760, 120), "Tell us what we can do better");
        Button("BtnSendEmail", feedbackGo.Transform, new Vector2(0, -220), new Vector2(320, 110), "btn_green", "Send", feedback.OnClickSendEmail);
        Button("BtnClose", feedbackGo.Transform, new Vector2(410, 310), new Vector2(90, 90), "btn_close", "", feedback.OnHide);
        feedbackGo.SetActive(false);
        rate.feedBackPanel = feedbackGo;
        body.SetActive(false);
        return rate;
    }

    public static QuitPanelController QuitPanel(Transform parent)
    {
        var root = Rect("QuitPanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var quit = root.AddComponent<QuitPanelController>();
        var backdrop = Body(root.Transform, "QuitPanelBody", new Vector2(800, 500), "popup_quit");
        quit.anim = PopUpAnimator(backdrop);
        quit.backdround = backdrop;
        Label("Question", backdrop.Transform, new Vector2(0, 70), new Vector2(700, 160), "Do you want to leave the game?", 40);
        Button("BtnQuit", backdrop.Transform, new Vector2(-170, -150), new Vector2(300, 110), "btn_red", "Quit", quit.OnClickQuit);
        Button("BtnStay", backdrop.Transform, new Vector2(170, -150), new Vector2(300, 110), "btn_green", "Stay", quit.OnHide);
        backdrop.SetActive(false);
        return quit;
    }

    public static SandwichPanelController Sandwich(Transform parent, SettingPanelController settings, DailyRewardController? dailyRewardTemplate,
        Transform cameraCanvas, AchivementPanel? achivementPanel = null)
    {
        // The side-menu button sits in the top right corner; its menu opens leftwards along the top edge.
        var root = Rect("SandwichPanel", parent, new Vector2(860, 450), new Vector2(160, 160));
        var mask = Rect("Mask", root.Transform, new Vector2(-260, 0), new Vector2(400, 140));
        mask.AddComponent<FrameAnimator>().WithStates("Appear_0", "Appear_1", "Disappear_0", "Disappear_1");
        var sandwich = root.AddComponent<SandwichPanelController>();
        sandwich.mask = mask;
        sandwich.settingPanel = settings;
        sandwich.cameraCanvas = cameraCanvas;
        sandwich.dailyRewardTemplate = dailyRewardTemplate;
        var open = Button("BtnSandwich", root.Transform, Vector2.Zero, new Vector2(130, 130), "btn_sandwich", "", sandwich.OnClickSandwichBtn);
        sandwich.sandwichNoti = Picture("Badge", open.Transform, new Vector2(50, 50), new Vector2(40, 40), "badge").GameObject;
        sandwich.dailyRewardBtn = Button("BtnDailyReward", mask.Transform, new Vector2(130, 0), new Vector2(130, 130), "btn_daily", "", sandwich.OnClickDailyRewardBtn).GameObject;
        // A calendar page: the month over the day, in words on the button as its other words are.
        sandwich.dailyMonthText = Label("Month", sandwich.dailyRewardBtn.Transform, new Vector2(0, 34), new Vector2(110, 40), "", 28).White();
        sandwich.dailyDayText = Label("Day", sandwich.dailyRewardBtn.Transform, new Vector2(0, -16), new Vector2(110, 64), "", 52).White();
        var setting = Button("BtnSetting", mask.Transform, Vector2.Zero, new Vector2(130, 130), "btn_setting", "", sandwich.OnClickSettingBtn);
        sandwich.settingNoti = Picture("Badge", setting.Transform, new Vector2(50, 50), new Vector2(40, 40), "badge").GameObject;
        var achievements = Button("BtnAchievement", mask.Transform, new Vector2(-130, 0), new Vector2(130, 130), "btn_achievement", "");
        sandwich.achievementNoti = Picture("Badge", achievements.Transform, new Vector2(50, 50), new Vector2(40, 40), "badge").GameObject;
        if (achivementPanel is not null)
        {
            achievements.OnClick.AddListener(achivementPanel.OnShow);
            achivementPanel.hideAchivementNotification = sandwich.OnHideAchivementNotification;
        }
        foreach (var badge in new[] { sandwich.sandwichNoti, sandwich.settingNoti, sandwich.achievementNoti }) badge.SetActive(false);
        return sandwich;
    }

    /// <summary>A tip panel for the level detail icons or a booster's info button; closed.</summary>
    public static TooltipController Tooltip(Transform parent, Vector2 position)
    {
        var root = Rect("Tooltip", parent, position, new Vector2(10, 10));
        var tip = root.AddComponent<TooltipController>();
        var panel = Picture("TipPanel", root.Transform, Vector2.Zero, new Vector2(500, 220), "tooltip_frame").GameObject;
        tip.tipPanel = panel;
        tip.icon = Picture("Icon", panel.Transform, new Vector2(-180, 0), new Vector2(100, 100), "objective_coins");
        tip.amountText = Label("Amount", panel.Transform, new Vector2(-180, -60), new Vector2(120, 40), "");
        tip.descriptionText = Label("Description", panel.Transform, new Vector2(60, 0), new Vector2(340, 180), "", 28);
        panel.SetActive(false);
        return tip;
    }

    /// <summary>The level-up pop-up's template; <see cref="LevelUpPanelController.Spawn"/> copies and fills it.</summary>
    public static LevelUpPanelController LevelUpTemplate(RateUsController? rate)
    {
        var template = PopUp("LevelUpPanel", new Vector2(800, 700), "popup_level_up");
        var panel = template.AddComponent<LevelUpPanelController>();
        panel.anim = PopUpAnimator(template);
        panel.popUpClip = new AudioClip("sfx_popup", 0.3f);
        panel.rateUsController = rate;
        panel.levelText = Label("Level", template.Transform, new Vector2(0, 150), new Vector2(200, 100), "", 64);
        panel.rewardText = Label("Reward", template.Transform, new Vector2(40, -20), new Vector2(200, 60), "");
        panel.gemProp = Picture("Ruby", template.Transform, new Vector2(-80, -20), new Vector2(70, 70), "icon_ruby").Transform;
        panel.tapEffect = GameObject.CreateTemplate("TapEffect");
        panel.tapEffect.AddComponent<UiRect>().Size = new Vector2(200, 200);
        Button("BtnClaim", template.Transform, new Vector2(0, -220), new Vector2(300, 110), "btn_green", "Claim", () =>
        {
            panel.OnClickClaim();
            panel.DelayDeactive();
        });
        return panel;
    }

    /// <summary>Left and right buttons for a horizontal list.</summary>
    public static ScrollBtnController ScrollButtons(Transform parent, ScrollView view, float halfSpan)
    {
        var root = Rect("ScrollButtons", parent, Vector2.Zero, new Vector2(10, 10));
        var scroll = root.AddComponent<ScrollBtnController>();
        scroll.scrollRect = view;
        Button("BtnLeft", root.Transform, new Vector2(-halfSpan, 0), new Vector2(100, 100), "btn_left", "", scroll.OnLeftScroll);
        Button("BtnRight", root.Transform, new Vector2(halfSpan, 0), new Vector2(100, 100), "btn_right", "", scroll.OnRightScroll);
        return scroll;
    }

    /// <summary>The gift-code pop-up the settings copy; it starts its own exchange with the gift-code service.</summary>
    public static GameObject GiftCodeTemplate()
    {
        var template = PopUp("GiftCodePanel", new Vector2(900, 600), "popup_gift_code");
        var panel = template.AddComponent<GiftCodePanelController>();
        panel.animator = PopUpAnimator(template);
        panel.enterCodeLayer = Rect("EnterCode", template.Transform, Vector2.Zero, new Vector2(900, 600));
        Label("Title", panel.enterCodeLayer.Transform, new Vector2(0, 190), new Vector2(600, 80), "Gift code");
        panel.giftCodeIf = Rect("Code", panel.enterCodeLayer.Transform, new Vector2(0, 50), new Vector2(600, 100)).AddComponent<InputField>();
        panel.giftCodeIf.CharacterLimit = GiftCodePanelController.MaxCodeLength;
        // Enter in the field sends, as the Send button does.
        panel.giftCodeIf.OnSubmit.AddListener(panel.OnSubmitCode);
        Button("BtnClaim", panel.enterCodeLayer.Transform, new Vector2(0, -150), new Vector2(300, 110), "btn_green", "Send", panel.OnClickClaim);
        panel.failLayer = Rect("Fail", template.Transform, Vector2.Zero, new Vector2(900, 600));
        // The failure and the wait cover the code field and its button while they show.
        panel.failLayer.AddComponent<Image>().Sprite = new Sprite("popup_gift_code", new Vector2(900, 600));
        panel.logTxt = Label("Message", panel.failLayer.Transform, new Vector2(0, 60), new Vector2(700, 100), "");
        Button("BtnCloseFail", panel.failLayer.Transform, new Vector2(0, -150), new Vector2(300, 110), "btn_green", "OK", panel.OnClickCloseFailLayer);
        panel.processingLayer = Rect("Processing", template.Transform, Vector2.Zero, new Vector2(900, 600));
        panel.processingLayer.AddComponent<Image>().Sprite = new Sprite("popup_gift_code", new Vector2(900, 600));
        Label("Text", panel.processingLayer.Transform, Vector2.Zero, new Vector2(600, 80), "Processing...");
        panel.closeBtn = Button("BtnClose", template.Transform, new Vector2(410, 260), new Vector2(90, 90), "btn_close", "", panel.OnHide).GameObject;
        panel.failLayer.SetActive(false);
        panel.processingLayer.SetActive(false);
        return template;
    }

    static GameObject Body(Transform parent, string name, Vector2 size, string sprite, Vector2 frameAt = default)
    {
        var body = Rect(name, parent, Vector2.Zero, Canvas.ReferenceSize);
        body.GetComponent<UiRect>()!.BlocksTaps = true;
        body.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        Picture("Frame", body.Transform, frameAt, size, sprite);
        return body;
    }

    static SliderController Switch(string name, Transform parent, Vector2 position, string title, Action<float> changed)
    {
        var go = Rect(name, parent, position, SwitchSize);
        // As low as the buttons' words and as wide as the switches stand apart: every language's longest title
        // ("Hiệu ứng âm thanh") fits unshrunk, so the three read at one size.
        Label("Title", go.Transform, new Vector2(0, 72), new Vector2(SwitchSpacing, 44), title, 30);
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.WholeNumbers = true;
        var control = go.AddComponent<SliderController>();
        control.slider = slider;
        control.handle = Picture("Handle", go.Transform, Vector2.Zero, SwitchSize, "switch_off");
        control.handle.GameObject.AddComponent<Button>().OnClick.AddListener(control.OnClickFlip);
        control.handleSprites = [new Sprite("switch_off", SwitchSize), new Sprite("switch_on", SwitchSize)];
        // Tall enough that every language's word reads at the page's floor.
        control.statusTexts = [Label("Off", go.Transform, new Vector2(0, -70), new Vector2(120, 44), "Off", 28).GameObject,
            Label("On", go.Transform, new Vector2(0, -70), new Vector2(120, 44), "On", 28).GameObject];
        slider.OnValueChanged.AddListener(control.OnValueChanged);
        slider.OnValueChanged.AddListener(changed);
        return control;
    }
}
