using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.Shop.Scenes;

/// <summary>
/// The shop pieces of the scenes: the shop pop-up with its three tabs, the starter pack with its panels, the
/// timed pack offers with their panels, and the purchase overlay of the first scene. Wiring and layout only.
/// </summary>
public static class ShopKit
{
    public const string ShopName = "Shop";
    public const string OverlayName = "IAPTransactionStatus";
    /// <summary>The product whose price the starter panels show crossed out: the 800-ruby pack, what the bundle is worth.</summary>
    public const string OldStarterPrice = "tamblechef.ruby.4";
    public const int Segments = 5;

    static readonly Vector2 EntrySize = new(360, 480);

    // The products of the shop's tabs; what each gives is its row of the built-in catalogue.
    public static readonly string[] PackageIds = ["tamblechef.package.1", "tamblechef.package.2", "tamblechef.package.3"];

    public static readonly string[] RubyPackIds =
        ["tamblechef.ruby.1", "tamblechef.ruby.2", "tamblechef.ruby.3", "tamblechef.ruby.4", "tamblechef.ruby.5", "tamblechef.ruby.6"];

    /// <summary>
    /// The built-in catalogue row of a product the scenes sell. Without one (a build without its resources) the
    /// entry shows nothing, and a purchase of it grants only what the catalogue says at that time.
    /// </summary>
    public static Pack Row(string productId)
    {
        if (IAPPackHelper.GetBuiltInPacks().GetPackById(productId) is { } pack) return pack;
        Log.Error($"The catalogue has no pack '{productId}'");
        return new Pack { id = productId };
    }

    // The ruby packs each spending segment sees: the bigger spenders see the bigger packs.
    static readonly int[] RubyTabFirstPack = [0, 0, 1, 2, 2];
    const int RubyPacksPerTab = 4;

    // The timed offers of segments 1 to 4, two slots each.
    const int OfferSegments = 4;
    static readonly string[] OfferKinds = ["origin", "sale1", "sale2"];

    /// <summary>The offer product of a segment (1 to 4), a slot (0, 1) and a kind (0 origin, 1 first sale, 2 second sale).</summary>
    public static string OfferId(int segment, int slot, int kind) => $"tamblechef.offer.s{segment}.slot{slot}.{OfferKinds[kind]}";

    // ===================================================================== shop

    /// <summary>The shop pop-up under the overlay canvas, closed until something opens it.</summary>
    public static ShopController Shop(Transform overlayCanvas, Transform? rubyIcon, Transform? itemIcon)
    {
        var root = MenuKit.Rect(ShopName, overlayCanvas, Vector2.Zero, Canvas.ReferenceSize);
        var shop = root.AddComponent<ShopController>();
        shop.overlayCanvas = overlayCanvas;
        shop.popUpClip = new AudioClip("sfx_popup", 0.3f);

        var panel = MenuKit.Rect("ShopPanel", root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        MenuKit.PopUpAnimator(panel);
        shop.shopPanel = panel;

        // The ruby tab is made under the body before its last three children, the tab buttons.
        var body = MenuKit.Rect("Body", panel.Transform, Vector2.Zero, new Vector2(1600, 900));
        body.AddComponent<Image>().Sprite = new Sprite("shop_frame", new Vector2(1600, 900));
        shop.title = MenuKit.Label("Title", body.Transform, new Vector2(0, 400), new Vector2(420, 80), "Shop", 48).GameObject;
        // How to close the shop, between the title and the cross, once the booster lesson has given its free booster.
        var closeNote = MenuKit.Label("CloseNote", body.Transform, new Vector2(457, 400), new Vector2(450, 100), "", 32);
        LocalizedText.SetWithFallback(closeNote, ShopController.CloseNoteKey, "Tap the cross to close the shop");
        shop.closeNote = closeNote.GameObject;
        closeNote.GameObject.SetActive(false);

        var flyingRuby = Prop("FlyingRuby", "prop_ruby");
        var flyingItem = Prop("FlyingItem", "prop_item");

        shop.packagePanel = PackageTab(body.Transform, rubyIcon, itemIcon, flyingRuby, flyingItem);
        shop.itemPanel = ItemTab(body.Transform, flyingItem);
        shop.rubyPanelTemplates = Enumerable.Range(0, Segments).Select(s => RubyTabTemplate(s, rubyIcon, flyingRuby)).ToArray();
        shop.freeRubyOfferTemplate = FreeRubyOfferTemplate();
        shop.initFreeRubyOffer = static (offer, amount) => offer.GetComponent<LiveOps.FreeCoinPanelController>()?.Init(amount);

        // Inside the frame's corner, clear of the side menu's button that stays in sight above the dim.
        shop.closeBtn = MenuKit.Button("BtnClose", body.Transform, new Vector2(740, 400), new Vector2(100, 100), "btn_close", "", shop.OnHide).GameObject;
        MenuKit.Button("BtnTabPackages", body.Transform, new Vector2(-400, -400), new Vector2(300, 100), "tab_packages", "Packs", shop.OnClickPackagePanel);
        MenuKit.Button("BtnTabItems", body.Transform, new Vector2(0, -400), new Vector2(300, 100), "tab_items", "Boosters", shop.OnClickItemPanel);
        MenuKit.Button("BtnTabRubies", body.Transform, new Vector2(400, -400), new Vector2(300, 100), "tab_rubies", "Rubies", shop.OnClickRubyPanel);

        shop.packagePanel.SetActive(false);
        shop.itemPanel.SetActive(false);
        panel.SetActive(false);
        return shop;
    }

    /// <summary>The few rubies for a video that a shop closed without a purchase may offer.</summary>
    static GameObject FreeRubyOfferTemplate()
    {
        var template = MenuKit.PopUp("FreeRubyOffer", new Vector2(800, 560), "popup_free_ruby");
        var offer = template.AddComponent<LiveOps.FreeCoinPanelController>();
        offer.adsName = ShopController.FreeRubyPlacement;
        offer.animator = MenuKit.PopUpAnimator(template);
        offer.popUpClip = new AudioClip("sfx_popup", 0.3f);
        LiveOps.Scenes.FreeRewardsKit.OfferContent(offer, "Free rubies", "icon_ruby");
        offer.videoRewardBtn = AdSign.Put(MenuKit.Button("BtnVideo", template.Transform, new Vector2(0, -180), new Vector2(320, 110), "btn_video", "Free", offer.OnClickClaimRuby));
        MenuKit.Button("BtnClose", template.Transform, new Vector2(360, 240), new Vector2(90, 90), "btn_close", "", offer.OnHide);
        return template;
    }

    static readonly string[] PackageNames = ["Small pack", "Big pack", "Giant pack"];

    // The packages stacked as rows: the name and Buy on the left, what the package holds beside them in two rows of
    // three, each entry wide enough for the longest reward name of every language at the floor's size.
    static readonly Vector2 PackageRowSize = new(1560, 220);
    const float PackageRowPitch = 230;
    static readonly Vector2 PackageNameAt = new(-655, 45), PackageNameSize = new(250, 90);
    static readonly Vector2 PackageBuyAt = new(-655, -55), PackageBuySize = new(240, 90);
    static readonly Vector2 PackageContentsAt = new(140, 0), PackageContentsSize = new(1300, 216);
    const int PackageContentsPerRow = 3;

    static GameObject PackageTab(Transform body, Transform? rubyIcon, Transform? itemIcon, GameObject flyingRuby, GameObject flyingItem)
    {
        var tab = MenuKit.Rect("PackagePanel", body, Vector2.Zero, new Vector2(PackageRowSize.X, 3 * PackageRowPitch));
        var line = PackageLineTemplate();
        for (int i = 0; i < PackageIds.Length; i++)
        {
            var pack = Row(PackageIds[i]);
            // A package lists what it holds, each reward with its picture, amount and name, beside its name.
            var entry = MenuKit.Rect("Package" + (i + 1), tab.Transform, new Vector2(0, PackageRowPitch - i * PackageRowPitch), PackageRowSize);
            MenuKit.Label("Title", entry.Transform, PackageNameAt, PackageNameSize, PackageNames[i], 36);
            var buy = PurchaseButton(entry.Transform, pack.id, PackageBuyAt, PackageBuySize);
            var grant = buy.GameObject.AddComponent<ShopPackController>();
            grant.contentTemplate = line;
            grant.contentLayer = MenuKit.Rect("Contents", entry.Transform, PackageContentsAt, PackageContentsSize).Transform;
            grant.contentPerRow = PackageContentsPerRow;
            grant.productId = pack.id;
            grant.rubyAmount = pack.rubyAmount;
            grant.itemIds = pack.itemIds;
            grant.itemCounts = pack.itemAmounts;
            grant.rubyIcon = rubyIcon;
            grant.flyingRubyTemplate = flyingRuby;
            grant.flyingItemTemplate = flyingItem;
            grant.itemIcon = itemIcon;
            buy.PurchaseCompleted += grant.OnClickBuy;
        }
        return tab;
    }

    /// <summary>One reward of a package: its picture and amount on a line, its name under them across the entry.</summary>
    static LiveOps.RewardItemController PackageLineTemplate()
    {
        var entry = GameObject.CreateTemplate("PackageEntry");
        entry.AddComponent<UiRect>().Size = new Vector2(414, 92);
        var item = entry.AddComponent<LiveOps.RewardItemController>();
        item.itemImage = MenuKit.Picture("Picture", entry.Transform, new Vector2(-95, 23), new Vector2(44, 44), "reward_item_0");
        item.itemQuantityTxt = MenuKit.Label("Quantity", entry.Transform, new Vector2(30, 23), new Vector2(180, 44), "", 32);
        item.itemNameTxt = MenuKit.Label("Name", entry.Transform, new Vector2(0, -23), new Vector2(410, 44), "", 32);
        item.itemSprites = Enumerable.Range(0, 12).Select(i => (Sprite?)new Sprite("reward_item_" + i, new Vector2(44, 44))).ToArray();
        return item;
    }

    static readonly int[] FreeFirstCopy = [100000, 110000, 120000, 130000];

    static GameObject ItemTab(Transform body, GameObject flyingItem)
    {
        var tab = MenuKit.Rect("ItemPanel", body, Vector2.Zero, new Vector2(1500, 700));
        var ids = DataController.Instance?.GetAllItemIds() ?? [];
        var freeTutorial = Tutorials.MenuTutorialKit.FreeItemPanel(Vector2.Zero);
        const int perRow = 5;
        for (int i = 0; i < ids.Length; i++)
        {
            var at = new Vector2(-560 + i % perRow * 280, 170 - i / perRow * 340);
            var go = MenuKit.Rect("Item" + ids[i], tab.Transform, at, new Vector2(260, 320));
            go.SetActive(false);
            var entry = go.AddComponent<ShopItemBtnController>();
            entry.itemId = ids[i];
            // The boosters taken into a level from its map give their first copy free. Not the pudding: its first
            // copies are level 2-15's gift, and a free copy here would mark that gift as claimed.
            entry.canClaimFree = Array.IndexOf(FreeFirstCopy, ids[i]) >= 0;
            entry.sprites = [new Sprite("item_locked_" + ids[i]), new Sprite("item_" + ids[i])];
            entry.itemIcon = MenuKit.Picture("Icon", go.Transform, new Vector2(0, 50), new Vector2(160, 160), "item_" + ids[i]);
            entry.countText = MenuKit.Label("Count", go.Transform, new Vector2(80, 120), new Vector2(80, 44), "0", 32);
            entry.buyBtn = MenuKit.Button("BtnBuy", go.Transform, new Vector2(0, -110), new Vector2(220, 80), "btn_green", "", entry.OnClickBuy);
                        // Centred with margins: a price's few digits clear the ruby at its left, and "Free" (the ruby hidden) has
            // the room of its longest language.
            entry.costText = MenuKit.Label("Cost", entry.buyBtn.Transform, Vector2.Zero, new Vector2(180, 60), "", 32);
            entry.rubyIcon = MenuKit.Picture("RubyIcon", entry.buyBtn.Transform, new Vector2(-78, 0), new Vector2(46, 46), "icon_ruby").GameObject;
            MenuKit.Button("BtnInfo", go.Transform, new Vector2(-100, 130), new Vector2(60, 60), "btn_info", "", entry.OnClickInfo);
            entry.freeItemTutorial = freeTutorial;
            entry.tooltip = Menus.Scenes.SettingsMenuKit.Tooltip(go.Transform, new Vector2(0, 260));
            if (entry.tooltip.descriptionText is not null) entry.tooltip.descriptionText.Value = DataController.Instance?.GetItemName(ids[i]) ?? "";
            entry.flyingItemTemplate = flyingItem;
            go.SetActive(true);
        }
        return tab;
    }

    static GameObject RubyTabTemplate(int segment, Transform? rubyIcon, GameObject flyingRuby)
    {
        var template = GameObject.CreateTemplate("RubyPanel" + segment);
        template.AddComponent<UiRect>().Size = new Vector2(1500, 700);
        for (int k = 0; k < RubyPacksPerTab; k++)
        {
            var pack = Row(RubyPackIds[RubyTabFirstPack[segment] + k]);
            var (id, rubies) = (pack.id, pack.rubyAmount);
            var entry = Entry("RubyPack" + (k + 1), template.Transform, new Vector2(-570 + k * 330, 60), "shop_ruby_" + (k + 1), rubies);
            var buy = PurchaseButton(entry.Transform, id, new Vector2(0, -180));
            var grant = buy.GameObject.AddComponent<ShopRubyBtnController>();
            grant.productId = id;
            grant.rubyAmount = rubies;
            grant.rubyIcon = rubyIcon;
            grant.flyingRubyTemplate = flyingRuby;
            buy.PurchaseCompleted += grant.OnClickBuyRuby;
        }

        var video = MenuKit.Rect("VideoRubies", template.Transform, new Vector2(0, -250), new Vector2(400, 120));
        var controller = video.AddComponent<ShopVideoController>();
        controller.watchBtn = AdSign.Put(MenuKit.Button("BtnWatch", video.Transform, Vector2.Zero, new Vector2(400, 110), "btn_video", "", controller.OnClickClaim));
        controller.statusText = MenuKit.Label("Status", controller.watchBtn.Transform, Vector2.Zero, new Vector2(360, 60), "", 30);
        return template;
    }

    // ===================================================================== in-level ruby shop

    /// <summary>
    /// The in-level ruby shop's template: two ruby packs for each spending segment, each on a purchase button whose
    /// grant closes the shop. The shop shows the two packs of the player's segment when it opens.
    /// </summary>
    public static GameObject GamePlayBuyRubyTemplate()
    {
        var template = MenuKit.PopUp("GamePlayBuyRuby", new Vector2(900, 600), "popup_buy_ruby");
        var shop = template.AddComponent<GamePlayBuyRuby>();
        shop.firstPacks = new GameObject?[Segments];
        shop.secondPacks = new GameObject?[Segments];
        for (int segment = 0; segment < Segments; segment++)
        {
            shop.firstPacks[segment] = InLevelRubyPack(template, segment, 0, new Vector2(-200, -20));
            shop.secondPacks[segment] = InLevelRubyPack(template, segment, 1, new Vector2(200, -20));
        }

        MenuKit.Button("BtnClose", template.Transform, new Vector2(410, 260), new Vector2(80, 80), "btn_close", "", shop.OnHide);
        return template;
    }

    static GameObject InLevelRubyPack(GameObject root, int segment, int slot, Vector2 position)
    {
        var pack = Row(RubyPackIds[RubyTabFirstPack[segment] + slot]);
        var (id, rubies) = (pack.id, pack.rubyAmount);
        var entry = Entry("RubyPack" + (slot + 1) + "Segment" + segment, root.Transform, position, "shop_ruby_" + (slot + 1), rubies);
        var buy = PurchaseButton(entry.Transform, id, new Vector2(0, -180));
        buy.GameObject.Name = "BtnBuyRubyPack" + (slot + 1);
        var grant = buy.GameObject.AddComponent<BuyRubyBtnController>();
        grant.productId = id;
        grant.rubyAmount = rubies;
        grant.rootPanel = root;
        buy.PurchaseCompleted += grant.OnClick;
        return entry;
    }

    /// <summary>The words of an amount of rubies, in the current language, the number being the argument.</summary>
    public const string RubiesKey = "amount_rubies";

    /// <summary>Sets a text to an amount of rubies, kept in the current language.</summary>
    public static void Rubies(Text text, int rubies) => LocalizedText.SetWithFallback(text, RubiesKey, "{0} rubies", rubies);

    /// <summary>A shop entry's frame with its picture and its title, the rubies it gives.</summary>
    static GameObject Entry(string name, Transform parent, Vector2 position, string sprite, int rubies)
    {
        var entry = MenuKit.Rect(name, parent, position, EntrySize);
        entry.AddComponent<Image>().Sprite = new Sprite(sprite, EntrySize);
        Rubies(MenuKit.Label("Title", entry.Transform, new Vector2(0, 190), new Vector2(320, 60), "", 32), rubies);
        return entry;
    }

    /// <summary>
    /// A purchase button for a product. Its set-up runs when it is made, so the object is made inactive and
    /// dressed first; a template's copies set themselves up when they are made.
    /// </summary>
    public static CookingIAPButton PurchaseButton(Transform parent, string productId, Vector2 position) =>
        PurchaseButton(parent, productId, position, new Vector2(260, 100));

    /// <summary>A purchase button of this size, its price inside its edges.</summary>
    public static CookingIAPButton PurchaseButton(Transform parent, string productId, Vector2 position, Vector2 size)
    {
        var go = MenuKit.Rect("BtnBuy", parent, position, size);
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        go.AddComponent<Image>().Sprite = new Sprite("btn_buy", size);
        var purchase = go.AddComponent<CookingIAPButton>();
        purchase.productId = productId;
        purchase.button = go.AddComponent<Button>();
        purchase.priceText = MenuKit.Label("Price", go.Transform, Vector2.Zero, size - new Vector2(20, 20), "", 34);
        go.SetActive(wasActive);
        return purchase;
    }

    static GameObject Prop(string name, string sprite)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<UiRect>().Size = new Vector2(60, 60);
        template.AddComponent<Image>().Sprite = new Sprite(sprite, new Vector2(60, 60));
        return template;
    }

    // ===================================================================== starter pack

    /// <summary>The starter pack's button with its countdown, and its 80 % and 90 % panels opened under the camera canvas.</summary>
    public static StarterPackController StarterPack(Transform parent, Vector2 position, Transform cameraCanvas)
    {
        var holder = MenuKit.Rect("StarterPack", parent, position, new Vector2(160, 160));
        var starter = holder.AddComponent<StarterPackController>();
        starter.cameraCanvas = cameraCanvas;
        starter.popUpClip = new AudioClip("sfx_popup", 0.3f);
        var button = MenuKit.Button("BtnStarterPack", holder.Transform, Vector2.Zero, new Vector2(160, 160), "btn_starter_pack", "", starter.OnClickOpenPanel);
        starter.starterBtn = button.GameObject;
        starter.countDownText = MenuKit.Label("CountDown", button.Transform, new Vector2(0, -95), new Vector2(220, 40), "", 26);
        // On the button's top right corner, inside it, with room for the longest word ("Rabatt").
        starter.saleTagText = MenuKit.Label("SaleTag", button.Transform, new Vector2(22, 46), new Vector2(100, 56), "80%\noff", 22);
        starter.flyingItemTemplate = Prop("StarterFlyingItem", "prop_item");
        starter.panelTemplates =
        [
            StarterPanelTemplate("StarterPackPanel", StarterPackController.StarterPackId, "starter_panel_80"),
            StarterPanelTemplate("StarterPackPanel90", StarterPackController.StarterPack90Id, "starter_panel_90"),
        ];
        return starter;
    }

    static GameObject StarterPanelTemplate(string name, string productId, string sprite)
    {
        var template = MenuKit.PopUp(name, OfferFrameSize, sprite);
        MenuKit.PopUpAnimator(template);
        var panel = template.AddComponent<StarterPackPanelController>();
        panel.packId = productId;
        panel.oldPackId = OldStarterPrice;
        MenuKit.Label("Title", template.Transform, OfferTitleAt, OfferTitleSize, "Starter pack", 48);
        // Its many rewards as the shop's packages list theirs, three lines of picture, amount and name a row.
        panel.contentTemplate = PackageLineTemplate();
        panel.contentLayer = MenuKit.Rect("Contents", template.Transform, new Vector2(0, 55), new Vector2(PackageContentsPerRow * 430, 440)).Transform;
        panel.contentPerRow = PackageContentsPerRow;
        panel.countDownText = MenuKit.Label("CountDown", template.Transform, new Vector2(0, -200), new Vector2(900, 50), "", 30);
        panel.oldPriceText = MenuKit.Label("OldPrice", template.Transform, new Vector2(-160, -290), new Vector2(220, 60), "", 30);
        MenuKit.Picture("OldPriceStrike", panel.oldPriceText.Transform, Vector2.Zero, new Vector2(180, 6), "bar_price_strike");
        var buy = PurchaseButton(template.Transform, productId, new Vector2(120, -290));
        panel.newPriceText = buy.priceText;
        buy.PurchaseCompleted += panel.OnClickBuy;
        MenuKit.Button("BtnClose", template.Transform, OfferCloseAt, new Vector2(90, 90), "btn_close", "", panel.OnHide);
        return template;
    }

    static readonly Vector2 OfferTitleAt = new(0, 320), OfferTitleSize = new(800, 70);

    // Wide enough for five rewards side by side at their own size; the close button on its top right corner.
    static readonly Vector2 OfferFrameSize = new(1600, 800), OfferCloseAt = new(745, 345);

    /// <summary>Where an offer panel lists what it sells, each reward as the reward pop-up shows it.</summary>
    static (LiveOps.RewardItemController, Transform) OfferContents(Transform panel)
    {
        var layer = MenuKit.Rect("Contents", panel, new Vector2(0, 50), new Vector2(1500, 400)).Transform;
        return (LiveOps.Scenes.LiveOpsMenuKit.RewardEntryTemplate(), layer);
    }

    // ===================================================================== pack offers

    /// <summary>The two offer icons (origin, sale) and the offer panels of every segment, opened under the camera canvas.</summary>
    /// <summary>The ad-free offer: a video for a while without interstitials, or close and carry on.</summary>
    public static NoAdsPanelController NoAdsPanelTemplate()
    {
        var root = MenuKit.PopUp("NoAdsPanel", new Vector2(800, 520), "popup_no_ads");
        MenuKit.PopUpAnimator(root);
        var panel = root.AddComponent<NoAdsPanelController>();
        MenuKit.Label("Message", root.Transform, new Vector2(0, 70), new Vector2(700, 200), "Watch a video and play without ads for a while!", 40);
        panel.videoBtn = AdSign.Put(MenuKit.Button("BtnNoAdsVideo", root.Transform, new Vector2(0, -170), new Vector2(320, 110), "btn_video", "Watch", panel.OnClickVideoAds));
        MenuKit.Button("BtnClose", root.Transform, new Vector2(360, 220), new Vector2(90, 90), "btn_close", "", panel.OnClickClose);
        return panel;
    }

    public static PacksLogicController PackOffers(Transform parent, Vector2 position, Transform cameraCanvas, Transform? shopBtn)
    {
        var holder = MenuKit.Rect("PackOffers", parent, position, new Vector2(160, 160));
        var offers = holder.AddComponent<PacksLogicController>();
        offers.cameraCanvas = cameraCanvas;
        offers.shopBtn = shopBtn;
        offers.packIcons = [OfferIcon(holder.Transform, "OriginPackIcon", offers), OfferIcon(holder.Transform, "SalePackIcon", offers)];

        int n = 2 * OfferSegments;
        offers.originPacksId = new string[n];
        offers.saleLevel1PacksId = new string[n];
        offers.saleLevel2PacksId = new string[n];
        offers.originPacks = new GameObject?[n];
        offers.salePacksLevel1 = new GameObject?[n];
        offers.salePacksLevel2 = new GameObject?[n];
        for (int segment = 1; segment <= OfferSegments; segment++)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                int i = 2 * segment - 2 + slot;
                offers.originPacksId[i] = OfferId(segment, slot, 0);
                offers.saleLevel1PacksId[i] = OfferId(segment, slot, 1);
                offers.saleLevel2PacksId[i] = OfferId(segment, slot, 2);
                offers.originPacks[i] = OfferPanelTemplate(segment, slot, 0);
                offers.salePacksLevel1[i] = OfferPanelTemplate(segment, slot, 1);
                offers.salePacksLevel2[i] = OfferPanelTemplate(segment, slot, 2);
            }
        }
        return offers;
    }

    static GameObject OfferIcon(Transform holder, string name, PacksLogicController offers)
    {
        // The icon's parent carries the attention animation the offer plays now and then.
        var frame = MenuKit.Rect(name + "Frame", holder, Vector2.Zero, new Vector2(160, 160));
        frame.AddComponent<FrameAnimator>().WithStates("Idle", "Effect");
        var icon = MenuKit.Button(name, frame.Transform, Vector2.Zero, new Vector2(160, 160), "icon_" + name, "", () => offers.OnClickOpenPackPanel());
        MenuKit.Label("CountDown", icon.Transform, new Vector2(0, -95), new Vector2(220, 40), "", 26);
        icon.GameObject.SetActive(false);
        return icon.GameObject;
    }

    static GameObject OfferPanelTemplate(int segment, int slot, int kind)
    {
        string id = OfferId(segment, slot, kind);
        var template = MenuKit.PopUp("PackPanel_s" + segment + "_" + slot + "_" + OfferKinds[kind], OfferFrameSize, "pack_panel_" + OfferKinds[kind]);
        MenuKit.PopUpAnimator(template);
        var panel = template.AddComponent<PackPanelController>();
        panel.packId = id;
        MenuKit.Label("Title", template.Transform, OfferTitleAt, OfferTitleSize, "Special offer", 48);
        (panel.contentTemplate, panel.contentLayer) = OfferContents(template.Transform);
        panel.oldPackId = kind == 0 ? "" : OfferId(segment, slot, 0);
        var pack = Row(id);
        panel.rubyAmount = pack.rubyAmount;
        panel.unlimitedEnergyTime = pack.unlimitedEnergyTime;
        panel.itemIds = pack.itemIds;
        panel.itemAmounts = pack.itemAmounts;
        panel.itemPropTemplate = Prop("OfferItemProp", "prop_item");
        panel.countDownText = MenuKit.Label("CountDown", template.Transform, new Vector2(0, -200), new Vector2(900, 50), "", 30);
        panel.OldPriceText = MenuKit.Label("OldPrice", template.Transform, new Vector2(-160, -290), new Vector2(220, 60), "", 30);
        var buy = PurchaseButton(template.Transform, id, new Vector2(120, -290));
        panel.NewPriceText = buy.priceText;
        buy.PurchaseCompleted += panel.OnClickBuy;
        MenuKit.Button("BtnClose", template.Transform, OfferCloseAt, new Vector2(90, 90), "btn_close", "", panel.OnHide);
        return template;
    }

    // ===================================================================== seasonal offer

    /// <summary>The seasonal packs of the catalogue, in catalogue order.</summary>
    public static string[] SeasonalIds() =>
        IAPPackHelper.GetBuiltInPacks().packs.Where(p => p.id.StartsWith(PurchaseFlow.SeasonalPrefix, StringComparison.Ordinal)).Select(p => p.id).ToArray();

    // ===================================================================== purchase overlay

    /// <summary>The purchase overlay of the first scene; it keeps itself across loads, and a second one removes itself.</summary>
    public static IAPTransactionStatus PurchaseOverlay()
    {
        var root = MenuKit.Rect(OverlayName, null, Vector2.Zero, Canvas.ReferenceSize);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = 100;
        var status = root.AddComponent<IAPTransactionStatus>();
        var panel = MenuKit.Rect("Panel", root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        MenuKit.Picture("Frame", panel.Transform, Vector2.Zero, new Vector2(700, 400), "iap_status_frame");
        status.transactionStatus = MenuKit.Label("Status", panel.Transform, new Vector2(0, 80), new Vector2(600, 80), "Processing", 44);
        status.buyStatus = MenuKit.Label("Detail", panel.Transform, new Vector2(0, -60), new Vector2(640, 200), "", 30);
        status.panel = panel;
        panel.SetActive(false);
        root.SetActive(true);
        return status;
    }
}
