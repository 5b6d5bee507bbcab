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
/// level 6 of restaurant 1, the double-gold video and the continue to the main menu. It only shows the gold; the
/// main menu grants it from the level record.
/// </summary>
public class WinPanelController : UIView
{
    public const string Placement = "win";
    public const string FullPiggyKey = "open_full_piggy";
    public const string ExtraJobKey = "win_extra_job";
    public static readonly Vector2 LoneContinuePosition = new(0f, 18f);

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

        var data = DataController.Instance is { gameData: not null } d ? d : null;
        if (data is null || data.GetLevelState(1, 6) == 0 || data.IsFullPB())
        {
            endPanelFrame?.SetActive(true);
            yield return Wait.Seconds(0.35f);
        }
        else
        {
            yield return StartRoutine(PiggyStep(data));
        }

        goldText?.GameObject.SetActive(true);
        yield return Wait.Seconds(0.15f);
        yield return Wait.Seconds(0.1f);

        if (OfferDoubleGold(data))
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

    private IEnumerator PiggyStep(DataController data)
    {
        piggyBankPanel?.SetActive(true);
        pigAnim?.SetAnimation("jumpin_x", false);
        var capacity = data.CurrentPbStorage;
        var level = data.PbLevel;
        var bonus = capacity / (level + 4);
        var step = Math.Max(1, capacity / (20 * level + 80));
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

        data.PbRuby += bonus;
        if (data.IsFullPB() && data.PbTimeDuration <= 0)
        {
            data.PbTimeDuration = 7200;
            data.PbTimeStamp = DataController.ConvertToUnixTime(Time.LocalNow);
            LevelServices.SetPrefInt(FullPiggyKey, 0);
        }

        yield return Wait.Seconds(0.7f);
        piggyBankPanel?.SetActive(false);
        data.SaveData(true);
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

    private bool OfferDoubleGold(DataController? data)
    {
        var ads = LevelServices.Ads;
        var byVideo = ads is not null && ads.IsRewardVideoAdsReady() && ads.CanShowAds(adsName)
            && data is not null && data.GetLevelState(1, 3) >= 1;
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
        videoRewardBtn?.GameObject.SetActive(false);
        continueBtn?.GameObject.SetActive(false);
        MoveContinueAlone();
        StartRoutine(DoubleGold());
    }

    private IEnumerator DoubleGold()
    {
        yield return Wait.Seconds(0.1f);
        var levels = LevelDataController.Instance;
        var old = levels?.collectedGold ?? gold;
        var doubled = old * 2;
        if (levels is not null)
        {
            levels.collectedGold = doubled;
        }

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

    public override void OnHide() => OnClickContinue();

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
