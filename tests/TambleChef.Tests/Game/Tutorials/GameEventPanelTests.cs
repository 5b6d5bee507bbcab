/*
 * Plays restaurant 1's normal level and checks which explanation panels the cooking messages open,
 * how each panel is closed, and what it does to the time scale and the back key. Every test builds
 * its own TutorialPlay, lets a message come from real play or posts it by hand, then looks the
 * panel up by its type. Most panels hold the time scale at 0, so waits under them count real
 * seconds, while waits after closing can count game seconds. Several tests then read the recorded
 * tutorial ids and post the same message again to see whether the panel returns.
 */
using TambleChef.Engine.Widgets;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Tutorials;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The authored game events firing in restaurant 1's normal level, and the panels they open.</summary>
public class GameEventPanelTests
{
    /// <summary>
    /// One value fills all three slots of each array, so the level behaves alike whichever slot is
    /// read: Level(condition: 1) gives conditionType [1, 1, 1] and limitType [1, 1, 1]. The first
    /// test meets the time-limit explanation with limitType 1; the tests that let food burn pass 2.
    /// </summary>
    private static TutorialPlay Level(int condition = 0, int limitType = 1) => new(scene: "Restaurant1", level: l =>
    {
        l.conditionType = [condition, condition, condition];
        l.limitType = [limitType, limitType, limitType];
    });

    [Fact]
    public void Condition_and_time_limit_explanations_open_when_the_banner_closes_stop_time_and_close_on_a_late_tap()
    {
        using var play = Level(condition: 1);
        play.StepUntil(() => play.Panels<ConditionTutorialPanelController>().Count > 0);
        var start = Assert.Single(play.Messages.Of(CookingMessageType.OnGameStart));
        Assert.Equal(1, start![2]);

        // Both match the same start: two pop-ups, the time limit's (later in the list) first.
        var panels = play.Panels<ConditionTutorialPanelController>();
        Assert.Equal(2, panels.Count);
        Assert.Equal(["tut_time_limit", "tut_burned_condidtion"], panels.Select(p => p.tutorialMessage!.Value));
        Assert.Equal(0f, play.TimeScale);
        Assert.False(play.CanBack);
        // Two things are checked at once: the event was logged exactly once, and it has a
        // parameter whose key is the text 1. A missing key gives null, which does not equal 1, so
        // the check fails instead of throwing.
        Assert.Equal(1, Assert.Single(play.Analytics.Named("tut_limit_violate")).Find("1")?.Number);

        // Game time stands while they are up; a tap too soon does nothing.
        var playTime = play.Controller.playTime;
        // After 0.4 s the tap is still ignored, and after 0.4 + 0.2 = 0.6 s it closes a pop-up.
        // The wait has to be in real seconds, because game time does not move at a scale of 0.
        play.T.AdvanceRealSeconds(0.4);
        play.TapView();
        Assert.Equal(2, play.Panels<ConditionTutorialPanelController>().Count);
        Assert.Equal(playTime, play.Controller.playTime);

        // The first close lets time run and the back key work although the other pop-up is still up.
        play.T.AdvanceRealSeconds(0.2);
        play.TapView();
        Assert.Single(play.Panels<ConditionTutorialPanelController>());
        Assert.Equal(1f, play.TimeScale);
        Assert.True(play.CanBack);
        // This pop-up opened together with the first and has been up just as long, so its tap
        // needs no further wait.
        play.TapView();
        Assert.Empty(play.Panels<ConditionTutorialPanelController>());

        // Done once, recorded and saved; the next level start shows neither again.
        Assert.Contains(TutorialEvents.TimeLimitId, play.Data.GetTutorialData());
        Assert.Contains(TutorialEvents.ConditionIds, play.Data.GetTutorialData());
        // The ids are checked in memory right after the tap, but the save file only 0.2 s later,
        // so the test does not demand that the write happens in the frame of the tap.
        play.T.AdvanceRealSeconds(0.2);
        Assert.Contains(TutorialEvents.ConditionIds, play.ReadSaveFile()!.completedTutorials);
        play.Post(CookingMessageType.OnGameStart, 1, 1, 1, 1, 2);
        Assert.Empty(play.Panels<ConditionTutorialPanelController>());

        // The explanation of another condition still waits for its first level.
        play.Post(CookingMessageType.OnGameStart, 1, 2, 2, 1, 3);
        // Assert.Single covers both halves: the explanation for the new condition opens, and the
        // two that are already recorded stay away.
        Assert.Equal("tut_throw_condidtion", Assert.Single(play.Panels<ConditionTutorialPanelController>()).tutorialMessage!.Value);
    }

    [Fact]
    public void Burned_toast_in_a_no_burn_level_opens_the_violation_spotlight_which_closes_itself_and_repeats()
    {
        using var play = Level(condition: 1, limitType: 2);
        var canvas = GameObject.Find("CanvasHud")!; // the level's interface, hidden under the spotlight
        play.StepUntil(() => play.Controller.isPlaying);
        // The tap sends bread to the toaster and nothing takes it out again, so it cooks on until
        // it burns. The violation therefore comes from the kitchen itself and not from a posted
        // message.
        play.T.Tap(play.Restaurant.Get<IngredientHolder>("BreadBasket").GameObject);

        // The condition's explanation comes first, when the banner closes.
        play.StepUntil(() => play.Panels<ConditionTutorialPanelController>().Count > 0);
        // The explanation must be closed before the toaster can burn, since cooking stands still
        // while time is stopped; 0.6 s is long enough for the tap to count.
        play.T.AdvanceRealSeconds(0.6);
        play.TapView();
        var toaster = play.Restaurant.Units<BreadMachine>("Toaster")[0];
        play.StepUntil(() => toaster.state == MachineStates.Burned, 60 * 30);

        var spotlight = Assert.Single(play.Panels<ConditionViolatePanelController>());
        Assert.Equal(1f, play.TimeScale); // the frame of the break runs out at full speed
        Assert.False(canvas.ActiveSelf);
        Assert.Equal("tut_burn_violate", spotlight.tutorialMessage!.Value);
        var violation = Assert.Single(play.Messages.Of(CookingMessageType.OnConditionViolate));
        var at = (Vector3)violation![1];
        // The mask takes X and Y from the place sent at index 1 of the message but keeps a Z of
        // its own, -1, so the plane and the depth are compared apart.
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(spotlight.mask!.Position.X, spotlight.mask.Position.Y));
        Assert.Equal(-1f, spotlight.mask.Position.Z);
        // The spotlight stops time one frame after it opens, so the zero scale and the blocked
        // back key can be checked only after this step.
        play.T.Step();
        Assert.Equal(0f, play.TimeScale);
        Assert.False(play.CanBack);

        // Untouched, it closes itself after 3 s of real time.
        play.T.AdvanceRealSeconds(2.8);
        Assert.Single(play.Panels<ConditionViolatePanelController>());
        play.T.AdvanceRealSeconds(0.3);
        Assert.Empty(play.Panels<ConditionViolatePanelController>());
        Assert.Equal(1f, play.TimeScale);
        Assert.True(play.CanBack);
        Assert.True(canvas.ActiveSelf);

        // It never completes: the next break shows it again, and a tap after 0.5 s closes it.
        Assert.DoesNotContain(TutorialEvents.ViolateIds, play.Data.GetTutorialData());
        play.Post(CookingMessageType.OnConditionViolate, 1, new Vector3(2f, 3f, 0f));
        play.Post(CookingMessageType.OnConditionViolate, 3, new Vector3(2f, 3f, 0f));
        // The first value of each post picks the text: 1 gives the burn text and 3 the text for a
        // customer who left. Both spotlights stand at once, and sorting keeps the check free of
        // their order.
        var texts = play.Panels<ConditionViolatePanelController>().Select(p => p.tutorialMessage!.Value).OrderBy(t => t);
        Assert.Equal(["tut_burn_violate", "tut_cus_leave_violate"], texts);
        play.T.AdvanceRealSeconds(0.6);
        play.TapView();
        // A tap closes one spotlight, not the pair, so one of the two is left.
        Assert.Single(play.Panels<ConditionViolatePanelController>());
    }

    [Fact]
    public void The_first_burned_food_teaches_the_double_tap_on_the_toaster()
    {
        using var play = Level(condition: 0, limitType: 2);
        play.StepUntil(() => play.Controller.isPlaying);
        play.T.Tap(play.Restaurant.Get<IngredientHolder>("BreadBasket").GameObject);
        var toaster = play.Restaurant.Units<BreadMachine>("Toaster")[0];
        // The wait is for the panel and not for the burned state, so the checks below show that
        // the toaster is already burned when the lesson opens.
        play.StepUntil(() => play.Panels<FoodTossTutorialPanel>().Count > 0, 60 * 30);

        var panel = Assert.Single(play.Panels<FoodTossTutorialPanel>());
        Assert.Equal(MachineStates.Burned, toaster.state);
        Assert.Same(toaster, panel.burnMachine);
        Assert.Equal(0f, play.TimeScale);
        Assert.Equal(new Vector2(toaster.Transform.Position.X, toaster.Transform.Position.Y),
            new Vector2(panel.focusBtn!.Position.X, panel.focusBtn.Position.Y));
        // The id is recorded while the panel is still open, before the player has carried out the
        // double tap.
        Assert.Contains(TutorialEvents.FoodTossId, play.Data.GetTutorialData());

        // Taps elsewhere are swallowed; taps 0.6 s apart only arm; the next within 0.5 s throws the toast away.
        play.TapView();
        play.T.AdvanceRealSeconds(0.6);
        // The taps on the toaster fall 0.6, 1.2 and 1.5 s after the stray tap. The first gap, 1.2
        // - 0.6 = 0.6 s, is over the 0.5 s limit, so the second tap only starts a new pair; the
        // next gap, 1.5 - 1.2 = 0.3 s, is within it and completes the pair.
        var focus = new Vector2(toaster.Transform.Position.X, toaster.Transform.Position.Y);
        play.T.TapWorld(focus);
        play.T.AdvanceRealSeconds(0.6);
        play.T.TapWorld(focus);
        Assert.Single(play.Panels<FoodTossTutorialPanel>());
        Assert.Equal(MachineStates.Burned, toaster.state);
        play.T.AdvanceRealSeconds(0.3);
        play.T.TapWorld(focus);
        Assert.Empty(play.Panels<FoodTossTutorialPanel>());
        // The lesson's double tap acts on the real toaster: it is free again and the bread is
        // listed once as thrown, besides the panel closing.
        Assert.Equal(MachineStates.Standby, toaster.state);
        Assert.Equal([Restaurant1.Bread], play.Controller.throwFoods);
        Assert.Equal(1f, play.TimeScale);
    }

    [Fact]
    public void A_dish_ordered_for_the_first_time_gets_one_spotlight_over_its_order_icon()
    {
        using var play = Level();
        // One frame is enough here, because the orders are posted by hand and no customer has to
        // arrive.
        play.T.Step();
        var icon = new Vector3(1.5f, 3.2f, 0f);
        play.Post(CookingMessageType.OnFoodOrder, Restaurant1.Bread, icon);      // introduced by the first tutorial
        Assert.Empty(play.Panels<CommonFoodTutorialPanel>());

        play.Post(CookingMessageType.OnFoodOrder, Restaurant1.Croissant, icon);
        var panel = Assert.Single(play.Panels<CommonFoodTutorialPanel>());
        Assert.Equal(new Vector3(icon.X, icon.Y, -1f), panel.mask!.Position);
        Assert.Equal(0f, play.TimeScale);
        Assert.False(play.CanBack);
        Assert.Equal(1, Assert.Single(play.Analytics.Named("tut_food_first_time")).Find("1200")?.Number);

        // No time passes between opening and this tap, so this spotlight has no minimum reading
        // time, unlike the condition pop-ups.
        play.TapView();
        Assert.Equal(1f, play.TimeScale);
        Assert.True(play.CanBack);
        // Time and the back key return with the tap itself, but the panel is expected gone only
        // 0.15 game seconds later. Game seconds work here because the scale is back at 1.
        play.T.AdvanceGameSeconds(0.15);
        Assert.Empty(play.Panels<CommonFoodTutorialPanel>());

        play.Post(CookingMessageType.OnFoodOrder, Restaurant1.Croissant, icon);
        Assert.Empty(play.Panels<CommonFoodTutorialPanel>());
        // The recorded id is FoodIds plus the dish's index in NewDishes, so changing the order of
        // that array changes which id stands for which dish. A dish missing from it would give an
        // index of -1.
        Assert.Contains(TutorialEvents.FoodIds + Array.IndexOf(TutorialEvents.NewDishes, Restaurant1.Croissant),
            play.Data.GetTutorialData());
    }

    [Fact]
    public void The_drink_spotlight_leaves_the_back_key_alone_and_its_tap_pours_the_coffee_for_the_customer()
    {
        using var play = new TutorialPlay(scene: "Restaurant1", level: l =>
        {
            l.id = 2; // coffee comes with level 2
            l.limitType = [2, 2, 2];
        });
        var coffee = new FoodTutorial { id = 499, foodId = Restaurant1.Coffee, tutorialPanel = TutorialPanelKit.WaterFoodPanel() };
        coffee.MessageType = CookingMessageType.OnFoodOrder;
        // Registration has to come before the customer orders, or the order message would pass
        // with nobody listening for it.
        coffee.Register();
        var group = play.Restaurant.Get<MultiWaterMachine>("CoffeeMachine");
        // A finished coffee must be waiting before the order, because the tap on the spotlight
        // serves it at once. Machines whose object is inactive are left out of the search.
        play.StepUntil(() => group.machines.Any(m => m.GameObject.ActiveSelf && m.state == MachineStates.Completed), 60 * 20);

        // A customer who wants coffee sits down and orders it.
        var customer = EngineObject.Instantiate(TambleChef.Game.Play.Kit.LevelSceneKit.BuildCustomerTemplate(9), play.Restaurant.Customers.Transform);
        var seat = play.Restaurant.Customers.seats[0];
        customer.Transform.Position = seat.Position - new Vector3(1f, 0f, 0f);
        customer.isTut = true;
        customer.seatTarget = seat;
        customer.exitTarget = play.Restaurant.Customers.spawnPos[0];
        customer.foodOrders = [Restaurant1.Coffee];
        // The key is switched on before the order, so finding it still on under the spotlight
        // shows that this panel does not turn it off as the others do.
        UIController.Instance!.CanBack = true;
        play.StepUntil(() => play.Panels<WaterFoodTutorialPanel>().Count > 0);

        Assert.Equal(0f, play.TimeScale);
        Assert.True(play.CanBack);
        Assert.True(customer.isWaiting);
        // The spotlight is on top: the key opens no pause under it, and the spotlight and the stopped time stay.
        for (int i = 0; i < 2; i++)
        {
            play.T.PressBack();
            // Step counts frames, so 30 of them pass although game time stands, which gives a
            // pause page time to appear.
            play.T.Step(30);
            Assert.False(play.T.Shows("PausePage"), "the back key opened the pause under the drink spotlight");
            Assert.Single(play.Panels<WaterFoodTutorialPanel>());
            Assert.Equal(0f, play.TimeScale);
        }

        play.TapView();
        Assert.Equal(1f, play.TimeScale);
        play.T.AdvanceGameSeconds(0.3);
        // The test never taps the coffee machine, so the coffee in servedFoods can only come from
        // the tap on the spotlight.
        Assert.Contains(Restaurant1.Coffee, play.Controller.servedFoods);
        Assert.Empty(play.Panels<WaterFoodTutorialPanel>());
        Assert.True(coffee.isCompleted);
    }

    [Fact]
    public void The_heart_explanation_moves_to_the_heart_on_the_first_tap_and_closes_on_the_second()
    {
        using var play = Level();
        play.T.Step();
        var heart = new Vector3(-3.2f, 3.9f, -0.5f);
        play.Post(CookingMessageType.HeartGoal, heart);
        var panel = Assert.Single(play.Panels<HeartTutorialPanel>());
        // Vector3 is a value type, so this keeps the first position even after the mask has moved.
        var before = panel.mask!.Position;
        Assert.Equal("tut_heart_1", panel.tutorialMessage!.Value);
        Assert.Equal(0f, play.TimeScale);
        Assert.False(play.CanBack);

        play.TapView();
        // The whole vector is compared: here the mask takes over the heart's own Z of -0.5, where
        // the dish and violation spotlights use -1.
        Assert.Equal(heart, panel.mask.Position);
        Assert.NotEqual(before, heart);
        Assert.Equal("tut_heart_2", panel.tutorialMessage.Value);
        Assert.Equal(0f, play.TimeScale);

        play.TapView();
        Assert.Empty(play.Panels<HeartTutorialPanel>());
        Assert.Equal(1f, play.TimeScale);
        Assert.True(play.CanBack);
        play.Post(CookingMessageType.HeartGoal, heart);
        Assert.Empty(play.Panels<HeartTutorialPanel>());
    }

    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(2, 2, false)]
    [InlineData(1, 2, true)]
    public void The_play_button_pointer_answers_only_its_own_level(int chapter, int level, bool shows)
    {
        using var play = Level();
        play.T.Step();
        play.Post(CookingMessageType.OnOpenLevelSelect, chapter, level);
        play.T.Step();
        // SingleOrDefault gives null when no pointer opened and throws if there are two, so a
        // double pointer fails the test as well.
        var pointer = play.Panels<PlayBtnTutorialPanel>().SingleOrDefault();
        Assert.Equal(shows, pointer is not null);
        if (pointer is null)
        {
            // A message for another level must not use up the tutorial, or the pointer would be
            // marked as done before its own level is reached.
            Assert.DoesNotContain(TutorialEvents.PlayButtonId, play.Data.GetTutorialData());
            return;
        }

        Assert.False(play.CanBack);

        Assert.All(pointer.children, c => Assert.False(c.ActiveSelf));
        // The children appear only after a delay, checked at 3.1 game seconds. That wait works
        // because this pointer, unlike the spotlights, leaves game time running.
        play.T.AdvanceGameSeconds(3.1);
        Assert.All(pointer.children, c => Assert.True(c.ActiveSelf));
        // The button is found by its place, the second child, so the order of the pointer's
        // children matters here. Its centre is converted to a screen point, and the tap goes in as
        // a player's would.
        var button = pointer.children[1].GetComponent<UiRect>()!;
        play.T.TapScreen(button.Canvas!.SpaceToScreen(button.WorldCenter));
        Assert.Empty(play.Panels<PlayBtnTutorialPanel>());
        Assert.Single(play.Analytics.Named("tut_playbtn_click"));
        Assert.True(play.CanBack);
        Assert.Contains(TutorialEvents.PlayButtonId, play.Data.GetTutorialData());
    }
}
