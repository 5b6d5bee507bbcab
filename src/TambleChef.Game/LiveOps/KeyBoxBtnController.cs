using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The key box at a gate of the level map. It counts the keys of its segment, lets a just-won key fly in,
/// and once full opens with one tap: 10 rubies through the reward pop-up (nothing at the restaurant's
/// last gate), after which the level map moves on. A box not yet full shows the key pop-up.
/// </summary>
public class KeyBoxBtnController : Behaviour
{
    public const int KeyBoxTutorialId = 6000;
    public const int BoxRubies = 10;
    public const float HintSeconds = 10f;
    public const string KeyBoxPref = "key_box";

    public SkeletonGraphic? boxSkeleton;
    public SkeletonGraphic? keySkeleton;
    public Text? keyCountText;
    public KeyPanelController? keyPanelTemplate;
    public GameObject? tutorialTemplate;
    public GameObject? flyingKeyTemplate;
    public GameObject? openBoxEffect;
    public GameObject? finishLevelEffect;
    public GameObject? hand;
    public AudioClip? keyReceivedAudio;
    public IKeyBoxMap? levelSelector;
    public int chapter;
    public int totalLevels;
    public int totalKeys;
    public int totalLevelRestaurant;
    public bool hasClickOpenBox;
    public bool isCollectingKey;
    public float instructionTime;
    public bool canInstruction;
    public string ABtesting = "0";

    /// <summary>Every key of the box's gate is in; a box that found no gate to stand for is never full.</summary>
    public bool IsFull => totalLevels > 0 && totalKeys >= totalLevels;

    public static KeyBoxBtnController Spawn(KeyBoxBtnController template, Vector3 localPosition, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var box = Instantiate(template, parent);
        box.Transform.LocalPosition = localPosition;
        return box;
    }

    protected override void Start()
    {
        instructionTime = Time.GameTime;
        ABtesting = GamePorts.Preferences.GetString(FirebaseServiceController.ABTestingKey, "0");
        levelSelector ??= FindMap();
        if (DataController.Instance is not { gameData: not null } data) return;
        chapter = data.currentChapter;
        Count(data);
        StartRoutine(CollectKey());
    }

    /// <summary>The map of the scene: one that speaks to boxes itself, else the menu's level map.</summary>
    public static IKeyBoxMap? FindMap() =>
        FindObjectOfType<IKeyBoxMap>()
        ?? (FindObjectOfType<LevelSelectorController>() is { } selector ? new LevelMapKeyBoxLink(selector) : null);

    void Count(DataController data)
    {
        var locks = data.GetLevelProgressUnlock(chapter);
        if (locks.Length == 0) return;
        totalLevelRestaurant = locks[^1];
        int highest = data.GetHighestLevel(chapter);
        int index = Array.FindIndex(locks, gate => gate >= highest);
        if (index < 0) index = locks.Length - 1;
        totalLevels = locks[index];
        var levels = LevelDataController.Instance;
        totalKeys = 0;
        for (int level = 1; level <= totalLevels; level++)
            if (levels?.GetLevelData(chapter, level).IsKeyGranted() == true) totalKeys++;
        // A full segment whose box is opened stands for the next gate; one not yet opened stays full at its own.
        if (totalKeys == totalLevels && LevelSelectorController.IsBoxOpened(chapter, totalLevels))
            totalLevels = locks[Math.Min(index + 1, locks.Length - 1)];
        if (data.ExtraJobData.IsExtraJob(chapter, highest))
        {
            string key = "extra_key" + chapter + highest;
            if (GamePorts.Preferences.GetInt(key, 0) != 1) GamePorts.Preferences.SetInt(key, 1);
        }
    }

    IEnumerator CollectKey()
    {
        isCollectingKey = true;
        var levels = LevelDataController.Instance;
        var last = levels?.lastestPassedLevel;
        bool flies = last is not null && last.chapter == chapter && last.IsJustGrantKey();
        // A key that fills the box decides what comes at the end of its flight (the box to open, its lesson), so the
        // screen is held from the flight's start and the map it lands on stays open for it.
        bool holds = flies && IsFull;
        if (holds) MenuOverlay.Hold(this);
        yield return Wait.Seconds(0.25f);
        if (flies && last is not null)
        {
            ShowCount(totalKeys - 1);
            var mark = levelSelector?.GetLevelKeyMark(chapter, last.id);
            var origin = mark?.Position ?? Transform.Position;
            if (finishLevelEffect is not null) Destroy(Instantiate(finishLevelEffect, origin, Quaternion.Identity, Transform.Parent), 1f);
            var key = flyingKeyTemplate is null ? null : Instantiate(flyingKeyTemplate, origin, Quaternion.Identity, Transform.Parent);
            key?.GetComponent<SkeletonGraphic>()?.SetAnimation("FX_key", false);
            yield return Wait.Seconds(1f);

            key?.GetComponent<SkeletonGraphic>()?.SetAnimation("idle", true);
            levelSelector?.FocusBoxKey();
            var target = keySkeleton?.Transform ?? Transform;
            var from = key?.Transform.Position ?? origin;
            float began = Time.GameTime;
            while (key is not null && key.IsAlive && Vector3.Distance(key.Transform.Position, target.Position) > 0.1f)
            {
                float t = Math.Clamp(4f * (Time.GameTime - began), 0f, 1f);
                key.Transform.Position = Vector3.Lerp(from, target.Position, t);
                yield return null;
            }
            if (key is not null && key.IsAlive)
            {
                key.Transform.Position = target.Position;
                Destroy(key);
            }
            AudioController.Instance?.PlaySfx(keyReceivedAudio);
            keySkeleton?.SetAnimation("FX_key", false);
            yield return Wait.Seconds(1f);

            ShowCount(totalKeys);
            keySkeleton?.SetAnimation("idle", false);
            yield return Wait.Seconds(0.25f);

            if (IsFull) OnFullBox();
            else levelSelector?.FocusCurrentLevel();
        }
        else if (IsFull)
        {
            // A box full since an earlier visit (its win's panel killed, the map left before the tap) is offered as
            // the flight would: the map goes to it, and once it holds still its lesson or hint comes.
            ShowCount(totalKeys);
            levelSelector?.FocusBoxKey();
            yield return HeldStill();
            OnFullBox();
        }
        ShowCount(totalKeys);
        isCollectingKey = false;
        if (holds) MenuOverlay.Release(this);
        if (levels is not null)
        {
            levels.lastestPassedLevel = null;
            levels.collectedGold = 0;
        }
    }

    /// <summary>Waits until the box stands where the map's scrolling leaves it (at most a couple of seconds).</summary>
    IEnumerator HeldStill()
    {
        var at = Transform.Position;
        int still = 0;
        for (float began = Time.GameTime; still < 2 && Time.GameTime - began < 2f;)
        {
            yield return null;
            still = Vector3.Distance(at, Transform.Position) < 0.001f ? still + 1 : 0;
            at = Transform.Position;
        }
    }

    void OnFullBox()
    {
        FindObjectOfType<MainMenuController>()?.setIndexTab(5);
        if (DataController.Instance is not { gameData: not null } data) return;
        var done = data.GetTutorialData();
        if (GamePorts.Preferences.GetInt(KeyBoxPref, 0) == 1 && !done.Contains(KeyBoxTutorialId)) done.Add(KeyBoxTutorialId);
        if (done.Contains(KeyBoxTutorialId))
        {
            canInstruction = true;
            return;
        }
        // The lesson stands over the map: with the map gone it stays due, for the next time a key fills a box.
        if (!GameObject.ActiveInHierarchy) return;
        done.Add(KeyBoxTutorialId);
        if (tutorialTemplate is not null) Tutorials.MapLesson.Mark(Instantiate(tutorialTemplate, Transform.Position, Quaternion.Identity, Transform.Parent), KeyBoxTutorialId);
    }

    void ShowCount(int keys)
    {
        if (keyCountText is not null)
            keyCountText.Value = keys.ToString(CultureInfo.InvariantCulture) + "/" + totalLevels.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (World.Input.PointerPressedThisFrame) instructionTime = Time.GameTime;
        if (canInstruction && ABtesting == "1" && Time.GameTime - instructionTime >= HintSeconds)
        {
            hand?.SetActive(true);
            canInstruction = false;
        }
    }

    public virtual void OnClickBox()
    {
        if (isCollectingKey) return;
        if (IsFull)
        {
            if (hasClickOpenBox) return;
            hasClickOpenBox = true;
            StartRoutine(OpenBox());
            return;
        }
        if (keyPanelTemplate is not null)
            KeyPanelController.Spawn(keyPanelTemplate, levelSelector, GameObject.Find("CanvasCamera")?.Transform, totalKeys, totalLevels);
    }

    IEnumerator OpenBox()
    {
        // The box opens over its map: until its reward shows, the back key must not close the map under it.
        var menu = FindObjectOfType<MainMenuController>();
        menu?.HoldScreen(true, this);
        hand?.SetActive(false);
        boxSkeleton?.SetAnimation("click_open", false);
        if (openBoxEffect is not null) Destroy(Instantiate(openBoxEffect, Transform.Position, Quaternion.Identity, Transform.Parent), 1f);
        yield return Wait.Seconds(0.8f);
        var map = levelSelector;
        // The box is taken once per account: opened on two phones before their copies meet, it pays once.
        string once = OnceReward.KeyBox(chapter, totalLevels);
        // What follows opens at once (the restaurant's reward takes the hold over as it starts), so the hold never outlives the box.
        menu?.HoldScreen(false, this);
        if (totalKeys == totalLevelRestaurant) map?.OnClickOpenLevelBox();
        else if (FindObjectOfType<RewardPanelController>() is { } reward)
            reward.Init(0, BoxRubies, 0, [], [], false, "default", () => map?.OnClickOpenLevelBox(), once);
        else
        {
            // A scene without the reward pop-up still pays the box rather than drop it.
            Log.Warning("No reward pop-up in the scene; the key box pays directly");
            if (DataController.Instance is { gameData: not null } data)
            {
                int paid = Math.Clamp(data.gameData.OnceRewardNoted(once)?.ruby ?? 0, 0, BoxRubies);
                data.AddRuby(BoxRubies - paid);
                data.NoteOnceReward(once, ruby: BoxRubies);
                data.SaveDataNow(true);
            }
            map?.OnClickOpenLevelBox();
        }
        yield return Wait.Seconds(0.5f);
        Destroy(GameObject);
    }
}
