using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus;

/// <summary>The left and right buttons of a horizontal list: each moves it one whole width in a quarter second.</summary>
public sealed class ScrollBtnController : Behaviour
{
    public const float ScrollSeconds = 0.25f;

    public ScrollView? scrollRect;

    public void OnLeftScroll() => ScrollBy(-1f);

    public void OnRightScroll() => ScrollBy(1f);

    void ScrollBy(float amount)
    {
        if (scrollRect is not { } view) return;
        float from = view.HorizontalNormalizedPosition;
        Tweens.Float("LeftScoll" + Time.GameTime, from, from + amount, ScrollSeconds, Ease.OutQuint,
            v => view.HorizontalNormalizedPosition = v, owner: this);
    }
}
