/*
 * Passes calls to the current world's SceneSystem, so builders and loaded scenes belong to that
 * world.
 */
namespace TambleChef.Engine.Scenes;

/// <summary>The current world's scenes, in the familiar static style.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.Scenes.ActiveScene;

    /// <summary>
    /// Register the name first: an unknown one returns an operation already done and failed. The
    /// build itself runs in a later frame.
    /// </summary>
    public static SceneOperation LoadAdditive(string name) => World.Current.Scenes.LoadAdditive(name);

    public static SceneOperation Unload(string name) => World.Current.Scenes.Unload(name);

    public static bool SetActive(string name) => World.Current.Scenes.SetActive(name);

    public static Scene? Get(string name) => World.Current.Scenes.Get(name);

    public static void Register(string name, Action<Scene> build) => World.Current.Scenes.Register(name, build);
}
