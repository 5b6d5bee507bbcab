/*
 * Plays a level from a prepared save up to the point of play, taps one cooking machine and follows
 * its animator until food lands on the plate. The machine's wrapper and the test read the same
 * FrameAnimator, so the state the game asks for and the state that plays can be compared.
 */
using TambleChef.Engine.Animation;
using TambleChef.Game.Appliances;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>The steak house's asparagus grill runs its states on an animator rather than its skeleton's tracks.</summary>
public class AnimatorAppliancePlayerTests
{
    [Fact]
    public void A_tap_on_the_asparagus_grill_plays_its_cooking_state_and_the_asparagus_lands_on_its_plate()
    {
        var prefs = new Dictionary<string, object> { [MainMenuController.ZONE_INDEX] = 2 };
        using var player = Player.FromSave(KitchenSteps.SaveAt(10, 2), preferences: prefs);
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(10, 2, "Restaurant11");
        player.WaitForPlay();

        // Single fails if the level has no machine with this id or more than one, so the rest
        // can't test the wrong one.
        var grill = player.World.FindObjectsOfType<FrenchFriedMachine>().Single(m => m.id == 11040);
        var wrapper = Assert.IsType<AnimatorAnimationController>(grill.AnimationController);
        var animator = grill.GameObject.GetComponent<FrameAnimator>()!;
        Assert.Same(animator, wrapper.animator);
        Assert.NotNull(wrapper.skeletonSkin);
        var plate = grill.plates[0]!;
        // The plate must start empty, or the wait below would end at once without any cooking.
        Assert.Null(plate.activeFood);

        player.TapObject(grill.GameObject);
        player.Step();
        Assert.Equal("lv2", animator.State);
        Assert.Equal("lv2", wrapper.currentAnim);

        // Waits for the result instead of a fixed time, giving up after 60 * 10 = 600.
        player.StepUntil(() => plate.activeFood is not null, 60 * 10, "the asparagus on its plate");
        Assert.Equal(20300, plate.activeFood!.FoodId);
        // Cooking is over, so the current state has moved on; only the history still shows that
        // "lv2" played.
        Assert.NotEqual("lv2", animator.State);
        Assert.Contains("lv2", animator.History);
    }
}
