using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The App as a player meets it: started on a data folder (empty, or holding a save), stepped frame by frame on a
/// fake clock, driven only by what is on screen: taps at an element's place through the hit test and the back key.
/// Reads what the player gets: the scene, the texts shown, the save written to the folder.
/// </summary>
public sealed class Player : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly bool ownsFolder;
    private readonly Func<AppOptions, AppOptions>? configure;
    private IDisposable? scope;

    private Player(string folder, bool ownsFolder, FakeTimeProvider clock, Func<AppOptions, AppOptions>? configure = null)
    {
        DataFolder = folder;
        this.ownsFolder = ownsFolder;
        this.configure = configure;
        Clock = clock;
        App = Launch();
    }

    /// <summary>Everything the App wrote to its console (its log), this run.</summary>
    public StringWriter Console { get; } = new();

    /// <summary>
    /// Runs before each frame, restarts included (the cloud steps wait there for the App's requests to the hosted
    /// services, so answers land in a known frame).
    /// </summary>
    public Action<Player>? BeforeFrame { get; set; }

    public string DataFolder { get; }

    public FakeTimeProvider Clock { get; }

    public GameApp App { get; private set; }

    public World World => App.World;

    public WorldView View { get; private set; } = null!;

    public string Scene => App.ActiveScene;

    /// <summary>The App started on an empty data folder: a new player; <paramref name="options"/> sets the App's service hosts.</summary>
    public static Player NewGame(DateTimeOffset? now = null, Func<AppOptions, AppOptions>? options = null) =>
        new(Directory.CreateTempSubdirectory("tamblechef-player-").FullName, true, NewClock(now), options);

    /// <summary>A new player whose preference store already holds these values (a language chosen, say).</summary>
    public static Player NewGame(IReadOnlyDictionary<string, object> preferences, DateTimeOffset? now = null)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-player-").FullName;
        WritePreferences(folder, preferences);
        return new Player(folder, true, NewClock(now));
    }

    /// <summary>The App started on a data folder holding this save (and, when given, these preferences).</summary>
    public static Player FromSave(GameData save, DateTimeOffset? now = null, IReadOnlyDictionary<string, object>? preferences = null,
        Func<AppOptions, AppOptions>? options = null)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-player-").FullName;
        WriteSave(folder, save);
        if (preferences is not null)
        {
            WritePreferences(folder, preferences);
        }

        return new Player(folder, true, NewClock(now), options);
    }

    /// <summary>The App started on an existing folder (kept when the player is disposed).</summary>
    public static Player OnFolder(string folder, DateTimeOffset? now = null) => new(folder, false, NewClock(now));

    /// <summary>The App started on an existing folder with settings of its own (the cloud's, say), parsed from the command line.</summary>
    public static Player OnFolder(string folder, DateTimeOffset? now, Func<AppOptions, AppOptions> configure) =>
        new(folder, false, NewClock(now), configure);

    /// <summary>Preferences written through the App's own preference store, so the file is in the form it reads back.</summary>
    public static void WritePreferences(string folder, IReadOnlyDictionary<string, object> values)
    {
        var store = new JsonPreferences(new LocalFiles(folder));
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string t: store.SetString(key, t); break;
                default: throw new ArgumentException($"Preference '{key}' must be an int, a float or a string.", nameof(values));
            }
        }

        store.Save();
    }

    public static void WriteSave(string folder, GameData save) =>
        File.WriteAllBytes(Path.Combine(folder, DataController.SaveFileName), NrbfStringContainer.Wrap(JsonRecords.ToJson(save)));

    /// <summary>The save a data folder holds now, read as the App reads it.</summary>
    public static GameData ReadSave(string folder) =>
        JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName))));

    /// <summary>The save as the folder holds it now.</summary>
    public GameData Saved() => ReadSave(DataFolder);

    /// <summary>Makes this App's world the ambient one again, after another App in the same test was driven.</summary>
    public void Focus() => scope = World.Enter();

    /// <summary>Closes the App (quit hooks run) and starts it again on the same folder, the clock going on.</summary>
    public void Restart()
    {
        Quit();
        App = Launch();
    }

    /// <summary>Drops the running App without its quit hooks, as a killed process would, and starts it again.</summary>
    public void Kill()
    {
        scope?.Dispose();
        App.Dispose();
        App = Launch();
    }

    public void Quit()
    {
        World.Quit();
        Step();
        scope?.Dispose();
        scope = null;
        App.Dispose();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Frame(FrameSeconds);
    }

    private void Frame(double seconds)
    {
        BeforeFrame?.Invoke(this);
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        World.Step(seconds);
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>
    /// The App left running for a long while with its frames far apart, as on a phone put down on the main menu: real
    /// time goes on by <paramref name="seconds"/> in frames of at most <paramref name="frame"/> seconds each (game time
    /// moves at most its capped step per frame).
    /// </summary>
    public void Idle(double seconds, double frame = 5)
    {
        for (var left = seconds; left > 1e-9; left -= frame)
            Frame(Math.Min(frame, left));
    }

    /// <summary>Steps until the condition holds; fails after the frame budget, naming what was on screen.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        throw new Xunit.Sdk.XunitException($"{what ?? "Condition"} not met within {maxFrames} frames; on screen in {Scene}: {Describe()}");
    }

    /// <summary>Steps until this scene is active, no scene switch runs and no sign-in is under way.</summary>
    public void WaitForScene(string scene, int maxFrames = 3000) =>
        StepUntil(() => Scene == scene && SceneController.Instance is { IsSwitching: false } && DatabaseController.Instance is not { IsSigningIn: true },
            maxFrames, $"Scene {scene}");

    /// <summary>Steps until "Login" is up and its loading screen has faded, so its buttons take taps.</summary>
    public void WaitForLogin()
    {
        WaitForScene(SceneNames.Login);
        RunSeconds(3);
    }

    /// <summary>From "Login": taps Play and waits for the scene the App goes to.</summary>
    public void PlayFromLogin(string expectedScene)
    {
        WaitForLogin();
        Tap(LoginScene.PlayButtonName);
        WaitForScene(expectedScene);
    }

    public ViewSnapshot Look() => View.Capture();

    /// <summary>The topmost element named (or labelled) so that a tap at its centre would reach, or null.</summary>
    public ViewElement? Find(string name) => Look().Topmost(name);

    public bool Shows(string name) => Find(name) is not null;

    /// <summary>Whether some text on screen contains this text (colour tags removed).</summary>
    public bool ShowsText(string text) => Look().FindText(text) is not null;

    /// <summary>The plain text of the topmost text element of that name.</summary>
    public string? TextOf(string name)
    {
        var elements = Look().Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].Name == name && elements[i].Text is { } text)
            {
                return RichText.Plain(text);
            }
        }

        return null;
    }

    /// <summary>
    /// Taps the element of that name (or sprite) as a player would, through the hit test, and runs the press and
    /// release frames; fails when none of that name is on screen, uncovered, where a finger can reach it.
    /// </summary>
    public void Tap(string name) =>
        TapFirstReachable(e => e.Name == name || e.Label == name, $"Nothing named '{name}'");

    /// <summary>Taps the element showing this text, held to the same rules.</summary>
    public void TapText(string text) =>
        TapFirstReachable(e => e.Text is not null && RichText.Plain(e.Text).Contains(text, StringComparison.Ordinal), $"No text '{text}'");

    /// <summary>A tap at a point of the 1920 x 1080 frame (top left, y down); a point outside it fails.</summary>
    public void TapAt(float x, float y)
    {
        ScreenTap.CheckInFrame(x, y);
        View.Apply(new ViewInput(ViewInputKind.Tap, x, y));
        Step(2);
    }

    // The topmost matching element a tap reaches; the first one's reason when none does.
    private void TapFirstReachable(Func<ViewElement, bool> matches, string missing)
    {
        var elements = Look().Elements;
        Xunit.Sdk.XunitException? refused = null;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (!matches(elements[i]))
            {
                continue;
            }

            try
            {
                var at = ScreenTap.PointFor(View, World, elements[i]);
                TapAt(at.X, at.Y);
                return;
            }
            catch (Xunit.Sdk.XunitException e)
            {
                refused ??= e;
            }
        }

        throw new Xunit.Sdk.XunitException(refused is null
            ? $"{missing} on screen in {Scene}: {Describe()}"
            : $"{refused.Message} In {Scene}, on screen: {Describe()}");
    }

    /// <summary>
    /// Types into a text field as a player does: a tap on it through the hit test gives it the keyboard, then each
    /// character goes through the view's input like a key press, all taken in by one frame.
    /// </summary>
    public void Type(string field, string text)
    {
        Tap(field);
        TypeKeys(text);
    }

    /// <summary>Characters typed into whatever field holds the keyboard now (none: they do nothing).</summary>
    public void TypeKeys(string text)
    {
        var keys = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (keys.MoveNext())
        {
            View.Apply(new ViewInput(ViewInputKind.Text, Text: keys.GetTextElement()));
        }

        Step();
    }

    /// <summary>Text pasted into the field that holds the keyboard: one input, as the page sends a paste.</summary>
    public void Paste(string text)
    {
        View.Apply(new ViewInput(ViewInputKind.Text, Text: text));
        Step();
    }

    public void PressBackspace(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            View.Apply(new ViewInput(ViewInputKind.Backspace));
        }

        Step();
    }

    /// <summary>The Enter key: the field that holds the keyboard is sent.</summary>
    public void PressEnter()
    {
        View.Apply(new ViewInput(ViewInputKind.Enter));
        Step();
    }

    /// <summary>What the text field of that name shows (masked for a password), or null when none is on screen.</summary>
    public string? FieldText(string name) =>
        Find(name) is { Kind: ViewKinds.Input or ViewKinds.InputFocused } field ? field.Text : null;

    /// <summary>Whether the text field of that name holds the keyboard, as the page shows it.</summary>
    public bool HasFocus(string name) => Find(name) is { Kind: ViewKinds.InputFocused };

    /// <summary>
    /// For web replies from a real server on this machine: until the condition holds, waits (bounded, in real time)
    /// for the App to have a reply queued for its main thread and steps the frame that takes it in.
    /// </summary>
    public void AwaitReplies(Func<bool> done, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"{what} not met within {seconds} s of web replies; on screen in {Scene}: {Describe()}");
            }

            SpinWait.SpinUntil(() => App.Ports.MainThread.Count > 0, TimeSpan.FromMilliseconds(200));
            Step();
        }
    }

    public void Back()
    {
        View.Apply(new ViewInput(ViewInputKind.Back));
        Step();
    }

    public void Pause()
    {
        View.Apply(new ViewInput(ViewInputKind.Pause));
        Step();
    }

    public void Resume()
    {
        View.Apply(new ViewInput(ViewInputKind.Resume));
        Step();
    }

    /// <summary>Names of the interactable elements on screen, for failure messages.</summary>
    public string Describe() => Look().Interactables();

    public void Dispose()
    {
        scope?.Dispose();
        scope = null;
        App.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static FakeTimeProvider NewClock(DateTimeOffset? now) =>
        new(now ?? new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));

    private GameApp Launch()
    {
        var options = new AppOptions { DataFolder = DataFolder, NetworkReachable = true, Port = 0 };
        var app = GameApp.Start(configure?.Invoke(options) ?? options, Clock, Console);
        View = new WorldView(app.World);
        scope = app.World.Enter();
        return app;
    }
}
