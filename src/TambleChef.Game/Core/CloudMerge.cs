using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// When two devices of one account both saved since they last agreed, the save that wins by the time rule
/// keeps its record, and the other's gains since the copy they last agreed on are added to it: coins,
/// rubies, experience, boosters and the piggy bank's rubies by their change (the bank held to its size), stages,
/// upgrade levels and achievements by the higher value, tutorials and one-time rewards as a union. A reward taken once per account that both took since that copy
/// (<see cref="OnceReward"/>) is in both gains: it is held once, the larger of the two grants. Likewise an upgrade
/// level both bought since that copy (<see cref="UpgradePayment"/>) is paid once: the larger payment stays, the other
/// is given back. So nothing either device earned is lost and nothing is counted twice.
/// </summary>
public static class CloudMerge
{
    /// <summary>A new record: <paramref name="winner"/> with what <paramref name="other"/> gained since <paramref name="agreed"/>.</summary>
    public static GameData Merge(GameData winner, GameData other, GameData agreed)
    {
        ArgumentNullException.ThrowIfNull(winner);
        ArgumentNullException.ThrowIfNull(other);
        ArgumentNullException.ThrowIfNull(agreed);
        var result = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(winner));
        var twice = TakenTwice(result, other, agreed);

        // One level bought on both: the smaller payment goes back, before the spends are added up (both together may
        // be more than the agreed copy held).
        var paidTwice = PaidTwice(result, other, agreed);
        long backGold = 0, backRuby = 0;
        foreach (var (mine, theirs) in paidTwice)
        {
            var back = UpgradePayment.Larger(mine, theirs) == mine ? theirs : mine;
            backGold += Math.Max(0, back.gold);
            backRuby += Math.Max(0, back.ruby);
        }

        result.gold = Gain(result.gold, other.gold, agreed.gold, backGold);
        result.ruby = Gain(result.ruby, other.ruby, agreed.ruby, backRuby);
        result.xp = Gain(result.xp, other.xp, agreed.xp);
        result.pbRuby = Gain(result.pbRuby, other.pbRuby, agreed.pbRuby);

        var items = (result.itemStates ?? []).Where(s => s is not null).ToList();
        foreach (var theirs in other.itemStates ?? [])
        {
            if (theirs is null) continue;
            int before = agreed.itemStates?.FirstOrDefault(s => s?.id == theirs.id)?.quantity ?? 0;
            var mine = items.FirstOrDefault(s => s.id == theirs.id);
            if (mine is null) items.Add(new ItemState(theirs.id, Math.Max(0, theirs.quantity - before)) { hasClaimFree = theirs.hasClaimFree });
            else
            {
                mine.quantity = Gain(mine.quantity, theirs.quantity, before);
                mine.hasClaimFree |= theirs.hasClaimFree;
            }
        }
        result.itemStates = items.ToArray();

        // What both copies were paid for one reward is there twice: the smaller grant goes.
        foreach (var (mine, theirs) in twice)
        {
            result.gold = Math.Max(0, result.gold - Math.Min(mine.gold, theirs.gold));
            result.ruby = Math.Max(0, result.ruby - Math.Min(mine.ruby, theirs.ruby));
            foreach (var id in (mine.itemIds ?? []).Intersect(theirs.itemIds ?? []))
            {
                int both = Math.Min(mine.ItemAmount(id), theirs.ItemAmount(id));
                foreach (var state in result.itemStates.Where(s => s.id == id).Take(1)) state.quantity = Math.Max(0, state.quantity - both);
            }
        }

        var levels = (result.levelStates ?? []).Where(s => s is not null).ToList();
        foreach (var theirs in other.levelStates ?? [])
        {
            if (theirs is null) continue;
            var mine = levels.FirstOrDefault(s => s.chapterId == theirs.chapterId && s.id == theirs.id);
            if (mine is null) levels.Add(new LevelState(theirs.chapterId, theirs.id) { level = theirs.level });
            else mine.level = Math.Max(mine.level, theirs.level);
        }
        result.levelStates = levels.ToArray();

        var machines = (result.machineStates ?? []).Where(s => s is not null).ToList();
        foreach (var theirs in other.machineStates ?? [])
        {
            if (theirs is null) continue;
            var mine = machines.FirstOrDefault(s => s.id == theirs.id);
            if (mine is null) machines.Add(new MachineState(theirs.id, theirs.level));
            else mine.level = Math.Max(mine.level, theirs.level);
        }
        result.machineStates = machines.ToArray();

        var ingredients = (result.ingredientStates ?? []).Where(s => s is not null).ToList();
        foreach (var theirs in other.ingredientStates ?? [])
        {
            if (theirs is null) continue;
            var mine = ingredients.FirstOrDefault(s => s.id == theirs.id);
            if (mine is null) ingredients.Add(new IngredientState(theirs.id, theirs.level));
            else mine.level = Math.Max(mine.level, theirs.level);
        }
        result.ingredientStates = ingredients.ToArray();

        result.completedTutorials ??= new();
        foreach (var id in other.completedTutorials ?? [])
            if (!result.completedTutorials.Contains(id)) result.completedTutorials.Add(id);

        // A store transaction either copy was granted stays granted, so a report of it again grants nothing.
        foreach (var id in other.grantedTransactions ?? []) result.AddTransaction(id);

        var rewards = result.restaurantRewardRecords ?? [];
        var theirRewards = other.restaurantRewardRecords ?? [];
        if (theirRewards.Length > rewards.Length) Array.Resize(ref rewards, theirRewards.Length);
        for (int i = 0; i < theirRewards.Length; i++) rewards[i] = Math.Max(rewards[i], theirRewards[i]);
        result.restaurantRewardRecords = rewards;

        // The smaller of two energy grants of one reward comes off the grant whose seconds lie later (the other copy's
        // when they end together), from the end of where its seconds lie: the earlier may have been lived through
        // already, and what is left of the cut grant stays in its run.
        var theirCuts = new List<(double From, double To)>();
        var myCuts = new List<(double From, double To)>();
        var leftOfTheirs = new Dictionary<OnceReward, List<(double End, int Seconds)>>(ReferenceEqualityComparer.Instance);
        var leftOfMine = new Dictionary<OnceReward, List<(double End, int Seconds)>>(ReferenceEqualityComparer.Instance);
        foreach (var (mine, theirs) in twice)
        {
            var mineParts = mine.UnlimitedParts();
            var theirParts = theirs.UnlimitedParts();
            int due = (int)Math.Min(mineParts.Sum(p => (long)p.Seconds), theirParts.Sum(p => (long)p.Seconds));
            bool cutMine = due > 0 && mineParts[^1].End > theirParts[^1].End;
            var parts = cutMine ? mineParts : theirParts;
            var cuts = cutMine ? myCuts : theirCuts;
            for (int i = parts.Count - 1; i >= 0 && due > 0; i--)
            {
                int take = Math.Min(due, parts[i].Seconds);
                cuts.Add((parts[i].End - take, parts[i].End));
                parts[i] = (parts[i].End - take, parts[i].Seconds - take);
                due -= take;
            }

            leftOfTheirs[theirs] = theirParts;
            if (cutMine) leftOfMine[mine] = mineParts;
        }

        var placed = MergeUnlimitedEnergy(result, other, agreed, theirCuts, myCuts);
        MergeAchievements(result, other);
        var parted = MergeOnceRewards(result, other, leftOfTheirs, leftOfMine);
        MergeUpgradePayments(result, other);

        // A grant's seconds moved along with the run they were in, so the next merge finds them where they now lie.
        foreach (var (note, parts) in parted)
            note.SetUnlimitedParts(parts.Select(part =>
            {
                foreach (var run in placed)
                    if (run.Theirs == part.Theirs && part.End > run.From + 0.5 && part.End <= run.To + 0.5)
                        return (part.End + run.Shift, part.Seconds);
                return (part.End, part.Seconds);
            }).ToList());

        result.IceCreamLevel = Math.Max(result.IceCreamLevel, other.IceCreamLevel);
        result.pbLevel = Math.Max(result.pbLevel, other.pbLevel);
        // Both phones filled the bank: it holds no more than its size, as every write of it.
        result.pbRuby = Math.Min(result.pbRuby, DataController.PiggyBankCapacity(result.pbLevel));
        result.RemoveAds = Math.Max(result.RemoveAds, other.RemoveAds);
        result.hasClaimLoginReward = Math.Max(result.hasClaimLoginReward, other.hasClaimLoginReward);
        result.Subscribed = Math.Max(result.Subscribed, other.Subscribed);
        result.SaveTime = Math.Max(result.SaveTime, other.SaveTime);
        result.SaveTimeUtc = Math.Max(result.SaveTimeUtc, other.SaveTimeUtc);
        return result;
    }

    /// <summary>
    /// Unlimited energy runs on the clock, so a period is its end (stamp + seconds left; the energy display moves
    /// both at once). What each side was granted since the agreed copy is a run of seconds from where it began (the
    /// agreed end, if it ran on from there, else its own period's stamp); the runs follow each other in the order they
    /// began, each from its own beginning at the earliest, after the agreed period.
    /// </summary>
    /// <remarks>Returns each run where it was, whose it was and how far it moved.</remarks>
    static List<(bool Theirs, double From, double To, double Shift)> MergeUnlimitedEnergy(GameData result, GameData other, GameData agreed,
        List<(double From, double To)> theirCuts, List<(double From, double To)> myCuts)
    {
        var placed = new List<(bool Theirs, double From, double To, double Shift)>();
        double agreedEnd = End(agreed);
        var runs = GainSince(other, agreedEnd) is { } theirs
            ? Cut(theirs, theirCuts).Select(r => (Theirs: true, r.From, r.Seconds)).ToList()
            : [];
        // Nothing of the other's to add and nothing cut from this copy's: its period stands.
        if (runs.Count == 0 && myCuts.Count == 0) return placed;
        if (GainSince(result, agreedEnd) is { } mine) runs.AddRange(Cut(mine, myCuts).Select(r => (false, r.From, r.Seconds)));
        runs.Sort((a, b) => a.From.CompareTo(b.From));

        double start = agreed.unlimitedEnergyTimeStamp, end = agreedEnd;
        foreach (var (whose, from, seconds) in runs)
        {
            if (from > end) start = from;
            double at = Math.Max(end, from);
            placed.Add((whose, from, from + seconds, at - from));
            end = at + seconds;
        }

        result.unlimitedEnergyTimeStamp = start;
        result.unlimitedEnergyTime = (int)Math.Clamp(Math.Round(end - start), 0, int.MaxValue);
        return placed;
    }

    // A run less the stretches cut out of it: what is left, in pieces of a second or more.
    static List<(double From, double Seconds)> Cut((double From, double Seconds) run, List<(double From, double To)> cuts)
    {
        var pieces = new List<(double From, double To)> { (run.From, run.From + run.Seconds) };
        foreach (var (cutFrom, cutTo) in cuts)
        {
            var next = new List<(double From, double To)>();
            foreach (var (from, to) in pieces)
            {
                if (cutTo <= from || cutFrom >= to)
                {
                    next.Add((from, to));
                    continue;
                }

                if (cutFrom > from) next.Add((from, cutFrom));
                if (cutTo < to) next.Add((cutTo, to));
            }

            pieces = next;
        }

        return pieces.Where(p => p.To - p.From >= 1).Select(p => (p.From, p.To - p.From)).ToList();
    }

    // The rewards taken once per account that both copies were paid since the agreed copy: each copy's note of it.
    static List<(OnceReward Mine, OnceReward Theirs)> TakenTwice(GameData mine, GameData other, GameData agreed) =>
        NotedOnBothSince(mine.onceRewards, other.onceRewards, agreed.onceRewards, o => o.id);

    // The upgrade levels that both copies paid for since the agreed copy: each copy's note of it.
    static List<(UpgradePayment Mine, UpgradePayment Theirs)> PaidTwice(GameData mine, GameData other, GameData agreed) =>
        NotedOnBothSince(mine.upgradePayments, other.upgradePayments, agreed.upgradePayments, p => p.id);

    // The notes both copies made of one thing since the agreed copy, which had none of it.
    static List<(T Mine, T Theirs)> NotedOnBothSince<T>(T[]? mine, T[]? other, T[]? agreed, Func<T, string> id) where T : class
    {
        var before = (agreed ?? []).Where(n => n is not null).Select(id).ToHashSet(StringComparer.Ordinal);
        var twice = new List<(T, T)>();
        foreach (var theirs in other ?? [])
        {
            if (theirs is null || before.Contains(id(theirs))) continue;
            if ((mine ?? []).FirstOrDefault(n => n is not null && id(n) == id(theirs)) is { } kept) twice.Add((kept, theirs));
        }

        return twice;
    }

    // The payments of both copies; of a level both hold, the one that stayed: the larger, also where the agreed copy had
    // it already (a merge with a third phone since may have put the larger in one copy only).
    static void MergeUpgradePayments(GameData result, GameData other)
    {
        var notes = (result.upgradePayments ?? []).Where(p => p is not null).ToList();
        foreach (var theirs in other.upgradePayments ?? [])
        {
            if (theirs is null) continue;
            var mine = notes.FirstOrDefault(p => p.id == theirs.id);
            if (mine is null) notes.Add(new UpgradePayment { id = theirs.id, gold = theirs.gold, ruby = theirs.ruby });
            else if (UpgradePayment.Larger(mine, theirs) == theirs) (mine.gold, mine.ruby) = (theirs.gold, theirs.ruby);
        }

        result.upgradePayments = notes.ToArray();
    }

    // The notes of both copies; of a reward both hold, what the merged copy holds of it: the larger of each part (of one
    // both took since the agreed copy, the energy the cut left of each). Returns where each
    // note's seconds lay before the runs moved, and whose run each stretch was in.
    static Dictionary<OnceReward, List<(double End, int Seconds, bool Theirs)>> MergeOnceRewards(GameData result, GameData other,
        Dictionary<OnceReward, List<(double End, int Seconds)>> leftOfTheirs, Dictionary<OnceReward, List<(double End, int Seconds)>> leftOfMine)
    {
        var parted = new Dictionary<OnceReward, List<(double End, int Seconds, bool Theirs)>>(ReferenceEqualityComparer.Instance);
        static List<(double End, int Seconds, bool Theirs)> Whose(IEnumerable<(double End, int Seconds)> parts, bool theirs) =>
            parts.Select(p => (p.End, p.Seconds, theirs)).ToList();

        var notes = (result.onceRewards ?? []).Where(o => o is not null).ToList();
        foreach (var mine in notes) parted[mine] = Whose(leftOfMine.TryGetValue(mine, out var kept) ? kept : mine.UnlimitedParts(), false);
        foreach (var theirs in other.onceRewards ?? [])
        {
            if (theirs is null) continue;
            var mine = notes.FirstOrDefault(o => o.id == theirs.id);
            if (mine is null)
            {
                var copy = new OnceReward
                {
                    id = theirs.id, gold = theirs.gold, ruby = theirs.ruby, itemIds = [.. theirs.itemIds ?? []], itemAmounts = [.. theirs.itemAmounts ?? []],
                };
                notes.Add(copy);
                parted[copy] = Whose(theirs.UnlimitedParts(), true);
                continue;
            }

            mine.KeepLargerAmounts(theirs);
            if (leftOfTheirs.TryGetValue(theirs, out var left)) parted[mine].AddRange(Whose(left, true));
            // Noted in the agreed copy already, a merge with a third phone since may have put the larger grant in one copy only.
            else if (theirs.UnlimitedParts().Sum(p => (long)p.Seconds) > parted[mine].Sum(p => (long)p.Seconds)) parted[mine] = Whose(theirs.UnlimitedParts(), true);
        }

        result.onceRewards = notes.ToArray();
        return parted;
    }

    // Achievements by achievement: the tiers taken and the progress, each by the higher value.
    static void MergeAchievements(GameData result, GameData other)
    {
        result.achivementDatas ??= new LiveOps.AchivementDatas();
        var list = result.achivementDatas.ListAchivementData ??= new();
        list.RemoveAll(a => a is null);
        foreach (var theirs in other.achivementDatas?.ListAchivementData ?? [])
        {
            if (theirs is null) continue;
            var mine = list.FirstOrDefault(a => a.id == theirs.id);
            if (mine is null)
            {
                list.Add(new LiveOps.AchivementData { id = theirs.id, CurrentValue = theirs.CurrentValue, idDone = theirs.idDone });
                continue;
            }

            mine.CurrentValue = Math.Max(mine.CurrentValue, theirs.CurrentValue);
            mine.idDone = Math.Max(mine.idDone, theirs.idDone);
        }
    }

    static double End(GameData save) => save.unlimitedEnergyTimeStamp + Math.Max(0, save.unlimitedEnergyTime);

    // The seconds a copy was granted since the agreed period's end, and where they began; null when none.
    static (double From, double Seconds)? GainSince(GameData save, double agreedEnd)
    {
        double from = Math.Max(agreedEnd, save.unlimitedEnergyTimeStamp);
        double seconds = End(save) - from;
        return seconds >= 1 ? (from, seconds) : null;
    }

    // The winner's value plus what the other side added (or spent) since the agreed copy, and what was given back; never below zero.
    static int Gain(int winner, int other, int agreed, long back = 0) => (int)Math.Clamp((long)winner + other - agreed + back, 0, int.MaxValue);
}
