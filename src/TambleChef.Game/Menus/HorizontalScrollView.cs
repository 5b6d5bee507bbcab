using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus;

/// <summary>
/// A horizontal scroll view reduced to what its buttons need: the content's position as 0 (left end) to 1
/// (right end) of the distance it can travel inside the viewport. Positions outside are held at the ends.
/// </summary>
public sealed class HorizontalScrollView : Behaviour
{
    public UiRect? content;
    public float viewportWidth = 1920f;

    float Travel => content is null ? 0f : Math.Max(0f, content.Width - viewportWidth);

    public float HorizontalNormalizedPosition
    {
        get => content is null || Travel <= 0f ? 0f : Math.Clamp(-content.AnchoredPosition.X / Travel, 0f, 1f);
        set
        {
            if (content is null) return;
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            content.AnchoredPosition = new Vector2(-v * Travel, content.AnchoredPosition.Y);
        }
    }
}
