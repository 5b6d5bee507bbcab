using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>The event restaurants' lose panel: the level's segment and a replay that costs one energy.</summary>
public class EventLosePanel : LosePanelController
{
    public GameObject? panel;
    public FrameAnimator? animator;
    public Text?[] levelsText = [];
    public Image?[] levelsIcon = [];
    public GameObject?[] ticks = [];
    public GameObject?[] focusFrames = [];
    public Sprite?[] levelIconSprites = [];

    /// <summary>The buy-energy pop-up opened under the panel's parent when no energy is left.</summary>
    public GameObject? energyPanelTemplate;

    /// <summary>The arguments are not used; nothing is recorded for a lost event level.</summary>
    public new void Init(int objectiveType, string objectiveProgress, bool isConditionViolate, int conditionType)
    {
        base.Init(objectiveType, objectiveProgress, isConditionViolate, conditionType);
        panel?.SetActive(true);
        animator?.Play("Appear");
        if (LevelDataController.Instance?.currentLevel is { } level)
            EventLevelStrip.Fill(level.chapter, level.id, levelsText, levelsIcon, ticks, focusFrames, levelIconSprites);
    }

    /// <summary>Plays the level again; the boosters of the first launch are not used again.</summary>
    public void OnClickReplay()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        if (!data.IsUnlimitedEnergy())
        {
            if (data.Energy <= 0)
            {
                if (energyPanelTemplate is not null) Instantiate(energyPanelTemplate, Transform.Parent ?? Transform);
                return;
            }

            data.Energy -= 1;
        }

        var events = EventDataController.Instance;
        var scene = events?.GetGamePlayScene(events.currentChapter);
        if (string.IsNullOrEmpty(scene)) return;
        SceneController.Instance?.LoadScene(scene, true);
    }
}
