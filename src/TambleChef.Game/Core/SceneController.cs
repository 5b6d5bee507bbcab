using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>
/// Every change of scene: the "Loading" overlay goes on top, the old scene is unloaded, the new one loaded
/// and made active, the bar is filled and faded, and the new screen is reported to the logging service.
/// All waits count real time, so a stopped game clock does not stall a switch.
/// </summary>
public sealed class SceneController : Behaviour
{
    public const string LoadingSceneName = "Loading";
    public const float StepSeconds = 0.06f;
    public const float LoadCap = 0.82f;
    public const float FillStep = 0.06f;

    private bool switching;

    public static SceneController? Instance => WorldSingleton<SceneController>.Get();

    /// <summary>True from the start of a switch until its overlay starts unloading.</summary>
    public bool IsSwitching => switching;

    /// <summary>
    /// Switches to the scene, saving first when asked; when the scene fails to build and the player is taken back,
    /// <paramref name="failedToBuild"/> runs before the scene before comes back (a launch gives back what it took).
    /// </summary>
    public void LoadScene(string sceneName, bool saveFirst, Action? failedToBuild = null)
    {
        if (saveFirst)
        {
            DataController.Instance?.SaveData(false);
        }

        StartRoutine(_LoadScene(sceneName, failedToBuild));
    }

    public IEnumerator _LoadScene(string sceneName, Action? failedToBuild = null)
    {
        // Two overlapping switches would each add and remove an overlay; the later one is dropped.
        if (switching)
        {
            Log.Warning("Scene switch to " + sceneName + " ignored: another switch is running");
            yield break;
        }

        var scenes = World.Scenes;

        // Unloading the current scene for a target that cannot load would leave the player on nothing.
        if (!scenes.IsRegistered(sceneName))
        {
            Log.Error("Scene switch to " + sceneName + " refused: no such scene");
            yield break;
        }

        switching = true;
        var step = Wait.RealSeconds(StepSeconds);
        var oldScene = scenes.ActiveScene.Name;

        LoadingSceneController? bar = null;
        var overlay = scenes.IsRegistered(LoadingSceneName);
        if (overlay)
        {
            var loading = scenes.LoadAdditive(LoadingSceneName);
            while (!loading.IsDone)
            {
                yield return step;
            }

            bar = FindObjectOfType<LoadingSceneController>();
        }

        var unload = scenes.Unload(oldScene);
        while (!unload.IsDone)
        {
            Show(bar, unload.Progress * 0.5f);
            yield return step;
        }

        // Whatever held the back key off (a tutorial left before its hand-over, a banner) went with the old
        // scene; the new one starts with the key on and switches it off itself where it needs to.
        if (UIController.Instance is { } ui)
        {
            ui.CanBack = true;
        }

        var load = scenes.LoadAdditive(sceneName);
        while (!load.IsDone)
        {
            Show(bar, Math.Min(load.Progress * 0.5f + 0.5f, LoadCap));
            yield return null;
        }

        // A scene that fails to build would leave the player on its broken half: back to the scene before, once.
        var shown = sceneName;
        if (!load.Succeeded && oldScene != sceneName && scenes.IsRegistered(oldScene))
        {
            Log.Error("Scene " + sceneName + " failed to build; back to " + oldScene);
            if (load.Scene is not null)
            {
                var drop = scenes.Unload(sceneName);
                while (!drop.IsDone)
                {
                    yield return null;
                }
            }

            shown = oldScene;
            try
            {
                failedToBuild?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("After the failed build of " + sceneName + ": " + e.Message);
            }

            var back = scenes.LoadAdditive(oldScene);
            while (!back.IsDone)
            {
                yield return null;
            }
        }

        scenes.SetActive(shown);
        yield return null;

        // Steps of 0.06 from 0.82, kept to two decimals so the bar lands on 1 exactly.
        var value = LoadCap;
        while (value < 1f)
        {
            Show(bar, value);
            value = MathF.Round(value + FillStep, 2);
            yield return step;
        }

        Show(bar, 1f);
        if (Exists(bar))
        {
            yield return Wait.RealSeconds(bar!.FadeOutScene());
        }

        if (World.Ports.Device.IsNetworkReachable)
        {
            APIController.Instance?.PostData(JsonRecords.ToJson(new ScreenDataTracking(shown)), Url.ScreenTracking);
        }

        if (overlay && scenes.Get(LoadingSceneName) is not null)
        {
            // Gone at this frame's end, after the keys and taps of the frame met it: its unload ends at the start of
            // a later frame, where a key pressed on the overlay's last picture would reach the screen under it.
            if (Exists(bar))
            {
                bar!.GameObject.SetActive(false);
            }

            scenes.Unload(LoadingSceneName);
        }

        switching = false;
    }

    protected override void Start()
    {
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }

        WorldSingleton<SceneController>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    private static void Show(LoadingSceneController? bar, float value)
    {
        if (Exists(bar))
        {
            bar!.UpdateLoadingBar(value);
        }
    }
}
