using TambleChef.Engine.Animation;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The event restaurants' lose panel: the goal that was not reached, the level's segment and a replay of the event
/// level for one energy.
/// Going back to the menu is the lose panel's.
/// </summary>
public class EventLosePanel : LosePanelController
{
    public GameObject? panel;
    public FrameAnimator? animator;
    public Text?[] levelsText = [];
    public Image?[] levelsIcon = [];
    public GameObject?[] ticks = [];
    public GameObject?[] focusFrames = [];
    public Sprite?[] levelIconSprites = [];

    bool replaying;

    /// <summary>Shows the panel in place of the lose panel's own opening; nothing is recorded for a lost event level.</summary>
    public new void Init(int objectiveType, string objectiveProgress, bool isConditionViolate, int conditionType)
    {
        shown = true;
        this.objectiveType = objectiveType;
        progressText = objectiveProgress ?? "";
        conditionBroken = isConditionViolate;
        this.conditionType = conditionType;
        gameController = FindObjectOfType<GameController>();
        if (gameController is not null) gameController.IsShowAds = true;
        LevelServices.PushPanel(this);
        ShowGoal();
        GameObject.SetActive(true);
        panel?.SetActive(true);
        animator?.Play("Appear");
        if (LevelDataController.Instance?.currentLevel is { } level)
            EventLevelStrip.Fill(level.chapter, level.id, levelsText, levelsIcon, ticks, focusFrames, levelIconSprites);
    }

    /// <summary>Plays the event level again; the boosters of the first launch are not used again.</summary>
    public override void OnClickReplay()
    {
        if (replaying) return;
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        if (!data.IsUnlimitedEnergy())
        {
            if (data.Energy <= 0)
            {
                if (energyPanel is not null && (openedEnergyPanel is null || !openedEnergyPanel.IsAlive))
                    openedEnergyPanel = EnergyPanelController.Spawn(energyPanel, Transform.Parent ?? Transform, null);
                return;
            }

            data.Energy -= 1;
        }

        replaying = true;
        var events = EventDataController.Instance;
        var scene = events?.GetGamePlayScene(events.currentChapter);
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error("No level scene for event chapter " + (events?.currentChapter ?? -1));
            return;
        }

        SceneController.Instance?.LoadScene(scene, true);
    }
}
