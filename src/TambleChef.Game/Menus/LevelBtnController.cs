/*
 * Sets up one level button from saved progress and handles its selection. Init starts DelayInit,
 * which draws the level's look and stars at once, then after a short wait shows the key and
 * selects the button if the map's focus is on it. OnSelectLevel, reached by that path or by a tap,
 * loads the level and hands over to the LevelSelectorController, which calls OnLostFocus on the
 * button selected before.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>A level of the map: passed, current or locked, its stars and key, and its selection.</summary>
public sealed class LevelBtnController : Behaviour
{
    public int chapter;
    public int index;
    public LevelSelectorController? levelSelector;

    /// <summary>Passed, current, locked.</summary>
    public Sprite?[] cakeSprites = [];
    public Sprite?[] starBackgrounds = [];
    public Image? cakeBackground;
    public GameObject? focusFrame;
    public SkeletonGraphic? key;
    public Text? levelIndex;
    public GameObject?[] stars = [];
    public Image?[] starsBackground = [];
    public GameObject? extraJobslevel;
    public bool canInteract;

    /// <summary>What the button shows: 0 passed, 1 current, 2 locked.</summary>
    public int Look { get; private set; } = -1;

    /// <summary>
    /// False from the start of DelayInit until its wait is over and the key's visibility is
    /// decided.
    /// </summary>
    public bool IsSetUp { get; private set; }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnSelectLevel);

    public void Init(int chapter, int index) => StartRoutine(DelayInit(chapter, index));

    public IEnumerator DelayInit(int chapter, int index)
    {
        IsSetUp = false;
        GameObject.SetActive(true);
        this.index = index;
        this.chapter = chapter;
        if (levelIndex is not null) levelIndex.Value = index.ToString(CultureInfo.InvariantCulture);
        levelSelector = FindObjectOfType<LevelSelectorController>();
        var record = LevelDataController.Instance?.GetLevelData(chapter, index);
        var data = DataController.Instance!;

        int current = LevelSelectorController.CurrentLevel(chapter);
        // With level 5 current, button 4 gets 0, button 5 gets 1 and button 6 gets 2.
        Look = index == current ? 1 : index > current ? 2 : 0;
        if (cakeBackground is not null && Look < cakeSprites.Length) cakeBackground.Sprite = cakeSprites[Look];
        for (int j = 0; j < starsBackground.Length; j++)
        {
            var background = starsBackground[j];
            if (background is null) continue;
            // A passed level shows every star background; a current or locked one keeps just the
            // second.
            background.GameObject.SetActive(Look == 0 || j == 1);
            if (Look < starBackgrounds.Length) background.Sprite = starBackgrounds[Look];
        }
        canInteract = Look != 2;

        int d = data.GetLevelState(chapter, index);
        if (d == 3 && data.ExtraJobData.IsExtraJob(chapter, index)) extraJobslevel?.SetActive(true);
        else
            for (int j = 0; j < stars.Length; j++) stars[j]?.SetActive(j < d);

        // The selector may set focusLevelIndex only after it has set up its rows, so the focus is
        // read after this wait; read earlier, it could select the wrong button.
        yield return Wait.Seconds(0.1f);

        key?.GameObject.SetActive(canInteract && record is not null && !record.IsKeyGranted());
        IsSetUp = true;
        if (levelSelector is not null && index == levelSelector.GetFocusLevelIndex()) OnSelectLevel();
    }

    public void OnSelectLevel()
    {
        var t = Transform;
        string tweenKey = "levelbtn" + index + Time.GameTime;
        var big = new Vector3(1.25f, 1.25f, 1.25f);
        Tweens.Vector(tweenKey, Vector3.One, big, 0.1f, Ease.InQuint, s => t.LocalScale = s,
            () => Tweens.Vector(tweenKey + "b", big, Vector3.One, 0.25f, Ease.OutQuint, s => t.LocalScale = s, owner: this), owner: this);
        // A locked level still bounces when tapped, but goes no further.
        if (!canInteract) return;
        if (key is not null && key.GameObject.ActiveSelf) key.SetAnimation("shake", true);
        // The selector's OnSelectLevel reads the controller's current level and returns when there
        // is none, so loading comes first.
        LevelDataController.Instance?.LoadLevel(chapter, index);
        levelSelector ??= FindObjectOfType<LevelSelectorController>();
        levelSelector?.OnSelectLevel(this);
        // Selecting the same button again makes the selector call OnLostFocus on it, which hides
        // the frame; showing it must therefore come after that call.
        focusFrame?.SetActive(true);
        levelSelector?.ShowDetailLevel(chapter, index);
    }

    public void OnLostFocus()
    {
        if (key is not null && key.GameObject.ActiveSelf) key.SetAnimation("idle", true);
        focusFrame?.SetActive(false);
    }
}
