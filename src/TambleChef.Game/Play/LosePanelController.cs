using System.Collections;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Play;

/// <summary>
/// The lose panel: the objective with the progress reached and, on stages with a condition, whether it was
/// kept; a replay for one energy and a way back to the main menu, possibly through an interstitial.
/// </summary>
public class LosePanelController : UIView
{
    public const string Placement = "lose";

    public SkeletonAnimation? skeletonAnimation;
    public GameObject? endPanelFrame;
    public Sprite?[] objectiveSprites = new Sprite?[3];
    public Sprite?[] conditionSprites = new Sprite?[3];
    public Sprite?[] tickSprites = new Sprite?[2];
    public Text? objectiveProgressText;

    /// <summary>The line that says what lost the stage: its rule broken, else its goal not reached.</summary>
    public Text? goalText;
    public Image? objectiveIcon;
    public Image? conditionIcon;
    public Image? conditionTick;
    public EnergyPanelController? energyPanel;
    public GameController? gameController;
    public bool isOnclickUpgrade;

    public bool shown;
    public int objectiveType;
    public string progressText = "";
    public bool conditionBroken;
    public int conditionType;

    /// <summary>A replay that took its energy; a second tap must not take another.</summary>
    public bool isOnClickReplay;

    /// <summary>The energy panel opened by a replay with no energy.</summary>
    public EnergyPanelController? openedEnergyPanel;

    private bool leaving;

    public void Init(int objectiveType, string progressText, bool conditionBroken, int conditionType)
    {
        shown = true;
        this.objectiveType = objectiveType;
        this.progressText = progressText;
        this.conditionBroken = conditionBroken;
        this.conditionType = conditionType;
        isOnclickUpgrade = false;
        LevelServices.PushPanel(this);
        gameController = FindObjectOfType<GameController>();
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        ShowGoal();
        endPanelFrame?.SetActive(false);
        GameObject.SetActive(true);
        StartRoutine(Opening());
    }

    /// <summary>The goal the level asked and how far the player got, with its condition kept or broken.</summary>
    protected void ShowGoal()
    {
        if (objectiveIcon is not null)
        {
            objectiveIcon.Sprite = SpriteAt(objectiveSprites, objectiveType - 1);
        }

        if (objectiveProgressText is not null)
        {
            objectiveProgressText.Value = progressText;
        }

        if (goalText is not null)
        {
            LocalizedText.Set(goalText, LossLineKey(conditionBroken, conditionType));
        }

        var withCondition = conditionType > 0;
        conditionIcon?.GameObject.SetActive(withCondition);
        conditionTick?.GameObject.SetActive(withCondition);
        if (withCondition)
        {
            if (conditionIcon is not null)
            {
                conditionIcon.Sprite = SpriteAt(conditionSprites, conditionType - 1);
            }

            if (conditionTick is not null)
            {
                conditionTick.Sprite = SpriteAt(tickSprites, conditionBroken ? 0 : 1);
            }
        }
    }

    private IEnumerator Opening()
    {
        skeletonAnimation?.SetAnimation("start", false);
        yield return Wait.Seconds(0.05f);
        endPanelFrame?.SetActive(true);
        yield return Wait.Seconds(1.95f);
        skeletonAnimation?.SetAnimation("loop", true);
    }

    public virtual void OnClickReplay()
    {
        if (isOnClickReplay || leaving)
        {
            return;
        }

        var data = DataController.Instance is { gameData: not null } d ? d : null;
        if (data is not null && !data.IsUnlimitedEnergy())
        {
            if (data.Energy <= 0)
            {
                if (energyPanel is not null && (openedEnergyPanel is null || !openedEnergyPanel.IsAlive))
                {
                    openedEnergyPanel = EnergyPanelController.Spawn(energyPanel, Transform.Parent ?? Transform, null);
                }

                return;
            }

            data.Energy -= 1;
        }

        isOnClickReplay = true;
        leaving = true;
        var chapter = LevelServices.CurrentLevel?.chapter ?? 0;
        var scene = data?.GetGamePlayScene(chapter);
        if (string.IsNullOrEmpty(scene))
        {
            TambleChef.Engine.Logging.Log.Error("No level scene for chapter " + chapter);
            return;
        }

        LevelServices.LoadScene(scene, true);
    }

    public void OnClickUpgrade()
    {
        if (isOnclickUpgrade)
        {
            return;
        }

        isOnclickUpgrade = true;
        var level = LevelServices.CurrentLevel;
        var ads = LevelServices.Ads;
        if (ads is null || level is null || !ads.CanShowIntersAds(level.chapter, level.id, AdsController.FailType))
        {
            OnClosedAds();
            return;
        }

        LevelServices.LogAdEvent("ad_inter_click", Placement);
        if (gameController is not null)
        {
            gameController.IsShowAds = true;
        }

        ads.ShowInterstitial(OnClosedAds, OnTrackingShowAds);
    }

    public void OnTrackingShowAds() => LevelServices.LogAdEvent("ads_inter_show", Placement);

    public void OnClosedAds()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        LevelServices.LoadScene("MainMenu", true);
    }

    /// <summary>The key is the panel's way home, and only once the frame holding it (and what was missed) shows.</summary>
    public override void OnHide()
    {
        if (!ResultShown) return;
        OnClickUpgrade();
    }

    /// <summary>The panel's frame, with the goal missed and its buttons, is on screen.</summary>
    public bool ResultShown => shown && (endPanelFrame is null || endPanelFrame.ActiveInHierarchy);

    /// <summary>The key of the words that name what lost the stage.</summary>
    public static string LossLineKey(bool conditionBroken, int conditionType) =>
        (conditionBroken ? StageRules.BrokenRuleKey(conditionType) : null) ?? "ui_the_goal_was_not_reached";

    private static Sprite? SpriteAt(Sprite?[] sprites, int index) =>
        index >= 0 && index < sprites.Length ? sprites[index] : null;
}
