using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>
/// The parts of the main menu that the upgrades and boosters bring: the buttons and detail of an upgrade tab, the
/// ruby offer and the locked-item message. Wiring and layout only.
/// </summary>
public static class UpgradeViews
{
    const float ItemSide = 220;
    static readonly Vector2 ItemSize = new(ItemSide, ItemSide);
    // The item grid: four to a row, three rows of full-size buttons; a longer list is drawn smaller, centred, so
    // every row stays inside the tab.
    const int GridColumns = 4, GridRows = 3;
    const float GridLeft = -600, GridTop = 250, ColumnSpacing = 250, RowSpacing = 270;
    const float DetailX = 450;
    // Where the grid's last column ends, seen from the detail's centre: whatever of the detail is as wide as its
    // words need starts clear of it, so no language's longer line runs under an item, whatever row it is level with.
    const float GridRight = GridLeft + (GridColumns - 1) * ColumnSpacing + ItemSide / 2 - DetailX;
    const float ClearOfGrid = 20;

    /// <summary>The menu's one ruby offer and one locked-item message, under the overlay canvas.</summary>
    public static void AddMenuPopUps(Transform overlay)
    {
        RubyOffer(overlay);
        MessagePanel(overlay);
    }

    /// <summary>The pop-up a Play tap opens when an upgrade is affordable: upgrade first, or play on.</summary>
    public static UpgradeHelperController UpgradeHelperTemplate()
    {
        var root = PopUp("UpgradeHelper", new Vector2(800, 500), "popup_upgrade_helper");
        // Like the booster helper, it asks over the restaurant pop-up that launched it.
        root.AddComponent<Canvas>().SortOrder = BoosterViews.AboveRestaurantPopUp;
        var helper = root.AddComponent<UpgradeHelperController>();
        helper.animator = PopUpAnimator(root);
        Label("Message", root.Transform, new Vector2(0, 70), new Vector2(700, 160), "Upgrade your kitchen before you play?", 40);
        var play = Button("BtnContinue", root.Transform, new Vector2(-180, -170), new Vector2(300, 110), "btn_continue", "Continue", helper.OnClickContinue);
        var upgrade = Button("BtnUpgrade", root.Transform, new Vector2(180, -170), new Vector2(300, 110), "btn_upgrade", "Upgrade", helper.OnClickUpgrade);
        EvenLabels(46, play, upgrade);
        return helper;
    }

    public static UpgradeWithRubyPanel RubyOffer(Transform parent)
    {
        var holder = Rect("UpgradeWithRubyPanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var offer = holder.AddComponent<UpgradeWithRubyPanel>();
        var panel = Rect("Panel", holder.Transform, Vector2.Zero, Canvas.ReferenceSize);
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_ruby_upgrade", new Vector2(800, 500));
        offer.panel = panel;
        offer.animator = PopUpAnimator(panel);
        offer.popUpClip = new AudioClip("sfx_popup", 0.3f);
        offer.coinText = Label("CoinText", panel.Transform, new Vector2(0, 80), new Vector2(400, 60), "");
        offer.rubyText = Label("RubyText", panel.Transform, new Vector2(0, -40), new Vector2(200, 60), "");
        Button("BtnUpgrade", panel.Transform, new Vector2(0, -160), new Vector2(300, 110), "btn_ruby_upgrade", "Upgrade", offer.OnClickUpgrade);
        Button("BtnClose", panel.Transform, new Vector2(360, 210), new Vector2(90, 90), "btn_close", "", offer.OnHide);
        panel.SetActive(false);
        return offer;
    }

    static readonly Vector2 MessageFrameSize = new(900, 380);

    /// <summary>
    /// The locked-item message of the menu and of a level: dimmed over the whole screen so a tap beside it reaches
    /// nothing under it, in a titled frame with its words and its cross inside.
    /// </summary>
    public static ItemMessagePanel MessagePanel(Transform parent, string popUpSound = "sfx_popup")
    {
        var holder = Rect("ItemMessagePanel", parent, Vector2.Zero, Canvas.ReferenceSize);
        var message = holder.AddComponent<ItemMessagePanel>();
        var panel = Rect("Panel", holder.Transform, Vector2.Zero, Canvas.ReferenceSize);
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        message.messagePanel = panel;
        message.animator = PopUpAnimator(panel);
        message.popUpClip = new AudioClip(popUpSound, 0.3f);
        var frame = Picture("Frame", panel.Transform, Vector2.Zero, MessageFrameSize, "popup_message").Transform;
        var top = MessageFrameSize.Y / 2;
        message.title = Label("Title", frame, new Vector2(0, top - 70), new Vector2(680, 64), "Not unlocked yet", 46).GameObject;
        message.messageText = Label("Message", frame, new Vector2(0, -40), new Vector2(760, 180), "");
        message.closeBtn = Button("BtnClose", frame, new Vector2(MessageFrameSize.X / 2 - 60, top - 60), new Vector2(80, 80), "btn_close", "", message.OnHide).GameObject;
        panel.SetActive(false);
        return message;
    }

    /// <summary>Fills an upgrade tab's template with one button per item and the detail of the selected one.</summary>
    public static void Fill(UpgradeTab tab)
    {
        var t = tab.Transform;
        var detail = Rect("Detail", t, new Vector2(DetailX, 0), new Vector2(560, 700)).Transform;
        switch (tab)
        {
            case MachineUpgradeController machines:
                machines.machinesBtn = tab.itemIds.Select((id, i) => ItemButton<MachineBtnController>(t, id, i, tab.itemIds.Length)).ToArray();
                foreach (var b in machines.machinesBtn) b.GetComponent<Button>()!.OnClick.AddListener(b.OnSelectMachine);
                Detail(machines, detail, ValueRow);
                Caption(detail, ValueRow, "Units");
                // Each row reads what it is, the value now, and what the upgrade makes of it.
                machines.currentWorkTimeRow = Rect("WorkTimeRow", detail, new Vector2(0, WorkTimeRow), new Vector2(540, 60));
                Caption(machines.currentWorkTimeRow.Transform, 0, "Work time");
                machines.currentWorkTimeText = Label("WorkTime", machines.currentWorkTimeRow.Transform, new Vector2(NowX, 0), new Vector2(110, 60), "");
                machines.nextWorkTimeRow = Rect("NextWorkTimeRow", detail, new Vector2(0, WorkTimeRow), new Vector2(540, 60));
                Arrow(machines.nextWorkTimeRow.Transform, 0);
                machines.nextWorkTimeText = Label("NextWorkTime", machines.nextWorkTimeRow.Transform, new Vector2(NextX, 0), new Vector2(110, 60), "");
                machines.upgradeHand = Picture("UpgradeHand", detail, new Vector2(60, -300), new Vector2(100, 100), "hand").GameObject;
                machines.upgradeHand.SetActive(false);
                machines.machineHand = Picture("MachineHand", t, Vector2.Zero, new Vector2(100, 100), "hand").GameObject;
                machines.machineHand.SetActive(false);
                break;
            case IngredientUpgradeController ingredients:
                ingredients.ingredientBtns = tab.itemIds.Select((id, i) => ItemButton<IngredientBtnController>(t, id, i, tab.itemIds.Length)).ToArray();
                foreach (var b in ingredients.ingredientBtns) b.GetComponent<Button>()!.OnClick.AddListener(b.OnSelectIngredient);
                // One row: its words above its numbers, as wide as the detail, so they read whole in every language.
                Detail(ingredients, detail, IngredientValueRow);
                Label("Caption", detail, new Vector2((NowX + NextX) / 2, ValueRow), new Vector2(WideWidth, 60), "Coins it adds to a dish", 30);
                break;
        }
    }

    static void Detail<T>(ItemUpgradeTab<T> tab, Transform detail, float valueRow) where T : UpgradeBtnController
    {
        // Right of the grid's last column, which reaches into the detail's box: a long name would run under its pictures.
        tab.nameText = Label("Name", detail, new Vector2(WideX, 300), new Vector2(WideWidth, 70), "");
        tab.currentValueText = Label("Value", detail, new Vector2(NowX, valueRow), new Vector2(110, 60), "");
        tab.nextRows = Rect("NextRows", detail, Vector2.Zero, new Vector2(540, 200));
        Arrow(tab.nextRows.Transform, valueRow);
        tab.nextValueText = Label("NextValue", tab.nextRows.Transform, new Vector2(NextX, valueRow), new Vector2(110, 60), "");
        tab.recommendedLine = Label("RecommendedLine", detail, new Vector2(WideX, -170), new Vector2(WideWidth, 80), "Recommended: this upgrade helps you win the level.", 30).GameObject;
        tab.recommendedLine.SetActive(false);
        tab.upgradeBtn = Button("BtnUpgrade", detail, new Vector2(0, -300), new Vector2(300, 110), "btn_upgrade", "");
        // The price is paid in coins: the coin's picture stands before it.
        Picture("PriceCoin", tab.upgradeBtn.Transform, new Vector2(-80, 0), new Vector2(60, 60), "icon_coin");
        tab.priceText = Label("Price", tab.upgradeBtn.Transform, new Vector2(30, 0), new Vector2(150, 60), "");
        tab.rewardClip = new AudioClip("sfx_reward", 1f);
        tab.tapParticle = Effect("TapParticle");
        tab.upgradeEffect = Effect("UpgradeEffect");
    }

    const float ValueRow = 160;
    const float IngredientValueRow = 90;
    // The detail's lines as wide as their words need (the name, the recommended line), their left edge clear of the grid.
    const float WideWidth = 540;
    const float WideX = GridRight + ClearOfGrid + WideWidth / 2;
    const float WorkTimeRow = 60;
    // Right of the item grid's last column.
    const float CaptionX = -80;
    const float NowX = 80;
    const float NextX = 240;

    static void Caption(Transform parent, float y, string words) =>
        Label("Caption", parent, new Vector2(CaptionX, y), new Vector2(200, 60), words, 30);

    static void Arrow(Transform parent, float y) =>
        Label("Arrow", parent, new Vector2((NowX + NextX) / 2, y), new Vector2(40, 60), "→");

    static GameObject Effect(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<UiRect>().Size = new Vector2(200, 200);
        return template;
    }

    static T ItemButton<T>(Transform tab, int id, int i, int count) where T : UpgradeBtnController, new()
    {
        int rows = (count + GridColumns - 1) / GridColumns;
        float scale = rows <= GridRows ? 1f : (float)GridRows / rows;
        float top = rows <= GridRows ? GridTop : (rows - 1) * RowSpacing * scale / 2;
        var go = Rect("Item" + id, tab, new Vector2(GridLeft + i % GridColumns * ColumnSpacing, top - i / GridColumns * RowSpacing * scale), ItemSize);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<Button>();
        var button = go.AddComponent<T>();
        switch (button)
        {
            case MachineBtnController m: m.machineId = id; break;
            case IngredientBtnController g: g.ingredientId = id; break;
        }
        button.animator = go.AddComponent<FrameAnimator>().WithStates("Pressed");
        button.picture = Picture("Picture", go.Transform, Vector2.Zero, ItemSize, "upgrade_" + id + "_1");
        button.levelSprites = [new Sprite("upgrade_" + id + "_1"), new Sprite("upgrade_" + id + "_2"), new Sprite("upgrade_" + id + "_3")];
        button.pipsRow = Rect("Pips", go.Transform, new Vector2(0, -100), new Vector2(180, 40));
        button.levelPips = Enumerable.Range(0, 3).Select(p => (GameObject?)Picture("Pip" + p, button.pipsRow.Transform, new Vector2(-60 + p * 60, 0), new Vector2(40, 40), "pip").GameObject).ToArray();
        var box = Rect("MysteryBox", go.Transform, Vector2.Zero, ItemSize).AddComponent<SkeletonGraphic>();
        var boxData = new SkeletonData("mystery_box");
        boxData.Animations["click_open"] = 0.7f;
        boxData.Animations["idle"] = 0.5f;
        box.SkeletonData = boxData;
        button.mysteryBox = box;
        button.openBoxEffect = Effect("OpenBoxEffect");
        button.focusFrame = Picture("Focus", go.Transform, Vector2.Zero, ItemSize + new Vector2(20, 20), "focus_frame").GameObject;
        button.focusFrame.SetActive(false);
        button.recommendTag = Picture("Recommended", go.Transform, new Vector2(80, 90), new Vector2(80, 40), "tag_recommended").GameObject;
        return button;
    }
}
