/*
 * Runs the achievement controller and its panel inside a booted game, from counting progress to
 * claiming tiers and choosing the definitions. Most tests go through Rig, which takes the
 * controller of the first scene and adds a panel to it. The tests of the definitions boot a game
 * themselves, because the remote value must be set before the boot, and then create their own
 * controller. Progress is a running count per achievement, CurrentValue, beside the number of
 * tiers already claimed, idDone, which ends at 3.
 */
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Core;
using A = TambleChef.Game.LiveOps.AchivementID;

namespace TambleChef.Tests.Game.LiveOps;

public class AchivementTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the game is already up when the
        /// constructor asks for the controller's Instance.
        /// </summary>
        public readonly LiveOpsGame Live = new LiveOpsGame().WithMenu();
        public readonly AchivementController Achievements;
        public readonly AchivementPanel Panel;
        /// <summary>
        /// Keeps each value the panel hands to its notification callback, in order, so a test can
        /// check both how often it was called and with what.
        /// </summary>
        public readonly List<bool> BadgeCalls = new();

        public Rig()
        {
            // The first scene holds the run's controller.
            Achievements = AchivementController.Instance ?? throw new InvalidOperationException("No achievement controller in the first scene.");
            Panel = AchivementViews.AddPanel(Live.Canvas.Transform);
            Panel.hideAchivementNotification = BadgeCalls.Add;
            Live.Shell.Step();
        }

        public int Value(A id) => Achievements.GetCurrentAchivementValue(id);

        /// <summary>
        /// Single makes the test fail when an achievement has no row or has two.
        /// </summary>
        public ItemAchivement Row(A id) => Panel.itemAchivements.Single(r => r.Id == id);

        public void Dispose() => Live.Dispose();
    }

    /// <summary>
    /// Each case is a label, one call on the controller and the achievements that call must raise
    /// by one; an empty array means none. The amount passed in does not matter: OnEarnCoin(500)
    /// counts 1, not 500. A dish can feed two achievements at once, its own and Achivement_26,
    /// while dish 1101 feeds neither.
    /// </summary>
    public static TheoryData<string, Action<AchivementController>, A[]> Hooks => new()
    {
        { "breakfast dish", c => c.OnServeFood(1130), [A.Achivement_1, A.Achivement_26] },
        { "coffee", c => c.OnServeFood(1000), [A.Achivement_3, A.Achivement_26] },
        { "pizza", c => c.OnServeFood(3300), [A.Achivement_10, A.Achivement_26] },
        { "dish outside the table", c => c.OnServeFood(1101), [] },
        { "boosters of a won level", c => c.OnWinUseItems([100000, 110000, 120000, 100100, 100200, 101000]),
            [A.Achivement_12, A.Achivement_13, A.Achivement_14, A.Achivement_20, A.Achivement_21] },
        { "coins", c => c.OnEarnCoin(500), [A.Achivement_16] },
        { "customer", c => c.OnCustomerServed(), [A.Achivement_15] },
        { "like", c => c.OnCollectLike(), [A.Achivement_22] },
        { "combo 3", c => c.OnDoCombo(3), [A.Achivement_17] },
        { "combo 5", c => c.OnDoCombo(5), [A.Achivement_19] },
        { "combo 6", c => c.OnDoCombo(6), [] },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_hook_feeds_its_achievements_by_one(string what, Action<AchivementController> hook, A[] fed)
    {
        // The label only tells the cases apart in the test output; the discard marks it as unused
        // on purpose.
        _ = what;
        using var rig = new Rig();
        hook(rig.Achievements);
        // Going through the whole enum also catches a hook that raises an achievement missing from
        // its list.
        foreach (var id in Enum.GetValues<A>())
            Assert.Equal(fed.Contains(id) ? 1 : 0, rig.Value(id));
    }

    [Fact]
    public void Bus_events_feed_combos_customers_hearts_and_coins_earned_but_not_coins_spent()
    {
        using var rig = new Rig();
        var bus = MessageManager.Instance!;
        bus.SendMessage(new Message(CookingMessageType.OnCombo4));
        bus.SendMessage(new Message(CookingMessageType.OnOrderCompleted));
        bus.SendMessage(new Message(CookingMessageType.OnHeartReceived));
        // Gaining 30 is one step of Achivement_16, and spending 10 adds none, so the count ends at
        // 1 although the balance changed twice.
        rig.Live.Data.Gold += 30;
        rig.Live.Data.Gold -= 10;
        Assert.Equal((1, 1, 1, 1), (rig.Value(A.Achivement_18), rig.Value(A.Achivement_15), rig.Value(A.Achivement_22), rig.Value(A.Achivement_16)));
    }

    [Fact]
    public void A_count_of_zero_resets_only_the_streak_achievement()
    {
        using var rig = new Rig();
        rig.Achievements.AddAchivementProgress(A.Achivement_2, 4);
        rig.Achievements.AddAchivementProgress(A.Achivement_3, 4);
        // Zero means a broken streak for Achivement_2, which falls from 4 to 0. For Achivement_3
        // it is merely nothing to add, so 4 stays.
        rig.Achievements.AddAchivementProgress(A.Achivement_2, 0);
        rig.Achievements.AddAchivementProgress(A.Achivement_3, 0);
        Assert.Equal((0, 4), (rig.Value(A.Achivement_2), rig.Value(A.Achivement_3)));
    }

    [Fact]
    public void A_restaurant_counts_one_step_once_every_level_has_one_more_stage()
    {
        using var rig = new Rig();
        var data = rig.Live.Data;
        // The last entry of levelProgressLock serves as the number of levels in the restaurant.
        int levels = data.GetRestaurantById(1)!.levelProgressLock[^1];
        for (int level = 1; level < levels; level++) data.SetLevelState(1, level, 1);
        rig.Achievements.CheckAchivementWinAllChapter(1);
        Assert.Equal(0, rig.Value(A.Achivement_23));   // the last level is still open

        // The last level jumps to 2 while the others stand at 1. The lowest stage decides, so one
        // step is counted, and the second check must not count the same stage again.
        data.SetLevelState(1, levels, 2);
        rig.Achievements.CheckAchivementWinAllChapter(1);
        rig.Achievements.CheckAchivementWinAllChapter(1);
        Assert.Equal(1, rig.Value(A.Achivement_23));

        // All levels at 3 make two more complete stages than the 1 already counted. Two checks
        // bring the count to 3.
        for (int level = 1; level <= levels; level++) data.SetLevelState(1, level, 3);
        rig.Achievements.CheckAchivementWinAllChapter(1);
        rig.Achievements.CheckAchivementWinAllChapter(1);
        Assert.Equal(3, rig.Value(A.Achivement_23));
        // The count is put back to 2, below the three complete stages, so an achievement with
        // tiers left would have a step to gain here. Only idDone at 3 holds it.
        rig.Achievements.GetAchivementData(A.Achivement_23).idDone = 3;
        rig.Achievements.GetAchivementData(A.Achivement_23).CurrentValue = 2;
        rig.Achievements.CheckAchivementWinAllChapter(1);
        Assert.Equal(2, rig.Value(A.Achivement_23));   // all tiers claimed: no more counting

        rig.Achievements.CheckAchivementWinAllChapter(5);
        rig.Achievements.CheckAchivementWinAllChapter(4);   // no configuration for it here
        Assert.Equal(0, rig.Value(A.Achivement_26));
    }

    [Fact]
    public void The_panel_lists_every_achievement_on_a_new_save_and_three_claims_pay_each_tier_once()
    {
        using var rig = new Rig();
        var data = rig.Live.Data;
        Assert.False(rig.Achievements.CheckAchivementNotification());
        // The texts must be in place before the panel fills its rows. {0} takes the target of the
        // next unclaimed tier: 100 at first, 500 after one claim.
        rig.Live.Fakes.Localization.With("achi_Des_Achivement_15", "Serve {0} customers").With("achi_Name_Achivement_15", "Host");
        rig.Panel.OnShow();
        Assert.Equal(26, rig.Panel.itemAchivements.Count);
        // The callback has run exactly once so far, with false, in step with
        // CheckAchivementNotification finding nothing to claim.
        Assert.Equal([false], rig.BadgeCalls);

        var row = rig.Row(A.Achivement_15);
        Assert.False(row.BtnClaim!.ActiveSelf);
        Assert.True(row.BtnClaimDisable!.ActiveSelf);
        Assert.Equal("0/100", row.txtComplete!.Value);
        Assert.Equal(("Host", "Serve 100 customers"), (row.txtName!.Value, row.txtDes!.Value));

        // Later amounts are measured from this balance, so the test does not depend on what a new
        // save starts with.
        int ruby = data.Ruby;
        // 2500 reaches the targets of all three tiers at once, so the three claims below need no
        // further progress. Each still pays just its own tier: 5, then 15, then 30.
        rig.Achievements.AddAchivementProgress(A.Achivement_15, 2500);
        Assert.True(rig.Achievements.CheckAchivementNotification());
        rig.Panel.OnShow();
        Assert.Equal(0, row.Transform.GetSiblingIndex());   // ready to claim: moved to the front
        Assert.True(row.BtnClaim.ActiveSelf);
        Assert.Equal("Completed", row.txtComplete.Value);

        var claim = row.BtnClaim.GetComponent<Button>()!;
        // One claim moves the row on to the second tier at once, without another OnShow: one star
        // lit, the next reward 15 and the next target 500.
        rig.Live.Tap(claim);
        Assert.Equal(ruby + 5, data.Ruby);
        Assert.Equal(1, rig.Achievements.GetAchivementData(A.Achivement_15).idDone);
        Assert.Equal(["star_on", "star_off", "star_off"], row.imgStars.Select(s => s!.Sprite!.Name));
        Assert.Equal("medal_1", row.imgMedal!.Sprite!.Name);
        Assert.Equal("15", row.txtRuby!.Value);
        Assert.Equal("Serve 500 customers", row.txtDes.Value);

        rig.Live.Tap(claim);
        rig.Live.Tap(claim);
        Assert.Equal(ruby + 5 + 15 + 30, data.Ruby);
        // The button is hidden after the third claim, so the handler is called directly to show
        // that it refuses by itself and the balance stays at 50 above the start.
        row.OnBtnClaimClick();   // nothing left to claim
        Assert.Equal(ruby + 50, data.Ruby);
        Assert.Equal(3, rig.Achievements.GetAchivementData(A.Achivement_15).idDone);
        Assert.Equal("medal_3", row.imgMedal.Sprite!.Name);
        Assert.False(row.BtnClaim.ActiveSelf);
        Assert.False(row.BtnClaimDisable.ActiveSelf);
        Assert.False(row.Reward!.ActiveSelf);
        Assert.Equal(25, row.Transform.GetSiblingIndex());   // finished: moved to the end
        Assert.False(rig.Achievements.CheckAchivementNotification());
        // One gem effect for each paid claim, starting at the row's ruby image; the refused fourth
        // claim adds none.
        Assert.Equal([(row.imgRuby!.Position, 5), (row.imgRuby.Position, 15), (row.imgRuby.Position, 30)], rig.Live.Menu.gemEffects);

        // Game time has to pass before the saved record is read. Claiming uses up no progress: the
        // record holds idDone 3 beside the full 2500.
        rig.Live.Run(0.3);
        var saved = rig.Live.SavedRecord()!;
        Assert.Equal(ruby + 50, saved.ruby);
        Assert.Contains(saved.achivementDatas.ListAchivementData, a => a.id == "Achivement_15" && a.idDone == 3 && a.CurrentValue == 2500);
    }

    [Fact]
    public void The_panel_closes_after_its_animation_and_reopens_with_the_same_rows()
    {
        using var rig = new Rig();
        rig.Panel.OnShow();
        var rows = rig.Panel.itemAchivements.ToArray();
        rig.Panel.OnHide();
        // The panel is still active 0.1 seconds after OnHide and inactive by 0.3, so the closing
        // animation ends between the two.
        rig.Live.Run(0.1);
        Assert.True(rig.Panel.GameObject.ActiveSelf);
        rig.Live.Run(0.2);
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        rig.Panel.OnShow();
        // Showing the panel again must not build a second set of rows; an extra row would make the
        // lists differ.
        Assert.Equal(rows, rig.Panel.itemAchivements);
        Assert.Equal("Appear", rig.Panel.Anim!.State);
    }

    /// <summary>
    /// Text that does not parse, or an achievement with two targets instead of three, gives the 26
    /// built-in definitions. The valid last case replaces them entirely, leaving its single
    /// achievement.
    /// </summary>
    [Theory]
    [InlineData("{ broken", 26)]
    [InlineData("{\"Achivement\":[{\"id\":\"Achivement_1\",\"Target\":[1,2],\"Reward\":[1,2,3]}]}", 26)]
    [InlineData("{\"Achivement\":[{\"id\":\"Achivement_1\",\"AchivementName\":\"x\",\"AchivementDes\":\"y\",\"Target\":[1,2,3],\"Reward\":[7,8,9]}]}", 1)]
    public void Definitions_come_from_the_remote_value_unless_it_is_unusable(string remote, int count)
    {
        var core = new CoreGame();
        core.Fakes.RemoteConfig.Server["achivement_datas"] = remote;
        using var game = core.Boot();
        game.Data.LoadData();
        var controller = game.T.World.CreateObject("AchivementController").AddComponent<AchivementController>();
        Assert.Equal(count, controller.Definitions.Achivement.Count);
        Assert.All(controller.Definitions.Achivement, a => Assert.Equal(3, a.Reward.Length));
        // The default progress list has one entry per definition, in the same order, whichever
        // source the definitions came from.
        Assert.Equal(controller.Definitions.Achivement.Select(a => a.id), controller.GetDefaultAchievement().ListAchivementData.Select(a => a.id));
    }

    // A good entry beside one the game cannot use: two tiers' targets, two tiers' rewards, no id, an id of no
    // achievement, an achievement twice.
    [Theory]
    [InlineData("{\"id\":\"Achivement_2\",\"Target\":[1,2],\"Reward\":[1,2,3]}", "Achivement_2 has 2 targets and 3 rewards for its 3 tiers")]
    [InlineData("{\"id\":\"Achivement_2\",\"Target\":[1,2,3],\"Reward\":[1,2]}", "Achivement_2 has 3 targets and 2 rewards for its 3 tiers")]
    [InlineData("{\"id\":\"\",\"Target\":[1,2,3],\"Reward\":[1,2,3]}", "Achivement[1] has no id")]
    [InlineData("{\"id\":\"3\",\"Target\":[1,2,3],\"Reward\":[1,2,3]}", "Achivement[1]: \"3\" names no achievement")]
    [InlineData("{\"id\":\"Achivement_1\",\"Target\":[1,2,3],\"Reward\":[1,2,3]}", "Achivement_1 is defined twice")]
    public void The_start_up_check_refuses_what_the_game_would_not_use_and_the_game_then_keeps_its_own_copy(string entry, string fault)
    {
        // The entry under test comes second, so a fault that cannot go by a known id names it by
        // position, counted from zero: Achivement[1].
        var text = "{\"Achivement\":[{\"id\":\"Achivement_1\",\"Target\":[1,2,3],\"Reward\":[7,8,9]}," + entry + "]}";

        // As a content file: the start stops, naming it.
        var faults = ContentFaults.Find(new TambleChef.Engine.Ports.Fakes.FakeResources().Add(AchivementController.BuiltInName, text), new TambleChef.Game.Play.Kit.KitchenFiles([]));
        Assert.Equal(["achivement.json: is unusable: " + fault], faults);

        // As the remote value: the game plays on its built-in definitions, every achievement there.
        var core = new CoreGame();
        core.Fakes.RemoteConfig.Server[AchivementController.RemoteKey] = text;
        using var game = core.Boot();
        game.Data.LoadData();
        var controller = game.T.World.CreateObject("AchivementController").AddComponent<AchivementController>();
        Assert.Equal(26, controller.Definitions.Achivement.Count);
        // One bad entry rejects the whole remote value, its good entry included: Achivement_1 pays
        // the built-in 5, not the 7 given above.
        Assert.Equal(5, controller.GetAchivementReward(A.Achivement_1));
    }
}
