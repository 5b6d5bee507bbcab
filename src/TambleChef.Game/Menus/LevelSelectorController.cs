using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Menus;

/// <summary>
/// The level-map tab of the restaurant pop-up: rows of levels up to the current key gate with the key box,
/// the detail of the selected level, and Play, which pays one energy and enters the level or its tutorial scene.
/// </summary>
public sealed class LevelSelectorController : Behaviour
{
    public const float LaunchDelay = 0.6f;
    public const int RowSpacing = 227;

    /// <summary>
    /// The map's window shows three rows whole and none cut: at every scroll target (0, or 14 past a whole number
    /// of rows), where the scroll comes to rest, a row 205 tall (its stars reach below its cake) lies wholly inside
    /// or wholly outside it.
    /// </summary>
    public const float WindowHeight = 688;

    /// <summary>From the window's top to the first row's top, with the column not scrolled.</summary>
    public const float FirstRowTop = 25;

    public const float FirstRowY = WindowHeight / 2 - FirstRowTop - 100;

    public GameObject? levelSelectPanel;
    public SubLevelBtnController?[] subLevelBtns = [];
    public Image? objectiveIcon;
    public Image? limitIcon;
    public Image? conditionIcon;
    public Text? objectiveText;
    public Text? limitText;
    public Sprite?[] objectiveSprites = [];
    public Sprite?[] limitSprites = [];
    public Sprite?[] conditionSprites = [];
    public UiRect? levelContainer;
    public Button? playBtn;
    public Button? playBtnWithAds;
    public GameObject? notify;
    public GameObject? extraJob;
    public GameObject? detailLevel;
    public LevelBtnContainer? rowTemplate;
    public LevelBtnController? currentLevelBtn;
    public List<LevelBtnContainer> activeLvlContainer = new();
    public bool isScrollDirty;
    public bool isLockUI;
    public int targetScrollValue;
    public int focusLevelIndex;
    public UiRect? levelContainerRect;
    public MainMenuController? mainMenuController;
    public LevelSelectHelper? levelSelectHelper;
    public EnergyController? energyController;

    static DataController Data => DataController.Instance!;

    protected override void Awake()
    {
        levelContainerRect = levelContainer;
        playBtn?.OnClick.AddListener(OnClickPlay);
    }

    // ===================================================================== quantities of a restaurant

    /// <summary>The first gate not below the highest level played; the last gate when all are below it.</summary>
    public static int CurrentGate(int chapter)
    {
        var gates = Data.GetLevelProgressUnlock(chapter);
        if (gates.Length == 0) return Data.GetTotalLevelsPerRestaurant(chapter);
        int highest = Data.GetHighestLevel(chapter);
        foreach (int gate in gates)
            if (gate >= highest) return gate;
        return gates[^1];
    }

    /// <summary>
    /// Whether the key box at this gate has been opened, as the save tells it: the box's note of its rubies, or at the
    /// restaurant's last gate its completion reward. A box filled by a win that the player never saw through (the app
    /// killed on its win panel, the map closed before the tap) is still to open.
    /// </summary>
    public static bool IsBoxOpened(int chapter, int gate)
    {
        var data = Data;
        var gates = data.GetLevelProgressUnlock(chapter);
        if (gates.Length == 0 || gate >= gates[^1]) return data.HasRestaurantRewarded(chapter);
        return data.gameData?.OnceRewardNoted(OnceReward.KeyBox(chapter, gate)) is not null;
    }

    /// <summary>Levels 1 to <paramref name="gate"/> whose key is granted.</summary>
    public static int KeysUpTo(int chapter, int gate)
    {
        var levels = LevelDataController.Instance!;
        int keys = 0;
        for (int level = 1; level <= gate; level++)
            if (levels.GetLevelData(chapter, level).IsKeyGranted()) keys++;
        return keys;
    }

    /// <summary>The level that looks current: the next level of the round, or none once every level is replayable.</summary>
    public static int CurrentLevel(int chapter)
    {
        var data = Data;
        int total = data.GetTotalLevelsPerRestaurant(chapter);
        int next = data.GetNextLevel(chapter);
        int a = Math.Min(total, data.GetHighestLevel(chapter));
        if (a < next) return next;
        return a >= 2 ? total + 1 : a;
    }

    public static int FocusLevel(int chapter, int gate)
    {
        var data = Data;
        int key = data.GetFocusKeyLevel(chapter);
        int focus = data.GetNextLevel(chapter);
        if (focus < key) focus = key;
        if (focus > gate) focus = key;
        if (focus > gate) focus = gate;
        return focus;
    }

    // ===================================================================== building the map

    public void Init(int chapter)
    {
        keepChosen = false;
        ClearRows();
        levelSelectPanel?.SetActive(true);
        var data = Data;
        var won = LevelDataController.Instance?.lastestPassedLevel;
        var gates = data.GetLevelProgressUnlock(chapter);
        int gate = CurrentGate(chapter);
        int keys = KeysUpTo(chapter, gate);
        bool rewarded = data.HasRestaurantRewarded(chapter);

        // A full segment's map grows past its gate once the gate's box is opened, whatever the last run held.
        if (keys == gate && IsBoxOpened(chapter, gate))
        {
            int at = Array.IndexOf(gates, gate);
            if (at >= 0 && at < gates.Length - 1) gate = gates[at + 1];
        }
        focusLevelIndex = FocusLevel(chapter, gate);

        bool boxPlaced = false;
        for (int r = 1; r <= gate; r += 3)
        {
            bool full = gate - r >= 2;
            var levels = Enumerable.Range(r, full ? 3 : gate - r + 1).ToArray();
            bool box = !full && !rewarded;
            boxPlaced |= box;
            AddRow(chapter, levels, box);
        }
        if (!boxPlaced && (keys != gate || !rewarded)) AddRow(chapter, [], true);

        int? target = null;
        bool ownWin = won is not null && won.chapter == chapter;
        if (keys == gate)
        {
            if (!rewarded) target = keys;
            else if (ownWin) target = won!.id;
        }
        else if (ownWin) target = won!.id;
        if (target is { } level) ScrollTo(level);
    }

    /// <summary>
    /// The open map drawn again from the save as it is now (a copy met in the cloud replaced it): its rows, and the
    /// level the player chose selected again, so its detail shows the stage its Play starts. Done once nothing holds
    /// the map (a lesson pointing into it, the menu's post-win chain, a level on its way).
    /// </summary>
    public void Redraw()
    {
        if (levelSelectPanel is not { ActiveSelf: true }) return;
        // The lessons over the map are decided again from the save it now shows: one it shows the player past goes.
        if (Data.gameData is { } save) Tutorials.MapLesson.WithdrawPassed(save);
        redrawDue = true;
    }

    bool redrawDue;

    bool MapIsFree => UIController.Instance is not { CanBack: false } && !isLockUI
        && (mainMenuController ?? FindObjectOfType<MainMenuController>()) is not { isRewarding: true };

    void RedrawNow()
    {
        redrawDue = false;
        int chapter = Data.currentChapter;
        if (levelSelectPanel is not { ActiveSelf: true } || chapter <= 0) return;
        var chosen = LevelDataController.Instance?.currentLevel;
        Init(chapter);
        // Progress only grows in a merge: the level chosen is still open, and its button selects it as it sets up.
        if (chosen is not null && chosen.chapter == chapter && chosen.id <= Math.Max(CurrentLevel(chapter), 1))
        {
            focusLevelIndex = chosen.id;
            keepChosen = true;
        }
    }

    void AddRow(int chapter, int[] levels, bool keyBox)
    {
        if (rowTemplate is null || levelContainer is null) return;
        var row = LevelBtnContainer.Spawn(rowTemplate, chapter, levels, levelContainer.Transform, keyBox);
        // Rows stack down the column, one row spacing apart; the column scrolls up to reach the later ones.
        if (row.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0, FirstRowY - activeLvlContainer.Count * RowSpacing);
        activeLvlContainer.Add(row);
        FitColumn();
    }

    /// <summary>
    /// Sizes the column so that it reaches from its window's top down to where the deepest scroll target puts
    /// the window's bottom: a drag then reaches every row, and the map's own scrolling stays inside the ends.
    /// </summary>
    void FitColumn()
    {
        if (levelContainer is null || levelContainer.Transform.Parent?.GameObject.GetComponent<UiRect>() is not { } window) return;
        float view = window.Size.Y;
        float height = view + GetContentScrollPos(3 * activeLvlContainer.Count);
        levelContainer.Size = new Vector2(levelContainer.Size.X, height);
        // The anchored position keeps meaning how far the column is scrolled up from its first row.
        levelContainer.Pivot = new Vector2(0.5f, (height - view / 2) / height);
    }

    void ClearRows()
    {
        for (int i = activeLvlContainer.Count - 1; i >= 0; i--)
            if (activeLvlContainer[i] is { } row && row.IsAlive) Destroy(row.GameObject);
        activeLvlContainer.Clear();
        currentLevelBtn = null;
    }

    public void HidePanel()
    {
        redrawDue = false;
        offerShownFor = null;
        levelSelectPanel?.SetActive(false);
        if (!isScrollDirty) ClearRows();
    }

    /// <summary>The key box at the gate is ready to open: every key up to the gate is in and the focus sits on it.</summary>
    public bool IsEnableGiftBox()
    {
        int chapter = Data.currentChapter;
        int gate = CurrentGate(chapter);
        focusLevelIndex = FocusLevel(chapter, gate);
        return KeysUpTo(chapter, gate) == gate && focusLevelIndex == gate && !IsBoxOpened(chapter, gate);
    }

    /// <summary>After the key box opened: the map grows to the next gate, or the restaurant is complete.</summary>
    public void OnClickOpenLevelBox()
    {
        var data = Data;
        int chapter = data.currentChapter;
        levelSelectPanel?.SetActive(true);
        var gates = data.GetLevelProgressUnlock(chapter);
        int gate = CurrentGate(chapter);
        int at = Array.IndexOf(gates, gate);
        if (at < 0 || at == gates.Length - 1)
        {
            (mainMenuController ?? FindObjectOfType<MainMenuController>())?.UnlockResAndCollectReward();
            return;
        }
        int next = gates[at + 1];
        int keys = KeysUpTo(chapter, next);
        int k = 0;
        int[] last = [];
        for (int r = 1; r <= next; r += 3, k++)
        {
            bool full = next - r >= 2;
            last = Enumerable.Range(r, full ? 3 : next - r + 1).ToArray();
            if (k < activeLvlContainer.Count) activeLvlContainer[k].Init(chapter, last, !full);
            else AddRow(chapter, last, !full);
        }
        if (keys != next && last.Length == 3) AddRow(chapter, [], true);
        focusLevelIndex = data.GetNextLevel(chapter);
        ScrollTo(focusLevelIndex);
    }

    // ===================================================================== scrolling

    public int GetContentScrollPos(int levelIndex)
    {
        int i = levelIndex - 1;
        int p = 0;
        if (i >= 6) p = Math.Max(0, i / 3 - 1) * RowSpacing + 14;
        int rows = activeLvlContainer.Count;
        if (i / 3 >= rows - 2 && rows - 2 >= 1) p = Math.Max(0, rows - 3) * RowSpacing + 14;
        return Math.Max(0, p);
    }

    void ScrollTo(int level)
    {
        targetScrollValue = GetContentScrollPos(level);
        isScrollDirty = true;
    }

    public void FocusBoxKey() => ScrollTo(3 * activeLvlContainer.Count - 1);

    public void FocusCurrentLevel() => ScrollTo(Data.GetFocusKeyLevel(Data.currentChapter));

    public void FocusLevel(int level) => ScrollTo(level);

    protected override void Update()
    {
        if (redrawDue && MapIsFree) RedrawNow();
        if (!isScrollDirty || levelContainer is null) return;
        float y = levelContainer.AnchoredPosition.Y;
        float d = targetScrollValue - y;
        if (Math.Abs(d) <= 20)
        {
            // At rest on the target itself: anywhere short of it the window would cut a row.
            levelContainer.AnchoredPosition = new Vector2(levelContainer.AnchoredPosition.X, targetScrollValue);
            isScrollDirty = false;
            return;
        }
        float move = Math.Sign(d) * Math.Max(600f, 2f * Math.Abs(d)) * Time.DeltaTime;
        levelContainer.AnchoredPosition = new Vector2(levelContainer.AnchoredPosition.X, y + move);
    }

    // ===================================================================== selection and detail

    // The map was drawn again with the player's own choice selected: no focus rule moves it.
    bool keepChosen;

    public int GetFocusLevelIndex()
    {
        if (!keepChosen && focusLevelIndex == 7 && Data.currentChapter == 1 && Data.GetLevelState(1, 6) < 2) focusLevelIndex = 6;
        return focusLevelIndex;
    }

    public LevelBtnController? GetLevelBtn(int chapter, int id)
    {
        foreach (var row in activeLvlContainer)
            if (row.GetLevelBtn(chapter, id) is { } button) return button;
        return null;
    }

    public void OnSelectLevel(LevelBtnController levelBtn)
    {
        var level = LevelDataController.Instance?.currentLevel;
        if (level is null) return;
        int d = Data.GetLevelState(level.chapter, level.id);
        for (int j = 0; j < subLevelBtns.Length; j++) subLevelBtns[j]?.Init(j < d, level.key == j + 1);

        SetSprite(objectiveIcon, objectiveSprites, level.ObjectiveType());
        if (objectiveText is not null) objectiveText.Value = level.Objective().ToString(CultureInfo.InvariantCulture);
        SetSprite(limitIcon, limitSprites, level.LimitType());
        if (limitText is not null) limitText.Value = LimitWords(level.LimitType(), level.Limit());
        int condition = level.ConditionType();
        conditionIcon?.GameObject.SetActive(condition > 0);
        if (condition > 0) SetSprite(conditionIcon, conditionSprites, condition);

        if (currentLevelBtn is not null && currentLevelBtn.IsAlive)
        {
            // A booster chosen for the previous level is given up.
            if (!ReferenceEquals(currentLevelBtn, levelBtn))
                foreach (var toggle in FindObjectsOfType<ItemBtnController>()) toggle.OnSelectLevelChange();
            currentLevelBtn.OnLostFocus();
        }
        currentLevelBtn = levelBtn;
        ShowDetailLevel(level.chapter, level.id);
        if (!isScrollDirty) ScrollTo(levelBtn.index);
        MessageManager.Instance?.SendMessage(new Message(CookingMessageType.OnOpenLevelSelect, [level.chapter, level.id]));
    }

    static void SetSprite(Image? image, Sprite?[] sprites, int type)
    {
        if (image is not null && type >= 1 && type <= sprites.Length) image.Sprite = sprites[type - 1];
    }

    (int chapter, int id)? offerShownFor;

    public void ShowDetailLevel(int chapter, int id)
    {
        var data = Data;
        int d = data.GetLevelState(chapter, id);
        bool extra = data.ExtraJobData.IsExtraJob(chapter, id);
        bool offer = d < 3 && FreeBoostOfferHolds(chapter, id);
        bool play = d < 3 ? !offer : extra;
        playBtn?.GameObject.SetActive(play);
        playBtnWithAds?.GameObject.SetActive(offer);
        // A selection runs this twice; the offer is counted once each time it comes on screen.
        if (offer && offerShownFor != (chapter, id))
            APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", FreeBoosterLevelSelectController.Placement);
        offerShownFor = offer ? (chapter, id) : null;
        notify?.SetActive(d == 3 && !extra);
        detailLevel?.SetActive(d < 3 || extra);
        extraJob?.SetActive(d == 3 && extra);
    }

    /// <summary>A free-boost level, a video the "freeBooster" rule allows, and at most three boosters chosen.</summary>
    static bool FreeBoostOfferHolds(int chapter, int id) =>
        Data.freeBoostLevelData.IsFreeBoostLevel(chapter, id)
        && Shop.AdsController.Instance is { } ads && ads.CanShowAds("freeBooster")
        && (LevelDataController.Instance?.items.Count ?? 0) <= 3;

    public void OnFindExtraJob()
    {
        var data = Data;
        int chapter = data.currentChapter;
        int extra = data.ExtraJobData.GetExtraJobId(chapter);
        if (extra > data.GetHighestLevel(chapter))
        {
            FocusCurrentLevel();
            var button = GetLevelBtn(chapter, data.GetFocusKeyLevel(chapter));
            if (button is not null) button.OnSelectLevel();
            else FindObjectOfType<KeyBoxBtnController>()?.OnClickBox();
            return;
        }
        ScrollTo(extra);
        GetLevelBtn(chapter, extra)?.OnSelectLevel();
    }

    // ===================================================================== Play

    public void OnClickPlay()
    {
        if (isScrollDirty || isLockUI) return;
        isLockUI = true;
        var helper = levelSelectHelper ?? FindObjectOfType<LevelSelectHelper>();
        if (helper is null || !helper.CanShowHelper())
        {
            StartRoutine(DelayLoadLevel());
            return;
        }
        isLockUI = false;
        helper.OpenHelperPanel();
    }

    public IEnumerator DelayLoadLevel()
    {
        // The launch is decided: until its scene change, or its refusal, nothing closes the map under it.
        var menu = mainMenuController ?? FindObjectOfType<MainMenuController>();
        menu?.HoldScreen(true, this);
        try
        {
            yield return Wait.Seconds(LaunchDelay);
            LaunchNow();
        }
        finally
        {
            menu?.HoldScreen(false, this);
        }
    }

    void LaunchNow()
    {
        var levels = LevelDataController.Instance!;
        var data = Data;
        levels.lastestPassedLevel = null;
        levels.collectedGold = 0;

        bool unlimited = data.IsUnlimitedEnergy();
        if (!unlimited && data.Energy < 1)
        {
            (mainMenuController ?? FindObjectOfType<MainMenuController>())?.setIndexTab(5);
            (energyController ?? FindObjectOfType<EnergyController>())?.OpenBuyEnergyPanel();
            isLockUI = false;
            return;
        }

        var level = levels.currentLevel;
        if (level is null)
        {
            isLockUI = false;
            return;
        }
        string? scene = ChooseScene(level.chapter, level.id);
        if (scene is null)
        {
            // Nothing is paid for a level that has nowhere to load.
            Log.Error($"No scene to play level {level.chapter}-{level.id}");
            isLockUI = false;
            return;
        }

        // A booster the roulette gave went into stock as it was won: it is taken as any chosen one is.
        var cost = LaunchCost.Take(data, energy: !unlimited, levels.items);
        data.SaveData(true);
        SceneController.Instance?.LoadScene(scene, true, cost.GiveBack);
        isLockUI = false;
    }

    /// <summary>The restaurant's scene, or the tutorial scene the first time certain levels are played.</summary>
    static string? ChooseScene(int chapter, int levelId)
    {
        var data = Data;
        string? scene = data.GetGamePlayScene(chapter);
        if (TutorialScenes.Find(chapter, levelId) is not { } row) return Loadable(scene);

        // A tutorial scene that this build does not hold is not recorded as seen, so it still plays once it ships.
        if (!World.Current.Scenes.IsRegistered(row.Scene))
        {
            Log.Warning($"Tutorial scene {row.Scene} is missing; level {chapter}-{levelId} plays in its own scene");
            return Loadable(scene);
        }
        if (!data.HasRestaurantTutorial(row.TutorialId)) return Loadable(scene);
        if (chapter == TutorialScenes.PuddingTutorialChapter && levelId == TutorialScenes.PuddingTutorialLevel)
        {
            int pudding = (int)ItemType.Pudding;
            if (data.HasClaimFree(pudding)) return Loadable(scene);
            data.AddItem(pudding, 3);
            data.ClaimFree(pudding);
            data.NoteOnceReward(OnceReward.FreeSample(pudding), itemIds: [pudding], itemAmounts: [3]);
            data.SaveDataNow(true);
        }
        return row.Scene;
    }

    static string? Loadable(string? scene) =>
        scene is not null && World.Current.Scenes.IsRegistered(scene) ? scene : null;

    /// <summary>The stage's limit as the level shows it: seconds on the clock, or a count of customers.</summary>
    public static string LimitWords(int limitType, int limit) =>
        limitType == 1 ? TimeWords.Seconds(limit) : limit.ToString(CultureInfo.InvariantCulture);
}
