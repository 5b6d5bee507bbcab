/*
 * Burns food in an appliance built into a playing level and checks the message posted, the
 * position it carries and the food id the controller records. The condition type picks the path:
 * with 1 the burn goes out as OnConditionViolate and no OnFoodBurned is posted, with 0 it goes out
 * as OnFoodBurned. Both tests first let four game seconds pass so that the level is playing before
 * the fill.
 */
using System.Numerics;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>How the grill and the oven report a burn to a running level.</summary>
public class BurnReportTests
{
    private const int Steak = 6;

    [Fact]
    public void A_burned_steak_on_a_no_burn_stage_reports_the_grill_s_own_position_and_is_recorded()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1, conditionType: 1);
        var grill = ApplianceKit.BuildGrill<GrillPorkMachine>("Grill", play.Scene.Frame.Root.Transform, new Vector3(0f, 3f, 0f),
            110, Steak, KitchenKit.BuildClockTemplate(), play.Scene.Plates);
        play.T.AdvanceGameSeconds(4);
        Assert.True(play.Controller.isPlaying);
        grill.FillIngredent();
        // Cook time and burn window, 3 s and 15 s, each with 0.05 s to spare.
        play.T.AdvanceGameSeconds(3.05 + 15.05);

        Assert.Equal(MachineStates.Burned, grill.state);
        var violation = Assert.Single(play.Messages.Of(CookingMessageType.OnConditionViolate));
        Assert.Equal(new Vector3(0f, 3f, 0f), violation![1]);
        Assert.Equal(new[] { Steak }, play.Controller.burnedFoods);
        Assert.Empty(play.Messages.Of(CookingMessageType.OnFoodBurned));
    }

    [Fact]
    public void A_burned_pizza_posts_the_burn_raised_above_the_oven_and_is_counted_under_the_pizza_that_burned()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1, conditionType: 0);
        var oven = ApplianceKit.BuildOven("Oven", play.Scene.Frame.Root.Transform, new Vector3(0f, 3f, 0f), 110, [1105],
            KitchenKit.BuildClockTemplate());
        play.T.AdvanceGameSeconds(4);
        // The oven is told which pizza it holds before the fill; this id is the one recorded after
        // the burn.
        oven.activeFoodId = 1105;
        Assert.True(oven.FillIngredent());
        play.T.AdvanceGameSeconds(oven.workDuration + 15.1);

        Assert.Equal(MachineStates.Burned, oven.state);
        var burn = Assert.Single(play.Messages.Of(CookingMessageType.OnFoodBurned));
        // The oven stands at y = 3 but reports y = 4, one unit up, whereas the grill reports its
        // position unchanged.
        Assert.Equal(new object[] { 0, new Vector3(0f, 4f, 0f), oven }, burn!);
        Assert.Equal(new[] { 1105 }, play.Controller.burnedFoods);
    }
}
