/*
 * Drives the cook and burn timer on its own, without a kitchen, by passing time steps to Tick.
 * Fill starts a cook, Tick counts it down until it returns Finished, and the caller answers with
 * Complete and a window length, after which further ticks lead to Burned. Tap only returns what
 * should happen; the caller acts on it and reports back through Stored or NotStored.
 */
using TambleChef.Game.Appliances;

namespace TambleChef.Tests.Game.Appliances;

public class CookBurnCycleTests
{
    // Quarter-second frames are exact in binary, so frame counts below are exact too.
    private const float Frame = 0.25f;

    /// <summary>
    /// The expected counts are seconds divided by 0.25: a 3 s cook takes 12 frames, and windows of
    /// 15, 23 and 12 s take 60, 92 and 48. Slow food gives tier 1 the 23 s window, hence 92 in the
    /// fourth row. An instant cook is shorter than a single frame and so takes 1.
    /// </summary>
    [Theory]
    // work time, tier, slow food, instant cook, anti-overcook, frames to finish, frames of window until burned (-1 never)
    [InlineData(3f, 0, false, false, false, 12, 60)]
    [InlineData(3f, -1, false, false, false, 12, 92)]
    [InlineData(3f, 1, false, false, false, 12, 48)]
    [InlineData(3f, 1, true, false, false, 12, 92)]
    [InlineData(2.5f, 0, false, false, false, 10, 60)]
    [InlineData(3f, 0, false, true, false, 1, 60)]
    [InlineData(3f, 0, false, false, true, 12, -1)]
    [InlineData(5f, 1, false, true, true, 1, -1)]
    public void Cycle_timing_by_tier_and_booster(
        float work, int tier, bool slow, bool instant, bool antiOverCook, int framesToFinish, int windowFrames)
    {
        var cycle = new CookBurnCycle(work);
        Assert.True(cycle.Fill(instant));
        Assert.Equal(MachineStates.Working, cycle.state);

        var frames = 0;
        CookStep step;
        do
        {
            step = cycle.Tick(Frame, antiOverCook, out var fill);
            frames++;
            // The upper bound is lifted for the finishing frame only, since that step can be
            // longer than the time left, as with 0.25 s against an instant cook.
            Assert.InRange(fill, 0f, step == CookStep.Finished ? float.MaxValue : 1f);
        }
        while (step == CookStep.Cooking && frames < 1000);

        // The loop also ends after 1000 frames, so this check tells a finished cook from one that
        // never ended.
        Assert.Equal(CookStep.Finished, step);
        Assert.Equal(framesToFinish, frames);

        var window = BurnWindows.For(tier, slow);
        cycle.Complete(window);
        Assert.Equal(MachineStates.Completed, cycle.state);
        Assert.Equal(window, cycle.timeRemain);

        var waited = 0;
        do
        {
            step = cycle.Tick(Frame, antiOverCook, out _);
            waited++;
        }
        while (step != CookStep.Burned && waited < 1000);

        // With anti-overcook the loop above runs all 1000 ticks, 250 s in total, and the window
        // must still be untouched.
        if (windowFrames < 0)
        {
            Assert.Equal(MachineStates.Completed, cycle.state);
            Assert.Equal(window, cycle.timeRemain);
        }
        else
        {
            Assert.Equal(windowFrames, waited);
            Assert.Equal(MachineStates.Burned, cycle.state);
            Assert.Equal(CookStep.Idle, cycle.Tick(Frame, antiOverCook, out _));
        }
    }

    [Theory]
    [InlineData(0, 15f)]
    [InlineData(-1, 23f)]
    [InlineData(1, 12f)]
    public void Burn_window_per_tier(int tier, float seconds) => Assert.Equal(seconds, BurnWindows.For(tier));

    [Fact]
    public void Instant_cook_stays_for_later_cooks_even_without_the_booster_flag()
    {
        var cycle = new CookBurnCycle(3f);
        cycle.Fill(instantCook: true);
        Assert.Equal(CookStep.Finished, cycle.Tick(0.06f, false, out _));
        cycle.Complete(15f);
        cycle.Stored(1f);
        cycle.Fill(instantCook: false);
        // The first fill replaced the work time itself, so a later fill without the flag does not
        // bring back 3 s.
        Assert.Equal(CookBurnCycle.InstantCookTime, cycle.workDuration);
        Assert.Equal(CookStep.Finished, cycle.Tick(Frame, false, out _));
    }

    [Fact]
    public void Stopped_game_time_freezes_cook_and_window()
    {
        var cycle = new CookBurnCycle(3f);
        cycle.Fill(false);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(CookStep.Cooking, cycle.Tick(0f, false, out var fill));
            Assert.Equal(0f, fill);
        }

        Assert.Equal(3f, cycle.timeRemain);
        // With nothing left, even a step of zero finishes the cook: the result depends on the time
        // remaining, not on time having passed.
        cycle.timeRemain = 0f;
        Assert.Equal(CookStep.Finished, cycle.Tick(0f, false, out _));
        cycle.Complete(15f);
        for (var i = 0; i < 100; i++)
        {
            cycle.Tick(0f, false, out _);
        }

        Assert.Equal(15f, cycle.timeRemain);
        Assert.Equal(MachineStates.Completed, cycle.state);
    }

    [Fact]
    public void Fill_is_refused_unless_empty()
    {
        var cycle = new CookBurnCycle(3f);
        Assert.True(cycle.Fill(false));
        cycle.Tick(1f, false, out _);
        // A refused fill must leave the running cook alone: 2 s remain after the 1 s tick, not a
        // fresh 3 s.
        Assert.False(cycle.Fill(false));
        Assert.Equal(2f, cycle.timeRemain);
        cycle.Complete(15f);
        Assert.False(cycle.Fill(false));
        cycle.state = MachineStates.Burned;
        Assert.False(cycle.Fill(false));
    }

    [Theory]
    [InlineData(10f, 10.3f, MachineTap.Toss)]
    [InlineData(10f, 10.5f, MachineTap.Armed)]
    [InlineData(10f, 11f, MachineTap.Armed)]
    public void Burned_food_is_thrown_by_a_second_tap_within_half_a_second(float first, float second, MachineTap expected)
    {
        // The old stamp of -5 lies far before the first tap at 10, so that tap can only arm. The
        // limit is exclusive: a second tap at 10.3 tosses, but one at 10.5, exactly half a second
        // later, arms again.
        var cycle = new CookBurnCycle(3f) { state = MachineStates.Burned, clickTimeStamp = -5f };
        Assert.Equal(MachineTap.Armed, cycle.Tap(first));
        Assert.Equal(expected, cycle.Tap(second));
        Assert.Equal(second, cycle.clickTimeStamp);
    }

    [Fact]
    public void Taps_on_empty_or_cooking_only_stamp_and_finished_food_asks_for_a_plate()
    {
        var cycle = new CookBurnCycle(3f);
        Assert.Equal(MachineTap.Nothing, cycle.Tap(1f));
        cycle.Fill(false);
        Assert.Equal(MachineTap.Nothing, cycle.Tap(2f));
        Assert.Equal(2f, cycle.clickTimeStamp);
        cycle.Complete(15f);
        // Store is only a request. The food stays Completed if no plate took it, and the cycle
        // returns to Standby only when Stored is called.
        Assert.Equal(MachineTap.Store, cycle.Tap(3f));
        cycle.NotStored(3f);
        Assert.Equal(MachineStates.Completed, cycle.state);
        cycle.Stored(4f);
        Assert.Equal(MachineStates.Standby, cycle.state);
        Assert.Equal(4f, cycle.clickTimeStamp);
    }

    [Fact]
    public void Second_chance_restores_the_whole_window_of_the_last_completion()
    {
        var cycle = new CookBurnCycle(3f);
        cycle.Fill(false);
        cycle.Tick(3f, false, out _);
        cycle.Complete(23f);
        cycle.Tick(22.2f, false, out _);
        // Compared to three decimals because 22.2 has no exact binary form.
        Assert.Equal(0.8f, cycle.timeRemain, 3);
        // Works on food that has not burned yet as well: 0.8 s left becomes the full 23 s passed
        // to Complete. The 30 s tick then burns it, and the same call restores both state and
        // window.
        cycle.BackToWorking();
        Assert.Equal(23f, cycle.timeRemain);

        cycle.Tick(30f, false, out _);
        Assert.Equal(MachineStates.Burned, cycle.state);
        cycle.BackToWorking();
        Assert.Equal(MachineStates.Completed, cycle.state);
        Assert.Equal(23f, cycle.timeRemain);
    }
}
