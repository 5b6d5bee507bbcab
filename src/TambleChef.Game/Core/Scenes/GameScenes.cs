using TambleChef.Engine.Scenes;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Core.Scenes;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene; the kitchen scenes from <paramref name="kitchens"/> (the built-in files by default).</summary>
    public static void Register(SceneSystem scenes, ServiceSettings settings, KitchenFiles? kitchens = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(settings);
        scenes.Register(SceneNames.Boot, scene => BootScene.Build(scene, settings));
        scenes.Register(SceneNames.Loading, LoadingScene.Build);
        scenes.Register(SceneNames.Login, LoginScene.Build);
        scenes.Register(SceneNames.MainMenu, scene => MainMenuScene.Build(scene, settings));
        scenes.Register(SceneNames.Zones, ZonesScene.Build);
        // Every restaurant and tutorial scene is a kitchen file (and a variant file) in Resources/Kitchens.
        KitchenSceneBuilder.RegisterAll(scenes, kitchens);
    }
}
