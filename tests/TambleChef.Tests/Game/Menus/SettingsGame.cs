using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The real main menu on fake ports, registered with a support address, and its own settings pieces.</summary>
internal sealed class SettingsGame : IDisposable
{
    public const string Support = "help@tamble.test";

    public readonly MenuGame Game = new(new ServiceSettings { SupportAddress = Support });
    public readonly SettingsMenu Kit;

    public SettingsGame(bool testDevice = false, int loginType = DatabaseController.GuestLoginType, string? rateConfig = null,
        Action<MenuGame>? beforeMenu = null)
    {
        if (testDevice) Game.Fakes.RemoteConfig.Server["deviceid_data"] = "{\"deviceId\":[\"" + Game.Fakes.Device.UniqueId + "\"]}";
        if (rateConfig is not null) Game.Fakes.RemoteConfig.Server["rate_config"] = rateConfig;
        Game.Loaded();
        Game.Shell.Ports.Preferences.SetInt(DatabaseController.LOGIN_TYPE, loginType);
        beforeMenu?.Invoke(Game);
        var menu = Game.OpenMenu();
        Kit = SceneKit(menu);
        Game.Shell.Step();
        Game.WaitForLoadingScreen();
    }

    // The pieces as the menu scene holds them: the side menu leads to the settings, they to the language list and the rate pop-up.
    static SettingsMenu SceneKit(MainMenuController menu)
    {
        var sandwich = menu.GameObject.GetComponentsInChildren<SandwichPanelController>(true).Single();
        var settings = sandwich.settingPanel!;
        var rate = settings.rateUsController!;
        Assert.Same(menu.rateUs, rate);
        return new SettingsMenu(sandwich, settings, settings.languagesPanel!, rate,
            rate.feedBackPanel!.GetComponent<FeedbackController>()!, menu.quitPanel!);
    }

    public SettingPanelController Settings => Kit.Settings;

    public UIController Stack => UIController.Instance!;

    public TambleChef.Engine.Ports.Fakes.FakeDevice Device => Game.Fakes.Device;

    public int Pref(string key, int fallback = -1) => Game.Shell.Ports.Preferences.GetInt(key, fallback);

    /// <summary>A tap where the object shows on screen, through the hit test: press frame and release frame.</summary>
    public void Tap(GameObject target) => Game.Shell.Tap(target);

    /// <summary>A button of the settings pieces by name, under the given root.</summary>
    public Button ButtonIn(Component root, string name) =>
        root.GameObject.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    public string? State(GameObject? withAnimator) => withAnimator?.GetComponent<FrameAnimator>()?.State;

    public void Run(double seconds) => Game.Run(seconds);

    public void Step(int frames = 1) => Game.Shell.Step(frames);

    public void Dispose() => Game.Dispose();
}
