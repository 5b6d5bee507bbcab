using System.Globalization;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>The preview of a segment box that is not full yet, with the time left in the event's week.</summary>
public sealed class EventRewardIntroController : Behaviour
{
    public const int EventSeconds = 259200;
    public const float CloseDelay = 0.2f;

    public int eventId = 51;

    /// <summary>Six cards: one layout of one card (0), one of two (1, 2), one of three (3, 4, 5).</summary>
    public GameObject?[] rewardElements = new GameObject?[6];

    public Sprite? coinIcon;
    public Sprite? rubyIcon;
    public Sprite? energyIcon;
    public Sprite? itemIcon;
    public AudioClip? popUpClip;
    public Text? countDownText;
    public FrameAnimator? animator;
    public int goldAmount;
    public int rubyAmount;
    public int unlimitedEnergyTime;
    public int itemAmount;

    bool closing;

    /// <summary>Creates the preview under the parent; <paramref name="eventId"/>, when given, is its event's chapter, whose week the countdown reads.</summary>
    public static EventRewardIntroController Spawn(EventRewardIntroController template, int _goldAmount, int _rubyAmount,
        int _unlimitEnergyTime, int _itemAmount, Transform parent, int? eventId = null)
    {
        var intro = Instantiate(template, parent);
        if (eventId is { } chapter) intro.eventId = chapter;
        intro.GameObject.SetActive(true);
        intro.Init(_goldAmount, _rubyAmount, _unlimitEnergyTime, _itemAmount);
        return intro;
    }

    public void Init(int _goldAmount, int _rubyAmount, int _unlimitEnergyTime, int _itemAmount)
    {
        AudioController.Instance?.PlaySfx(popUpClip);
        goldAmount = rubyAmount = unlimitedEnergyTime = itemAmount = 0;
        foreach (var card in rewardElements) card?.SetActive(false);

        var kinds = new List<(Sprite? icon, Func<string> text)>();
        if (_goldAmount > 0) { var n = Number(goldAmount = _goldAmount); kinds.Add((coinIcon, () => n)); }
        if (_rubyAmount > 0) { var n = Number(rubyAmount = _rubyAmount); kinds.Add((rubyIcon, () => n)); }
        // Minutes are words: written again when the player picks another language.
        if (_unlimitEnergyTime > 0) { int minutes = unlimitedEnergyTime = _unlimitEnergyTime; kinds.Add((energyIcon, () => TimeWords.Minutes(minutes))); }
        if (_itemAmount > 0) { var n = Number(itemAmount = _itemAmount); kinds.Add((itemIcon, () => n)); }

        var cards = GetRewardElements(kinds.Count);
        // The layouts hold at most three kinds; a fourth has no card.
        for (int i = 0; i < Math.Min(kinds.Count, cards.Count); i++)
        {
            var card = cards[i];
            if (card is null) continue;
            card.SetActive(true);
            if (card.Transform.ChildCount > 0 && card.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
                picture.Sprite = kinds[i].icon;
            if (card.GetComponentInChildren<Text>(true) is { } text) LocalizedText.Bind(text, kinds[i].text);
        }

        if (countDownText is not null) countDownText.Value = CountDown();
        animator?.Play("Appear");
    }

    public List<GameObject?> GetRewardElements(int totalCard)
    {
        int[] slots = totalCard switch
        {
            1 => [0],
            2 => [1, 2],
            _ => [3, 4, 5],
        };
        return slots.Select(i => i < rewardElements.Length ? rewardElements[i] : null).ToList();
    }

    readonly CountdownLabel shown = new();

    // While the preview stands its words move with the minute left, read from the stamp and the clock.
    protected override void Update()
    {
        if (countDownText is not null && shown.Moves(SecondsLeft() / 60)) countDownText.Value = CountDown();
    }

    /// <summary>Hours and minutes left of the 72 hours from the start of the event's week.</summary>
    public string CountDown()
    {
        int t = SecondsLeft();
        int hours = t / 3600;
        return TimeWords.HoursMinutes(hours, t / 60 - hours * 60);
    }

    /// <summary>The whole seconds left of the 72 hours from the start of the event's week.</summary>
    public int SecondsLeft()
    {
        double now = DataController.ConvertToUnixTime(Time.UtcNow);
        string key = eventId switch
        {
            52 => EventDataController.EVENT_TIME_STAMP_2,
            51 => EventDataController.EVENT_TIME_STAMP,
            _ => "",
        };
        var preferences = GamePorts.Preferences;
        // No stamp reads as now itself, not a float copy of it that is off by a few seconds.
        double stamp = key.Length == 0 ? 0 : preferences.HasKey(key) ? preferences.GetFloat(key, 0f) : now;
        return (int)(EventSeconds - now + stamp);
    }

    public void OnClickPlay()
    {
        if (closing) return;
        closing = true;
        animator?.Play("Disappear");
        Delay.Call(CloseDelay, () =>
        {
            // With one map per event restaurant in the menu, the preview opens the map of its own chapter.
            (EventLevelSelectorController.Find(eventId) ?? FindObjectOfType<EventLevelSelectorController>())?.Init(eventId);
            Destroy(GameObject);
        }, owner: this);
    }

    public void OnClickClose()
    {
        if (closing) return;
        closing = true;
        animator?.Play("Disappear");
        Destroy(GameObject, CloseDelay);
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
