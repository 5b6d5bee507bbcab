using TambleChef.Engine.Logging;
using TambleChef.Engine.View;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Kitchens as a player meets them: launched from the level map, tapped through the hit test.</summary>
public class KitchenPlayerTests
{
    const int PorkGrill = 420;

    static T[] All<T>(Player player) where T : class => [.. player.World.FindObjectsOfType<T>()];

    static bool NoMissingAnimation(Player player) =>
        !player.World.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("not found"));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Restaurant_4_s_pork_tray_feeds_only_the_grill_units_the_level_gives(int grillLevel, int units)
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(4, 2, machineLevels: (PorkGrill, grillLevel)));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(4, 2, "Restaurant10");
        player.WaitForPlay();

        Assert.Equal(units == 2, player.Shows("PorkGrill1"));
        Assert.Equal(units, All<GrillPorkMachine>(player).Length);
        // A tap on the second unit's place (its lock cover when the level does not give it), then the tray twice:
        // pork goes only onto grills the player has.
        player.TapWorldPoint(new(-6.8f, -0.4f, 0f));
        player.Tap("PorkTray");
        player.Tap("PorkTray");
        player.RunSeconds(0.5);
        Assert.Equal(units, All<GrillPorkMachine>(player).Count(g => g.state == MachineStates.Working));
        player.RunSeconds(5);
        // The pork the player paid for is cooked; nothing cooks under the cover.
        Assert.Equal(units, All<GrillPorkMachine>(player).Count(g => g.state == MachineStates.Completed));
    }

    [Fact]
    public void Restaurant_4_s_stew_pot_and_curry_pot_animate_their_bodies_apart_from_their_food()
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(4, 11));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(4, 11, "Restaurant10");
        player.WaitForPlay();

        var curry = All<CurryMachine>(player).Single();
        player.Tap("CurryPot");
        player.Step();
        Assert.Equal(MachineStates.Working, curry.state);
        // The pot's one stir and the food's looping cook run on skeletons of their own.
        Assert.Equal("lv1", curry.machineBody!.currentAnim);
        var food = curry.GetComponent<MachineAnimationController>()!;
        Assert.NotSame(food, curry.machineBody);
        Assert.True(food.skeletonAnimation!.AnimationState.GetCurrent(0)!.Loop);
        player.RunSeconds(6);
        Assert.Contains(curry.plates, p => p.activeFood?.FoodId == 4700);

        var stew = All<StewchickenMachine>(player).First();
        player.Tap("StewTray");
        player.StepUntil(() => stew.state == MachineStates.Completed, 60 * 10, "The stew");
        Assert.Equal("lv2", stew.machineBodyAnimation!.currentAnim);
        player.RunSeconds(0.3);
        player.Tap(stew.GameObject.Name);
        player.RunSeconds(0.4);
        // Served within the half second, the lid still settles, and the food is back to idle.
        Assert.Equal("idle_2", stew.machineBodyAnimation.currentAnim);
        Assert.Equal("idle", stew.GetComponent<MachineAnimationController>()!.currentAnim);
        Assert.Equal(MachineStates.Standby, stew.state);
        Assert.True(NoMissingAnimation(player));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void The_milkshake_blender_shows_and_pours_only_once_the_level_gives_it(int level, bool pours)
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(3, level));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(3, level, "Restaurant9");
        player.WaitForPlay();
        player.RunSeconds(6);
        Assert.Equal(pours, player.Shows("MilkshakeBlender"));
        Assert.Equal(pours, player.Shows("Food3000"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_pizzeria_s_lemonade_jug_shows_and_pours_only_once_the_event_level_gives_it(int level, bool pours)
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(2, 1));
        KitchenSteps.WriteEventSave(player.DataFolder, 51, level);
        player.Restart();
        player.PlayFromLogin("MainMenu");
        player.PlayEventLevel(51, "Restaurant51");
        Assert.Equal(level, TambleChef.Game.Core.LevelDataController.Instance!.currentLevel!.id);
        player.WaitForPlay();
        player.RunSeconds(6);
        Assert.Equal(pours, player.Shows("LemonadeJug"));
        Assert.Equal(pours, player.Shows("Food8500"));
    }

    [Fact]
    public void The_first_soda_order_of_restaurant_2_gets_its_spotlight_once_and_the_save_keeps_it()
    {
        int sodaSpotlight = TutorialEvents.FoodIds + Array.IndexOf(TutorialEvents.NewDishes, 2000);
        using var player = Player.FromSave(KitchenSteps.SaveAt(2, 2, unseen: [sodaSpotlight]));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(2, 2, "Restaurant8");
        player.WaitForPlay();

        bool SodaOrdered() => All<CustomerController>(player).Any(c => c.foodOrders.Contains(2000));
        player.StepUntil(() => player.World.FindObjectOfType<CommonFoodTutorialPanel>() is not null, 60 * 90, "The soda spotlight");
        Assert.True(SodaOrdered());
        player.Step();
        Assert.True(player.Look().Paused);
        player.TapAt(960, 540);
        player.RunSeconds(1);
        Assert.Null(player.World.FindObjectOfType<CommonFoodTutorialPanel>());
        Assert.False(player.Look().Paused);
        Assert.Contains(sodaSpotlight, player.Saved().completedTutorials);

        // The next play of the level meets the soda again without the spotlight.
        player.Restart();
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(2, 2, "Restaurant8");
        player.WaitForPlay();
        player.StepUntil(SodaOrdered, 60 * 90, "A soda order");
        player.RunSeconds(1);
        Assert.Null(player.World.FindObjectOfType<CommonFoodTutorialPanel>());
    }

    [Fact]
    public void The_first_green_tea_order_of_the_sushi_bar_gets_the_drink_spotlight_whose_tap_pours_the_tea()
    {
        int teaSpotlight = TutorialEvents.FoodIds + Array.IndexOf(TutorialEvents.NewDishes, 9300);
        using var player = Player.FromSave(KitchenSteps.SaveAt(2, 1, unseen: [teaSpotlight]));
        KitchenSteps.WriteEventSave(player.DataFolder, 52, 3);
        player.Restart();
        player.PlayFromLogin("MainMenu");
        player.PlayEventLevel(52, "Restaurant52");
        player.WaitForPlay();

        CustomerController? TeaCustomer() => All<CustomerController>(player).FirstOrDefault(c => c.foodOrders.Contains(9300));
        player.StepUntil(() => player.World.FindObjectOfType<WaterFoodTutorialPanel>() is not null, 60 * 90, "The green-tea spotlight");
        var customer = TeaCustomer()!;
        Assert.NotNull(customer);
        var teaPot = All<MultiWaterMachine>(player).Single();
        Assert.Contains(teaPot.machines, m => m!.state == MachineStates.Completed);
        player.TapAt(960, 540);
        player.RunSeconds(1);
        // The spotlight's tap poured a ready cup for the customer who asked for it.
        Assert.Null(player.World.FindObjectOfType<WaterFoodTutorialPanel>());
        Assert.DoesNotContain(9300, customer.foodOrders);
        Assert.Contains(teaSpotlight, player.Saved().completedTutorials);
    }

    /// <summary>
    /// A drink group at each upgrade: every cup it shows, and the tap area that takes it, stand inside the screen, and
    /// each cup shows its ready drink inside that tap area; a tap at a cup's centre, where the page shows it, hands a
    /// drink to the customer who ordered one. At upgrades 1 and 2 the first cup stands left of the group's middle.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Restaurant1", 120, 1000, "CoffeeMachineUnit", 1, 0)]
    [InlineData(1, 3, "Restaurant1", 120, 1000, "CoffeeMachineUnit", 2, 0)]
    [InlineData(1, 3, "Restaurant1", 120, 1000, "CoffeeMachineUnit", 3, 2)]
    [InlineData(2, 2, "Restaurant8", 260, 2000, "SodaCup", 1, 0)]
    [InlineData(2, 2, "Restaurant8", 260, 2000, "SodaCup", 2, 0)]
    [InlineData(2, 2, "Restaurant8", 260, 2000, "SodaCup", 3, 2)]
    public void A_drink_group_shows_its_cups_inside_its_tap_area_and_a_tap_on_a_shown_cup_serves_the_drink(
        int chapter, int level, string scene, int group, int drink, string cupName, int upgrade, int tapped)
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(chapter, level, machineLevels: (group, upgrade)));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(chapter, level, scene);
        player.WaitForPlay();

        var cups = All<WaterMachine>(player).Where(m => m.id == group).ToList();
        int Wanted() => All<CustomerController>(player).Where(c => c.isWaiting).Sum(c => c.foodOrders.Count(f => f == drink));
        player.StepUntil(() => Wanted() > 0 && cups.All(c => c.state == MachineStates.Completed), 60 * 60, "An order of the drink, every cup ready");
        Assert.Equal(upgrade, cups.Count(c => c.GameObject.ActiveInHierarchy));

        static bool OnScreen(ViewElement e) => e.X >= 0 && e.Y >= 0 && e.X + e.W <= ViewFrame.Width && e.Y + e.H <= ViewFrame.Height;
        static string Box(ViewElement e) => $"({e.X:0},{e.Y:0} {e.W:0}x{e.H:0})";
        var shown = Enumerable.Range(0, upgrade)
            .Select(i => player.Find(cupName + i) ?? throw new Xunit.Sdk.XunitException($"No {cupName}{i} on the page: {player.Describe()}"))
            .ToList();
        var area = player.Find("TapArea" + upgrade) ?? throw new Xunit.Sdk.XunitException($"No TapArea{upgrade} on the page: {player.Describe()}");
        Assert.True(OnScreen(area), $"TapArea{upgrade} stands at {Box(area)}, past the screen");
        foreach (var cup in shown)
        {
            Assert.True(OnScreen(cup), $"{cup.Name} stands at {Box(cup)}, past the screen");
            Assert.EndsWith("lv4", cup.Label);
        }

        var wanted = Wanted();
        player.TapAt(shown[tapped].CenterX, shown[tapped].CenterY);
        Assert.True(wanted - 1 == Wanted(), $"A tap at the centre of {shown[tapped].Name} {Box(shown[tapped])} served nothing; TapArea{upgrade} is at {Box(area)}");
        // The drink left the counter and that cup pours the next.
        Assert.Single(cups, c => c.state == MachineStates.Working);
        // The player can tap anywhere on any cup they see.
        foreach (var cup in shown)
            Assert.True(cup.X >= area.X && cup.Y >= area.Y && cup.X + cup.W <= area.X + area.W && cup.Y + cup.H <= area.Y + area.H,
                $"{cup.Name} {Box(cup)} sticks out of TapArea{upgrade} {Box(area)}");
    }
}
