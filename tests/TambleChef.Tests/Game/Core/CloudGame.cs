using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The booted game on the "Login" scene with a scripted account: helpers to lay down the device's save
/// and the cloud record, to sign in through the screens, and to run frames until the sign-in has settled
/// (each frame first waits for the fakes' worker threads, so their results land in a known frame).
/// </summary>
internal sealed class CloudGame : IDisposable
{
    public const string Account = "acc-1";

    public CloudGame(bool appleSignIn = false, IRealtimeDatabase? database = null,
        Func<TambleChef.Engine.Threading.MainThreadQueue, TimeProvider, IRealtimeDatabase>? cloud = null)
    {
        Game = new ShellGame(appleSignIn: appleSignIn, database: database, cloud: cloud);
        Fakes.Auth.DefaultResult = AuthResult.Success(Account);
        Game.Boot();
        // A player signs in once the loading screen has faded from "Login".
        WaitForTappable(LoginScene.FacebookButtonName);
    }

    public ShellGame Game { get; }

    public TambleChef.Engine.Ports.Fakes.FakePorts Fakes => Game.Shell.Fakes;

    public DatabaseController Cloud => DatabaseController.Instance!;

    public DataController Data => DataController.Instance!;

    public int LoginType => Fakes.Preferences.GetInt("LOGIN_TYPE");

    public IEnumerable<string> Log => Game.Shell.LogTexts;

    /// <summary>Writes the device's save file: a fresh record, edited.</summary>
    public GameData LocalSave(Action<GameData> edit)
    {
        Data.LoadLocalData();
        // A fresh record is written 0.1 s later, stamped with the clock. That write lands first, and the record
        // keeps the times it had, so the save holds the times the edit lays down however late the sign-in comes.
        var record = Data.gameData!;
        var (time, utc) = (record.SaveTime, record.SaveTimeUtc);
        Step(10);
        (record.SaveTime, record.SaveTimeUtc) = (time, utc);
        edit(record);
        Data.SaveData(record);
        return record;
    }

    /// <summary>A record as the device would have it, edited, for the cloud.</summary>
    public GameData Record(Action<GameData> edit)
    {
        var saved = Data.gameData;
        Data.LoadLocalData();
        var copy = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(Data.gameData!));
        Data.gameData = saved;
        edit(copy);
        return copy;
    }

    public void CloudRecord(string clientId, long dateTime, GameData save, string? under = null) =>
        Fakes.Database.Set(under ?? clientId, JsonRecords.ToJson(new DatabaseClient(clientId, dateTime, save)));

    public GameData? SaveFile()
    {
        var path = Game.Files.FullPath("data.dat");
        return Game.Files.Exists(path) ? JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Game.Files.ReadAllBytes(path))) : null;
    }

    /// <summary>The Login scene's social button, then the sign-in panel's log-in button, each tapped where it shows.</summary>
    public void SignInFromLoginScene()
    {
        Tap(LoginScene.FacebookButtonName);
        Panel<LoginPanelController>();
        Tap(SignInViews.LogInButtonName);
    }

    private WorldView? view;

    /// <summary>
    /// Taps the topmost element of that name at its centre through the view's hit test (press and release frames),
    /// once nothing drawn over it takes the tap (the scene's loading screen fades first).
    /// </summary>
    public void Tap(string name)
    {
        var e = WaitForTappable(name);
        var at = TambleChef.Tests.Harness.ScreenTap.PointFor(view!, Game.Shell.World, e);
        view!.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
        Step(2);
    }

    /// <summary>Steps until the topmost element of that name is on screen with nothing over it that takes taps.</summary>
    public ViewElement WaitForTappable(string name, int maxFrames = 600)
    {
        view ??= new WorldView(Game.Shell.World);
        for (int frame = 0; ; frame++)
        {
            var elements = view.Capture().Elements;
            int at = elements.Count - 1;
            while (at >= 0 && elements[at].Name != name) at--;
            if (at >= 0)
            {
                var e = elements[at];
                if (!elements.Skip(at + 1).Any(o => (o.Blocking || o.Interactable) && o.Contains(e.CenterX, e.CenterY)))
                    return e;
            }

            if (frame >= maxFrames) throw new Xunit.Sdk.XunitException($"'{name}' does not take taps within {maxFrames} frames");
            Step();
        }
    }

    public T Panel<T>() where T : Component => Game.Shell.World.FindObjectsOfType<T>().Single(p => p.GameObject.IsAlive);

    public T? PanelOrNull<T>() where T : Component => Game.Shell.World.FindObjectsOfType<T>().SingleOrDefault(p => p.GameObject.IsAlive);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Fakes.WaitForWorkers());
            Game.Shell.Step();
        }
    }

    /// <summary>Frames until the sign-in is decided (or the conflict panel asks) and any scene switch is over.</summary>
    public void Settle(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            bool asking = PanelOrNull<AccountAlert>() is not null;
            bool decided = asking || (!Cloud.IsSigningIn && Cloud.activeLoadingPanel is null);
            if (decided && Fakes.MainThread.Count == 0 && SceneController.Instance is { IsSwitching: false })
            {
                // A frame more, so anything the decision asked for (delayed saves, the scene's own start) has run.
                Step(30);
                return;
            }
        }

        throw new Xunit.Sdk.XunitException("The sign-in did not settle");
    }

    public void Dispose() => Game.Dispose();
}
