/*
 * Draws one level of the event map and passes its selection on to the map. Init starts a routine
 * that fills the button from the event save, waits briefly, then selects the button if the map's
 * focusLevelIndex names it. Selecting sets LevelDataController.currentLevel, which Play later
 * reads, and lets EventLevelSelectorController fill the detail panel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>One level button of the event map: won, current or locked.</summary>
public sealed class EventLevelBtnController : Behaviour
{
    public const float SetUpDelay = 0.1f;

    public int chapter;
    public int index;
    public EventLevelSelectorController? levelSelector;
    public Sprite?[] cakeSprites = [];
    public Image? cakeBackground;
    public GameObject? focusFrame;
    public GameObject? key;
    public Text? levelIndex;
    public bool canInteract;
    public LevelData? levelData;

    Routine? setUp;

    public void Init(int _chapter, int _index)
    {
        // Rows are set up again when the map grows, so a routine still waiting for the earlier
        // level is stopped first.
        StopRoutine(setUp);
        setUp = StartRoutine(SetUp(_chapter, _index));
    }

    IEnumerator SetUp(int _chapter, int _index)
    {
        GameObject.SetActive(true);
        index = _index;
        chapter = _chapter;
        if (levelIndex is not null) levelIndex.Value = index.ToString(CultureInfo.InvariantCulture);
        levelSelector = EventLevelSelectorController.Find(chapter);
        levelData = LevelDataController.Instance?.GetEventLevelData(chapter, index);
        var events = EventDataController.Instance;
        if (events is null) yield break;

        int total = events.GetTotalLevelsPerRestaurant(chapter);
        int a = Math.Min(total, events.GetHighestLevel(chapter));
        int x = events.GetNextLevel(chapter);
        // Normally the next level is current: highest 4 and next 5 give 5. When next falls back to
        // 1 with all 10 levels won, current becomes 11, so each button shows picture 0 and can be
        // tapped. Highest 1 and next 1 give 1.
        int current = a >= x ? (a >= 2 ? total + 1 : a) : x;
        int picture = index == current ? 1 : index > current ? 2 : 0;
        canInteract = index <= current;
        if (cakeBackground is not null && picture < cakeSprites.Length) cakeBackground.Sprite = cakeSprites[picture];

        yield return Wait.Seconds(SetUpDelay);
        key?.SetActive(events.GetLevelState(chapter, index) > 0);
        // Read after the wait, because OnClickOpenLevelBox sets focusLevelIndex only once it has
        // set up the rows.
        if (levelSelector is not null && index == levelSelector.focusLevelIndex) OnSelectLevel();
    }

    public void OnSelectLevel()
    {
        var t = Transform;
        string tweenKey = "levelbtn" + index + Time.GameTime.ToString(CultureInfo.InvariantCulture);
        Tweens.Vector(tweenKey, Vector3.One, new Vector3(1.25f), 0.1f, Ease.InQuint, s => t.LocalScale = s, () =>
            Tweens.Vector(tweenKey + "b", new Vector3(1.25f), Vector3.One, 0.25f, Ease.OutQuint, s => t.LocalScale = s, owner: this), owner: this);
        // A locked level still bounces but changes neither the selection nor the current level.
        if (!canInteract) return;
        var levels = LevelDataController.Instance;
        if (levels is not null) levels.currentLevel = levelData;
        levelSelector?.OnSelectLevel(this);
        focusFrame?.SetActive(true);
    }

    public void OnLostFocus() => focusFrame?.SetActive(false);
}
