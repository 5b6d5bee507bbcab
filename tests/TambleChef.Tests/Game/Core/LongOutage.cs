using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A save of years of play over content some times the built-in one, and the saves a long outage keeps of it: four copies
/// agreed one after another, the agreed one, and every write kept while the cloud did not answer, each a win near both
/// ends of the level list.
/// </summary>
internal static class LongOutage
{
    public static GameData Save(int contentTimes)
    {
        var save = YearsOfPlay.Save();
        string Times(int k) => k == 0 ? "" : "_" + k.ToString(CultureInfo.InvariantCulture);
        save.onceRewards = [.. Enumerable.Range(0, contentTimes).SelectMany(k => save.onceRewards.Select(o => new OnceReward
        {
            id = o.id + Times(k), gold = o.gold, ruby = o.ruby, unlimitedSeconds = o.unlimitedSeconds, unlimitedEnd = o.unlimitedEnd, itemIds = o.itemIds, itemAmounts = o.itemAmounts,
        }))];
        save.upgradePayments = [.. Enumerable.Range(0, contentTimes).SelectMany(k => save.upgradePayments.Select(p => new UpgradePayment { id = p.id + Times(k), gold = p.gold, ruby = p.ruby }))];
        save.levelStates = [.. Enumerable.Range(0, contentTimes).SelectMany(k => save.levelStates.Select(l => new LevelState(l.chapterId + 100 * k, l.id) { level = l.level }))];
        save.Normalize();
        return save;
    }

    /// <summary>The saves, oldest first: <see cref="CloudAgreedCopy.EarlierKept"/> earlier copies, the agreed one, then the writes.</summary>
    public static List<GameData> Saves(GameData save)
    {
        var saves = new List<GameData>();
        for (int n = 0; n < CloudAgreedCopy.EarlierKept + 1 + CloudAgreedCopy.PendingKept; n++)
        {
            save = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(save));
            save.SaveTime += TimeSpan.TicksPerMinute * 7;
            save.SaveTimeUtc += TimeSpan.TicksPerMinute * 7;
            save.gold += 180;
            save.xp += 45;
            // A win at the head and one at the tail of the levels.
            save.levelStates[n % 3].level = 3;
            save.levelStates[^(1 + n % 3)].level = 3;
            save.levelStates = [save.levelStates[0], new LevelState(900 + n, 1) { level = 1 }, .. save.levelStates[1..], new LevelState(950 + n, 1) { level = 1 }];
            save.Normalize();
            saves.Add(save);
        }
        return saves;
    }
}
