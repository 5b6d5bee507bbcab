/*
 * Builds the event-map widgets in code and hands them to their controllers through public fields;
 * no finished widget is kept here, so a second call builds a second set. Map lays out a chapter's
 * panel and leaves it switched off, and EntryButton then takes that finished map, because it reads
 * the chapter from it. The templates nest: the map holds a row template, the row holds a box
 * template, and the box holds the reward preview's template. Positions are relative to the parent
 * passed in, so moving a parent moves what hangs under it.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.LiveOps.Scenes;

/// <summary>
/// The event restaurants in the main menu: one hidden map per event chapter with its rows, segment box and
/// reward preview, and the entry button that opens it. Wiring and layout only.
/// </summary>
public static class EventMapKit
{
    static readonly Vector2 PanelSize = new(1500, 860);
    static readonly Vector2 LevelSize = new(200, 200);
    /// <summary>
    /// Slot centres 260 apart with 200-wide buttons leave gaps of 60, and the outer edges at -360
    /// and 360 stay inside the 800-wide row. The array's length also decides how many level buttons
    /// RowTemplate makes.
    /// </summary>
    static readonly Vector2[] LevelSlots = [new(-260, 0), new(0, 0), new(260, 0)];
    static readonly Vector2 EntrySize = new(160, 180);

    /// <summary>The map of one event chapter under the canvas, hidden until its entry is tapped.</summary>
    public static EventLevelSelectorController Map(Transform canvas, Transform cameraCanvas, int chapter)
    {
        var root = Rect("EventMap" + chapter, canvas, Vector2.Zero, Canvas.ReferenceSize);
        var map = root.AddComponent<EventLevelSelectorController>();
        // EntryButton reads this value back, so it must be set before the map is handed over.
        map.eventResId = chapter;
        map.cameraCanvas = cameraCanvas;

        var panel = Rect("EventLevelSelectPanel", root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        // The ! relies on Rect having put a UiRect on the object; without one this line would
        // throw.
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        map.panelAnimator = PopUpAnimator(panel);
        map.levelSelectPanel = panel;
        Picture("Frame", panel.Transform, Vector2.Zero, PanelSize, "event_map_frame_" + chapter);
        // The name above the column's window, so rows scrolled up pass under the window's edge and never over it.
        map.restaurantText = Label("RestaurantName", panel.Transform, new Vector2(0, 375), new Vector2(700, 70), "");
        map.closeBtn = Button("BtnClose", panel.Transform, new Vector2(700, 380), new Vector2(90, 90), "btn_close", "", map.HidePanel).GameObject;

        // The window's top edge is at -60 + 360 = 300, and the name label's lower edge at 375 - 35
        // = 340, so 40 units stay free between them. A taller window eats into that gap.
        var window = Rect("LevelColumn", panel.Transform, new Vector2(-300, -60), new Vector2(800, 720));
        var column = Rect("LevelContainer", window.Transform, Vector2.Zero, new Vector2(800, 860));
        var clip = window.AddComponent<ScrollView>();
        clip.Content = column.GetComponent<UiRect>();
        // With both axes off, the player's drag does not scroll the column. The map gets the
        // column's transform and rect below, so moving it is left to the controller.
        clip.Horizontal = false;
        clip.Vertical = false;
        map.levelContainer = column.Transform;
        map.levelContainerRect = column.GetComponent<UiRect>();
        map.rowTemplate = RowTemplate();

        var detail = Rect("DetailLevel", panel.Transform, new Vector2(450, 100), new Vector2(560, 400));
        map.objectiveIcon = Picture("ObjectiveIcon", detail.Transform, new Vector2(-180, 60), new Vector2(100, 100), "objective_coins");
        // As wide as the icons' step allows (less a gap), so "104 Sek." reads at the page's floor.
        map.objectiveText = Label("ObjectiveText", detail.Transform, new Vector2(-180, -40), new Vector2(172, 60), "");
        map.limitIcon = Picture("LimitIcon", detail.Transform, new Vector2(0, 60), new Vector2(100, 100), "limit_seconds");
        map.limitText = Label("LimitText", detail.Transform, new Vector2(0, -40), new Vector2(172, 60), "");
        map.conditionIcon = Picture("ConditionIcon", detail.Transform, new Vector2(180, 60), new Vector2(100, 100), "condition_no_burn");
        // The controller receives bare arrays, so position alone tells one sprite from another.
        // Reordering or inserting an entry in any of these three changes which icon an index
        // yields.
        map.objectiveSprites = [new Sprite("objective_coins"), new Sprite("objective_hearts"), new Sprite("objective_dishes")];
        map.limitSprites = [new Sprite("limit_seconds"), new Sprite("limit_customers")];
        map.conditionSprites = [new Sprite("condition_no_burn"), new Sprite("condition_no_throw"), new Sprite("condition_no_unserved")];
        // ToArray runs StageMark at once, exactly once per stage. Left as a lazy Select, the marks
        // would not exist until something enumerated it, and a second enumeration would build them
        // again.
        map.subLevelBtns = Enumerable.Range(0, 3).Select(j => (SubLevelBtnController?)StageMark(panel.Transform, j)).ToArray();
        map.playBtn = Button("BtnPlay", panel.Transform, new Vector2(450, -320), new Vector2(320, 120), "btn_play", "Play", map.OnClickPlay);
        map.playBtn.GameObject.SetActive(false);
        map.tapParticle = Effect("EventTapParticle", "fx_tap");

        map.buyEnergyPanelTemplate = EnergyViews.BuyEnergyPanelTemplate("EventBuyEnergyPanel");

        // Only the panel is switched off, after its children are built; the root that carries the
        // controller stays active.
        panel.SetActive(false);
        return map;
    }

    /// <summary>The menu button that opens the map of its chapter.</summary>
    public static Button EntryButton(Transform parent, Vector2 at, EventLevelSelectorController map)
    {
        // The chapter is copied into a local that the click handler captures, so a later change to
        // the map's eventResId does not alter what this button opens.
        int chapter = map.eventResId;
        return Button("BtnEvent" + chapter, parent, at, EntrySize, "btn_event_" + chapter, "Event", () => map.Init(chapter));
    }

    /// <summary>
    /// The stage counts from 0 while the object's name counts from 1. The centres fall at x = 330,
    /// 450 and 570, so the middle mark lines up with the play button at 450, and 100-wide marks
    /// keep 20 between them.
    /// </summary>
    static SubLevelBtnController StageMark(Transform parent, int stage)
    {
        var go = Rect("Stage" + (stage + 1), parent, new Vector2(330 + stage * 120, 330), new Vector2(100, 100));
        var mark = go.AddComponent<SubLevelBtnController>();
        mark.level = go.AddComponent<Image>();
        // Both sprite arrays run open first, cleared second; keep them in step so that one index
        // suits both.
        mark.levelBtnSprites = [new Sprite("stage_open"), new Sprite("stage_cleared")];
        mark.starBackgroundSprites = [new Sprite("star_back_open"), new Sprite("star_back_cleared")];
        // The background is made before the star at the same spot and size, since a later sibling
        // is drawn on top; swapped, it would cover the star.
        mark.starBackgrounds = [Picture("StarBackground", go.Transform, new Vector2(0, 40), new Vector2(50, 50), "star_back_open")];
        mark.stars = [Picture("Star", go.Transform, new Vector2(0, 40), new Vector2(50, 50), "star").GameObject];
        mark.key = Picture("Key", go.Transform, new Vector2(30, -30), new Vector2(40, 40), "key").GameObject;
        return mark;
    }

    /// <summary>
    /// RowHeight comes from the selector controller, so the row's size and the controller's own use
    /// of that height cannot drift apart. Buttons are added in slot order, which makes the index in
    /// levelBtns run from left to right and match the number in the object's name.
    /// </summary>
    static EventLevelBtnContainer RowTemplate()
    {
        var template = GameObject.CreateTemplate("EventLevelRow");
        template.AddComponent<UiRect>().Size = new Vector2(800, EventLevelSelectorController.RowHeight);
        var row = template.AddComponent<EventLevelBtnContainer>();
        row.boxTemplate = BoxTemplate();
        for (int j = 0; j < LevelSlots.Length; j++) row.levelBtns.Add(LevelButton(template.Transform, LevelSlots[j], j));
        return row;
    }

    static EventLevelBtnController LevelButton(Transform row, Vector2 slot, int j)
    {
        var go = Rect("Level" + j, row, slot, LevelSize);
        var cake = go.AddComponent<Image>();
        var tap = go.AddComponent<Button>();
        var button = go.AddComponent<EventLevelBtnController>();
        // A method of the button itself, so each copy of the row calls its own button.
        tap.OnClick.AddListener(button.OnSelectLevel);
        button.cakeBackground = cake;
        button.cakeSprites = [new Sprite("cake_passed"), new Sprite("cake_current"), new Sprite("cake_locked")];
        button.levelIndex = Label("LevelIndex", go.Transform, Vector2.Zero, new Vector2(100, 60), "");
        // At 220 against the button's 200, the frame shows 10 units beyond it on each side.
        button.focusFrame = Picture("FocusFrame", go.Transform, Vector2.Zero, new Vector2(220, 220), "focus_frame").GameObject;
        button.focusFrame.SetActive(false);
        // Centred at 70 and 60 wide, the key spans 40 to 100, flush with the button's upper right
        // corner. Like the focus frame it starts hidden, so a fresh copy shows neither until its
        // controller turns them on.
        button.key = Picture("Key", go.Transform, new Vector2(70, 70), new Vector2(60, 60), "key").GameObject;
        button.key.SetActive(false);
        return button;
    }

    static EventLevelBoxController BoxTemplate()
    {
        var template = GameObject.CreateTemplate("EventLevelBox");
        template.AddComponent<UiRect>().Size = LevelSize;
        template.AddComponent<Image>().Sprite = new Sprite("event_box", LevelSize);
        var tap = template.AddComponent<Button>();
        var box = template.AddComponent<EventLevelBoxController>();
        // Bound to the box's own method for the same reason as the level button: a copy answers
        // its own taps.
        tap.OnClick.AddListener(box.OnClickBox);
        var skeleton = template.AddComponent<SkeletonAnimation>();
        var data = new SkeletonData("event_box");
        data.Animations["click_open"] = 0.8f;
        skeleton.SkeletonData = data;
        box.boxSkeleton = skeleton;
        // The keys won before the box, out of those it needs: a key beside the count says what is counted.
        Picture("KeyIcon", template.Transform, new Vector2(-55, -75), new Vector2(40, 40), "key");
        box.keyCountText = Label("KeyCount", template.Transform, new Vector2(20, -75), new Vector2(110, 44), "0/0", 30);
        box.openBoxEffect = Effect("EventOpenBoxEffect", "fx_open_box");
        box.introTemplate = IntroTemplate();
        return box;
    }

    static EventRewardIntroController IntroTemplate()
    {
        var template = PopUp("EventRewardIntro", new Vector2(900, 640), "popup_event_reward");
        // Made under the camera canvas, it still draws and takes taps above the map on the overlay canvas.
        template.AddComponent<Canvas>().SortOrder = Menus.Scenes.BoosterViews.AboveRestaurantPopUp;
        var intro = template.AddComponent<EventRewardIntroController>();
        intro.animator = PopUpAnimator(template);
        intro.popUpClip = new AudioClip("sfx_popup", 0.3f);
        intro.coinIcon = new Sprite("icon_coin");
        intro.rubyIcon = new Sprite("icon_ruby");
        intro.energyIcon = new Sprite("icon_energy_unlimited");
        intro.itemIcon = new Sprite("icon_booster");
        // Six cards: a layout of one card, one of two and one of three.
        float[][] layouts = [[0], [-130, 130], [-260, 0, 260]];
        // Runs on across the layouts without resetting: one card uses index 0, two use 1 and 2,
        // three use 3 to 5. So the layout for n cards starts at n(n-1)/2, for example 3 when n is
        // 3.
        int card = 0;
        foreach (var layout in layouts)
            foreach (var x in layout)
            {
                var element = Picture("Card" + card, template.Transform, new Vector2(x, 60), new Vector2(220, 220), "reward_card").GameObject;
                // The intro is given the card object alone, so the icon and amount can be reached
                // only as the card's children; renaming or reordering them can break that lookup.
                Picture("Icon", element.Transform, new Vector2(0, 20), new Vector2(120, 120), "icon_booster");
                Label("Amount", element.Transform, new Vector2(0, -80), new Vector2(200, 50), "", 30);
                element.SetActive(false);
                // Slots are set by index, not appended, so rewardElements must accept indices 0 to
                // 5 before this runs. A longer layout list needs more room there.
                intro.rewardElements[card++] = element;
            }

        intro.countDownText = Label("CountDown", template.Transform, new Vector2(0, -120), new Vector2(500, 60), "");
        Button("BtnPlay", template.Transform, new Vector2(0, -230), new Vector2(300, 110), "btn_green", "Play", intro.OnClickPlay);
        Button("BtnClose", template.Transform, new Vector2(400, 280), new Vector2(90, 90), "btn_close", "", intro.OnClickClose);
        return intro;
    }

    /// <summary>
    /// Makes a still picture with no position, motion or lifetime of its own, so placing a copy and
    /// removing it is left to the component that holds the template.
    /// </summary>
    static GameObject Effect(string name, string sprite)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<UiRect>().Size = new Vector2(120, 120);
        template.AddComponent<Image>().Sprite = new Sprite(sprite, new Vector2(120, 120));
        return template;
    }
}
