using System.Collections;
using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// An upgrade tab with its buttons: the selection, the detail of the selected item, and the upgrade paid in coins
/// or, when coins are short, through the ruby offer. Levels run from 1 to 3.
/// </summary>
public abstract class ItemUpgradeTab<TBtn> : UpgradeTab, IUpgradeTabSelect where TBtn : UpgradeBtnController
{
    public const int MaxLevel = 3;

    public bool isUpgrading;
    public Text? nameText;
    public Text? currentValueText;
    public Text? nextValueText;
    public Text? priceText;
    public GameObject? nextRows;

    /// <summary>Says why the selected item wears the recommended tag.</summary>
    public GameObject? recommendedLine;
    public Button? upgradeBtn;
    public GameObject? tapParticle;
    public GameObject? upgradeEffect;
    public AudioClip? rewardClip;

    internal abstract UpgradeKind Kind { get; }

    protected abstract TBtn[] Buttons { get; }

    protected abstract TBtn? Current { get; set; }

    /// <summary>The detail waits this long after a selection; null waits one frame.</summary>
    protected abstract float? DetailDelay { get; }

    static DataController Data => DataController.Instance!;

    // What the player paid for the upgrade under way; a step nobody paid for (a tutorial's gift) cost nothing.
    int paidGold, paidRuby;

    protected override void Awake() => upgradeBtn?.OnClick.AddListener(OnClickUpgrade);

    protected override void Start()
    {
        if (DataController.Instance?.gameData is null) return;
        var buttons = Buttons;
        foreach (var button in buttons)
        {
            button.tab = this;
            button.Init();
        }
        if (buttons.Length == 0) return;
        int recommended = Kind.RecommendedId();
        var first = buttons.FirstOrDefault(b => b.ItemId == recommended && b.IsUnlocked)
            ?? buttons.FirstOrDefault(b => b.IsUnlocked && b.Price <= Data.Gold)
            ?? buttons[0];
        SelectButton(first);
        AfterOpening();
    }

    /// <summary>What a tab does once its first button is selected.</summary>
    protected virtual void AfterOpening()
    {
    }

    protected abstract void SelectButton(TBtn button);

    /// <summary>
    /// The open tab drawn again from the save once a copy met in the cloud replaced it: each button's level, and the
    /// detail and price of the item selected, so the price in sight is the one its tap charges.
    /// </summary>
    public void ShowRecord()
    {
        if (DataController.Instance?.gameData is null) return;
        foreach (var button in Buttons) button.Init();
        if (!isUpgrading) ShowDetail();
    }

    public void Select(UpgradeBtnController button)
    {
        if (button is not TBtn own) return;
        if (Current is { } previous && !ReferenceEquals(previous, own)) previous.OnLostFocus();
        Current = own;
        StartRoutine(RefreshLater());
    }

    IEnumerator RefreshLater()
    {
        if (DetailDelay is { } delay) yield return Wait.Seconds(delay);
        else yield return Wait.NextFrame;
        ShowDetail();
    }

    protected virtual void ShowDetail()
    {
        if (Current is not { } item) return;
        int id = item.ItemId;
        string configured = Kind.Name(id);
        string key = "res" + Data.currentChapter.ToString(CultureInfo.InvariantCulture) + "_" + configured.Replace(" ", "");
        if (nameText is not null)
            LocalizedText.Bind(nameText, () => Texts.Get(key, "") is { Length: > 0 } name && name != key ? name : configured, key);
        bool max = item.Level >= MaxLevel;
        recommendedLine?.SetActive(!max && item.IsUnlocked && id == Kind.RecommendedId());
        upgradeBtn?.GameObject.SetActive(!max);
        nextRows?.SetActive(!max);
        if (!max)
        {
            if (upgradeBtn is not null) UpgradePop.Play(upgradeBtn.Transform, this);
            if (priceText is not null) priceText.Value = item.Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClickUpgrade()
    {
        if (isUpgrading || Current is not { } item || item.Level >= MaxLevel) return;
        isUpgrading = true;
        if (upgradeBtn is not null)
        {
            UpgradePop.Effect(tapParticle, upgradeBtn.Transform, 1f);
            UpgradePop.Play(upgradeBtn.Transform, this);
        }
        AudioController.Instance?.PlaySfx(rewardClip);
        var data = Data;
        int price = item.Price;
        // A price in sight that is no longer the save's (a copy met in the cloud since) is drawn again, not charged.
        if (priceText is not null && priceText.Value != price.ToString(CultureInfo.InvariantCulture))
        {
            ShowRecord();
            isUpgrading = false;
            return;
        }
        if (data.Gold < price)
        {
            FindObjectOfType<UpgradeWithRubyPanel>()?.Init(price, (gold, ruby) =>
            {
                (paidGold, paidRuby) = (gold, ruby);
                UpgradeStep();
            }, Kind.Source);
            isUpgrading = false;
            return;
        }
        data.Gold -= price;
        (paidGold, paidRuby) = (price, 0);
        UpgradeStep();
        data.SaveData(true);
        APIController.Instance?.LogEventSpentGold(price, Kind.Source);
    }

    /// <summary>The upgrade itself; its callers have paid.</summary>
    protected abstract void UpgradeStep();

    /// <param name="lessonDone">A lesson's gift: its done-note goes into the same write as the level, so a key or a
    /// kill can neither leave the level without the note (given again) nor the note without the level.</param>
    protected void Upgrade(float? refreshDelay, int? lessonDone = null)
    {
        var (gold, ruby) = (paidGold, paidRuby);
        (paidGold, paidRuby) = (0, 0);
        if (Current is not { } item) return;
        var data = Data;
        int level = item.Level;
        int price = item.Price;
        Kind.SetLevel(item.ItemId, level + 1);
        data.NoteUpgradePayment(Kind.PaymentId(item.ItemId, level + 1), gold, ruby);
        if (lessonDone is { } lesson && !data.GetTutorialData().Contains(lesson)) data.GetTutorialData().Add(lesson);
        MessageManager.Instance?.SendMessage(new Message(Kind.Message, [level + 1, price]));
        data.SaveData(true);
        StartRoutine(AfterUpgrade(item, refreshDelay));
    }

    IEnumerator AfterUpgrade(TBtn item, float? delay)
    {
        if (delay is { } d) yield return Wait.Seconds(d);
        else yield return Wait.NextFrame;
        UpgradePop.Effect(upgradeEffect, item.Transform, 1f);
        item.Init();
        ShowDetail();
        isUpgrading = false;
    }
}
