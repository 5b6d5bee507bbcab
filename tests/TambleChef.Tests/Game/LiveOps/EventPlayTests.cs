/*
 * Checks the launch of an event level from the map, then the panels shown when such a level ends.
 * Map tests start from OpenOn, which records wins, opens the map and selects a level; panel tests
 * use AtLevel to set the level being played and Panel to build a win or lose panel by hand. The
 * controllers are called directly, without taps, and share the static LevelDataController and
 * EventDataController instances, so a Map must exist before either is touched. Time is advanced
 * explicitly, which lets the tests tell immediate effects from those that follow the launch delay.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>Launching event levels from the map, and the event win and lose panels with their segment strip.</summary>
public class EventPlayTests
{
    static string ActiveScene(EventMapTests.Map m) => m.Rig.T.World.Scenes.ActiveScene.Name;

    /// <summary>
    /// Wins are recorded before the map opens so that it is built from them. OpenOn(2, 1) gives a
    /// map with level 1 won and level 2 selected. The caller owns the returned Map and must dispose
    /// it.
    /// </summary>
    static EventMapTests.Map OpenOn(int level, params int[] won)
    {
        var m = new EventMapTests.Map();
        m.Win(won);
        m.Open();
        m.Button(level).OnSelectLevel();
        return m;
    }

    [Fact]
    public void Play_pays_one_energy_uses_the_chosen_boosters_and_loads_the_event_scene()
    {
        using var m = OpenOn(2, 1);
        var data = m.Rig.Data;
        data.AddItem(100000, 2);
        LevelDataController.Instance!.items.Add(100000);
        int energy = data.Energy;
        m.Rig.T.AdvanceGameSeconds(1); // the scroll to the level ends first
        m.Selector.OnClickPlay();
        m.Selector.OnClickPlay(); // locked while launching
        // Both records of the chosen level are written during the click itself, before any game
        // time passes.
        Assert.Equal(5002, m.Rig.Fakes.Preferences.GetInt("current_level"));
        Assert.Contains(new KeyValuePair<string, string>("current_level", "51_2"), m.Rig.Fakes.Analytics.UserProperties);
        m.Rig.T.AdvanceGameSeconds(0.9);
        // The charge falls between 0.9 and 1.1 seconds after the click. The total drops by one
        // although Play was clicked twice, so the second click started no second launch.
        Assert.Equal(energy, data.Energy);
        m.Rig.T.AdvanceGameSeconds(0.2);
        Assert.Equal(energy - 1, data.Energy);
        Assert.Null(LevelDataController.Instance.lastestPassedLevel);
        // The charge comes before the scene change, which needs further time to complete.
        m.Rig.Run(2);
        Assert.Equal("Restaurant51", ActiveScene(m));
    }

    [Fact]
    public void Play_takes_one_of_each_chosen_booster()
    {
        using var m = OpenOn(1);
        var data = m.Rig.Data;
        data.AddItem(100000, 2);
        data.AddItem(110000, 1);
        // Stocks are read after adding, so the expected a - 1 and b - 1 hold whatever the save
        // started with.
        int a = data.GetItemQuantity(100000), b = data.GetItemQuantity(110000);
        LevelDataController.Instance!.items.AddRange([100000, 110000]);
        m.Rig.T.AdvanceGameSeconds(1);
        m.Selector.OnClickPlay();
        m.Rig.T.AdvanceGameSeconds(1.1);
        Assert.Equal((a - 1, b - 1), (data.GetItemQuantity(100000), data.GetItemQuantity(110000)));
    }

    [Fact]
    public void Play_with_unlimited_energy_spends_no_energy()
    {
        using var m = OpenOn(1);
        var data = m.Rig.Data;
        data.AddUnlimitedEnergy(30);
        // With a stock of zero a normal launch would be refused with the buy-energy pop-up, so
        // reaching the restaurant proves that the unlimited time was honoured. The booster is
        // still used up.
        data.gameData!.energy = 0;
        data.AddItem(120000, 3);
        int boosters = data.GetItemQuantity(120000);
        LevelDataController.Instance!.items.Add(120000);
        m.Rig.T.AdvanceGameSeconds(1);
        m.Selector.OnClickPlay();
        m.Rig.T.AdvanceGameSeconds(1.1);
        Assert.Equal(0, data.Energy);
        Assert.Equal(boosters - 1, data.GetItemQuantity(120000));
        m.Rig.Run(2);
        Assert.Equal("Restaurant51", ActiveScene(m));
    }

    [Fact]
    public void Play_without_energy_opens_the_buy_energy_pop_up_and_unlocks_the_map()
    {
        using var m = OpenOn(1);
        m.Rig.Data.gameData!.energy = 0;
        m.Rig.T.AdvanceGameSeconds(1);
        m.Selector.OnClickPlay();
        m.Rig.T.AdvanceGameSeconds(1.1);
        Assert.Single(EngineObject.FindObjectsOfType<TambleChef.Game.Menus.EnergyPanelController>());
        // The first click locks the map for the launch; a refused launch has to release it or the
        // player could not press Play again.
        Assert.False(m.Selector.isLockUI);
        // Two more seconds are as long as the successful launches get for their scene change, so a
        // late load would show up here.
        m.Rig.Run(2);
        Assert.NotEqual("Restaurant51", ActiveScene(m));
    }

    /// <summary>
    /// Builds a panel with five slots, each with its text, icon, tick and frame, and hands the same
    /// arrays to whichever panel type is asked for. The arrays are returned too, so a test can read
    /// what Init wrote into them. A panel type without a case in the switch would come back
    /// unwired.
    /// </summary>
    static (T panel, Text[] texts, Image[] icons, GameObject[] ticks, GameObject[] frames) Panel<T>(EventMapTests.Map m) where T : Behaviour, new()
    {
        var parent = m.Rig.T.Create("LevelCanvas");
        var root = m.Rig.T.Create("EventPanel", parent.Transform);
        var panel = root.AddComponent<T>();
        var texts = new Text[5];
        var icons = new Image[5];
        var ticks = new GameObject[5];
        var frames = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = m.Rig.T.Create("Slot" + i, root.Transform);
            texts[i] = m.Rig.T.Create<Text>("Text", slot.Transform);
            icons[i] = m.Rig.T.Create<Image>("Icon", slot.Transform);
            ticks[i] = m.Rig.T.Create("Tick", slot.Transform);
            frames[i] = m.Rig.T.Create("Frame", slot.Transform);
            // Frames start hidden, so one that is active later was switched on by the panel.
            frames[i].SetActive(false);
        }
        // The order is part of the contract with the panels: won, current, locked. Swapping
        // entries would show the wrong icon for a level's state.
        Sprite[] sprites = [m.Won, m.Current, m.Locked];
        switch (panel)
        {
            case EventWinPanelController win:
                (win.levelsText, win.levelsIcon, win.ticks, win.focusFrames, win.levelIconSprites) = (texts, icons, ticks, frames, sprites);
                break;
            case EventLosePanel lose:
                (lose.levelsText, lose.levelsIcon, lose.ticks, lose.focusFrames, lose.levelIconSprites) = (texts, icons, ticks, frames, sprites);
                lose.energyPanel = m.EnergyTemplate;
                break;
        }
        return (panel, texts, icons, ticks, frames);
    }

    /// <summary>
    /// Puts the shared controllers in the state of a running chapter 51 level. Level and chapter
    /// are set together, since the level comes from one controller and the chapter from the other.
    /// </summary>
    static void AtLevel(int id)
    {
        var levels = LevelDataController.Instance!;
        levels.currentLevel = levels.GetEventLevelData(51, id);
        EventDataController.Instance!.currentChapter = 51;
    }

    [Fact]
    public void The_win_panel_records_the_win_at_once_and_shows_the_segment()
    {
        using var m = new EventMapTests.Map();
        m.Win(1, 2, 3, 4, 5, 6);
        AtLevel(7);
        var (win, texts, icons, ticks, frames) = Panel<EventWinPanelController>(m);
        // No time is advanced after Init, so the checks below require the win to be recorded
        // within the call.
        win.Init(120, 50);
        Assert.True(win.shown);
        Assert.Equal(1, m.Events.GetLevelState(51, 7));
        Assert.Equal(7, LevelDataController.Instance!.lastestPassedLevel!.id);
        // Reads the save file itself, unwrapping its string container and parsing the JSON, so a
        // win held only in memory would fail.
        var stored = TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(
            NrbfStringContainer.Unwrap(m.Rig.Fakes.Files.ReadAllBytes(m.Rig.Fakes.Files.FullPath("event_data.dat"))));
        Assert.Equal(1, stored.GetLevelState(51, 7));

        // Level 7 lies in the second group of five, 6 to 10. Its win is already recorded when the
        // strip is drawn, so 6 and 7 are ticked and the current level is 8, at index 2, which gets
        // the frame.
        Assert.Equal(["6", "7", "8", "9", "10"], texts.Select(t => t.Value));
        Assert.Equal(["won", "won", "current", "locked", "locked"], icons.Select(i => i.Sprite!.Name));
        Assert.Equal([true, true, false, false, false], ticks.Select(t => t.ActiveSelf));
        Assert.Equal([false, false, true, false, false], frames.Select(f => f.ActiveSelf));
        // The slot of the current level, the parent of its icon, is the one checked for the 0.75
        // scale.
        Assert.Equal(new System.Numerics.Vector3(0.75f), icons[2].Transform.Parent!.LocalScale);
    }

    [Fact]
    public void The_lose_panel_records_nothing_and_replays_for_one_energy()
    {
        using var m = new EventMapTests.Map();
        m.Win(1);
        AtLevel(2);
        var (lose, texts, icons, _, _) = Panel<EventLosePanel>(m);
        lose.Init(1, "3/10", false, 0);
        Assert.True(lose.shown);
        Assert.Equal(0, m.Events.GetLevelState(51, 2));
        Assert.Equal(["1", "2", "3", "4", "5"], texts.Select(t => t.Value));
        // Level 2 was lost and keeps state 0, so it stays the current level instead of level 3.
        Assert.Equal(["won", "current", "locked", "locked", "locked"], icons.Select(i => i.Sprite!.Name));

        var data = m.Rig.Data;
        data.AddItem(100000, 1);
        LevelDataController.Instance!.items.Add(100000);
        int energy = data.Energy, boosters = data.GetItemQuantity(100000);
        lose.OnClickReplay();
        // Replay charges within the call, unlike Play on the map with its delay of about a second.
        Assert.Equal(energy - 1, data.Energy);
        // A chosen booster is not taken by a replay, whereas Play on the map takes one of each.
        Assert.Equal(boosters, data.GetItemQuantity(100000));
        m.Rig.Run(2);
        Assert.Equal("Restaurant51", ActiveScene(m));
    }

    [Fact]
    public void Replay_without_energy_opens_the_buy_energy_pop_up_under_the_panel()
    {
        using var m = new EventMapTests.Map();
        AtLevel(1);
        var (lose, _, _, _, _) = Panel<EventLosePanel>(m);
        lose.Init(1, "0/10", false, 0);
        m.Rig.Data.gameData!.energy = 0;
        lose.OnClickReplay();
        var pop = Assert.Single(EngineObject.FindObjectsOfType<TambleChef.Game.Menus.EnergyPanelController>());
        // The pop-up becomes a child of the panel's parent, so it sits beside the panel in the
        // canvas and not inside it.
        Assert.Equal("LevelCanvas", pop.Transform.Parent!.GameObject.Name);
        m.Rig.Run(2);
        Assert.NotEqual("Restaurant51", ActiveScene(m));
    }

    [Fact]
    public void Back_on_the_menu_the_map_opens_again_on_the_chapter_just_played()
    {
        using var m = new EventMapTests.Map();
        m.Win(1, 2);
        // Sets chapter 51 as the one just played; the new map object has nothing else here to tell
        // it to open.
        AtLevel(3);
        // A second map object, as the menu scene creates it on its return.
        var again = UnityLikeCopy(m);
        m.Rig.T.AdvanceGameSeconds(0.3);
        Assert.True(again.levelSelectPanel!.ActiveSelf);
        Assert.Equal([[1, 2, 3], [4, 5]], again.activeLvlContainer.Select(r => r.levelsIndex));
    }

    /// <summary>
    /// Stands in for the menu scene's new map object by cloning the existing one. The clone's panel
    /// is hidden before the step, so that finding it active later proves it was reopened, and the
    /// old map is deactivated so that just the clone is at work.
    /// </summary>
    static EventLevelSelectorController UnityLikeCopy(EventMapTests.Map m)
    {
        var copy = EngineObject.Instantiate(m.Selector.GameObject);
        var selector = copy.GetComponent<EventLevelSelectorController>()!;
        selector.levelSelectPanel!.SetActive(false);
        m.Selector.GameObject.SetActive(false);
        m.Rig.Step();
        return selector;
    }
}
