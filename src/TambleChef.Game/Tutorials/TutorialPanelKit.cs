using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Builds the templates of the game-event panels and of the scripted tutorials' hints: a world-placed interface
/// over the whole view that dims the level, a highlight, a text and the button bound to the panel's tap.
/// Wiring and layout only.
/// </summary>
public static class TutorialPanelKit
{
    /// <summary>Above every other interface, the level's pop-ups included.</summary>
    public const int SortOrder = (1 << 20) + 500;

    /// <summary>The level's view in world units.</summary>
    public static readonly Vector2 ViewSize = new(19.2f, 10.8f);

    private static readonly Vector3 MessagePosition = new(0f, -2.6f, 0f);
    private static readonly Vector2 FocusSize = new(1.8f, 1.8f);

    public static ConditionTutorialPanelController ConditionPanel()
    {
        var root = Panel("ConditionTutorialPanel", out var button);
        var panel = root.AddComponent<ConditionTutorialPanelController>();
        panel.popUpClip = PopUp();
        panel.tutorialMessage = Message(root, Vector3.Zero);
        button.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    public static ConditionViolatePanelController ViolatePanel()
    {
        var root = Panel("ConditionViolatePanel", out var button);
        var panel = root.AddComponent<ConditionViolatePanelController>();
        panel.popUpClip = PopUp();
        panel.mask = Mask(root);
        panel.tutorialMessage = Message(root, MessagePosition);
        Beside(panel.tutorialMessage, panel.mask);
        button.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    public static CommonFoodTutorialPanel CommonFoodPanel()
    {
        var root = Panel("CommonFoodTutorialPanel", out var button);
        var panel = root.AddComponent<CommonFoodTutorialPanel>();
        panel.popUpClip = PopUp();
        panel.mask = Mask(root);
        panel.tutorialMessage = Message(root, MessagePosition);
        Beside(panel.tutorialMessage, panel.mask);
        button.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    public static WaterFoodTutorialPanel WaterFoodPanel()
    {
        var root = Panel("WaterFoodTutorialPanel", out var button);
        var panel = root.AddComponent<WaterFoodTutorialPanel>();
        panel.popUpClip = PopUp();
        panel.mask = Mask(root);
        panel.tutorialMessage = Message(root, MessagePosition);
        Beside(panel.tutorialMessage, panel.mask);
        button.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    public static FoodTossTutorialPanel TossPanel()
    {
        var root = Panel("FoodTossTutorialPanel", out _, fullButton: false);
        var panel = root.AddComponent<FoodTossTutorialPanel>();
        panel.popUpClip = PopUp();
        panel.mask = Mask(root);
        panel.tutorialMessage = Message(root, MessagePosition);
        Beside(panel.tutorialMessage, panel.mask);
        var focus = Button(root, "FocusBtn", FocusSize);
        focus.OnClick.AddListener(panel.OnClick);
        panel.focusBtn = focus.Transform;
        return panel;
    }

    public static HeartTutorialPanel HeartPanel()
    {
        var root = Panel("HeartTutorialPanel", out var button);
        var panel = root.AddComponent<HeartTutorialPanel>();
        panel.popUpClip = PopUp();
        panel.mask = Mask(root);
        panel.mask.Position = new Vector3(-7.5f, 4.4f, -1f); // the heads-up objective icon
        panel.tutorialMessage = Message(root, MessagePosition);
        button.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    /// <summary>
    /// A hint of a scripted tutorial: dim, a highlight that sits on <paramref name="target"/> (the object the hint
    /// names) wherever it is when the hint shows, text, and the button on the highlight's cut-out.
    /// </summary>
    public static GameObject Hint(string name, Transform parent, Transform target, string textKey, Action onClick)
    {
        var root = new GameObject(name, parent);
        Dress(root, out _, fullButton: false);
        var mask = Mask(root);
        mask.GameObject.AddComponent<TutorialFocus>().target = target;
        // Only a tap through the cut-out does the hinted action; the dim takes every other one, so the lesson
        // shows where to tap and not only where to look.
        var button = Button(mask.GameObject, HintButtonName, mask.GetComponent<SpriteMask>()!.Size);
        var message = Message(root, MessagePosition);
        message.Value = TutorialOverlay.Text(textKey);
        Beside(message, mask);
        button.OnClick.AddListener(onClick);
        root.SetActive(false);
        return root;
    }

    /// <summary>The button of a scripted tutorial's hint, on its cut-out.</summary>
    public const string HintButtonName = "HintButton";

    private static GameObject Panel(string name, out Button button, bool fullButton = true)
    {
        var root = GameObject.CreateTemplate(name);
        Dress(root, out button, fullButton);
        return root;
    }

    private static void Dress(GameObject root, out Button button, bool fullButton)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.SortOrder = SortOrder;

        var dim = new GameObject("Dim", root.Transform);
        var dimRect = dim.AddComponent<UiRect>();
        dimRect.Size = ViewSize;
        dimRect.BlocksTaps = true;
        dim.AddComponent<Image>().Sprite = new Sprite("tutorial_dim");

        button = fullButton ? Button(root, "Button", ViewSize) : null!;
    }

    private static Button Button(GameObject root, string name, Vector2 size)
    {
        var go = new GameObject(name, root.Transform);
        go.AddComponent<UiRect>().Size = size;
        return go.AddComponent<Button>();
    }

    private static Transform Mask(GameObject root)
    {
        var mask = new GameObject("Mask", root.Transform);
        mask.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        mask.AddComponent<SpriteMask>();
        return mask.Transform;
    }

    /// <summary>The words keep clear of the cut-out wherever it goes.</summary>
    private static void Beside(Text message, Transform mask) =>
        message.GameObject.AddComponent<TutorialMessagePlacement>().cutOut = mask;

    /// <summary>How far in front of the panel its words stand: before the level's sprites (a served order's tick, a coin on its way).</summary>
    public const float MessageDepth = -2f;

    private static Text Message(GameObject root, Vector3 position)
    {
        var go = new GameObject("Message", root.Transform);
        go.Transform.LocalPosition = position with { Z = MessageDepth };
        go.AddComponent<UiRect>().Size = new Vector2(12f, 1.6f);
        return go.AddComponent<Text>();
    }

    private static AudioClip PopUp() => new("tutorial_popup", 0.3f);
}
