using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>Small builders of interface pieces shared by the menu scenes: rectangles, pictures, labels and buttons.</summary>
internal static class MenuKit
{
    public static GameObject Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return go;
    }

    public static Image Picture(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var image = Rect(name, parent, position, size).AddComponent<Image>();
        image.Sprite = new Sprite(sprite, size);
        return image;
    }

    /// <summary>Dark ink for words on the cream pop-up frames, where white words would barely show.</summary>
    public static readonly Color Ink = new(0.23f, 0.16f, 0.1f, 1f);

    /// <summary>A label in dark ink; a button's caption and a count on a badge are white on their colour.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, float fontSize = 36)
    {
        var text = Rect(name, parent, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Ink;
        LocalizedText.Label(text, value);
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string sprite, string label, Action? onClick = null)
    {
        var go = Rect(name, parent, position, size);
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        var button = go.AddComponent<Button>();
        // Every menu button gives a little squeeze when pressed.
        button.OnClick.AddListener(go.AddComponent<ButtonScaler>().OnClick);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (label.Length > 0) Label("Label", go.Transform, Vector2.Zero, LabelBox(size), label, 32).Color = Color.White;
        return button;
    }

    /// <summary>Room each side of a button's words: a long label shrinks to fit inside it, never to the button's edge.</summary>
    public const float LabelMargin = 18;

    /// <summary>The box a button's label is fitted to: the button's, less its margins.</summary>
    public static Vector2 LabelBox(Vector2 button) => new(Math.Max(button.X / 2, button.X - 2 * LabelMargin), button.Y);

    /// <summary>
    /// Neighbouring buttons' labels boxed at one height, low enough for the longest of them in every language to fit
    /// its width: the page sizes words by their box, so none is shrunk smaller than the others.
    /// </summary>
    public static void EvenLabels(float height, params Button[] neighbours)
    {
        foreach (var button in neighbours)
            if (button.GameObject.GetComponentInChildren<Text>(true)?.GameObject.GetComponent<UiRect>() is { } box)
                box.Size = new Vector2(box.Size.X, height);
    }

    /// <summary>Words drawn on a coloured control (a badge, a button) rather than on a frame.</summary>
    public static Text White(this Text text)
    {
        text.Color = Color.White;
        return text;
    }

    public static FrameAnimator PopUpAnimator(GameObject go) => go.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");

    /// <summary>The template of a pop-up: a full-screen blocking backdrop with a body.</summary>
    public static GameObject PopUp(string name, Vector2 bodySize, string sprite)
    {
        var root = GameObject.CreateTemplate(name);
        var rect = root.AddComponent<UiRect>();
        rect.Size = Canvas.ReferenceSize;
        rect.BlocksTaps = true;
        root.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        Picture("Body", root.Transform, Vector2.Zero, bodySize, sprite);
        return root;
    }
}
