/*
 * Drives a KeyBoxBtnController frame by frame against a map that only records calls, and checks
 * its key count, its payment and what it asks of the map. Each test builds a Rig, which stores the
 * cleared levels, the last win, the lesson's note and the opened note before it spawns the box, so
 * the box meets them on its first frame. Time then moves only through Run and Step, so the seconds
 * passed there pick the moment of the animation being checked. The expected counts rest on
 * restaurant 1 having its first gates at levels 5 and 10.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

public class KeyBoxTests
{
    /// <summary>A level map that records what the box asks of it.</summary>
    sealed class FakeMap : Behaviour, IKeyBoxMap
    {
        /// <summary>
        /// Calls in the order they came. Tests compare the whole list, so an extra, repeated or
        /// misplaced call fails them as surely as a missing one.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Answers null for every level and leaves no entry in the list, so a lookup of a key mark
        /// can't disturb the expected calls.
        /// </summary>
        public Transform? GetLevelKeyMark(int chapter, int levelId) => null;
        public void FocusBoxKey() => calls.Add("box");
        public void FocusCurrentLevel() => calls.Add("current");
        public void SelectLevel(int chapter, int levelId) => calls.Add($"select {chapter}-{levelId}");
        public void OnClickOpenLevelBox() => calls.Add("open");
    }

    /// <summary>
    /// Carries no behaviour: it sits on the key template so that All&lt;FlyingKey&gt;() can count
    /// the copies in flight.
    /// </summary>
    sealed class FlyingKey : Behaviour
    {
    }

    /// <summary>
    /// Owns the game it builds, so a test disposes the rig and not the game.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly LiveOpsGame Game = new LiveOpsGame().WithMenu();
        public FakeMap Map = null!;
        public KeyBoxBtnController Box = null!;

        /// <summary>Restaurant 1 with these levels cleared once (twice where the key asks two), then the box of the map.</summary>
        public Rig(int cleared, int? justWon = null, bool tutorialSeen = false, bool opened = false)
        {
            var data = Game.Data;
            data.currentChapter = 1;
            var levels = LevelDataController.Instance!;
            // The state is set to the level's own key value, so a level that asks for two wins
            // counts as well as one that asks for one.
            for (int level = 1; level <= cleared; level++) data.SetLevelState(1, level, levels.GetLevelData(1, level).key);
            // Marks the win the box has yet to show. With it the box starts collecting and holds
            // the count one short; without it the box shows its count with no key flying.
            if (justWon is int won) levels.lastestPassedLevel = levels.GetLevelData(1, won);
            if (tutorialSeen) data.GetTutorialData().Add(KeyBoxBtnController.KeyBoxTutorialId);
            // The note is filed under the number of cleared levels, so opened only makes sense
            // when that number is itself a gate, such as 5.
            if (opened) data.NoteOnceReward(OnceReward.KeyBox(1, cleared), ruby: KeyBoxBtnController.BoxRubies);
            // The box is never handed this map. It has to be on the canvas before the box is
            // spawned beneath that canvas, and the recorded calls show that the box reaches it.
            Map = Game.Canvas.AddComponent<FakeMap>();

            var template = GameObject.CreateTemplate("KeyBox");
            var box = template.AddComponent<KeyBoxBtnController>();
            box.keyCountText = new GameObject("Count", template.Transform).AddComponent<Text>();
            box.hand = new GameObject("Hand", template.Transform);
            box.hand.SetActive(false);
            box.flyingKeyTemplate = GameObject.CreateTemplate("FlyingKey");
            box.flyingKeyTemplate.AddComponent<FlyingKey>();
            box.tutorialTemplate = GameObject.CreateTemplate("KeyBoxTutorial");
            var panel = GameObject.CreateTemplate("KeyPanel").AddComponent<KeyPanelController>();
            panel.keyCount = new GameObject("Keys", panel.Transform).AddComponent<Text>();
            box.keyPanelTemplate = panel;
            Box = KeyBoxBtnController.Spawn(template.GetComponent<KeyBoxBtnController>()!, new System.Numerics.Vector3(0, -3, 0), Game.Canvas.Transform);
            // Runs the box's first frame, so a test can read isCollectingKey straight after
            // building the rig.
            Game.Shell.Step();
        }

        public string Count => Box.keyCountText!.Value;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The flight by the clock: at 0.3 s one key is in the air and the count reads 4/5; at 1.8 s
    /// the key is gone but the count still reads 4/5; at 2.6 s it reads 5/5; at 2.9 s collecting is
    /// over and the pending win has been cleared.
    /// </summary>
    [Fact]
    public void The_win_that_fills_the_segment_flies_its_key_in_and_the_full_box_pays_ten_rubies_once_at_the_claim()
    {
        using var rig = new Rig(cleared: 5, justWon: 5);
        var game = rig.Game;
        Assert.True(rig.Box.isCollectingKey);
        rig.Box.OnClickBox(); // ignored while the key flies
        game.Run(0.3);
        Assert.Equal("4/5", rig.Count);
        Assert.Single(game.All<FlyingKey>());
        game.Run(1.5);
        Assert.Empty(game.All<FlyingKey>());
        Assert.Equal("4/5", rig.Count);
        game.Run(0.8);
        Assert.Equal("5/5", rig.Count);
        game.Run(0.3);
        Assert.False(rig.Box.isCollectingKey);
        Assert.Null(LevelDataController.Instance!.lastestPassedLevel);
        Assert.Equal(["box"], rig.Map.calls);
        Assert.Contains(KeyBoxBtnController.KeyBoxTutorialId, game.Data.GetTutorialData());
        Assert.Single(game.All<Transform>(), t => t.Name.StartsWith("KeyBoxTutorial", StringComparison.Ordinal));

        int ruby = game.Data.Ruby;
        // Two taps in a row must open the box once: a single "10" entry follows, and the balance
        // ends 10 higher, not 20.
        rig.Box.OnClickBox();
        rig.Box.OnClickBox();
        game.Run(0.85);
        Assert.Equal(["10"], game.EntryTexts);
        Assert.Equal(["box"], rig.Map.calls); // the map waits for the claim
        game.Reward.OnClickClaim();
        Assert.Equal(ruby + 10, game.Data.Ruby);
        Assert.Equal(["box", "open"], rig.Map.calls);
        game.Run(0.5);
        Assert.False(EngineObject.Exists(rig.Box));
        Assert.Equal(ruby + 10, game.Data.Ruby);
    }

    [Fact]
    public void At_the_restaurants_last_gate_the_box_pays_nothing_and_the_map_moves_on_at_once()
    {
        // The last entry of the first restaurant's gate list, read from the built-in content so
        // the test follows the data if the gates change.
        var last = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        using var rig = new Rig(cleared: last, justWon: last, tutorialSeen: true);
        var game = rig.Game;
        game.Run(3.0);
        Assert.Equal($"{last}/{last}", rig.Count);
        int ruby = game.Data.Ruby;
        rig.Box.OnClickBox();
        game.Run(0.85);
        Assert.Equal(["box", "open"], rig.Map.calls);
        Assert.False(game.Reward.IsOpen);
        Assert.Equal(ruby, game.Data.Ruby);
    }

    [Theory]
    // Opened: the box stands for the next gate.
    [InlineData(true, "5/10")]
    // Not yet opened (its win never came back to the map): it stays full at its gate.
    [InlineData(false, "5/5")]
    public void Back_without_a_win_on_a_full_segment_the_box_counts_towards_the_next_gate_once_opened(bool opened, string count)
    {
        // No win is pending here, so the 3 seconds would show any stray focus call. With the note
        // for gate 5 the box reads 5/10, is not full and leaves the map alone; without it, it
        // reads 5/5 and asks for the focus.
        using var rig = new Rig(cleared: 5, tutorialSeen: true, opened: opened);
        rig.Game.Run(3);
        Assert.Equal(count, rig.Count);
        Assert.Equal(!opened, rig.Box.IsFull);
        Assert.Equal(opened ? [] : ["box"], rig.Map.calls);
    }

    [Fact]
    public void A_box_not_full_shows_the_key_pop_up_whose_continue_selects_the_level_to_win_next()
    {
        using var rig = new Rig(cleared: 3);
        var game = rig.Game;
        game.Run(0.3);
        Assert.Equal("3/5", rig.Count);
        rig.Box.OnClickBox();
        var panel = game.All<KeyPanelController>().Single();
        Assert.Equal("3/5", panel.keyCount!.Value);
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());
        Assert.Equal(5, game.Menu.tabIndex);
        // The second press must do nothing, so the list below holds one selection: level 4, the
        // first after the three cleared.
        panel.OnClickContinue();
        panel.OnClickContinue();
        Assert.Equal(["select 1-4"], rig.Map.calls);
        game.Run(0.3);
        Assert.Empty(game.All<KeyPanelController>());
        Assert.Null(UIController.Instance.GetCurrentUi());
    }

    [Fact]
    public void The_hint_hand_points_at_a_full_box_after_ten_idle_seconds_when_the_test_switch_is_on()
    {
        using var rig = new Rig(cleared: 5, justWon: 5, tutorialSeen: true);
        rig.Box.ABtesting = "1";
        var game = rig.Game;
        // Lets the key land first, as the hint is only allowed once canInstruction is set.
        game.Run(3.0);
        Assert.True(rig.Box.canInstruction);
        game.Shell.World.Input.QueueTap(new System.Numerics.Vector2(5, 5)); // a press anywhere restarts the wait
        // Checked on both sides of the ten seconds after the press: hidden at 9.5, shown at 10.1.
        game.Run(9.5);
        Assert.False(rig.Box.hand!.ActiveSelf);
        game.Run(0.6);
        Assert.True(rig.Box.hand.ActiveSelf);
    }
}
