/*
 * Covers the points where individual burnable machines differ from each other: whether they can be
 * tapped while cooking, how a separate body animation follows the food, and how sashimi reports a
 * burn. Each test shortens the cook to 1 s after Start and before the first fill, then steps just
 * past it. The food animation and the body animation belong to two controllers, so they are
 * checked side by side.
 */
using TambleChef.Engine.Input;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Appliances;

public class BurnableMembersTests
{
    [Theory]
    // member, keeps its tap area while it cooks (before the first serve)
    [InlineData(typeof(BreadMachine), false)]
    [InlineData(typeof(CakeMachine), true)]
    [InlineData(typeof(LobsterMachine), true)]
    [InlineData(typeof(WaffleMachine), true)]
    [InlineData(typeof(StewchickenMachine), true)]
    [InlineData(typeof(SashimiMachineController), false)]
    public void Tap_area_while_cooking_by_member(Type member, bool onWhileCooking)
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var machine = Build(k, member, plate);
        k.Start();
        machine.workDuration = 1f;
        var area = machine.GetComponent<BoxCollider2D>()!;

        machine.FillIngredent();
        Assert.Equal(onWhileCooking, area.Enabled);
        // Just past the 1 s cook. Whatever the tap area did during cooking, finished food has to
        // be tappable, and serving switches the area off again.
        k.Seconds(1.05);
        Assert.Equal(MachineStates.Completed, machine.state);
        Assert.True(area.Enabled);
        Assert.True(machine.ServeFood());
        Assert.False(area.Enabled);

        // From the first serve on, none of them can be tapped while cooking.
        plate.activeFood = null;
        machine.FillIngredent();
        Assert.False(area.Enabled);
    }

    [Fact]
    public void Waffle_body_closes_while_cooking_and_opens_when_done()
    {
        using var k = new Kitchen();
        var waffle = k.Machine<WaffleMachine>(0, 320, 1100, k.Plate(0));
        // The body gets a skeleton and controller of its own on a child object, so it can play on
        // and off independently of the food's animation.
        var body = new TambleChef.Engine.Objects.GameObject("Body", waffle.Transform);
        var skeleton = body.AddComponent<TambleChef.Engine.Animation.SkeletonAnimation>();
        skeleton.SkeletonData = new TambleChef.Engine.Animation.SkeletonData("waffle_body").WithAnimation("on", 0.5f).WithAnimation("off", 0.5f);
        waffle.machineBodyAnimation = body.AddComponent<MachineAnimationController>();
        waffle.machineBodyAnimation.skeletonAnimation = skeleton;
        k.Start();
        waffle.workDuration = 1f;

        waffle.FillIngredent();
        // While the waffle cooks, the food layer stays on idle and only the body changes. At
        // completion both change, and serving resets the food alone, leaving the body on.
        Assert.Equal("idle", waffle.AnimationController!.currentAnim);
        Assert.Equal("off", waffle.machineBodyAnimation.currentAnim);
        k.Seconds(1.05);
        Assert.Equal("lv2", waffle.AnimationController.currentAnim);
        Assert.Equal("on", waffle.machineBodyAnimation.currentAnim);
        waffle.ServeFood();
        Assert.Equal("idle", waffle.AnimationController.currentAnim);
        Assert.Equal("on", waffle.machineBodyAnimation.currentAnim);
    }

    [Fact]
    public void Stew_body_settles_half_a_second_after_completion_even_when_served_at_once()
    {
        using var k = new Kitchen();
        var stew = k.Machine<StewchickenMachine>(0, 490, 1100, k.Plate(0));
        var body = new TambleChef.Engine.Objects.GameObject("Body", stew.Transform);
        var skeleton = body.AddComponent<TambleChef.Engine.Animation.SkeletonAnimation>();
        skeleton.SkeletonData = new TambleChef.Engine.Animation.SkeletonData("stew_body")
            .WithAnimation("lv1", 1f).WithAnimation("lv2", 1f).WithAnimation("idle_2", 1f);
        stew.machineBodyAnimation = body.AddComponent<MachineAnimationController>();
        stew.machineBodyAnimation.skeletonAnimation = skeleton;
        k.Start();
        stew.workDuration = 1f;

        stew.FillIngredent();
        // The food runs one animation ahead of the body: lv2 over lv1 while cooking, then lv3 over
        // lv2 when done.
        Assert.Equal(("lv2", "lv1"), (stew.AnimationController!.currentAnim, stew.machineBodyAnimation.currentAnim));
        k.Seconds(1.02);
        Assert.Equal(("lv3", "lv2"), (stew.AnimationController.currentAnim, stew.machineBodyAnimation.currentAnim));
        // Completion comes at about 1 s, the serve at 1.32 s and the last check at 1.57 s. At the
        // serve the body still shows lv2, and it reaches idle_2 only once half a second has passed
        // since completion, so serving neither cancels nor hastens the change.
        k.Seconds(0.3);
        stew.ServeFood();
        Assert.Equal("idle", stew.AnimationController.currentAnim);
        Assert.Equal("lv2", stew.machineBodyAnimation.currentAnim);
        k.Seconds(0.25);
        Assert.Equal("idle_2", stew.machineBodyAnimation.currentAnim);
    }

    [Fact]
    public void On_a_no_burn_stage_sashimi_reports_every_burn_itself()
    {
        using var k = new Kitchen(conditionType: 1);
        var sashimi = k.Machine<SashimiMachineController>(0, 5110, 9100, k.Plate(0));
        k.Bin();
        k.Start();
        // Listening starts before the first burn, so that both rounds are counted.
        var violations = k.Listen(CookingMessageType.OnConditionViolate);
        sashimi.workDuration = 1f;
        for (var i = 0; i < 2; i++)
        {
            sashimi.FillIngredent();
            // 1 s of cooking and 15 s of window, plus 0.2 s. The toss that follows empties the
            // machine; without it the second round's fill would be refused.
            k.Seconds(16.2);
            Assert.Equal(MachineStates.Burned, sashimi.state);
            sashimi.TossFood();
        }

        Assert.Equal(2, violations.Count);
        Assert.All(violations, v => Assert.Equal(2, v.data!.Length));
    }

    /// <summary>
    /// Picks the generic call by type name, since the theory can only pass a Type. The last arm
    /// catches every type not listed, so a new member needs its own arm or it will be tested as
    /// sashimi.
    /// </summary>
    private static BurnableMachine Build(Kitchen k, Type member, TambleChef.Game.Play.ServePlateController plate) => member.Name switch
    {
        nameof(BreadMachine) => k.Machine<BreadMachine>(0, 110, 1100, plate),
        nameof(CakeMachine) => k.Machine<CakeMachine>(0, 330, 1100, plate),
        nameof(LobsterMachine) => k.Machine<LobsterMachine>(0, 270, 1100, plate),
        nameof(WaffleMachine) => k.Machine<WaffleMachine>(0, 320, 1100, plate),
        nameof(StewchickenMachine) => k.Machine<StewchickenMachine>(0, 490, 1100, plate),
        _ => k.Machine<SashimiMachineController>(0, 5110, 1100, plate),
    };
}
