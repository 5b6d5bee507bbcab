using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core.Scenes;

/// <summary>A scene that only shows its name, standing in for a screen whose own builder is not written yet.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject(scene.Name + "Canvas");
        root.AddComponent<Canvas>();
        var label = new GameObject("Title", root.Transform);
        var rect = label.AddComponent<UiRect>();
        rect.Size = new Vector2(1200, 160);
        rect.AnchoredPosition = Vector2.Zero;
        label.AddComponent<Text>().Value = scene.Name;
    }
}
