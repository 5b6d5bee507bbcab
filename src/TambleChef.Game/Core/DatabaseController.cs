using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// Cloud copy of the save. Only the entry point the data controller calls exists so far; the
/// sign-in and the database write come with the cloud-save work.
/// </summary>
public sealed class DatabaseController : Behaviour
{
    public const string LoginTypeKey = "LOGIN_TYPE";

    public static DatabaseController? Instance => WorldSingleton<DatabaseController>.Get();

    /// <summary>Cloud posts asked for by signed-in players in this run.</summary>
    public int postCount;

    protected override void Awake()
    {
        if (Instance is not null) return;
        WorldSingleton<DatabaseController>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Writes the cloud record of the current save; nothing for a guest.</summary>
    public void PostData()
    {
        if (GamePorts.Preferences.GetInt(LoginTypeKey, 0) == 2) return;
        postCount++;
    }
}
