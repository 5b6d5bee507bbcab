/*
 * Checks how the restaurant pop-up's level map turns a save's level states into rows, key boxes,
 * level buttons and the detail of the selected level. Each test loads a MenuGame, writes the
 * progress it needs and opens the map through OpenMap, then reads the selector's state directly,
 * with Rows and Boxes flattening the active rows into arrays that compare in one assertion. The
 * order counts: states set after the map is open show only once Init, a selection or an opened key
 * box makes the selector read them again, and game.Run gives the rows time to be set up.
 */
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.Menus;

public class LevelMapTests
{
    /// <summary>
    /// Subscribes to a message type and keeps the payload of every message it is handed. A message
    /// without data is kept as an empty array, so a test can ask for a payload's length without a
    /// null check.
    /// </summary>
    sealed class Recorder : IMessageHandle
    {
        public readonly List<object[]> Seen = new();
        public void Handle(Message message) => Seen.Add(message.data ?? []);
    }

    /// <summary>The menu with restaurant <paramref name="chapter"/>'s pop-up open on its level map and its rows set up.</summary>
    static LevelSelectorController OpenMap(MenuGame game, int chapter = 1)
    {
        // The map is opened by hand: the day's reward must not sit over it.
        var menu = game.DailyRewardTaken().OpenMenu();
        // The chapter is written before the panel opens, because OpenDetailPanel is passed 1
        // whatever the restaurant: the map of restaurant 2 comes from currentChapter alone.
        game.Run(1);
        game.Data.currentChapter = chapter;
        game.Detail.OpenDetailPanel(1);
        game.Run(0.4);
        return game.Map;
    }

    /// <summary>
    /// A row that holds nothing but the key box comes out as an empty array. Rows and Boxes walk
    /// the same list, so equal indexes mean the same row.
    /// </summary>
    static int[][] Rows(LevelSelectorController map) => map.activeLvlContainer.Select(r => r.levels).ToArray();

    static bool[] Boxes(LevelSelectorController map) => map.activeLvlContainer.Select(r => r.HasKeyBox).ToArray();

    /// <summary>
    /// With only level 1 won, the map ends at the gate on level 5: three levels fill the first row,
    /// and the two left share theirs with the key box.
    /// </summary>
    [Fact]
    public void First_round_shows_rows_up_to_the_gate_with_the_key_box_and_selects_the_next_level()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        var map = OpenMap(game);
        Assert.Equal([[1, 2, 3], [4, 5]], Rows(map));
        Assert.Equal([false, true], Boxes(map));

        // Look is 0 for the won level 1, 1 for level 2, which is next to play, and 2 for the
        // locked levels 3 to 5.
        var looks = Enumerable.Range(1, 5).Select(l => map.GetLevelBtn(1, l)!.Look).ToArray();
        Assert.Equal([0, 1, 2, 2, 2], looks);
        Assert.Equal(2, game.Levels.currentLevel!.id);
        Assert.Same(map.GetLevelBtn(1, 2), map.currentLevelBtn);
        Assert.True(map.currentLevelBtn!.focusFrame!.ActiveSelf);
        // One stage won lights the first star and leaves the second dark.
        Assert.True(map.GetLevelBtn(1, 1)!.stars[0]!.ActiveSelf);
        Assert.False(map.GetLevelBtn(1, 1)!.stars[1]!.ActiveSelf);

        // A locked level only bounces.
        map.GetLevelBtn(1, 4)!.OnSelectLevel();
        Assert.Equal(2, game.Levels.currentLevel!.id);
    }

    [Fact]
    public void With_every_key_of_the_gate_in_the_map_grows_to_the_next_gate_once_the_gates_box_is_opened()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5);
        // The box not yet opened, with or without the win that filled it in memory: the map ends at its gate.
        var map = OpenMap(game);
        Assert.Equal([[1, 2, 3], [4, 5]], Rows(map));
        Assert.Equal([false, true], Boxes(map));
        // Level 5 is set as the win just made and the map is built again. The rows must stay the
        // same, as a win by itself does not open the box.
        game.Levels.lastestPassedLevel = game.Levels.GetLevelData(1, 5);
        map.Init(1);
        game.Run(0.2);
        Assert.Equal([[1, 2, 3], [4, 5]], Rows(map));

        // Its note in the save: opened, the map grows to the next gate.
        game.Levels.lastestPassedLevel = null;
        // With the win set back to null, the note for the box of level 5 is the one thing left
        // that can make the map grow. Ten levels then give three full rows and a fourth with level
        // 10 beside the next key box.
        game.Data.NoteOnceReward(OnceReward.KeyBox(1, 5), ruby: KeyBoxBtnController.BoxRubies);
        map.Init(1);
        game.Run(0.2);
        Assert.Equal([[1, 2, 3], [4, 5, 6], [7, 8, 9], [10]], Rows(map));
        Assert.Equal([false, false, false, true], Boxes(map));
    }

    /// <summary>
    /// The gate stands at level 9, so its levels fill exactly three rows and leave no place beside
    /// them for the key box.
    /// </summary>
    [Theory]
    [InlineData(9, false, 3, true)]   // every key in, reward not given: a row with the key box alone
    [InlineData(9, true, 3, false)]   // reward given: no key box
    [InlineData(8, true, 3, true)]    // a key missing: the key box row
    public void A_gate_on_a_full_row_gets_a_row_of_its_own_for_the_key_box(int keys, bool rewarded, int fullRows, bool boxRow)
    {
        using var game = new MenuGame(MenuGame.Restaurant(2, 0, "9,18")).Loaded();
        // For 8 keys the loop still gives all nine levels one stage, and the line after it takes
        // level 1 back to 0. The gate level itself stays won while an earlier key is missing.
        for (int level = 1; level <= 9; level++) game.Data.SetLevelState(2, level, level <= keys || level == 9 ? 1 : 0);
        if (keys < 9) game.Data.SetLevelState(2, 1, 0);
        if (rewarded) game.Data.GetGameData().SetRestaurantRewarded(2);
        game.Levels.lastestPassedLevel = game.Levels.GetLevelData(2, 9);
        game.Levels.passedLevelShown = true;
        var map = OpenMap(game, 2);
        // Three full rows, plus one for the box where it is expected: 4 or 3 in all. The extra row
        // must be the last and hold no levels.
        Assert.Equal(fullRows + (boxRow ? 1 : 0), map.activeLvlContainer.Count);
        Assert.All(map.activeLvlContainer.Take(fullRows), r => Assert.Equal(3, r.levels.Length));
        if (boxRow)
        {
            Assert.Empty(map.activeLvlContainer[^1].levels);
            Assert.True(map.activeLvlContainer[^1].HasKeyBox);
        }
    }

    [Fact]
    public void The_detail_shows_the_stage_marks_objective_limit_and_condition_of_the_selected_level()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3);
        var recorder = new Recorder();
        // Subscribed before the map opens, so messages sent during the opening may be recorded
        // too. The last assertion therefore looks for one matching payload and does not count
        // them.
        MessageManager.Instance!.AddSubcriber(CookingMessageType.OnOpenLevelSelect, recorder);
        var map = OpenMap(game);
        map.GetLevelBtn(1, 3)!.OnSelectLevel();

        Assert.Equal([true, false, false], map.subLevelBtns.Select(m => m!.IsActive));
        Assert.Equal([true, false, false], map.subLevelBtns.Select(m => m!.key!.ActiveSelf));
        // Level 1-3, second stage: 4 hearts within a time limit, no condition.
        Assert.Equal("objective_hearts", map.objectiveIcon!.Sprite!.Name);
        Assert.Equal("4", map.objectiveText!.Value);
        Assert.Equal("limit_seconds", map.limitIcon!.Sprite!.Name);
        Assert.False(map.conditionIcon!.GameObject.ActiveSelf);
        Assert.True(map.playBtn!.GameObject.ActiveSelf);
        // The length is checked first, so a payload of another shape is passed over before its
        // items are indexed and cast. The match is restaurant 1, level 3.
        Assert.Contains(recorder.Seen, d => d.Length == 2 && (int)d[0] == 1 && (int)d[1] == 3);
    }

    [Theory]
    [InlineData(6, 3, false, true, false)]   // done, no extra job: the note only
    [InlineData(5, 3, true, false, true)]    // done, extra job: Play and the extra-job mark
    [InlineData(6, 2, true, false, false)]   // stages left: Play
    public void A_finished_level_shows_the_done_note_unless_it_has_an_extra_job(int level, int stages, bool play, bool done, bool extra)
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5, 6, 7);
        // Replaces the single stage that Cleared gave this level: 3 makes it finished, 2 leaves a
        // stage to play.
        game.Data.SetLevelState(1, level, stages);
        var map = OpenMap(game);
        map.ShowDetailLevel(1, level);
        Assert.Equal(play, map.playBtn!.GameObject.ActiveSelf);
        Assert.Equal(done, map.notify!.ActiveSelf);
        Assert.Equal(extra, map.extraJob!.ActiveSelf);
        Assert.Equal(!done, map.detailLevel!.ActiveSelf);
        Assert.False(map.playBtnWithAds!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limits lie 227 apart: 14 with three rows, 241 with four. With four rows, level 12 is one
    /// row below level 7 yet gets the same 241, while with six rows level 10 can go on to 468.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0)]
    [InlineData(4, 6, 0)]
    [InlineData(4, 7, 241)]
    [InlineData(4, 12, 241)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 9, 14)]
    [InlineData(6, 10, 468)]
    public void Scroll_targets_never_pass_the_last_rows(int rows, int level, int expected)
    {
        using var game = new MenuGame().Loaded();
        // The list is then padded with its own first row, or cut from its end, until it has the
        // number of rows under test. Only the count matters to the expected position.
        var map = OpenMap(game);
        while (map.activeLvlContainer.Count < rows) map.activeLvlContainer.Add(map.activeLvlContainer[0]);
        while (map.activeLvlContainer.Count > rows) map.activeLvlContainer.RemoveAt(map.activeLvlContainer.Count - 1);
        Assert.Equal(expected, map.GetContentScrollPos(level));
        // The padded list can hold the same row several times, so it is emptied before the game is
        // disposed.
        map.activeLvlContainer.Clear();
    }

    [Fact]
    public void Focus_on_level_seven_falls_back_to_six_while_six_has_fewer_than_two_stages()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5, 6);
        var map = OpenMap(game);
        map.focusLevelIndex = 7;
        Assert.Equal(6, map.GetFocusLevelIndex());
        game.Data.SetLevelState(1, 6, 2);
        // Set again so that the second call starts from 7 whatever the first one left in the
        // field. The only difference between the calls is then level 6 going from one stage to
        // two.
        map.focusLevelIndex = 7;
        Assert.Equal(7, map.GetFocusLevelIndex());
    }

    [Fact]
    public void Opening_the_key_box_grows_the_map_to_the_next_gate_in_place()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5);
        game.Levels.lastestPassedLevel = game.Levels.GetLevelData(1, 5);
        game.Levels.passedLevelShown = true;
        var map = OpenMap(game);
        // A copy of the row references, taken before the box is opened, shows later that the first
        // two rows are the same objects, with level 6 added to the second, and were not built
        // anew.
        var first = map.activeLvlContainer.ToArray();
        Assert.Equal([[1, 2, 3], [4, 5]], Rows(map));
        Assert.True(map.IsEnableGiftBox());

        map.OnClickOpenLevelBox();
        game.Run(0.3);
        Assert.Equal([[1, 2, 3], [4, 5, 6], [7, 8, 9], [10]], Rows(map));
        Assert.Equal([false, false, false, true], Boxes(map));
        Assert.Same(first[0], map.activeLvlContainer[0]);
        Assert.Same(first[1], map.activeLvlContainer[1]);
        // The focus moves to level 6, the first one past the opened gate, which now has the look
        // of the next level to play.
        Assert.Equal(6, map.focusLevelIndex);
        Assert.Equal(1, map.GetLevelBtn(1, 6)!.Look);
    }

    [Fact]
    public void Opening_the_box_at_the_last_gate_completes_the_restaurant()
    {
        using var game = new MenuGame().Loaded();
        for (int level = 1; level <= game.Data.GetTotalLevelsPerRestaurant(1); level++) game.Data.SetLevelState(1, level, 2);
        var map = OpenMap(game);
        // The pop-up must be closed by the time this call returns, since no game time runs before
        // the check.
        map.OnClickOpenLevelBox();
        Assert.False(game.Detail.IsOpen);
        // Marked in the write that pays the reward, as its pop-up opens.
        game.Run(1.8);
        Assert.True(game.Data.HasRestaurantRewarded(1));
        Assert.True(game.SavedRecord()!.HasRestaurantRewarded(1));

        // With the reward given the map shows no key box at the last gate.
        game.Detail.OpenDetailPanel(1);
        game.Run(0.4);
        Assert.DoesNotContain(true, Boxes(game.Map));
    }
}
