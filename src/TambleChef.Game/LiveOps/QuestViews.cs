using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core.Scenes;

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
        var template = GameObject.CreateTemplate(PanelName);
        template.AddComponent<UiRect>().Size = new Vector2(1200, 900);
        template.AddComponent<Image>().Sprite = new Sprite("popup_quest", new Vector2(1200, 900));
        var panel = template.AddComponent<QuestPanelController>();
        panel.anim = template.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        panel.questTittle = Label("Title", template.Transform, new Vector2(-150, 380));
        panel.countDownText = Label("CountDown", template.Transform, new Vector2(250, 380));
        panel.questProgressText = Label("Done", template.Transform, new Vector2(-150, -360));
        panel.progressMask = Bar("DoneBar", template.Transform, new Vector2(-150, -400), BarSize);
        panel.guideText = Label("Guide", template.Transform, new Vector2(250, -360)).GameObject;
        panel.tick = Picture("Tick", template.Transform, new Vector2(400, -380), new Vector2(80, 80), "icon_tick");
        panel.claimBtn = ButtonObject("BtnGift", template.Transform, new Vector2(400, -380), new Vector2(180, 100), "btn_claim", panel.OnClickClaim);
        var gift = new GameObject("GiftBox", template.Transform);
        gift.AddComponent<UiRect>().AnchoredPosition = new Vector2(400, -300);
        panel.giftBox = gift.AddComponent<SkeletonGraphic>();
        panel.giftBox.SkeletonData = new SkeletonData("gift_box").WithAnimation("idle_click", 1f).WithAnimation("open", 1f);
        panel.closeBtn = ButtonObject("BtnClose", template.Transform, new Vector2(560, 420), new Vector2(90, 90), "btn_close", panel.OnClickClose).GameObject;
        for (int i = 0; i < 3; i++) Row(template.Transform, i, openShop);
        return template;
    }

    static void Row(Transform panel, int index, Action<int>? openShop)
    {
        var go = new GameObject("Quest" + index, panel);
        go.AddComponent<UiRect>().AnchoredPosition = new Vector2(0, 200 - index * 200);
        var row = go.AddComponent<QuestElementController>();
        row.questIndex = index;
        row.adsName = QuestController.AdsNames[index];
        row.openShop = openShop;
        row.tittle = Label("Title", go.Transform, new Vector2(-300, 40));
        row.description = Label("Description", go.Transform, new Vector2(-300, 0));
        row.progressText = Label("Progress", go.Transform, new Vector2(-300, -40));
        row.rewardText = Label("Reward", go.Transform, new Vector2(150, 0));
        row.progressBar = Bar("Bar", go.Transform, new Vector2(-300, -70), BarSize);
        row.claimBtn = ButtonObject("BtnClaim", go.Transform, new Vector2(400, 0), new Vector2(180, 100), "btn_claim", row.OnClickClaim);
        row.adsRefreshBtn = AdSign.Put(ButtonObject("BtnAdsRefresh", go.Transform, new Vector2(400, 0), new Vector2(180, 100), "btn_refresh_video", row.OnClickAdsRefresh));
        row.rubyRefreshBtn = ButtonObject("BtnRubyRefresh", go.Transform, new Vector2(400, 0), new Vector2(180, 100), "btn_refresh_ruby", row.OnClickRubyRefresh);
        row.tickIcon = Picture("Tick", go.Transform, new Vector2(400, 0), new Vector2(80, 80), "icon_tick");
    }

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

    static UiRect Bar(string name, Transform parent, Vector2 position, Vector2 size) =>
        Picture(name, parent, position, size, "bar_fill").GetComponent<UiRect>()!;

    static Button ButtonObject(string name, Transform parent, Vector2 position, Vector2 size, string sprite, Action clicked)
    {
        var button = Picture(name, parent, position, size, sprite).AddComponent<Button>();
        button.OnClick.AddListener(clicked);
        return button;
    }
}
