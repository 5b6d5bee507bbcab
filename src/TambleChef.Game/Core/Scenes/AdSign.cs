using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core.Scenes;

/// <summary>
/// The one sign a button that plays a video ad carries on its upper right corner, whatever its words: the player
/// knows before the tap that a video comes.
/// </summary>
public static class AdSign
{
    public const string Name = "AdSign";
    public const string SpriteName = "ad_sign";

    /// <summary>Puts the sign on the button, sized to it; answers the button.</summary>
    public static Button Put(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var size = button.GetComponent<UiRect>()?.Size ?? new Vector2(120, 120);
        var side = Math.Clamp(size.Y * 0.5f, 36f, 60f);
        var go = new GameObject(Name, button.Transform);
        var rect = go.AddComponent<UiRect>();
        // Over the corner, as a badge: above the words, clear of a picture at the button's left (the free boost's).
        rect.AnchoredPosition = new Vector2(size.X / 2 - side * 0.3f, size.Y / 2 - side * 0.3f);
        rect.Size = new Vector2(side, side);
        go.AddComponent<Image>().Sprite = new Sprite(SpriteName, rect.Size);
        return button;
    }
}
