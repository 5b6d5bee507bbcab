using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// One device of the player: the booted game with its own world, clock and data folder, signed in to the
/// scripted account, its cloud copy in the hosted database behind <see cref="CloudPeer"/>. Every step first
/// waits for the device's outstanding requests, so their answers land in a known frame.
/// </summary>
internal sealed class CloudDevice : IDisposable
{
    readonly CloudGame game;
    HttpRealtimeDatabase? database;

    public CloudDevice(CloudPeer peer, string deviceId, TimeSpan? clockAhead = null)
    {
        game = new CloudGame(cloud: (queue, time) => database = new HttpRealtimeDatabase(queue, time, new Uri(peer.BaseUrl), CloudPeer.Token));
        if (clockAhead is { } ahead) Shell.Clock.Advance(ahead);
        Fakes.Device.UniqueId = deviceId;
    }

    public CloudGame Game => game;

    public ShellWorld Shell => game.Game.Shell;

    public TambleChef.Engine.Ports.Fakes.FakePorts Fakes => game.Fakes;

    public DatabaseController Cloud => In(() => DatabaseController.Instance!);

    public DataController Data => In(() => DataController.Instance!);

    public GameData Save => In(() => game.SaveFile()!);

    public T In<T>(Func<T> action)
    {
        using (Shell.World.Enter()) return action();
    }

    public void In(Action action)
    {
        using (Shell.World.Enter()) action();
    }

    public void Step(int frames = 1)
    {
        using (Shell.World.Enter())
        {
            for (int i = 0; i < frames; i++)
            {
                Assert.True(database!.WaitForRequests(TimeSpan.FromSeconds(20)));
                Assert.True(Fakes.WaitForWorkers());
                Shell.Step();
            }
        }
    }

    /// <summary>Frames until no sign-in, cloud write or scene switch is under way.</summary>
    public void Settle(int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            bool quiet = In(() => !Cloud.IsSigningIn && Cloud.activeLoadingPanel is null && !Cloud.IsWriting
                && SceneController.Instance is { IsSwitching: false } && Fakes.MainThread.Count == 0);
            if (quiet)
            {
                Step(30);
                if (In(() => !Cloud.IsWriting)) return;
            }
        }

        throw new Xunit.Sdk.XunitException("The device did not settle");
    }

    /// <summary>A guest's save on this device, then the sign-in through the Login scene's buttons.</summary>
    public void SignIn(Action<GameData>? edit = null)
    {
        In(() => game.LocalSave(s =>
        {
            s.userID = "guest-" + Fakes.Device.UniqueId;
            edit?.Invoke(s);
        }));
        In(game.SignInFromLoginScene);
        Settle();
    }

    /// <summary>Comes back to the main menu from a won stage of this level with these coins, as the win panel does.</summary>
    public void WinLevel(int levelId, int gold)
    {
        In(() =>
        {
            var levels = LevelDataController.Instance!;
            LevelServices.SetPassedLevel(levels.GetLevelData(1, levelId), gold);
            SceneController.Instance!.LoadScene(SceneNames.MainMenu, true);
        });
        Settle();
        // The win went into the save (and up to the cloud) as it was won; the menu shows it and saves with the cloud copy again.
        Step(120);
        Settle();
    }

    public int Stars(GameData save, int levelId) => save.levelStates.Single(s => s.chapterId == 1 && s.id == levelId).level;

    public void Dispose()
    {
        using (Shell.World.Enter()) game.Dispose();
    }

    public static GameData Parse(string? cloudJson) => JsonRecords.FromJson<DatabaseClient>(cloudJson!).GameData!;
}
