using TambleChef.Engine.Scenes;
using TambleChef.Game.Play.Scenes;
using TambleChef.Game.Tutorials.Scenes;

namespace TambleChef.Game.Core.Scenes;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameScenes
{
    public static void Register(SceneSystem scenes, ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(settings);
        scenes.Register(SceneNames.Boot, scene => BootScene.Build(scene, settings));
        scenes.Register(SceneNames.Loading, LoadingScene.Build);
        scenes.Register(SceneNames.Login, LoginScene.Build);
        Restaurant1Scene.Register(scenes);
        Restaurant1_1Scene.Register(scenes);
        Restaurant1_2Scene.Register(scenes);

        // A stand-in until the menu gets its own builder; a real builder registered earlier wins.
        RegisterPlaceholder(scenes, SceneNames.MainMenu);
    }

    private static void RegisterPlaceholder(SceneSystem scenes, string name)
    {
        if (!scenes.IsRegistered(name))
        {
            scenes.Register(name, PlaceholderScene.Build);
        }
    }
}
