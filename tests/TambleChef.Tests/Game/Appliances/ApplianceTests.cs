/*
 * Runs appliances inside a small kitchen and checks their cook, burn, toss and second-chance
 * cycle, how a holder feeds them, and which units, lock covers and plates a level shows. Each test
 * builds its own Kitchen, adds plates and appliances, calls Start, and only then fills, taps or
 * steps time. Items and machine levels that a test relies on are put in place before Start.
 * LevelServices.Current and Time.Scale are reached statically, so they are shared state rather
 * than part of one appliance.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

public class ApplianceTests
{
    /// <summary>
    /// Gives null when the machine has no animation controller, so a comparison with an animation
    /// name then fails as an ordinary assertion instead of throwing.
    /// </summary>
    private static string? FoodAnim(Machine m) => m.AnimationController?.currentAnim;

    [Fact]
    public void Toaster_cooks_for_its_configured_time_then_waits_fifteen_seconds_and_burns()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var toaster = k.Toaster(0, plate);
        k.Start();
        var burned = k.Listen(CookingMessageType.OnFoodBurned);
        var area = toaster.GetComponent<BoxCollider2D>()!;

        Assert.Equal(3f, toaster.workDuration);
        Assert.True(toaster.FillIngredent());
        Assert.False(area.Enabled);
        Assert.Equal("lv1", FoodAnim(toaster));
        // The toaster is already working, so a second fill is refused and the running cook goes
        // on.
        Assert.False(toaster.FillIngredent());

        // The 3 s cook is approached from both sides: 2.9 s is just short of it and the next 0.15
        // s brings the total to 3.05 s. The margins keep the result independent of the exact frame
        // that crosses the limit.
        k.Seconds(2.9);
        Assert.Equal(MachineStates.Working, toaster.state);
        Assert.Equal(0, toaster.activeClock!.currentActiveClock);
        k.Seconds(0.15);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Equal("lv2", FoodAnim(toaster));
        Assert.True(area.Enabled);
        Assert.Equal(15f, toaster.burnTime);

        // The burn window began about 0.05 s ago, so the steps below land roughly 10.05, 12.05 and
        // 15.15 s into it. The clock index goes from 1 to 2 between the first two, and the last
        // passes the 15 s limit.
        k.Seconds(10);
        Assert.Equal(1, toaster.activeClock.currentActiveClock);
        k.Seconds(2);
        Assert.Equal(2, toaster.activeClock.currentActiveClock);
        k.Seconds(3.1);
        Assert.Equal(MachineStates.Burned, toaster.state);
        Assert.Equal("lv3", FoodAnim(toaster));
        Assert.Equal(-1, toaster.activeClock.currentActiveClock);
        // Assert.Single proves that one burn posts one message and also returns it. Slot 2 holds
        // the appliance that burned, so a listener can tell it from the others.
        var message = Assert.Single(burned);
        Assert.Equal(0, message.data![0]);
        Assert.Same(toaster, message.data[2]);
        Assert.True(area.Enabled);
    }

    [Fact]
    public void Burned_food_needs_two_taps_within_half_a_second_and_goes_to_the_bin()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var toaster = k.Toaster(0, plate);
        k.Bin();
        k.Start();
        toaster.FillIngredent();
        // 3 s of cooking plus the 15 s window, with 0.2 s to spare.
        k.Seconds(18.2);
        Assert.Equal(MachineStates.Burned, toaster.state);

        // The second tap comes 0.6 s after the first, too late to toss, but it counts as a new
        // first tap. The third follows it by 0.2 s and tosses, although 0.8 s have passed since
        // the first: the gap is measured from the latest tap.
        k.Tap(toaster);
        k.Seconds(0.6);
        k.Tap(toaster);
        Assert.Equal(MachineStates.Burned, toaster.state);
        k.Seconds(0.2);
        k.Tap(toaster);
        Assert.Equal(MachineStates.Standby, toaster.state);
        Assert.Equal("idle", FoodAnim(toaster));
        Assert.False(toaster.GetComponent<BoxCollider2D>()!.Enabled);
        // A toss must not take the serving path, so the plate stays empty while the bin's sound is
        // recorded.
        Assert.Null(plate.activeFood);
        Assert.Contains("bin_open", LevelServices.Current.sfx);
    }

    [Fact]
    public void Instant_cook_makes_every_cook_last_six_hundredths_and_anti_overcook_keeps_food_forever()
    {
        using var k = new Kitchen();
        k.Levels.items.Add(Machine.InstantCookId);
        k.Levels.items.Add(Machine.AntiOverCookId);
        var plate = k.Plate(0);
        var toaster = k.Toaster(0, plate);
        k.Start();

        toaster.FillIngredent();
        Assert.True(toaster.antiOverCookEffect!.ActiveSelf);
        // Five frames are enough only because of the instant cook item; the toaster's usual 3 s
        // would still be running.
        k.T.Step(5);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Equal(-1, toaster.activeClock!.currentActiveClock);
        // Four times the 15 s window. The remaining time is still exactly 15, so the window is not
        // counted down at all, rather than being stopped just before the burn.
        k.Seconds(60);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Equal(15f, toaster.timeRemain);

        Assert.True(toaster.ServeFood());
        Assert.False(toaster.antiOverCookEffect.ActiveSelf);
        Assert.Equal(1100, plate.activeFood!.FoodId);
        // Serving emptied the toaster, so it accepts a new fill even though the plate still holds
        // the first piece.
        toaster.FillIngredent();
        Assert.Equal(CookBurnCycle.InstantCookTime, toaster.workDuration);
    }

    [Fact]
    public void Stopped_game_time_freezes_the_cycle_and_silences_the_appliance()
    {
        using var k = new Kitchen();
        var toaster = k.Toaster(0, k.Plate(0));
        k.Start();
        toaster.FillIngredent();
        k.Seconds(1);
        var left = toaster.timeRemain;
        // Frames go on running at scale 0 but carry no game time, which is why the remaining time
        // can be compared for exact equality after 600 of them.
        Time.Scale = 0f;
        k.T.Step(600);
        Assert.Equal(left, toaster.timeRemain);
        Assert.True(toaster.audioSource!.IsPaused || !toaster.audioSource.IsPlaying);
        // The scale has to be restored before more game time can pass. The 1 s cooked earlier plus
        // 2.1 s makes 3.1 s, just over the cook time.
        Time.Scale = 1f;
        k.Seconds(2.1);
        Assert.Equal(MachineStates.Completed, toaster.state);
    }

    [Fact]
    public void After_the_level_ends_appliances_freeze_and_ignore_taps()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var toaster = k.Toaster(0, plate);
        k.Start();
        toaster.FillIngredent();
        k.Seconds(3.1);
        // The food is already finished here, so the 30 s that follow would burn it twice over if
        // the window still ran. The tap then shows that finished food is no longer served either,
        // as the plate stays empty.
        LevelServices.Post(CookingMessageType.OnGameEnd);
        k.Seconds(30);
        Assert.Equal(MachineStates.Completed, toaster.state);
        k.Tap(toaster);
        Assert.Null(plate.activeFood);
        Assert.Equal(0f, toaster.GetComponent<SkeletonAnimation>()!.AnimationState.TimeScale);
    }

    [Fact]
    public void Second_chance_brings_burned_food_back_with_a_full_window_on_every_member()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        BurnableMachine[] members =
        [
            k.Toaster(0, plate),
            k.Machine<CroissantMachine>(2, 130, 1200, plate),
            k.Machine<WhippedCreamMachine>(4, 340, 3400, plate),
            k.Machine<SashimiMachineController>(6, 5110, 9100, plate),
            k.Machine<StewchickenMachine>(8, 490, 4800, plate),
        ];
        k.Start();
        foreach (var m in members)
        {
            // Set after Start and before the fill, so that all members share a 1 s cook and the 17
            // s step below covers cook and burn window together.
            m.workDuration = 1f;
            m.FillIngredent();
        }

        k.Seconds(17);
        Assert.All(members, m => Assert.Equal(MachineStates.Burned, m.state));
        foreach (var m in members)
        {
            m.BackToWorkingStatus();
        }

        Assert.All(members, m =>
        {
            Assert.Equal(MachineStates.Completed, m.state);
            // Each member is compared with its own burnTime, so the check does not depend on the
            // members sharing one window length.
            Assert.Equal(m.burnTime, m.timeRemain);
        });
        // Index 4 is the stew machine, whose finished food shows lv3, while the toaster uses lv3
        // for burned food. The animation therefore has to return along with the state.
        Assert.Equal("lv3", FoodAnim(members[4]));
    }

    [Fact]
    public void Holder_feeds_the_first_visible_free_appliance_in_order()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var busy = k.Toaster(0, plate);
        var hidden = k.Toaster(2, plate);
        var free = k.Toaster(4, plate);
        var last = k.Toaster(6, plate);
        // The order of the appliances passed here is the order in which the holder tries them.
        var holder = k.Holder(0, 1100, busy, hidden, free, last);
        k.Start();
        hidden.GameObject.SetActive(false);
        busy.FillIngredent();

        // One tap fills one appliance: the first is working and the second is inactive, so the
        // third gets the food and the fourth stays empty. After that the third is busy too, and
        // the next tap reaches the fourth.
        k.Tap(holder);
        Assert.Equal(MachineStates.Standby, hidden.state);
        Assert.Equal(MachineStates.Working, free.state);
        Assert.Equal(MachineStates.Standby, last.state);
        Assert.Contains("holder_click", LevelServices.Current.sfx);

        k.Tap(holder);
        Assert.Equal(MachineStates.Working, last.state);
    }

    [Fact]
    public void A_locked_holder_hides_its_contents_and_ignores_taps()
    {
        using var k = new Kitchen(levelId: 1);
        var oven = k.Machine<CroissantMachine>(0, 130, 1200, k.Plate(0));
        var holder = k.Holder(0, 1200, oven);
        k.Start();
        Assert.False(holder.isIngredientUnlocked);
        Assert.False(holder.Transform.GetChild(0).GameObject.ActiveSelf);
        // Called directly instead of through a tap, so the refusal must come from the holder's own
        // method. The empty sound list and the unchanged scale show that it gives no click
        // feedback either.
        holder.AddIngredient();
        Assert.Equal(MachineStates.Standby, oven.state);
        Assert.Empty(LevelServices.Current.sfx);
        Assert.Equal(System.Numerics.Vector3.One, holder.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 2, true, true)]
    public void Units_show_by_the_appliance_level_with_lock_covers_on_the_rest(int machineLevel, int _, bool unit0, bool unit1)
    {
        using var k = new Kitchen();
        k.Data.gameData!.SetMachineState(110, machineLevel);
        var a = k.Toaster(0, k.Plate(0));
        var b = k.Toaster(2, k.Plate(2));
        var locks = KitchenKit.BuildUnitLocks(k.Root.Transform, [a, b]);
        k.Start();
        Assert.Equal(unit0, a.GameObject.ActiveSelf);
        Assert.Equal(unit1, b.GameObject.ActiveSelf);
        // A cover is the exact opposite of its unit: at level 1 unit 0 is shown uncovered and unit
        // 1 is hidden behind its cover, while at level 2 both covers are off.
        Assert.Equal(!unit0, locks.crepeLockSprites[0]!.ActiveSelf);
        Assert.Equal(!unit1, locks.crepeLockSprites[1]!.ActiveSelf);
    }

    [Fact]
    public void A_locked_appliance_shows_no_unit_and_every_cover()
    {
        using var k = new Kitchen(levelId: 1);
        var a = k.Machine<CroissantMachine>(0, 130, 1200, k.Plate(0));
        var b = k.Machine<CroissantMachine>(2, 130, 1200, k.Plate(2));
        var locks = KitchenKit.BuildUnitLocks(k.Root.Transform, [a, b]);
        k.Start();
        // The appliance is locked on this level, so not even the first unit appears, unlike an
        // unlocked appliance at level 1.
        Assert.False(a.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        Assert.All(locks.crepeLockSprites, c => Assert.True(c!.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Plate_station_shows_as_many_plates_as_its_level_gives(int level, int shown)
    {
        using var k = new Kitchen();
        k.Data.gameData!.SetMachineState(100, level);
        var plates = KitchenKit.BuildPlateStation(k.Root.Transform, 100,
            [new(-1f, -2f, 0f), new(0f, -2f, 0f), new(1f, -2f, 0f)]);
        k.Start();
        Assert.Equal(shown, plates.Count(p => p.GameObject.ActiveSelf));
        // The visible plates do not just fill the given places from the left. One plate stands at
        // the first place, x = -1, but two stand at the second and third, x = 0 and x = 1, so
        // plates[0] moves between levels.
        if (level == 1)
        {
            Assert.Equal(new System.Numerics.Vector3(-1f, -2f, 0f), plates[0].Transform.Position);
        }
        else if (level == 2)
        {
            Assert.Equal(new System.Numerics.Vector3(0f, -2f, 0f), plates[0].Transform.Position);
            Assert.Equal(new System.Numerics.Vector3(1f, -2f, 0f), plates[1].Transform.Position);
        }
    }

    [Fact]
    public void Sashimi_cutting_spans_the_work_time_and_croissant_taps_never_bounce()
    {
        using var k = new Kitchen();
        var plate = k.Plate(0);
        var sashimi = k.Machine<SashimiMachineController>(0, 5110, 9100, plate);
        var croissant = k.Machine<CroissantMachine>(2, 130, 1200, plate);
        k.Start();
        // The work time must be set before the fill, because the speed of the cutting animation is
        // read from the track entry straight after it.
        sashimi.workDuration = 4f;
        sashimi.FillIngredent();
        var entry = sashimi.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!;
        Assert.Equal(2f, entry.TimeScale);

        // The scale is taken before the tap and compared three frames later, while a bounce
        // started by the tap would still be visible.
        var scale = croissant.Transform.LocalScale;
        k.Tap(croissant);
        k.T.Step(3);
        Assert.Equal(scale, croissant.Transform.LocalScale);
    }
}
