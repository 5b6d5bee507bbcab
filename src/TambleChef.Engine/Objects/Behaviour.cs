using System.Collections;
using TambleChef.Engine.Timing;

namespace TambleChef.Engine.Objects;

/// <summary>A component with an enabled flag, life-cycle hooks and routines.</summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;
    internal bool awoken;
    internal bool isOn;          // OnEnable delivered without a matching OnDisable
    internal bool started;
    internal bool startQueued;
    internal byte updateHook;    // 0 not looked up yet, 1 no Update, 2 has an Update (per type; kept on the instance for the update-list walk)
    internal bool disableOnDestroy;
    internal long creationOrder;

    /// <summary>Made and not started yet: its start runs at the next frame's start, before that frame takes any tap.</summary>
    public bool StartPending => startQueued && !started;

    internal bool HasUpdateHook
    {
        get
        {
            if (updateHook == 0)
            {
                updateHook = TypeHooks.HasUpdate(GetType()) ? (byte)2 : (byte)1;
            }

            return updateHook == 2;
        }
    }
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            ViewChanged();
            if (alive && gameObject is not null)
            {
                world.Objects.RefreshEnabled(this);
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable: the object is active in the hierarchy and this behaviour enabled.</summary>
    public bool IsActiveAndEnabled => alive && isOn;

    /// <summary>Runs the routine at once up to its first wait; refused (with a log error) on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator body) => world.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this)
        {
            world.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => world.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = false;
        isOn = false;
        started = false;
        startQueued = false;
        disableOnDestroy = false;
        routines = null;
    }
}
