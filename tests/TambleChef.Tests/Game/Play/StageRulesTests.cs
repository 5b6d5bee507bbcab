/*
 * Checks the stage rules as plain calculations, without running a level: limits, counters,
 * rewards, texts, the continue offer and the conditions, then the choice of wave text and icon
 * slots. Each case table passes a type number and the values it is judged by, and most include a
 * type the rule does not know, to pin down its fallback.
 */
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class StageRulesTests
{
    /// <summary>
    /// The limit counts as reached at exactly its value: 59.99 of 60 seconds plays on, 60 does not.
    /// A bonus moves the bound, so 30 extra seconds make it 90. Type 0 has no limit.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 59.99f, 0, 0, 0, true)]
    [InlineData(1, 60, 60f, 0, 0, 0, false)]
    [InlineData(1, 60, 60f, 30, 0, 0, true)]
    [InlineData(2, 10, 0f, 0, 9, 0, true)]
    [InlineData(2, 10, 0f, 0, 10, 0, false)]
    [InlineData(2, 10, 0f, 0, 10, 3, true)]
    [InlineData(0, 10, 999f, 0, 999, 0, true)]
    public void Limit(int type, int limit, float play, int bonusTime, int served, int bonusCustomer, bool notReached)
    {
        Assert.Equal(notReached, StageRules.LimitNotReached(type, limit, play, bonusTime, served, bonusCustomer));
    }

    /// <summary>
    /// Time left is rounded up and stops at zero: 90 - 12.7 = 77.3 shows 78, and 60 - 75 shows 0.
    /// An unknown type shows 0.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 12.7f, 0, 78)]
    [InlineData(1, 60, 75f, 0, 0)]
    [InlineData(1, 60, 65f, 10, 5)]
    [InlineData(2, 10, 0f, 3, 13)]
    [InlineData(7, 10, 0f, 0, 0)]
    public void Limit_counter(int type, int limit, float play, int bonus, int shown)
    {
        // The one bonus column goes to seconds for type 1 and to customers for type 2; nobody has
        // been served.
        Assert.Equal(shown, StageRules.LimitLeft(type, limit, play, type == 1 ? bonus : 0, 0, type == 2 ? bonus : 0));
    }

    /// <summary>
    /// Type 1 pays the collected gold. Types 2 and 3 pay sums that differ from it, and an unknown
    /// type pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 30, 4, 6, 200)]
    [InlineData(2, 200, 30, 4, 6, 70)]
    [InlineData(3, 200, 30, 4, 6, 60)]
    [InlineData(9, 200, 30, 4, 6, 0)]
    public void Gold_of_a_won_stage(int objective, int gold, int combo, int hearts, int served, int reward)
    {
        Assert.Equal(reward, StageRules.GoldsReward(objective, gold, combo, hearts, served));
    }

    [Fact]
    public void Texts_and_keys()
    {
        Assert.Equal("<color=#FF0000>14</color>/15", StageRules.ProgressText(14, 15));
        Assert.Equal("15/15", StageRules.ProgressText(15, 15));
        Assert.Equal("3_12_1", StageRules.LevelName(3, 12, 1));
        // Stages count from zero but are written plus one, straight after the level with no
        // separator: level 12, stage 1 becomes 122.
        Assert.Equal("3.122", StageRules.LossCounterKey(3, 12, 1));
        Assert.Equal("1.54", StageRules.LossCounterKey(1, 5, 3));
        Assert.Equal("12.2", StageRules.StageText(12, 1));
    }

    /// <summary>
    /// A broken condition decides the offer whatever the limit is. If it was kept, limit type 1
    /// gets 100200 and other types get 100100.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 100300)]
    [InlineData(false, 2, 100300)]
    [InlineData(true, 1, 100200)]
    [InlineData(true, 2, 100100)]
    [InlineData(true, 0, 100100)]
    public void Continue_offer(bool kept, int limitType, int booster)
    {
        Assert.Equal(booster, StageRules.ContinueOffer(kept, limitType));
    }

    /// <summary>
    /// The type picks the one counter that matters, so type 3 is kept with 5 burned and 5 thrown as
    /// long as nobody went unserved.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, false)]
    [InlineData(2, 0, 1, 0, false)]
    [InlineData(3, 0, 0, 1, false)]
    [InlineData(3, 5, 5, 0, true)]
    [InlineData(0, 5, 5, 5, true)]
    public void Condition(int type, int burned, int thrown, int unserved, bool kept)
    {
        Assert.Equal(kept, StageRules.ConditionKept(type, burned, thrown, unserved));
    }
}

public class WaveSelectionTests
{
    private static readonly string[] SixWaves = { "w0", "w1", "w2", "w3", "w4", "w5" };

    /// <summary>
    /// The second set starts at highest level 12 in chapter 2 and at 5 in chapter 1. Within a set
    /// the cleared count is the index, held at the last text: 3 cleared gives 3 + 2, so w5.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 11, "w0")]
    [InlineData(2, 0, 12, "w3")]
    [InlineData(2, 1, 12, "w4")]
    [InlineData(2, 3, 12, "w5")]
    [InlineData(1, 0, 4, "w0")]
    [InlineData(1, 0, 5, "w3")]
    public void Six_wave_levels_switch_to_their_second_set(int chapter, int cleared, int highest, string wave)
    {
        var (w, trim) = WaveSelection.Choose(SixWaves, chapter, cleared, highest, "current", true);
        Assert.Equal(wave, w);
        Assert.True(trim);
    }

    [Fact]
    public void Three_wave_levels_play_the_current_stage_untrimmed()
    {
        // With three texts the current one comes back unchanged, even at level 99.
        Assert.Equal(("current", false), WaveSelection.Choose(new[] { "a", "b", "c" }, 2, 0, 99, "current", true));
    }

    [Fact]
    public void Slots_for_one_two_three_orders()
    {
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 1).Select(i => WaveSelection.SlotIndex(i, 1)));
        Assert.Equal(new[] { 1, 3 }, Enumerable.Range(0, 2).Select(i => WaveSelection.SlotIndex(i, 2)));
        Assert.Equal(new[] { 0, 2, 4 }, Enumerable.Range(0, 3).Select(i => WaveSelection.SlotIndex(i, 3)));
        // There is no layout for four orders, and -1 says so.
        Assert.Equal(-1, WaveSelection.SlotIndex(0, 4));
    }
}
