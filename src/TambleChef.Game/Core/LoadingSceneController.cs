using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>The progress bar of the "Loading" overlay, and its fade at the end of a switch.</summary>
public sealed class LoadingSceneController : Behaviour
{
    public const float BarWidth = 915f;
    public const float BarHeight = 28.7f;
    public const string FadeKey = "RotateCircle";
    public const float FadeSeconds = 0.35f;

    /// <summary>How long the caller waits for the fade; the overlay is unloaded before the tween ends.</summary>
    public const float FadeWait = 0.25f;

    public Image? loadingForground;

    /// <summary>The mask's rectangle, whose width follows the progress.</summary>
    public UiRect? loadingMask;

    public Image? loadingBackground;
    public Image? background;

    public void UpdateLoadingBar(float fill)
    {
        if (loadingForground is not null)
        {
            loadingForground.FillAmount = fill;
        }

        if (loadingMask is not null)
        {
            loadingMask.Size = new Vector2(fill * BarWidth, BarHeight);
        }
    }

    /// <summary>Fades the bar and backgrounds out; returns the seconds to wait.</summary>
    public float FadeOutScene()
    {
        // Real time: a switch may start from a scene whose game clock is stopped.
        Tweens.Float(FadeKey, 1f, 0f, FadeSeconds, Ease.OutQuad, SetAlpha, owner: this, realTime: true);
        return FadeWait;
    }

    private void SetAlpha(float alpha)
    {
        var colour = Color.White.WithAlpha(alpha);
        if (Exists(loadingForground))
        {
            loadingForground!.Color = colour;
        }

        if (Exists(loadingBackground))
        {
            loadingBackground!.Color = colour;
        }

        if (Exists(background))
        {
            background!.Color = colour;
        }
    }
}
