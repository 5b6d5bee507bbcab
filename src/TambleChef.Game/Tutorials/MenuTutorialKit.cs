using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Builds the templates of the menu's tutorial overlays and its idle hand: a screen canvas over every pop-up of the
/// menu, a dim layer that swallows taps, a cut-out mask with the masked control's button, and a hand. Positions are
/// anchored positions in the menu's reference canvas. Wiring and layout only.
/// </summary>
public static class MenuTutorialKit
{
    /// <summary>Above the menu's overlay canvas and its pop-ups.</summary>
    public const int SortOrder = 900;

    /// <summary>The menu's idle hand: above the menu's pop-ups, below the tutorial overlays.</summary>
    public const int HintSortOrder = 30;

    static readonly Vector2 ControlSize = new(180, 180);
    static readonly Vector2 HandSize = new(120, 120);
    static readonly Vector2 HandOffset = new(51, -67);
    static readonly Vector2 PlayButtonSize = new(320, 120);
    static readonly Vector2 BoosterMessageOffset = new(0, -150);

    /// <summary>Where the words about Play stand from it: left of it, clear of its ring and hand.</summary>
    static readonly Vector2 PlayMessageOffset = new(-720, 0);

    /// <summary>Where the words about a level's button stand from it: right of the level column, above Play.</summary>
    static readonly Vector2 LevelMessageOffset = new(500, -230);

    /// <summary>A booster toggle's buy or equip overlay, its mask over the toggle at <paramref name="toggle"/>.</summary>
    public static ItemSelectTutorialPanel ItemSelectPanel(string name, Vector2 toggle, string textKey)
    {
        var root = Root(name);
        var panel = root.AddComponent<ItemSelectTutorialPanel>();
        // The lesson it teaches, decided again when a copy met in the cloud replaces the save.
        root.AddComponent<MapLesson>();
        panel.popUpClip = PopUp();
        var dim = Dim(root.Transform);
        var button = Masked(root.Transform, toggle, panel.OnClick);
        var hand = Hand(root.Transform, toggle + HandOffset);
        // Under the toggles, between them and Play: above, the words would lie over the level's goal icons.
        var text = Message(root.Transform, toggle + BoosterMessageOffset, textKey);
        panel.children = [dim, button.GameObject, hand, text];
        return panel;
    }

    /// <summary>The shop's free-booster overlay, its mask over the booster's buy button at <paramref name="buyButton"/>.</summary>
    public static FreeItemTutorialPanel FreeItemPanel(Vector2 buyButton)
    {
        var root = Root("FreeItemTutorialPanel");
        var panel = root.AddComponent<FreeItemTutorialPanel>();
        panel.popUpClip = PopUp();
        var dim = Dim(root.Transform);
        var button = Masked(root.Transform, buyButton, panel.OnClick);
        var hand = Hand(root.Transform, buyButton + HandOffset);
        // Narrower than the other hints: over the shop's first or last booster it still lies inside the screen.
        var text = Message(root.Transform, buyButton + new Vector2(0, 220), "tut_free_item", FreeItemMessageWidth);
        panel.children = [dim, button.GameObject, hand, text];
        return panel;
    }

    /// <summary>The full key box overlay; its mask and hand are moved over the box when it shows.</summary>
    public static MysteryBoxTutorialPanel MysteryBoxPanel()
    {
        var root = Root("MysteryBoxTutorialPanel");
        var panel = root.AddComponent<MysteryBoxTutorialPanel>();
        // The lesson it teaches, decided again when a copy met in the cloud replaces the save.
        root.AddComponent<MapLesson>().lesson = LiveOps.KeyBoxBtnController.KeyBoxTutorialId;
        panel.popUpClip = PopUp();
        var dim = Dim(root.Transform);
        var button = Masked(root.Transform, Vector2.Zero, panel.OnClick);
        panel.mask = button.Transform;
        panel.hand = Hand(root.Transform, HandOffset).Transform;
        // Low on the screen, left of the map's Play: wherever the box stands in its column, clear of it and of Play;
        // on a note of its own, as the dim over the map's cream would leave white words unread.
        var note = Picture("Note", root.Transform, KeyBoxMessageAt, new Vector2(KeyBoxMessageWidth + 40, 150), "tooltip_frame");
        // Two lines (the tables break it after the first sentence), so the longer languages keep their size.
        var words = Message(note.Transform, Vector2.Zero, "tut_key_box_full", KeyBoxMessageWidth, 140);
        words.GetComponent<Text>()!.Color = Menus.Scenes.MenuKit.Ink;
        panel.children = [dim, button.GameObject, panel.hand.GameObject, note];
        return panel;
    }

    /// <summary>Restaurant 1's level-6 overlay: the hand on the level's button, then on Play.</summary>
    public static Level6_2TutorialPanel Level6Panel(Vector2 levelButton, Vector2 playButton)
    {
        var root = Root("Level6_2TutorialPanel");
        var panel = root.AddComponent<Level6_2TutorialPanel>();
        // The lesson it teaches, decided again when a copy met in the cloud replaces the save.
        root.AddComponent<MapLesson>().lesson = Level6_2TutorialPanel.TutorialId;
        panel.popUpClip = PopUp();
        Dim(root.Transform);

        var levelStep = Group(root.Transform, "LevelStep");
        Masked(levelStep.Transform, levelButton, panel.OnClickLevelBtnTut);
        Hand(levelStep.Transform, levelButton + HandOffset);
        Message(levelStep.Transform, levelButton + LevelMessageOffset, "tut_menu_replay_level", LevelMessageWidth);
        var playHand = Group(root.Transform, "PlayStepHand");
        Hand(playHand.Transform, playButton + HandOffset);
        Message(playHand.Transform, playButton + PlayMessageOffset, "tut_menu_replay_play");
        var playButtonStep = Masked(root.Transform, playButton, panel.OnClickPlay).GameObject;

        panel.children = [levelStep, playHand, playButtonStep];
        foreach (var child in panel.children) child!.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The pointer at the level map's Play button, over the restaurant pop-up: its cut-out follows the button and
    /// stands for it; its hand and cut-out wait hidden until the pointer shows them.
    /// </summary>
    public static PlayBtnTutorialPanel PlayBtnPanel()
    {
        var root = Root("PlayBtnTutorialPanel");
        var panel = root.AddComponent<PlayBtnTutorialPanel>();
        // The lesson it teaches, decided again when a copy met in the cloud replaces the save.
        root.AddComponent<MapLesson>().lesson = TutorialEvents.PlayButtonId;
        panel.popUpClip = PopUp();
        Dim(root.Transform);
        var focus = Group(root.Transform, "PlayFocusArea");
        focus.GetComponent<UiRect>()!.Size = ControlSize;
        focus.AddComponent<TutorialFocus>().locate = static () => EngineObject.FindObjectOfType<LevelSelectorController>()?.playBtn?.Transform;
        var button = Masked(focus.Transform, Vector2.Zero, panel.OnClick);
        button.GameObject.Name = "PlayFocus";
        button.GetComponent<UiRect>()!.Size = PlayButtonSize;
        var hand = Hand(focus.Transform, HandOffset);
        var words = Message(focus.Transform, PlayMessageOffset, "tut_menu_play");
        panel.children = [hand, button.GameObject, words];
        foreach (var child in panel.children) child.SetActive(false);
        return panel;
    }

    /// <summary>The pointer at the restaurant pop-up's machine-upgrade tab button.</summary>
    public static ToolPanelTutorial ToolPanel(Vector2 tabButton)
    {
        var root = Root("ToolPanelTutorial");
        var panel = root.AddComponent<ToolPanelTutorial>();
        panel.popUpClip = PopUp();
        var dim = Dim(root.Transform);
        var button = Masked(root.Transform, tabButton, panel.OnClick);
        var hand = Hand(root.Transform, tabButton + HandOffset);
        panel.children = [dim, button.GameObject, hand];
        return panel;
    }

    /// <summary>The bread-machine pointer, handing over to <paramref name="plate"/> when the plate is also due.</summary>
    public static BreadMachineUpgradeTutorial BreadUpgrade(PlateUpgradeTutorial? plate)
    {
        var root = Root("BreadMachineUpgradeTutorial");
        var tutorial = root.AddComponent<BreadMachineUpgradeTutorial>();
        tutorial.plateUpgradeTutorial = plate;
        Steps(root, tutorial, "tut_upgrade_toaster");
        return tutorial;
    }

    public static PlateUpgradeTutorial PlateUpgrade()
    {
        var root = Root("PlateUpgradeTutorial");
        var tutorial = root.AddComponent<PlateUpgradeTutorial>();
        Steps(root, tutorial, "tut_upgrade_plates");
        return tutorial;
    }

    /// <summary>
    /// The piggy bank's three intro overlays: a dim whose tap goes on, a note, and a hand at what the note tells
    /// of (the menu's piggy button, then the bank panel's buy button).
    /// </summary>
    public static GameObject?[] PiggyIntro() =>
    [
        PiggyIntroStep("PiggyIntro1", "PiggyBankBtn", "tut_piggy_intro_1"),
        PiggyIntroStep("PiggyIntro2", "PiggyBankBtn", "tut_piggy_intro_2"),
        PiggyIntroStep("PiggyIntro3", "Buy", "tut_piggy_intro_3"),
    ];

    static GameObject PiggyIntroStep(string name, string pointAt, string textKey)
    {
        var root = Root(name);
        // The overlay's one button: its owner wires the tap to the next step.
        Dim(root.Transform).AddComponent<Button>();
        var focus = Group(root.Transform, "PiggyFocus");
        focus.GetComponent<UiRect>()!.Size = ControlSize;
        focus.AddComponent<TutorialFocus>().targetName = pointAt;
        Picture("Highlight", focus.Transform, Vector2.Zero, ControlSize, "tutorial_mask");
        Hand(focus.Transform, HandOffset);
        Message(root.Transform, new Vector2(0, 300), textKey);
        return root;
    }

    /// <summary>The main menu's idle hint hand.</summary>
    public static InstructionCanvasController MenuHintHand(Transform parent)
    {
        var go = new GameObject("InstructionCanvas", parent);
        go.AddComponent<UiRect>().Size = HandSize;
        // The hand points at Play and the tab buttons of the restaurant pop-up, so it draws above that pop-up.
        go.AddComponent<Canvas>().SortOrder = HintSortOrder;
        var controller = go.AddComponent<InstructionCanvasController>();
        controller.Hand = Hand(go.Transform, Vector2.Zero);
        return controller;
    }

    static void Steps(GameObject root, MachineUpgradeTutorial tutorial, string machineTextKey)
    {
        tutorial.popUpClip = PopUp();
        var machine = Group(root.Transform, "ClickMachinePanel");
        Dim(machine.Transform);
        var onMachine = Focus(machine.Transform, "MachineFocus", tutorial.MachineButton);
        tutorial.mask1 = Masked(onMachine, Vector2.Zero, tutorial.OnClickMachine).Transform;
        tutorial.hand1 = Hand(onMachine, HandOffset).Transform;
        Note(machine.Transform, KeyBoxMessageAt, machineTextKey);
        tutorial.clickMachinePanel = machine;

        var upgrade = Group(root.Transform, "UpgradePanel");
        Dim(upgrade.Transform);
        var onUpgrade = Focus(upgrade.Transform, "UpgradeFocus", tutorial.UpgradeButton);
        tutorial.mask2 = Masked(onUpgrade, Vector2.Zero, tutorial.OnClickUpgrade).Transform;
        tutorial.hand2 = Hand(onUpgrade, HandOffset).Transform;
        Note(upgrade.Transform, KeyBoxMessageAt, "tut_upgrade_gift");
        tutorial.upgradePanel = upgrade;
    }

    /// <summary>A holder that stays over the control <paramref name="locate"/> finds, for a mask and its hand.</summary>
    static Transform Focus(Transform parent, string name, Func<Transform?> locate)
    {
        var focus = Group(parent, name);
        focus.GetComponent<UiRect>()!.Size = ControlSize;
        focus.AddComponent<TutorialFocus>().locate = locate;
        return focus.Transform;
    }

    static GameObject Root(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        return root;
    }

    static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        return go;
    }

    static GameObject Dim(Transform parent)
    {
        var dim = Picture("Dim", parent, Vector2.Zero, Canvas.ReferenceSize, "tutorial_dim");
        dim.GetComponent<UiRect>()!.BlocksTaps = true;
        return dim;
    }

    /// <summary>The cut-out over the control, carrying the button that stands for it.</summary>
    static Button Masked(Transform parent, Vector2 at, Action onClick)
    {
        var mask = Picture("Mask", parent, at, ControlSize, "tutorial_mask");
        mask.AddComponent<SpriteMask>();
        var button = mask.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    static GameObject Hand(Transform parent, Vector2 at) => Picture("Hand", parent, at, HandSize, "tutorial_hand");

    static readonly Vector2 KeyBoxMessageAt = new(-215, -445);
    const float KeyBoxMessageWidth = 960;

    /// <summary>Narrow enough to stay right of the level column.</summary>
    const float LevelMessageWidth = 760;

    /// <summary>The shop's boosters stand 560 either side of the centre: a hint over them may be 2 × (960 − 560) wide.</summary>
    const float FreeItemMessageWidth = 780;

    /// <summary>The words of a one-button menu overlay (the restaurant and next-zone pointers), clear of the strip.</summary>
    public static GameObject StripMessage(Transform parent, string textKey) => Message(parent, new Vector2(0, -260), textKey);

    /// <summary>
    /// A pointer's words on a note of their own, low on the screen clear of the upgrade tab's grid and its Upgrade
    /// button: the dim over a pop-up's cream would leave white words unread.
    /// </summary>
    public static GameObject Note(Transform parent, Vector2 at, string textKey)
    {
        var note = Picture("Note", parent, at, new Vector2(KeyBoxMessageWidth + 40, 150), "tooltip_frame");
        var words = Message(note.Transform, Vector2.Zero, textKey, KeyBoxMessageWidth, 140);
        words.GetComponent<Text>()!.Color = Menus.Scenes.MenuKit.Ink;
        return note;
    }

    static GameObject Message(Transform parent, Vector2 at, string textKey, float width = 900, float height = 120)
    {
        var go = new GameObject("Message", parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = at;
        rect.Size = new Vector2(width, height);
        go.AddComponent<Text>().Value = TutorialOverlay.Text(textKey);
        return go;
    }

    static GameObject Picture(string name, Transform parent, Vector2 at, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = at;
        rect.Size = size;
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        return go;
    }

    static AudioClip PopUp() => new("tutorial_popup", 0.3f);
}
