using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The real first scene on fake ports with a new player's data loaded (a guest), plus a main-menu stand-in
/// holding the reward pop-up as its scene would: the live-ops features are driven on it frame by frame.
/// </summary>
internal sealed class LiveOpsGame : IDisposable
{
    public readonly ShellGame Game = new();

    public LiveOpsGame()
    {
        Game.Boot();
        Shell.Ports.Preferences.SetInt(DatabaseController.LOGIN_TYPE, DatabaseController.GuestLoginType);
        Data.LoadLocalData();
        Data.CheckTestUser();
        PlayerClassifyController.Instance!.LoadData();
        AdsController.Instance!.InitAds();
        Shell.Step();
    }

    public ShellWorld Shell => Game.Shell;

    public TambleChef.Engine.Ports.Fakes.FakePorts Fakes => Shell.Fakes;

    public DataController Data => DataController.Instance!;

    public AdsController Ads => AdsController.Instance!;

    public GameObject Canvas { get; private set; } = null!;

    public MainMenuController Menu { get; private set; } = null!;

    public EnergyController Energy { get; private set; } = null!;

    public RewardPanelController Reward { get; private set; } = null!;

    /// <summary>Builds the menu stand-in with its reward pop-up, energy display and counters.</summary>
    public LiveOpsGame WithMenu()
    {
        // Drawn and hit as the menu's camera canvas is: full frame, above the menu's own canvas.
        Canvas = Shell.World.CreateObject("CanvasCamera");
        Canvas.AddComponent<UiRect>().Size = TambleChef.Engine.Widgets.Canvas.ReferenceSize;
        Canvas.AddComponent<TambleChef.Engine.Widgets.Canvas>().SortOrder = 5;
        Menu = Canvas.AddComponent<MainMenuController>();
        Energy = Shell.World.CreateObject("Energy", Canvas.Transform).AddComponent<EnergyController>();
        Reward = BuildRewardPanel(Canvas.Transform);
        Shell.Step();
        // The menu takes the back key once it has set itself up, as a player finds it.
        Shell.StepUntil(() => Menu.IsSetUp, 60);
        return this;
    }

    static RewardPanelController BuildRewardPanel(Transform parent)
    {
        var panel = LiveOpsMenuKit.RewardPanel(parent);
        panel.shopIcon!.Position = new System.Numerics.Vector3(4, -6, 0);
        panel.itemPropTemplate!.AddComponent<PropMark>();
        return panel;
    }

    public DailyRewardController? DailyTemplate;

    /// <summary>Opens the daily reward pop-up from a template as the menu does, and runs its first frame.</summary>
    public DailyRewardController OpenDaily()
    {
        DailyTemplate ??= LiveOpsMenuKit.DailyRewardTemplate();
        var opened = DailyRewardController.Open(DailyTemplate, Canvas.Transform);
        Shell.Step();
        return opened;
    }

    public int Pref(string key, int fallback = 0) => Shell.Ports.Preferences.GetInt(key, fallback);

    public void SetPref(string key, int value) => Shell.Ports.Preferences.SetInt(key, value);

    public int Today => Shell.World.Clock.LocalNow.DayOfYear;

    public IEnumerable<T> All<T>() where T : class => Shell.World.FindObjectsOfType<T>();

    public IEnumerable<RewardItemController> Entries => All<RewardItemController>();

    public IEnumerable<string> EntryTexts => Entries.Select(e => e.itemQuantityTxt!.Value);

    public int PropsFlying => All<PropMark>().Count();

    /// <summary>A tap where the target shows on screen, through the hit test: press frame and release frame.</summary>
    public void Tap(Component target) => Shell.Tap(target.GameObject);

    public void PressBack()
    {
        Shell.World.Input.QueueBack();
        Shell.Step();
    }

    public void Run(double seconds) => Shell.RunSeconds(seconds);

    public GameData? SavedRecord()
    {
        var path = Shell.Ports.Files.FullPath(DataController.SaveFileName);
        return Game.Files.Exists(path)
            ? TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Game.Files.ReadAllBytes(path)))
            : null;
    }

    /// <summary>Each logged event of that name as "key=value,key=value".</summary>
    public IEnumerable<string> Analytics(string name) =>
        Fakes.Analytics.Named(name).Select(e => string.Join(",", e.Parameters.Select(p => p.Name + "=" + (p.Text ?? p.Number?.ToString()))));

    public int AdCount(string rule) => Ads.adsDataCollection.adsCollection.FirstOrDefault(a => a.adsName == rule)?.adsCount ?? 0;

    public void Dispose() => Game.Dispose();
}

/// <summary>Marks a flying booster prop.</summary>
internal sealed class PropMark : Behaviour
{
}
