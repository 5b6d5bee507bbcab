using System.Globalization;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Play.Campaign;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key over every pop-up of the main menu, found as a player finds them: from a save far into the game,
/// each button that takes a tap on the bare menu is tapped, and in each pop-up it opens each button of that pop-up;
/// over every pop-up so opened the back key either closes that pop-up, leaving what lay under it as it was, or
/// changes nothing, and never brings up something the player did not see before.
/// </summary>
[RunsLong]
public class BackKeyWalkTests(ITestOutputHelper output)
{
    // The walk is cut into shards by the bare menu's buttons, so its parts run side by side.
    const int Shards = 6;

    // Buttons within one pop-up (its tabs, its level buttons) tapped before the next pop-up counts.
    const int StepsWithinPopUp = 3;

    // Pop-ups opened over pop-ups, past the first.
    const int MaxDepth = 1;

    // The campaign's kept entries: halfway, with restaurants and zones still locked, and at the last restaurant.
    static readonly int[] Entries = [5, 12];

    // A day inside the seasonal offer's window (1 December to 5 January): its button is on the menu past level 1-12.
    static readonly DateTimeOffset InSeason = new(2026, 12, 20, 12, 0, 0, TimeSpan.Zero);

    public static TheoryData<int, int, bool> EveryShard()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var entry in Entries)
            for (int i = 0; i < Shards; i++) data.Add(entry, i, false);
        // The last restaurant's entry again in the season.
        for (int i = 0; i < Shards; i++) data.Add(Entries[^1], i, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryShard))]
    public void The_back_key_over_any_pop_up_of_the_menu_closes_that_pop_up_or_does_nothing(int entry, int shard, bool inSeason)
    {
        var walk = new Walk(output, entry, at: inSeason ? InSeason : null);
        try
        {
            var menu = walk.Start();
            // On the bare menu the key is the menu's: it asks to leave, and Stay leaves the menu as it was.
            walk.AsksToLeave();
            // Every button of the bare menu: an open and a locked restaurant look alike but open different pop-ups.
            var buttons = menu.Buttons.Where((_, i) => i % Shards == shard).ToList();
            Assert.NotEmpty(buttons);
            foreach (var button in buttons)
            {
                walk.Explore([button], menu, null, 0, 0, [.. menu.Buttons], []);
            }

            output.WriteLine($"{walk.Presses} presses of the back key over {walk.PopUps.Count} pop-ups: {string.Join(", ", walk.PopUps.Order())}");
            Assert.True(walk.Faults.Count == 0, string.Join("\n", walk.Faults));
            Assert.True(walk.Presses > 0, "the walk found no pop-up to press the back key over");
        }
        finally
        {
            walk.Dispose();
        }
    }

    /// <summary>What the player can tap now: the buttons a tap at their centre reaches, by name, and the backdrops shown.</summary>
    internal sealed record Screen(string Scene, List<string> Buttons, List<string> Backdrops, Dictionary<string, (float X, float Y)> At)
    {
        public string Key => Scene + "|" + string.Join(",", Buttons.Order(StringComparer.Ordinal)) + "|" + string.Join(",", Backdrops.Order(StringComparer.Ordinal));

        public bool Same(Screen other) => Key == other.Key;

        public string Diff(Screen before) =>
            $"now also {string.Join(", ", Buttons.Except(before.Buttons).Concat(Backdrops.Except(before.Backdrops)))}; "
            + $"gone {string.Join(", ", before.Buttons.Except(Buttons).Concat(before.Backdrops.Except(Backdrops)))}";
    }

    /// <summary>
    /// The walk over the menu's pop-ups; <paramref name="language"/> is set in the save's preferences before the
    /// start, and <paramref name="onScreen"/> looks at each screen the walk brings up, named by the taps that led there.
    /// </summary>
    internal sealed class Walk(ITestOutputHelper output, int entryNumber, string? language = null, Action<Player, string>? onScreen = null,
        DateTimeOffset? at = null) : IDisposable
    {
        Player? player;
        readonly List<string> log = [];

        public List<string> Faults { get; } = [];

        public HashSet<string> PopUps { get; } = [];

        public int Presses { get; private set; }

        Player P => player!;

        public Screen Start()
        {
            Drop();
            var entry = Path.Combine(CampaignPart.Entries, "entry_" + entryNumber);
            var copy = Directory.CreateTempSubdirectory("tamblechef-backkey-").FullName;
            foreach (var file in Directory.GetFiles(entry).Where(f => Path.GetFileName(f) != CampaignRun.ClockFile))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            if (language is not null) SetLanguage(Path.Combine(copy, "prefs.json"), language);
            var now = at ?? DateTimeOffset.Parse(File.ReadAllText(Path.Combine(entry, CampaignRun.ClockFile)), CultureInfo.InvariantCulture);
            player = Player.OnFolder(copy, now);
            folder = copy;
            P.PlayFromLogin(SceneNames.MainMenu);
            P.ClearMenu();
            Settle();
            onScreen?.Invoke(P, "the menu");
            return Look();
        }

        /// <summary>On the bare menu: the back key brings the quit question, and its Stay takes it away again.</summary>
        public void AsksToLeave()
        {
            var before = Look();
            P.Back();
            Settle();
            if (!P.Shows("QuitPanelBody"))
            {
                Faults.Add($"the bare menu: the back key did not ask to leave; on top {BackKeyTop.Describe(P.World)}");
                return;
            }

            P.Tap("BtnStay");
            Settle();
            if (!Look().Same(before)) Faults.Add($"the bare menu: after the quit question's Stay {Look().Diff(before)}");
        }

        static void SetLanguage(string prefs, string language)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
            if (root["strings"] is not System.Text.Json.Nodes.JsonArray strings)
                root["strings"] = strings = [];
            foreach (var kept in strings.Where(n => (string?)n?["key"] == TambleChef.Game.Menus.LanguagesPanel.LanguageKey).ToList())
                strings.Remove(kept);
            strings.Add(new System.Text.Json.Nodes.JsonObject { ["key"] = TambleChef.Game.Menus.LanguagesPanel.LanguageKey, ["value"] = language });
            File.WriteAllText(prefs, root.ToJsonString());
        }

        string? folder;

        // Lets what a tap or a key started finish: pop-ups animate in and out over a fraction of a second.
        // A sign-in or a purchase started waits on the account service's or the store's answer, which comes in on
        // its own thread.
        void Settle()
        {
            P.RunSeconds(1.2);
            static bool Waiting() => DatabaseController.Instance is { IsSigningIn: true } || TambleChef.Game.Shop.IAPTransactionStatus.Instance is { IsProcessing: true };
            if (Waiting())
            {
                P.AwaitReplies(() => !Waiting(), "The sign-in's or the store's answer");
                P.RunSeconds(1.2);
            }
        }

        Screen Look()
        {
            var elements = P.Look().Elements;
            var buttons = new List<string>();
            var backdrops = new List<string>();
            var at = new Dictionary<string, (float, float)>();
            foreach (var e in elements)
            {
                if (!e.IsOnScreen()) continue;
                if (e.Blocking) backdrops.Add(e.Name);
                if (!e.Interactable) continue;
                var hit = P.World.Input.HitInterface(P.View.FrameToScreen(e.CenterX, e.CenterY))?.GameObject;
                // By name and place: two pop-ups' close buttons are told apart by where they stand.
                if (hit is not null && (hit.Name == e.Name || hit.Transform.Parent?.GameObject.Name == e.Name))
                {
                    var key = $"{e.Name}@{MathF.Round(e.CenterX / 10) * 10:0},{MathF.Round(e.CenterY / 10) * 10:0}";
                    buttons.Add(key);
                    at[key] = (e.CenterX, e.CenterY);
                }
            }

            return new Screen(P.Scene, buttons.Distinct().ToList(), backdrops, at);
        }

        // A tap where the button stands: a tap there reached it when the screen was looked at.
        void Tap(Screen on, string button) => P.TapAt(on.At[button].X, on.At[button].Y);

        bool OnMenu => P.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false };

        // Back on the screen reached by these taps from a fresh start; false when the taps no longer lead there.
        bool Replay(List<string> path, Screen expected)
        {
            var screen = Start();
            foreach (var name in path)
            {
                if (!screen.Buttons.Contains(name)) return false;
                Tap(screen, name);
                Settle();
                screen = Look();
            }

            return screen.Same(expected);
        }

        /// <summary>
        /// Taps the last button of <paramref name="path"/> on <paramref name="from"/>; over whatever it brought up
        /// presses the back key and checks it; then walks on into the new buttons. <paramref name="under"/> is the
        /// screen beneath the pop-up being walked (null on the bare menu); <paramref name="seen"/> holds every
        /// button shown on the way here.
        /// </summary>
        public void Explore(List<string> path, Screen from, Screen? under, int depth, int within, HashSet<string> seen, List<Screen> trail)
        {
            var name = path[^1];
            if (!Look().Same(from) && !Replay(path[..^1], from))
            {
                log.Add($"{Show(path)}: cannot come back to where it was tapped");
                return;
            }

            from = Look();
            Tap(from, name);
            Settle();
            if (!OnMenu)
            {
                // A level, the islands.
                return;
            }

            var opened = Look();
            if (!opened.Same(from)) onScreen?.Invoke(P, Show(path));
            log.Add($"tap {Show(path)}: {opened.Diff(from)}");
            if (opened.Same(from))
            {
                return;
            }

            var shown = opened.Backdrops.Except(from.Backdrops).ToList();
            var gone = from.Backdrops.Except(opened.Backdrops).ToList();
            if (shown.Count == 0 && gone.Count > 0 || trail.Any(opened.Same))
            {
                // A close button: the pop-up it was tapped in is gone, or the screen is one passed on the way here.
                return;
            }

            trail = [.. trail, from];

            var what = Show(path);
            seen = [.. seen, .. opened.Buttons];
            var newButtons = Kinds(opened.Buttons.Except(from.Buttons));

            // On the bare menu only what brings up something new is a pop-up: the strip moved is not.
            static IEnumerable<string> Names(Screen s) => s.Buttons.Select(b => b[..b.IndexOf('@')]);
            bool popUp = shown.Count > 0 || under is not null || Names(opened).Except(Names(from)).Any();
            if (popUp)
            {
                PopUps.Add(what);
                Presses++;
                P.Back();
                Settle();
                var after = Look();
                bool nothing = after.Same(opened);
                bool closed = after.Same(from)
                    // A page of a pop-up (no backdrop of its own): the key closed that pop-up.
                    || shown.Count == 0 && under is not null && after.Same(under)
                    // It took the place of the pop-up it was opened from: closing it leaves what lay under both.
                    || gone.Count > 0 && after.Backdrops.Order().SequenceEqual(opened.Backdrops.Except(shown).Order()) && after.Buttons.All(seen.Contains);
                log.Add($"back over {what}: {(nothing ? "nothing" : closed ? "closed" : after.Diff(opened))}");
                if (!closed && !nothing && !FreeRubyOfferAfterShop(after, from, under) && !GoesOnByItself(path, opened, after))
                {
                    Faults.Add($"{what}: the back key over it neither closed it nor left it as it was ({after.Diff(opened)}; under it: {after.Diff(from)})");
                    return;
                }

                if (nothing)
                {
                    // Pressed again it still leaves all as it is: no quit question comes up under it.
                    P.Back();
                    Settle();
                    if (!Look().Same(opened))
                    {
                        Faults.Add($"{what}: a second back key over it changed what lay beneath ({Look().Diff(opened)})");
                        return;
                    }
                }
                else if (!Reopen(path, opened))
                {
                    return;
                }
            }

            if (shown.Count > 0)
            {
                // A pop-up opened from a pop-up is as deep as the walk goes.
                if (depth >= MaxDepth) return;
                foreach (var inner in newButtons)
                    Explore([.. path, inner], opened, from, depth + 1, 0, seen, trail);
                return;
            }

            // The same screen on another page (a tab, a level picked, the strip moved, a side menu): its new buttons are walked too, a few deep.
            // An overlay without a backdrop (the quests, the side menu) is the pop-up its pages belong to.
            if (within + 1 >= StepsWithinPopUp) return;
            foreach (var inner in newButtons)
                Explore([.. path, inner], opened, under ?? (popUp ? from : null), depth, within + 1, seen, trail);
        }

        // One button of each kind within a pop-up: the levels of a map, the items of a tab open alike.
        static List<string> Kinds(IEnumerable<string> buttons) =>
            buttons.GroupBy(b => b[..b.IndexOf('@')].TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9')).Select(g => g.First()).ToList();

        static string Show(List<string> path) => string.Join(" > ", path.Select(p => p[..p.IndexOf('@')]));

        // The pop-up again after the back key closed it: its button once more, or the whole way from the start.
        bool Reopen(List<string> path, Screen opened)
        {
            if (Look() is var now && now.Buttons.Contains(path[^1]))
            {
                Tap(now, path[^1]);
                Settle();
                if (Look().Same(opened)) return true;
            }

            return Replay(path, opened);
        }

        // A pop-up that moves on by itself (a payout that flies off, say): the same wait without the key comes to the same screen.
        bool GoesOnByItself(List<string> path, Screen opened, Screen after)
        {
            if (!Replay(path, opened)) return false;
            P.Step();
            Settle();
            return Look().Same(after);
        }

        // Closing the shop offers the free rubies of the day: a pop-up of its own, after the shop has gone.
        bool FreeRubyOfferAfterShop(Screen after, Screen from, Screen? under)
        {
            if (!after.Backdrops.Contains("FreeRubyOffer")) return false;
            P.Back();
            Settle();
            return Look().Same(from) || under is not null && Look().Same(under);
        }

        public void Dispose()
        {
            output.WriteLine(string.Join("\n", log));
            Drop();
        }

        void Drop()
        {
            player?.Dispose();
            player = null;
            if (folder is not null)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }

            folder = null;
        }
    }
}
