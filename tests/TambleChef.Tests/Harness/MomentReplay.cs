using System.Collections.Concurrent;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A way a player goes: the App started from a save, and what a tapping player taps to get through it. The same
/// rules take the player back onto the way after a back key or a restart: <see cref="Steps"/> are the taps that lead
/// to the way's goal, and the furthest one on screen is tapped while the save has not come to where the way leads.
/// </summary>
public sealed record MomentPath(string Name, Func<Player> Start, params string[] Steps)
{
    /// <summary>The game time the way may take at most, a finish after a press or a kill included.</summary>
    public double MaxSeconds { get; init; } = 150;

    /// <summary>Whether the way cooks in restaurant 1 when a level is in play (else it only waits, taps hints and tips).</summary>
    public bool Cooks { get; init; } = true;

    /// <summary>The App starts where the steps have already been taken (a level just won): taps alone need none of them.</summary>
    public bool StartsPastSteps { get; init; }

    /// <summary>
    /// What the way leads to comes by itself on the menu: its steps are the player's own way there, taken only once
    /// the bare menu has stood a while with nothing coming.
    /// </summary>
    public bool ComesByItself { get; init; }

    /// <summary>
    /// The way's end shows in no save (a launch and a quit): after a press the steps are taken to the last, as the run
    /// by taps alone takes them, rather than while the save falls short of the way's.
    /// </summary>
    public bool StepsToTheEnd { get; init; }

    /// <summary>
    /// Within the suite's time only the level's end is pressed (the pause button, the phone's pause, the heads-up
    /// taps); the key and the kill at every moment belong to the whole table.
    /// </summary>
    public bool LevelEndOnly { get; init; }

    /// <summary>The key is pressed every this many frames all through the way (a tenth of a second).</summary>
    public int TickFrames { get; init; } = MomentReplay.TickFrames;

    /// <summary>Around each change of the screen the key is pressed at every frame, this many either side (a half second in all).</summary>
    public int DenseFrames { get; init; } = 15;

    public override string ToString() => Name;
}

/// <summary>What a replay pressed or did at its moment.</summary>
public enum MomentAct
{
    Key,
    Kill,

    /// <summary>A tap where the level's pause button stands.</summary>
    PauseButton,

    /// <summary>The page hidden and shown again, as a phone pauses the App.</summary>
    PhonePause,

    /// <summary>A tap on each button of the level's heads-up display.</summary>
    HudTaps,
}

/// <summary>
/// Plays a way once by taps (the baseline, recorded once per way and shared by every replay), then again with the
/// back key pressed, or the App killed and started again, at a moment of it, finishing by taps; each replay lists
/// what went wrong: a pointer over nothing, the quit question or the pause where they have no place, a finish that
/// never comes, a save that ends unlike the baseline's.
/// </summary>
public static class MomentReplay
{
    /// <summary>A tick of the tapping player: it looks and taps at most once a tick.</summary>
    public const int TickFrames = 6;

    /// <summary>
    /// The moments within the suite's time: the key at the way's start and at this many frames either side of each
    /// change, the kill at the first and last frame of each state of the folder. The faults the whole table finds came
    /// at a change or the frame next to it.
    /// </summary>
    public const int SuiteDenseFrames = 1;

    /// <summary>Within a state of the folder, the kill every half second of the whole table.</summary>
    const int KillFrames = 30;

    /// <summary>The whole table, every tick and every frame around each change: TAMBLECHEF_EVERY_MOMENT=1.</summary>
    public static bool EveryMoment => Environment.GetEnvironmentVariable("TAMBLECHEF_EVERY_MOMENT") == "1";

    /// <summary>The bare menu for this long with nothing coming: the way is over.</summary>
    const double QuietSeconds = 2;

    /// <summary>A pop-up is looked at this long before its close is tapped.</summary>
    const double LookSeconds = 1;

    static readonly string[] Closes = ["BtnContinue", "ClaimSingle", "Claim", "BtnClaim", "BtnClose", "CloseBtn", "Close", "BtnLater", "ButtonClaim"];

    /// <summary>
    /// The run by taps alone: its length, the frames where the screen changed, and the frames where what the data
    /// folder holds changed (a kill acts only through what is written, so one kill per state written, at its first
    /// and last frames, stands for every frame of it).
    /// </summary>
    public sealed record Baseline(int Frames, List<int> Changes, List<string> Shown, List<string> Screens, List<int> Writes, List<string> Booked, string Save, GameData Saved,
        List<int> LevelOver)
    {
        /// <summary>What the screen stood for at that frame of the run by taps alone.</summary>
        public string ShownAt(int frame)
        {
            int i = Changes.FindLastIndex(c => c <= frame);
            return i < 0 ? "" : Shown[i];
        }
    }

    /// <summary>A replay's faults, and what its screen went through and what was tapped, to read the first of each kind by.</summary>
    public sealed record Outcome(int Moment, List<string> Faults, List<string> Screens);

    static readonly ConcurrentDictionary<string, Lazy<Baseline>> Baselines = new();

    /// <summary>The way played by taps alone, once per test run.</summary>
    public static Baseline BaselineOf(MomentPath path) =>
        Baselines.GetOrAdd(path.Name, _ => new Lazy<Baseline>(() => Record(path), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The moments (frames from the way's start) to press at: every tick, and every frame around each change of the screen.</summary>
    public static List<int> Moments(MomentPath path, Baseline baseline, MomentAct act)
    {
        var all = new SortedSet<int>();
        if (act == MomentAct.Kill)
        {
            // Each state of the folder at its first and last frame, and (the whole table) every half second between.
            int between = KillFrames;
            var bounds = new List<int> { 0 };
            bounds.AddRange(baseline.Writes);
            bounds.Add(baseline.Frames);
            for (int i = 0; i + 1 < bounds.Count; i++)
            {
                int from = bounds[i], to = bounds[i + 1] - 1;
                if (to < from) continue;
                all.Add(from);
                all.Add(to);
                // A kill acts only through what is written: within the suite's time the state's two ends stand for it.
                if (!EveryMoment) continue;
                for (int f = from + between; f < to; f += between) all.Add(f);
            }

            // A long way that writes often is killed at most once in a quarter of its tick.
            if (path.TickFrames <= TickFrames) return [.. all];
            var spread = new List<int>();
            foreach (var f in all)
                if (spread.Count == 0 || f - spread[^1] >= path.TickFrames / 4) spread.Add(f);
            return spread;
        }

        bool every = EveryMoment;
        if (act == MomentAct.HudTaps || (act is MomentAct.PauseButton or MomentAct.PhonePause && !every))
        {
            // Between a level's end and its result panel: within the suite's time each stretch's first, middle and
            // last frames, the whole table every frame of it (the pauses also at every moment the key is pressed).
            var over = baseline.LevelOver;
            for (int i = 0; i < over.Count; i++)
            {
                if (every) { all.Add(over[i]); continue; }
                int from = over[i], to = from;
                while (i + 1 < over.Count && over[i + 1] == to + 1) to = over[++i];
                all.Add(from);
                all.Add(to);
                if (act == MomentAct.HudTaps) all.Add((from + to) / 2);
            }

            // A way no level of which ends is pressed at the ends of the stretch it has: its level in play (nothing
            // open over it), else its level scene, else the way itself.
            if (all.Count == 0)
            {
                var (from, to) = Stretch(baseline, InPlayShown) ?? Stretch(baseline, InLevelShown) ?? (0, baseline.Frames - 1);
                all.Add(from);
                all.Add(to);
            }

            return [.. all];
        }

        // Within the suite's time the key goes at the way's start and at the frames next to each change; the whole
        // table (every tick, every frame of the half second around each change) when asked for.
        int tick = every ? path.TickFrames : baseline.Frames;
        int dense = every ? path.DenseFrames : Math.Min(path.DenseFrames, SuiteDenseFrames);
        for (int f = 0; f < baseline.Frames; f += tick) all.Add(f);
        foreach (var c in baseline.Changes)
            for (int f = Math.Max(0, c - dense); f <= Math.Min(baseline.Frames - 1, c + dense); f++) all.Add(f);
        return [.. all];
    }

    // A screen of the run by taps alone (scene|panels|top|pointer|pause|quit): a level scene, and one in play.
    static bool InLevelShown(string shown) => shown.StartsWith("Restaurant", StringComparison.Ordinal);

    static bool InPlayShown(string shown) =>
        InLevelShown(shown) && shown.Split('|') is { Length: >= 5 } parts && parts[1].Length == 0 && parts[2] == "the scene" && parts[4].Length == 0;

    // The frames such screens stood in the run by taps alone, from the first to the end of the last, if any did.
    static (int From, int To)? Stretch(Baseline baseline, Predicate<string> screen)
    {
        int first = baseline.Shown.FindIndex(screen), last = baseline.Shown.FindLastIndex(screen);
        if (first < 0) return null;
        int to = last + 1 < baseline.Changes.Count ? baseline.Changes[last + 1] - 1 : baseline.Frames - 1;
        return (baseline.Changes[first], Math.Max(baseline.Changes[first], to));
    }

    static Baseline Record(MomentPath path)
    {
        using var player = path.Start();
        var run = new Run(path, player, null, null);
        run.Play(int.MaxValue, MomentAct.Key);
        if (run.Faults.Count > 0)
            throw new Xunit.Sdk.XunitException($"{path.Name}: the way by taps alone went wrong: {string.Join("; ", run.Faults)}");
        var saved = player.Saved();
        return new Baseline(run.Frame, run.Changes, run.Shown, run.Screens, run.Writes, run.Booked, Project(saved), saved, run.LevelOver);
    }

    /// <summary>The way again with the key pressed (or the App killed) at this moment, finished by taps.</summary>
    public static Outcome Replay(MomentPath path, Baseline baseline, int moment, MomentAct act)
    {
        using var player = path.Start();
        var run = new Run(path, player, baseline, Project);
        if (act == MomentAct.Kill && BookedAt(baseline, moment) is { } booked && Line(booked, "levels") != Line(baseline.Save, "levels"))
        {
            // Killed before the level's result was written: the level is not won, and only what was written stays.
            run.Expected = booked;
            run.NoSteps = true;
        }
        else if (act == MomentAct.Kill && path.StepsToTheEnd && BookedAt(baseline, moment) is { } given && Line(given, "items") != Line(baseline.Save, "items"))
        {
            // Killed holding a booster given (a video's prize) that the way's launch had yet to take: it stays, and
            // the way is not taken again after the kill (another video would give another).
            run.Expected = given;
            run.NoStepsAfterKill = true;
        }

        try
        {
            run.Play(moment, act);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            run.Faults.Add("could not finish by taps: " + e.Message.Split('\n')[0]);
        }

        var end = run.Rejoined ? run.Expected : Project(player.Saved());
        if (act != MomentAct.Kill && end != run.Expected && run.Faults.Count == 0)
        {
            // What the key closed unclaimed may wait for the next launch: the App started again the same day, and
            // finished by taps, must then hold it.
            player.Restart();
            var again = new Run(path, player, baseline, Project) { Expected = run.Expected };
            try
            {
                again.Play(0, MomentAct.Key, pressed: true);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                run.Faults.Add("could not finish by taps after a new launch: " + e.Message.Split('\n')[0]);
            }

            run.Faults.AddRange(again.Faults);
            end = Project(player.Saved());
        }

        if (end != run.Expected)
            run.Faults.Add((run.NoSteps ? "the save ends unlike what was written before the kill: " : "the save ends unlike the run by taps: ") + Differ(run.Expected, end));
        return new Outcome(moment, run.Faults, run.Screens);
    }

    // What the folder held at that frame of the run by taps alone.
    static string? BookedAt(Baseline baseline, int frame)
    {
        string? held = null;
        for (int i = 0; i < baseline.Booked.Count && (i == 0 || baseline.Writes[i - 1] <= frame); i++) held = baseline.Booked[i];
        return held;
    }

    static string Line(string projected, string name) => projected.Split('\n').FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal)) ?? "";

    /// <summary>What the save holds that a player owns: money, progress, stock, once-only rewards.</summary>
    public static string Project(GameData s) => string.Join("\n",
        $"gold {s.gold}", $"ruby {s.ruby}", $"piggy-bank {s.pbRuby}", $"xp {s.xp}",
        "levels " + string.Join(",", s.levelStates.OrderBy(l => l.chapterId).ThenBy(l => l.id).Select(l => $"{l.chapterId}-{l.id}:{l.level}")),
        "items " + string.Join(",", s.itemStates.Where(i => i.quantity != 0 || i.hasClaimFree).OrderBy(i => i.id).Select(i => $"{i.id}:{i.quantity}{(i.hasClaimFree ? "f" : "")}")),
        "machines " + string.Join(",", s.machineStates.OrderBy(m => m.id).Select(m => $"{m.id}:{m.level}")),
        "ingredients " + string.Join(",", s.ingredientStates.OrderBy(m => m.id).Select(m => $"{m.id}:{m.level}")),
        "restaurant-rewards " + string.Join(",", s.restaurantRewardRecords),
        "once-rewards " + string.Join(",", s.onceRewards.Select(o => o.id).Order(StringComparer.Ordinal)),
        $"ice-cream-level {s.IceCreamLevel}", $"daily-reward {s.hasClaimLoginReward}");

    // The lines that differ; of a list, only its entries that differ.
    static string Differ(string want, string got)
    {
        var parts = new List<string>();
        foreach (var (w, g) in want.Split('\n').Zip(got.Split('\n')))
        {
            if (w == g) continue;
            var name = w[..w.IndexOf(' ')];
            var a = w[(name.Length + 1)..].Split(',');
            var b = g[(g.IndexOf(' ') + 1)..].Split(',');
            parts.Add(a.Length > 1 || b.Length > 1
                ? $"{name} {string.Join(",", b.Except(a))} where taps alone end with {string.Join(",", a.Except(b))}"
                : $"{g} where taps alone end with {w[(name.Length + 1)..]}");
        }

        return string.Join("; ", parts);
    }

    /// <summary>One play of the way: the tapping player, the press or kill at its moment, the checks after it.</summary>
    sealed class Run(MomentPath path, Player p, Baseline? baseline, Func<GameData, string>? project)
    {
        public int Frame;
        public readonly List<int> Changes = [];
        public readonly List<string> Screens = [];
        public readonly List<string> Faults = [];
        public readonly List<int> Writes = [];
        public readonly List<string> Shown = [];

        /// <summary>The frames the level was over before its result panel showed (the run by taps alone).</summary>
        public readonly List<int> LevelOver = [];

        /// <summary>The replay came back to the run by taps alone: the same screen a second long and the same save.</summary>
        public bool Rejoined;
        int agreeing;
        public readonly List<string> Booked = [];
        public string Expected = baseline?.Save ?? "";
        string written = "";
        int start;
        bool acted;
        double looked, pointerShown, loginShown, hintShown;

        // The frame the menu became bare, or -1: the quiet is counted in frames, the finish looks every frame.
        int bareSince = -1;

        double Quiet => bareSince < 0 ? 0 : (Now - bareSince) / 60.0;
        int pointerTaps;
        string last = "";

        TambleChef.Engine.View.ViewSnapshot? snap;
        long snapFrame = -1;
        object? snapApp;

        // One look at the screen a frame: the checks and the tapping player read the same picture.
        TambleChef.Engine.View.ViewSnapshot Snap()
        {
            if (snap is null || snapFrame != p.World.Clock.FrameCount || !ReferenceEquals(snapApp, p.App))
            {
                snap = p.Look();
                snapFrame = p.World.Clock.FrameCount;
                snapApp = p.App;
            }

            return snap;
        }

        bool Has(string name) => Snap().Topmost(name) is not null;

        TambleChef.Engine.View.ViewElement? OnScreen(string name)
        {
            var elements = Snap().Elements;
            for (var i = elements.Count - 1; i >= 0; i--)
                if ((elements[i].Name == name || elements[i].Label == name) && elements[i].IsOnScreen()) return elements[i];
            return null;
        }

        /// <summary>The names that stand for the screen: scene, panels open, what takes taps on top, a pointer.</summary>
        string ScreenOf()
        {
            var panels = UIController.Instance is { } ui ? string.Join(">", ui.UiStack.Where(v => v.IsAlive).Select(v => v.GameObject.Name)) : "";
            return $"{p.Scene}|{panels}|{BackKeyTop.Describe(p.World)}|{(Has("Mask") ? "pointer" : "")}|{(Paused() ? "pause" : "")}|{(Has("QuitPanelBody") ? "quit" : "")}";
        }

        bool Paused() => p.Scene != SceneNames.MainMenu && p.Scene != SceneNames.Login && Has("BtnExit");

        bool Settled() => SceneController.Instance is { IsSwitching: false };

        static int PanelsOpen() => UIController.Instance is { } ui ? ui.UiStack.Count(v => v.IsAlive) : 0;

        /// <summary>The bare menu: nothing open over it, no pointer, no question.</summary>
        bool BareMenu() =>
            LooksBare();

        // The menu with no panel, pointer or question on it, as a player sees it (the game's own view of its top aside).
        bool LooksBare() =>
            p.Scene == SceneNames.MainMenu && Settled() && PanelsOpen() == 0 && !Has("Mask") && !Has("Dim") && !Has("QuitPanelBody")
            && !Snap().Elements.Any(e => e.Blocking && e.IsOnScreen());

        // From the level's opening step (its first wave not yet come) to its end: the pause button opens the pause there.
        bool InPlay() => Settled() && p.Level() is { IsOver: false } level && level.result is null && !Paused();

        // Over, and its result panel not yet shown.
        bool LevelEnding() => p.Level() is { IsOver: true } level && level.winPanel?.shown != true && level.losePanel?.shown != true;

        int Now => (int)p.World.Clock.FrameCount - start;

        public void Play(int moment, MomentAct act, bool pressed = false)
        {
            // The top of the stack is what a tap reaches, at every frame of the way.
            StackOnTop.Watch(p, Fault);
            acted = pressed;
            rejoinable = !pressed;
            stepsDone = path.StartsPastSteps;
            start = (int)p.World.Clock.FrameCount;
            int limit = (int)(path.MaxSeconds * 60) + (baseline?.Frames ?? 0);
            while (true)
            {
                Frame = Now;
                if (Frame > limit)
                    throw new Xunit.Sdk.XunitException($"the way did not end within {limit / 60} s; on screen in {p.Scene}: {ScreenOf()}");
                if (baseline is null || Frame % TickFrames == 0) Watch();
                if (!acted && Frame >= moment)
                {
                    acted = true;
                    switch (act)
                    {
                        case MomentAct.Key: Press(); break;
                        case MomentAct.Kill: Kill(); break;
                        default: PressInLevel(act); break;
                    }

                    continue;
                }

                if (Frame % TickFrames == 0 || acted)
                {
                    if (Done()) return;
                    if (act != MomentAct.Kill && acted && Frame % TickFrames == 0 && Rejoins()) return;
                    if (Frame % TickFrames == 0 && Act()) continue;
                }

                p.Step();
            }
        }

        void Watch()
        {
            if (baseline is null && LevelEnding()) LevelOver.Add(Now);
            if (baseline is null)
            {
                var folder = string.Join(";", new[] { DataController.SaveFileName, TambleChef.Engine.Ports.Local.JsonPreferences.DefaultFileName }
                    .Select(n => new FileInfo(Path.Combine(p.DataFolder, n))).Select(f => f.Exists ? $"{f.LastWriteTimeUtc.Ticks}/{f.Length}" : "-"));
                if (folder != written)
                {
                    if (written.Length > 0) Writes.Add(Now);
                    written = folder;
                    Booked.Add(File.Exists(Path.Combine(p.DataFolder, DataController.SaveFileName)) ? Project(p.Saved()) : "");
                }
            }

            var screen = ScreenOf();
            if (screen != last)
            {
                Changes.Add(Now);
                Shown.Add(screen);
                Screens.Add($"{Now / 60.0:0.00}s {screen}");
                last = screen;
            }

            // A pointer that has stood a while must stand over something it can point at.
            if (acted && Snap().Topmost("Mask") is { } mask && pointerShown > 1 && p.Scene == SceneNames.MainMenu)
            {
                var elements = Snap().Elements;
                int at = elements.ToList().FindLastIndex(e => ReferenceEquals(e, mask));
                bool over = elements.Take(at).Any(e => e.Interactable && e.IsOnScreen() && e.Name is not ("Mask" or "Hand" or "Dim")
                    && e.X <= mask.CenterX && mask.CenterX <= e.X + e.W && e.Y <= mask.CenterY && mask.CenterY <= e.Y + e.H);
                if (!over) Fault($"a pointer stands over nothing it points at (at {mask.CenterX:0},{mask.CenterY:0}, panels {PanelsOpen()})");
            }
        }

        // Once the screen after the press has stood as the run by taps alone had it for a second, and the save holds
        // what that run's held then, the rest of the way goes as that run went.
        bool rejoinable;

        bool Rejoins()
        {
            if (baseline is null || !rejoinable) return false;
            agreeing = ScreenOf() == baseline.ShownAt(Frame) ? agreeing + 1 : 0;
            if (agreeing * TickFrames < 60) return false;
            if (BookedAt(baseline, Frame) is not { } booked || project!(p.Saved()) != booked) return false;
            Rejoined = true;
            return true;
        }

        void Log(string what) => Screens.Add($"{Now / 60.0:0.00}s tap {what}");

        void Fault(string what)
        {
            var line = $"{what} [{Now / 60.0:0.00}s]";
            if (!Faults.Any(f => f.StartsWith(what, StringComparison.Ordinal))) Faults.Add(line);
        }

        void Press()
        {
            bool bare = LooksBare();
            bool inPlay = InPlay();
            bool quitBefore = Has("QuitPanelBody");
            bool pauseBefore = Paused();
            var before = ScreenOf();
            p.Back();
            if (Has("QuitPanelBody") && !quitBefore && !bare)
                Fault($"the quit question came over {before}");
            if (Paused() && !pauseBefore && !inPlay)
                Fault($"the pause came where no level is in play ({before})");
            if (bare && !Has("QuitPanelBody"))
            {
                // Something decided may hold the bare menu a moment: then it shows.
                p.RunSeconds(1);
                if (LooksBare() && !Has("QuitPanelBody")) Fault($"the key on the bare menu asked nothing ({before})");
            }
        }

        // The pause button, the phone's pause or each heads-up button, pressed where the way stands: the pause comes only
        // over a level in play, and no tap on a level that is over opens anything of its own.
        void PressInLevel(MomentAct act)
        {
            bool inPlay = InPlay();
            bool pauseBefore = Paused();
            var before = ScreenOf();
            switch (act)
            {
                case MomentAct.PhonePause:
                    p.Pause();
                    p.Resume();
                    break;
                case MomentAct.PauseButton:
                    if (OnScreen("BtnPause") is { } pause) p.TapAt(pause.CenterX, pause.CenterY);
                    break;
                case MomentAct.HudTaps:
                    // The pause last: it would cover the others.
                    foreach (var name in HudButtons().OrderBy(n => n == "BtnPause"))
                    {
                        if (OnScreen(name) is not { } button) continue;
                        var level = p.Level();
                        bool ending = LevelEnding();
                        var opened = OpenPanels();
                        Log(name);
                        p.TapAt(button.CenterX, button.CenterY);
                        var now = OpenPanels().Except(opened).Where(v => !OwnPanel(level, v)).Select(v => v.GameObject.Name).ToList();
                        if (ending && now.Count > 0) Fault($"a tap on {name} opened {string.Join(">", now)} over a level that is over");
                    }

                    break;
            }

            if (Paused() && !pauseBefore && !inPlay)
                Fault($"the pause came where no level is in play ({act}, {before})");
        }

        // The buttons of the level's heads-up display, by name.
        List<string> HudButtons()
        {
            var hud = p.World.FindObjectsOfType<BackKeyScene>().FirstOrDefault(s => s.IsAlive && p.Level() is not null);
            if (hud is null) return [];
            return hud.GameObject.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>(false)
                .Where(b => b.IsAlive && b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name).Distinct().ToList();
        }

        static List<UIView> OpenPanels() => UIController.Instance is { } ui ? ui.UiStack.Where(v => v.IsAlive).ToList() : [];

        // What the level opens by itself as it ends: its continue offer and its result panels.
        static bool OwnPanel(GameController? level, UIView view) =>
            level is not null && (ReferenceEquals(view, level.winPanel) || ReferenceEquals(view, level.losePanel)
                || ReferenceEquals(view, level.itemPanel?.current));

        void Kill()
        {
            // The new App counts its frames from its own start: the way's time goes on from the kill.
            int at = Now;
            NoSteps |= NoStepsAfterKill;
            p.Kill();
            start = (int)p.World.Clock.FrameCount - at;
            loginShown = 0;
            looked = pointerShown = hintShown = 0;
            bareSince = -1;
        }

        bool Done()
        {
            if (!BareMenu())
            {
                bareSince = -1;
                return false;
            }

            if (bareSince < 0) bareSince = Now;
            if (Quiet < QuietSeconds) return false;
            // Back where the way leads, or nothing on screen takes the player there.
            if (path.StepsToTheEnd && !stepsDone && !NoSteps && NextStep() is not null) return false;
            return !GoalUnmet() || NextStep() is null;
        }

        (DateTime, long) savedStamp;
        bool unmet;

        // The save read again only when the App has written it.
        bool GoalUnmet()
        {
            if (baseline is null) return false;
            var file = new FileInfo(Path.Combine(p.DataFolder, DataController.SaveFileName));
            var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : default;
            if (stamp != savedStamp || stamp == default)
            {
                savedStamp = stamp;
                unmet = project!(p.Saved()) != Expected;
            }

            return unmet;
        }

        string? NextStep()
        {
            // The first step opens the way from the bare menu; the rest are taken in what it opened.
            for (int i = path.Steps.Length - 1; i >= 0; i--)
                if ((i > 0 || (PanelsOpen() == 0 && (!path.ComesByItself || Quiet >= QuietSeconds))) && Reachable(path.Steps[i])) return path.Steps[i];
            return null;
        }

        bool Reachable(string step)
        {
            if (step.StartsWith("level:", StringComparison.Ordinal))
                return p.LevelLabel(int.Parse(step[6..])) is { } label && label.IsOnScreen() && PanelsOpen() > 0;
            return Snap().Topmost(step) is { Interactable: true } e && e.IsOnScreen();
        }

        bool Uncovered(TambleChef.Engine.View.ViewElement e)
        {
            try
            {
                ScreenTap.PointFor(p.View, p.World, e);
                return true;
            }
            catch (Xunit.Sdk.XunitException)
            {
                return false;
            }
        }

        void TapStep(string step)
        {
            if (step.StartsWith("level:", StringComparison.Ordinal)) p.TapLevelButton(int.Parse(step[6..]));
            else p.Tap(step);
        }

        // The tapping player's one look and tap of this tick; true when it tapped (the tap ran its frames).
        bool Act()
        {
            const double tick = TickFrames / 60.0;
            var top = ScreenOf();
            looked = top == lastTop ? looked + tick : 0;
            lastTop = top;
            pointerShown = Has("Mask") ? pointerShown + tick : 0;

            if (p.Scene == SceneNames.Login)
            {
                loginShown += tick;
                if (loginShown > 3 && Settled() && OnScreen(LoginScene.PlayButtonName) is not null)
                {
                    p.TapOnScreen(LoginScene.PlayButtonName);
                    return true;
                }

                return false;
            }

            if (!Settled()) return false;

            if (Has("QuitPanelBody") && looked > 0.5)
            {
                Log("BtnStay");
                p.Tap("BtnStay");
                return true;
            }

            if (Paused() && TryStep()) return true;
            // The pause's Continue, where a finger reaches it (a panel over the pause takes the taps first).
            if (Paused() && looked > 0.5 && Snap().Topmost(Has("BtnQuit") ? "BtnStay" : "BtnContinue") is { } resume && Uncovered(resume))
            {
                Log(resume.Name);
                p.Tap(resume.Name);
                return true;
            }

            if (p.Level() is { } level) return InLevel(level);

            if (pointerShown > 0.5)
            {
                if (++pointerTaps > 12) throw new Xunit.Sdk.XunitException("a pointer takes taps and goes nowhere: " + top);
                Log("Mask");
                p.Tap("Mask");
                return true;
            }

            pointerTaps = 0;
            if (Has("Dim") && looked > 1 && Uncovered(Snap().Topmost("Dim")!))
            {
                Log("Dim");
                p.Tap("Dim");
                return true;
            }

            if (top.Contains("|overlay (", StringComparison.Ordinal) && looked > 0.5)
            {
                var at = top.IndexOf("|overlay (", StringComparison.Ordinal);
                var button = top[(top.LastIndexOf('/', top.IndexOf(')', at)) + 1)..top.IndexOf(')', at)];
                if (OnScreen(button) is { Interactable: true } b && Uncovered(b))
                {
                    Log(button);
                    p.TapOnScreen(button);
                    return true;
                }

                // A focus that stands over what it points at: the tap goes through it.
                if (OnScreen(button) is { Interactable: false } focus && focus.Name.EndsWith("Focus", StringComparison.Ordinal))
                {
                    Log(button);
                    p.TapAt(focus.CenterX, focus.CenterY);
                    return true;
                }
            }

            if (Has("DailyDay") && looked > 0.5 && OnScreen("Highlight") is { } today)
            {
                Log("today's gift");
                p.TapAt(today.CenterX, today.CenterY);
                return true;
            }

            if (BoxReady())
            {
                Log("KeyBox");
                p.Tap("KeyBox");
                return true;
            }

            if (TryStep()) return true;

            // A player watches the key fly into its box before closing the map.
            if (p.World.FindObjectOfType<KeyBoxBtnController>() is { isCollectingKey: true }) return false;

            if (PanelsOpen() > 0 && looked >= LookSeconds && Closes.FirstOrDefault(c => OnScreen(c) is { Interactable: true } e && Uncovered(e)) is { } close)
            {
                Log(close);
                p.TapOnScreen(close);
                return true;
            }

            return false;
        }

        // The next tap of the way while the save has not come to where it leads.
        bool TryStep()
        {
            if (NoSteps || looked <= 0.5 || (baseline is null || path.StepsToTheEnd ? stepsDone : !GoalUnmet()) || NextStep() is not { } step) return false;
            Log(step);
            try
            {
                TapStep(step);
            }
            catch (Xunit.Sdk.XunitException)
            {
                return false;
            }

            if ((baseline is null || path.StepsToTheEnd) && step == path.Steps[^1]) stepsDone = true;
            looked = 0;
            lastTop = "";
            return true;
        }

        bool stepsDone;

        /// <summary>The way is not taken again: what the kill left is all there is to finish.</summary>
        public bool NoSteps;

        /// <summary>The way is taken up to the kill, and not again after it.</summary>
        public bool NoStepsAfterKill;
        string lastTop = "";

        bool InLevel(GameController level)
        {
            const double tick = TickFrames / 60.0;
            if ((FindTutorialHint()) is { } hint)
            {
                hintShown += tick;
                if (hintShown < 1) return false;
                hintShown = 0;
                p.TapHint(hint);
                return true;
            }

            if (p.World.FindObjectOfType<ConditionTutorialPanelController>() is not null)
            {
                hintShown += tick;
                if (hintShown < 0.6) return false;
                hintShown = 0;
                p.TapAt(960, 540);
                return true;
            }

            if (OnScreen("FocusBtn") is not null && looked > 0.5)
            {
                p.TapOnScreen("FocusBtn");
                return true;
            }

            if (OnScreen(TipButton) is not null && looked > 0.5)
            {
                p.TapOnScreen(TipButton);
                return true;
            }

            if (Has(Offers.Gift) || Has(Offers.Buy) || Has(Offers.Use))
            {
                p.RefuseOffer();
                return true;
            }

            if (level.winPanel is { sequenceDone: true } && OnScreen(Results.Continue) is not null)
            {
                Log(Results.Continue);
                p.TapOnScreen(Results.Continue);
                return true;
            }

            if (OnScreen(Results.MainMenu) is not null && level.losePanel?.shown == true)
            {
                p.TapOnScreen(Results.MainMenu);
                return true;
            }

            if (TryStep()) return true;
            if (level.isPlaying && path.Cooks && OnScreen(TipButton) is null) return p.CookOneMove();
            return false;
        }

        TambleChef.Engine.Objects.GameObject? FindTutorialHint() =>
            (p.World.FindObjectOfType<FirstPlayTutorial>() is { } tutorial ? tutorial.Steps.Shown
                : p.World.FindObjectOfType<ComboTutorialController>()?.Steps.Shown) ?? HintTap.Shown(p.World);

        bool BoxReady() =>
            !Has("Mask") && OnScreen("KeyBox") is not null && Has("KeyBox")
            && p.World.FindObjectOfType<KeyBoxBtnController>() is { IsFull: true, isCollectingKey: false, hasClickOpenBox: false };
    }
}
