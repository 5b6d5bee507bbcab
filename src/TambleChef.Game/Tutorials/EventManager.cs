using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The registry of tutorial game events: once the player's data is loaded it subscribes every
/// event not yet completed. It lives for the whole run.
/// </summary>
public sealed class EventManager : Behaviour
{
    public const string FirstTimeInitKey = "FirstTimeInitGameEvent";

    public List<GameEvent> registerEvents = new();
    public bool hasInit;

    /// <summary>Makes the authored events, added to <see cref="registerEvents"/> the first time the registry needs them.</summary>
    public Func<IEnumerable<GameEvent>>? createEvents;

    // Not before the player's data is loaded: the sign-in screen has no use for the events or their panels.
    List<GameEvent> Events
    {
        get
        {
            if (createEvents is { } create)
            {
                createEvents = null;
                registerEvents.AddRange(create());
            }
            return registerEvents;
        }
    }

    protected override void Awake() => GamePorts.Device.RunInBackground = true;

    protected override void Start()
    {
        var preferences = GamePorts.Preferences;
        if (preferences.GetInt(FirstTimeInitKey, 0) == 0)
        {
            // Events still to be made start reset.
            foreach (var gameEvent in registerEvents) gameEvent.Reset();
            preferences.SetInt(FirstTimeInitKey, 1);
        }
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Acts once per run; later calls return at once.</summary>
    public void InitiateGameEvent()
    {
        if (hasInit) return;
        hasInit = true;
        UnRegisterGameEvent();
        LoadFromJson();
        RegisterGameEvent();
    }

    public void UnRegisterGameEvent()
    {
        foreach (var gameEvent in Events) gameEvent.UnRegister();
    }

    public void LoadFromJson()
    {
        foreach (var gameEvent in Events) gameEvent.LoadFromJson();
    }

    public void RegisterGameEvent()
    {
        foreach (var gameEvent in Events)
            if (!gameEvent.isCompleted) gameEvent.Register();
    }

    public void SaveToJson()
    {
        foreach (var gameEvent in Events) gameEvent.SaveToJson();
    }
}
