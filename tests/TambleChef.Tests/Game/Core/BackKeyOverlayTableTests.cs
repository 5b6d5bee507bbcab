using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Every overlay the scene builders make (a template, or an object the scene keeps hidden, that takes taps and is no
/// panel of the stack), shown over its scene through the game's own opening call, with the back key pressed over it:
/// the overlay closes or nothing changes; nothing comes up (a panel, the quit question, the pause), the panel beneath
/// stays, a stopped level stays stopped. An overlay the builders make without a row here fails the table, so a new
/// overlay gets its row.
/// </summary>
public class BackKeyOverlayTableTests(ITestOutputHelper output)
{
    internal enum Where { Menu, Level, LevelEnd }

    /// <summary>An overlay's row: where it shows, how the game opens it, and, for one the scene keeps, how it is put away.</summary>
    internal sealed record Row(Where Where, string Shown, Func<Player, GameObject, GameObject?> Open, Action<Player>? PutAway = null);

    static MainMenuController Menu(Player p) => p.World.FindObjectOfType<MainMenuController>()!;

    static Transform CameraCanvas(Player p) => p.World.FindObjectOfType<MainMenuController>()!.cameraCanvas!;

    static GameObject Copy(GameObject template, Transform? parent) => EngineObject.Instantiate(template, parent);

    static T Of<T>(GameObject template) where T : class => template.GetComponent<T>()!;

    // A control of the open level map the booster overlays stand for.
    static Action Toggle(Player p) => p.World.FindObjectsOfType<ItemBtnController>().First(t => t.GameObject.ActiveInHierarchy).OnClick;

    static Vector3 UpgradeButton(Player p) => p.World.Find("BtnMachineUpgrade")!.Transform.Position;

    internal static readonly Dictionary<string, Row> Rows = new()
    {
        ["SignInLoadingOverlay"] = new(Where.Menu, "over the restaurant pop-up, as a sign-in starts", (p, _) =>
        {
            DatabaseController.Instance!.SpawnLoadingOverlay();
            return null;
        }),
        ["AccountAlert"] = new(Where.Menu, "over the restaurant pop-up, device and cloud progress differing", (p, t) =>
            Of<AccountAlert>(t).Spawn(DataController.Instance!.gameData!, DataController.Instance.gameData!).GameObject),
        ["RewardHold"] = new(Where.Menu, "over the restaurant pop-up, as a pop-up after a win is on its way", (p, _) =>
        {
            Menu(p).HoldScreen(true);
            return null;
        }, p => Menu(p).HoldScreen(false)),
        ["PlayBtnTutorialPanel"] = new(Where.Menu, "over the level map, as its game event makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["SwitchZoneTutorial"] = new(Where.Menu, "over the menu, as the strip makes it", (p, t) => Copy(t, null)),
        ["RestaurantTutorial"] = new(Where.Menu, "over the menu, as the menu makes it", (p, t) => Copy(t, null)),
        ["PlateUpgradeTutorial"] = new(Where.Menu, "over the restaurant pop-up's upgrade tab", (p, t) =>
        {
            // It shows only over the tab it points into.
            p.Tap("BtnMachineUpgrade");
            p.RunSeconds(1);
            return Of<PlateUpgradeTutorial>(t).Spawn(UpgradeButton(p), CameraCanvas(p)).GameObject;
        }),
        ["BreadMachineUpgradeTutorial"] = new(Where.Menu, "over the restaurant pop-up's upgrade tab", (p, t) =>
            Of<BreadMachineUpgradeTutorial>(t).Spawn(UpgradeButton(p), CameraCanvas(p), false).GameObject),
        ["Level6_2TutorialPanel"] = new(Where.Menu, "over the level map, as the restaurant pop-up makes it", (p, t) => Copy(t, null)),
        ["MysteryBoxTutorialPanel"] = new(Where.Menu, "over the level map", (p, t) => Of<MysteryBoxTutorialPanel>(t).Spawn(Vector3.Zero).GameObject),
        ["ItemBuyTutorial"] = new(Where.Menu, "over a booster toggle of the level map", (p, t) => Of<ItemSelectTutorialPanel>(t).Spawn(Toggle(p)).GameObject),
        ["ItemEquipTutorial"] = new(Where.Menu, "over a booster toggle of the level map", (p, t) => Of<ItemSelectTutorialPanel>(t).Spawn(Toggle(p)).GameObject),
        ["FreeBoostPanel"] = new(Where.Menu, "over the level map, after an earned video", (p, t) => Copy(t, CameraCanvas(p))),
        ["EventRewardIntro"] = new(Where.Menu, "over the restaurant pop-up, on the overlay canvas as a segment box puts it", (p, t) =>
            EventRewardIntroController.Spawn(Of<EventRewardIntroController>(t), 10, 1, 0, 0, p.World.FindObjectOfType<MainMenuController>()!.overlayCanvas!).GameObject),
        ["IceCreamClaimTutorial"] = new(Where.Menu, "over the menu, as the truck makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["IceCreamUpgradeTutorial"] = new(Where.Menu, "over the menu, as the truck makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["IceCreamTruckTutorial"] = new(Where.Menu, "over the menu, as the truck makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["FreeItemTutorialPanel"] = new(Where.Menu, "over the restaurant pop-up", (p, t) =>
            Of<FreeItemTutorialPanel>(t).Spawn(110000, CameraCanvas(p), Toggle(p)).GameObject),
        ["PiggyIntro1"] = new(Where.Menu, "over the menu, as the bank's introduction makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["PiggyIntro2"] = new(Where.Menu, "over the menu, as the bank's introduction makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["PiggyIntro3"] = new(Where.Menu, "over the menu, as the bank's introduction makes it", (p, t) => Copy(t, CameraCanvas(p))),
        ["FullPiggyBank"] = new(Where.Menu, "over the restaurant pop-up, the bank full", (p, t) =>
        {
            var pig = EngineObject.Instantiate(Of<FullPiggyBankPanelController>(t), CameraCanvas(p));
            pig.Init(Vector3.Zero, null);
            return pig.GameObject;
        }),
        ["CommonFoodTutorialPanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Spawned<CommonFoodTutorialPanel>(p, () => Of<CommonFoodTutorialPanel>(t).Spawn(Vector3.Zero))),
        ["WaterFoodTutorialPanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Spawned<WaterFoodTutorialPanel>(p, () => Of<WaterFoodTutorialPanel>(t).Spawn(Vector3.Zero))),
        ["ConditionTutorialPanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Of<ConditionTutorialPanelController>(t).Spawn("tut_time_limit").GameObject),
        ["ConditionViolatePanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Of<ConditionViolatePanelController>(t).Spawn(Vector3.Zero, "text").GameObject),
        ["FoodTossTutorialPanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Of<FoodTossTutorialPanel>(t).Spawn(null).GameObject),
        ["HeartTutorialPanel"] = new(Where.Level, "over level 1-3 in play", (p, t) => Of<HeartTutorialPanel>(t).Spawn(Vector3.Zero).GameObject),
        ["LevelOverHold"] = new(Where.LevelEnd, "over level 1-3 as it ends, until its result panel", (p, _) =>
        {
            var level = p.World.FindObjectOfType<GameController>()!;
            level.OnClickCompleteLevel();
            p.StepUntil(() => level.IsOver, 120, "the level's end");
            return level.overHold;
        }),
    };

    static GameObject? Spawned<T>(Player p, Action spawn) where T : Behaviour
    {
        spawn();
        return p.World.FindObjectsOfType<T>().LastOrDefault(c => !c.GameObject.IsTemplate)?.GameObject;
    }

    /// <summary>Templates that take taps somewhere (a dim, or a button over the whole screen) and are no panel of the stack.</summary>
    static bool IsOverlay(GameObject template) =>
        template.GetComponent<UIView>() is null
        && template.GetComponentsInChildren<UiRect>(true).Any(r =>
            r.GetComponent<Selectable>() is null ? r.BlocksTaps : r.Size.X >= Canvas.ReferenceSize.X * 0.9f && r.Size.Y >= Canvas.ReferenceSize.Y * 0.9f);

    internal static Dictionary<string, GameObject> Overlays(Player p)
    {
        var found = new Dictionary<string, GameObject>();
        foreach (var root in p.World.Scenes.Templates.Roots)
            if (IsOverlay(root)) found[root.Name] = root;

        // And what the scene builds hidden to show over the screen, belonging to no panel of the stack.
        var kept = p.World.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t => t.GameObject).ToList();
        var bodies = kept.SelectMany(g => g.GetComponents<UIView>()).Select(v => v.Body).OfType<GameObject>().ToHashSet();
        foreach (var g in kept)
            if (!g.ActiveSelf && g.GetComponentInParent<UIView>() is null && !bodies.Contains(g)
                && g.GetComponent<UiRect>() is { BlocksTaps: true } rect
                && rect.Size.X >= Canvas.ReferenceSize.X * 0.9f && rect.Size.Y >= Canvas.ReferenceSize.Y * 0.9f)
                found[g.Name] = g;
        return found;
    }

    /// <summary>Pressed once the overlay has drawn, or in the frame after the call that opens it; at a date out of the seasonal offer's window and in it.</summary>
    public static TheoryData<bool, bool> Moments() => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Over_every_overlay_the_game_builds_the_back_key_closes_it_or_changes_nothing(bool atOnce, bool inSeason)
    {
        var table = new List<string>();
        var faults = new List<string>();
        pressAtOnce = atOnce;
        // Past level 1-12 in the season, so the seasonal offer's button is on the menu under every row.
        using var player = inSeason
            ? MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3), new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero))
            : MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 3));
        if (inSeason) player.ClearMenu();
        var menuTemplates = Overlays(player);

        // Menu rows, each over restaurant 1's pop-up.
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        foreach (var (name, template) in menuTemplates.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (!Rows.TryGetValue(name, out var row))
            {
                faults.Add($"{name}: an overlay of the builders with no row in this table");
                continue;
            }

            if (row.Where != Where.Menu) continue;
            if (player.World.FindObjectOfType<DetailPanelController>() is not { IsOpen: true })
            {
                // A row before took the pop-up away (its fault is on the list): the next row has it back.
                player.Tap("Restaurant1");
                player.RunSeconds(1);
            }

            Check(player, name, template, row, table, faults);
        }

        // Level rows, over level 1-3 in play (the season is the menu's only).
        if (inSeason)
        {
            Finish(table, faults, Rows.Count(r => r.Value.Where == Where.Menu));
            return;
        }

        player.Back();
        player.RunSeconds(1);
        player.LaunchLevelFromMenu(3);
        player.StepUntil(() => player.World.FindObjectOfType<GameController>()?.isPlaying == true, what: "the level loop");
        var levelTemplates = Overlays(player);
        foreach (var (name, template) in levelTemplates.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (menuTemplates.ContainsKey(name) && Rows.TryGetValue(name, out var shown) && shown.Where == Where.Menu) continue;
            if (!Rows.TryGetValue(name, out var row))
            {
                faults.Add($"{name}: an overlay of the builders with no row in this table");
                continue;
            }

            if (row.Where == Where.Level) Check(player, name, template, row, table, faults);
        }

        // Last, as they end the level, and pressed at once: its result panel comes by itself 1.6 s after the end.
        pressAtOnce = true;
        foreach (var (name, template) in levelTemplates.Where(t => Rows.TryGetValue(t.Key, out var r) && r.Where == Where.LevelEnd))
            Check(player, name, template, Rows[name], table, faults);

        Finish(table, faults, Rows.Count);
    }

    void Finish(List<string> table, List<string> faults, int rows)
    {
        output.WriteLine("| overlay | where shown | the back key |");
        output.WriteLine("|---|---|---|");
        foreach (var line in table) output.WriteLine(line);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(rows, table.Count);
    }

    bool pressAtOnce;

    static string Screen(Player p) =>
        string.Join(",", p.Look().Elements.Where(e => e.Blocking && e.IsOnScreen()).Select(e => e.Name).Distinct().Order(StringComparer.Ordinal));

    void Check(Player p, string name, GameObject template, Row row, List<string> table, List<string> faults)
    {
        output.WriteLine($"row {name}: stack {UIController.Instance!.StackLenght}, top {UIController.Instance.GetCurrentUi()?.GameObject.Name}");
        var ui = UIController.Instance!;
        var beneath = ui.GetCurrentUi();
        var stack = ui.StackLenght;
        var canBack = ui.CanBack;
        var levelCanvas = p.World.Find("Canvas");
        var opened = row.Open(p, template);
        if (pressAtOnce)
        {
            // Decided and not yet drawn: the key in the next frame acts as it would over the overlay drawn.
            output.WriteLine($"  on top at once: {BackKeyTop.Describe(p.World)}");
            p.Back();
            p.RunSeconds(1.2);
            var now = opened ?? p.World.Find(name);
            var at = new List<string>();
            if (!ReferenceEquals(ui.GetCurrentUi(), beneath) || ui.StackLenght != stack) at.Add($"the panel stack changed ({stack} {beneath?.GameObject.Name} to {ui.StackLenght} {ui.GetCurrentUi()?.GameObject.Name})");
            if (p.Shows("QuitPanelBody")) at.Add("the quit question came up");
            if (p.Shows("BtnExit")) at.Add("the pause came up");
            var done = now is { IsAlive: true, ActiveInHierarchy: true } ? "nothing" : "closed it";
            if (at.Count > 0)
            {
                done = string.Join("; ", at);
                faults.Add($"{name} ({row.Shown}), pressed at once: {done}");
            }

            table.Add($"| {name} | {row.Shown} | at once: {done} |");
            PutAway(p, name, row, now, levelCanvas, p.World.Clock.Scale, canBack);
            return;
        }

        p.RunSeconds(1.2);
        var overlay = opened ?? p.World.Find(name);
        if (overlay is null || !overlay.ActiveInHierarchy)
        {
            faults.Add($"{name}: did not show");
            return;
        }

        var scale = p.World.Clock.Scale;
        var shown = Screen(p);
        output.WriteLine($"  on top: {BackKeyTop.Describe(p.World)}");
        p.Back();
        p.RunSeconds(0.5);
        var after = Screen(p);
        bool closed = !overlay.IsAlive || !overlay.ActiveInHierarchy;
        var what = closed ? "closed it" : "nothing";
        var problems = new List<string>();
        if (!ReferenceEquals(ui.GetCurrentUi(), beneath) || ui.StackLenght != stack) problems.Add($"the panel stack changed ({stack} {beneath?.GameObject.Name} to {ui.StackLenght} {ui.GetCurrentUi()?.GameObject.Name}; {BackKeyTop.Describe(p.World)})");
        if (p.Shows("QuitPanelBody")) problems.Add("the quit question came up");
        if (p.Shows("BtnExit")) problems.Add("the pause came up");
        if (p.World.Clock.Scale != scale) problems.Add($"the level's time went from {scale} to {p.World.Clock.Scale}");
        var added = after.Split(',').Except(shown.Split(',')).Where(n => n.Length > 0).ToList();
        if (added.Count > 0) problems.Add("new on screen: " + string.Join(", ", added));
        if (problems.Count > 0)
        {
            what = string.Join("; ", problems);
            faults.Add($"{name} ({row.Shown}): {what}");
        }

        table.Add($"| {name} | {row.Shown} | {what} |");

        PutAway(p, name, row, overlay, levelCanvas, scale, canBack);
    }

    // Away with it, and with what it did to the screen, before the next row.
    internal static void PutAway(Player p, string name, Row row, GameObject? overlay, GameObject? levelCanvas, float scale, bool canBack)
    {
        if (row.PutAway is not null) row.PutAway(p);
        else if (overlay is { IsAlive: true }) EngineObject.Destroy(overlay);
        if (name == "SignInLoadingOverlay") DatabaseController.Instance!.DespawnLoadingOverlay();
        levelCanvas?.SetActive(true);
        p.World.Clock.Scale = scale == 0f && row.Where == Where.Level ? 1f : p.World.Clock.Scale;
        UIController.Instance!.CanBack = canBack;
        p.RunSeconds(0.3);
    }
}
