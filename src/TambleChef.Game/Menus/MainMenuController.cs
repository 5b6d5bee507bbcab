using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>
/// The hub of the "MainMenu" scene: the zone's restaurant map with its key banner, the coin and ruby counters,
/// the banking of a just-won level, the one pop-up of the chain after it, restaurant taps, zone buttons, the
/// idle hint and the back key.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string ZONE_INDEX = "zone_index";
    public const string FIRSRT_RUN_TIMESTAMP_HASH = "first_run_timestamp";
    public const string ABTestingKey = "ABtesting_data";
    public const int RestaurantTutorialId = 202;
    public const int PlayButtonTutorialId = 201;
    public const int IceCreamTruckTutorialId = 102000;
    public const float SetUpDelay = 0.1f;
    public const float RewardDelay = 0.75f;
    public const float ChainDelay = 1.5f;
    public const float TapInterval = 0.5f;
    public const float IdleHintSeconds = 6f;
    public const int RestaurantRewardMinutes = 30;
    public const string UserIapValueKey = "user_iap_value";
    public const string UserIapValueCacheKey = "user_iap_value_CACHE";

    // ---- scene references ----
    public Transform? overlayCanvas;
    public Transform? cameraCanvas;
    public Transform? zoneCanvas;
    public LevelSelectorController? levelSelectorController;
    public DetailPanelController? detailPanel;
    public LevelSelectHelper? levelSelectHelper;
    public Button? levelSelectTabBtn;
    public Transform? coinIcon;
    public Transform? rubyIcon;
    public Text? goldText;
    public Text? rubyText;
    public GameObject? coinPropTemplate;
    public GameObject? rubyPropTemplate;
    public GameObject? lockedZonePanelTemplate;
    public GameObject? nextZonePanelTemplate;
    public GameObject? restaurantUnlockPanelTemplate;
    public GameObject? comingSoonPanelTemplate;
    public GameObject? restaurantTutorialTemplate;
    public GameObject? restaurantUnlockEffectTemplate;
    public GameObject? signInPanelTemplate;
    public GameObject? loginRewardPanelTemplate;
    public DailyRewardController? dailyRewardTemplate;
    public NoAdsPanelController? noAdsPanelTemplate;
    public PiggyBankBtnController? piggyBank;
    public QuitPanelController? quitPanel;
    public RateUsController? rateUs;
    public TambleChef.Game.Tutorials.InstructionCanvasController? hintHand;
    /// <summary>Takes the taps, and with them the back key, while a pop-up after a win is due and not yet shown.</summary>
    public GameObject? rewardHold;
    public AudioClip? coinClip;
    public AudioClip? rewardClip;
    public AudioClip? menuMusic;
    public RestaurantCollection?[] restaurantCollections = [];

    // ---- run-time ----
    public RestaurantCollection? activeRestaurantCollection;
    public ScrollView? resBackground;
    public Text? keyBanner;
    public int tmpGold, targetGold, tmpGem, targetGem;
    public float goldTimeStamp = -1000f, gemTimeStamp = -1000f;
    public float clickTimeStamp = -1000f;
    public int lastLevel;
    public int currentChapter = 1;
    public bool isRewarding;
    public bool isLockUpdateData;
    public float instructionTime;
    public bool canInstruction;
    public string ABtesting = "";
    public float tabIndex;
    public int maxUnlockedResInZone = 1;

    /// <summary>True once set-up has run (0.1 s after the scene opened).</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>The restaurant tutorial shown by the chain, while it is up.</summary>
    public GameObject? restaurantTutorial;

    DataController? subscribed;

    // A change of balance that came while a fly-in held the counters, and the props of each fly-in still on their way.
    bool changedWhileLocked;
    int coinsFlying, gemsFlying;

    static DataController Data => DataController.Instance!;

    /// <summary>The data service once the player's data is loaded; the menus stay idle without it.</summary>
    internal static DataController? LoadedData => DataController.Instance is { gameData: not null } data ? data : null;

    static LevelDataController? Levels => LevelDataController.Instance;

    protected override void Start() => StartRoutine(SetUp());

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.onDataChange -= OnDataChange;
        subscribed = null;
    }

    // ===================================================================== set-up

    IEnumerator SetUp()
    {
        PlayerInput.MultiTouch = false;
        // The wait counts game time: a clock left stopped by the scene before would keep the menu from ever setting up.
        if (LoadedData is not null) Time.Scale = 1f;
        yield return Wait.Seconds(SetUpDelay);
        if (LoadedData is null)
        {
            Engine.Logging.Log.Warning("Main menu opened before the player data was loaded");
            yield break;
        }

        UIController.Instance?.ClearStack();
        instructionTime = Time.GameTime;
        canInstruction = true;
        ABtesting = Prefs.GetString(ABTestingKey, "");
        isRewarding = false;
        Time.Scale = 1f;

        var data = Data;
        // The coins of a win still to be shown are in the save already: the counter starts below them, to fill as they fly in.
        int shownGold = Saturating.Add(data.Gold, -WinCoinsToShow());
        SetText(goldText, shownGold);
        SetText(rubyText, data.Ruby);
        tmpGold = targetGold = shownGold;
        tmpGem = targetGem = data.Ruby;
        lastLevel = data.Level;
        AudioController.Instance?.PlayMusic(menuMusic, true);
        data.onDataChange += OnDataChange;
        subscribed = data;

        int next = NextRestaurant();
        int zone = ReadZone();
        if (zone == -1)
        {
            zone = next <= 5 ? 0 : next <= 9 ? 1 : 2;
            Prefs.SetInt(ZONE_INDEX, zone);
        }
        zone = ClampZone(zone);

        // With every restaurant open, the last one is the latest, not the one before it.
        maxUnlockedResInZone = next is 5 or 10 || data.IsRestaurantUnlocked(next) ? next : next - 1;
        var template = zone < restaurantCollections.Length ? restaurantCollections[zone] : null;
        if (template is not null)
        {
            var buttons = template.restaurantButtons;
            if (buttons.Length > 0 && buttons[^1] is { } last && last.resIndex < maxUnlockedResInZone)
                maxUnlockedResInZone = last.resIndex;

            activeRestaurantCollection = Instantiate(template, zoneCanvas);
            activeRestaurantCollection.InitiateResBtns();
            resBackground = activeRestaurantCollection.resBackground;
            resBackground?.OnValueChanged.AddListener(OnScrollValueChange);
            keyBanner = activeRestaurantCollection.keyBanner;
        }

        if (data.currentChapter < 0)
        {
            int offset = Data.GetRestaurantById(next) is null ? next - 1 : next - 2;
            ScrollContentTo(925 - offset % 5 * 135);
            ShowOpenRestaurants();
        }

        UpdateKeyBanner();
        shownRecord = data.gameData;
        if (!Prefs.HasKey(FIRSRT_RUN_TIMESTAMP_HASH))
            Prefs.SetFloat(FIRSRT_RUN_TIMESTAMP_HASH, (float)DataController.ConvertToUnixTime(Time.UtcNow));

        IsSetUp = true;
        StartRoutine(CollectLevelRewards());
    }

    /// <summary>A stored zone outside the three maps (the island selector can store 3) reads as the nearest map.</summary>
    public static int ClampZone(int zone) => zone < 0 ? zone : Math.Min(zone, 2);

    /// <summary>The stored zone as the menu shows it: -1 when none is stored, otherwise one of the three maps.</summary>
    public static int ReadZone()
    {
        int zone = Prefs.GetInt(ZONE_INDEX, -1);
        return zone < -1 ? 0 : ClampZone(zone);
    }

    /// <summary>The first configured restaurant from 2 up that is locked, or the last configured one.</summary>
    public static int NextRestaurant()
    {
        var data = Data;
        int n = 2;
        if (data.GetRestaurantById(n) is null) return 1;
        while (data.GetRestaurantById(n) is not null && data.IsRestaurantUnlocked(n))
        {
            if (data.GetRestaurantById(n + 1) is null) return n;
            n++;
        }
        return n;
    }

    // ===================================================================== counters

    void OnDataChange()
    {
        if (isLockUpdateData)
        {
            changedWhileLocked = true;
            return;
        }
        FollowSave();
    }

    // The counters move to the save's balance, less what a pop-up has paid and its fly-in has not brought yet.
    void FollowSave()
    {
        if (targetGold != ShownGold)
        {
            targetGold = ShownGold;
            goldTimeStamp = Time.GameTime;
        }
        if (targetGem != ShownRuby)
        {
            targetGem = ShownRuby;
            gemTimeStamp = Time.GameTime;
        }
    }

    /// <summary>
    /// What a pop-up has paid into the save and shows as a fly-in still to come (the reward pop-up's coins and rubies):
    /// the counters leave it out until its props land, so the fly-in counts it in rather than landing on a number that
    /// already holds it.
    /// </summary>
    public sealed class CounterHold
    {
        internal Behaviour? owner;
        internal int gold, ruby;
    }

    readonly List<CounterHold> counterHolds = [];

    int ShownGold => Math.Max(0, Saturating.Add(Data.Gold, -Held(gold: true)));

    int ShownRuby => Math.Max(0, Saturating.Add(Data.Ruby, -Held(gold: false)));

    // Read every frame: a plain loop, nothing allocated.
    int Held(bool gold)
    {
        int held = 0;
        foreach (var hold in counterHolds) held = Saturating.Add(held, gold ? hold.gold : hold.ruby);
        return held;
    }

    /// <summary>A hold on the counters for what <paramref name="owner"/> pays from now on; it ends when its owner goes.</summary>
    public CounterHold HoldCounters(Behaviour owner)
    {
        var hold = new CounterHold { owner = owner };
        counterHolds.Add(hold);
        return hold;
    }

    /// <summary>Coins and rubies about to be paid that the hold keeps off the counters; called before the payment.</summary>
    public static void AddHeld(CounterHold? hold, int gold, int ruby)
    {
        if (hold is null) return;
        hold.gold = Saturating.Add(hold.gold, Math.Max(0, gold));
        hold.ruby = Saturating.Add(hold.ruby, Math.Max(0, ruby));
    }

    /// <summary>Ends a hold at once (its pop-up left without its fly-in): the counters end on the save's balance.</summary>
    public void ReleaseHeld(CounterHold? hold)
    {
        if (hold is null || !counterHolds.Remove(hold)) return;
        if (!isLockUpdateData) FollowSave();
        else changedWhileLocked = true;
    }

    /// <summary>Flies in what the hold keeps off the counters; each prop brings its share onto the counter as it lands.</summary>
    public void FlyHeld(CounterHold? hold, Vector3 start)
    {
        if (hold is null || !counterHolds.Contains(hold)) return;
        if (hold.gold > 0) StartRoutine(FlyHeldCoins(hold, start));
        if (hold.ruby > 0)
        {
            gemEffects.Add((start, hold.ruby));
            StartRoutine(FlyHeldRubies(hold, start));
        }
        if (hold.gold <= 0 && hold.ruby <= 0) ReleaseHeld(hold);
    }

    IEnumerator FlyHeldCoins(CounterHold hold, Vector3 start)
    {
        int total = hold.gold;
        tmpGold = targetGold;
        int pack = total / 5;
        for (int i = 0; i < 5; i++)
        {
            int amount = i < 4 ? pack : total - 4 * pack;
            coinsFlying++;
            FlyProp(coinPropTemplate, start, coinIcon, 1.5f, 0.25f, "heldcoin" + i + Time.GameTime, () =>
            {
                coinsFlying--;
                AudioController.Instance?.PlaySfx(coinClip);
                hold.gold = Math.Max(0, hold.gold - amount);
                Landed(hold);
            });
            yield return Wait.Seconds(0.06f);
        }
    }

    IEnumerator FlyHeldRubies(CounterHold hold, Vector3 start)
    {
        int total = hold.ruby;
        tmpGem = targetGem;
        int packs = Math.Min(10, total);
        for (int i = 0; i < packs; i++)
        {
            int amount = i < packs - 1 ? total / packs : total - (packs - 1) * (total / packs);
            gemsFlying++;
            FlyProp(rubyPropTemplate, start, rubyIcon, 1f, 0.45f, "heldgem" + i + Time.GameTime, () =>
            {
                gemsFlying--;
                AudioController.Instance?.PlaySfx(coinClip);
                hold.ruby = Math.Max(0, hold.ruby - amount);
                Landed(hold);
            });
            yield return null;
        }
    }

    // Each landing counts on from where the last one took the counter, so the count only goes up.
    void Landed(CounterHold hold)
    {
        if (hold.gold <= 0 && hold.ruby <= 0) counterHolds.Remove(hold);
        tmpGold = targetGold;
        tmpGem = targetGem;
        FollowSave();
    }

    // A hold whose pop-up went away (a scene change, a destroyed pop-up) keeps nothing off the counters.
    void DropOrphanHolds()
    {
        if (counterHolds.RemoveAll(h => h.owner is null || !h.owner.IsAlive) > 0 && !isLockUpdateData) FollowSave();
    }

    /// <summary>
    /// Ends a fly-in's hold on the counters. A change that came meanwhile (a cloud merge, a purchase) moves the counter
    /// no fly-in is filling now; one that props still fly to ends on the save's balance when its last prop lands.
    /// </summary>
    void ReleaseCounters()
    {
        isLockUpdateData = false;
        if (!changedWhileLocked) return;
        changedWhileLocked = false;
        if (coinsFlying == 0 && targetGold != ShownGold)
        {
            targetGold = ShownGold;
            goldTimeStamp = Time.GameTime;
        }
        if (gemsFlying == 0 && targetGem != ShownRuby)
        {
            targetGem = ShownRuby;
            gemTimeStamp = Time.GameTime;
        }
    }

    protected override void Update()
    {
        if (holders.Count > 0) ShowHold();
        if (!IsSetUp) return;
        if (!ReferenceEquals(Data.gameData, shownRecord)) ShowRecord();
        UpdateIdleHint();
        if (counterHolds.Count > 0) DropOrphanHolds();
        UpdateCounter(goldText, coinIcon, tmpGold, targetGold, goldTimeStamp, ShownGold);
        UpdateCounter(rubyText, rubyIcon, tmpGem, targetGem, gemTimeStamp, ShownRuby);

        if (PlayerInput.PointerPressedThisFrame && ABtesting == "1")
        {
            instructionTime = Time.GameTime;
            if (!canInstruction)
            {
                canInstruction = true;
                TurnOffHintHand();
            }
        }

        if (PlayerInput.BackReleasedThisFrame) OnHidePanel();
    }

    // The record the menu's pieces were last drawn from: a copy met in the cloud replaces it as a whole.
    GameData? shownRecord;

    /// <summary>
    /// Draws again what the menu shows from the save (the counters follow it by themselves), once the record was
    /// replaced by the copy the cloud's and this phone's made together.
    /// </summary>
    void ShowRecord()
    {
        shownRecord = Data.gameData;
        UpdateKeyBanner();
        RefreshRestaurantButtons();
        // The truck whole (shown or not, its level's batch, cost, bar and look), as the menu's opening draws it.
        FindObjectOfType<IceCreamController>()?.InitIceCreamTruck();
        FindObjectOfType<LiveOps.PiggyBankBtnController>()?.SetupData();
        detailPanel?.ShowRecord();
    }

    static void UpdateCounter(Text? text, Transform? icon, int from, int to, float stamp, int value)
    {
        float dt = Time.GameTime - stamp;
        if (dt < 0.1f)
        {
            float t = Math.Min(1f, 3.34f * MathF.Sqrt(Math.Max(0f, dt)));
            int shown = (int)(from + (to - from) * t);
            // A fly-in of coins or rubies the save already holds (a paid piggy bank) counts up to the balance, never past it.
            if (to > value) shown = Math.Min(shown, value);
            SetText(text, shown);
            float s = 1.25f - 0.25f * t;
            if (icon is not null) icon.LocalScale = new Vector3(s, s, 1);
        }
        else if (dt < 0.2f)
        {
            SetText(text, value);
            if (icon is not null) icon.LocalScale = Vector3.One;
        }
    }

    static void SetText(Text? text, int value)
    {
        if (text is not null) text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ===================================================================== fly-ins

    public void IncreaseCoin(Vector3 start, int totalGold) => StartRoutine(_IncreaseCoin(start, totalGold, false));

    /// <summary>Coins of a win not yet shown on this menu: the level end booked them, the menu flies them in.</summary>
    static int WinCoinsToShow() =>
        Levels is { lastestPassedLevel: { chapter: <= 50 }, passedLevelShown: false, collectedGold: > 0 } levels ? levels.collectedGold : 0;

    /// <summary>The fly-in of coins the save already holds: the counter fills from below them up to the balance.</summary>
    void ShowBookedCoins(Vector3 start, int totalGold) => StartRoutine(_IncreaseCoin(start, totalGold, true));

    IEnumerator _IncreaseCoin(Vector3 start, int totalGold, bool booked)
    {
        isLockUpdateData = true;
        tmpGold = targetGold = booked ? Math.Max(0, Saturating.Add(ShownGold, -totalGold)) : ShownGold;
        int pack = totalGold / 5;
        for (int i = 0; i < 5; i++)
        {
            int amount = i < 4 ? pack : totalGold - 4 * pack;
            coinsFlying++;
            FlyProp(coinPropTemplate, start, coinIcon, 1.5f, 0.25f, "coin" + i + Time.GameTime, () =>
            {
                coinsFlying--;
                AudioController.Instance?.PlaySfx(coinClip);
                targetGold += amount;
                goldTimeStamp = Time.GameTime;
            });
            yield return Wait.Seconds(0.06f);
        }
        ReleaseCounters();
    }

    /// <summary>Ruby fly-ins asked for in this visit: where they start and how many rubies they show.</summary>
    public readonly List<(Vector3 position, int rubies)> gemEffects = new();

    /// <summary>Animates the ruby counter by this many rubies; it changes no balance.</summary>
    public void IncreaseGem(Vector3 start, int totalGem)
    {
        gemEffects.Add((start, totalGem));
        StartRoutine(_IncreaseGem(start, totalGem));
    }

    public IEnumerator _IncreaseGem(Vector3 start, int totalGem)
    {
        isLockUpdateData = true;
        tmpGem = targetGem = ShownRuby;
        int packs = Math.Min(10, totalGem);
        for (int i = 0; i < packs; i++)
        {
            int amount = i < packs - 1 ? totalGem / packs : totalGem - (packs - 1) * (totalGem / packs);
            gemsFlying++;
            FlyProp(rubyPropTemplate, start, rubyIcon, 1f, 0.45f, "gem" + i + Time.GameTime, () =>
            {
                gemsFlying--;
                AudioController.Instance?.PlaySfx(coinClip);
                targetGem += amount;
                gemTimeStamp = Time.GameTime;
            });
            yield return null;
        }
        ReleaseCounters();
    }

    void FlyProp(GameObject? template, Vector3 start, Transform? icon, float spread, float secondLeg, string key, Action arrived)
    {
        var from = start + new Vector3(0, 0, -0.1f);
        var to = icon is null ? from : new Vector3(icon.Position.X, icon.Position.Y, start.Z - 0.1f);
        var prop = template is null ? null : Instantiate(template, cameraCanvas ?? overlayCanvas);
        if (prop is not null) prop.Transform.Position = from;
        var offset = from + new Vector3(Rng.Range(-spread, spread), Rng.Range(-spread, spread), 0);
        Tweens.Vector(key, from, offset, 0.75f, Ease.OutQuint, p => Place(prop, p), () =>
            Tweens.Vector(key + "b", offset, to, secondLeg, Ease.InQuad, p => Place(prop, p), () =>
            {
                arrived();
                if (prop is not null) Destroy(prop);
            }), owner: this);
    }

    static void Place(GameObject? prop, Vector3 position)
    {
        if (prop is not null && prop.IsAlive) prop.Transform.Position = position;
    }

    // ===================================================================== level rewards and the pop-up chain

    public IEnumerator CollectLevelRewards()
    {
        isRewarding = true;
        // The win's pop-ups come after the fly-in, and back from a level without a win its restaurant's pop-up opens
        // again: until it shows, the bare menu is not what is on top.
        var data = Data;
        bool reopens = Levels is { lastestPassedLevel: null, currentLevel: not { chapter: > 50 } } && data.currentChapter > 0 && lastLevel == data.Level;
        HoldScreen(Levels is { lastestPassedLevel.chapter: <= 50, passedLevelShown: false } || reopens);
        if (data.currentChapter != -1)
        {
            int c = data.currentChapter;
            ScrollContentTo(c == 9 ? 390 : 925 - (c - 1) % 4 * 140);
            if (c <= 0) ShowOpenRestaurants();
            else BringIntoView(activeRestaurantCollection?.GetRestaurantById(c));
        }
        yield return Wait.Seconds(RewardDelay);

        var levels = Levels;
        var won = levels?.lastestPassedLevel;
        if (won is not null && won.chapter > 50)
        {
            isRewarding = false;
            yield break;
        }

        // The level end booked the win into the save; the menu shows it, once: a reload of the menu (zone selector,
        // sign-in, reset) shows nothing more.
        if (won is not null && levels is not null && !levels.passedLevelShown)
        {
            levels.passedLevelShown = true;
            AudioController.Instance?.PlaySfx(rewardClip);
            int gold = levels.collectedGold;
            // The stage just won may bring the key that opens the next restaurant: show it open now.
            RefreshRestaurantButtons();
            InitIceCreamTruck();
            var button = activeRestaurantCollection?.GetRestaurantById(won.chapter);
            if (gold > 0 && button is not null) ShowBookedCoins(button.Position, gold);
            else if (targetGold != data.Gold)
            {
                // No restaurant button to fly from: the counter counts up to the balance at once.
                targetGold = data.Gold;
                goldTimeStamp = Time.GameTime;
            }
            levels.collectedGold = 0;
            // The win is written already; the copy written now and mirrored carries the scene change's save as well.
            data.SaveData(true);
            yield return Wait.Seconds(ChainDelay);
            // The chain's one pop-up counts among those that open by themselves: it waits its turn like them, and
            // what holds the turn meanwhile takes the taps, not the hold.
            HoldScreen(false);
            yield return UIController.InTurn(() =>
            {
                RunChain(won);
                return true;
            });
            yield break;
        }

        if (data.currentChapter <= 0)
        {
            DislayDailyReward();
        }
        else if (levels?.currentLevel is { chapter: > 50 })
        {
            isRewarding = false;
            yield break;
        }
        else
        {
            currentChapter = data.currentChapter;
            int id = data.GetRecommendUpgradeId();
            int tab = data.GetRestaurantById(data.currentChapter)?.IsMachineId(id) == true ? 3 : 2;
            if (lastLevel == data.Level) detailPanel?.OpenDetailPanel(tab);
        }
        HoldScreen(false);
        isRewarding = false;
        UpdateKeyBanner();
    }

    /// <summary>
    /// Holds the screen for <paramref name="by"/> (the menu itself when none is named), or lets it go. The hold shows
    /// while anything alive and on screen holds it, so a holder that goes away mid-way (a box rebuilt with its map)
    /// never leaves it behind; each new hold comes over the pop-ups opened before it.
    /// </summary>
    public void HoldScreen(bool on, Behaviour? by = null)
    {
        by ??= this;
        if (!on)
        {
            holders.Remove(by);
        }
        else if (!holders.Contains(by))
        {
            holders.Add(by);
        }
        ShowHold();
        if (on && rewardHold is { ActiveSelf: true }) rewardHold.Transform.SetAsLastSibling();
    }

    readonly List<Behaviour> holders = [];

    void ShowHold()
    {
        holders.RemoveAll(h => !h.IsAlive || !h.GameObject.ActiveInHierarchy);
        bool shown = holders.Count > 0;
        if (rewardHold is not null && rewardHold.ActiveSelf != shown) rewardHold.SetActive(shown);
    }

    void RunChain(LevelData won)
    {
        HoldScreen(false);
        if (OpenRateUs(won) || OpenLoginReward() || OpenSignInPrompt(won) || OpenPackOffer() || OpenNoAdsOffer())
        {
            tabIndex = 5;
            isRewarding = false;
        }
        else
        {
            StartRoutine(_DisplayMenuPanel());
        }
        UpdateKeyBanner();
    }

    bool OpenLoginReward()
    {
        if (!LoginPanelController.IsLoginRewardDue()) return false;
        if (loginRewardPanelTemplate is not null) Instantiate(loginRewardPanelTemplate, overlayCanvas);
        return true;
    }

    /// <summary>A guest is asked to sign in after level 1-8 and after each change of the purchase total.</summary>
    bool OpenSignInPrompt(LevelData won)
    {
        if (Prefs.GetInt(DatabaseController.LOGIN_TYPE, 0) != DatabaseController.GuestLoginType) return false;
        float spent = Prefs.GetFloat(UserIapValueKey, 0f);
        bool levelEight = won.chapter == 1 && won.id == 8;
        if (!levelEight && spent == Prefs.GetFloat(UserIapValueCacheKey, 0f)) return false;
        Prefs.SetFloat(UserIapValueCacheKey, spent);
        if (Device.IsNetworkReachable && signInPanelTemplate is not null) Instantiate(signInPanelTemplate, overlayCanvas);
        if (Levels is { } levels) levels.lastestPassedLevel = null;
        return true;
    }

    // Rate-us after the first cleared stage of level 1-7; the pop-up itself stays away once five stars are stored.
    bool OpenRateUs(LevelData won)
    {
        if (Prefs.GetInt("rateus", 0) != 0 || won.chapter != 1 || won.id != 7 || Data.GetLevelState(1, 7) != 1) return false;
        rateUs?.Spawn(cameraCanvas, false);
        return true;
    }


    /// <summary>The offer the scene's pack logic opens by itself after a win, when its timing rules all hold.</summary>
    bool OpenPackOffer()
    {
        var offers = FindObjectOfType<PacksLogicController>();
        if (offers is null || !offers.CanOpenPackPanel()) return false;
        offers.CheckAndOpenPackPanel();
        return true;
    }

    /// <summary>The ad-free offer after a run's second, fourth ... interstitial; its close goes on with the chain.</summary>
    bool OpenNoAdsOffer()
    {
        if (noAdsPanelTemplate is null || !NoAdsPanelController.CanDisplayNoAdsPanel()) return false;
        Instantiate(noAdsPanelTemplate, overlayCanvas);
        return true;
    }

    /// <summary>
    /// The first offer of the starter pack. It is not live before this first opening (its windows count from
    /// the stamp written here), so only the scene's starter pack is asked for, not whether it is live.
    /// </summary>
    bool OpenStarterPack(LevelData? won)
    {
        _ = won;
        var starter = FindObjectOfType<StarterPackController>();
        if (starter is null) return false;
        starter.OpenPackPanel();
        Prefs.SetFloat(StarterPackController.STARTER_PACK_HASH, (float)OfferClock.Now);
        starter.CalculateTimeAndDisplay();
        tabIndex = StarterPackController.MenuPopupTab;
        return true;
    }
    bool OpenIceCreamTruckTutorial() => FindObjectOfType<IceCreamController>()?.ShowTruckIntroduction() ?? false;
    void InitIceCreamTruck() => FindObjectOfType<IceCreamController>()?.InitIceCreamTruck();
    void TurnOffHintHand() => hintHand?.TurnOff();
    void ShowHintHand(Vector3 target, Transform? parent) => hintHand?.InitUI(target.X, target.Y, parent);
    void OpenQuitPanel()
    {
        quitPanel?.OnShow();
    }

    bool OpenFullPiggyBank()
    {
        if (piggyBank is null || !piggyBank.CanShowFullPiggyPanel()) return false;
        piggyBank.ShowFullPiggyPanel();
        return true;
    }

    public void DisplayMenuPanel() => StartRoutine(_DisplayMenuPanel());

    public IEnumerator _DisplayMenuPanel()
    {
        var data = Data;
        var won = Levels?.lastestPassedLevel;
        currentChapter = data.currentChapter;
        if (!data.GetTutorialData().Contains(PlayButtonTutorialId) && data.GetLevelState(1, 2) == 0 && UIController.Instance is { } ui)
            ui.CanBack = false;

        if (OpenFullPiggyBank())
        {
        }
        else if (!data.GetTutorialData().Contains(RestaurantTutorialId))
        {
            data.GetTutorialData().Add(RestaurantTutorialId);
            if (restaurantTutorialTemplate is not null)
            {
                restaurantTutorial = Instantiate(restaurantTutorialTemplate);
                var button = restaurantTutorial.GetComponentInChildren<Button>();
                button?.OnClick.AddListener(OnClickRestaurantTutorial);
            }
            tabIndex = 5;
        }
        else if (won is not null && won.chapter == 1 && won.id == 6 && data.GetLevelState(1, 6) == 2
                 && Prefs.GetFloat(StarterPackController.STARTER_PACK_HASH, 0f) == 0f && OpenStarterPack(won))
        {
        }
        else if (won is not null && !(won.chapter == 3 && won.id == 5))
        {
            tabIndex = 1;
            detailPanel?.OpenDetailPanel(1);
            yield return Wait.Seconds(2f);
        }
        else if (won is not null && !data.GetTutorialData().Contains(IceCreamTruckTutorialId))
        {
            if (OpenIceCreamTruckTutorial())
            {
                data.GetTutorialData().Add(IceCreamTruckTutorialId);
                ScrollContentTo(855);
                tabIndex = 5;
            }
        }
        isRewarding = false;
    }

    void OnClickRestaurantTutorial()
    {
        OnSelectRestaurant(1);
        if (restaurantTutorial is not null) Destroy(restaurantTutorial);
        restaurantTutorial = null;
    }

    /// <summary>
    /// The daily reward opens by itself on a fresh launch or a zone change, once a day, from the second stage of
    /// level 1-6 on. The seasonal panel opens first in its window: its close opens the reward instead. Only a
    /// seasonal controller in the scene can clear its first-open flag, so without one the reward does not wait.
    /// </summary>
    public void DislayDailyReward()
    {
        if (dailyRewardTemplate is null || !DailyRewardController.CanClaimReward) return;
        if (Data.GetLevelState(1, 6) < 2) return;
        if (ChristmasEventController.isFirstOpen && FindObjectOfType<ChristmasEventController>() is not null) return;
        if (dailyRewardTurn is { IsRunning: true }) return;
        // It opens over nothing: an event map reopening, or any pop-up opened by itself, goes first.
        dailyRewardTurn = StartRoutine(UIController.InTurn(() =>
        {
            if (!DailyRewardController.CanClaimReward || FindObjectOfType<DailyRewardController>() is not null) return false;
            DailyRewardController.Open(dailyRewardTemplate, cameraCanvas);
            tabIndex = StarterPackController.MenuPopupTab;
            return true;
        }));
    }

    Routine? dailyRewardTurn;

    /// <summary>The strip's open and locked looks, brought up to date with the keys; no zone introduction replays.</summary>
    void RefreshRestaurantButtons() => activeRestaurantCollection?.RefreshLooks();

    // ===================================================================== key banner

    public void UpdateKeyBanner()
    {
        if (keyBanner is null) return;
        int n = NextRestaurant();
        var data = Data;
        int required = data.GetRestaurantById(n)?.keyRequired ?? 0;
        keyBanner.Value = data.GetTotalKeyGranted() + "/" + required;
        var holder = keyBanner.Transform.Parent ?? keyBanner.Transform;
        var button = activeRestaurantCollection?.GetRestaurantById(n);
        if (button is not null) holder.SetParent(button, false);
        var rect = holder.GetComponent<UiRect>();
        if (rect is not null) rect.AnchoredPosition = Scenes.MainMenuScene.KeyBannerOnButton;
        holder.GameObject.SetActive(button is not null && !data.IsRestaurantUnlocked(n));
    }

    // ===================================================================== idle hint and back key

    void UpdateIdleHint()
    {
        if (Time.GameTime - instructionTime < IdleHintSeconds || !canInstruction || ABtesting != "1") return;
        canInstruction = false;
        var play = levelSelectorController?.playBtn;
        var p = play is null ? Vector3.Zero : play.Transform.Position;
        switch ((int)tabIndex)
        {
            case 0:
                var button = activeRestaurantCollection?.GetRestaurantById(maxUnlockedResInZone);
                if (!isRewarding && button is not null)
                {
                    // The strip may have been dragged away from it: the hand never points off the screen.
                    BringIntoView(button);
                    ShowHintHand(button.Position, zoneCanvas?.ChildCount > 0 ? zoneCanvas.GetChild(0) : zoneCanvas);
                }
                break;
            case 1:
                if (levelSelectorController is not null && !levelSelectorController.IsEnableGiftBox()) ShowHintHand(p, cameraCanvas);
                break;
            case 2:
                bool ingredient = levelSelectHelper?.CanUpgradeIngredients() == true && BelowTopLevel(detailPanel?.ActiveIngredientUpgrade, Data.GetIngredientLevel);
                ShowHintHand(ingredient ? p : TabButtonPosition(), cameraCanvas);
                break;
            case 3:
                bool machine = levelSelectHelper?.CanUpgradeMachine() == true && BelowTopLevel(detailPanel?.ActiveMachineUpgrade, Data.GetMachineLevel);
                ShowHintHand(machine ? p : TabButtonPosition(), cameraCanvas);
                break;
        }
    }

    Vector3 TabButtonPosition() => levelSelectTabBtn is null ? Vector3.Zero : levelSelectTabBtn.Transform.Position;

    /// <summary>The item the upgrade tab shows first is not yet at level 3.</summary>
    static bool BelowTopLevel(UpgradeTab? tab, Func<int, int> level) =>
        tab is not null && tab.itemIds.Length > 0 && level(tab.itemIds[0]) < 3;

    public void OnHidePanel()
    {
        var ui = UIController.Instance;
        if (ui is null) return;
        ui.HandleBackKey(OpenQuitPanel);
    }

    // ===================================================================== restaurants and zones

    public void OnSelectRestaurant(int chapter)
    {
        if (Time.GameTime - clickTimeStamp < TapInterval) return;
        clickTimeStamp = Time.GameTime;
        if (isRewarding) return;
        var data = Data;
        if (!data.IsRestaurantUnlocked(chapter))
        {
            StartRoutine(DelayOpenResUnlockPanel(chapter));
            return;
        }
        data.currentChapter = chapter;
        tabIndex = 1;
        currentChapter = chapter;
        detailPanel?.OpenDetailPanel(1);
    }

    public IEnumerator DelayOpenResUnlockPanel(int chapter)
    {
        yield return Wait.Seconds(0.25f);
        bool configured = Data.GetRestaurantById(chapter) is not null;
        var template = configured ? restaurantUnlockPanelTemplate : comingSoonPanelTemplate;
        if (template is null) yield break;
        var panel = Instantiate(template, overlayCanvas).GetComponent<RestaurantUnlockPanel>();
        panel?.Init(configured ? chapter : 15);
    }

    public void OpenLastestRestaurant()
    {
        int k = 1;
        var data = Data;
        // Up to the last configured restaurant, so "Find" reaches 11 and 12 too.
        while (data.GetRestaurantById(k + 1) is not null && data.IsRestaurantUnlocked(k + 1)) k++;
        (FindObjectOfType<MainMenuController>() ?? this).OnSelectRestaurant(k);
    }

    public void OnOpenMaxResInZone() => OnSelectRestaurant(maxUnlockedResInZone);

    public void OnClickZoneBtn()
    {
        if (isRewarding) return;
        SceneController.Instance?.LoadScene(SceneNames.Zones, true);
    }

    public void OnClickSwitchZone()
    {
        if (isRewarding) return;
        int keys = Data.GetTotalKeyGranted();
        int zone = Prefs.GetInt(ZONE_INDEX, -1);
        tabIndex = 5;
        if (keys < 125 || (keys < 195 && zone != 0))
        {
            if (lockedZonePanelTemplate is not null) Instantiate(lockedZonePanelTemplate, overlayCanvas);
            return;
        }
        if (nextZonePanelTemplate is null) return;
        var panel = Instantiate(nextZonePanelTemplate, overlayCanvas).GetComponent<ZoneUnlockPanelController>();
        panel?.Init(keys >= 195 ? 2 : 1);
    }

    public void OnChooseZone(int zoneIndex) => ChangeZone(zoneIndex);

    /// <summary>A new zone: no restaurant chosen, no level result to collect, and a fresh menu.</summary>
    public static void ChangeZone(int zoneIndex)
    {
        if (DataController.Instance is { } data) data.currentChapter = 0;
        if (Levels is { } levels) levels.lastestPassedLevel = null;
        Prefs.SetInt(ZONE_INDEX, zoneIndex);
        SceneController.Instance?.LoadScene(SceneNames.MainMenu, true);
    }

    public void setIndexTab(int index) => tabIndex = index;

    public void OnScrollValueChange(Vector2 value)
    {
        if (resBackground is null) return;
        float a = Device.ScreenHeight == 0 ? 1.78f : Device.ScreenWidth / (float)Device.ScreenHeight;
        if (value.X < -0.08f) ScrollContentTo(1070);
        else if (value.X > 1.08f) ScrollContentTo(a < 1.5f ? 150 : a < 1.7f ? 300 : a < 1.95f ? 330 : 460);
    }

    /// <summary>
    /// Moves the strip the least way that shows every open restaurant of the zone, the latest first when they do not
    /// all fit: counted from restaurant 1, the launch place can leave a zone's own restaurants off the screen.
    /// </summary>
    void ShowOpenRestaurants()
    {
        if (activeRestaurantCollection is not { } collection || DataController.Instance is not { } data) return;
        var open = collection.restaurantButtons
            .Where(b => b is not null && data.IsRestaurantUnlocked(b.resIndex))
            .Select(b => b!.GetComponent<UiRect>())
            .Reverse()
            .ToArray();
        resBackground?.BringIntoView(open);
    }

    /// <summary>Moves the strip the least way that shows these controls of it, the first one when they do not all fit.</summary>
    void BringIntoView(params Transform?[] controls) =>
        resBackground?.BringIntoView(controls.Select(c => c?.GameObject.GetComponent<UiRect>()).ToArray());

    /// <summary>Places the strip's content (layout units of the zone maps); a glide in progress stops there.</summary>
    void ScrollContentTo(float x)
    {
        if (resBackground?.Content is not { } content) return;
        resBackground.StopMovement();
        content.AnchoredPosition = new Vector2(x, 0);
    }

    // ===================================================================== restaurant completion

    public void UnlockResAndCollectReward() => StartRoutine(DelayUnlockAndCollectReward());

    IEnumerator DelayUnlockAndCollectReward()
    {
        var data = Data;
        int c = data.currentChapter;
        detailPanel?.OnHide();
        // The map is gone and the reward not yet up: the screen is held for it.
        HoldScreen(true);
        yield return Wait.RealSeconds(0.2f);
        // The restaurant is marked rewarded in the write that pays the reward (the pop-up's opening), so a kill before
        // it leaves the key box to open again rather than the reward gone.
        var next = activeRestaurantCollection?.GetRestaurantById(c + 1);
        yield return Wait.RealSeconds(0.2f);
        activeRestaurantCollection?.InitiateResBtns();
        yield return Wait.RealSeconds(0.2f);
        var switchZone = activeRestaurantCollection?.switchZoneBtn?.Transform;
        if (c is 4 or 9)
        {
            ScrollContentTo(c == 4 ? 380 : 1020);
            // The layout's place for 9 leaves the switch-zone button past the right edge, and its tutorial with it.
            BringIntoView(switchZone);
            data.SetRestaurantRewarded(c);
            HoldScreen(false);
            OpenRewardPanel(c, 10, () => FindObjectOfType<RestaurantCollection>()?.ShowSwitchZoneTutorial());
            tabIndex = 5;
            yield break;
        }
        ScrollContentTo(925 - c % 5 * 100);
        BringIntoView(next, switchZone);
        if (next is not null && restaurantUnlockEffectTemplate is not null)
        {
            var effect = Instantiate(restaurantUnlockEffectTemplate, next);
            effect.Transform.Position = next.Position;
            Destroy(effect, 2f);
        }
        yield return Wait.RealSeconds(1f);
        data.SetRestaurantRewarded(c);
        HoldScreen(false);
        if (Prefs.GetInt("rateus", 0) != 0) yield break;
        OpenRewardPanel(c, 40, () => FindObjectOfType<SettingPanelController>()?.OnClickRateUs());
        tabIndex = 5;
    }

    /// <summary>A restaurant's completion reward: rubies and 30 minutes of unlimited energy, doubled by a video; paid and noted as the pop-up opens.</summary>
    static void OpenRewardPanel(int chapter, int rubies, Action onClose)
    {
        var panel = FindObjectOfType<RewardPanelController>();
        if (panel is not null)
        {
            panel.Init(0, rubies, RestaurantRewardMinutes, [], [], true, "default", onClose, OnceReward.Restaurant(chapter));
            return;
        }
        // Without the pop-up the reward is still paid, and what follows it still shows.
        RewardPayout.Pay(0, rubies, RestaurantRewardMinutes, [], [], onceReward: OnceReward.Restaurant(chapter));
        onClose();
    }
}
