using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.LiveOps.Scenes;

/// <summary>
/// The live-ops pieces of the main menu, built for its scene: the reward pop-up, the daily reward template,
/// the piggy button with its panels, and the dressing of a key box template. Wiring and layout only.
/// </summary>
public static class LiveOpsMenuKit
{
    // Wide enough for "Auto-Servieren" on one line and "Unbegrenzte Energie" on two at the page's floor.
    static readonly Vector2 EntrySize = new(280, 256);

    /// <summary>The one reward pop-up of the menu, hidden until a caller opens it.</summary>
    public static RewardPanelController RewardPanel(Transform canvas, Transform? shopIcon = null)
    {
        var root = MenuKit.Rect("RewardPanel", canvas, Vector2.Zero, Canvas.ReferenceSize);
        var panel = root.AddComponent<RewardPanelController>();
        var visual = MenuKit.Rect("RewardPanelBody", root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        visual.GetComponent<UiRect>()!.BlocksTaps = true;
        // Dimmed like every other pop-up, so the reward stands out from the menu under it.
        visual.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        MenuKit.PopUpAnimator(visual);
        // As wide as five rewards side by side (the key box's) at their own size, so none is shrunk below the floor.
        MenuKit.Picture("Frame", visual.Transform, Vector2.Zero, new Vector2(1560, 700), "reward_frame");
        panel.titleText = MenuKit.Label("Title", visual.Transform, new Vector2(0, 260), new Vector2(800, 80), RewardPanelController.DefaultTitle, 48);
        panel.rewardPanel = visual;
        panel.rewardLayer = MenuKit.Rect("Rewards", visual.Transform, new Vector2(0, 30), new Vector2(1500, 300)).Transform;
        panel.shopIcon = shopIcon ?? MenuKit.Rect("ShopIcon", canvas, new Vector2(-450, -800), new Vector2(10, 10)).Transform;
        panel.claimBtn = MenuKit.Button("Claim", visual.Transform, new Vector2(0, -230), new Vector2(300, 110), "btn_green", "claim", panel.OnClickClaim);
        panel.claim1Btn = MenuKit.Button("ClaimSingle", visual.Transform, new Vector2(-170, -230), new Vector2(300, 110), "btn_green", "claim", panel.OnClickClaim);
        panel.videoRewardBtn = AdSign.Put(MenuKit.Button("ClaimDouble", visual.Transform, new Vector2(170, -230), new Vector2(300, 110), "btn_video", "x2", panel.OnClickWatchAds));

        var prop = GameObject.CreateTemplate("RewardProp");
        prop.AddComponent<UiRect>().Size = new Vector2(80, 80);
        prop.AddComponent<Image>().Sprite = new Sprite("reward_prop", new Vector2(80, 80));
        panel.itemPropTemplate = prop;

        panel.itemReward = RewardEntryTemplate();

        visual.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The template of one reward entry: its picture, its amount and its name. The reward pop-up and every offer
    /// that lists what it sells show their contents with it.
    /// </summary>
    public static RewardItemController RewardEntryTemplate()
    {
        var entry = GameObject.CreateTemplate("RewardEntry");
        entry.AddComponent<UiRect>().Size = EntrySize;
        var item = entry.AddComponent<RewardItemController>();
        item.itemImage = MenuKit.Picture("Picture", entry.Transform, new Vector2(0, 64), new Vector2(120, 120), "reward_item_0");
        item.itemQuantityTxt = MenuKit.Label("Quantity", entry.Transform, new Vector2(0, -18), new Vector2(276, 42), "", 32);
        item.itemNameTxt = MenuKit.Label("Name", entry.Transform, new Vector2(0, -84), new Vector2(276, 82), "", 24);
        item.itemSprites = Enumerable.Range(0, 12).Select(i => (Sprite?)new Sprite("reward_item_" + i, new Vector2(120, 120))).ToArray();
        return item;
    }

    public static readonly Vector2 DailyFrameSize = new(1300, 960);

    /// <summary>The daily reward pop-up's template; open it with <see cref="DailyRewardController.Open"/>.</summary>
    public static DailyRewardController DailyRewardTemplate()
    {
        var root = MenuKit.PopUp("DailyReward", DailyFrameSize, "daily_frame");
        MenuKit.PopUpAnimator(root);
        var daily = root.AddComponent<DailyRewardController>();
        daily.title = MenuKit.Label("Title", root.Transform, new Vector2(0, 405), new Vector2(800, 70), "Daily reward", 48).GameObject;
        // In the frame's top right corner, right of the title and the line under it, above the days.
        daily.closeBtn = MenuKit.Button("BtnClose", root.Transform, new Vector2(575, 405), new Vector2(90, 90), "btn_close", "", daily.OnHide).GameObject;
        // Room for two lines at the page's floor between the title and the days.
        daily.line = MenuKit.Label("Line", root.Transform, new Vector2(0, 318), new Vector2(1000, 90), "Tap today's gift to claim it!", 32);
        // Days 1 to 6 in two rows of three, the larger day 7 on the right, all inside the frame under its words.
        daily.spawnsPos = Enumerable.Range(0, 7).Select(i => (Transform?)MenuKit.Rect("Day" + (i + 1), root.Transform,
            i < 6 ? new Vector2(-520 + i % 3 * 240, 120 - i / 3 * 325) : new Vector2(330, -42), new Vector2(10, 10)).Transform).ToArray();
        var day = GameObject.CreateTemplate("DailyDay");
        day.AddComponent<UiRect>().Size = new Vector2(220, 300);
        var button = day.AddComponent<DailyBtnController>();
        day.AddComponent<Button>().OnClick.AddListener(button.OnClick);
        button.panelSprite = day.AddComponent<Image>();
        button.dayLabelText = MenuKit.Label("Day", day.Transform, new Vector2(0, 110), new Vector2(200, 44), "");
        button.itemSprite = MenuKit.Picture("Reward", day.Transform, Vector2.Zero, new Vector2(140, 140), "daily_item_0");
        button.quantityLabelText = MenuKit.Label("Quantity", day.Transform, new Vector2(0, -110), new Vector2(200, 44), "");
        button.highlightSprite = MenuKit.Picture("Highlight", day.Transform, Vector2.Zero, new Vector2(230, 310), "daily_highlight").GameObject;
        button.tickIconSprite = MenuKit.Picture("Tick", day.Transform, new Vector2(70, 110), new Vector2(60, 60), "daily_tick").GameObject;
        button.itemSprites = Enumerable.Range(0, 13).Select(i => (Sprite?)new Sprite("daily_item_" + i)).ToArray();
        button.currentDate = [new Sprite("daily_today"), new Sprite("daily_day")];
        button.specialDate = [new Sprite("daily_today_7"), new Sprite("daily_day_7")];
        daily.dayBtnTemplate = button;
        return daily;
    }

    /// <summary>The piggy button with its eight bank panels and the full-bank animation.</summary>
    public static PiggyBankBtnController PiggyButton(Transform parent, Vector2 position)
    {
        var go = MenuKit.Rect("PiggyBank", parent, position, new Vector2(140, 140));
        var piggy = go.AddComponent<PiggyBankBtnController>();
        var button = MenuKit.Button("PiggyBankBtn", go.Transform, Vector2.Zero, new Vector2(140, 140), "piggy_icon", "", piggy.OnForceClickPiggyBankBtn);
        piggy.piggyBankBtn = button.GameObject;
        piggy.progressImg = MenuKit.Picture("Fill", button.Transform, new Vector2(0, -60), new Vector2(120, 16), "piggy_fill");
        piggy.notify = MenuKit.Picture("Badge", button.Transform, new Vector2(55, 55), new Vector2(40, 40), "badge").GameObject;
        piggy.timeText = MenuKit.Label("FullTime", button.Transform, new Vector2(0, -90), new Vector2(160, 36), "").GameObject;
        piggy.notify.SetActive(false);
        piggy.timeText.SetActive(false);
        piggy.piggyBankPanelArray = Enumerable.Range(1, 8).Select(size => (PiggyBankPanelController?)BankPanel(size)).ToArray();
        piggy.tutorialPanels = TambleChef.Game.Tutorials.MenuTutorialKit.PiggyIntro();

        var full = GameObject.CreateTemplate("FullPiggyBank");
        // The animation holds the screen until the bank opens: taps and the back key wait for it.
        var hold = full.AddComponent<UiRect>();
        hold.Size = Canvas.ReferenceSize;
        hold.BlocksTaps = true;
        // Made under the camera canvas, it still draws above the restaurant pop-up the chain may have opened.
        full.AddComponent<Canvas>().SortOrder = Menus.Scenes.BoosterViews.AboveRestaurantPopUp;
        var animation = full.AddComponent<FullPiggyBankPanelController>();
        animation.pigAnim = MenuKit.Rect("Pig", full.Transform, Vector2.Zero, new Vector2(400, 400)).AddComponent<SkeletonGraphic>();
        animation.progressFrame = MenuKit.Picture("BarFrame", full.Transform, new Vector2(0, -250), new Vector2(280, 46), "popup_piggy_bar").GameObject;
        animation.progressImg = MenuKit.Picture("Bar", animation.progressFrame.Transform, new Vector2(-138, 0), new Vector2(0, 42), "bar_piggy_fill").GetComponent<UiRect>();
        animation.progressImg!.Pivot = new Vector2(0f, 0.5f);
        animation.ConfettiBlast = MenuKit.Rect("Confetti", full.Transform, Vector2.Zero, Canvas.ReferenceSize);
        animation.progressFrame.SetActive(false);
        animation.ConfettiBlast.SetActive(false);
        piggy.fullPiggyPanel = animation;
        return piggy;
    }

    static PiggyBankPanelController BankPanel(int size)
    {
        var root = MenuKit.PopUp("PiggyBankPanel" + size, new Vector2(900, 800), "piggy_panel_" + size);
        var panel = root.AddComponent<PiggyBankPanelController>();
        panel.backgroundAnim = MenuKit.PopUpAnimator(root);
        MenuKit.Label("Title", root.Transform, new Vector2(0, 345), new Vector2(560, 64), "Piggy bank", 46);
        // The pig, the rubies held and the time left stand above the bar; under them, while the bank cannot be broken, the line that says why.
        panel.pigAnimator = MenuKit.Rect("Pig", root.Transform, new Vector2(0, 150), new Vector2(340, 340)).AddComponent<SkeletonGraphic>();
        panel.backGround = MenuKit.Rect("NotFull", root.Transform, Vector2.Zero, new Vector2(900, 800));
        panel.fullPiggyPanel = MenuKit.Rect("Full", root.Transform, Vector2.Zero, new Vector2(900, 800));
        panel.rewardLayer = MenuKit.Rect("Breaking", root.Transform, Vector2.Zero, new Vector2(900, 800));
        panel.inforLayer = MenuKit.Rect("Information", root.Transform, Vector2.Zero, new Vector2(900, 800));
        panel.rubyStorageText = MenuKit.Label("Rubies", panel.backGround.Transform, new Vector2(0, -45), new Vector2(300, 50), "");
        // Every line here tall enough to read at the page's floor; the reason breaks over two lines between the time and the bar.
        panel.timeLeftText = MenuKit.Label("TimeLeft", panel.backGround.Transform, new Vector2(0, -94), new Vector2(300, 42), "");
        panel.notFullText = MenuKit.Label("NotFullYet", panel.backGround.Transform, new Vector2(0, -160), new Vector2(780, 88), "", 28);
        panel.notFullText.GameObject.SetActive(false);
        panel.rubyFullStorageText = MenuKit.Label("Rubies", panel.fullPiggyPanel.Transform, new Vector2(0, -45), new Vector2(300, 50), "");
        panel.timeleftFullText = MenuKit.Label("TimeLeft", panel.fullPiggyPanel.Transform, new Vector2(0, -94), new Vector2(300, 42), "");
        const float barY = -230;
        panel.minRuby = MenuKit.Label("Min", root.Transform, new Vector2(-200, barY), new Vector2(150, 44), "");
        panel.maxRuby = MenuKit.Label("Max", root.Transform, new Vector2(250, barY), new Vector2(150, 44), "");
        // The fill bar grows from the left end of its frame.
        MenuKit.Picture("BarFrame", root.Transform, new Vector2(0, barY), new Vector2(PiggyBankPanelController.BarWidth + 8, PiggyBankPanelController.BarHeight + 8), "popup_piggy_bar");
        var bar = MenuKit.Picture("Bar", root.Transform, new Vector2(-PiggyBankPanelController.BarWidth / 2, barY), new Vector2(0, PiggyBankPanelController.BarHeight), "bar_piggy_fill");
        panel.storageProgress = bar.GetComponent<UiRect>();
        panel.storageProgress!.Pivot = new Vector2(0f, 0.5f);
        InformationLayer(panel.inforLayer, panel);
        panel.productId = Shop.PurchaseFlow.PiggyBankProduct(size);
        var purchase = Shop.Scenes.ShopKit.PurchaseButton(root.Transform, panel.productId, new Vector2(0, -320));
        purchase.GameObject.Name = "Buy";
        purchase.PurchaseCompleted += panel.OnPurchaseCompleted;
        panel.purchaseButton = purchase;
        panel.buyBtn = purchase.button;
        MenuKit.Button("Close", root.Transform, new Vector2(400, 360), new Vector2(90, 90), "btn_close", "", panel.OnHide);
        MenuKit.Button("Info", root.Transform, new Vector2(-400, 360), new Vector2(90, 90), "btn_info", "", panel.OnClickInforBtn);
        panel.rewardLayer.SetActive(false);
        // The information draws over everything else of the panel.
        panel.inforLayer.Transform.SetSiblingIndex(root.Transform.ChildCount - 1);
        panel.inforLayer.SetActive(false);
        return panel;
    }

    /// <summary>The bank panel's information: how the bank fills and when it can be broken, over the panel, with its close button.</summary>
    static void InformationLayer(GameObject layer, PiggyBankPanelController panel)
    {
        var body = MenuKit.Picture("InformationBody", layer.Transform, Vector2.Zero, new Vector2(860, 760), "popup_piggy_info");
        body.GetComponent<UiRect>()!.BlocksTaps = true;
        MenuKit.Picture("InformationPig", layer.Transform, new Vector2(0, 200), new Vector2(220, 220), "piggy_icon");
        foreach (var (key, y) in new[] { ("tut_piggy_intro_1", 20f), ("tut_piggy_intro_2", -90f), ("tut_piggy_intro_3", -200f) })
        {
            var text = MenuKit.Label("InformationText", layer.Transform, new Vector2(0, y), new Vector2(780, 100), "", 32);
            LocalizedText.Set(text, key);
        }
        MenuKit.Button("BtnCloseInformation", layer.Transform, new Vector2(300, 300), new Vector2(90, 90), "btn_close", "", panel.OnHideInforLayer);
    }

    /// <summary>Gives a level-map key box template its count, hint hand, flying key and key pop-up.</summary>
    public static void DressKeyBox(KeyBoxBtnController box)
    {
        ArgumentNullException.ThrowIfNull(box);
        box.GameObject.GetComponent<Button>()?.OnClick.AddListener(box.OnClickBox);
        box.keyCountText = MenuKit.Label("KeyCount", box.Transform, new Vector2(0, -80), new Vector2(160, 40), "");
        box.tutorialTemplate = TambleChef.Game.Tutorials.MenuTutorialKit.MysteryBoxPanel().GameObject;
        box.hand = MenuKit.Picture("Hand", box.Transform, new Vector2(60, -60), new Vector2(120, 120), "hint_hand").GameObject;
        box.hand.SetActive(false);
        var key = GameObject.CreateTemplate("FlyingKey");
        key.AddComponent<UiRect>().Size = new Vector2(80, 80);
        key.AddComponent<Image>().Sprite = new Sprite("key", new Vector2(80, 80));
        box.flyingKeyTemplate = key;
        var popUp = MenuKit.PopUp("KeyPanel", new Vector2(700, 500), "key_panel");
        // The key pop-up opens over the level map of the restaurant pop-up.
        popUp.AddComponent<Canvas>().SortOrder = Menus.Scenes.BoosterViews.AboveRestaurantPopUp;
        MenuKit.PopUpAnimator(popUp);
        var panel = popUp.AddComponent<KeyPanelController>();
        MenuKit.Label("Title", popUp.Transform, new Vector2(0, 180), new Vector2(560, 70), "Key box", 48);
        panel.keyCount = MenuKit.Label("Keys", popUp.Transform, new Vector2(0, 85), new Vector2(300, 60), "");
        // Three lines' room at the page's floor between the count and Continue.
        MenuKit.Label("Line", popUp.Transform, new Vector2(0, -32), new Vector2(660, 128), "Win a key on every level before the box to open it!", 30);
        MenuKit.Button("Continue", popUp.Transform, new Vector2(0, -160), new Vector2(320, 110), "btn_green", "continue", panel.OnClickContinue);
        box.keyPanelTemplate = panel;
    }
}
