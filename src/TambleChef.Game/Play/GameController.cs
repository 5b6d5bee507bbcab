/*
 * Drives one level from scene start to result. Start loads the stage and launches GameLoop, or in
 * a tutorial leaves that to ManualStartGameLoop. GameLoop runs GameStart once, then GamePlay until
 * the limit, the condition or a lack of customers stops it, and then either offers a continue or
 * runs GameEnd. Other objects report into the shared counters, from which StageRules derives the
 * gain and the stop tests. The offer panel answers through waiting and itemUsed, which GameLoop
 * polls. Update works beside the loop on the back key, the progress animation and the idle hint.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Play;

/// <summary>
/// Runs one level: the opening, the play step each frame until the limit or the condition stops it, the
/// continue offers, and the end step that decides and hands out the result. One per level scene.
/// </summary>
public class GameController : Behaviour
{
    // Stage being played.
    public LevelData? levelData;
    /// <summary>
    /// Read once in Start, so it keeps the state the stage had before this attempt, even after
    /// GameEnd has saved a win.
    /// </summary>
    public int levelState;

    // Counters.
    public float playTime;
    public int totalGold;
    /// <summary>
    /// The combo share of the coins, already included in totalGold as well.
    /// </summary>
    public int comboGold;
    public int totalHeart;
    public List<int> servedFoods = new();
    public List<int> burnedFoods = new();
    public List<int> throwFoods = new();
    public int totalUnservedCustomer;
    public int totalServerCustomer;
    public int totalCustomerVisited;
    public int bonusTime;
    public int bonusCustomer;
    /// <summary>
    /// Continues taken so far. GameLoop compares it before and after an offer to tell acceptance
    /// from a cancel, and makes no further offer from three on.
    /// </summary>
    public int itemUsed;

    // Flags.
    public bool isPlaying;
    /// <summary>
    /// True while a continue offer is open; the handlers lower it to release GameLoop.
    /// </summary>
    public bool waiting;
    private bool isShowAds;
    public bool isCheat;
    public bool isPuddingActive;
    public bool isTut;
    public bool isEvent;

    /// <summary>A tutorial level whose script has not yet handed it over: the script holds the back key meanwhile.</summary>
    public bool TutorialHoldsBackKey => isTut && !handedOver;

    /// <summary>
    /// Set by ManualStartGameLoop, and by nothing else in this class.
    /// </summary>
    private bool handedOver;

    /// <summary>
    /// The level's play has stopped (won, or lost unless a continue booster takes it on): from then until its result
    /// panel the level holds the screen, and neither the back key, the pause button nor the app's pause opens the pause.
    /// </summary>
    public bool IsOver => over;

    /// <summary>Covers the heads-up buttons and the kitchen while the level is over: no tap reaches them, boosters among them.</summary>
    public GameObject? overHold;

    private bool over;

    private void SetOver(bool value)
    {
        over = value;
        // The flag is set before this test, so a missing or destroyed cover still leaves IsOver
        // correct for the back key and the app's pause.
        if (overHold is not { IsAlive: true } hold)
        {
            return;
        }

        hold.SetActive(value);
        if (value)
        {
            hold.Transform.SetAsLastSibling();
        }
    }
    /// <summary>
    /// Limits the burn violation to one message; a second chance lowers it again.
    /// </summary>
    public bool isSentMessage;
    /// <summary>
    /// Lowered by GameEnd, which freezes the progress bar and its text at their last drawn state.
    /// </summary>
    public bool canUpdateObject;


    // Scene references found 3 s after the opening.
    public List<ServePlateController> plates = new();
    public List<Machine> machines = new();
    public List<IngredientHolder> lstHolder = new();
    public List<ToppingIngredient> toppings = new();

    // Sounds.
    public AudioClip? backgroundMusic;
    public AudioClip? winAudio;
    public AudioClip? loseAudio;
    public AudioClip? objectiveUpdateAudio;

    // Panels.
    public PausePanelController? pausePanel;
    public WinPanelController? winPanel;
    public LosePanelController? losePanel;
    public EndGameItemPanel? itemPanel;
    public GameObject? btnCheat;

    // Heads-up display.
    public Image? objectiveIcon;
    public FrameAnimator? ObjecttiveIconAnim;
    public Image? objectiveProgress;
    public GameObject? progress_full_fx;
    public Text? objectiveProgressText;
    public Image? limitIcon;
    public Text? limitText;
    public Image? conditionIcon;
    public Sprite?[] objectiveSprites = new Sprite?[3];
    public Sprite?[] limitSprites = new Sprite?[2];
    public Sprite?[] conditionSprites = new Sprite?[3];
    public List<BoosterItem> boosterItems = new();
    /// <summary>
    /// The gain being animated to, with tmpGain as the gain it starts from.
    /// </summary>
    public int objectiveGain;
    public int tmpGain;
    public float currentFillAmount;
    /// <summary>
    /// May exceed 1 when the objective is overshot; it is capped where it is drawn.
    /// </summary>
    public float targetFillAmount;
    public float timeStamp;
    public float currentScale = 1f;

    public string ABtesting = "0";

    /// <summary>Idle time, in game seconds, before the hint hand looks for a useful tap.</summary>
    public const float IdleHintSeconds = 8f;

    /// <summary>Template of the hint hand, set in the scene; the hand itself is made from it at the opening.</summary>
    public InstructionController? instructionTemplate;
    public InstructionController? instructionController;

    /// <summary>Game time of the last press, for the idle hint.</summary>
    public float instructionTime;

    public string levelName = "";

    public bool IsShowAds
    {
        get => isShowAds;
        set => isShowAds = value;
    }

    /// <summary>Whether the level ended as won; set by the end step.</summary>
    public bool? result;

    /// <summary>
    /// This and the six accessors below give 0 when there is no level, so the tests and texts built
    /// on them need no null checks.
    /// </summary>
    private int Chapter => levelData?.chapter ?? 0;

    private int LevelId => levelData?.id ?? 0;

    private int ObjectiveType => levelData?.ObjectiveType() ?? 0;

    private int Objective => levelData?.Objective() ?? 0;

    private int LimitType => levelData?.LimitType() ?? 0;

    private int Limit => levelData?.Limit() ?? 0;

    private int ConditionType => levelData?.ConditionType() ?? 0;

    protected override void Start()
    {
        World.Current.Input.MultiTouch = true;
        LevelServices.ClearPanelStack();
        isSentMessage = false;
        canUpdateObject = true;
        instructionTime = Time.GameTime;
        ABtesting = LevelServices.GetPrefString("ABtesting_data", "0");
        if (instructionTemplate is not null && instructionController is null)
        {
            instructionController = Instantiate(instructionTemplate.GameObject, Transform).GetComponent<InstructionController>();
            instructionController?.TurnOff();
        }

        LevelServices.PlayMusic(backgroundMusic, true);

        levelData = LevelServices.CurrentLevel;
        levelState = levelData is null ? 0 : LevelServices.GetLevelState(Chapter, LevelId);
        SetUpDisplay();

        levelName = StageRules.LevelName(Chapter, LevelId, levelState);
        // Copied into locals so that the report sent a second later carries the values from the
        // start of the level.
        var name = levelName;
        var chapterText = Chapter.ToString(CultureInfo.InvariantCulture);
        var star = levelState;
        Delay.Call(1f, () =>
        {
            LevelServices.LevelStart(chapterText, name, star);
            LevelServices.PostLevelRecord(name, "start");
        }, realTime: true, owner: this);

        // Until this runs, the plate, machine, holder and topping lists are empty, for the hint
        // search and for GameEnd alike.
        Delay.Call(3f, FindSceneObjects, owner: this);

        // A tutorial's script decides when play begins: back stays locked and no loop runs until
        // it calls ManualStartGameLoop.
        if (isTut)
        {
            LevelServices.SetCanBack(false);
        }
        else
        {
            StartRoutine(GameLoop());
        }

        btnCheat?.SetActive(LevelServices.IsTestUser);
    }

    protected override void Update()
    {
        if (World.Current.Input.BackReleasedThisFrame)
        {
            OnHidePanel();
        }

        UpdateProgressAnimation();
        UpdateIdleHint();
    }

    private bool HintOn => ABtesting == "1";

    private void UpdateIdleHint()
    {
        var hand = instructionController;
        // A search that finds nothing leaves instructionTime alone, so it is repeated every frame
        // until a hint turns up or the player presses.
        if (!isTut && HintOn && hand is not null && hand.handState == HandState.TurnOff
            && Time.GameTime - instructionTime >= IdleHintSeconds)
        {
            CanEnableInstructionHand();
        }

        // Handled after the idle test, so a press restarts the 8 seconds and can take down a hand
        // raised in this same frame.
        if (HintOn && World.Current.Input.PointerPressedThisFrame)
        {
            instructionTime = Time.GameTime;
            if (hand is not null && hand.handState == HandState.TurnOn)
            {
                hand.TurnOff();
            }
        }
    }

    /// <summary>Points the hint hand at the most useful next tap; false when there is none.</summary>
    public bool CanEnableInstructionHand()
    {
        var factory = CustomerFactory.Instance;
        if (instructionController is null || factory is null)
        {
            return false;
        }

        var hint = IdleHint.Find(factory.activeCustomers, factory.CheckFood, plates, toppings, machines, lstHolder);
        if (hint is not { } found)
        {
            return false;
        }

        var at = found.Target.Position;
        instructionController.Init(at.X, at.Y, found.Animation, null);
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The paused argument is not consulted. The call on leaving sets the scale to 0, so the
        // call on returning stops at this test and the panel is not opened twice.
        if (Time.Scale == 0f || IsShowAds || over)
        {
            return;
        }

        Time.Scale = 0f;
        pausePanel?.Init();
    }

    /// <summary>
    /// Call it once per level: a second call would start a second GameLoop over the same counters.
    /// </summary>
    public void ManualStartGameLoop()
    {
        handedOver = true;
        LevelServices.SetCanBack(true);
        StartRoutine(GameLoop());
    }

    // ---- Stop tests ----

    public bool CheckGameLimit() =>
        StageRules.LimitNotReached(LimitType, Limit, playTime, bonusTime, totalServerCustomer, bonusCustomer);

    /// <summary>
    /// True while the condition is intact; the counts go in as totals, so clearing a list or
    /// zeroing a counter restores it.
    /// </summary>
    public bool CheckGameCondition() =>
        StageRules.ConditionKept(ConditionType, burnedFoods.Count, throwFoods.Count, totalUnservedCustomer);

    /// <summary>
    /// Reaching the objective exactly is enough, and an objective of 0 is met from the start.
    /// </summary>
    public bool CheckObjective() => CurrentGain() >= Objective;

    /// <summary>A stage limited by customers whose waves cannot be read has nobody left to come: it ends.</summary>
    private bool OutOfCustomers() =>
        LimitType == StageRules.LimitCustomers && CustomerFactory.Instance is { hasNoMoreWaves: true, isWorking: false } factory
        && factory.activeCustomers.Count == 0;

    /// <summary>
    /// Stages limited by time get a new wave whenever the last one has run out. Those limited by
    /// customers get their opening wave and whatever AddCustomers asks for.
    /// </summary>
    public bool CanSpawnNewWave()
    {
        var factory = CustomerFactory.Instance;
        return factory is not null && !factory.isWorking && LimitType == StageRules.LimitSeconds && CheckGameLimit();
    }

    public int GetGoldsReward() =>
        StageRules.GoldsReward(ObjectiveType, totalGold, comboGold, totalHeart, servedFoods.Count);

    private int CurrentGain() => StageRules.Gain(ObjectiveType, totalGold, totalHeart, servedFoods.Count);

    // ---- Level loop ----

    private IEnumerator GameLoop()
    {
        yield return StartRoutine(GameStart());
        while (true)
        {
            yield return StartRoutine(GamePlay());
            // With three continues used the level ends here whether won or lost. Otherwise it ends
            // without an offer if the objective is met and the condition is kept or waived by
            // isCheat.
            if (itemUsed >= 3 || ((CheckGameCondition() || isCheat) && CheckObjective()))
            {
                Time.Scale = 1f;
                yield return StartRoutine(GameEnd());
                yield break;
            }

            var offer = StageRules.ContinueOffer(CheckGameCondition(), LimitType);
            // If itemUsed is 1 here, accepting makes it 2 and play resumes; cancelling leaves it
            // at 1 and the level ends.
            var remembered = itemUsed;
            if (itemPanel is not null)
            {
                // Raised before Init so that an answer given during Init is not overwritten.
                // Without a panel it stays false, itemUsed does not change and the level ends.
                waiting = true;
                itemPanel.Init(offer);
            }

            while (waiting)
            {
                // GamePlay left the time scale at 0, so a wait in game time would not elapse while
                // the offer is open.
                yield return Wait.RealSeconds(0.1f);
            }

            // Undoes the freeze from GamePlay for both outcomes, the end step and another round of
            // play.
            Time.Scale = 1f;
            if (itemUsed == remembered)
            {
                yield return StartRoutine(GameEnd());
                yield break;
            }
        }
    }

    private IEnumerator GameStart()
    {
        yield return Wait.Seconds(0.5f);
        playTime = 0f;
        CustomerFactory.Instance?.SpawnWave();
    }

    private IEnumerator GamePlay()
    {
        // Set again on every round, because after an accepted continue the level is live once more
        // and its cover must go.
        isPlaying = true;
        SetOver(false);
        while (true)
        {
            // The pudding stops the level clock while the rest of the loop carries on.
            if (!isPuddingActive)
            {
                playTime += Time.DeltaTime;
            }

            if (CanSpawnNewWave())
            {
                CustomerFactory.Instance!.SpawnWave();
            }

            // Drawn before the stop test, so the counter shows the final value in the frame that
            // ends play.
            DisplayGameLimit();
            if (CheckGameLimit() && CheckGameCondition() && !OutOfCustomers())
            {
                yield return null;
                continue;
            }

            break;
        }

        // Raised before the waits below, so the buttons are already covered while the last
        // movements play out.
        SetOver(true);
        // When the customer limit ended play there is an extra second, 1.35 s in all before the
        // freeze instead of 0.35 s.
        if (LimitType == StageRules.LimitCustomers && !CheckGameLimit())
        {
            yield return Wait.Seconds(1f);
        }

        isPlaying = false;
        yield return Wait.Seconds(0.35f);
        // Whoever runs this routine must restore the scale; GameLoop does so on both of its paths.
        Time.Scale = 0f;
    }

    private IEnumerator GameEnd()
    {
        CustomerFactory.Instance?.StopSpawn();
        LevelServices.ConsumeItems();
        Post(CookingMessageType.OnGameEnd);
        canUpdateObject = false;

        // Decided once, before the waits, so the save, the panels and the reports agree even if a
        // counter changes afterwards.
        var conditionKept = CheckGameCondition();
        // isCheat waives the condition but not the objective, which is why OnClickCompleteLevel
        // also fills the counters.
        var won = (conditionKept || isCheat) && CheckObjective();
        var objectiveType = ObjectiveType;
        var conditionBroken = !conditionKept;
        result = won;

        LevelServices.SaveGameResult(won, itemUsed > 0);
        foreach (var machine in machines)
        {
            // The list was gathered early in the level, so a machine in it may have been destroyed
            // since.
            if (machine.IsAlive)
            {
                machine.ForcePauseAudio();
            }
        }

        yield return Wait.RealSeconds(1.25f);
        Time.Scale = 1f;

        var lossKey = StageRules.LossCounterKey(Chapter, LevelId, levelState);
        var stageText = StageRules.StageText(LevelId, levelState);
        var chapterText = Chapter.ToString(CultureInfo.InvariantCulture);

        if (won)
        {
            var experience = levelData?.GetRewardExperience() ?? 0;
            // Worked out once, so the panel shows the same amount that SetPassedLevel stores.
            var gold = GetGoldsReward();
            LevelServices.IncreaseOneEnergy();
            // Read and posted before SetPassedLevel records this win.
            var stored = LevelServices.GetLevelState(Chapter, LevelId);
            Post(CookingMessageType.OnWinGame, stored, burnedFoods.Count, throwFoods.Count, totalUnservedCustomer);
            if (isEvent && winPanel is EventWinPanelController eventWin)
            {
                eventWin.Init(gold, experience);
            }
            else
            {
                winPanel?.Init(gold, experience);
            }

            // The stage and the coins go into the save now; the menu shows this win once, a fresh win makes it due again.
            LevelServices.SetPassedLevel(levelData, gold);

            LevelServices.SetUserProperty("Level", stageText);
            LevelServices.SetUserProperty("Store", chapterText);
            // Logs which attempt brought the win: with levelState 0 and two counted losses,
            // "stage1" is logged as 3.
            if (levelState <= 2)
            {
                var losses = LevelServices.GetPrefInt(lossKey, 0);
                LevelServices.LogEvent("first_win_stage",
                    ("store", chapterText),
                    ("level", LevelId.ToString(CultureInfo.InvariantCulture)),
                    ("stage" + (levelState + 1).ToString(CultureInfo.InvariantCulture), (long)(losses + 1)));
            }

            LevelServices.PlayMusic(winAudio, false);
        }
        else
        {
            // Counted under a key made from chapter, level and state; the win branch reads the
            // same key.
            LevelServices.SetPrefInt(lossKey, LevelServices.GetPrefInt(lossKey, 0) + 1);
            var gain = CurrentGain();
            var progress = StageRules.ProgressText(gain, Objective);
            if (isEvent && losePanel is EventLosePanel eventLose)
            {
                eventLose.Init(objectiveType, progress, conditionBroken, ConditionType);
            }
            else
            {
                losePanel?.Init(objectiveType, progress, conditionBroken, ConditionType);
            }

            LevelServices.PlayMusic(loseAudio, false);
        }

        var resultText = won ? "win" : "lose";
        var name = levelName;
        var star = levelState.ToString(CultureInfo.InvariantCulture);
        // The name, star and result are fixed copies, but itemUsed is a field and is read when the
        // call runs.
        Delay.Call(1f, () => LevelServices.LevelEnd(chapterText, name, star, resultText, itemUsed),
            realTime: true, owner: this);
        LevelServices.PostLevelRecord(name, resultText);
    }

    // ---- Counters other objects report to ----

    public void OnFoodServed(int foodId)
    {
        // Added before the gain is updated, because a dishes objective counts the entries of this
        // list.
        servedFoods.Add(foodId);
        if (ObjectiveType == StageRules.ObjectiveDishes)
        {
            UpdateObjectiveGain();
        }

        // Looked up on each serving; a level without a combo bar skips this step.
        var combo = FindObjectOfType<ComboBarController>();
        if (combo is not null)
        {
            combo.Combo += 1;
        }

        LevelServices.PlaySfx(objectiveUpdateAudio);
    }

    public void IncreaseGold(int value, bool isCombo)
    {
        // Combo coins count in both totals: 10 plain coins and then 5 from a combo give totalGold
        // 15 and comboGold 5.
        totalGold += value;
        if (isCombo)
        {
            comboGold += value;
        }

        if (ObjectiveType == StageRules.ObjectiveCoins)
        {
            UpdateObjectiveGain();
        }
    }

    public void OnCustomerGiveHeart()
    {
        totalHeart += 1;
        Post(CookingMessageType.OnHeartReceived);
        if (ObjectiveType == StageRules.ObjectiveHearts)
        {
            UpdateObjectiveGain();
        }
    }

    public void OnCustomerServed() => totalServerCustomer += 1;

    public void OnCustomerUnserved() => totalUnservedCustomer += 1;

    public void OnCustomerLeave() => totalCustomerVisited += 1;

    public void OnFoodBurned(int foodId) => burnedFoods.Add(foodId);

    public void SendMessageBurnedViolate(Vector3 machinePosition)
    {
        if (isSentMessage)
        {
            return;
        }

        isSentMessage = true;
        LevelServices.Vibrate(false);
        Post(CookingMessageType.OnConditionViolate, ConditionType, machinePosition);
    }

    public void OnPlayerThrowFood(int id) => throwFoods.Add(id);

    // ---- Continue handlers (the offer panels call these while the loop polls) ----

    public void OnClickAddSeconds(int seconds)
    {
        // Both the flag and the count must change: lowering waiting alone reads as a cancel in
        // GameLoop.
        waiting = false;
        bonusTime += seconds;
        itemUsed += 1;
    }

    public void OnClickAddCustomer(int customers) => AddCustomers(customers, 3);

    public void OnClickAdd1Customer(int customers) => AddCustomers(customers, 1);

    /// <summary>
    /// The two numbers are independent: customers raises the limit, while waveSize caps how many
    /// are sent in, 3 or 1 depending on the button.
    /// </summary>
    private void AddCustomers(int customers, int waveSize)
    {
        waiting = false;
        itemUsed += 1;
        bonusCustomer += customers;
        CustomerFactory.Instance?.SpawnAdditionWave(waveSize);
    }

    public void OnClickSecondChance()
    {
        switch (ConditionType)
        {
            case StageRules.ConditionNoBurn:
                // Searches the scene afresh instead of using the machines list, so machines added
                // since that list was filled are covered too.
                foreach (var machine in FindObjectsOfType<Machine>())
                {
                    // A completed machine with at most 1 s left is set back as well: 0.8 s
                    // qualifies, 1.5 s does not.
                    if (machine.state == MachineStates.Burned
                        || (machine.state == MachineStates.Completed && machine.timeRemain <= 1f))
                    {
                        machine.BackToWorkingStatus();
                    }
                }

                // Without this the old burns would still break the condition, and the next
                // GamePlay would stop at its first test.
                burnedFoods.Clear();
                break;
            case StageRules.ConditionNoUnserved:
                var factory = CustomerFactory.Instance;
                if (factory is not null)
                {
                    // OnUseSecondChance must not add or remove active customers, as that would
                    // break this enumeration.
                    foreach (var customer in factory.activeCustomers)
                    {
                        customer.OnUseSecondChance();
                    }
                }

                totalUnservedCustomer = 0;
                break;
        }

        // Cleared whatever the condition is, so a condition on thrown dishes needs no case of its
        // own above.
        throwFoods.Clear();
        waiting = false;
        // Lets a fresh burn violation be announced after the continue.
        isSentMessage = false;
        itemUsed += 1;
    }

    /// <summary>
    /// Leaves itemUsed as it was, which GameLoop takes as a refusal and ends the level.
    /// </summary>
    public void OnPlayerCancelItemPanel() => waiting = false;

    // ---- Buttons ----

    // Once the level is over its hold takes the button's taps, as it takes every heads-up button's.
    public void OnClickPause() => pausePanel?.Init();

    /// <summary>
    /// Fills the counters instead of ending the level itself; GamePlay then stops at its own test
    /// and GameLoop finds the objective met.
    /// </summary>
    public void OnClickCompleteLevel()
    {
        isCheat = true;
        switch (ObjectiveType)
        {
            case StageRules.ObjectiveCoins:
                totalGold = Objective;
                break;
            case StageRules.ObjectiveHearts:
                totalHeart = Objective;
                break;
            case StageRules.ObjectiveDishes:
                // Adds to the dishes already served, so 4 served with an objective of 10 gives 14,
                // which still meets it.
                for (var i = 0; i < Objective; i++)
                {
                    servedFoods.Add(1);
                }

                break;
        }

        switch (LimitType)
        {
            case StageRules.LimitCustomers:
                totalServerCustomer = totalCustomerVisited = Limit;
                break;
            case StageRules.LimitSeconds:
                // One second past the limit, so the time test fails as long as no bonus time was
                // added.
                playTime = Limit + 1;
                break;
        }
    }

    /// <summary>The back key, once released: closes the top panel, or opens the pause panel when none is open.</summary>
    public void OnHidePanel() => LevelServices.HandleBackKey(LevelBack);

    // The level's own back: the pause, once the level is the player's (its banner gone, a tutorial's script handed over)
    // and while it is in play.
    private void LevelBack()
    {
        // Also waits for the goals banner, so the pause cannot open over it.
        if (over || TutorialHoldsBackKey || FindObjectOfType<GoalsTarget>() is { Showing: true })
        {
            return;
        }

        OnClickPause();
    }

    // ---- Heads-up display ----

    private void SetUpDisplay()
    {
        if (levelData is null)
        {
            return;
        }

        if (objectiveIcon is not null)
        {
            objectiveIcon.Sprite = SpriteAt(objectiveSprites, ObjectiveType);
            ObjecttiveIconAnim = objectiveIcon.GetComponent<FrameAnimator>() ?? ObjecttiveIconAnim;
        }

        if (objectiveProgress is not null)
        {
            objectiveProgress.FillAmount = 0f;
            if (objectiveProgress.Transform.ChildCount > 0)
            {
                // The first child of the progress bar is taken as the effect that SetFill turns on
                // when the bar is full.
                progress_full_fx = objectiveProgress.Transform.GetChild(0).GameObject;
            }
        }

        if (objectiveProgressText is not null)
        {
            objectiveProgressText.Value = "0/" + Objective.ToString(CultureInfo.InvariantCulture);
        }

        if (limitIcon is not null)
        {
            limitIcon.Sprite = SpriteAt(limitSprites, LimitType);
        }

        if (limitText is not null)
        {
            limitText.Value = Limit.ToString(CultureInfo.InvariantCulture);
        }

        // Type 0 means the stage has no condition, and its icon is left as the scene has it.
        if (ConditionType > 0 && conditionIcon is not null)
        {
            conditionIcon.GameObject.SetActive(true);
            conditionIcon.Sprite = SpriteAt(conditionSprites, ConditionType);
        }

        DisplayActiveIcon();
    }

    public void DisplayActiveIcon()
    {
        // Counts shown icons and not list positions, so inactive boosters leave no gap. Three
        // active ones stand at x 4.45, 5.45 and 6.45, or at 4.45, 5.2 and 5.95 on a narrow screen.
        var k = 0;
        var narrow = LevelServices.ScreenRatio < 1.7f;
        foreach (var item in boosterItems)
        {
            if (!LevelServices.CheckItemActive(item.id) || item.booster is null)
            {
                continue;
            }

            item.booster.SetActive(true);
            var t = item.booster.Transform;
            if (narrow)
            {
                t.Position = new Vector3(4.45f + 0.75f * k, t.Position.Y, 0f);
                t.LocalScale = new Vector3(0.8f, 0.8f, 0f);
            }
            else
            {
                t.Position = new Vector3(4.45f + k, t.Position.Y, 0f);
            }

            // Showing a booster also logs its use, so calling this method twice logs it twice.
            LevelServices.LogEventUseItem(item.id);
            k++;
        }
    }

    /// <summary>
    /// The last number drawn; it starts at a value no real count should have, so the first call
    /// writes the text.
    /// </summary>
    private int shownLimit = int.MinValue;

    public void DisplayGameLimit()
    {
        if (limitText is not null)
        {
            var left = StageRules.LimitLeft(LimitType, Limit, playTime, bonusTime, totalServerCustomer, bonusCustomer);
            // The counter changes about once a second; rebuilding its text every frame would allocate.
            if (left != shownLimit || limitText.Value.Length == 0)
            {
                shownLimit = left;
                limitText.Value = left.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void UpdateObjectiveGain()
    {
        // Must come before the next line overwrites objectiveGain, or the count-up would have no
        // starting point.
        tmpGain = objectiveGain;
        objectiveGain = CurrentGain();
        // Taken from the bar itself, so a gain that arrives in mid-animation continues from the
        // fill on screen.
        currentFillAmount = objectiveProgress?.FillAmount ?? 0f;
        // An objective of 0 shows a full bar and avoids the division. Otherwise 8 of 20 gives 0.4.
        targetFillAmount = Objective == 0 ? 1f : objectiveGain / (float)Objective;
        // Restarts the animation, which UpdateProgressAnimation times from this moment.
        timeStamp = Time.GameTime;
    }

    public void ScaleObjecttiveIcon()
    {
        UpdateObjectiveGain();
        ObjecttiveIconAnim?.Play("ScaleObject");
    }

    private void UpdateProgressAnimation()
    {
        if (!canUpdateObject)
        {
            return;
        }

        var t = Time.GameTime - timeStamp;
        if (t >= 0.2f)
        {
            return; // settled: nothing to redraw, and nothing to allocate
        }

        var objectiveText = "/" + Objective.ToString(CultureInfo.InvariantCulture);
        if (t < 0.1f)
        {
            // Rises fast and then eases, reaching 1 at about 0.09 s; the clamp holds it there
            // until 0.1 s. At 0.025 s it is about 0.53, so a gain going from 5 to 8 shows 6 and a
            // fill going from 0.25 to 0.4 stands near 0.33.
            var f = Math.Clamp(MathF.Sqrt(t) * 3.34f, 0f, 1f);
            var fill = currentFillAmount + (MathF.Min(targetFillAmount, 1f) - currentFillAmount) * f;
            SetFill(fill);
            if (objectiveProgressText is not null)
            {
                var shown = (int)(tmpGain + (objectiveGain - tmpGain) * f);
                objectiveProgressText.Value = shown.ToString(CultureInfo.InvariantCulture) + objectiveText;
            }

            // Shrinks from 1.25 back to 1 with the same easing, so this object pops as the gain
            // changes.
            currentScale = 1.25f + (1f - 1.25f) * f;
            Transform.LocalScale = new Vector3(currentScale, currentScale, 1f);
        }
        else
        {
            // Between 0.1 and 0.2 s the exact end values are written, replacing whatever fraction
            // the last eased frame left.
            SetFill(MathF.Min(targetFillAmount, 1f));
            if (objectiveProgressText is not null)
            {
                objectiveProgressText.Value = objectiveGain.ToString(CultureInfo.InvariantCulture) + objectiveText;
            }

            Transform.LocalScale = Vector3.One;
        }
    }

    private void SetFill(float fill)
    {
        if (objectiveProgress is null)
        {
            return;
        }

        objectiveProgress.FillAmount = fill;
        // The exact comparison works because the settled step passes exactly 1 once the objective
        // is met. The effect is not turned off again here.
        if (fill == 1f)
        {
            progress_full_fx?.SetActive(true);
        }
    }

    private void FindSceneObjects()
    {
        plates = new List<ServePlateController>(FindObjectsOfType<ServePlateController>());
        machines = new List<Machine>(FindObjectsOfType<Machine>());
        lstHolder = new List<IngredientHolder>(FindObjectsOfType<IngredientHolder>());
        toppings = new List<ToppingIngredient>(FindObjectsOfType<ToppingIngredient>());
    }

    /// <summary>
    /// Types count from 1 and the array from 0: type 1 gives the first sprite, while type 0 or one
    /// past the end gives none.
    /// </summary>
    private static Sprite? SpriteAt(Sprite?[] sprites, int type) =>
        type >= 1 && type <= sprites.Length ? sprites[type - 1] : null;

    private static void Post(CookingMessageType type, params object[] data) => LevelServices.Post(type, data);
}
