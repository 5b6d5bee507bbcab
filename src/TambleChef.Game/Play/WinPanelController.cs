using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Play;

/// <summary>
/// The win panel: the gold earned, one card or two (with the key), the piggy-bank step once the player is past
/// level 6 of restaurant 1, the double-gold video and the continue to the main menu. Everything it shows is in the
/// save before it shows it: the piggy rubies are put in the bank when it opens, the stage and the gold by the level
/// end right after, the video's gold when the video pays; its counting only shows them.
/// </summary>
public class WinPanelController : UIView
{
    public const string Placement = "win";
    public const string FullPiggyKey = "open_full_piggy";
    public const string ExtraJobKey = "win_extra_job";
    public static readonly Vector2 LoneContinuePosition = new(0f, -200f);

    public string adsName = "x2Win";
    public SkeletonAnimation? skeletonAnimation;
    public SkeletonAnimation? pigAnim;
    public GameObject? endPanelFrame;
    public GameObject? piggyBankPanel;
    public Text? goldText;
    public Text? x2CoinText;

    /// <summary>What the win gave besides the coins: the stage cleared, and the key when it was the key stage.</summary>
    public Text? rewardText;

    public Text? piggyGoldBonusTxt;
    public ParticleEffect? confettiBlast;
    public ParticleEffect? confettiDrop;
    public Button? videoRewardBtn;
    public Button? continueBtn;
    public ComboTextController? floatingText;
    public FrameAnimator? anim;
    public AudioClip? IncreaseGoldAudio;
    public GameController? gameController;
    public bool isOnClickContinue;

    public bool shown;
    public int gold;
    public int experience;

    /// <summary>The opening sequence has run to its end.</summary>
    public bool sequenceDone;

    private bool leaving;

    // Read when the panel opens, before the win is booked: the steps follow the progress the level was played at.
    private bool level3Cleared;

    /// <summary>Rubies the win put in the piggy bank (0: no piggy step) and the count-up's step.</summary>
    public int piggyBonus;
    private int piggyStep;

    /// <summary>The double-gold video has paid; a second report of it pays nothing.</summary>
    public bool goldDoubled;

    public void Init(int gold, int experience)
    {
        shown = true;
        this.gold = gold;
        this.experience = experience;
        gameController = FindObjectOfType<GameController>();
        if (gameController is not null)
        {
            // From here on an app pause opens no pause panel over the result.
            gameController.IsShowAds = true;
        }

        var data = DataController.Instance is { gameData: not null } d ? d : null;
        level3Cleared = data is not null && data.GetLevelState(1, 3) >= 1;
        BookPiggy(data);

        LevelServices.PushPanel(this);
        GameObject.SetActive(true);
        if (goldText is not null)
        {
            goldText.Value = Number(gold);
            goldText.GameObject.SetActive(false);
        }

        if (x2CoinText is not null)
        {
            x2CoinText.Value = "+" + Number(gold);
        }

        if (rewardText is not null)
        {
            var stage = (gameController?.levelState ?? 0) + 1;
            // A level has three stages; winning again once they are all cleared is its extra job, not a fourth stage.
            if (stage > ConfigRecords.Stages)
            {
                LocalizedText.SetWithFallback(rewardText, ExtraJobKey, "Extra job done!");
            }
            else
            {
                LocalizedText.Set(rewardText, HasKey ? "win_stage_key" : "win_stage", stage);
            }
        }

        confettiBlast?.Play();
        confettiDrop?.Play();
        StartRoutine(Opening());
    }

    /// <summary>
    /// Past level 6 of restaurant 1, a bank that is not full takes its bonus now; the count-up shows it afterwards.
    /// A period that ran out while the app was away ends first, so the reset cannot take these rubies later.
    /// </summary>
    private void BookPiggy(DataController? data)
    {
        piggyBonus = 0;
        if (data is null || data.GetLevelState(1, 6) == 0)
        {
            return;
        }

        LiveOps.PiggyBankBtnController.BeginPeriodIfEnded(data);
        if (data.IsFullPB())
        {
            return;
        }

        var capacity = data.CurrentPbStorage;
        var level = data.PbLevel;
        piggyBonus = capacity / (level + 4);
        piggyStep = Math.Max(1, capacity / (20 * level + 80));
        data.PbRuby += piggyBonus;
        if (data.IsFullPB() && data.PbTimeDuration <= 0)
        {
            data.PbTimeDuration = 7200;
            data.PbTimeStamp = DataController.ConvertToUnixTime(Time.LocalNow);
            LevelServices.SetPrefInt(FullPiggyKey, 0);
        }

        // Written with the stage and the gold when the level end books them, in this same frame.
    }

    private bool HasKey
    {
        get
        {
            var level = LevelServices.CurrentLevel;
            return level is not null && level.key == (gameController?.levelState ?? 0) + 1;
        }
    }

    private IEnumerator Opening()
    {
        endPanelFrame?.SetActive(false);
        videoRewardBtn?.GameObject.SetActive(false);
        continueBtn?.GameObject.SetActive(false);
        var key = HasKey;
        skeletonAnimation?.SetAnimation(key ? "start_2card" : "start_1card", false);
        yield return Wait.Seconds(0.2f);

        if (piggyBonus <= 0)
        {
            endPanelFrame?.SetActive(true);
            yield return Wait.Seconds(0.35f);
        }
        else
        {
            yield return StartRoutine(PiggyStep());
        }

        goldText?.GameObject.SetActive(true);
        yield return Wait.Seconds(0.15f);
        yield return Wait.Seconds(0.1f);

        if (OfferDoubleGold())
        {
            LevelServices.LogAdEvent("ads_reward_offer", Placement);
            videoRewardBtn?.GameObject.SetActive(true);
        }
        else
        {
            videoRewardBtn?.GameObject.SetActive(false);
            MoveContinueAlone();
        }

        continueBtn?.GameObject.SetActive(true);
        anim?.Play("Appear");
        yield return Wait.Seconds(1.5f);
        skeletonAnimation?.SetAnimation(key ? "loop_2card" : "loop_1card", true);
        sequenceDone = true;
    }

    // Shows the rubies already in the bank being counted into it.
    private IEnumerator PiggyStep()
    {
        piggyBankPanel?.SetActive(true);
        pigAnim?.SetAnimation("jumpin_x", false);
        var bonus = piggyBonus;
        var step = piggyStep;
        yield return Wait.Seconds(1.3f);
        pigAnim?.SetAnimation("suckindiamond_x", false);
        yield return Wait.Seconds(0.4f);

        var count = 0;
        while (count < bonus)
        {
            count += step;
            SetPiggyText(count);
            LevelServices.PlaySfx(IncreaseGoldAudio);
            yield return Wait.Seconds(0.03f);
        }

        SetPiggyText(bonus);
        yield return Wait.Seconds(0.8f);
        yield return Wait.Seconds(0.7f);
        piggyBankPanel?.SetActive(false);
        endPanelFrame?.SetActive(true);
        yield return Wait.Seconds(0.35f);
    }

    private void SetPiggyText(int value)
    {
        if (piggyGoldBonusTxt is not null)
        {
            piggyGoldBonusTxt.Value = "+" + Number(value);
        }
    }

    private bool OfferDoubleGold()
    {
        var ads = LevelServices.Ads;
        var byVideo = ads?.CanOfferVideo(adsName) == true && level3Cleared;
        return byVideo || (gameController?.levelState ?? 0) >= 1;
    }

    private void MoveContinueAlone()
    {
        var rect = continueBtn?.GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.AnchoredPosition = LoneContinuePosition;
        }
    }

    public void OnClickShowRewardedVideo()
    {
        if (videoRewardBtn is { Interactable: false })
        {
            return;
        }

        LevelServices.Ads?.ShowVideoReward(OnEarnReward, OnCloseAds, OnTrackingShowRewardAds);
        LevelServices.LogAdEvent("ads_reward_click", Placement);
        LevelServices.Ads?.ResetTimeStamp();
        if (videoRewardBtn is not null)
        {
            videoRewardBtn.Interactable = false;
        }

        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }
    }

    public void OnTrackingShowRewardAds() => LevelServices.LogAdEvent("ads_reward_show", Placement);

    public void OnTrackingShowInterAds() => LevelServices.LogAdEvent("ads_inter_show", Placement);

    public void OnEarnReward()
    {
        LevelServices.LogAdEvent("ads_reward_complete", Placement);
        LevelServices.Ads?.OnWatchAdsCompleted(adsName);
        if (goldDoubled)
        {
            return;
        }

        // The player chose the video: its coins go into the save now; the panel shows them a moment later.
        goldDoubled = true;
        if (LevelDataController.Instance is { } levels)
        {
            // The menu's fly-in shows the doubled amount.
            levels.collectedGold += gold;
        }

        LevelServices.BookDoubledGold(gold);
        videoRewardBtn?.GameObject.SetActive(false);
        continueBtn?.GameObject.SetActive(false);
        MoveContinueAlone();
        StartRoutine(DoubleGold());
    }

    private IEnumerator DoubleGold()
    {
        yield return Wait.Seconds(0.1f);
        var old = gold;
        var doubled = old * 2;
        gold = doubled;
        if (goldText is not null)
        {
            goldText.Value = Number(doubled);
            floatingText?.Spawn(goldText.Transform.Position, goldText.Transform, "+" + Number(old));
        }

        continueBtn?.GameObject.SetActive(true);
        anim?.Play("Appear");
    }

    public void OnCloseAds()
    {
    }

    public void OnClickContinue()
    {
        if (isOnClickContinue)
        {
            return;
        }

        isOnClickContinue = true;
        var level = LevelServices.CurrentLevel;
        var ads = LevelServices.Ads;
        if (ads is null || level is null || !ads.CanShowIntersAds(level.chapter, level.id, AdsController.WinType))
        {
            LoadMainMenu();
            return;
        }

        LevelServices.LogAdEvent("ad_inter_click", Placement);
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        ads.ShowInterstitial(LoadMainMenu, OnTrackingShowInterAds);
    }

    /// <summary>
    /// The key is the panel's Continue, and only while Continue is there to tap: before it shows, the panel is counting
    /// up what was won (the coins, the bank's fill, the doubled coins), and the key does nothing.
    /// </summary>
    public override void OnHide()
    {
        if (!ResultShown) return;
        OnClickContinue();
    }

    /// <summary>What was won is all on the panel: its Continue shows.</summary>
    public bool ResultShown => shown && (continueBtn is null || continueBtn.GameObject.ActiveInHierarchy);

    public void LoadMainMenu()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        LevelServices.LoadScene("MainMenu", true);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
