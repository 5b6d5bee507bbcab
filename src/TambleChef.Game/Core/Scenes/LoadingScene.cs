/*
 * Builds the loading overlay's object tree and then hands the background, bar frame, fill and mask
 * to a LoadingSceneController on the same root. The fill is a child of the mask and the mask a
 * child of the frame, so the bar moves as one piece.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core.Scenes;

/// <summary>The loading overlay: a full-screen background, the bar's frame, its fill and its mask.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("LoadingCanvas");
        var canvas = root.AddComponent<Canvas>();
        // Above the sign-in canvases of SignInViews, whose orders are 850, 900 and 950, so a load
        // covers them too.
        canvas.SortOrder = 1000;

        var background = Panel("Background", root.Transform, Vector2.Zero, Canvas.ReferenceSize, "loading_background");
        background.GetComponent<UiRect>()!.BlocksTaps = true;

        var barFrame = Panel("LoadingBackground", root.Transform, new Vector2(0, -380), new Vector2(935, 48), "loading_bar_frame");
        var mask = new GameObject("LoadingMask", barFrame.Transform);
        var maskRect = mask.AddComponent<UiRect>();
        // Zero width at full bar height: the bar starts empty, while the fill beneath already has
        // its full size.
        maskRect.Size = new Vector2(0, LoadingSceneController.BarHeight);
        mask.AddComponent<SpriteMask>();
        var fill = Panel("LoadingForground", mask.Transform, Vector2.Zero,
            new Vector2(LoadingSceneController.BarWidth, LoadingSceneController.BarHeight), "loading_bar_fill");
        fill.GetComponent<Image>()!.FillAmount = 0f;

        // Added once the parts exist, because its fields are read from the Image that Panel puts
        // on them.
        var controller = root.AddComponent<LoadingSceneController>();
        controller.background = background.GetComponent<Image>();
        controller.loadingBackground = barFrame.GetComponent<Image>();
        controller.loadingForground = fill.GetComponent<Image>();
        controller.loadingMask = maskRect;
    }

    private static GameObject Panel(string name, Transform parent, Vector2 position, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        go.AddComponent<Image>().Sprite = new Sprite(sprite, size);
        return go;
    }
}
