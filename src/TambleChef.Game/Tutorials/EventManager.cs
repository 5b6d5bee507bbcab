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

    protected override void Awake() => GamePorts.Device.RunInBackground = true;

    protected override void Start()
    {
        var preferences = GamePorts.Preferences;
        if (preferences.GetInt(FirstTimeInitKey, 0) == 0)
        {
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
        foreach (var gameEvent in registerEvents) gameEvent.UnRegister();
    }

    public void LoadFromJson()
    {
        foreach (var gameEvent in registerEvents) gameEvent.LoadFromJson();
    }

    public void RegisterGameEvent()
    {
        foreach (var gameEvent in registerEvents)
            if (!gameEvent.isCompleted) gameEvent.Register();
    }

    public void SaveToJson()
    {
        foreach (var gameEvent in registerEvents) gameEvent.SaveToJson();
    }
}
