/*
 * Builds the whole main menu in code: Build creates the root canvas and its two child canvases,
 * hangs the controllers on them, and calls the private helpers, each of which makes one piece and
 * returns the component the next step needs. MainMenuController is the hub, since most pieces are
 * stored on its fields or call its methods when clicked. Creation order matters twice over: a
 * piece must exist before it is passed on, and a later child of a canvas shows above an earlier
 * one. What opens later is handed over as a template. The constants at the top hold the shared
 * positions and the restaurant lists that decide how many strips, buttons and upgrade tabs are
 * made.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>
/// The main menu: the counters and the energy bar, the zone strips, the restaurant pop-up with its level map
/// and upgrade tabs, and the templates of the menu's pop-ups. Wiring and layout only.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";
    /// <summary>
    /// Build gives the two child canvases these names, so code that looks a canvas up by name
    /// should go through the constants and not repeat the text.
    /// </summary>
    public const string OverlayCanvasName = "CanvasOverlay";
    public const string CameraCanvasName = "CanvasCamera";

    // ---- layout (interface units, 1920 x 1080 around the centre) ----
    static readonly Vector2 ButtonSize = new(240, 300);

    /// <summary>
    /// Where a locked restaurant's padlock and the key count it waits for stand on its button: the lock under the
    /// name's two lines, the count under the lock, neither drawn over the other.
    /// </summary>
    static readonly Vector2 LockAt = new(0, -10);
    /// <summary>
    /// Measured from a button's centre. With 300-high buttons the name label covers y 56 to 140,
    /// the 120-high lock -70 to 50 and the 60-high banner -138 to -78, so only 6 to 8 units
    /// separate them. Moving or enlarging one means checking the other two.
    /// </summary>
    public static readonly Vector2 KeyBannerOnButton = new(0, -108);
    const float ButtonSpacing = 330;

    // A strip's content is placed by the point 2030 units from its left end: at x = 1070 its left end meets the
    // screen's left edge, at x = 330 its right end the right edge (16:9), so every place the menu gives it shows
    // buttons, and a drag brings any of them on screen.
    const float StripLeft = 2030, StripRight = 630, StripHeight = 700;
    static readonly Vector2 StripViewport = new(1920, 760);
    /// <summary>
    /// Button i stands at -1500 + 330 * i, and the zone switch button takes the place after the
    /// last restaurant. With five restaurants it lands at 150 and covers 30 to 270, just short of
    /// the aeroplane, which starts at 300. A sixth restaurant in a zone that has a switch button
    /// would push it to 480, onto the aeroplane.
    /// </summary>
    const float FirstButtonX = -1500;
    static readonly Vector2 AirPlaneAt = new(450, 280);
    // The strip's arrows sit in the free middle of the bottom row, below the strip.
    static readonly Vector2 ScrollLeftAt = new(-260, -440), ScrollRightAt = new(260, -440), ScrollArrowSize = new(120, 120);
    /// <summary>
    /// One inner list per zone, in strip order; the position in the outer array is the zone number.
    /// The numbers are restaurant ids and go straight into object, sprite and text key names, such
    /// as "Restaurant5", "res_5" and "res_name_5". Adding an id above MaxRestaurants also means
    /// raising that constant, or the restaurant gets no upgrade tabs and no unlock picture.
    /// </summary>
    static readonly int[][] ZoneRestaurants = [[1, 2, 3, 4], [5, 6, 7, 8, 9], [10, 11, 12]];
    // The counters' row ends left of where the side menu's buttons come out, the energy's "+" included.
    static readonly Vector2 CounterOffset = new(135, 0), CounterSize = new(180, 70);
    /// <summary>
    /// Each is the centre of a counter's icon, and the rest of the counter is offset from it. For
    /// gold, the icon ends at -640, the total covers -635 to -455 and the "+" starts at -445.
    /// Ruby's icon starts at -360, after gold's "+" has ended at -375, so there is little room to
    /// widen anything in this row.
    /// </summary>
    static readonly Vector2 GoldAt = new(-680, 480), RubyAt = new(-320, 480), EnergyAt = new(210, 480);
    // The offer icons sit below the restaurant strip's buttons, so a restaurant scrolled to the left edge is not under them.
    static readonly Vector2 ShopAt = new(640, 290), PlusOffset = new(270, 0), StarterPackAt = new(-820, -250), PackOffersAt = new(-640, -250);
    /// <summary>
    /// One entry per level button in a map row: the number of slots is the number of levels a row
    /// holds. At 200 wide, the three buttons cover -360 to 360 of the 800-wide row.
    /// </summary>
    static readonly Vector2[] LevelSlots = [new(-260, 0), new(0, 0), new(260, 0)];
    /// <summary>
    /// Highest restaurant number in ZoneRestaurants. It sizes the upgrade tabs and the unlock
    /// pictures; the event chapters lie outside this range and get neither.
    /// </summary>
    const int MaxRestaurants = 12;
    static readonly int[] EventChapters = [51, 52];
    static readonly Vector2 EventEntryAt = new(-820, 330);
    public const string PlayLatestButtonName = "BtnPlayLatest";
    static readonly Vector2 PlayLatestAt = new(0, -440);
    static readonly Vector2 SubscribeAt = new(-820, -440), FreeRubyAt = new(-640, -440), CrossPromotionAt = new(460, -440), SeasonalAt = new(640, -440);

    /// <summary>
    /// Builds with the default service settings, for callers that have no addresses of their own to
    /// supply.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, new ServiceSettings());

    /// <summary>
    /// Components are added first and their fields filled afterwards, and several refer to each
    /// other (menu, helper, detail panel), so none is completely wired until this returns. The
    /// settings are used for two things only: the base addresses given to the subscribe button and
    /// the support address given to the side menu.
    /// </summary>
    public static void Build(Scene scene, ServiceSettings services)
    {
        _ = scene;
        var root = Rect("MainMenuCanvas", null, Vector2.Zero, Canvas.ReferenceSize);
        root.AddComponent<Canvas>();
        root.AddComponent<BackKeyScene>();
        root.AddComponent<Image>().Sprite = new Sprite("menu_background", Canvas.ReferenceSize);
        var zoneCanvas = Rect("ZoneCanvas", root.Transform, Vector2.Zero, Canvas.ReferenceSize);

        var cameraCanvas = Rect(CameraCanvasName, root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        // The sort orders decide what covers what across canvases: 5 here, 10 for the overlay
        // canvas and 20 for the tutorial templates, which must stay highest to cover an open
        // pop-up.
        cameraCanvas.AddComponent<Canvas>().SortOrder = 5;
        var overlayCanvas = Rect(OverlayCanvasName, root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        overlayCanvas.AddComponent<Canvas>().SortOrder = 10;

        var menu = root.AddComponent<MainMenuController>();
        // Over the menu and what is open on it, under any pop-up opened after it: shown in the pauses after a win.
        var hold = Rect("RewardHold", overlayCanvas.Transform, Vector2.Zero, Canvas.ReferenceSize);
        // It has no image, so it takes taps without drawing anything. It must start inactive, as a
        // full-screen tap blocker left on would make the menu under it unusable.
        hold.GetComponent<UiRect>()!.BlocksTaps = true;
        hold.SetActive(false);
        menu.rewardHold = hold;
        menu.zoneCanvas = zoneCanvas.Transform;
        menu.overlayCanvas = overlayCanvas.Transform;
        menu.cameraCanvas = cameraCanvas.Transform;
        menu.coinClip = new AudioClip("sfx_coin", 0.3f);
        menu.rewardClip = new AudioClip("sfx_reward", 1f);
        menu.menuMusic = new AudioClip("music_menu", 60f);

        // Counters.
        menu.coinIcon = Picture("CoinIcon", root.Transform, GoldAt, new Vector2(80, 80), "icon_coin").Transform;
        // The totals end short of their "+" buttons, so a long total shrinks rather than runs under the button.
        menu.goldText = Label("GoldText", root.Transform, GoldAt + CounterOffset, CounterSize, "0");
        menu.rubyIcon = Picture("RubyIcon", root.Transform, RubyAt, new Vector2(80, 80), "icon_ruby").Transform;
        menu.rubyText = Label("RubyText", root.Transform, RubyAt + CounterOffset, CounterSize, "0");
        menu.coinPropTemplate = PropTemplate("CoinProp", "prop_coin");
        menu.rubyPropTemplate = PropTemplate("RubyProp", "prop_ruby");
        Button("BtnZones", root.Transform, new Vector2(820, -440), new Vector2(200, 120), "btn_zones", "Zones", menu.OnClickZoneBtn);
        // Between the strip's arrows: straight to the furthest restaurant of the zone the player can play.
        Button(PlayLatestButtonName, root.Transform, PlayLatestAt, new Vector2(300, 110), "btn_play", "Play", menu.OnOpenMaxResInZone);

        // The index passed by Select becomes the zone number, so the array is indexed by zone:
        // entry 1 is the strip with restaurants 5 to 9. Reordering ZoneRestaurants therefore
        // renumbers the zones.
        menu.restaurantCollections = ZoneRestaurants.Select((list, zone) => (RestaurantCollection?)Collection(zone, list)).ToArray();

        Decor(root.Transform);
        // The buy-energy pop-up opens over the restaurant pop-up when Play finds no energy: the overlay canvas holds both.
        var energy = EnergyBar(root.Transform, overlayCanvas.Transform, menu);

        // The restaurant pop-up with its level map.
        var helper = root.AddComponent<LevelSelectHelper>();
        helper.cameraCanvas = cameraCanvas.Transform;
        helper.itemHelperTemplate = BoosterViews.ItemHelperTemplate();
        helper.upgradeHelperTemplate = UpgradeViews.UpgradeHelperTemplate();
        helper.mainMenuController = menu;
        // Needs the helper and the energy controller made above, because the level map inside it
        // keeps both. It also sets menu.levelSelectTabBtn on the way, and fills
        // detail.levelSelectorController, which is copied to the menu just below.
        var detail = DetailPanel(overlayCanvas.Transform, menu, helper, energy);
        menu.detailPanel = detail;
        menu.levelSelectorController = detail.levelSelectorController;
        menu.levelSelectHelper = helper;

        // The event restaurants: an entry button per chapter, each opening its own map over the menu;
        // built before the reward pop-up, so a segment box's payout shows above its map.
        for (int i = 0; i < EventChapters.Length; i++)
        {
            // Entry buttons go 180 units apart from EventEntryAt: chapter 51 at x = -820, chapter
            // 52 at x = -640. The map is made first because its button needs it to open.
            var eventMap = EventMapKit.Map(overlayCanvas.Transform, cameraCanvas.Transform, EventChapters[i]);
            EventMapKit.EntryButton(root.Transform, EventEntryAt + new Vector2(180 * i, 0), eventMap);
        }

        menu.lockedZonePanelTemplate = ZonePanelTemplate("LockedZonePanel", false);
        menu.nextZonePanelTemplate = ZonePanelTemplate("NextZonePanel", true);
        menu.restaurantUnlockPanelTemplate = UnlockPanelTemplate("RestaurantUnlockPanel");
        menu.comingSoonPanelTemplate = UnlockPanelTemplate("ComingSoonPanel");
        menu.restaurantTutorialTemplate = TutorialTemplate("RestaurantTutorial", "tut_restaurant", "Restaurant1", "tut_menu_restaurant");
        menu.restaurantUnlockEffectTemplate = PropTemplate("RestaurantUnlockEffect", "fx_restaurant_unlock");
        menu.signInPanelTemplate = SignInViews.LoginPanelTemplate();
        menu.loginRewardPanelTemplate = SignInViews.LoginRewardTemplate();
        UpgradeViews.AddMenuPopUps(overlayCanvas.Transform);
        IceCreamViews.Build(root.Transform, overlayCanvas.Transform);

        // The shop: its button, the "+" of both counters, the starter pack and the timed offers beside it.
        ShopController? shop = null;
        // The button and the shop need each other: the shop is given the button's transform, and
        // the button opens the shop. The click handler captures the variable and reads it only
        // when clicked, so it finds the shop assigned on the next statement; a click before that
        // would do nothing.
        var shopBtn = Button("BtnShop", root.Transform, ShopAt, new Vector2(160, 160), "btn_shop", "Shop",
            () => shop?.OpenShopPanel(ShopController.PackageTab));
        shop = ShopKit.Shop(overlayCanvas.Transform, menu.rubyIcon, shopBtn.Transform);
        Button("BtnBuyRuby", root.Transform, RubyAt + PlusOffset, new Vector2(70, 70), "btn_plus", "", () => shop.OpenShopPanel(ShopController.RubyTab));
        Button("BtnBuyCoin", root.Transform, GoldAt + PlusOffset, new Vector2(70, 70), "btn_plus", "", () => shop.OpenShopPanel(ShopController.RubyTab));
        ShopKit.StarterPack(root.Transform, StarterPackAt, cameraCanvas.Transform);
        ShopKit.PackOffers(root.Transform, PackOffersAt, cameraCanvas.Transform, shopBtn.Transform);
        menu.noAdsPanelTemplate = ShopKit.NoAdsPanelTemplate();

        // Live-ops: the one reward pop-up every payout goes through, the daily reward, the piggy bank, quests.
        LiveOpsMenuKit.RewardPanel(overlayCanvas.Transform, menu.rubyIcon);
        menu.dailyRewardTemplate = LiveOpsMenuKit.DailyRewardTemplate();
        menu.piggyBank = LiveOpsMenuKit.PiggyButton(root.Transform, new Vector2(820, -250));
        // The rewarding state is passed as a function so it is read afresh on each call, while
        // shop.OpenShopPanel is bound to the shop right here. This call therefore has to stay
        // below the one that creates the shop.
        QuestViews.AddQuestButton(root.Transform, cameraCanvas.Transform, () => menu.isRewarding, shop.OpenShopPanel);
        FreeRewardsKit.FreeRubyButton(root.Transform, FreeRubyAt);
        FreeRewardsKit.SubscribeButton(root.Transform, SubscribeAt, cameraCanvas.Transform, services.SubscriptionBaseUrl, services.MakerSiteBaseUrl);
        SeasonalKit.SeasonalOffer(root.Transform, SeasonalAt, overlayCanvas.Transform);
        SeasonalKit.CrossPromotionIcon(root.Transform, CrossPromotionAt);

        // The side menu with settings, languages, rating, quit and the achievements.
        var settings = SettingsMenuKit.Build(root.Transform, overlayCanvas.Transform, cameraCanvas.Transform,
            menu.dailyRewardTemplate, AchivementViews.AddPanel(overlayCanvas.Transform), services.SupportAddress);
        // The side menu was given menu.dailyRewardTemplate by value, so that field has to be set
        // before the settings are built; moving the daily reward lines below would pass on an
        // empty reference. The achievements panel is an argument too, so it joins the overlay
        // canvas before anything the side menu adds there.
        menu.quitPanel = settings.Quit;
        menu.rateUs = settings.RateUs;
        // Added last to the overlay canvas, so among that canvas's children built here it comes
        // out on top.
        menu.hintHand = TambleChef.Game.Tutorials.MenuTutorialKit.MenuHintHand(overlayCanvas.Transform);
    }

    /// <summary>
    /// The clouds are world sprites, placed and sized in small world units, whereas the sun is an
    /// interface picture placed in the 1920 x 1080 layout units; the two kinds of numbers can't be
    /// swapped.
    /// </summary>
    static void Decor(Transform root)
    {
        for (int i = 0; i < 2; i++)
        {
            var cloud = new GameObject("Cloud" + i, root);
            // Cloud 0 starts at (-6, 3.5) with speed 0.4 and cloud 1 at (3, 2.5) with speed 0.6,
            // so the two differ in place, height and pace and don't move as one block.
            cloud.Transform.Position = new Vector3(-6 + i * 9, 3.5f - i, 0);
            cloud.AddComponent<SpriteRenderer>().Sprite = new Sprite("cloud_" + i, new Vector2(3, 1.5f));
            cloud.AddComponent<CloudMovementController>().speed = 0.4f + i * 0.2f;
        }
        var sun = Picture("SunRays", root, new Vector2(700, 380), new Vector2(200, 200), "sun_rays");
        sun.GameObject.AddComponent<Rotate>();
    }

    /// <summary>The aeroplane at the strip's right end, told by the strip when it shows.</summary>
    static AirPlaneAnimationController AirPlane(Transform content, ScrollView strip)
    {
        var plane = Rect("AirPlane", content, AirPlaneAt, new Vector2(300, 150));
        var graphic = plane.AddComponent<SkeletonGraphic>();
        var data = new SkeletonData("airplane");
        data.Animations["idle"] = 2f;
        data.Animations["on"] = 3f;
        data.Animations["off"] = 3f;
        graphic.SkeletonData = data;
        var controller = plane.AddComponent<AirPlaneAnimationController>();
        controller.skeleton = graphic;
        // Every zone strip has its own aeroplane, subscribed to that strip's scroll events only,
        // so scrolling one zone never drives another zone's plane.
        strip.OnValueChanged.AddListener(controller.OnScrollValueChange);
        return controller;
    }

    /// <summary>
    /// Makes a 60 x 60 picture template. It serves for the coins, rubies and both kinds of energy,
    /// and for the restaurant unlock effect, so a change of size here changes them all.
    /// </summary>
    static GameObject PropTemplate(string name, string sprite)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<UiRect>().Size = new Vector2(60, 60);
        template.AddComponent<Image>().Sprite = new Sprite(sprite, new Vector2(60, 60));
        return template;
    }

    /// <summary>
    /// Makes one zone's strip as a template: a viewport that clips nothing by itself but holds the
    /// ScrollView, a wide content that moves inside it, and the buttons as children of the content
    /// so they scroll along. The arrows are children of the template instead, so they stay put
    /// while the strip moves.
    /// </summary>
    static RestaurantCollection Collection(int zone, int[] restaurants)
    {
        var template = GameObject.CreateTemplate("RestaurantCollection" + zone);
        template.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        var collection = template.AddComponent<RestaurantCollection>();
        var viewport = Rect("Strip", template.Transform, Vector2.Zero, StripViewport);
        var strip = viewport.AddComponent<ScrollView>();
        // The starting x of 925 lies between the two end positions, 330 and 1070. It puts the
        // first button at -1500 + 925 = -575 on screen and a fifth at 745, right edge 865, so even
        // the five-restaurant zone opens with all its restaurants inside the 960 half-width.
        var content = Rect("Content", viewport.Transform, new Vector2(925, 0), new Vector2(StripLeft + StripRight, StripHeight));
        var contentRect = content.GetComponent<UiRect>()!;
        // The pivot is a fraction of the width: 2030 / 2660, about 0.763. It makes the content's
        // position, and its children's, count from the point 2030 units from the left end. All the
        // strip's x values rest on it, so changing StripLeft or StripRight moves the ends but not
        // the buttons' coordinates.
        contentRect.Pivot = new Vector2(StripLeft / (StripLeft + StripRight), 0.5f);
        strip.Content = contentRect;
        collection.resBackground = strip;
        var arrows = template.AddComponent<ScrollBtnController>();
        arrows.scrollRect = strip;
        Button("BtnScrollLeft", template.Transform, ScrollLeftAt, ScrollArrowSize, "btn_arrow_left", "<", arrows.OnLeftScroll);
        Button("BtnScrollRight", template.Transform, ScrollRightAt, ScrollArrowSize, "btn_arrow_right", ">", arrows.OnRightScroll);
        // The order is part of the contract with RestaurantCollection: open, locked, then the same
        // pair for skeleton graphics. Swapping entries would swap looks without any error.
        collection.resUIMats = [new Material("res_open"), new Material("res_locked"), new Material("res_skeleton_open"), new Material("res_skeleton_locked")];

        var buttons = new List<RestaurantButton?>();
        for (int i = 0; i < restaurants.Length; i++)
        {
            int chapter = restaurants[i];
            var button = Button("Restaurant" + chapter, content.Transform, new Vector2(FirstButtonX + i * ButtonSpacing, 0),
                ButtonSize, "res_" + chapter, "");
            // Inside the button's margins: a long name shrinks rather than run to the button's edges, and takes
            // two lines rather than shrink below the page's floor.
            LocalizedText.Set(Label("Name", button.Transform, new Vector2(0, 98), new Vector2(ButtonSize.X - 2 * LabelMargin, 84), "", 30), "res_name_" + chapter);
            // resIndex holds the restaurant's own number, not its place in the strip: the first
            // button of zone 1 has resIndex 5 but sits at index 0 of restaurantButtons.
            var res = button.GameObject.AddComponent<RestaurantButton>();
            res.resIndex = chapter;
            // Restaurant 7 gets a skeleton graphic over its button on top of the usual button
            // sprite. It is added before the sign and the lock, so those two come later among the
            // button's children and show above it.
            if (chapter == 7)
            {
                var graphic = Rect("Skeleton", button.Transform, Vector2.Zero, ButtonSize).AddComponent<SkeletonGraphic>();
                graphic.SkeletonData = new SkeletonData("res_7");
            }
            res.resElements = [Picture("Sign", button.Transform, new Vector2(0, -170), new Vector2(220, 60), "res_sign_" + chapter)];
            res.lockIcon = Picture("Lock" + chapter, button.Transform, LockAt, new Vector2(100, 120), "res_lock").GameObject;
            button.OnClick.AddListener(res.OnClick);
            buttons.Add(res);
        }
        collection.restaurantButtons = buttons.ToArray();

        // The strip has a single banner, a child of the content and not of any button.
        // KeyBannerOnButton is an offset from a button, so here it only gives a starting place; to
        // stand on a restaurant the banner needs that button's position added.
        var banner = Rect("KeyBanner", content.Transform, KeyBannerOnButton, new Vector2(180, 60));
        banner.AddComponent<Image>().Sprite = new Sprite("key_banner", new Vector2(180, 60));
        collection.keyBanner = Label("KeyText", banner.Transform, Vector2.Zero, new Vector2(160, 50), "0/0", 30);
        IceCreamViews.AddTruck(collection, content.Transform);

        // The last zone has nothing to switch to, so it gets no button and its switchZoneBtn is
        // left unset; code that reads the field has to allow for null.
        if (zone < ZoneRestaurants.Length - 1)
        {
            collection.switchZoneBtn = Button("BtnSwitchZone", content.Transform,
                new Vector2(FirstButtonX + restaurants.Length * ButtonSpacing, 0), ButtonSize, "btn_switch_zone", "Next zone",
                collection.OnClickSwitchZone);
        }
        AirPlane(content.Transform, strip);
        // The target is found by object name, so it must match the name given to the switch button
        // above. The menu's restaurant tutorial depends in the same way on "Restaurant1", which is
        // put together from the chapter number in the loop.
        collection.switchZoneTutorialTemplate = TutorialTemplate("SwitchZoneTutorial", "tut_switch_zone", "BtnSwitchZone", "tut_menu_switch_zone");
        var intro = GameObject.CreateTemplate("ZoneIntroduction");
        intro.AddComponent<UiRect>().Size = new Vector2(900, 200);
        intro.AddComponent<Image>().Sprite = new Sprite("zone_intro_" + zone, new Vector2(900, 200));
        PopUpAnimator(intro);
        collection.zoneIntroductionTemplate = intro;
        return collection;
    }

    /// <summary>A one-button overlay whose button sits on the named control of the strip, wherever the strip is.</summary>
    static GameObject TutorialTemplate(string name, string sprite, string target, string textKey)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = template.AddComponent<UiRect>();
        rect.Size = Canvas.ReferenceSize;
        // The overlay takes every tap outside its one button, so the player can only follow the
        // tutorial.
        rect.BlocksTaps = true;
        template.AddComponent<Canvas>().SortOrder = 20;
        template.AddComponent<Image>().Sprite = new Sprite(sprite, Canvas.ReferenceSize);
        var button = Button("BtnTutorial", template.Transform, Vector2.Zero, ButtonSize, "tut_target", "");
        // The button is created at the centre as a placeholder position; TutorialFocus, given the
        // target's name, is what ties it to the control.
        button.GameObject.AddComponent<TambleChef.Game.Tutorials.TutorialFocus>().targetName = target;
        TambleChef.Game.Tutorials.MenuTutorialKit.StripMessage(template.Transform, textKey);
        return template;
    }

    /// <summary>
    /// Serves both zone pop-ups with one controller. The flag picks the art, the texts and the
    /// single action: true gives "Go" wired to OnClickGo, false gives "Find" wired to OnClickFind.
    /// Both have the close button.
    /// </summary>
    static GameObject ZonePanelTemplate(string name, bool offersZone)
    {
        var template = PopUp(name, new Vector2(900, 600), offersZone ? "popup_next_zone" : "popup_locked_zone");
        var panel = template.AddComponent<ZoneUnlockPanelController>();
        panel.animator = PopUpAnimator(template);
        Button("BtnClose", template.Transform, new Vector2(400, 260), new Vector2(90, 90), "btn_close", "", panel.OnHide);
        Label("Title", template.Transform, new Vector2(0, 200), new Vector2(700, 80), offersZone ? "Next zone" : "Zone locked", 48);
        Label("Message", template.Transform, new Vector2(0, 20), new Vector2(760, 120), offersZone ? "A new zone is open!" : "Clear more restaurants to open it");
        if (offersZone) Button("BtnGo", template.Transform, new Vector2(0, -200), new Vector2(300, 110), "btn_green", "Go", panel.OnClickGo);
        else Button("BtnFind", template.Transform, new Vector2(0, -200), new Vector2(300, 110), "btn_green", "Find", panel.OnClickFind);
        return template;
    }

    /// <summary>
    /// Used for both the unlock and the coming-soon pop-up, which are built alike except for the
    /// object's name. Name and condition start empty because they depend on the restaurant shown.
    /// </summary>
    static GameObject UnlockPanelTemplate(string name)
    {
        var template = PopUp(name, new Vector2(900, 640), "popup_restaurant_unlock");
        var panel = template.AddComponent<RestaurantUnlockPanel>();
        panel.animator = PopUpAnimator(template);
        panel.popUpClip = new AudioClip("sfx_popup", 0.3f);
        panel.resImage = Picture("ResImage", template.Transform, new Vector2(0, 80), new Vector2(360, 300), "res_2");
        // Starts at restaurant 2, as restaurant 1 has no entry: Range(2, 11) gives 2 to 12, so
        // restaurant c is at index c - 2. The upgrade tab arrays start at restaurant 1 and use c -
        // 1, so an index must not be carried from one to the other.
        panel.resSprites = Enumerable.Range(2, MaxRestaurants - 1).Select(c => (Sprite?)new Sprite("res_" + c)).ToArray();
        panel.resName = Label("ResName", template.Transform, new Vector2(0, 270), new Vector2(700, 70), "");
        panel.unlockCondition = Label("Condition", template.Transform, new Vector2(0, -120), new Vector2(700, 70), "");
        Button("BtnClose", template.Transform, new Vector2(400, 280), new Vector2(90, 90), "btn_close", "", panel.OnClickClose);
        Button("BtnFind", template.Transform, new Vector2(0, -240), new Vector2(300, 110), "btn_green", "Find", panel.OnClickFind);
        return template;
    }

    /// <summary>
    /// Builds the bar and returns its controller, which the level map needs as well. The
    /// cameraCanvas parameter is just the canvas kept for the energy pop-ups: Build passes the
    /// overlay canvas, so the buy-energy pop-up can open above the restaurant pop-up, which lives
    /// there too.
    /// </summary>
    static EnergyController EnergyBar(Transform root, Transform cameraCanvas, MainMenuController menu)
    {
        var bar = Rect("EnergyBar", root, EnergyAt, new Vector2(360, 90));
        var energy = bar.AddComponent<EnergyController>();
        energy.mainMenuController = menu;
        energy.cameraCanvas = cameraCanvas;
        energy.energyIcon = Picture("EnergyIcon", bar.Transform, new Vector2(-140, 0), new Vector2(80, 80), "icon_energy");
        energy.imageEneryIcons = [new Sprite("icon_energy"), new Sprite("icon_energy_unlimited")];
        // Shares the icon's centre on purpose, so the count is drawn on the icon; it is created
        // after the icon to come out above it.
        energy.energyCount = Label("EnergyCount", bar.Transform, new Vector2(-140, 0), new Vector2(60, 60), "5");
        // Left of where the side menu's buttons come out when it opens.
        energy.timeCountDown = Label("TimeCountDown", bar.Transform, new Vector2(-10, 0), new Vector2(170, 60), "");
        var buy = Button("BtnBuyEnergy", bar.Transform, new Vector2(150, 0), new Vector2(70, 70), "btn_plus", "", energy.OpenBuyEnergyPanel);
        energy.buyEnergyBtn = buy.GameObject;
        energy.energyPropTemplate = PropTemplate("EnergyProp", "prop_energy");
        energy.unlimitedEnergyPropTemplate = PropTemplate("UnlimitedEnergyProp", "prop_energy_unlimited");

        energy.buyEnergyPanelTemplate = EnergyViews.BuyEnergyPanelTemplate("BuyEnergyPanel");
        return energy;
    }

    /// <summary>
    /// Builds the restaurant pop-up as an active holder with the controller and an inactive body
    /// with everything visible. Hiding the body alone lets the controller stay active while the
    /// pop-up is closed.
    /// </summary>
    static DetailPanelController DetailPanel(Transform overlay, MainMenuController menu, LevelSelectHelper helper, EnergyController energy)
    {
        var holder = Rect("DetailPanel", overlay, Vector2.Zero, Canvas.ReferenceSize);
        var detail = holder.AddComponent<DetailPanelController>();
        detail.animator = PopUpAnimator(holder);
        detail.overlayCanvas = overlay;
        detail.mainMenuController = menu;
        detail.popUpClip = new AudioClip("sfx_popup", 0.3f);

        var body = Rect("Panel", holder.Transform, Vector2.Zero, Canvas.ReferenceSize);
        body.GetComponent<UiRect>()!.BlocksTaps = true;
        body.AddComponent<Image>().Sprite = new Sprite("popup_restaurant", Canvas.ReferenceSize);
        detail.Panel = body;
        // The tab area reaches from x = -750 to 750. The tab buttons on the left end at -780 and
        // so stay clear of it by 30 units; every tab and the level map use this same 1500 x 860
        // size.
        var tabs = Rect("Tabs", body.Transform, Vector2.Zero, new Vector2(1500, 860));
        detail.tabParent = tabs.Transform;
        detail.restaurantName = Label("RestaurantName", body.Transform, new Vector2(0, 470), new Vector2(800, 80), "");
        detail.closeBtn = Button("BtnClose", body.Transform, new Vector2(860, 460), new Vector2(100, 100), "btn_close", "", detail.OnHide).GameObject;
        menu.levelSelectTabBtn = Button("BtnLevelSelect", body.Transform, new Vector2(-860, 240), new Vector2(160, 160), "tab_levels", "", detail.OnClickLevelSelect);
        var ingredientTab = Button("BtnIngredientUpgrade", body.Transform, new Vector2(-860, 40), new Vector2(160, 160), "tab_ingredients", "", detail.OnClickIngredientUpgrade);
        var machineTab = Button("BtnMachineUpgrade", body.Transform, new Vector2(-860, -160), new Vector2(160, 160), "tab_machines", "", detail.OnClickMachineUpgrade);
        detail.ingredientNotiIcon = Picture("Badge", ingredientTab.Transform, new Vector2(60, 60), new Vector2(40, 40), "badge").GameObject;
        detail.machineNotiIcon = Picture("Badge", machineTab.Transform, new Vector2(60, 60), new Vector2(40, 40), "badge").GameObject;
        // One tab per restaurant from 1 to MaxRestaurants, so restaurant c is at index c - 1. The
        // item ids are read from the game data now, not when the tab opens.
        detail.ingredientUpgrades = Enumerable.Range(1, MaxRestaurants).Select(c => (IngredientUpgradeController?)UpgradeTab<IngredientUpgradeController>("IngredientUpgrade" + c, Ingredients(c))).ToArray();
        detail.machineUpgrades = Enumerable.Range(1, MaxRestaurants).Select(c => (MachineUpgradeController?)UpgradeTab<MachineUpgradeController>("MachineUpgrade" + c, Machines(c))).ToArray();
        // Restaurant 1's machine tab teaches the bread machine and the plate upgrades.
        if (detail.machineUpgrades[0] is { } firstMachines)
        {
            // The plate tutorial must be created first, because the bread machine's tutorial is
            // built with it as an argument.
            firstMachines.plateUpgradeTutorial = TambleChef.Game.Tutorials.MenuTutorialKit.PlateUpgrade();
            firstMachines.breadMachineUpgradeTutorial = TambleChef.Game.Tutorials.MenuTutorialKit.BreadUpgrade(firstMachines.plateUpgradeTutorial);
        }
        detail.level6Tutorial = TambleChef.Game.Tutorials.MenuTutorialKit.Level6Panel(Vector2.Zero, Vector2.Zero);
        detail.freeCoinPanelTemplate = FreeRewardsKit.FreeCoinOfferTemplate();

        detail.levelSelectorController = LevelMap(tabs.Transform, menu, helper, energy);
        // Switched off only after the whole body is built, so the pop-up starts closed.
        body.SetActive(false);
        return detail;
    }

    /// <summary>
    /// Returns the restaurant's machine ids, or an empty array when there is no DataController
    /// instance or it has no such restaurant. The menu still builds in that case, but with empty
    /// tabs, so the data has to be loaded before Build for the tabs to hold anything.
    /// </summary>
    static int[] Machines(int chapter) =>
        DataController.Instance?.GetRestaurantById(chapter)?.machines.Select(m => m.id).ToArray() ?? [];

    /// <summary>
    /// The ingredient counterpart of Machines, with the same empty result when the data or the
    /// restaurant is missing.
    /// </summary>
    static int[] Ingredients(int chapter) =>
        DataController.Instance?.GetRestaurantById(chapter)?.ingredients.Select(i => i.id).ToArray() ?? [];

    /// <summary>
    /// Makes an upgrade tab template of the wanted kind. Fill receives only the tab, so itemIds has
    /// to be set before that call.
    /// </summary>
    static T UpgradeTab<T>(string name, int[] ids) where T : UpgradeTab, new()
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<UiRect>().Size = new Vector2(1500, 860);
        var tab = template.AddComponent<T>();
        tab.itemIds = ids;
        UpgradeViews.Fill(tab);
        return tab;
    }

    /// <summary>
    /// Builds the level map: the scrolling column of rows on the left, x from -700 to 100, and the
    /// chosen level's details on the right, centred on x = 450. It starts inactive like the pop-up
    /// body around it.
    /// </summary>
    static LevelSelectorController LevelMap(Transform parent, MainMenuController menu, LevelSelectHelper helper, EnergyController energy)
    {
        var panel = Rect("LevelSelectPanel", parent, Vector2.Zero, new Vector2(1500, 860));
        var map = panel.AddComponent<LevelSelectorController>();
        map.levelSelectPanel = panel;
        map.mainMenuController = menu;
        map.levelSelectHelper = helper;
        map.energyController = energy;
        // The column of levels scrolls up and down inside its window; the map sizes it to its rows.
        var window = Rect("LevelColumn", panel.Transform, new Vector2(-300, 0), new Vector2(800, LevelSelectorController.WindowHeight));
        // Starts exactly as large as its window, which leaves nothing to scroll until the map
        // resizes it. Horizontal scrolling is switched off below, so the column moves only up and
        // down.
        var column = Rect("LevelContainer", window.Transform, Vector2.Zero, new Vector2(800, LevelSelectorController.WindowHeight));
        var scroll = window.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Content = column.GetComponent<UiRect>();
        map.levelContainer = scroll.Content;
        map.rowTemplate = RowTemplate();

        var detail = Rect("DetailLevel", panel.Transform, new Vector2(450, 100), new Vector2(560, 400));
        map.detailLevel = detail;
        BoosterViews.AddLevelToggles(detail.Transform);
        // The goal's and the limit's numbers under their icons, clear of the toggles' recommended tags below.
        map.objectiveIcon = Picture("ObjectiveIcon", detail.Transform, new Vector2(-180, 85), new Vector2(100, 100), "objective_coins");
        map.objectiveText = Label("ObjectiveText", detail.Transform, new Vector2(-180, -8), new Vector2(160, 50), "");
        map.limitIcon = Picture("LimitIcon", detail.Transform, new Vector2(0, 85), new Vector2(100, 100), "limit_seconds");
        map.limitText = Label("LimitText", detail.Transform, new Vector2(0, -8), new Vector2(160, 50), "");
        map.conditionIcon = Picture("ConditionIcon", detail.Transform, new Vector2(180, 85), new Vector2(100, 100), "condition_no_burn");
        map.objectiveSprites = [new Sprite("objective_coins"), new Sprite("objective_hearts"), new Sprite("objective_dishes")];
        map.limitSprites = [new Sprite("limit_seconds"), new Sprite("limit_customers")];
        map.conditionSprites = [new Sprite("condition_no_burn"), new Sprite("condition_no_throw"), new Sprite("condition_no_unserved")];
        // Three marks, indexed 0 to 2 here, though StageMark names the objects Stage1 to Stage3.
        map.subLevelBtns = Enumerable.Range(0, 3).Select(j => (SubLevelBtnController?)StageMark(panel.Transform, j)).ToArray();
        // The play button, the play-with-video button and the "Done" note share one place. Only
        // the plain button starts active, and whoever shows one of the three must hide the others,
        // or they overlap.
        map.playBtn = Button("BtnPlay", panel.Transform, new Vector2(450, -320), new Vector2(320, 120), "btn_play", "Play");
        map.playBtnWithAds = AdSign.Put(Button("BtnPlayWithAds", panel.Transform, new Vector2(450, -320), new Vector2(320, 120), "btn_play_video", "Play"));
        FreeBoostViews.Attach(map.playBtnWithAds);
        map.playBtnWithAds.GameObject.SetActive(false);
        map.notify = Label("DoneNote", panel.Transform, new Vector2(450, -320), new Vector2(400, 80), "Done").GameObject;
        map.notify.SetActive(false);
        // The find button below is a child of this picture, so switching the picture on or off
        // takes the button with it.
        map.extraJob = Picture("ExtraJob", panel.Transform, new Vector2(450, -180), new Vector2(200, 60), "extra_job").GameObject;
        map.extraJob.SetActive(false);
        Button("BtnFindExtraJob", map.extraJob.Transform, Vector2.Zero, new Vector2(200, 60), "btn_find", "", map.OnFindExtraJob);
        panel.SetActive(false);
        return map;
    }

    static SubLevelBtnController StageMark(Transform parent, int stage)
    {
        // The marks stand at x = 330, 450 and 570, centred over the detail area at 450.
        var go = Rect("Stage" + (stage + 1), parent, new Vector2(330 + stage * 120, 330), new Vector2(100, 100));
        var mark = go.AddComponent<SubLevelBtnController>();
        mark.level = go.AddComponent<Image>();
        // Index 0 is the open look and index 1 the cleared one; the star backgrounds below follow
        // the same order, so one index serves both arrays.
        mark.levelBtnSprites = [new Sprite("stage_open"), new Sprite("stage_cleared")];
        mark.starBackgroundSprites = [new Sprite("star_back_open"), new Sprite("star_back_cleared")];
        mark.starBackgrounds = [Picture("StarBackground", go.Transform, new Vector2(0, 40), new Vector2(50, 50), "star_back_open")];
        mark.stars = [Picture("Star", go.Transform, new Vector2(0, 40), new Vector2(50, 50), "star").GameObject];
        mark.key = Picture("Key", go.Transform, new Vector2(30, -30), new Vector2(40, 40), "key").GameObject;
        return mark;
    }

    /// <summary>
    /// Makes the row template that the level map keeps. The key box is a template of its own, not a
    /// child of the row, so a row carries no box until one is made from it.
    /// </summary>
    static LevelBtnContainer RowTemplate()
    {
        var template = GameObject.CreateTemplate("LevelRow");
        template.AddComponent<UiRect>().Size = new Vector2(800, LevelSelectorController.RowSpacing);
        var row = template.AddComponent<LevelBtnContainer>();
        var boxTemplate = GameObject.CreateTemplate("KeyBox");
        boxTemplate.AddComponent<UiRect>().Size = new Vector2(200, 200);
        boxTemplate.AddComponent<Image>().Sprite = new Sprite("key_box", new Vector2(200, 200));
        boxTemplate.AddComponent<Button>();
        row.keyBoxTemplate = boxTemplate.AddComponent<KeyBoxBtnController>();
        LiveOpsMenuKit.DressKeyBox(row.keyBoxTemplate);
        // Each slot's index j becomes both the object's name, Level0 to Level2, and its place in
        // levelBtns, so the array runs left to right as the slots do.
        row.levelBtns = LevelSlots.Select((slot, j) => (LevelBtnController?)LevelButton(template.Transform, slot, j)).ToArray();
        return row;
    }

    static LevelBtnController LevelButton(Transform row, Vector2 slot, int j)
    {
        var go = Rect("Level" + j, row, slot, new Vector2(200, 200));
        go.Transform.LocalPosition = new Vector3(slot, 0);
        var cake = go.AddComponent<Image>();
        go.AddComponent<Button>();
        var button = go.AddComponent<LevelBtnController>();
        button.cakeBackground = cake;
        // Ordered passed, current, locked, and starBackgrounds below keeps the same order, so a
        // level's state picks the matching cake and star background with one index.
        button.cakeSprites = [new Sprite("cake_passed"), new Sprite("cake_current"), new Sprite("cake_locked")];
        button.starBackgrounds = [new Sprite("star_back_passed"), new Sprite("star_back_current"), new Sprite("star_back_locked")];
        button.levelIndex = Label("LevelIndex", go.Transform, Vector2.Zero, new Vector2(100, 60), "");
        // The three stars stand at x = -60, 0 and 60. The filled stars on the next statement use
        // the same places and are created later, so each covers its background when shown and
        // uncovers it when hidden.
        button.starsBackground = Enumerable.Range(0, 3).Select(s => (Image?)Picture("StarBackground" + s, go.Transform, new Vector2(-60 + s * 60, -80), new Vector2(50, 50), "star_back_passed")).ToArray();
        button.stars = Enumerable.Range(0, 3).Select(s => (GameObject?)Picture("Star" + s, go.Transform, new Vector2(-60 + s * 60, -80), new Vector2(50, 50), "star").GameObject).ToArray();
        button.focusFrame = Picture("FocusFrame", go.Transform, Vector2.Zero, new Vector2(220, 220), "focus_frame").GameObject;
        button.focusFrame.SetActive(false);
        var key = Rect("Key", go.Transform, new Vector2(70, 70), new Vector2(60, 60)).AddComponent<SkeletonGraphic>();
        var keyData = new SkeletonData("key");
        keyData.Animations["shake"] = 0.5f;
        keyData.Animations["idle"] = 1f;
        key.SkeletonData = keyData;
        button.key = key;
        button.extraJobslevel = Picture("ExtraJob", go.Transform, new Vector2(0, 80), new Vector2(120, 40), "extra_job").GameObject;
        button.extraJobslevel.SetActive(false);
        return button;
    }
}
