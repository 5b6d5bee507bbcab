using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Game.Tutorials;
using static TambleChef.Game.Menus.Scenes.MenuKit;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.Play.Kit;

/// <summary>
/// Builds the pieces every level scene shares: the level frame with its heads-up display and panels, seats with
/// their five order slots, the spawn points, customer templates and order-icon templates. Wiring and layout only.
/// </summary>
public static class LevelSceneKit
{
    /// <summary>Skeletal animations every customer has, with their cycle lengths in seconds.</summary>
    public static readonly (string Name, float Duration)[] CustomerAnimations =
    {
        ("move", 0.8f), ("idle", 2.0f), ("idle_nor", 2.4f), ("discomfort", 1.6f), ("frustrating", 1.2f),
        ("happy", 1.0f), ("happy_out", 0.8f),
    };

    /// <summary>Builds the level controller with its heads-up display, panels, combo bar, prop pool and the goals banner.</summary>
    public static LevelFrame BuildFrame(Transform? parent = null, bool isTut = false, bool isEvent = false,
        bool withCheatButton = false)
    {
        var root = new GameObject("Level", parent);
        var hud = new GameObject("HUD", root.Transform);

        var controllerObject = new GameObject("GameController", hud.Transform);
        var controller = controllerObject.AddComponent<GameController>();
        controller.isTut = isTut;
        controller.isEvent = isEvent;
        controller.backgroundMusic = new AudioClip("background", 60f);
        controller.winAudio = new AudioClip("win", 3f);
        controller.loseAudio = new AudioClip("lose", 3f);
        controller.objectiveUpdateAudio = new AudioClip("objective_update", 0.3f);

        controller.objectiveSprites = Sprites("objective_coins", "objective_hearts", "objective_dishes");
        controller.limitSprites = Sprites("limit_seconds", "limit_customers");
        controller.conditionSprites = Sprites("condition_no_burn", "condition_no_throw", "condition_no_unserved");

        var objectiveIcon = Widget<Image>("ObjectiveIcon", controllerObject.Transform, new Vector3(-7.5f, 4.4f, 0f));
        objectiveIcon.GameObject.AddComponent<FrameAnimator>().WithStates("ScaleObject");
        controller.objectiveIcon = objectiveIcon;
        var progress = Widget<Image>("ObjectiveProgress", controllerObject.Transform, new Vector3(-6f, 4.4f, 0f));
        var fullFx = new GameObject("ProgressFullFx", progress.Transform);
        fullFx.SetActive(false);
        controller.objectiveProgress = progress;
        controller.objectiveProgressText = Widget<Text>("ObjectiveProgressText", controllerObject.Transform, new Vector3(-6f, 4.4f, 0f));
        controller.limitIcon = Widget<Image>("LimitIcon", controllerObject.Transform, new Vector3(-3.5f, 4.4f, 0f));
        controller.limitText = Widget<Text>("LimitText", controllerObject.Transform, new Vector3(-2.9f, 4.4f, 0f));
        var conditionIcon = Widget<Image>("ConditionIcon", controllerObject.Transform, new Vector3(-1.8f, 4.4f, 0f));
        conditionIcon.GameObject.SetActive(false);
        controller.conditionIcon = conditionIcon;

        foreach (var id in new[] { (int)ItemType.Anti_OverCook, (int)ItemType.Double_Coin, (int)ItemType.Instant_Cook, (int)ItemType.AutoServe })
        {
            var icon = new GameObject("Booster" + id, hud.Transform);
            icon.Transform.Position = new Vector3(4.45f, 4.4f, 0f);
            icon.AddComponent<Image>();
            icon.SetActive(false);
            controller.boosterItems.Add(new BoosterItem { id = id, booster = icon });
        }

        var hand = GameObject.CreateTemplate("InstructionHand");
        controller.instructionTemplate = hand.AddComponent<InstructionController>();
        controller.instructionTemplate.skeletonAnimation = Skeleton(hand, "hand", ("click", 1f), ("click_2", 1f));

        if (withCheatButton)
        {
            controller.btnCheat = new GameObject("BtnCheat", hud.Transform);
        }

        // The panels draw and take taps above the heads-up buttons, which sit above the kitchen.
        var panels = new GameObject("Panels", root.Transform);
        panels.AddComponent<Canvas>().SortOrder = PanelsSortOrder;
        var hudCanvas = new GameObject("CanvasHud", hud.Transform);
        hudCanvas.AddComponent<Canvas>().SortOrder = HudSortOrder;
        hudCanvas.AddComponent<BackKeyScene>();
        var pause = BuildPausePanel(panels.Transform);
        controller.pausePanel = pause;
        var pauseButton = Button("BtnPause", hudCanvas.Transform, new Vector2(880, 480), new Vector2(110, 110), "btn_pause", "", controller.OnClickPause);
        BuildItemMessagePanel(panels.Transform);
        // One in-level ruby shop for every shortage of the level: boosters, continues and energy.
        var rubyShop = pause.buyItemPanelController!.buyRubyPanelTemplate;
        controller.winPanel = BuildWinPanel(isEvent
            ? new GameObject("EventWinPanel", panels.Transform).AddComponent<EventWinPanelController>()
            : new GameObject("WinPanel", panels.Transform).AddComponent<WinPanelController>());
        controller.losePanel = BuildLosePanel(isEvent
            ? new GameObject("EventLosePanel", panels.Transform).AddComponent<EventLosePanel>()
            : new GameObject("LosePanel", panels.Transform).AddComponent<LosePanelController>(), controller, rubyShop);
        controller.itemPanel = BuildEndGameItemPanel(panels.Transform, rubyShop);

        var combo = BuildComboBar(hud.Transform);
        var props = new GameObject("PropFactory", root.Transform).AddComponent<PropFactory>();
        props.coinTemplate = PropTemplate<CoinPropController>("CoinProp", "prop_coin");
        props.heartTemplate = PropTemplate<HeartPropController>("HeartProp", "prop_heart");
        props.dishTemplate = PropTemplate<DishPropController>("DishProp", "prop_dish");

        var bannerObject = new GameObject("GoalsTarget", hud.Transform);
        var banner = bannerObject.AddComponent<GoalsTarget>();
        banner.objectiveSprites = controller.objectiveSprites;
        banner.conditionSprites = controller.conditionSprites;
        banner.limitSprites = controller.limitSprites;
        banner.objectiveIcon = Widget<Image>("BannerObjectiveIcon", bannerObject.Transform, new Vector3(-1f, 0.5f, 0f));
        banner.conditionIcon = Widget<Image>("BannerConditionIcon", bannerObject.Transform, new Vector3(1f, 0.5f, 0f));
        banner.objectiveText = Widget<Text>("BannerObjectiveText", bannerObject.Transform, new Vector3(-1f, -0.3f, 0f));

        // The pudding's pack pop-up opens on the panels' canvas, above the heads-up buttons.
        var pudding = BuildPuddingButton(hudCanvas.Transform, pause.buyItemPanelController!, panels.Transform);
        var iceCream = BuildIceCreamButton(hudCanvas.Transform);
        // Over every heads-up button, shown while the level is over.
        var overHold = Rect("LevelOverHold", hudCanvas.Transform, Vector2.Zero, Canvas.ReferenceSize);
        overHold.GetComponent<UiRect>()!.BlocksTaps = true;
        overHold.SetActive(false);
        controller.overHold = overHold;

        return new LevelFrame(root, controller, banner, combo, props)
        {
            PauseButton = pauseButton,
            Pudding = pudding,
            IceCream = iceCream,
            BoosterToggles = BuildPauseToggles(pause),
        };
    }

    public const int HudSortOrder = 10;
    public const int PanelsSortOrder = 20;

    /// <summary>Boosters the pause panel offers, left to right.</summary>
    public static readonly ItemType[] PauseBoosters =
        [ItemType.Anti_OverCook, ItemType.Double_Coin, ItemType.Instant_Cook, ItemType.AutoServe];

    /// <summary>The pudding button: shows itself once the pudding is unlocked; with none in stock it sells a pack.</summary>
    public static PuddingItemController BuildPuddingButton(Transform canvas, GamePlayBuyItemPanelController packTemplate,
        Transform overlay)
    {
        var go = Button("PuddingButton", canvas, new Vector2(-860, 290), new Vector2(130, 130), "item_" + (int)ItemType.Pudding, "").GameObject;
        var pudding = go.AddComponent<PuddingItemController>();
        pudding.itemDurationEffect = 10f;
        pudding.buyItemPanelController = packTemplate;
        pudding.overlayCanvas = overlay;
        pudding.plusSign = Picture("Plus", go.Transform, new Vector2(45, -45), new Vector2(50, 50), "plus").GameObject;
        var badge = Picture("Badge", go.Transform, new Vector2(45, -45), new Vector2(50, 50), "badge_count");
        pudding.countText = Label("Count", badge.Transform, Vector2.Zero, new Vector2(50, 50), "", 28).White();
        go.GetComponent<Button>()!.OnClick.AddListener(pudding.OnClickPudding);
        return pudding;
    }

    /// <summary>The ice-cream button: shows itself once the ice cream is unlocked.</summary>
    public static IceCreamItem BuildIceCreamButton(Transform canvas)
    {
        var go = Button("IceCreamButton", canvas, new Vector2(-860, 140), new Vector2(130, 130), "item_" + (int)ItemType.IceCream, "").GameObject;
        var iceCream = go.AddComponent<IceCreamItem>();
        var badge = Picture("Badge", go.Transform, new Vector2(45, -45), new Vector2(50, 50), "badge_count");
        iceCream.itemQuantity = Label("Count", badge.Transform, Vector2.Zero, new Vector2(50, 50), "", 28).White();
        var prop = GameObject.CreateTemplate("IceCreamProp");
        prop.AddComponent<SpriteRenderer>().Sprite = new Sprite("prop_icecream");
        iceCream.iceCreamProp = prop;
        go.GetComponent<Button>()!.OnClick.AddListener(iceCream.OnClickIceCream);
        return iceCream;
    }

    /// <summary>
    /// The booster toggles of the pause page. They refresh each time the page opens; one without stock opens the
    /// pack pop-up for its booster.
    /// </summary>
    public static GamePlayItemBtn[] BuildPauseToggles(PausePanelController pause)
    {
        var page = pause.pausePanel!.Transform;
        var toggles = new GamePlayItemBtn[PauseBoosters.Length];
        for (var i = 0; i < PauseBoosters.Length; i++)
        {
            var id = (int)PauseBoosters[i];
            var go = Rect("Toggle" + id, page, new Vector2(-210 + i * 140, 40), new Vector2(120, 120));
            var toggle = go.AddComponent<GamePlayItemBtn>();
            toggle.itemId = id;
            toggle.pausePanel = pause;
            toggle.icon = go.AddComponent<Image>();
            toggle.sprites = Sprites("item_locked", "item_" + id);
            toggle.icon.Sprite = toggle.sprites[0];
            toggle.tick = Picture("Tick", go.Transform, new Vector2(40, 40), new Vector2(50, 50), "tick").GameObject;
            toggle.tick.SetActive(false);
            toggle.plusIcon = Picture("Plus", go.Transform, new Vector2(40, -40), new Vector2(40, 40), "plus").GameObject;
            toggle.recommendTag = Picture("Recommended", go.Transform, new Vector2(0, 70), new Vector2(100, 36), "tag_recommended").GameObject;
            var badge = Picture("Badge", go.Transform, new Vector2(40, -40), new Vector2(50, 50), "badge_count");
            toggle.countText = Label("Count", badge.Transform, Vector2.Zero, new Vector2(50, 50), "", 28).White();
            go.AddComponent<Button>().OnClick.AddListener(toggle.OnClick);
            toggle.onClickBuy += () => pause.OnClickOpenBuyItemPanel(id);
            toggles[i] = toggle;
        }

        return toggles;
    }

    /// <summary>The scene's one message pop-up, telling where a locked booster unlocks: the menu's, in the level.</summary>
    public static ItemMessagePanel BuildItemMessagePanel(Transform parent) => UpgradeViews.MessagePanel(parent, "popup");

    /// <summary>A full-screen page of a panel: while shown it takes every tap, so nothing under it is touched.</summary>
    private static GameObject Page(string name, Transform parent)
    {
        var page = Rect(name, parent, Vector2.Zero, Canvas.ReferenceSize);
        page.GetComponent<UiRect>()!.BlocksTaps = true;
        return page;
    }

    /// <summary>A seat with its order board, five icon slots, patience bar, heart icon and tick.</summary>
    public static SeatController BuildSeat(string name, Transform parent, Vector3 position)
    {
        var seatObject = new GameObject(name, parent);
        seatObject.Transform.Position = position;
        var seat = seatObject.AddComponent<SeatController>();

        var board = new GameObject("OrderBoard", seatObject.Transform);
        // Low enough over the head that the level's header stays clear of it.
        board.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        seat.orderBoard = board;
        seat.productsPos = new Transform[5];
        for (var i = 0; i < 5; i++)
        {
            var slot = new GameObject("Slot" + i, board.Transform);
            slot.Transform.LocalPosition = new Vector3(-1f + 0.5f * i, 0f, -0.1f);
            seat.productsPos[i] = slot.Transform;
        }

        // The bar and the heart sit in the strip under the dishes, above the customer's head: beside the dishes
        // a third dish would cover them, and the board would reach the neighbouring seat's.
        var mask = new GameObject("WaitBarMask", board.Transform);
        // The mask stands at the bar's left end, so scaling it along x shortens the bar towards that end.
        mask.Transform.LocalPosition = new Vector3(-0.5f, -0.68f, 0f);
        seat.spriteMask = mask.Transform;
        var bar = new GameObject("WaitBar", mask.Transform);
        bar.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        seat.frontBar = bar.AddComponent<SpriteRenderer>();
        seat.frontBar.Size = new Vector2(1f, 0.24f);
        seat.frontBars = Sprites("bar_plenty", "bar_half", "bar_little");

        seat.heartIcon = new GameObject("HeartIcon", board.Transform);
        seat.heartIcon.Transform.LocalPosition = new Vector3(0.8f, -0.7f, 0f);
        var heart = seat.heartIcon.AddComponent<SpriteRenderer>();
        heart.Sprite = new Sprite("prop_heart");
        heart.Size = new Vector2(0.35f, 0.35f);
        seat.tickIcon = new GameObject("TickIcon", board.Transform);
        // Over the dishes' strip: the order is done, so it covers nothing still wanted.
        seat.tickIcon.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        var tick = seat.tickIcon.AddComponent<SpriteRenderer>();
        tick.Sprite = new Sprite("seat_tick");
        tick.Size = new Vector2(0.6f, 0.6f);
        seat.tickIcon.SetActive(false);
        seat.orderAnimator = board.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        board.SetActive(false);
        return seat;
    }

    /// <summary>A point customers come in or leave by.</summary>
    public static Transform BuildPoint(string name, Transform parent, Vector3 position)
    {
        var point = new GameObject(name, parent);
        point.Transform.Position = position;
        return point.Transform;
    }

    /// <summary>A customer template of one type, with its skeleton and sounds.</summary>
    public static CustomerController BuildCustomerTemplate(int customerId)
    {
        var template = GameObject.CreateTemplate("Customer" + customerId);
        var customer = template.AddComponent<CustomerController>();
        customer.customerId = customerId;

        var data = new SkeletonData("customer" + customerId);
        foreach (var (name, duration) in CustomerAnimations)
        {
            data.WithAnimation(name, duration);
        }

        var skeleton = template.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        var animation = template.AddComponent<CustomerAnimationController>();
        animation.skeletonAnimation = skeleton;
        animation.appearSfx = new AudioClip("customer_appear");
        animation.happySfx = new AudioClip("customer_happy");
        animation.angrySfx = new AudioClip("customer_angry");
        animation.sadSfx = new AudioClip("customer_sad");

        customer.puddingEffectTemplate = GameObject.CreateTemplate("PuddingEffect");
        return customer;
    }

    /// <summary>An order-icon template for one dish.</summary>
    public static Product BuildProductTemplate(FoodBaseData dish)
    {
        var template = GameObject.CreateTemplate("Product" + dish.foodId);
        var product = template.AddComponent<Product>();
        product.foodBase = dish;
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite("food_" + dish.foodId);
        var animator = template.AddComponent<FoodAnimatorController>();
        animator.anim = template.AddComponent<FrameAnimator>().WithStates(FoodAnimatorController.FoodAppear, FoodAnimatorController.Idle);
        return product;
    }

    /// <summary>The order-icon pool of the restaurant.</summary>
    public static ProductFactory BuildProductFactory(Transform parent, IEnumerable<FoodBaseData> dishes, bool isEvent = false)
    {
        var factory = new GameObject("ProductFactory", parent).AddComponent<ProductFactory>();
        factory.productTemplates = dishes.Select(BuildProductTemplate).ToArray();
        factory.isEvent = isEvent;
        return factory;
    }

    /// <summary>The customer spawner over a row of seats, with a spawn point on each side.</summary>
    public static CustomerFactory BuildCustomerFactory(Transform parent, IReadOnlyList<Vector3> seatPositions,
        Vector3 leftSpawn, Vector3 rightSpawn, IEnumerable<int> customerIds, bool isTut = false, bool isEvent = false)
    {
        var root = new GameObject("Customers", parent);
        var factory = root.AddComponent<CustomerFactory>();
        factory.seats = seatPositions.Select((p, i) => BuildSeat("Seat" + i, root.Transform, p).Transform).ToArray();
        factory.spawnPos = new[]
        {
            BuildPoint("SpawnLeft", root.Transform, leftSpawn),
            BuildPoint("SpawnRight", root.Transform, rightSpawn),
        };
        factory.customerTemplates = customerIds.Select(BuildCustomerTemplate).ToArray();
        factory.isTut = isTut;
        factory.isEvent = isEvent;
        return factory;
    }

    /// <summary>The pause panel with its pause and quit pages and the booster purchase pop-up template.</summary>
    public static PausePanelController BuildPausePanel(Transform parent)
    {
        var go = new GameObject("PausePanel", parent);
        var pause = go.AddComponent<PausePanelController>();
        pause.popUpClip = new AudioClip("popup", 0.3f);
        pause.pausePanel = Page("PausePage", go.Transform);
        pause.pauseAnim = PopUpAnimator(pause.pausePanel);
        Picture("Body", pause.pausePanel.Transform, Vector2.Zero, new Vector2(900, 640), "popup_pause");
        pause.message = Label("Title", pause.pausePanel.Transform, new Vector2(0, 250), new Vector2(600, 80), "");
        var exit = Button("BtnExit", pause.pausePanel.Transform, new Vector2(-180, -220), new Vector2(300, 110), "btn_exit", "Quit", pause.OnClickExit);
        var resume = Button("BtnContinue", pause.pausePanel.Transform, new Vector2(180, -220), new Vector2(300, 110), "btn_continue", "Continue", pause.OnClickContinue);
        // Each page's two ways read at one size in every language.
        EvenLabels(60, exit, resume);
        pause.quitPanel = Page("QuitPage", go.Transform);
        pause.quitAnim = PopUpAnimator(pause.quitPanel);
        Picture("Body", pause.quitPanel.Transform, Vector2.Zero, new Vector2(800, 500), "popup_quit");
        Label("Question", pause.quitPanel.Transform, new Vector2(0, 70), new Vector2(700, 160), "Do you want to quit this level?", 40);
        var quit = Button("BtnQuit", pause.quitPanel.Transform, new Vector2(-180, -150), new Vector2(300, 110), "btn_quit", "Quit", pause.OnClickQuit);
        var stay = Button("BtnStay", pause.quitPanel.Transform, new Vector2(180, -150), new Vector2(300, 110), "btn_continue", "Continue", pause.OnClickContinue);
        EvenLabels(60, quit, stay);
        pause.pausePanel.SetActive(false);
        pause.quitPanel.SetActive(false);
        pause.buyItemPanelController = BuildBuyItemPanelTemplate();
        return pause;
    }

    /// <summary>The template of the pop-up that sells a pack of one booster, with its ruby shop for a shortage.</summary>
    public static GamePlayBuyItemPanelController BuildBuyItemPanelTemplate()
    {
        var buy = PopUp("GamePlayBuyItemPanel", new Vector2(800, 600), "popup_buy_item");
        var panel = buy.AddComponent<GamePlayBuyItemPanelController>();
        panel.popUpClip = new AudioClip("popup", 0.3f);
        panel.animator = PopUpAnimator(buy);
        panel.rubyText = Label("Rubies", buy.Transform, new Vector2(190, 250), new Vector2(200, 60), "");
        panel.itemName = Label("ItemName", buy.Transform, new Vector2(0, 200), new Vector2(600, 80), "");
        panel.icon = Picture("Icon", buy.Transform, new Vector2(0, 40), new Vector2(180, 180), "item_locked");
        // In the pop-up's icon order: anti-overcook, double coin, instant cook, pudding, auto serve.
        panel.icons = Sprites("item_100000", "item_110000", "item_120000", "item_101000", "item_130000");
        var buyButton = Button("BtnBuy", buy.Transform, new Vector2(0, -200), new Vector2(320, 110), "btn_buy", "", panel.OnClickBuy);
        panel.costText = Label("Cost", buyButton.Transform, Vector2.Zero, new Vector2(300, 100), "");
        Button("BtnClose", buy.Transform, new Vector2(360, 260), new Vector2(80, 80), "btn_close", "", panel.OnClickClose);
        Button("BtnBuyRuby", buy.Transform, new Vector2(370, 180), new Vector2(60, 60), "btn_plus", "", panel.OnClickBuyRuby);

        panel.buyRubyPanelTemplate = ShopKit.GamePlayBuyRubyTemplate();
        return panel;
    }

    /// <summary>The win panel's cards, frame, piggy bank, gold texts and its double-gold and continue buttons.</summary>
    static readonly Vector2 WinCardsAt = new(0, 330), WinCardsSize = new(360, 160);

    public static WinPanelController BuildWinPanel(WinPanelController win)
    {
        var t = ResultPage(win.GameObject);
        win.endPanelFrame = Picture("EndPanelFrame", t, new Vector2(0, 40), new Vector2(900, 620), "popup_win").GameObject;
        // Under the cards, the frame says what was won: the level, then the coins and the stage and the key, the buttons last.
        var winFrame = win.endPanelFrame.Transform;
        Label("Title", winFrame, new Vector2(0, 175), new Vector2(640, 70), "Level complete!", 50);
        // Two lines' room at the page's floor for the longest language's stage and key.
        win.rewardText = Label("RewardText", winFrame, new Vector2(0, -120), new Vector2(760, 84), "", 34);
        // The cards sit on the frame's top edge, drawn at their own size rather than as a point.
        win.skeletonAnimation = Skeleton(Rect("Cards", t, WinCardsAt, WinCardsSize), new SkeletonData("win_cards") { Size = WinCardsSize },
            ("start_1card", 1f), ("start_2card", 1.2f), ("loop_1card", 2f), ("loop_2card", 2f));
        win.piggyBankPanel = Rect("PiggyBankPanel", t, new Vector2(0, 40), new Vector2(600, 500));
        // The bank's fill holds the screen above the panel until the panel's buttons come: the back key waits for it.
        win.piggyBankPanel.AddComponent<Canvas>().SortOrder = PanelsSortOrder + 1;
        win.piggyBankPanel.GetComponent<UiRect>()!.BlocksTaps = true;
        win.pigAnim = Skeleton(win.piggyBankPanel, "piggy", ("jumpin_x", 1.3f), ("suckindiamond_x", 1f));
        win.piggyGoldBonusTxt = Label("PiggyBonus", win.piggyBankPanel.Transform, new Vector2(30, -180), new Vector2(240, 80), "");
        // The count is rubies, and they go to the bank, not to the player's purse: said beside and under it.
        Picture("PiggyRubyIcon", win.piggyBankPanel.Transform, new Vector2(-120, -180), new Vector2(70, 70), "icon_ruby");
        Label("PiggyBonusWords", win.piggyBankPanel.Transform, new Vector2(0, -245), new Vector2(600, 50), "Rubies for your piggy bank", 34);
        win.piggyBankPanel.SetActive(false);
        // Below the title, beside its coin, above the stage line.
        win.goldText = Label("GoldText", t, new Vector2(40, 120), new Vector2(260, 80), "", 60);
        Picture("CoinIcon", win.goldText.Transform, new Vector2(-170, 0), new Vector2(70, 70), "icon_coin");
        win.confettiBlast = new GameObject("ConfettiBlast", t).AddComponent<ParticleEffect>();
        win.confettiDrop = new GameObject("ConfettiDrop", t).AddComponent<ParticleEffect>();
        win.videoRewardBtn = AdSign.Put(Button("VideoRewardBtn", t, new Vector2(-180, -200), new Vector2(320, 110), "btn_video_x2", "", win.OnClickShowRewardedVideo));
        win.x2CoinText = Label("X2CoinText", win.videoRewardBtn.Transform, Vector2.Zero, new Vector2(300, 90), "");
        win.continueBtn = Button("ContinueBtn", t, new Vector2(180, -200), new Vector2(320, 110), "btn_continue", "Continue", win.OnClickContinue);
        if (win is EventWinPanelController eventWin)
        {
            // An event level pays through its segment box: no gold shown, no double gold.
            win.goldText.GameObject.SetActive(false);
            win.rewardText.GameObject.SetActive(false);
            win.videoRewardBtn.GameObject.SetActive(false);
            win.continueBtn.GetComponent<UiRect>()!.AnchoredPosition = WinPanelController.LoneContinuePosition;
            eventWin.panel = win.endPanelFrame;
            // In the frame, between its title and Continue where the gold would be, clear of the cards on its edge.
            var strip = BuildSegmentStrip(winFrame, new Vector2(0, -20), 150);
            eventWin.levelsText = strip.Texts;
            eventWin.levelsIcon = strip.Icons;
            eventWin.ticks = strip.Ticks;
            eventWin.focusFrames = strip.Frames;
            eventWin.levelIconSprites = strip.Sprites;
        }

        var floating = GameObject.CreateTemplate("WinGoldText");
        floating.AddComponent<UiRect>().Size = new Vector2(300, 80);
        win.floatingText = floating.AddComponent<ComboTextController>();
        win.floatingText.comboText = floating.AddComponent<Text>();
        win.anim = win.GameObject.AddComponent<FrameAnimator>().WithStates("Appear");
        win.IncreaseGoldAudio = new AudioClip("increase_gold", 0.1f);
        win.GameObject.SetActive(false);
        return win;
    }

    /// <summary>
    /// The lose panel's frame with the objective and condition icons, its replay and main-menu buttons, and the
    /// buy-energy pop-up a replay with no energy opens (the menu's pop-up, with the in-level ruby shop).
    /// </summary>
    public static LosePanelController BuildLosePanel(LosePanelController lose, GameController controller, GameObject? rubyShop = null)
    {
        var t = ResultPage(lose.GameObject);
        // An event's panel is taller: under the goal it shows the five levels of the segment, inside its frame.
        var eventLose = lose as EventLosePanel;
        var layout = eventLose is null ? LoseLayout.Restaurant : LoseLayout.Event;
        var frame = Picture("EndPanelFrame", t, layout.FrameAt, layout.FrameSize, "popup_lose").GameObject;
        // The lose animation sits on the frame's top edge at its own size, as the win's cards do, not over the kitchen.
        lose.skeletonAnimation = Skeleton(Rect("LoseFace", t, layout.FrameAt + new Vector2(0, layout.FrameSize.Y / 2 + 30), LoseFaceSize), new SkeletonData("lose") { Size = LoseFaceSize },
            ("start", 2f), ("loop", 2f));
        lose.endPanelFrame = frame;
        var f = frame.Transform;
        var top = layout.FrameSize.Y / 2;
        Label("Title", f, new Vector2(0, top - 100), new Vector2(640, 70), "Level failed", 50);
        var goal = Label("Goal", f, new Vector2(0, top - 180), new Vector2(700, 50), "The goal was not reached:", 32);
        lose.goalText = goal;
        lose.objectiveSprites = controller.objectiveSprites;
        lose.conditionSprites = controller.conditionSprites;
        lose.tickSprites = Sprites("tick_broken", "tick_kept");
        lose.objectiveIcon = Picture("ObjectiveIcon", f, new Vector2(-120, top - 270), new Vector2(100, 100), "objective_coins");
        // The progress's red count reads on a dark plate, not on the cream frame.
        Picture("ProgressPlate", f, new Vector2(60, top - 270), new Vector2(280, 90), "progress_plate");
        lose.objectiveProgressText = Label("ObjectiveProgress", f, new Vector2(60, top - 270), new Vector2(260, 80), "").White();
        lose.conditionIcon = Picture("ConditionIcon", f, new Vector2(-120, top - 390), new Vector2(100, 100), "condition_no_burn");
        lose.conditionTick = Picture("ConditionTick", f, new Vector2(60, top - 390), new Vector2(80, 80), "tick_kept");
        var buttonsAt = -layout.FrameSize.Y / 2 + 90;
        var home = Button("BtnMainMenu", f, new Vector2(-180, buttonsAt), new Vector2(300, 110), "btn_home", "Home", lose.OnClickUpgrade);
        var replay = Button("BtnReplay", f, new Vector2(180, buttonsAt), new Vector2(300, 110), "btn_replay", "Replay", lose.OnClickReplay);
        // The two ways out read at one size in every language.
        EvenLabels(60, home, replay);
        if (eventLose is not null)
        {
            eventLose.panel = frame;
            eventLose.animator = lose.GameObject.AddComponent<FrameAnimator>().WithStates("Appear");
            // Between the goal and the buttons, whatever the goal's condition row shows.
            var strip = BuildSegmentStrip(f, new Vector2(0, buttonsAt + 160), 150);
            eventLose.levelsText = strip.Texts;
            eventLose.levelsIcon = strip.Icons;
            eventLose.ticks = strip.Ticks;
            eventLose.focusFrames = strip.Frames;
            eventLose.levelIconSprites = strip.Sprites;
        }

        lose.energyPanel = EnergyViews.BuyEnergyPanelTemplate("EnergyPanel", rubyShop);
        lose.GameObject.SetActive(false);
        return lose;
    }

    static readonly Vector2 LoseFaceSize = new(180, 160);

    /// <summary>Where a lose panel's frame sits: a restaurant's holds the goal, an event's the goal and the segment's levels under it.</summary>
    sealed record LoseLayout(Vector2 FrameAt, Vector2 FrameSize)
    {
        public static readonly LoseLayout Restaurant = new(new Vector2(0, 40), new Vector2(900, 620));
        public static readonly LoseLayout Event = new(new Vector2(0, -30), new Vector2(1000, 860));
    }

    /// <summary>The pictures of a result panel's five levels of the segment, inside the panel's frame.</summary>
    public sealed record SegmentStrip(Text?[] Texts, Image?[] Icons, GameObject?[] Ticks, GameObject?[] Frames, Sprite?[] Sprites);

    public static SegmentStrip BuildSegmentStrip(Transform parent, Vector2 position, float spacing)
    {
        var row = Rect("SegmentLevels", parent, position, new Vector2(spacing * 5, 160));
        var texts = new Text?[5];
        var icons = new Image?[5];
        var ticks = new GameObject?[5];
        var frames = new GameObject?[5];
        for (var i = 0; i < 5; i++)
        {
            var slot = Rect("SegmentLevel" + (i + 1), row.Transform, new Vector2((i - 2) * spacing, 0), new Vector2(150, 150));
            icons[i] = Picture("LevelIcon", slot.Transform, Vector2.Zero, new Vector2(130, 130), "event_level_other");
            texts[i] = Label("LevelText", slot.Transform, new Vector2(0, -10), new Vector2(120, 60), "");
            ticks[i] = Picture("Tick", slot.Transform, new Vector2(45, 45), new Vector2(50, 50), "tick").GameObject;
            ticks[i]!.SetActive(false);
            frames[i] = Picture("FocusFrame", slot.Transform, Vector2.Zero, new Vector2(150, 150), "focus_frame").GameObject;
            frames[i]!.SetActive(false);
        }

        return new SegmentStrip(texts, icons, ticks, frames, Sprites("event_level_won", "event_level_next", "event_level_other"));
    }

    /// <summary>A result panel's own object as a full-screen page under the panels' canvas.</summary>
    private static Transform ResultPage(GameObject panel)
    {
        var rect = panel.GetComponent<UiRect>() ?? panel.AddComponent<UiRect>();
        rect.Size = Canvas.ReferenceSize;
        rect.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        return panel.Transform;
    }

    /// <summary>The continue-offer chooser with its gift, buy-or-watch and use pop-up templates.</summary>
    public static EndGameItemPanel BuildEndGameItemPanel(Transform parent, GameObject? rubyShop = null)
    {
        var chooser = new GameObject("EndGameItemPanel", parent).AddComponent<EndGameItemPanel>();
        // In the continue pop-ups' icon order: add customers, add seconds, second chance.
        var icons = Sprites("item_100100", "item_100200", "item_100300");

        var gift = PopUp("FreeItemPanel", new Vector2(800, 600), "popup_free_item");
        var free = chooser.freeItemPanel = gift.AddComponent<FreeItemPanel>();
        free.popUpClip = new AudioClip("popup", 0.3f);
        Label("Title", gift.Transform, new Vector2(0, 235), new Vector2(640, 70), "A free gift!", 48);
        free.itemIcon = Picture("Icon", gift.Transform, new Vector2(0, 110), new Vector2(160, 160), "item_100200");
        free.itemSprites = icons;
        Label("Gift", gift.Transform, new Vector2(100, 60), new Vector2(120, 60), "x" + FreeItemPanel.GiftSize);
        free.freeLine = Label("FreeLine", gift.Transform, new Vector2(0, -5), new Vector2(700, 56), "", 34);
        free.description = Label("Description", gift.Transform, new Vector2(0, -87), new Vector2(680, 84), "");
        Button("BtnClaim", gift.Transform, new Vector2(0, -215), new Vector2(320, 110), "btn_green", "Claim", free.OnClickClaimFreeItem);
        free.anim = PopUpAnimator(gift);

        var buy = PopUp("BuyOrWatchAdsItemPanel", new Vector2(900, 640), "popup_buy_item");
        var offer = chooser.buyOrWatchAdsItemPanel = buy.AddComponent<BuyOrWatchAdsItemPanel>();
        offer.adsName = "buyItem";
        offer.popUpClip = new AudioClip("popup", 0.3f);
        offer.tittle = Label("Title", buy.Transform, new Vector2(0, 260), new Vector2(700, 70), "");
        offer.rubyText = Label("Rubies", buy.Transform, new Vector2(300, 190), new Vector2(160, 60), "");
        Button("BtnBuyRuby", buy.Transform, new Vector2(400, 190), new Vector2(60, 60), "btn_plus", "", offer.OnClickBuyRuby);
        offer.itemIcon = Picture("Icon", buy.Transform, new Vector2(-200, 60), new Vector2(160, 160), "item_100200");
        offer.videoIcon = Picture("VideoIcon", buy.Transform, new Vector2(200, 60), new Vector2(160, 160), "item_100200");
        offer.itemSprites = icons;
        offer.description = Label("Description", buy.Transform, new Vector2(-200, -60), new Vector2(380, 80), "");
        offer.videoDescription = Label("VideoDescription", buy.Transform, new Vector2(200, -60), new Vector2(380, 80), "");
        offer.stockText = Label("Stock", buy.Transform, new Vector2(-120, 20), new Vector2(80, 50), "");
        var buyButton = Button("BtnBuyAndUse", buy.Transform, new Vector2(-200, -200), new Vector2(320, 110), "btn_buy", "", offer.OnClickBuyAndUseItem);
        offer.buyButton = buyButton.GameObject;
        offer.costText = Label("Cost", buyButton.Transform, Vector2.Zero, new Vector2(300, 90), "");
        offer.useButton = Button("BtnUse", buy.Transform, new Vector2(-200, -200), new Vector2(320, 110), "btn_green", "Use", offer.OnClickUseItem).GameObject;
        offer.videoButton = AdSign.Put(Button("BtnWatchVideo", buy.Transform, new Vector2(200, -200), new Vector2(320, 110), "btn_video", "Free", offer.OnClickWatchAds));
        Button("BtnClose", buy.Transform, new Vector2(410, 280), new Vector2(80, 80), "btn_close", "", offer.OnClickClose);
        offer.anim = PopUpAnimator(buy);
        offer.buyRubyPanelTemplate = rubyShop;

        var usePopUp = PopUp("UseItemPanel", new Vector2(800, 600), "popup_use_item");
        var use = chooser.useItemPanel = usePopUp.AddComponent<UseItemPanel>();
        use.popUpClip = new AudioClip("popup", 0.3f);
        // The broken rule's words run long in some languages: the box keeps clear of the close button.
        use.tittle = Label("Title", usePopUp.Transform, new Vector2(0, 240), new Vector2(620, 70), "");
        use.itemIcon = Picture("Icon", usePopUp.Transform, new Vector2(0, 70), new Vector2(180, 180), "item_100200");
        use.itemSprites = icons;
        use.itemName = Label("Name", usePopUp.Transform, new Vector2(0, -70), new Vector2(680, 70), "");
        use.itemQuantity = Label("Quantity", usePopUp.Transform, new Vector2(90, 20), new Vector2(100, 60), "");
        Button("BtnUseItem", usePopUp.Transform, new Vector2(0, -210), new Vector2(320, 110), "btn_green", "Use", use.OnClickUseItem);
        Button("BtnClose", usePopUp.Transform, new Vector2(360, 260), new Vector2(80, 80), "btn_close", "", use.OnClickClose);
        use.anim = PopUpAnimator(usePopUp);
        return chooser;
    }

    private static SkeletonAnimation Skeleton(GameObject owner, string name, params (string Name, float Duration)[] animations) =>
        Skeleton(owner, new SkeletonData(name), animations);

    private static SkeletonAnimation Skeleton(GameObject owner, SkeletonData data, params (string Name, float Duration)[] animations)
    {
        foreach (var (n, d) in animations)
        {
            data.WithAnimation(n, d);
        }

        var skeleton = owner.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        return skeleton;
    }

    /// <summary>The combo bar: five lights, the countdown of the window, the bonus text and the step effects.</summary>
    public static ComboBarController BuildComboBar(Transform parent)
    {
        var barObject = new GameObject("ComboBar", parent);
        // In the top row beside the pause button, clear of the seats' order boards.
        barObject.Transform.Position = new Vector3(6f, 4.4f, 0f);
        var bar = barObject.AddComponent<ComboBarController>();
        bar.comboCountDown = Widget<Image>("ComboCountDown", barObject.Transform, new Vector3(6f, 4.4f, 0f));
        bar.comboLevels = Enumerable.Range(0, 5)
            .Select(i => (GameObject?)Widget<Image>("ComboLight" + i, barObject.Transform, new Vector3(5.2f + 0.4f * i, 4.4f, 0f)).GameObject)
            .ToArray();
        foreach (var light in bar.comboLevels)
        {
            light!.SetActive(false);
        }

        var bonus = GameObject.CreateTemplate("ComboGoldBonus");
        bar.goldBonusEffect = bonus.AddComponent<ComboTextController>();
        bar.goldBonusEffect.comboText = bonus.AddComponent<Text>();
        bar.combo3Effect = GameObject.CreateTemplate("Combo3Effect");
        bar.combo4Effect = GameObject.CreateTemplate("Combo4Effect");
        bar.combo5Effect = GameObject.CreateTemplate("Combo5Effect");
        bar.comboSoundSfx = new[] { new AudioClip("combo3", 0.6f), new AudioClip("combo4", 0.6f), new AudioClip("combo5", 0.8f) };
        return bar;
    }

    private static T PropTemplate<T>(string name, string sprite) where T : FlyingProp, new()
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite(sprite);
        return template.AddComponent<T>();
    }

    private static T Widget<T>(string name, Transform parent, Vector3 position) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    private static Sprite?[] Sprites(params string[] names) => names.Select(n => (Sprite?)new Sprite(n)).ToArray();
}
