using TambleChef.Engine.Ports;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Core;

/// <summary>What a preference whose stored value did not read stands for.</summary>
public enum UnreadPreference
{
    /// <summary>Never set: a setting, a place on screen, an offer's or a tutorial's turn, a count of spending.</summary>
    Unset,

    /// <summary>A flag the game sets once something is done or taken (a reward claimed, a pack bought): set.</summary>
    Taken,

    /// <summary>The day of the year of the last daily claim: today, so no second claim is made today.</summary>
    Today,

    /// <summary>The UTC second of the last daily claim: now.</summary>
    NowUtcSeconds,

    /// <summary>How the player signed in: signed in while the device holds an account's sign-in, else never set.</summary>
    SignedIn,

    /// <summary>
    /// Left unset: the game reads it from its own records, which say what it stands for (a pack's bought mark from
    /// the purchases granted in the ledger, the quest set's gift from the quests' files).
    /// </summary>
    FromRecords,

    /// <summary>The start of an offer's window (seconds on the offer clock): now, so the offer runs again rather than be lost.</summary>
    OfferStart,
}

/// <summary>
/// Every preference the game reads, by its key or the start of its key, with what it stands for when its value does
/// not read: the value that neither pays again nor takes away what was held (where none does both, the one that pays
/// nothing twice). Given once, as the App opens its data folder, before anything reads them.
/// </summary>
public static class UnreadPreferences
{
    public static readonly IReadOnlyList<(string Key, bool Prefix, UnreadPreference Value)> Rules =
    [
        (DatabaseController.LOGIN_TYPE, false, UnreadPreference.SignedIn),
        (DailyRewardController.LastReceivedDateKey, false, UnreadPreference.Today),
        (DailyRewardController.LastReceivedStampKey, false, UnreadPreference.NowUtcSeconds),
        (DailyRewardController.ReceivedProgressKey, false, UnreadPreference.Unset),
        (DailyRewardController.WeeklyProgressKey, false, UnreadPreference.Unset),
        (QuestController.REWARD_STATE, false, UnreadPreference.FromRecords),
        (QuestController.QUEST_TIMESTAMP, false, UnreadPreference.Unset),
        (KeyBoxBtnController.KeyBoxPref, true, UnreadPreference.Taken),
        (UpgradeBtnController.BoxOpenKey, true, UnreadPreference.Taken),
        ("res_reward", true, UnreadPreference.Taken),
        (EventDataController.RewardProgressKey, true, UnreadPreference.Unset),
        (EventLevelSelectorController.CurrentLevelKey, false, UnreadPreference.Unset),
        (EventManager.FirstTimeInitKey, false, UnreadPreference.Unset),
        (PiggyBankBtnController.OpenFullPiggyKey, false, UnreadPreference.Unset),
        (PiggyBankBtnController.HasFullPbKey, false, UnreadPreference.Unset),
        (StarterPackController.STARTER_PACK_HASH, false, UnreadPreference.OfferStart),
        (StarterPackController.STARTER_PACK_OPEN_TIMESTAMP, false, UnreadPreference.Unset),
        (PacksLogicController.PackTimeStampKey, false, UnreadPreference.Unset),
        (PacksLogicController.PackStampPrefix, true, UnreadPreference.Unset),
        (NoAdsPanelController.NoAdsPanelTimeStampKey, false, UnreadPreference.Unset),
        (LevelSelectHelper.HELPER_TIMESTAMP, false, UnreadPreference.Unset),
        (RewardPanelController.UnreportedKey, false, UnreadPreference.Unset),
        (MainMenuController.FIRSRT_RUN_TIMESTAMP_HASH, false, UnreadPreference.Unset),
        (MainMenuController.ZONE_INDEX, false, UnreadPreference.Unset),
        (LanguagesPanel.LanguageKey, false, UnreadPreference.Unset),
        (AudioController.MusicKey, false, UnreadPreference.Unset),
        (AudioController.SfxKey, false, UnreadPreference.Unset),
        (AudioController.VibrationKey, false, UnreadPreference.Unset),
        (FirebaseServiceController.ABTestingKey, false, UnreadPreference.Unset),
        (EnableVersionApp.PurchasesKey, false, UnreadPreference.Unset),
        (IAPPackHelper.IAP_VALUE, false, UnreadPreference.Unset),
        (PlayerClassifyController.UserIapValueKey, false, UnreadPreference.Unset),
        (PurchaseFlow.HasBuyStarterPackKey, false, UnreadPreference.FromRecords),
        // Set once the player rated: the rated player's restaurant rewards pay no rate pop-up's share.
        ("rateus", false, UnreadPreference.Taken),
        (RateUsController.RatingKey, false, UnreadPreference.Unset),
        (ConfigSource.RateConfigKey, false, UnreadPreference.Unset),
        (MainMenuController.UserIapValueCacheKey, false, UnreadPreference.Unset),
        (ZoneUnlockPanelController.SWITCH_ZONE_INDEX, false, UnreadPreference.Unset),
        (DetailPanelController.CloseRubyUpgradeKey, false, UnreadPreference.Unset),
        (IceCreamController.UpgradeTutorialPref, false, UnreadPreference.Unset),
        (ItemBtnController.BuyTutorialKey, true, UnreadPreference.Unset),
        (ItemBtnController.EquipTutorialKey, true, UnreadPreference.Unset),
        ("level6_2_tut", false, UnreadPreference.Unset),
        // One-time packs are kept by their product id once bought.
        ("tamblechef.", true, UnreadPreference.Taken),
    ];

    /// <summary>The rule of a key, or null when the game reads no such preference.</summary>
    public static UnreadPreference? RuleOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var (name, prefix, value) in Rules)
            if (prefix ? key.StartsWith(name, StringComparison.Ordinal) : key == name) return value;
        return null;
    }

    /// <summary>Gives each key whose value did not read the value it stands for; the others stay as they read.</summary>
    public static void Apply(IPreferences preferences, IAuth auth, DateTime utcNow, DateTime localNow)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(auth);
        // A file lost whole lost every key: each one the game reads by its own name takes what it stands for.
        var keys = preferences.LostWhole
            ? preferences.UnreadKeys.Concat(Rules.Where(r => !r.Prefix && !preferences.HasKey(r.Key)).Select(r => r.Key)).Distinct()
            : preferences.UnreadKeys;
        foreach (var key in keys)
        {
            switch (RuleOf(key) ?? UnreadPreference.Unset)
            {
                case UnreadPreference.Taken:
                    preferences.SetInt(key, 1);
                    break;
                case UnreadPreference.Today:
                    preferences.SetInt(key, localNow.DayOfYear);
                    break;
                case UnreadPreference.NowUtcSeconds:
                    preferences.SetInt(key, (int)Math.Clamp(DataController.ConvertToUnixTime(utcNow), 0, int.MaxValue));
                    break;
                case UnreadPreference.OfferStart:
                    preferences.SetFloat(key, (float)DataController.ConvertToUnixTime(utcNow));
                    break;
                case UnreadPreference.SignedIn when auth.CurrentUserId is { Length: > 0 }:
                    preferences.SetInt(key, DatabaseController.SignedInLoginType);
                    break;
            }
        }
    }
}
