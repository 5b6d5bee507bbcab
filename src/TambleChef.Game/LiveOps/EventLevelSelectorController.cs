/*
 * Runs the level map of one event chapter, from opening to launching a level. Init makes the
 * chapter current, builds the rows up to the end of the open segment and picks focusLevelIndex;
 * the button with that index then selects itself and fills the detail through OnSelectLevel. Play
 * goes through OnClickPlay to Launch, which checks scene and energy before taking the cost. A full
 * box calls OnClickOpenLevelBox to pay and lengthen the same rows. Scrolling is a target set by
 * ScrollTo and approached in Update, and isScrollDirty holds Play back meanwhile.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The level map of one event restaurant: rows of three levels up to the end of the current segment,
/// the segment box after its last level, the level detail and Play. One per event chapter in the menu.
/// </summary>
public sealed class EventLevelSelectorController : UIView
{
    public const float PlayDelay = 1f;
    public const float HideDelay = 0.2f;
    public const float ReopenDelay = 0.25f;
    public const int RowHeight = 227;
    public const int RowOffset = 14;
    public const float FirstRowY = 240;
    public const string CurrentLevelKey = "current_level";

    public int eventResId = 51;
    public GameObject? levelSelectPanel;
    public FrameAnimator? panelAnimator;
    public SubLevelBtnController?[] subLevelBtns = new SubLevelBtnController?[3];
    public Image? objectiveIcon;
    public Image? limitIcon;
    public Image? conditionIcon;
    public Text? objectiveText;
    public Text? limitText;
    public Text? restaurantText;
    public GameObject? closeBtn;
    public Sprite?[] objectiveSprites = [];
    public Sprite?[] limitSprites = [];
    public Sprite?[] conditionSprites = [];
    public Transform? levelContainer;
    public Button? playBtn;
    public EventLevelBtnContainer? rowTemplate;
    public GameObject? tapParticle;

    /// <summary>The buy-energy pop-up opened when Play finds no energy and the menu has no energy bar, and where it opens.</summary>
    public EnergyPanelController? buyEnergyPanelTemplate;
    public Transform? cameraCanvas;

    public EventLevelBtnController? currentLevelBtn;
    public List<EventLevelBtnContainer> activeLvlContainer = new();
    /// <summary>
    /// True from ScrollTo until Update comes near the target; while it is set, Play is ignored and
    /// selecting a level does not change the target.
    /// </summary>
    public bool isScrollDirty;
    /// <summary>
    /// Set by a press on Play and released at each exit of Launch, so a second press cannot start a
    /// second launch or pay twice.
    /// </summary>
    public bool isLockUI;
    public int targetScrollValue;
    public int focusLevelIndex;
    public UiRect? levelContainerRect;

    /// <summary>The map of an event chapter in the scene.</summary>
    public static EventLevelSelectorController? Find(int chapter) =>
        FindObjectsOfType<EventLevelSelectorController>().FirstOrDefault(m => m.eventResId == chapter);

    protected override void Start()
    {
        levelContainerRect ??= levelContainer?.GameObject.GetComponent<UiRect>();
        StartRoutine(Reopen());
    }

    // Back from a level of this map, the map opens again on it; after any other level, or once closed, it stays shut.
    IEnumerator Reopen()
    {
        yield return Wait.Seconds(ReopenDelay);
        isScrollDirty = false;
        // It opens by itself: over nothing, in its turn among the menu's other such pop-ups.
        yield return UIController.InTurn(() =>
        {
            var events = EventDataController.Instance;
            var level = LevelDataController.Instance?.currentLevel;
            // HidePanel sets currentChapter to -1 while Play leaves it alone, which is how a
            // return from a level differs from a closed map.
            if (events is null || events.currentChapter <= 0 || events.currentChapter != eventResId || level is null || level.chapter != eventResId) return false;
            Init(level.chapter);
            return true;
        });
    }

    public int GetFocusLevelIndex() => focusLevelIndex;

    /// <summary>
    /// Built at the first read of Heading and kept, so a later change of restaurantText or closeBtn
    /// does not reach it.
    /// </summary>
    GameObject?[]? heading;

    public override IReadOnlyList<GameObject?> Heading => heading ??= [restaurantText?.GameObject, closeBtn];

    // ----- opening

    public void Init(int chapter)
    {
        ClearRows();
        var events = EventDataController.Instance;
        if (events is null) return;
        // Set before any row is added, since the segment box reads its chapter from here.
        events.currentChapter = chapter;
        if (restaurantText is not null)
            LocalizedText.SetWithFallback(restaurantText, "res_name_" + chapter.ToString(CultureInfo.InvariantCulture), events.GetRestaurantById(chapter)?.restaurantName ?? "");
        OpenOnStack();

        // Taken before the rows are built, because the box clears lastestPassedLevel when it
        // counts.
        var last = LevelDataController.Instance?.lastestPassedLevel;
        var locks = events.GetLevelProgressUnlock(chapter);
        if (locks.Length == 0)
        {
            Log.Warning("Event restaurant " + chapter + " has no levels");
            return;
        }

        int h = events.GetHighestLevel(chapter);
        int i = FirstLockAtOrAbove(locks, h);
        int k = KeysUpTo(chapter, locks[i]);
        // Segments are numbered in fives from the level, not by index into locks: levels 1 to 5
        // give 0, 6 to 10 give 1. EventLevelBoxController.Count and OnClickOpenLevelBox use the
        // same formula against the stored progress, so they must change together.
        int s = (h - 1) / 5;
        bool segmentRewarded = events.HasRestaurantRewarded(chapter, s);
        // A paid segment opens the next one: with locks 5 and 10 and highest level 5, the map ends
        // at 5 before the payout and at 10 after it. The last segment has no successor and stays.
        if (segmentRewarded) i = Math.Min(i + 1, locks.Length - 1);
        int end = locks[i];

        int f = events.GetNextLevel(chapter), g = events.GetFocusKeyLevel(chapter);
        // The focus is the later of the next level and the first level missing its key, if that
        // lies on the map. With end 5, next level 6 and a key missing at level 3, 6 is out of
        // reach, so the focus falls back to 3; if the key level is past the end too, the end
        // itself is taken.
        if (f < g) f = g;
        if (f > end)
        {
            f = g;
            if (g > end) f = end;
        }

        focusLevelIndex = f;

        // k was counted up to the lock before the step forward, so with rising locks it equals end
        // only when the map did not move on and holds all its keys. If that segment is paid as
        // well, nothing is left to win and no box is shown.
        bool lastBoxWanted = !(k == end && events.HasRestaurantRewarded(chapter, (end - 1) / 5));
        bool lastHasBox = false;
        for (int first = 1; first <= end; first += 3)
        {
            // Only a short row has a free slot for the box. An end of 5 gives levels 1-3, then 4-5
            // with the box; an end of 6 gives two full rows, and the box gets an empty row of its
            // own below.
            bool full = end - first >= 2;
            bool withBox = !full && lastBoxWanted;
            AddRow(chapter, Range(first, full ? first + 2 : end), withBox);
            lastHasBox = withBox;
        }

        if (!lastHasBox && !(k == end && segmentRewarded)) AddRow(chapter, [], true);

        // A box ready to open takes precedence over the level just played. Both calls come after
        // the rows are added, because the scroll position depends on their number.
        if (k == end && !segmentRewarded) ScrollTo(end);
        else if (last is not null && last.chapter == eventResId) ScrollTo(last.id);
    }

    // ----- level detail

    public void OnSelectLevel(EventLevelBtnController levelBtn)
    {
        var events = EventDataController.Instance;
        var record = levelBtn.levelData ?? LevelDataController.Instance?.GetEventLevelData(levelBtn.chapter, levelBtn.index);
        if (events is null || record is null) return;
        int st = events.GetLevelState(levelBtn.chapter, levelBtn.index);
        // The first st stages show as won, and the stage whose number equals the level's key is
        // marked: a key of 2 marks the second button.
        for (int i = 0; i < subLevelBtns.Length; i++) subLevelBtns[i]?.Init(i < st, record.key == i + 1);

        // An event level is played at its first stage: its progress lives in the event save, and asking the
        // record for its stage would add event levels to the player's own save.
        SetSprite(objectiveIcon, objectiveSprites, ConfigArrays.At(record.objectiveType, 0) - 1);
        if (objectiveText is not null)
            objectiveText.Value = ConfigArrays.At(record.objective, 0).ToString(CultureInfo.InvariantCulture);
        int limitType = ConfigArrays.At(record.limitType, 0);
        // Types count from 1 and sprites from 0. Type 0 becomes -1, which SetSprite ignores, so
        // the icon keeps its earlier picture.
        SetSprite(limitIcon, limitSprites, limitType - 1);
        if (limitText is not null) limitText.Value = LevelSelectorController.LimitWords(limitType, ConfigArrays.At(record.limit, 0));
        int condition = ConfigArrays.At(record.conditionType, 0);
        conditionIcon?.GameObject.SetActive(condition > 0);
        if (condition > 0) SetSprite(conditionIcon, conditionSprites, condition - 1);

        // The earlier button may have been destroyed with its row, hence the Exists check.
        // Selecting the same button again must not take its frame away.
        if (currentLevelBtn is not null && !ReferenceEquals(currentLevelBtn, levelBtn) && Exists(currentLevelBtn))
            currentLevelBtn.OnLostFocus();
        currentLevelBtn = levelBtn;

        // Play is offered only for a level not yet won; one with any state above 0 can be viewed
        // but not launched from here.
        playBtn?.GameObject.SetActive(st <= 0);
        if (st <= 0) BouncePlay();
        if (!isScrollDirty) ScrollTo(levelBtn.index);
        MessageManager.Instance?.SendMessage(new Message(CookingMessageType.OnOpenLevelSelect, [levelBtn.chapter, levelBtn.index]));
    }

    // ----- Play

    public void OnClickPlay()
    {
        if (isScrollDirty || isLockUI) return;
        isLockUI = true;
        BouncePlay();
        if (tapParticle is not null && playBtn is not null)
        {
            var effect = Instantiate(tapParticle, playBtn.Transform.Parent ?? Transform);
            effect.Transform.Position = playBtn.Transform.Position - new Vector3(0, 0, 1);
            Destroy(effect, 1f);
        }

        var level = LevelDataController.Instance?.currentLevel;
        if (level is not null)
        {
            // One number orders levels across chapters: chapter 51, level 3 gives 5100 - 100 + 3 =
            // 5003. The preference and the analytics property only move up, so playing an earlier
            // level leaves them as they are. The order holds while level ids stay within 100.
            int p = level.chapter * 100 - 100 + level.id;
            var preferences = GamePorts.Preferences;
            if (preferences.GetInt(CurrentLevelKey, 0) < p)
            {
                preferences.SetInt(CurrentLevelKey, p);
                World.Current.Ports.Analytics.SetUserProperty(CurrentLevelKey,
                    level.chapter.ToString(CultureInfo.InvariantCulture) + "_" + level.id.ToString(CultureInfo.InvariantCulture));
            }
        }

        StartRoutine(Launch());
    }

    IEnumerator Launch()
    {
        yield return Wait.Seconds(PlayDelay);
        var levels = LevelDataController.Instance;
        var data = DataController.Instance;
        var events = EventDataController.Instance;
        if (levels is not null)
        {
            levels.lastestPassedLevel = null;
            levels.collectedGold = 0;
        }

        // The selected level decides the chapter; the open chapter and then this map's own id
        // stand in when none is selected.
        int chapter = levels?.currentLevel?.chapter ?? events?.currentChapter ?? eventResId;
        var scene = events?.GetGamePlayScene(chapter);
        if (data?.gameData is null || string.IsNullOrEmpty(scene))
        {
            isLockUI = false;
            yield break;
        }

        if (!World.Current.Scenes.IsRegistered(scene))
        {
            // Nothing is paid for a level that has nowhere to load (an event of a later build, say).
            Log.Error($"No scene {scene} to play event {chapter}");
            isLockUI = false;
            yield break;
        }

        bool unlimited = data.IsUnlimitedEnergy();
        if (!unlimited && data.Energy <= 0)
        {
            OpenBuyEnergy();
        }
        else
        {
            // Reached only with a loaded save, a registered scene and energy or an unlimited
            // period, so the exits above cost nothing. The way to return the cost travels with the
            // load as GiveBack.
            var cost = LaunchCost.Take(data, energy: !unlimited, levels?.items ?? []);
            SceneController.Instance?.LoadScene(scene, true, cost.GiveBack);
        }

        isLockUI = false;
    }

    /// <summary>
    /// The buy-energy pop-up, over the map: the menu's camera canvas, where the energy bar opens it, lies under the
    /// canvas that holds the map. A refill still plays the bar's gain effect.
    /// </summary>
    void OpenBuyEnergy()
    {
        var energy = FindObjectOfType<EnergyController>();
        // The map's own template wins over the energy bar's, so the pop-up also works in a menu
        // without a bar; the gain effect is then left out.
        var template = buyEnergyPanelTemplate ?? energy?.buyEnergyPanelTemplate;
        if (template is null)
        {
            Log.Info("No energy left and no buy-energy pop-up in the scene");
            return;
        }

        EnergyPanelController.Spawn(template, Transform.Parent ?? Transform, energy is null ? null : energy.PlayIncreaseEnergyEffect);
        (energy?.mainMenuController ?? FindObjectOfType<MainMenuController>())?.setIndexTab(5);
    }

    // ----- the segment box

    public void OnClickOpenLevelBox()
    {
        var events = EventDataController.Instance;
        if (events is null) return;
        int chapter = events.currentChapter;
        levelSelectPanel?.SetActive(true);
        var locks = events.GetLevelProgressUnlock(chapter);
        if (locks.Length == 0) return;
        int h = events.GetHighestLevel(chapter);
        // Worked out before the payout is stored, so n is the segment being paid and n + 1 the one
        // to open.
        int n = FirstLockAtOrAbove(locks, h);

        if (EventSegmentRewards.ForHighestLevel(h) is { } reward)
            RewardPayout.Pay(reward.Gold, reward.Ruby, reward.UnlimitedMinutes, reward.ItemIds, reward.ItemAmounts);
        // Stored even when the table has no reward for this level, since this mark is what lets
        // Init and the box move on to the next segment.
        events.SetRestaurantRewarded(chapter, (h - 1) / 5);
        if (n == locks.Length - 1) return;

        int end = locks[n + 1];
        int k = KeysUpTo(chapter, end);
        bool lastFull = false;
        for (int first = 1; first <= end; first += 3)
        {
            bool full = end - first >= 2;
            var ids = Range(first, full ? first + 2 : end);
            int row = (first - 1) / 3;
            // Rows already on the map are set up again in place, which also removes the old box,
            // and only the missing ones are added. Going from 5 to 10 levels, rows 0 and 1 are
            // reused, the second now holding 4-6, while 7-9 and 10 with the box are new.
            if (row < activeLvlContainer.Count && Exists(activeLvlContainer[row])) activeLvlContainer[row].Init(chapter, ids, !full);
            else AddRow(chapter, ids, !full);
            lastFull = full;
        }

        if (lastFull && k != end) AddRow(chapter, [], true);
        focusLevelIndex = events.GetNextLevel(chapter);
        ScrollTo(focusLevelIndex);
    }

    // ----- scrolling

    public int GetContentScrollPos(int levelIndex)
    {
        int i = levelIndex - 1, p = 0;
        // Levels 1 to 6 need no scrolling; from there on the level's row sits one below the top.
        // Level 7 is in row 2, which gives 1 * 227 + 14 = 241.
        if (i >= 6) p = Math.Max(0, i / 3 - 1) * RowHeight + RowOffset;
        int r = activeLvlContainer.Count;
        // The last two rows share one position so the map does not scroll past its end: with 4
        // rows, level 10 gets 241 instead of 468. With three rows this already applies from level
        // 4, which gets 14.
        if (r - 2 > 0 && i / 3 >= r - 2) p = Math.Max(0, r - 3) * RowHeight + RowOffset;
        return Math.Max(0, p);
    }

    void ScrollTo(int level)
    {
        targetScrollValue = GetContentScrollPos(level);
        isScrollDirty = true;
    }

    protected override void Update()
    {
        if (!isScrollDirty) return;
        var rect = levelContainerRect;
        if (rect is null)
        {
            // With nothing to scroll the flag must still fall, or Play would stay blocked.
            isScrollDirty = false;
            return;
        }

        var position = rect.AnchoredPosition;
        float a = targetScrollValue - position.Y;
        // Within 20 units counts as arrived; the position is left there and not snapped to the
        // target.
        if (Math.Abs(a) <= 20f)
        {
            isScrollDirty = false;
            return;
        }

        // Speed is twice the remaining distance per second but at least 500: 400 units away moves
        // at 800, 100 away still at 500.
        rect.AnchoredPosition = new Vector2(position.X, position.Y + Math.Sign(a) * Math.Max(500f, 2f * Math.Abs(a)) * Time.DeltaTime);
    }

    // ----- closing

    public void HidePanel()
    {
        if (onStack)
        {
            // Cleared before the pop, so that a pop leading back here through OnHide would not pop
            // a second time.
            onStack = false;
            UIController.Instance?.PopUiOutStack(this);
        }

        // Closed, the map is no longer the one to open again when the menu comes back.
        if (EventDataController.Instance is { } events && events.currentChapter == eventResId) events.currentChapter = -1;

        StartRoutine(Hide());
    }

    /// <summary>The back key closes the map like its close button.</summary>
    public override void OnHide() => HidePanel();

    bool onStack;

    // The map is a panel of the stack while it shows; opened again over itself it stays one entry.
    void OpenOnStack()
    {
        // Pushes when the map is not on the stack, or when the stack has no current view although
        // onStack is still set.
        if ((!onStack || UIController.Instance?.GetCurrentUi() is null) && UIController.Instance is { } ui)
        {
            int before = ui.StackLenght;
            ui.PushUitoStack(this);
            // Counts as stacked only if the push really made the stack longer, so HidePanel does
            // not pop an entry that was never added.
            onStack = ui.StackLenght > before;
        }

        levelSelectPanel?.SetActive(true);
    }

    IEnumerator Hide()
    {
        panelAnimator?.Play("Disappear");
        // The rows stay until the closing animation has had its time, then go together with the
        // panel.
        yield return Wait.Seconds(HideDelay);
        ClearRows();
        levelSelectPanel?.SetActive(false);
    }

    // ----- helpers

    /// <summary>The index of the first lock at or above the level; the last index when there is none.</summary>
    public static int FirstLockAtOrAbove(int[] locks, int level)
    {
        for (int i = 0; i < locks.Length; i++)
            if (locks[i] >= level) return i;
        // For locks 5 and 10, level 6 gives index 1 and so does level 12. An empty array gives -1,
        // so callers must check the length before indexing.
        return locks.Length - 1;
    }

    /// <summary>Levels 1 to <paramref name="lastLevel"/> of the chapter whose key is won in the event save.</summary>
    public static int KeysUpTo(int chapter, int lastLevel)
    {
        var events = EventDataController.Instance;
        var levels = LevelDataController.Instance;
        if (events is null) return 0;
        int keys = 0;
        for (int level = 1; level <= lastLevel; level++)
        {
            // A level counts only when its state reaches its own key: state 1 on a key of 2 adds
            // nothing. Without level data a key of 1 is assumed, so any won level counts.
            int key = levels?.GetEventLevelData(chapter, level).key ?? 1;
            if (events.GetLevelState(chapter, level) >= key) keys++;
        }

        return keys;
    }

    void AddRow(int chapter, int[] ids, bool withBox)
    {
        if (rowTemplate is null || levelContainer is null) return;
        var row = EventLevelBtnContainer.Spawn(rowTemplate, chapter, ids, levelContainer, withBox);
        // Rows stack down the column, one row height apart, as on the restaurants' maps.
        if (row.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0, FirstRowY - activeLvlContainer.Count * RowHeight);
        // Added after its position is set from the count: rows land at 240, 13, -214. The list
        // index must stay the row number, since OnClickOpenLevelBox finds rows by it.
        activeLvlContainer.Add(row);
    }

    void ClearRows()
    {
        for (int i = activeLvlContainer.Count - 1; i >= 0; i--)
            if (Exists(activeLvlContainer[i])) Destroy(activeLvlContainer[i].GameObject);
        activeLvlContainer.Clear();
    }

    void BouncePlay()
    {
        if (playBtn is null) return;
        var t = playBtn.Transform;
        string key = "PlayBtn" + Time.GameTime.ToString(CultureInfo.InvariantCulture);
        // Starts from the present scale, so a press during an earlier bounce does not jump, then
        // goes through 1.9 and 1.7 to rest at 1.77, the button's normal size after a bounce.
        Tweens.Vector(key, t.LocalScale, new Vector3(1.9f, 1.9f, 1f), 0.1f, Ease.OutQuint, s => t.LocalScale = s, () =>
            Tweens.Vector(key + "b", new Vector3(1.9f, 1.9f, 1f), new Vector3(1.7f, 1.7f, 1f), 0.1f, Ease.InOutQuint, s => t.LocalScale = s, () =>
                Tweens.Vector(key + "c", new Vector3(1.7f, 1.7f, 1f), new Vector3(1.77f, 1.77f, 1f), 0.1f, Ease.InQuint, s => t.LocalScale = s,
                    owner: this), owner: this), owner: this);
    }

    static void SetSprite(Image? image, Sprite?[] sprites, int index)
    {
        if (image is not null && index >= 0 && index < sprites.Length) image.Sprite = sprites[index];
    }

    static int[] Range(int first, int last) => last < first ? [] : Enumerable.Range(first, last - first + 1).ToArray();
}
