using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The step machine a scripted tutorial runs on: one hint at a time, shown after a wait of game time with game
/// time stopped, taken away by its own tap with time running again.
/// </summary>
public sealed class HintSteps
{
    private readonly Behaviour owner;

    public HintSteps(Behaviour owner) => this.owner = owner;

    /// <summary>The hint on screen, or null while the tutorial waits.</summary>
    public GameObject? Shown { get; private set; }

    /// <summary>Whether the wait before the next hint is running.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Waits <paramref name="seconds"/> of game time, then shows the hint and stops time.</summary>
    public void ShowAfter(float seconds, GameObject? hint, Action? onShown = null) =>
        owner.StartRoutine(Show(seconds, hint, onShown));

    /// <summary>
    /// The tap on <paramref name="hint"/>: false when it is not the hint on screen (a late second tap), else time
    /// runs again, the hint is removed and the handler goes on.
    /// </summary>
    public bool Take(GameObject? hint)
    {
        if (hint is null || !ReferenceEquals(Shown, hint))
        {
            return false;
        }

        Shown = null;
        TutorialOverlay.RunTime();
        EngineObject.Destroy(hint);
        return true;
    }

    /// <summary>What the appliance needs to cook at its level for this player, as the appliance itself reads it.</summary>
    public static float WorkTime(int machineId) => DataController.Instance?.GetMachineWorkTime(machineId, false) ?? 0f;

    public static bool InstantCook => LevelServices.CheckItemActive((int)ItemType.Instant_Cook);

    /// <summary>The wait after an appliance starts: until just after its food is ready.</summary>
    public static float AfterCooking(Machine? machine, float margin) =>
        InstantCook ? 0.2f : WorkTime(machine?.id ?? 0) + margin;

    /// <summary>Starts the level loop: the tutorial is over.</summary>
    public static void HandOver() => EngineObject.FindObjectOfType<GameController>()?.ManualStartGameLoop();

    private IEnumerator Show(float seconds, GameObject? hint, Action? onShown)
    {
        Waiting = true;
        yield return Wait.Seconds(seconds);
        Waiting = false;
        if (hint is null || !hint.IsAlive)
        {
            yield break;
        }

        Shown = hint;
        hint.SetActive(true);
        TutorialOverlay.StopTime();
        onShown?.Invoke();
    }
}
