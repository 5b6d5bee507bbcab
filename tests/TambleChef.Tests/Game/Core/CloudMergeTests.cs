using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class CloudMergeTests
{
    static GameData Save(int gold, int ruby, params (int Level, int Stars)[] levels) => new()
    {
        gold = gold,
        ruby = ruby,
        levelStates = levels.Select(l => new LevelState(1, l.Level) { level = l.Stars }).ToArray(),
    };

    [Theory]
    // Both earned since they agreed: both gains count.
    [InlineData(150, 130, 100, 180)]
    // The other device spent: the spending counts too, so nothing is minted.
    [InlineData(150, 70, 100, 120)]
    // Spent more there than is left here: never below zero.
    [InlineData(10, 0, 100, 0)]
    // The other device did nothing since: the winner's value.
    [InlineData(150, 100, 100, 150)]
    public void Coins_and_rubies_add_what_the_other_device_gained_or_spent_since_both_agreed(int winner, int other, int agreed, int expected)
    {
        var merged = CloudMerge.Merge(Save(winner, winner), Save(other, other), Save(agreed, agreed));
        Assert.Equal((expected, expected), (merged.gold, merged.ruby));
    }

    [Fact]
    public void Stages_upgrades_boosters_and_tutorials_of_both_are_kept_and_the_inputs_stay_as_they_were()
    {
        var agreed = Save(0, 0, (1, 1), (2, 0));
        agreed.itemStates = [new ItemState(100000, 2)];
        var winner = Save(0, 0, (1, 1), (2, 2));
        winner.itemStates = [new ItemState(100000, 1)];
        winner.machineStates = [new MachineState(5, 2)];
        winner.completedTutorials = [111111];
        winner.energy = 3;
        var other = Save(0, 0, (1, 3), (2, 0), (3, 1));
        other.itemStates = [new ItemState(100000, 4), new ItemState(110000, 1)];
        other.machineStates = [new MachineState(5, 3), new MachineState(6, 1)];
        other.completedTutorials = [111111, 222];
        other.energy = 5;

        var merged = CloudMerge.Merge(winner, other, agreed);

        Assert.Equal([(1, 3), (2, 2), (3, 1)], merged.levelStates.Select(s => (s.id, s.level)));
        Assert.Equal([(100000, 3), (110000, 1)], merged.itemStates.Select(s => (s.id, s.quantity)));
        Assert.Equal([(5, 3), (6, 1)], merged.machineStates.Select(s => (s.id, s.level)));
        Assert.Equal([111111, 222], merged.completedTutorials);
        Assert.Equal(3, merged.energy);
        Assert.Equal(2, winner.levelStates[1].level);
        Assert.Equal(1, winner.itemStates[0].quantity);
    }

    [Theory]
    // The other device bought an hour onto the period both knew; here it ran on meanwhile.
    [InlineData(1000, 600, 1300, 300, 1000, 4200, 5200)]
    // The other device bought an hour after the period both knew had run out.
    [InlineData(0, 0, 0, 0, 5000, 3600, 8600)]
    // Both bought: the other's hour comes after the winner's own two.
    [InlineData(0, 0, 4000, 7200, 5000, 3600, 14800)]
    // The other device's hour began before the winner's own: it runs first, the winner's after it, nothing more.
    [InlineData(0, 0, 100, 3600, 0, 3600, 7200)]
    // The other device only counted its period down, or saw it run out: nothing to add.
    [InlineData(1000, 600, 1000, 600, 1400, 200, 1600)]
    [InlineData(1000, 600, 1000, 600, 1000, 0, 1600)]
    public void Unlimited_energy_keeps_the_minutes_either_device_was_granted_since_both_agreed(
        double agreedStamp, int agreedSeconds, double winnerStamp, int winnerSeconds, double otherStamp, int otherSeconds, double expectedEnd)
    {
        static GameData Energy(double stamp, int seconds) => new() { unlimitedEnergyTimeStamp = stamp, unlimitedEnergyTime = seconds };

        var merged = CloudMerge.Merge(Energy(winnerStamp, winnerSeconds), Energy(otherStamp, otherSeconds), Energy(agreedStamp, agreedSeconds));
        Assert.Equal(expectedEnd, merged.unlimitedEnergyTimeStamp + merged.unlimitedEnergyTime);
        Assert.True(merged.unlimitedEnergyTimeStamp <= Math.Max(winnerStamp, otherStamp));
    }
}
