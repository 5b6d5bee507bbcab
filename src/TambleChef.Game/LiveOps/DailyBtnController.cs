using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>One day of the daily reward pop-up: its picture, amount and marks, and the claim of that day.</summary>
public sealed class DailyBtnController : Behaviour
{
    public const int LastDay = 7;
    public const int BigRubyIndex = 12;
    public const string DayKey = "daily_reward_day_number";

    public Text? dayLabelText;
    public Text? quantityLabelText;
    public Sprite?[] itemSprites = new Sprite?[13];
    /// <summary>Panel pictures of days 1-6: the day to claim, another day.</summary>
    public Sprite?[] currentDate = new Sprite?[2];
    /// <summary>The same two pictures for day 7.</summary>
    public Sprite?[] specialDate = new Sprite?[2];
    public Image? itemSprite;
    public GameObject? highlightSprite;
    public GameObject? tickIconSprite;
    public Image? panelSprite;
    public Action? onCloseCallback;
    public bool canDoubleReward;
    public int itemId;
    public int itemQuantity;
    public int goldQuantity;
    public int rubyQuantity;
    public int time;
    public bool canClamed;

    bool isNextDay;
    public int day;

    public void Init(int itemId, int quantity, int date, int ReceivedProgress, bool canDouble, Action? onCloseCallback)
    {
        day = date;
        // The day's number goes where each language puts it ("Day 3", "3日目").
        if (dayLabelText is not null) LocalizedText.SetWithFallback(dayLabelText, DayKey, "Day {0}", date);

        int index = GetItemIndex(itemId, quantity);
        if (date == LastDay && itemId == RewardIds.Rubies) index = BigRubyIndex;
        if (itemSprite is not null && index < itemSprites.Length) itemSprite.Sprite = itemSprites[index];

        bool isNext = date == ReceivedProgress + 1;
        highlightSprite?.SetActive(isNext);
        tickIconSprite?.SetActive(date < ReceivedProgress + 1);

        var panels = date == LastDay ? specialDate : currentDate;
        if (panelSprite is not null && panels.Length >= 2) panelSprite.Sprite = panels[isNext ? 0 : 1];
        if (date == LastDay)
        {
            if (GetComponent<UiRect>() is { } rect) rect.Size = new Vector2(464, 304);
            if (itemSprite?.GetComponent<UiRect>() is { } itemRect) itemRect.Size = new Vector2(253, 143);
        }

        // Only the next day, and only on a day without a claim yet; the tap asks the clock again, so a pop-up left
        // open past midnight lets the next day be claimed.
        isNextDay = isNext;
        canClamed = isNext && DailyRewardController.CanClaimReward;
        if (quantityLabelText is not null) LocalizedText.Bind(quantityLabelText, () => RewardItemController.QuantityText(itemId, quantity));
        this.onCloseCallback = onCloseCallback;
        canDoubleReward = canDouble;
    }

    /// <summary>The picture index of a reward, recording what the day pays; unknown ids pay nothing.</summary>
    public int GetItemIndex(int itemId, int quantity)
    {
        this.itemId = 0;
        itemQuantity = goldQuantity = rubyQuantity = time = 0;
        switch (itemId)
        {
            case RewardIds.Coins: goldQuantity = quantity; return 0;
            case RewardIds.Rubies: rubyQuantity = quantity; return 1;
            case RewardIds.UnlimitedEnergy: time = quantity; return 2;
        }
        int index = RewardItemController.GetItemIndex(itemId);
        if (index == 0) return 0;
        this.itemId = itemId;
        itemQuantity = quantity;
        return index;
    }

    public void OnClick()
    {
        if (!isNextDay || !DailyRewardController.CanClaimReward) return;
        canClamed = false;
        isNextDay = false;
        var preferences = GamePorts.Preferences;
        int claimed = preferences.GetInt(DailyRewardController.ReceivedProgressKey, 0) + 1;
        preferences.SetInt(DailyRewardController.ReceivedProgressKey, claimed);
        if (claimed % 7 == 0)
        {
            preferences.SetInt(DailyRewardController.ReceivedProgressKey, 0);
            preferences.SetInt(DailyRewardController.WeeklyProgressKey, preferences.GetInt(DailyRewardController.WeeklyProgressKey, 0) + 1);
        }
        preferences.SetInt(DailyRewardController.LastReceivedDateKey, Time.LocalNow.DayOfYear);
        preferences.SetInt(DailyRewardController.LastReceivedStampKey, DailyRewardController.UtcSeconds);

        onCloseCallback?.Invoke();

        int[] ids = itemId != 0 ? [itemId] : [];
        int[] amounts = itemId != 0 ? [itemQuantity] : [];
        FindObjectOfType<RewardPanelController>()?.Init(goldQuantity, rubyQuantity, time, ids, amounts, canDoubleReward, "x2Daily", null);
    }
}
