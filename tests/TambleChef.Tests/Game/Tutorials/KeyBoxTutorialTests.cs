/*
 * Checks that the key which fills the level box brings the mystery box overlay for a new player
 * only, and that a tap on it opens the box. The player's record and the old preference are set
 * first, then the box is spawned and left to collect its key, and at last the overlay is looked
 * up.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.LiveOps;

namespace TambleChef.Tests.Game.Tutorials;

public class KeyBoxTutorialTests
{
    /// <summary>
    /// Gives the box a map to call that reacts to nothing and has no key marks, so what the test
    /// sees comes from the box and its overlay alone.
    /// </summary>
    sealed class QuietMap : Behaviour, IKeyBoxMap
    {
        public Transform? GetLevelKeyMark(int chapter, int levelId) => null;
        public void FocusBoxKey() { }
        public void FocusCurrentLevel() { }
        public void SelectLevel(int chapter, int levelId) { }
        public void OnClickOpenLevelBox() { }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_key_that_fills_the_box_brings_the_overlay_once_over_that_box_and_its_tap_opens_it(bool seen, bool legacy, bool shown)
    {
        using var game = new LiveOpsGame().WithMenu();
        var data = game.Data;
        data.currentChapter = 1;
        var levels = LevelDataController.Instance!;
        // Levels 1 to 5 each get their own key value as state, and level 5 is then set as the last
        // passed.
        for (int level = 1; level <= 5; level++) data.SetLevelState(1, level, levels.GetLevelData(1, level).key);
        levels.lastestPassedLevel = levels.GetLevelData(1, 5);
        if (seen) data.GetTutorialData().Add(KeyBoxBtnController.KeyBoxTutorialId);
        if (legacy) game.Shell.Ports.Preferences.SetInt("key_box", 1);
        game.Canvas.AddComponent<QuietMap>();

        var template = GameObject.CreateTemplate("KeyBox");
        var boxTemplate = template.AddComponent<KeyBoxBtnController>();
        boxTemplate.keyCountText = new GameObject("Count", template.Transform).AddComponent<Text>();
        boxTemplate.flyingKeyTemplate = GameObject.CreateTemplate("FlyingKey");
        boxTemplate.tutorialTemplate = MenuTutorialKit.MysteryBoxPanel().GameObject;
        var box = KeyBoxBtnController.Spawn(boxTemplate, new Vector3(0, -3, 0), game.Canvas.Transform);
        game.Shell.Step();
        game.Run(3.5);

        Assert.False(box.isCollectingKey);
        // The id is recorded in all three cases, also when only the old preference was set and no
        // overlay opened.
        Assert.Contains(KeyBoxBtnController.KeyBoxTutorialId, data.GetTutorialData());
        Assert.Equal(5f, game.Menu.tabIndex);
        var overlays = game.All<MysteryBoxTutorialPanel>().Where(o => o.IsAlive && o.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(shown ? 1 : 0, overlays.Count);
        Assert.Equal(!shown, UIController.Instance!.CanBack);
        if (!shown)
        {
            Assert.True(box.canInstruction);
            return;
        }

        var overlay = overlays[0];
        var at = box.Transform.Position;
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(overlay.mask!.Position.X, overlay.mask.Position.Y));
        // The hand points from 51 to the right and 67 below: for a box at (0, -3) it stands at
        // (51, -70).
        Assert.Equal(new Vector2(at.X + 51, at.Y - 67), new Vector2(overlay.hand!.Position.X, overlay.hand.Position.Y));

        game.Tap(overlay.mask);
        Assert.False(overlay.IsAlive);
        Assert.True(box.hasClickOpenBox);
        Assert.True(UIController.Instance.CanBack);
        Assert.Single(game.Fakes.Analytics.Named("tut_mystery_key_box"));
    }
}
