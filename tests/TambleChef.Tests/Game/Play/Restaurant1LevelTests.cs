/*
 * Plays level 1-1 of the first restaurant and checks what it pays, burns, throws away and reports.
 * The winning run leaves all decisions to Restaurant1Play.PlayToResult, while the other tests set
 * up one situation by hand with taps, stored dishes and measured waits. Outcomes are read from the
 * controller's lists of served, burned and thrown food and from the messages the play recorded.
 * Tests of a stage condition pass conditionType to the constructor, which must happen before the
 * scene loads.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Play;

public class Restaurant1LevelTests
{
    [Fact]
    public void A_player_tapping_holder_toaster_and_plate_wins_level_1()
    {
        using var play = new Restaurant1Play(levelId: 1);
        play.T.Step();
        Assert.Single(play.Scene.Plates, p => p.GameObject.ActiveSelf);
        Assert.Single(play.Scene.Units<BreadMachine>("Toaster"), t => t.GameObject.ActiveSelf);
        Assert.All(play.Scene.Units<CroissantMachine>("CroissantOven"), o => Assert.False(o.GameObject.ActiveSelf));
        // Coffee comes with level 2; of the jars only jam is open at level 1.
        Assert.All(play.Scene.Get<MultiWaterMachine>("CoffeeMachine").machines, m => Assert.False(m.GameObject.ActiveSelf));
        // Compares the whole list in scene order, so jam has to be the first jar and the other
        // three have to be locked.
        Assert.Equal(new[] { true, false, false, false }, play.Scene.All<ToppingIngredient>().ToArray().Select(j => j.isIngredientUnlocked).ToArray());

        play.PlayToResult();

        var controller = play.Controller;
        Assert.True(controller.result);
        Assert.True(controller.winPanel!.shown);
        Assert.True(controller.totalGold >= play.Session.currentLevel!.Objective());
        Assert.Equal(controller.totalGold, play.Levels.collectedGold);
        Assert.Same(play.Session.currentLevel, play.Levels.lastestPassedLevel);
        // The first stage orders toast, then jam toast twice: toast pays 5, jam toast 5 + 3.
        // The first stage orders toast, then jam toast twice, round after round: toast pays 5, jam toast 5 + 3.
        const int jamToast = Restaurant1.Bread + Restaurant1.Jam;
        Assert.Equal(new[] { Restaurant1.Bread, jamToast, jamToast }, controller.servedFoods.Take(3).ToArray());
        Assert.All(controller.servedFoods, f => Assert.Contains(f, new[] { Restaurant1.Bread, jamToast }));
        // The total is rebuilt from the dishes served: one toast and two jam toasts give 5 + 2 x 8
        // = 21. Any tip or double count would break the equality.
        Assert.Equal(5 * controller.servedFoods.Count(f => f == Restaurant1.Bread) + 8 * controller.servedFoods.Count(f => f == jamToast),
            controller.totalGold);
        Assert.Empty(controller.burnedFoods);
        Assert.Empty(controller.throwFoods);

        var win = Assert.Single(play.Messages.Of(CookingMessageType.OnWinGame));
        Assert.Equal(new object[] { 0, 0, 0 }, win!.Skip(1).ToArray());
        Assert.Single(play.Messages.Of(CookingMessageType.OnGameEnd));
        // Winning must also stop the toasters, or one could go on cooking behind the result panel.
        Assert.All(play.Scene.Units<BreadMachine>("Toaster").Where(t => t.GameObject.ActiveSelf), t => Assert.False(t.IsPlaying));
    }

    /// <summary>
    /// Condition type 1 is broken by burning. The waits close in on the moment: 3.1 seconds after
    /// the tap the toast is done, at 17.9 it is still good, and at 18.2 it is burned.
    /// </summary>
    [Fact]
    public void Food_left_too_long_burns_breaks_a_no_burn_stage_and_is_thrown_into_the_bin()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1, conditionType: 1);
        var toaster = play.Scene.Units<BreadMachine>("Toaster")[0];
        var plate = play.Scene.Plates[0];

        // Wait for the goals banner and the first customers, then put toast in and let it stand.
        play.T.AdvanceGameSeconds(5);
        Assert.True(play.Controller.isPlaying);
        play.T.Tap(play.Scene.Get<IngredientHolder>("BreadBasket").GameObject);
        Assert.Equal(MachineStates.Working, toaster.state);
        play.T.AdvanceGameSeconds(3.1);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Equal("lv2", toaster.AnimationController!.currentAnim);
        play.T.AdvanceGameSeconds(14.8);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Equal(2, toaster.activeClock!.currentActiveClock);

        play.T.AdvanceGameSeconds(0.3);
        Assert.Equal(MachineStates.Burned, toaster.state);
        Assert.Equal("lv3", toaster.AnimationController.currentAnim);
        Assert.Equal(new[] { Restaurant1.Bread }, play.Controller.burnedFoods);
        var violation = Assert.Single(play.Messages.Of(CookingMessageType.OnConditionViolate));
        // The first value of the message is the condition type that was broken, the same 1 that
        // the constructor was given.
        Assert.Equal(1, violation![0]);
        // On this stage the burn is announced as a violation, and no OnFoodBurned goes out beside
        // it.
        Assert.Empty(play.Messages.Of(CookingMessageType.OnFoodBurned));

        // The broken condition ends play; the burned toast still goes into the bin with two quick taps.
        play.T.Step(3);
        Assert.False(play.Controller.isPlaying);
        // ServeFood is called directly and twice with no frame between, so the pair counts as a
        // double tap whatever the frame length.
        toaster.ServeFood();
        toaster.ServeFood();
        Assert.Equal(MachineStates.Standby, toaster.state);
        Assert.Equal(new[] { Restaurant1.Bread }, play.Controller.throwFoods);
        // The burned toast must go to the bin without passing over the free plate.
        Assert.Null(plate.activeFood);
        Assert.Contains("bin_open", play.Session.sfx);
    }

    [Fact]
    public void An_unwanted_dish_double_tapped_on_a_no_throw_stage_is_recorded_and_reported()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1, conditionType: 2);
        play.T.AdvanceGameSeconds(4);
        Assert.True(play.Controller.isPlaying);
        var plate = play.Scene.Plates[0];
        // A croissant is never ordered in this level, which makes it certain that the taps below
        // cannot serve it.
        Assert.True(plate.StoreCookedFood(Restaurant1.Croissant));

        play.T.Tap(plate.GameObject);
        // A single tap on an unwanted dish leaves it where it is; only the second one throws it
        // away.
        Assert.NotNull(plate.activeFood);
        play.T.Tap(plate.GameObject);
        Assert.Null(plate.activeFood);

        Assert.Equal(new[] { Restaurant1.Croissant }, play.Controller.throwFoods);
        var violation = Assert.Single(play.Messages.Of(CookingMessageType.OnConditionViolate));
        Assert.Equal(2, violation![0]);
        // The message carries the bin as its third value, so a listener can tell where the
        // violation took place.
        Assert.Same(play.Scene.Bin, violation[2]);
    }

    [Fact]
    public void Two_throws_within_a_quarter_second_post_one_violation_and_two_records()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1, conditionType: 2);
        play.T.AdvanceGameSeconds(4);
        play.Scene.Bin.TossTrash(Restaurant1.Bread);
        // Six frames at 60 a second are 0.1 seconds, well inside the quarter second. The records
        // count both throws while the message is posted once.
        play.T.Step(6);
        play.Scene.Bin.TossTrash(Restaurant1.Bread);

        Assert.Single(play.Messages.Of(CookingMessageType.OnConditionViolate));
        Assert.Equal(2, play.Controller.throwFoods.Count);
    }

    [Fact]
    public void With_auto_serve_a_wanted_dish_leaves_the_plate_by_itself_and_an_unwanted_one_stays()
    {
        using var play = new Restaurant1Play(levelId: 1, clearedStages: 1);
        // Puts the booster in use directly, without stock or a button, before the first frame of
        // play runs.
        play.Levels.items.Add(ServePlateController.AutoServeId);
        var plate = play.Scene.Plates[0];
        play.T.AdvanceGameSeconds(4);
        Assert.True(plate.StoreCookedFood(Restaurant1.Croissant));
        play.T.Step(30);
        Assert.NotNull(plate.activeFood);
        // Nothing will take the croissant, so the test clears the plate itself. Both steps are
        // needed: the dish is disposed of, and the reference is emptied so that the plate can
        // accept the toast.
        plate.activeFood!.DisposeFood();
        plate.activeFood = null;

        // Toast must be wanted before it is stored, or auto-serve would rightly leave it. The
        // limit of 20 game seconds keeps the loop finite.
        var waiting = play.T.GameTime + 20;
        while (play.Wanted(Restaurant1.Bread) == 0 && play.T.GameTime < waiting)
        {
            play.T.Step();
        }

        // Taken before the toast is stored, because the dish leaves the plate on the very next
        // frame and is counted as served only later.
        var served = play.Controller.servedFoods.Count;
        Assert.True(plate.StoreCookedFood(Restaurant1.Bread));
        play.T.Step();
        Assert.Null(plate.activeFood);
        play.T.AdvanceGameSeconds(3);
        Assert.Equal(served + 1, play.Controller.servedFoods.Count);
    }
}
