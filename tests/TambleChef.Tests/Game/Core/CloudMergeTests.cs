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

    [Theory]
    // Both filled the bank of size 1 (100) from 80: full, no more.
    [InlineData(100, 1, 100, 1, 80, 100, 1)]
    // Both dropped rubies in, short of full: both count.
    [InlineData(90, 1, 95, 1, 80, 100, 1)]
    [InlineData(85, 1, 90, 1, 80, 95, 1)]
    // One phone broke the bank (its rubies paid, size 2) while the other dropped 20 in: the 20 go into the new bank.
    [InlineData(0, 2, 100, 1, 80, 20, 2)]
    [InlineData(100, 1, 0, 2, 80, 20, 2)]
    public void The_piggy_bank_keeps_what_both_phones_dropped_in_held_to_its_size(int winnerRubies, int winnerSize, int otherRubies, int otherSize,
        int agreedRubies, int expectedRubies, int expectedSize)
    {
        static GameData Bank(int rubies, int size) => new() { pbRuby = rubies, pbLevel = size };

        var merged = CloudMerge.Merge(Bank(winnerRubies, winnerSize), Bank(otherRubies, otherSize), Bank(agreedRubies, 1));

        Assert.Equal((expectedRubies, expectedSize), (merged.pbRuby, merged.pbLevel));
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

    // A copy that took a reward once per account since the agreed copy: its grant added, and noted.
    static GameData Took(GameData save, string id, int gold = 0, int ruby = 0, int seconds = 0, double at = 0, int booster = 0, int boosters = 0)
    {
        save.gold += gold;
        save.ruby += ruby;
        if (booster != 0) save.AddItem(booster, boosters);
        if (seconds > 0)
        {
            double end = Math.Max(save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime, at);
            if (save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime < at) save.unlimitedEnergyTimeStamp = at;
            save.unlimitedEnergyTime = (int)(end + seconds - save.unlimitedEnergyTimeStamp);
        }

        save.NoteOnceReward(new OnceReward
        {
            id = id, gold = gold, ruby = ruby, unlimitedSeconds = seconds, unlimitedEnd = seconds > 0 ? save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime : 0,
            itemIds = booster != 0 ? [booster] : [], itemAmounts = booster != 0 ? [boosters] : [],
        });
        return save;
    }

    static GameData Base()
    {
        var save = Save(100, 20);
        save.itemStates = [new ItemState(100000, 1)];
        return save;
    }

    [Theory]
    // The sign-in reward on both phones: 50 rubies and half an hour, once (the winning copy's half hour).
    [InlineData("login", 0, 50, 1800, 0, 50, 1800, 0, 70, 1, 1800)]
    [InlineData("login", 0, 50, 1800, 0, 50, 1800, 3000, 70, 1, 1800)]
    // A restaurant's completion reward, doubled by a video on one phone only: the larger grant, once.
    [InlineData("restaurant_2", 0, 40, 1800, 0, 80, 3600, 600, 100, 1, 3600)]
    [InlineData("restaurant_2", 0, 80, 3600, 0, 40, 1800, 600, 100, 1, 3600)]
    // The completion flag taken on one phone that died before the pop-up paid, the reward paid on the other: held once.
    [InlineData("restaurant_3", 0, 0, 0, 0, 40, 1800, 0, 60, 1, 1800)]
    // The other phone's half hour came first and a half hour bought there ran on behind it; this phone took the reward
    // later, while that ran: its half hour is the one there twice, and the other's two stay where they lie.
    [InlineData("restaurant_1", 0, 40, 1800, 0, 40, 1800, 0, 60, 1, 3600, 2484, 1800)]
    // An achievement's tier and a booster's free sample.
    [InlineData("achievement_Achivement_1_1", 0, 5, 0, 0, 5, 0, 0, 25, 1, 0)]
    [InlineData("free_100000", 0, 0, 0, 3, 0, 0, 0, 20, 4, 0)]
    [InlineData("coins", 30, 0, 0, 0, 0, 0, 0, 20, 1, 0)]
    public void A_reward_taken_once_per_account_that_both_phones_took_since_they_agreed_is_held_once(string id,
        int gold, int mineRubies, int mineSeconds, int boosters, int theirRubies, int theirSeconds, double theirAt,
        int expectedRubies, int expectedBoosters, double expectedEnd, double mineAt = 0, int theirBoughtAfter = 0)
    {
        var agreed = Base();
        var winner = Took(Base(), id, gold: gold, ruby: mineRubies, seconds: mineSeconds, at: mineAt, booster: boosters > 0 ? 100000 : 0, boosters: boosters);
        var other = Took(Base(), id, gold: gold, ruby: theirRubies, seconds: theirSeconds, at: theirAt, booster: boosters > 0 ? 100000 : 0, boosters: boosters);
        // Bought while the reward's period ran: put behind it.
        other.unlimitedEnergyTime += theirBoughtAfter;
        if (mineRubies == 0 && mineSeconds == 0 && boosters == 0 && gold == 0) winner.onceRewards = [];

        var merged = CloudMerge.Merge(winner, other, agreed);

        Assert.Equal((100 + gold, expectedRubies, expectedBoosters), (merged.gold, merged.ruby, merged.GetItemQuantity(100000)));
        Assert.Equal(expectedEnd, merged.unlimitedEnergyTimeStamp + merged.unlimitedEnergyTime);
        // Merged again with a third phone that took it too, it is still held once.
        var third = Took(Base(), id, gold: gold, ruby: Math.Max(mineRubies, theirRubies), seconds: 0, booster: boosters > 0 ? 100000 : 0, boosters: boosters);
        var again = CloudMerge.Merge(merged, third, agreed);
        Assert.Equal((100 + gold, expectedRubies, expectedBoosters), (again.gold, again.ruby, again.GetItemQuantity(100000)));
        Assert.Equal(id, Assert.Single(again.onceRewards).id);
    }

    [Fact]
    public void A_reward_taken_before_the_agreed_copy_or_on_one_phone_only_is_not_taken_off()
    {
        var agreed = Took(Base(), "login", ruby: 50);
        var winner = Took(JsonRecordsCopy(agreed), "free_100000", booster: 100000, boosters: 3);
        var other = Took(JsonRecordsCopy(agreed), "achievement_Achivement_3_1", ruby: 10);
        other.ruby += 7;

        var merged = CloudMerge.Merge(winner, other, agreed);

        Assert.Equal((70 + 10 + 7, 4), (merged.ruby, merged.GetItemQuantity(100000)));
        Assert.Equal(["login", "free_100000", "achievement_Achivement_3_1"], merged.onceRewards.Select(o => o.id));
    }

    static GameData JsonRecordsCopy(GameData save) => TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(TambleChef.Engine.Json.JsonRecords.ToJson(save));

    [Fact]
    public void Achievements_merge_by_achievement_tiers_and_progress_by_the_higher_value()
    {
        static TambleChef.Game.LiveOps.AchivementData A(string id, int value, int done) => new() { id = id, CurrentValue = value, idDone = done };
        var agreed = Base();
        agreed.achivementDatas.ListAchivementData = [A("Achivement_1", 4, 0), A("Achivement_2", 9, 1)];
        var winner = Base();
        winner.achivementDatas.ListAchivementData = [A("Achivement_1", 12, 1), A("Achivement_2", 9, 1)];
        var other = Base();
        other.achivementDatas.ListAchivementData = [A("Achivement_1", 30, 2), A("Achivement_2", 3, 1), A("Achivement_5", 2, 0)];

        var merged = CloudMerge.Merge(winner, other, agreed);

        Assert.Equal([("Achivement_1", 30, 2), ("Achivement_2", 9, 1), ("Achivement_5", 2, 0)],
            merged.achivementDatas.ListAchivementData.Select(a => (a.id, a.CurrentValue, a.idDone)));
    }

    [Fact]
    public void A_rewards_half_hour_moved_behind_another_phones_hour_by_one_merge_is_found_there_by_the_next()
    {
        var agreed = Base();
        // Phone A took the sign-in reward at 1000; phone B bought an hour at 500. Merged, B's hour runs first and A's
        // half hour after it, to 5900.
        var a = Took(Base(), "login", ruby: 50, seconds: 1800, at: 1000);
        var b = Base();
        (b.unlimitedEnergyTimeStamp, b.unlimitedEnergyTime) = (500, 3600);
        var ab = CloudMerge.Merge(a, b, agreed);
        Assert.Equal(5900, ab.unlimitedEnergyTimeStamp + ab.unlimitedEnergyTime);

        // Phone C took the reward too, at 1200, before it met that copy: the hour and one half hour.
        var c = Took(Base(), "login", ruby: 50, seconds: 1800, at: 1200);
        var all = CloudMerge.Merge(c, ab, agreed);

        Assert.Equal(5900, all.unlimitedEnergyTimeStamp + all.unlimitedEnergyTime);
        Assert.Equal(70, all.ruby);
    }

    // A copy that bought appliance levels since the agreed copy, each at its payment, and noted them.
    static GameData Bought(GameData save, params (int Machine, int Level, int Gold, int Ruby)[] levels)
    {
        foreach (var (machine, level, gold, ruby) in levels)
        {
            save.gold -= gold;
            save.ruby -= ruby;
            save.SetMachineState(machine, level);
            save.NoteUpgradePayment(new UpgradePayment { id = UpgradePayment.Machine(machine, level), gold = gold, ruby = ruby });
        }

        return save;
    }

    static GameData Kitchen() => new() { gold = 300, ruby = 10, machineStates = [new MachineState(100, 1), new MachineState(101, 1)] };

    [Theory]
    // Both paid the same level in coins: once.
    [InlineData(100, 0, 100, 0, 200, 10)]
    // Through the ruby offer on one phone, worth as much (a ruby for 20 coins): the one with more coins stays, whichever
    // copy wins.
    [InlineData(100, 0, 60, 2, 200, 10)]
    [InlineData(60, 2, 100, 0, 200, 10)]
    // The larger payment stays, whichever copy made it; the other is given back.
    [InlineData(60, 1, 100, 0, 200, 10)]
    [InlineData(100, 0, 300, 5, 0, 5)]
    // A tutorial's gift on one phone, coins on the other: the coins stay paid.
    [InlineData(0, 0, 100, 0, 200, 10)]
    public void An_upgrade_level_both_copies_paid_since_they_agreed_is_paid_once_the_larger_payment_kept(
        int winnerGold, int winnerRuby, int otherGold, int otherRuby, int expectedGold, int expectedRuby)
    {
        var winner = Bought(Kitchen(), (100, 2, winnerGold, winnerRuby));
        var other = Bought(Kitchen(), (100, 2, otherGold, otherRuby));

        var merged = CloudMerge.Merge(winner, other, Kitchen());

        Assert.Equal((expectedGold, expectedRuby, 2), (merged.gold, merged.ruby, merged.GetMachineState(100)));
        // A third phone that bought it as well, for no more: still one payment.
        var third = Bought(Kitchen(), (100, 2, 20, 0));
        var again = CloudMerge.Merge(merged, third, Kitchen());
        Assert.Equal((expectedGold, expectedRuby), (again.gold, again.ruby));
        Assert.Equal(UpgradePayment.Machine(100, 2), Assert.Single(again.upgradePayments).id);
    }

    [Fact]
    public void Upgrade_levels_bought_on_one_copy_only_or_before_the_agreed_copy_are_all_paid()
    {
        var start = Kitchen();
        start.gold = 600;
        var agreed = Bought(start, (101, 2, 50, 0));
        var winner = Bought(JsonRecordsCopy(agreed), (100, 2, 100, 0), (100, 3, 120, 0));
        var other = Bought(JsonRecordsCopy(agreed), (100, 2, 100, 0), (101, 3, 80, 0));

        var merged = CloudMerge.Merge(winner, other, agreed);

        // Appliance 100's second level once; its third, and 101's second and third, each once.
        Assert.Equal(600 - 50 - 100 - 120 - 80, merged.gold);
        Assert.Equal((3, 3), (merged.GetMachineState(100), merged.GetMachineState(101)));
        Assert.Equal(["machine_101_2", "machine_100_2", "machine_100_3", "machine_101_3"], merged.upgradePayments.Select(p => p.id));
    }

    [Fact]
    public void A_level_bought_on_three_phones_is_paid_once_even_when_a_phone_that_paid_less_wins_in_between()
    {
        // A pays through the ruby offer and writes first; B pays more in coins and merges onto A's copy.
        var a = Bought(Kitchen(), (100, 2, 60, 2));
        var b = Bought(Kitchen(), (100, 2, 120, 0));
        var cloud = CloudMerge.Merge(b, a, Kitchen());
        // A saves again (5 coins earned) and wins the next merge, from its own copy as the agreed one.
        var later = JsonRecordsCopy(a);
        later.gold += 5;
        cloud = CloudMerge.Merge(later, cloud, a);
        // C bought it too, for the most, without ever having seen the others.
        var c = Bought(Kitchen(), (100, 2, 140, 0));

        var all = CloudMerge.Merge(c, cloud, Kitchen());

        // Paid once, C's payment: none of A's rubies spent, and no more back than was paid.
        Assert.Equal((300 + 5 - 140, 10), (all.gold, all.ruby));
    }

    [Fact]
    public void A_reward_taken_on_three_phones_is_held_once_even_when_a_phone_that_took_less_wins_in_between()
    {
        // A took the restaurant's reward without the video and wrote first; B took it doubled and merged onto A's copy.
        var a = Took(Base(), "restaurant_2", ruby: 40);
        var b = Took(Base(), "restaurant_2", ruby: 80);
        var cloud = CloudMerge.Merge(b, a, Base());
        var later = JsonRecordsCopy(a);
        later.gold += 5;
        cloud = CloudMerge.Merge(later, cloud, a);
        var c = Took(Base(), "restaurant_2", ruby: 80);

        var all = CloudMerge.Merge(c, cloud, Base());

        Assert.Equal((105, 20 + 80), (all.gold, all.ruby));
    }

    [Theory]
    // One phone took the reward without the video, one with it; a third took it too. Each order of winners: the account
    // holds the largest grant once, and an hour bought on the second phone stays.
    [InlineData(1800, 3600, 3600, true, true, 0)]
    [InlineData(1800, 3600, 3600, true, false, 0)]
    [InlineData(1800, 3600, 3600, false, true, 0)]
    [InlineData(3600, 1800, 3600, true, true, 0)]
    [InlineData(1800, 3600, 1800, true, true, 0)]
    [InlineData(1800, 3600, 1800, true, false, 0)]
    [InlineData(3600, 3600, 1800, true, true, 0)]
    [InlineData(1800, 3600, 3600, true, true, 3600)]
    [InlineData(1800, 3600, 3600, true, false, 3600)]
    [InlineData(3600, 1800, 3600, false, true, 3600)]
    public void A_rewards_energy_taken_on_three_phones_is_held_once_the_largest_grant(int first, int second, int third,
        bool firstWins, bool thirdWins, int bought)
    {
        var agreed = Base();
        var a = Took(Base(), "restaurant_2", ruby: 40, seconds: first);
        var b = Base();
        (b.unlimitedEnergyTimeStamp, b.unlimitedEnergyTime) = (0, bought);
        b = Took(b, "restaurant_2", ruby: 40, seconds: second);
        var ab = firstWins ? CloudMerge.Merge(a, b, agreed) : CloudMerge.Merge(b, a, agreed);
        var c = Took(Base(), "restaurant_2", ruby: 40, seconds: third);

        var all = thirdWins ? CloudMerge.Merge(c, ab, agreed) : CloudMerge.Merge(ab, c, agreed);

        int largest = Math.Max(first, Math.Max(second, third));
        Assert.Equal(bought + largest, all.unlimitedEnergyTimeStamp + all.unlimitedEnergyTime);
        Assert.Equal(largest, Assert.Single(all.onceRewards).unlimitedSeconds);
        Assert.Equal(60, all.ruby);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewards_energy_doubled_after_another_phones_copy_arrived_is_cut_where_it_lies(bool thirdWins)
    {
        // Phone A took the restaurant's half hour; phone B took the sign-in half hour, and A's copy arrived while B's
        // restaurant pop-up was up: B's video doubled it, so B paid the other half hour at its period's end.
        var agreed = Base();
        var a = Took(Base(), "restaurant_2", seconds: 1800);
        var b = Took(Base(), "login", seconds: 1800, at: 10);
        var merged = CloudMerge.Merge(a, b, agreed);
        Assert.Equal(3600, merged.unlimitedEnergyTimeStamp + merged.unlimitedEnergyTime);
        merged.unlimitedEnergyTime += 1800;
        merged.NoteOnceReward(new OnceReward { id = "restaurant_2", unlimitedSeconds = 3600, unlimitedEnd = merged.unlimitedEnergyTimeStamp + merged.unlimitedEnergyTime });
        // Phone C took both, the restaurant's doubled.
        var c = Took(Took(Base(), "restaurant_2", seconds: 3600), "login", seconds: 1800);

        var all = thirdWins ? CloudMerge.Merge(c, merged, agreed) : CloudMerge.Merge(merged, c, agreed);

        Assert.Equal(3600 + 1800, all.unlimitedEnergyTimeStamp + all.unlimitedEnergyTime);
        Assert.Equal([("restaurant_2", 3600), ("login", 1800)], all.onceRewards.Select(o => (o.id, o.unlimitedSeconds)).OrderByDescending(o => o.unlimitedSeconds));
    }

    [Fact]
    public void A_note_of_energy_in_two_stretches_reads_back_from_the_save_and_an_older_note_reads_as_one()
    {
        var save = Base();
        save.NoteOnceReward(new OnceReward { id = "login", unlimitedSeconds = 1800, unlimitedEnd = 1800 });
        save.NoteOnceReward(new OnceReward { id = "login", unlimitedSeconds = 3600, unlimitedEnd = 9000 });
        var read = JsonRecordsCopy(save);
        Assert.Equal([(1800.0, 1800), (9000.0, 1800)], Assert.Single(read.onceRewards).UnlimitedParts());
        Assert.Equal(3600, read.onceRewards[0].unlimitedSeconds);

        var old = TambleChef.Engine.Json.JsonRecords.FromJson<OnceReward>("{\"id\":\"login\",\"unlimitedSeconds\":1800,\"unlimitedEnd\":5000.0}");
        Assert.Equal([(5000.0, 1800)], old.UnlimitedParts());
    }
}
