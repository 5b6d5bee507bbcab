using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Restaurant 1's level 6 after its first stage: a hand on the level's button, then on Play. The back key stays off
/// until the level's opening banner turns it on.
/// </summary>
public sealed class Level6_2TutorialPanel : Behaviour
{
    public const int TutorialId = 62;
    public const string LegacyKey = "level6_2_tut";
    public const int Chapter = 1, Level = 6;
    public const float ShowDelay = 1f;

    public AudioClip? popUpClip;

    /// <summary>0: the hand on level 6's button; 1 and 2: the hand on the Play button.</summary>
    public GameObject?[] children = [];

    /// <summary>The map whose Play the last step runs; the scene's when unset.</summary>
    public LevelSelectorController? levelSelector;

    private bool played;

    /// <summary>
    /// The restaurant pop-up's check when it opens: shows the overlay once, when restaurant 1 is open, level 6 is
    /// its next key level and has exactly one stage cleared.
    /// </summary>
    public static Level6_2TutorialPanel? ShowIfDue(Level6_2TutorialPanel? template)
    {
        if (DataController.Instance is not { gameData: not null } data) return null;
        if (MenuOverlay.IsDone(TutorialId, LegacyKey)) return null;
        if (data.currentChapter != Chapter || data.GetFocusKeyLevel(Chapter) != Level || data.GetLevelState(Chapter, Level) != 1) return null;
        if (template is null) return null;
        MenuOverlay.SetCanBack(false);
        var copy = Instantiate(template);
        MapLesson.Mark(copy.GameObject, TutorialId);
        MenuOverlay.CoverMenu();
        MenuOverlay.Record(TutorialId);
        return copy;
    }

    protected override void Awake()
    {
        MenuOverlay.SetActive(children, false);
    }

    protected override void Start()
    {
        MenuOverlay.CoverMenu();
        StartRoutine(Show());
    }

    IEnumerator Show()
    {
        yield return Wait.Seconds(ShowDelay);
        MenuOverlay.PlaySfx(popUpClip);
        PointAtMap();
        Child(0)?.SetActive(true);
    }

    public void OnClickLevelBtnTut()
    {
        Child(0)?.SetActive(false);
        Child(1)?.SetActive(true);
        Child(2)?.SetActive(true);
    }

    public void OnClickPlay()
    {
        if (played) return;
        played = true;
        // A Play that cannot launch for want of energy opens the buy-energy pop-up, which must be closable by back.
        if (DataController.Instance is { gameData: not null } data && !data.IsUnlimitedEnergy() && data.Energy < 1) MenuOverlay.SetCanBack(true);
        Map?.OnClickPlay();
        World.Current.Ports.Analytics.LogStandard(StandardEvent.TutorialComplete);
        Destroy(GameObject);
    }

    /// <summary>The map scrolls, so the steps are laid over where level 6's button and Play stand now.</summary>
    void PointAtMap()
    {
        if (Map is not { } map) return;
        if (map.GetLevelBtn(Chapter, Level) is { } level && Child(0) is { } levelStep)
            MenuOverlay.PointAt(levelStep.GetComponentInChildren<Button>(true), level.Transform.Position, levelStep);
        if (map.playBtn is { } play && Child(2) is { } playStep)
            MenuOverlay.PointAt(playStep.GetComponentInChildren<Button>(true), play.Transform.Position, playStep, Child(1));
    }

    LevelSelectorController? Map =>
        levelSelector ?? FindObjectOfType<MainMenuController>()?.levelSelectorController ?? FindObjectOfType<LevelSelectorController>();

    GameObject? Child(int index) => index < children.Length ? children[index] : null;
}
