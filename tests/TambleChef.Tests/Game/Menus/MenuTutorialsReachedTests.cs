using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The menu's one-time tutorial overlays, met by a player who comes to the levels that bring them.</summary>
public sealed class MenuTutorialsReachedTests
{
    const int DoubleCoin = 110000;

    static void TapMask(Player player)
    {
        player.StepUntil(() => player.Shows("Mask"), 120, "a tutorial's mask");
        player.Tap("Mask");
        player.RunSeconds(0.5);
    }

    /// <summary>The back key over a lesson's pointer: the pointer, and what lies under it, stay as they were; nothing is asked.</summary>
    static void BackChangesNothing(Player player)
    {
        static string Shown(Player p) => string.Join(",", p.Look().Elements.Where(e => e.Interactable && e.IsOnScreen()).Select(e => e.Name).Order(StringComparer.Ordinal));
        var before = Shown(player);
        player.Back();
        player.RunSeconds(0.5);
        Assert.Equal(before, Shown(player));
        Assert.False(player.Shows("QuitPanelBody"));
    }

    /// <summary>Taps the tutorial's mask once its cut-out and hand sit on the control named.</summary>
    static void TapMaskOn(Player player, string control)
    {
        player.StepUntil(() => player.Shows("Mask"), 120, "a tutorial's mask");
        player.Step(2);
        BackChangesNothing(player);
        var mask = player.Find("Mask")!;
        var target = player.Find(control)!;
        Assert.True(Math.Abs(mask.CenterX - target.CenterX) < 2 && Math.Abs(mask.CenterY - target.CenterY) < 2,
            $"the mask at {mask.CenterX},{mask.CenterY} is not on {control} at {target.CenterX},{target.CenterY}");
        var hand = player.Find("Hand")!;
        Assert.True(hand.X < target.X + target.W + 120 && target.X < hand.X + hand.W && hand.Y < target.Y + target.H + 120 && target.Y < hand.Y + hand.H,
            $"the hand is not beside {control}");
        player.Tap("Mask");
        player.RunSeconds(0.5);
    }

    [Fact]
    public void Level_1_3_teaches_the_double_coin_buy_the_free_copy_in_the_shop_then_its_equip()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0));
        player.Tap("Restaurant1");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("Mask")); // its parts wait a second
        TapMask(player); // the buy tutorial on the out-of-stock toggle: the shop opens on its boosters

        Assert.True(player.Shows("BtnTabItems"));
        TapMask(player); // the free first copy
        var saved = player.Saved();
        Assert.True(saved.itemStates.Single(i => i.id == DoubleCoin).quantity > 0);
        Assert.True(saved.itemStates.Single(i => i.id == DoubleCoin).hasClaimFree);
        Assert.Equal(0, saved.ruby);
        Assert.Contains(DoubleCoin + 1, saved.completedTutorials);

        player.Back(); // the shop closes and the equip tutorial follows on the toggle
        player.RunSeconds(1.5);
        TapMask(player);
        Assert.True(player.Shows("Tick"));
        int stock = player.Saved().itemStates.Single(i => i.id == DoubleCoin).quantity;

        // The launch saves: the equip tutorial is on record and the equipped booster is spent.
        player.Tap("BtnPlay"); // the booster is on: the helper has nothing to suggest
        player.WaitForScene("Restaurant1");
        saved = player.Saved();
        Assert.Contains(DoubleCoin, saved.completedTutorials);
        Assert.Equal(stock - 1, saved.itemStates.Single(i => i.id == DoubleCoin).quantity);
        Assert.True(player.Logged("tut_boost_level_select", "buy", DoubleCoin.ToString()));
    }

    [Fact]
    public void The_back_key_leaves_the_free_booster_pointer_and_the_shop_under_it_and_play_still_launches()
    {
        static int Pointers() => TambleChef.Engine.Objects.EngineObject.FindObjectsOfType<TambleChef.Game.Tutorials.FreeItemTutorialPanel>().Count;
        using var player = MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0));
        player.Tap("Restaurant1");
        TapMask(player); // the buy tutorial: the shop opens on its boosters, with the free copy's pointer
        player.StepUntil(() => player.Shows("Mask"), 120, "the free copy's pointer");
        Assert.Equal(1, Pointers());

        // The pointer is on top: the key takes neither it nor the shop under it away, and asks nothing.
        for (int i = 0; i < 2; i++)
        {
            player.Back();
            player.RunSeconds(1.5);
            Assert.Equal(1, Pointers());
            Assert.True(player.Shows("BtnTabItems"), "the shop closed under the pointer");
            Assert.True(player.Shows("Mask"), "the pointer's cut-out went");
            Assert.False(player.Shows("QuitPanelBody"));
        }

        TapMask(player); // the free copy
        Assert.Equal(0, Pointers());
        player.Back(); // now the shop is on top and closes
        player.RunSeconds(1.5);
        Assert.False(player.Shows("BtnTabItems"));
        if (player.Shows("Mask")) TapMask(player); // the equip lesson on the toggle, when it comes
        Assert.False(player.Shows("Dim"), "no dim is left over the menu");

        player.Tap("BtnPlay");
        player.RunSeconds(0.5);
        if (player.Shows("BtnContinue")) player.Tap("BtnContinue");
        player.WaitForScene("Restaurant1");
    }

    [Fact]
    public void A_player_who_has_seen_the_booster_tutorials_meets_no_overlay_on_the_map()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2));
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        Assert.False(player.Shows("Mask"));
        Assert.True(player.Shows("BtnPlay"));
    }

    /// <summary>Levels 1 to 5 of restaurant 1 won with every stage, level 6 with these stages.</summary>
    static GameData AtLevelSix(int stagesOfSix, int gold = 500)
    {
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: gold);
        save.levelStates = [.. save.levelStates, new LevelState(1, 6) { Level = stagesOfSix }];
        return save;
    }

    [Fact]
    public void Level_six_after_its_first_stage_points_at_the_level_then_at_play_which_launches_it()
    {
        using var player = MenuSteps.ToMenu(AtLevelSix(1, gold: 0));
        player.Tap("Restaurant1");
        player.StepUntil(() => player.Shows("Mask"), 120, "the level's pointer");
        BackChangesNothing(player);
        TapMask(player); // on level 6's button
        player.StepUntil(() => player.Shows("Mask"), 120, "the Play pointer");
        BackChangesNothing(player);
        TapMask(player); // on Play
        player.WaitForScene("Restaurant1");
        Assert.Contains(62, player.Saved().completedTutorials);
        Assert.Equal(GameData.MaxEnergy - 1, player.Saved().energy);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Level_six_shows_its_step_only_after_exactly_one_stage(int stagesOfSix)
    {
        using var player = MenuSteps.ToMenu(AtLevelSix(stagesOfSix, gold: 0));
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        Assert.False(player.Shows("Mask"));
    }

    [Fact]
    public void With_level_six_next_and_gold_enough_the_machine_tab_teaches_the_bread_machine_then_the_plate_upgrade()
    {
        using var player = MenuSteps.ToMenu(AtLevelSix(0, gold: 5000));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnMachineUpgrade");
        TapMaskOn(player, "Item110"); // the bread machine's button
        TapMaskOn(player, "BtnUpgrade");
        player.RunSeconds(1); // the plate's step waits a second
        TapMaskOn(player, "Item100");
        TapMaskOn(player, "BtnUpgrade");
        player.RunSeconds(1);
        Assert.False(player.Shows("Mask"));
        var saved = player.Saved();
        Assert.Equal(2, saved.machineStates.Single(m => m.id == 110).level);
        Assert.Equal(2, saved.machineStates.Single(m => m.id == 100).level);
        // Both upgrades of the tutorial are a gift.
        Assert.Equal(5000, saved.gold);
        Assert.Empty(player.Events("spend_gold"));
        Assert.True(player.Logged("tut_tool_upgrade", "110", "1"));
        Assert.True(player.Logged("tut_tool_upgrade", "100", "1"));
    }
}

/// <summary>Restaurant 1's upgrade lessons cut short by a kill or by closing the pop-up, then met again by taps.</summary>
public sealed class UpgradeLessonCutShortTests
{
    const int Toaster = 110, Plates = 100, Gold = 5000;

    static void OpenMachineTab(Player player)
    {
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnMachineUpgrade");
        player.RunSeconds(1.5); // the plate's pointer alone waits a second before its step
    }

    /// <summary>Taps the lesson's masks, naming the control each one stands on, until none shows (or <paramref name="most"/> taps).</summary>
    static List<string> TapMasks(Player player, int most = int.MaxValue)
    {
        var on = new List<string>();
        while (on.Count < most && player.Shows("Mask"))
        {
            var mask = player.Find("Mask")!;
            var under = player.Look().Elements.LastOrDefault(e => e.Name is "Item110" or "Item100" or "BtnUpgrade" && e.IsOnScreen()
                && Math.Abs(e.CenterX - mask.CenterX) < 2 && Math.Abs(e.CenterY - mask.CenterY) < 2);
            on.Add(under?.Name ?? "nothing");
            player.Tap("Mask");
            player.RunSeconds(1.5);
        }

        return on;
    }

    static (int Toaster, int Plates, int Gold) Held(Player player)
    {
        var saved = player.Saved();
        return (saved.GetMachineState(Toaster), saved.GetMachineState(Plates), saved.gold);
    }

    [Theory]
    // Cut before the toaster's gift: both lessons again, whole.
    [InlineData(1, true, new[] { "Item110", "BtnUpgrade", "Item100", "BtnUpgrade" })]
    // Cut after the toaster's gift, before the plates' pointer is done: only the plates' lesson is left.
    [InlineData(2, true, new[] { "Item100", "BtnUpgrade" })]
    [InlineData(3, true, new[] { "Item100", "BtnUpgrade" })]
    // Both given: nothing left to show, whether the App was killed or the pop-up only closed.
    [InlineData(4, true, new string[0])]
    [InlineData(4, false, new string[0])]
    public void A_lesson_cut_short_gives_each_free_level_once_and_shows_again_only_what_it_has_left(int masksTapped, bool kill, string[] shownAgain)
    {
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: Gold);
        save.machineStates = [];
        using var player = MenuSteps.ToMenu(save);
        OpenMachineTab(player);
        Assert.Equal(masksTapped, TapMasks(player, masksTapped).Count);

        if (kill)
        {
            player.Kill();
            player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
            player.RunSeconds(2);
        }
        else
        {
            player.Tap("BtnClose");
            player.RunSeconds(1);
        }

        OpenMachineTab(player);
        Assert.Equal(shownAgain, TapMasks(player));
        Assert.Equal((2, 2, Gold), Held(player));

        // The pop-up closed and its tab opened once more: no lesson is left and nothing more is given.
        player.Tap("BtnClose");
        player.RunSeconds(1);
        OpenMachineTab(player);
        Assert.False(player.Shows("Mask"));
        Assert.Equal((2, 2, Gold), Held(player));
    }
}

/// <summary>The Play-button pointer of level 1-2 and the menu's idle hint hand.</summary>
public sealed class PlayPointerReachedTests
{
    static Player AtLevelTwo(bool pointerSeen)
    {
        var save = MenuSteps.Save(clearedUpTo: 1);
        if (!pointerSeen) save.completedTutorials.Remove(TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId);
        var player = Player.FromSave(save, MenuSteps.Noon, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon),
            strings: new Dictionary<string, string> { [TambleChef.Game.Menus.MainMenuController.ABTestingKey] = "1" }));
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2.5);
        player.Tap("Restaurant1");
        return player;
    }

    static int Hands(Player player) => player.Look().Elements.Count(e => e.Name == "Hand");

    [Fact]
    public void Without_the_pointer_the_idle_hand_points_at_play_after_six_seconds()
    {
        using var player = AtLevelTwo(pointerSeen: true);
        player.RunSeconds(7);
        var elements = player.Look().Elements.ToList();
        var hand = Assert.Single(elements, e => e.Name == "Hand");
        var play = player.Find("BtnPlay")!;
        Assert.True(hand.X < play.X + play.W && play.X < hand.X + hand.W && hand.Y < play.Y + play.H && play.Y < hand.Y + hand.H);
        // Drawn over the restaurant pop-up that holds Play, not hidden under it.
        Assert.True(elements.IndexOf(hand) > elements.FindLastIndex(e => e.Name == "Panel" && e.Blocking));
    }

    [Fact]
    public void The_pointer_keeps_the_idle_hand_away_and_its_tap_launches_level_1_2()
    {
        using var player = AtLevelTwo(pointerSeen: false);
        player.RunSeconds(7);
        Assert.True(player.Shows("PlayFocus"));
        Assert.Equal(1, Hands(player)); // the pointer's own hand, no idle hand beside it

        // It lives under the menu's camera canvas, as the menu's other pointers do.
        var pointer = player.World.FindObjectOfType<TambleChef.Game.Tutorials.PlayBtnTutorialPanel>();
        var camera = player.World.FindObjectOfType<TambleChef.Game.Menus.MainMenuController>()?.cameraCanvas;
        Assert.NotNull(pointer);
        Assert.NotNull(camera);
        Assert.True(IsUnder(pointer.Transform, camera), "the Play pointer sits under the camera canvas");

        player.Tap("PlayFocus");
        player.WaitForScene("Restaurant1_2");
        Assert.Contains(TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId, player.Saved().completedTutorials);
        Assert.Equal(GameData.MaxEnergy - 1, player.Saved().energy);
    }

    static bool IsUnder(TambleChef.Engine.Objects.Transform child, TambleChef.Engine.Objects.Transform ancestor)
    {
        for (var t = child.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }
}
