using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// When two devices of one account both saved since they last agreed, the save that wins by the time rule
/// keeps its record, and the other's gains since the copy they last agreed on are added to it: coins,
/// rubies, experience and boosters by their change, stages and upgrade levels by the higher value, tutorials
/// and one-time rewards as a union. So nothing either device earned is lost and nothing is counted twice.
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

        result.gold = Gain(result.gold, other.gold, agreed.gold);
        result.ruby = Gain(result.ruby, other.ruby, agreed.ruby);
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

        MergeUnlimitedEnergy(result, other, agreed);

        result.IceCreamLevel = Math.Max(result.IceCreamLevel, other.IceCreamLevel);
        result.pbLevel = Math.Max(result.pbLevel, other.pbLevel);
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
    static void MergeUnlimitedEnergy(GameData result, GameData other, GameData agreed)
    {
        double agreedEnd = End(agreed);
        var theirs = GainSince(other, agreedEnd);
        if (theirs is null) return;
        var runs = new List<(double From, double Seconds)> { theirs.Value };
        if (GainSince(result, agreedEnd) is { } mine) runs.Add(mine);
        runs.Sort((a, b) => a.From.CompareTo(b.From));

        double start = agreed.unlimitedEnergyTimeStamp, end = agreedEnd;
        foreach (var (from, seconds) in runs)
        {
            if (from > end) start = from;
            end = Math.Max(end, from) + seconds;
        }

        result.unlimitedEnergyTimeStamp = start;
        result.unlimitedEnergyTime = (int)Math.Clamp(Math.Round(end - start), 0, int.MaxValue);
    }

    static double End(GameData save) => save.unlimitedEnergyTimeStamp + Math.Max(0, save.unlimitedEnergyTime);

    // The seconds a copy was granted since the agreed period's end, and where they began; null when none.
    static (double From, double Seconds)? GainSince(GameData save, double agreedEnd)
    {
        double from = Math.Max(agreedEnd, save.unlimitedEnergyTimeStamp);
        double seconds = End(save) - from;
        return seconds >= 1 ? (from, seconds) : null;
    }

    // The winner's value plus what the other side added (or spent) since the agreed copy; never below zero.
    static int Gain(int winner, int other, int agreed) => (int)Math.Clamp((long)winner + other - agreed, 0, int.MaxValue);
}
