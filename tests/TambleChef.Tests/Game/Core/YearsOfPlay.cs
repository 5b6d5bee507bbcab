using System.Globalization;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A save after years of play, as large as the built-in content lets one grow: every stage of every level, every
/// appliance and ingredient upgraded and each level's payment noted, every reward taken once per account (key boxes,
/// restaurants, achievement tiers, free samples, the sign-in reward) noted with its grant, and as many purchases
/// named as a save keeps.
/// </summary>
internal static class YearsOfPlay
{
    public static GameData Save()
    {
        var save = MoneyPlayer.MenuSave();
        var restaurants = BuiltInContent.Restaurants();
        save.levelStates = BuiltInContent.Levels().Select(l => new LevelState(l.Chapter, l.Id) { level = 3 }).ToArray();
        save.restaurantRewardRecords = restaurants.Select(_ => 1).ToArray();
        // Appliances start at level 1 and ingredients at 0; both go up to the top level.
        const int TopLevel = 3;
        foreach (var m in save.machineStates) m.level = TopLevel;
        foreach (var i in save.ingredientStates) i.level = TopLevel;
        var payments = new List<UpgradePayment>();
        for (int level = 1; level <= TopLevel; level++)
        {
            if (level > 1) payments.AddRange(save.machineStates.Select(m => new UpgradePayment { id = UpgradePayment.Machine(m.id, level), gold = 1500 * level }));
            payments.AddRange(save.ingredientStates.Select(i => new UpgradePayment { id = UpgradePayment.Ingredient(i.id, level), gold = 900 * level, ruby = level }));
        }
        payments.AddRange(Enumerable.Range(2, 4).Select(level => new UpgradePayment { id = UpgradePayment.IceCream(level), ruby = 50 * level }));
        save.upgradePayments = payments.ToArray();

        var notes = new List<OnceReward> { Note(OnceReward.Login, 30, 60) };
        foreach (var r in restaurants)
        {
            notes.Add(Note(OnceReward.Restaurant(r.id), 40, 30));
            notes.AddRange(r.levelProgressLock.Select(gate => Note(OnceReward.KeyBox(r.id, gate), 5, 0)));
        }
        var achievements = Enumerable.Range(0, 27).Select(n => "Achivement_" + n.ToString(CultureInfo.InvariantCulture)).ToList();
        foreach (var a in achievements)
            for (int tier = 1; tier <= 3; tier++) notes.Add(Note(OnceReward.Achievement(a, tier), 10 * tier, 0));
        foreach (var item in save.itemStates)
        {
            var note = Note(OnceReward.FreeSample(item.id), 0, 0);
            note.itemIds = [item.id];
            note.itemAmounts = [3];
            notes.Add(note);
            item.quantity = 250;
            item.hasClaimFree = true;
        }
        save.onceRewards = notes.ToArray();
        save.achivementDatas.ListAchivementData = achievements.Select(a => new AchivementData { id = a, CurrentValue = 12345, idDone = 3 }).ToList();
        save.grantedTransactions = Enumerable.Range(0, GameData.TransactionsKept)
            .Select(n => "GPA.3372-4469-" + (5816 + n).ToString(CultureInfo.InvariantCulture) + "-" + (74208 + 37 * n).ToString(CultureInfo.InvariantCulture)).ToList();
        save.gameResultRecords = [1, 1, 0, 1, 1];
        save.gold = 2_345_678;
        save.ruby = 12_345;
        save.xp = 987_654;
        save.IceCreamLevel = 5;
        save.pbLevel = 4;
        return save;
    }

    static OnceReward Note(string id, int ruby, int minutes) => new()
    {
        id = id, gold = 100, ruby = ruby, unlimitedSeconds = minutes * 60, unlimitedEnd = minutes > 0 ? 826_797_603.816 : 0,
    };
}
