using TambleChef.Engine.Scenes;
using TambleChef.Game.Menus.Scenes;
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
        scenes.Register(SceneNames.MainMenu, scene => MainMenuScene.Build(scene, settings));
        scenes.Register(SceneNames.Zones, ZonesScene.Build);
        Restaurant1Scene.Register(scenes);
        Restaurant1_1Scene.Register(scenes);
        Restaurant1_2Scene.Register(scenes);
        Restaurant8Scene.Register(scenes);
        Restaurant8_1Scene.Register(scenes);
        Restaurant8_2Scene.Register(scenes);
        Restaurant8_4Scene.Register(scenes);
        Restaurant9Scene.Register(scenes);
        Restaurant9_1Scene.Register(scenes);
        Restaurant9_2Scene.Register(scenes);
        Restaurant10Scene.Register(scenes);
        Restaurant10_1Scene.Register(scenes);
        Restaurant10_2Scene.Register(scenes);
        Restaurant51Scene.Register(scenes);
        Restaurant52Scene.Register(scenes);
    }
}
