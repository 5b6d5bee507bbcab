using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>
/// Scene switching. Stand-in until the shell's loading overlay lands: it saves first when asked,
/// then swaps the active scene for the target one.
/// </summary>
public sealed class SceneController : Behaviour
{
    public static SceneController? Instance => WorldSingleton<SceneController>.Get();

    protected override void Start()
    {
        var registered = Instance;
        if (registered is null)
        {
            WorldSingleton<SceneController>.Set(this);
            DontDestroyOnLoad(GameObject);
        }
        else if (registered != this)
        {
            Destroy(GameObject);
        }
    }

    public void LoadScene(string sceneName, bool saveFirst)
    {
        if (saveFirst) DataController.Instance?.SaveData(false);
        StartRoutine(_LoadScene(sceneName));
    }

    public IEnumerator _LoadScene(string sceneName)
    {
        string old = SceneManager.ActiveScene.Name;
        var load = SceneManager.LoadAdditive(sceneName);
        yield return load;
        SceneManager.SetActive(sceneName);
        if (old != sceneName && SceneManager.Get(old) is { IsPersistent: false }) SceneManager.Unload(old);
        yield return Wait.NextFrame;
    }
}
