using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The game's real scenes on fake ports: boot, the player's data loaded at "Login", then the main menu opened
/// through the scene switch. Extra restaurants can be served by the remote configuration before boot.
/// </summary>
internal sealed class MenuGame : IDisposable
{
    public readonly ShellGame Game;

    public MenuGame(params string[] restaurantTexts)
        : this(null, restaurantTexts)
    {
    }

    /// <summary>With the maker's service settings the scenes are registered with (the support address, say).</summary>
    public MenuGame(ServiceSettings? services, params string[] restaurantTexts)
    {
        Game = new ShellGame(services);
        for (int i = 0; i < restaurantTexts.Length; i++) Fakes.RemoteConfig.Server["res_config_" + (i + 2)] = restaurantTexts[i];
    }

    public ShellWorld Shell => Game.Shell;

    public TambleChef.Engine.Ports.Fakes.FakePorts Fakes => Game.Shell.Fakes;

    public DataController Data => DataController.Instance!;

    public LevelDataController Levels => LevelDataController.Instance!;

    public MainMenuController Menu => Shell.World.FindObjectOfType<MainMenuController>()!;

    public DetailPanelController Detail => Shell.World.FindObjectOfType<DetailPanelController>()!;

    public LevelSelectorController Map => Menu.levelSelectorController!;

    public EnergyController Energy => Shell.World.FindObjectOfType<EnergyController>()!;

    public string ActiveScene => Game.ActiveScene;

    public double Now => DataController.ConvertToUnixTime(Shell.World.Clock.UtcNow);

    /// <summary>Boots to "Login" and reads the configuration and a new save.</summary>
    public MenuGame Loaded()
    {
        Game.Boot();
        // The first Play at "Login" makes the player a guest.
        Shell.Ports.Preferences.SetInt(DatabaseController.LOGIN_TYPE, DatabaseController.GuestLoginType);
        Data.LoadLocalData();
        Data.CheckTestUser();
        return this;
    }

    /// <summary>Marks today's daily reward as received, so a fresh launch opens no pop-up over the menu.</summary>
    public MenuGame DailyRewardTaken()
    {
        Shell.Ports.Preferences.SetInt(TambleChef.Game.LiveOps.DailyRewardController.LastReceivedDateKey, Shell.Clock.GetLocalNow().DayOfYear);
        return this;
    }

    /// <summary>Records the pre-level boosters' buy and equip tutorials as seen, so their overlays stay away.</summary>
    public MenuGame BoosterTutorialsSeen()
    {
        foreach (int id in new[] { 100000, 110000, 120000, 130000 }) Data.GetTutorialData().AddRange([id, id + 1]);
        return this;
    }

    /// <summary>Switches to a scene and waits for the switch to end and the loading screen to go.</summary>
    public void Open(string scene)
    {
        Shell.StepUntil(() => SceneController.Instance is { IsSwitching: false }, 600);
        SceneController.Instance!.LoadScene(scene, false);
        Game.WaitForSwitch(scene);
        WaitForLoadingScreen();
    }

    /// <summary>Switches to a scene and steps until its first frame has run; the overlay may still be fading.</summary>
    public void Enter(string scene)
    {
        // A switch asked for while another runs is dropped, so let the last one finish first.
        Shell.StepUntil(() => SceneController.Instance is { IsSwitching: false }, 600);
        var before = Shell.World.Scenes.ActiveScene;
        SceneController.Instance!.LoadScene(scene, false);
        Shell.StepUntil(() => !ReferenceEquals(before, Shell.World.Scenes.ActiveScene) && ActiveScene == scene
            && Shell.World.Scenes.ActiveScene.Roots.Count > 0, 300);
        Shell.Step();
    }

    /// <summary>Steps until the loading screen is gone: it takes every tap while it fades and until its scene has unloaded.</summary>
    public void WaitForLoadingScreen() =>
        Shell.StepUntil(() => SceneController.Instance is { IsSwitching: false } && !Game.LoadedScenes.Contains(SceneController.LoadingSceneName), 600);

    /// <summary>Opens the menu and steps to the frame of its set-up.</summary>
    public MainMenuController OpenMenu()
    {
        Enter(SceneNames.MainMenu);
        Shell.StepUntil(() => Menu.IsSetUp, 30);
        return Menu;
    }

    /// <summary>What the level end does with a win: books it into the save and hands it to the menu to show.</summary>
    public void Won(int chapter, int level, int gold) =>
        TambleChef.Game.Play.LevelServices.SetPassedLevel(Levels.GetLevelData(chapter, level), gold);

    public void Run(double seconds) => Shell.RunSeconds(seconds);

    /// <summary>A tap where the target shows on screen, through the hit test: press frame and release frame.</summary>
    public void Tap(Component target) => Shell.Tap(target.GameObject);

    public void PressBack()
    {
        Shell.World.Input.QueueBack();
        Shell.Step();
    }

    public IEnumerable<T> All<T>() where T : class => Shell.World.FindObjectsOfType<T>();

    public Button Button(string name) => All<Button>().First(b => b.Name == name);

    public GameData? SavedRecord()
    {
        var path = Shell.Ports.Files.FullPath(DataController.SaveFileName);
        return Game.Files.Exists(path)
            ? TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Game.Files.ReadAllBytes(path)))
            : null;
    }

    /// <summary>Clears the first levels of restaurant 1 once each, as a player would after the tutorial.</summary>
    public void Cleared(int chapter, params int[] levels)
    {
        foreach (int level in levels) Data.SetLevelState(chapter, level, Math.Max(1, Data.GetLevelState(chapter, level)));
    }

    /// <summary>A restaurant record with the given gate list and key requirement.</summary>
    public static string Restaurant(int id, int keyRequired, string gates, string scene = "Restaurant1") =>
        "{\"id\":" + id + ",\"restaurantName\":\"R" + id + "\",\"sceneName\":\"" + scene + "\",\"keyRequired\":" + keyRequired +
        ",\"shopUpgradeProgress\":\"\",\"levelProgressLock\":[" + gates + "],\"ingredients\":[],\"machines\":[]}";

    public void Dispose() => Game.Dispose();
}
