using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Play.Scenes;

namespace TambleChef.Game.Tutorials.Scenes;

/// <summary>
/// The first play of level 2-15: restaurant 2's scene in tutorial mode, and the pudding tutorial pointing at the
/// pudding button; its tap starts the level with the first pudding in use.
/// </summary>
public sealed class Restaurant8_4Scene
{
    public const string SceneName = "Restaurant8_4";

    private Restaurant8_4Scene(Scene scene)
    {
        Restaurant = Restaurant8Scene.Build(scene);
        TutorialSceneKit.TutorialMode(Restaurant.Frame, Restaurant.Customers);
        var root = Restaurant.Frame.Root.Transform;

        var tutorialObject = new GameObject("PuddingTutorial", root);
        var tutorial = tutorialObject.AddComponent<PuddingTutorialController>();
        var button = Restaurant.Frame.Pudding!;
        tutorial.puddingTutorialPanel = TutorialPanelKit.Hint("PuddingTut", tutorialObject.Transform, button.Transform,
            "tut_pudding_use", tutorial.OnClickUsePudding);
        tutorial.puddingItem = button;
        Tutorial = tutorial;
    }

    public Restaurant8Scene Restaurant { get; }

    public PuddingTutorialController Tutorial { get; }

    /// <summary>Registers the scene's builder; <paramref name="built"/> hears of each copy built.</summary>
    public static void Register(SceneSystem scenes, Action<Restaurant8_4Scene>? built = null) =>
        scenes.Register(SceneName, scene =>
        {
            var copy = new Restaurant8_4Scene(scene);
            built?.Invoke(copy);
        });
}
