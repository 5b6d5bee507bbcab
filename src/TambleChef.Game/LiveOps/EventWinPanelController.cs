using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The event restaurants' win panel: records the win in the event save at once and shows the level's
/// segment. It pays nothing itself (an event level pays through its segment box); continuing is the win panel's.
/// </summary>
public class EventWinPanelController : WinPanelController
{
    public GameObject? panel;
    public Text?[] levelsText = [];
    public Image?[] levelsIcon = [];
    public GameObject?[] ticks = [];
    public GameObject?[] focusFrames = [];
    public Sprite?[] levelIconSprites = [];

    /// <summary>Shows the panel in place of the win panel's own opening; the amounts are kept but not paid.</summary>
    public new void Init(int goldCollected, int xpReward)
    {
        shown = true;
        gold = goldCollected;
        experience = xpReward;
        gameController = FindObjectOfType<GameController>();
        // From here on an app pause opens no pause panel over the result.
        if (gameController is not null) gameController.IsShowAds = true;
        LevelServices.PushPanel(this);
        GameObject.SetActive(true);
        panel?.SetActive(true);
        anim?.Play("Appear");

        var levels = LevelDataController.Instance;
        var level = levels?.currentLevel;
        if (levels is null || level is null) return;
        levels.lastestPassedLevel = level;
        EventDataController.Instance?.SetLevelState(level.chapter, level.id, 1);
        EventLevelStrip.Fill(level.chapter, level.id, levelsText, levelsIcon, ticks, focusFrames, levelIconSprites);
    }
}
