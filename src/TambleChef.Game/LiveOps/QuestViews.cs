using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The quest button with its badges, the quest panel template with its three rows, the float-up card and
/// the pointer overlay. The main menu's scene calls <see cref="AddQuestButton"/>. Wiring and layout only.
/// </summary>
public static class QuestViews
{
    public const string ButtonName = "BtnQuest";

    // Above the restaurant strip's buttons, so none scrolled to the right edge lies under it.
    static readonly Vector2 ButtonAt = new(820, 240);
    public const string PanelName = "QuestPanel";
    public const string CardName = "QuestFloatUp";
    static readonly Vector2 BarSize = new(400, 30);

    /// <param name="menuCanvas">Where the button and the card sit.</param>
    /// <param name="cameraCanvas">Parent of the opened panel.</param>
    /// <param name="isMenuRewarding">True while the menu pays out a level's rewards.</param>
    /// <param name="openShop">Opens the shop on a tab (3: rubies).</param>
    public static QuestMenuController AddQuestButton(Transform menuCanvas, Transform cameraCanvas, Func<bool>? isMenuRewarding, Action<int>? openShop)
    {
        var holder = new GameObject("QuestMenu", menuCanvas);
        var menu = holder.AddComponent<QuestMenuController>();
        menu.cameraCanvas = cameraCanvas;
        menu.isMenuRewarding = isMenuRewarding;
        var button = ButtonObject(ButtonName, holder.Transform, ButtonAt, new Vector2(160, 160), "btn_quest", menu.OnClickQuestBtn);
        menu.questBtn = button;
        menu.newQuestNoti = Picture("NewQuestNoti", button.Transform, new Vector2(60, 60), new Vector2(50, 50), "badge_new");
        menu.questCompletedNoti = Picture("QuestCompletedNoti", button.Transform, new Vector2(-60, 60), new Vector2(50, 50), "badge_claim");
        menu.questPanelTemplate = PanelTemplate(openShop);
        menu.tutorialTemplate = TutorialTemplate();
        menu.floatUpNotification = Card(holder.Transform);
        return menu;
    }

    static GameObject PanelTemplate(Action<int>? openShop)
    {
        // Dimmed over the whole screen like every other pop-up, so a tap beside the frame reaches nothing under it.
        var template = GameObject.CreateTemplate(PanelName);
        var dim = template.AddComponent<UiRect>();
        dim.Size = Canvas.ReferenceSize;
        dim.BlocksTaps = true;
        template.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        Picture("Frame", template.Transform, Vector2.Zero, new Vector2(1320, 980), "popup_quest");
        var panel = template.AddComponent<QuestPanelController>();
        panel.anim = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        // What the panel is, then when the set ends.
        panel.panelTitle = MenuKit.Label("Heading", template.Transform, new Vector2(0, 420), new Vector2(760, 70), "Daily quests", 48).GameObject;
        panel.questTittle = Words("Title", template.Transform, new Vector2(-150, 345), new Vector2(480, 50), 32);
        // Wide enough for the longest language's hours, minutes and seconds at the page's floor; below the close button.
        panel.countDownText = Words("CountDown", template.Transform, new Vector2(320, 345), new Vector2(450, 50), 32);
        panel.questProgressText = Words("Done", template.Transform, new Vector2(-380, -330), new Vector2(400, 50), 32);
        Bar("DoneTrack", template.Transform, new Vector2(-380, -385), BarSize, "bar_track");
        panel.progressMask = Bar("DoneBar", template.Transform, new Vector2(-380, -385), BarSize);
        // Three lines' room at the page's floor between the bar and the gift.
        panel.guideText = MenuKit.Label("Guide", template.Transform, new Vector2(110, -365), new Vector2(520, 126), "Finish all three quests to open the gift!", 32).GameObject;
        var gift = new GameObject("GiftBox", template.Transform);
        var giftRect = gift.AddComponent<UiRect>();
        giftRect.AnchoredPosition = new Vector2(500, -320);
        giftRect.Size = new Vector2(110, 110);
        panel.giftBox = gift.AddComponent<SkeletonGraphic>();
        panel.giftBox.SkeletonData = new SkeletonData("gift_box").WithAnimation("idle_click", 1f).WithAnimation("open", 1f);
        panel.tick = Picture("Tick", template.Transform, new Vector2(500, -420), new Vector2(70, 70), "icon_tick");
        panel.claimBtn = MenuKit.Button("BtnGift", template.Transform, new Vector2(500, -420), new Vector2(220, 80), "btn_green", "Claim", panel.OnClickClaim);
        panel.closeBtn = ButtonObject("BtnClose", template.Transform, new Vector2(590, 420), new Vector2(90, 90), "btn_close", panel.OnClickClose).GameObject;
        for (int i = 0; i < 3; i++) Row(template.Transform, i, openShop);
        return template;
    }

    static void Row(Transform panel, int index, Action<int>? openShop)
    {
        // Each row: the quest's name, what it asks and how far it is on the left; its coins and its one button on the right.
        var go = new GameObject("Quest" + index, panel);
        go.AddComponent<UiRect>().AnchoredPosition = new Vector2(0, 190 - index * 180);
        var row = go.AddComponent<QuestElementController>();
        row.questIndex = index;
        row.adsName = QuestController.AdsNames[index];
        row.openShop = openShop;
        row.tittle = Words("Title", go.Transform, new Vector2(-290, 50), new Vector2(640, 50), 36);
        row.description = Words("Description", go.Transform, new Vector2(-290, 0), new Vector2(640, 44), 30);
        Bar("Track", go.Transform, new Vector2(-410, -50), BarSize, "bar_track");
        row.progressBar = Bar("Bar", go.Transform, new Vector2(-410, -50), BarSize);
        row.progressText = Words("Progress", go.Transform, new Vector2(-80, -50), new Vector2(220, 44), 30);
        Picture("CoinIcon", go.Transform, new Vector2(110, 0), new Vector2(60, 60), "icon_coin");
        row.rewardText = Words("Reward", go.Transform, new Vector2(205, 0), new Vector2(120, 50), 36);
        // Wide enough that "Nuova missione" reads on one line at the page's floor.
        row.claimBtn = MenuKit.Button("BtnClaim", go.Transform, new Vector2(470, 10), RowButtonSize, "btn_green", "Claim", row.OnClickClaim);
        row.adsRefreshBtn = AdSign.Put(MenuKit.Button("BtnAdsRefresh", go.Transform, new Vector2(470, 10), RowButtonSize, "btn_refresh_video", "New quest", row.OnClickAdsRefresh));
        row.rubyRefreshBtn = MenuKit.Button("BtnRubyRefresh", go.Transform, new Vector2(470, 10), RowButtonSize, "btn_refresh_ruby", "New quest", row.OnClickRubyRefresh);
        // What a new quest costs, under its button.
        var price = row.rubyRefreshBtn.GameObject;
        Picture("RubyIcon", price.Transform, new Vector2(-25, -68), new Vector2(40, 40), "icon_ruby");
        Words("Cost", price.Transform, new Vector2(25, -68), new Vector2(60, 40), 30).Value = QuestElementController.RefreshRubies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.tickIcon = Picture("Tick", go.Transform, new Vector2(470, 0), new Vector2(80, 80), "icon_tick");
        // One size of words on the row's buttons, whichever shows.
        MenuKit.EvenLabels(42, row.claimBtn, row.adsRefreshBtn, row.rubyRefreshBtn);
    }

    static readonly Vector2 RowButtonSize = new(320, 90);

    static QuestFloatUpNotification Card(Transform parent)
    {
        var go = new GameObject(CardName, parent);
        go.AddComponent<UiRect>().AnchoredPosition = new Vector2(0, 300);
        var card = go.AddComponent<QuestFloatUpNotification>();
        card.anim = go.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        card.tittle = Label("Title", go.Transform, new Vector2(0, 40));
        card.description = Label("Description", go.Transform, new Vector2(0, 0));
        card.progressText = Label("Progress", go.Transform, new Vector2(0, -40));
        card.progressBar = Bar("Bar", go.Transform, new Vector2(0, -70), BarSize);
        card.originProgressWidth = BarSize.X;
        card.tickImage = Picture("Tick", go.Transform, new Vector2(220, -40), new Vector2(60, 60), "icon_tick");
        go.SetActive(false);
        return card;
    }

    static GameObject TutorialTemplate()
    {
        var template = GameObject.CreateTemplate("QuestPointer");
        template.AddComponent<Canvas>().SortOrder = 800;
        ButtonObject("BtnQuestMasked", template.Transform, ButtonAt, new Vector2(160, 160), "btn_quest", () => { });
        Picture("Hand", template.Transform, ButtonAt + new Vector2(-60, -80), new Vector2(120, 120), "hand_pointer");
        return template;
    }

    static Text Label(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = new Vector2(400, 60);
        return go.AddComponent<Text>();
    }

    static GameObject Picture(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        return go;
    }

    static UiRect Bar(string name, Transform parent, Vector2 position, Vector2 size, string sprite = "bar_fill")
    {
        // Filled from its left edge: the fill's width shrinks toward the track's left end.
        var go = Picture(name, parent, position, size, sprite);
        // The track under the fill is an empty bar of the full width.
        if (sprite != "bar_fill") go.GetComponent<Image>()!.FillAmount = 0f;
        var rect = go.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = position - new Vector2(size.X / 2, 0);
        return rect;
    }

    // Words the quest fills in, dark on the panel's cream.
    static Text Words(string name, Transform parent, Vector2 position, Vector2 size, float fontSize)
    {
        var text = MenuKit.Rect(name, parent, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = MenuKit.Ink;
        return text;
    }

    static Button ButtonObject(string name, Transform parent, Vector2 position, Vector2 size, string sprite, Action clicked)
    {
        var button = Picture(name, parent, position, size, sprite).AddComponent<Button>();
        button.OnClick.AddListener(clicked);
        return button;
    }
}
