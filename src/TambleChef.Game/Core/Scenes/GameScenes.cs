using TambleChef.Engine.Scenes;
using TambleChef.Game.Play.Scenes;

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

        // Stand-ins until the menu and the level get their own builders; a real builder registered earlier wins.
        RegisterPlaceholder(scenes, SceneNames.MainMenu);
        RegisterPlaceholder(scenes, SceneNames.FirstTutorialLevel);
    }

    private static void RegisterPlaceholder(SceneSystem scenes, string name)
    {
        if (!scenes.IsRegistered(name))
        {
            scenes.Register(name, PlaceholderScene.Build);
        }
    }
}
