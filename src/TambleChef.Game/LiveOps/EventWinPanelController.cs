using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>The event restaurants' win panel: records the win in the event save and shows the level's segment.</summary>
public class EventWinPanelController : WinPanelController
{
    public GameObject? panel;
    public FrameAnimator? animator;
    public Text?[] levelsText = [];
    public Image?[] levelsIcon = [];
    public GameObject?[] ticks = [];
    public GameObject?[] focusFrames = [];
    public Sprite?[] levelIconSprites = [];

    /// <summary>The coins and experience are not used: an event level pays through its segment box.</summary>
    public new void Init(int goldCollected, int xpReward)
    {
        base.Init(goldCollected, xpReward);
        panel?.SetActive(true);
        animator?.Play("Appear");
        var levels = LevelDataController.Instance;
        var level = levels?.currentLevel;
        if (levels is null || level is null) return;
        levels.lastestPassedLevel = level;
        EventDataController.Instance?.SetLevelState(level.chapter, level.id, 1);
        EventLevelStrip.Fill(level.chapter, level.id, levelsText, levelsIcon, ticks, focusFrames, levelIconSprites);
    }
}
