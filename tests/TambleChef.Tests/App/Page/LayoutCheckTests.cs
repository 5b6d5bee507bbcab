using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// Every registered scene, and every pop-up it holds opened over it, laid out for a player: no two things to tap
/// on top of each other unless one covers the other on purpose, nothing to tap off the frame unless it scrolls,
/// and every text inside its frame and inside the button it labels.
/// </summary>
[RunsLong]
public class LayoutCheckTests
{
    public static TheoryData<string> Scenes() => new(SceneTour.Scenes());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_to_tap_overlaps_or_lies_off_screen_and_texts_stay_in_their_boxes(string scene)
    {
        using var player = SceneTour.Open(scene);
        var problems = new List<string>();
        var scrolling = ScrollingNames(player.World.Scenes);
        problems.AddRange(Check("screen", new WorldView(player.World).Capture(), scrolling));

        foreach (var popUp in ClosedPopUps(player.World.Scenes))
        {
            popUp.SetActive(true);
            problems.AddRange(Check(popUp.Name, new WorldView(player.World).Capture(), scrolling));
            popUp.SetActive(false);
        }

        // Pop-ups kept as templates, copied onto the scene's interface as their openers do.
        var canvas = player.World.Scenes.ActiveScene.Roots.Select(r => r.GetComponentInChildren<Canvas>()).FirstOrDefault(c => c is not null);
        if (canvas is not null)
        {
            foreach (var template in player.World.Scenes.Templates.Roots.Where(t => t.GetComponent<UiRect>() is { BlocksTaps: true }).ToArray())
            {
                var copy = TambleChef.Engine.Objects.EngineObject.Instantiate(template, canvas.Transform);
                copy.SetActive(true);
                problems.AddRange(Check(template.Name, new WorldView(player.World).Capture(), scrolling));
                TambleChef.Engine.Objects.EngineObject.Destroy(copy);
                player.Step();
            }
        }

        Assert.True(problems.Count == 0, $"{scene}: {problems.Count} layout problem(s):\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>How the game's pop-up frames are named.</summary>
    internal const string PopUpFrame = "popup_";

    /// <summary>Pop-ups a scene holds closed: full-screen blocking panels whose parent is shown.</summary>
    private static IEnumerable<GameObject> ClosedPopUps(TambleChef.Engine.Scenes.SceneSystem scenes) =>
        SceneTour.AllObjects(scenes)
            .Where(go => !go.IsTemplate && !go.ActiveSelf && go.Transform.Parent is { } p && p.GameObject.ActiveInHierarchy
                && go.GetComponent<UiRect>() is { BlocksTaps: true })
            .ToArray();

    internal static HashSet<string> ScrollingNames(TambleChef.Engine.Scenes.SceneSystem scenes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in SceneTour.AllObjects(scenes))
        {
            if (!go.GetComponents<Component>().Any(c => c.GetType().Name.Contains("Scroll", StringComparison.Ordinal)))
                continue;
            foreach (var child in go.GetComponentsInChildren<Transform>(true))
                names.Add(child.GameObject.Name);
        }

        return names;
    }

    internal static IEnumerable<string> Check(string where, ViewSnapshot snapshot, HashSet<string> scrolling)
    {
        var els = snapshot.Elements;
        const float slack = 2;
        for (var i = 0; i < els.Count; i++)
        {
            var e = els[i];
            if (!Tappable(e))
                continue;
            if (!Covers(e) && !scrolling.Contains(e.Name) && (e.X < -slack || e.Y < -slack || e.X + e.W > ViewFrame.Width + slack || e.Y + e.H > ViewFrame.Height + slack))
                yield return $"[{where}] {e.Name} lies off the frame at {Box(e)}";
            if (Covers(e))
                continue;
            for (var j = i + 1; j < els.Count; j++)
            {
                var o = els[j];
                if (!Tappable(o) || Covers(o) || CoveredBetween(els, i, j) || SameBox(e, o) || Alternatives(e, o))
                    continue;
                if (Overlap(e, o) > 4)
                    yield return $"[{where}] {e.Name} {Box(e)} lies under {o.Name} {Box(o)}";
            }
        }

        for (var i = 0; i < els.Count; i++)
        {
            var t = els[i];
            if (t.Kind != ViewKinds.Text || string.IsNullOrEmpty(t.Text) || t.W <= 1)
                continue;
            if (t.X < -slack || t.X + t.W > ViewFrame.Width + slack || t.Y < -slack || t.Y + t.H > ViewFrame.Height + slack)
            {
                if (!scrolling.Contains(t.Name))
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text)}\" runs off the frame at {Box(t)}";
                continue;
            }

            // The button a text labels: drawn just before it (other texts aside), holding the text's centre.
            var k = i - 1;
            while (k >= 0 && els[k].Kind == ViewKinds.Text)
                k--;
            if (k < 0 || els[k] is not { Kind: ViewKinds.Button } b || Covers(b) || !b.Contains(t.CenterX, t.CenterY))
                continue;
            if (t.X < b.X - slack || t.Y < b.Y - slack || t.X + t.W > b.X + b.W + slack || t.Y + t.H > b.Y + b.H + slack)
                yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text)}\" {Box(t)} spills out of {b.Name} {Box(b)}";
        }

        foreach (var problem in TextsUnderButtons(where, els))
            yield return problem;
        foreach (var problem in TextBoxesUnderCloseButtons(where, els))
            yield return problem;
        foreach (var problem in CloseButtonsShownTogether(where, els))
            yield return problem;
        foreach (var problem in CloseButtonsOverButtonsInSight(where, els))
            yield return problem;
        foreach (var problem in PaleTexts(where, els))
            yield return problem;
        foreach (var problem in PopUpsOfButtonsAlone(where, els))
            yield return problem;
        foreach (var problem in PricedPopUpsNamingNothing(where, els))
            yield return problem;
        foreach (var problem in PartsPastTheirFrames(where, els))
            yield return problem;
        foreach (var problem in ButtonsOffTheirFrames(where, els))
            yield return problem;
        foreach (var problem in OrderBoardsOverlapping(where, els))
            yield return problem;
        foreach (var problem in WordsOverCutOuts(where, els))
            yield return problem;
        foreach (var problem in PartsOffScreen(where, els, scrolling))
            yield return problem;
        foreach (var problem in LabelsToTheEdge(where, els))
            yield return problem;
        foreach (var problem in LabelsOfUnevenSize(where, els))
            yield return problem;
        foreach (var problem in RowsOfUnevenWords(where, els))
            yield return problem;
        foreach (var problem in PicturesOverTutorialWords(where, els))
            yield return problem;
        foreach (var problem in WordsBelowTheFloor(where, els))
            yield return problem;
        foreach (var problem in PopUpWordsBelowTheFloor(where, els))
            yield return problem;
        foreach (var problem in WordsOverWords(where, els))
            yield return problem;
    }

    /// <summary>
    /// Two lines of one pop-up whose words the page draws over each other (a row's name, what it asks and how far
    /// it is, boxed taller than the room between them): neither reads. Texts that stand in for each other in one box,
    /// and words inside a button over the pop-up's own, are left to other rules.
    /// </summary>
    internal static IEnumerable<string> WordsOverWords(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null)
                continue;
            // A button's own words are judged by the rules of labels (and buttons shown one at a time share a place).
            var buttons = part.Where(b => b.Kind == ViewKinds.Button && !Covers(b)).ToList();
            var texts = part.Where(t => t.Kind == ViewKinds.Text && t.W > 1 && t.IsOnScreen() && !string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? ""))
                && frame.Contains(t.CenterX, t.CenterY) && !buttons.Any(b => b.Contains(t.CenterX, t.CenterY))).ToList();
            for (var i = 0; i < texts.Count; i++)
                for (var j = i + 1; j < texts.Count; j++)
                {
                    var (a, b) = (texts[i], texts[j]);
                    if (SameBox(a, b))
                        continue;
                    var (x, y) = (Ink(a), Ink(b));
                    var w = Math.Min(x.X + x.W, y.X + y.W) - Math.Max(x.X, y.X);
                    var h = Math.Min(x.Y + x.H, y.Y + y.H) - Math.Max(x.Y, y.Y);
                    if (w > 4 && h > 4)
                        yield return $"[{where}] text {a.Name} \"{RichText.Plain(a.Text!)}\" {Box(a)} and text {b.Name} \"{RichText.Plain(b.Text!)}\" {Box(b)} are drawn over each other";
                }
        }
    }

    /// <summary>
    /// An amount alone on a pop-up ("100" beside a quest) with no picture of what it counts beside it: the player
    /// cannot tell coins from rubies. A picture within the amount's height of its words says what it counts.
    /// </summary>
    internal static IEnumerable<string> BareAmounts(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null)
                continue;
            foreach (var t in part.Where(t => t.Kind == ViewKinds.Text && t.W > 1 && t.IsOnScreen() && frame.Contains(t.CenterX, t.CenterY)))
            {
                var words = RichText.Plain(t.Text ?? "").Trim();
                if (!System.Text.RegularExpressions.Regex.IsMatch(words, @"^[+x]?\d[\d,.\u00a0 ]*$"))
                    continue;
                var ink = Ink(t);
                var reach = ink.H;
                var beside = part.Any(p => Picture(p) && !ReferenceEquals(p, frame) && !Covers(p) && p.W > 1 && p.IsOnScreen()
                    && TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(p.Label) is { Pictures.Length: > 0 }
                    && p.X < ink.X + ink.W + reach && ink.X - reach < p.X + p.W && p.Y < ink.Y + ink.H + reach && ink.Y - reach < p.Y + p.H);
                if (!beside)
                    yield return $"[{where}] text {t.Name} \"{words}\" {Box(t)} is an amount with no picture of what it counts beside it";
            }
        }
    }

    /// <summary>
    /// A button of a framed pop-up that says nothing in words (a bare picture the page draws as an emoji), other than
    /// its close, arrows, information and plus buttons: the player cannot tell what it does.
    /// </summary>
    internal static IEnumerable<string> WordlessButtons(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null || !frame.Label.StartsWith(PopUpFrame, StringComparison.Ordinal))
                continue;
            foreach (var b in part.Where(b => b.Kind == ViewKinds.Button && Tappable(b) && !Covers(b) && b.IsOnScreen() && !ReferenceEquals(b, frame)))
            {
                if (b.Label is CloseButton or "btn_info" or "btn_plus" or "btn_up" or "btn_down" or "btn_left" or "btn_right")
                    continue;
                if (!part.Any(t => t.Kind == ViewKinds.Text && !string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) && b.Contains(t.CenterX, t.CenterY)))
                    yield return $"[{where}] button {b.Name} [{b.Label}] {Box(b)} has no words";
            }
        }
    }

    /// <summary>
    /// A tutorial's words with a sprite of the level drawn over them (a served order's tick, a coin on its way):
    /// the player reads round it. What the cut-out shows, and the cut-out itself, are the tutorial's own.
    /// </summary>
    internal static IEnumerable<string> PicturesOverTutorialWords(string where, IReadOnlyList<ViewElement> els)
    {
        for (var d = 0; d < els.Count; d++)
        {
            if (!Dims(els[d]) || !els[d].Label.StartsWith("tutorial_", StringComparison.Ordinal))
                continue;
            for (var i = d + 1; i < els.Count && !Starts(els[i]); i++)
            {
                var t = els[i];
                if (t.Kind != ViewKinds.Text || t.Layer != els[d].Layer || t.W <= 1 || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")))
                    continue;
                var ink = Ink(t);
                for (var j = i + 1; j < els.Count; j++)
                {
                    var p = els[j];
                    // A pop-up opened over the tutorial covers it whole, on purpose.
                    if (Dims(p) || Starts(p))
                        break;
                    // The level's own pictures (its sprites); the interface's dials and bars are left to other rules.
                    if (p.Kind != ViewKinds.Sprite || !Picture(p) || CutOut(p) || Covers(p) || p.W <= 1 || p.H <= 1)
                        continue;
                    var w = Math.Min(ink.X + ink.W, p.X + p.W) - Math.Max(ink.X, p.X);
                    var h = Math.Min(ink.Y + ink.H, p.Y + p.H) - Math.Max(ink.Y, p.Y);
                    if (w > 4 && h > 4)
                        yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} has {p.Name} [{p.Label}] {Box(p)} drawn over it";
                }
            }
        }
    }

    /// <summary>
    /// Texts of one name and box set side by side on a pop-up (the titles over a row of switches) that the page
    /// shrinks each to its own size: the longer reads smaller than its neighbours.
    /// </summary>
    internal static IEnumerable<string> RowsOfUnevenWords(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null || !frame.Label.StartsWith(PopUpFrame, StringComparison.Ordinal))
                continue;
            // Buttons' own labels are judged by the rule above.
            var buttons = part.Where(b => b.Kind == ViewKinds.Button && !Covers(b)).ToList();
            var texts = part.Where(t => t.Kind == ViewKinds.Text && t.W > 1 && !string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) && frame.Contains(t.CenterX, t.CenterY)
                    && !buttons.Any(b => b.Contains(t.CenterX, t.CenterY)))
                .Select(t => (Text: t, Fit: DrawnSize(t)));
            foreach (var row in texts.GroupBy(t => (t.Text.Name, MathF.Round(t.Text.Y), MathF.Round(t.Text.W), MathF.Round(t.Text.H))).Where(g => g.Count() > 1 && g.Any(t => t.Fit.Shrunk)))
            {
                var largest = row.MaxBy(t => t.Fit.Size);
                foreach (var small in row.Where(t => t.Fit.Size < largest.Fit.Size * UnevenLabels))
                    yield return $"[{where}] text {small.Text.Name} \"{RichText.Plain(small.Text.Text!)}\" is drawn at {small.Fit.Size:0} px, smaller than \"{RichText.Plain(largest.Text.Text!)}\" at {largest.Fit.Size:0} px beside it";
            }
        }
    }

    /// <summary>How much smaller than its neighbours' a button's words may be drawn before they read as shrunk.</summary>
    internal const float UnevenLabels = 0.9f;

    /// <summary>
    /// The size the page draws a text's words at: as its box's height allows, shrunk until the widest line fits.
    /// Han, kana and hangul are about twice as wide as Latin letters.
    /// </summary>
    internal static (float Size, bool Shrunk) DrawnSize(ViewElement t)
    {
        var fit = Fit(t);
        return (fit.Size, fit.Shrunk);
    }

    /// <summary>The page's floor for words: a line that would shrink below it is broken over more lines first.</summary>
    internal const float WordFloor = 32;

    /// <summary>Width of a line in font sizes.</summary>
    static float Width(string line) => line.Sum(c => Wide(c) ? 1f : 0.6f);

    /// <summary>
    /// How the page fits a text to its box: as large as the box's height allows, shrunk until the widest line fits;
    /// shrunk below <see cref="WordFloor"/>, broken at its spaces (or between Han, kana and hangul) into even lines,
    /// as many as give the largest words.
    /// </summary>
    internal static (float Size, string[] Lines, bool Shrunk) Fit(ViewElement t)
    {
        var lines = RichText.Plain(t.Text ?? "").Split('\n');
        var n = lines.Length;
        var size = Math.Max(8, Math.Min(64, t.H / n * 0.78f));
        var widest = lines.Max(Width) * size;
        var room = Math.Max(8, t.W - 4);
        var shrunk = widest > room;
        if (shrunk)
            size *= room / widest;
        for (var k = n + 1; size < WordFloor && t.H / k * 0.78f > size; k++)
        {
            var tall = Math.Min(64, t.H / k * 0.78f);
            // Even lines: each of the k holds about a k-th of the words.
            var limit = lines.Max(Width) * n / k;
            var wrapped = Wrap(lines, limit);
            for (var tries = 0; wrapped.Length > k && tries < 40; tries++)
                wrapped = Wrap(lines, limit *= 1.05f);
            if (wrapped.Length > k)
                continue;
            var w = wrapped.Max(Width) * tall;
            var fitted = w > room ? tall * room / w : tall;
            if (fitted > size)
                (size, lines, shrunk) = (fitted, wrapped, w > room);
        }

        return (size, lines, shrunk);
    }

    // Each line broken greedily at its spaces, or between the wide characters of a long run, into lines no wider than room (in font sizes).
    static string[] Wrap(string[] lines, float room)
    {
        var result = new List<string>();
        foreach (var line in lines)
        {
            var pieces = new List<string>();
            foreach (var word in System.Text.RegularExpressions.Regex.Split(line, "(?<= )"))
            {
                // A short wide word (a label's "イベント") stays whole, as on the page.
                if (word.Any(Wide) && word.Length > 10) pieces.AddRange(word.Select(c => c.ToString()));
                else if (word.Length > 0) pieces.Add(word);
            }

            var current = "";
            foreach (var piece in pieces)
            {
                if (current.Length > 0 && Width(current + piece.TrimEnd()) > room && piece.Trim().Length > 0)
                {
                    result.Add(current.TrimEnd());
                    current = "";
                }

                current += piece;
            }

            result.Add(current.TrimEnd());
        }

        return [.. result];
    }

    /// <summary>
    /// A tutorial's words shrunk to their box's width below the floor, though the page breaks a long line over more
    /// lines first: the player can hardly read the lesson.
    /// </summary>
    internal static IEnumerable<string> WordsBelowTheFloor(string where, IReadOnlyList<ViewElement> els)
    {
        for (var d = 0; d < els.Count; d++)
        {
            if (!Dims(els[d]) || !els[d].Label.StartsWith("tutorial_", StringComparison.Ordinal))
                continue;
            for (var i = d + 1; i < els.Count && !Starts(els[i]) && !Dims(els[i]); i++)
            {
                var t = els[i];
                if (t.Kind != ViewKinds.Text || t.Layer != els[d].Layer || t.W <= 1 || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || !t.IsOnScreen())
                    continue;
                var fit = Fit(t);
                if (fit.Shrunk && fit.Size < WordFloor - 0.5f)
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} is shrunk to {fit.Size:0} px, below the floor of {WordFloor:0}";
            }
        }
    }

    /// <summary>
    /// The words of a pop-up over the dim drawn smaller than the floor: a name or an amount boxed too small (a
    /// grid of entries scaled down to fit) or squeezed into a narrow box, which the player cannot read. The
    /// tutorials' words have their own rule.
    /// </summary>
    internal static IEnumerable<string> PopUpWordsBelowTheFloor(string where, IReadOnlyList<ViewElement> els)
    {
        for (var d = 0; d < els.Count; d++)
        {
            if (!Dims(els[d]) || els[d].Label.StartsWith("tutorial_", StringComparison.Ordinal))
                continue;
            for (var i = d + 1; i < els.Count && !Dims(els[i]); i++)
            {
                var t = els[i];
                if (t.Kind != ViewKinds.Text || t.W <= 1 || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || !t.IsOnScreen())
                    continue;
                var fit = Fit(t);
                if (fit.Size < WordFloor - 0.5f)
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} is drawn at {fit.Size:0} px, below the floor of {WordFloor:0}";
            }
        }
    }

    /// <summary>Han, kana and hangul; Vietnamese letters with their marks (U+1E00 on) are as wide as other Latin ones.</summary>
    internal static bool Wide(char c) => c is >= '\u1100' and <= '\u11FF' or >= '\u2E80';

    /// <summary>
    /// Labels of a pop-up's buttons of one size that the page shrinks to their width, each to its own size: the
    /// longer reads smaller than its neighbour, though both would fit at one size.
    /// </summary>
    internal static IEnumerable<string> LabelsOfUnevenSize(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null || !frame.Label.StartsWith(PopUpFrame, StringComparison.Ordinal))
                continue;
            var labels = new List<(ViewElement Button, ViewElement Text, float Size, bool Shrunk)>();
            for (var i = 1; i < part.Count; i++)
            {
                var t = part[i];
                if (t.Kind != ViewKinds.Text || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || t.W <= 1 || !frame.Contains(t.CenterX, t.CenterY))
                    continue;
                if (part[i - 1] is { Kind: ViewKinds.Button } b && Tappable(b) && !Covers(b) && b.Contains(t.CenterX, t.CenterY))
                {
                    var (size, shrunk) = DrawnSize(t);
                    labels.Add((b, t, size, shrunk));
                }
            }

            foreach (var group in labels.Where(l => l.Shrunk).GroupBy(l => (MathF.Round(l.Button.W), MathF.Round(l.Button.H))).Where(g => g.Count() > 1))
            {
                var largest = group.MaxBy(l => l.Size);
                foreach (var small in group.Where(l => l.Size < largest.Size * UnevenLabels))
                    yield return $"[{where}] text {small.Button.Name} \"{RichText.Plain(small.Text.Text!)}\" is drawn at {small.Size:0} px, smaller than {largest.Button.Name} \"{RichText.Plain(largest.Text.Text!)}\" at {largest.Size:0} px on a button of the same size";
            }
        }
    }

    /// <summary>Room a button's words keep from its left and right edges.</summary>
    internal const float LabelRoom = 4;

    /// <summary>
    /// A button's words fitted right to its edges: the page shrinks a long label to its box, so a label boxed as
    /// wide as its button reads as squeezed into it.
    /// </summary>
    internal static IEnumerable<string> LabelsToTheEdge(string where, IReadOnlyList<ViewElement> els)
    {
        for (var i = 0; i < els.Count; i++)
        {
            var t = els[i];
            if (t.Kind != ViewKinds.Text || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || t.W <= 1)
                continue;
            var k = i - 1;
            while (k >= 0 && els[k].Kind == ViewKinds.Text)
                k--;
            if (k < 0 || els[k] is not { Kind: ViewKinds.Button } b || Covers(b) || !b.Contains(t.CenterX, t.CenterY))
                continue;
            var ink = Ink(t);
            if (ink.X < b.X + LabelRoom || ink.X + ink.W > b.X + b.W - LabelRoom)
                yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} fills {b.Name} {Box(b)} to its edge";
        }
    }

    /// <summary>
    /// A part of the scene drawn across the frame's edge (a kitchen's appliance, a plate), or a tutorial's ring round
    /// a cut-out that the edge cuts: the player sees half of it. Customers walk in from beyond the edge, and
    /// strips scroll, so they do not count; nor does anything wholly off the frame.
    /// </summary>
    internal static IEnumerable<string> PartsOffScreen(string where, IReadOnlyList<ViewElement> els, HashSet<string> scrolling)
    {
        const float slack = 2;
        foreach (var e in els)
        {
            if (e.W <= 1 || e.H <= 1 || Covers(e) || scrolling.Contains(e.Name) || e.Name.StartsWith("Customer", StringComparison.Ordinal))
                continue;
            ViewBox box;
            if (CutOut(e))
            {
                var r = Math.Max(e.W, e.H) / 2 + 8;
                box = new ViewBox(e.CenterX - r, e.CenterY - r, 2 * r, 2 * r);
            }
            else if (e.Kind == ViewKinds.Sprite)
                box = new ViewBox(e.X, e.Y, e.W, e.H);
            else
                continue;
            var seen = box.X < ViewFrame.Width && box.X + box.W > 0 && box.Y < ViewFrame.Height && box.Y + box.H > 0;
            var whole = box.X >= -slack && box.Y >= -slack && box.X + box.W <= ViewFrame.Width + slack && box.Y + box.H <= ViewFrame.Height + slack;
            if (seen && !whole)
                yield return $"[{where}] {e.Name} [{e.Label}] {(CutOut(e) ? "ring " : "")}({box.X:0},{box.Y:0} {box.W:0}x{box.H:0}) is cut by the frame's edge";
        }
    }

    /// <summary>A tutorial's cut-out: the hole the page cuts in the dim over the thing to tap.</summary>
    internal static bool CutOut(ViewElement e) =>
        e.Kind == ViewKinds.Mask || e.Label is "tutorial_mask" or "focus_frame";

    static bool Dims(ViewElement e) =>
        e.W * e.H >= ViewFrame.Width * ViewFrame.Height * 0.8f && TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(e.Label) is { Shape: "dim", Pictures.Length: 0 };

    /// <summary>
    /// A tutorial's words drawn across its cut-out (the ring round the hole, as the page draws it): they cover
    /// what the player is told to tap. Words under the dim (the tapped control's own label) or of another layer
    /// drawn over it (a count on the highlighted thing) do not count.
    /// </summary>
    internal static IEnumerable<string> WordsOverCutOuts(string where, IReadOnlyList<ViewElement> els)
    {
        var dim = -1;
        for (var i = 0; i < els.Count; i++)
        {
            if (Dims(els[i]))
            {
                dim = i;
                continue;
            }

            if (dim < 0 || !CutOut(els[i]) || els[i].W <= 1)
                continue;
            var hole = els[i];
            var r = Math.Max(hole.W, hole.H) / 2 + 8;
            var ring = new ViewBox(hole.CenterX - r, hole.CenterY - r, 2 * r, 2 * r);
            for (var j = dim + 1; j < els.Count; j++)
            {
                var t = els[j];
                // The tutorial's own words are drawn on its layer; what shows through the hole is on its own.
                if (t.Kind != ViewKinds.Text || t.Layer != els[dim].Layer || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || t.W <= 1)
                    continue;
                // A text centred in the hole is what the hole shows (a bonus on the highlighted bar).
                if (MathF.Pow(t.CenterX - hole.CenterX, 2) + MathF.Pow(t.CenterY - hole.CenterY, 2) < r * r)
                    continue;
                var ink = Ink(t);
                var w = Math.Min(ink.X + ink.W, ring.X + ring.W) - Math.Max(ink.X, ring.X);
                var h = Math.Min(ink.Y + ink.H, ring.Y + ring.H) - Math.Max(ink.Y, ring.Y);
                if (w > 4 && h > 4)
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} lies across the cut-out {hole.Name} {Box(hole)}";
            }
        }
    }

    /// <summary>What a seat's order board draws: the dishes ordered, the patience bar and the heart.</summary>
    internal static bool OrderBoardPart(ViewElement e) =>
        e.Name.StartsWith("Product", StringComparison.Ordinal) || e.Name is "WaitBar" or "HeartIcon";

    /// <summary>
    /// Parts of the order boards drawn over each other, inside one board or between neighbouring seats: a dish
    /// hides the patience bar or the heart, or one customer's order reads as the neighbour's. Dishes side by side
    /// touch, which is fine.
    /// </summary>
    internal static IEnumerable<string> OrderBoardsOverlapping(string where, IReadOnlyList<ViewElement> els)
    {
        var parts = els.Where(e => OrderBoardPart(e) && e.W > 1 && e.H > 1).ToList();
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i], parts[j]) > 2)
                    yield return $"[{where}] order board: {parts[i].Name} {Box(parts[i])} overlaps {parts[j].Name} {Box(parts[j])}";
    }

    /// <summary>Each pop-up in draw order: the elements drawn after its start up to the next one, and its frame (null: an overlay with no frame).</summary>
    static IEnumerable<(List<ViewElement> Part, ViewElement? Frame)> PopUps(IReadOnlyList<ViewElement> els)
    {
        for (var b = 0; b < els.Count; b++)
        {
            if (!Starts(els[b]))
                continue;
            var end = b + 1;
            while (end < els.Count && !Starts(els[end]))
                end++;
            var from = els[b].Blocking ? b + 1 : b;
            var part = els.Skip(from).Take(end - from).ToList();
            // A button's own picture (an upgrade item's face) frames nothing but the button.
            yield return (part, part.Where(e => Picture(e) && !Covers(e) && !Outline(e) && e.W >= 200 && e.H >= 150
                    && !part.Any(b => b.Kind == ViewKinds.Button && !ReferenceEquals(b, e) && SameBox(b, e)))
                .OrderByDescending(e => e.W * e.H).FirstOrDefault());
        }
    }

    // A ring the page draws round what a player should tap (the level map's current level) frames no pop-up.
    static bool Outline(ViewElement e) =>
        CutOut(e) || TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(e.Label) is { Pictures.Length: 0 } choice && SeeThrough.Contains(choice.Shape);

    static bool Picture(ViewElement e) => e.Kind is ViewKinds.Image or ViewKinds.Sprite && e.Label != e.Name;

    // A pop-up frame that brings no backdrop of its own starts a pop-up too; a bar drawn in a pop-up's art is no pop-up.
    static bool Starts(ViewElement e) => e.Blocking || Picture(e) && !Covers(e) && e.W >= 200 && e.H >= 150 && e.Label.StartsWith(PopUpFrame, StringComparison.Ordinal);

    /// <summary>
    /// A button of a framed pop-up (one whose frame is the game's pop-up picture) that lies off the frame, the
    /// player cannot tell it belongs to the pop-up. A close button on the frame's corner is the game's way.
    /// </summary>
    internal static IEnumerable<string> ButtonsOffTheirFrames(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null || !frame.Label.StartsWith(PopUpFrame, StringComparison.Ordinal))
                continue;
            foreach (var e in part)
            {
                if (e.Kind != ViewKinds.Button || !Tappable(e) || Covers(e) || ReferenceEquals(e, frame))
                    continue;
                if (!frame.Contains(e.CenterX, e.CenterY))
                    yield return $"[{where}] {e.Name} {Box(e)} lies off its pop-up's frame {frame.Label} {Box(frame)}";
            }
        }
    }

    /// <summary>Where the words of a text are drawn: its box's height sets their size, the page fits them to its width, centred.</summary>
    internal static ViewBox Ink(ViewElement t)
    {
        var lines = RichText.Plain(t.Text ?? "").Split('\n');
        var size = Math.Min(64, t.H / lines.Length * 0.78f);
        var fit = Fit(t);
        // Broken over more lines, the words take the fitted size.
        if (fit.Lines.Length != lines.Length)
            (lines, size) = (fit.Lines, fit.Size);
        var w = Math.Min(t.W, lines.Max(l => l.Length) * size * 0.6f);
        var h = Math.Min(t.H, lines.Length * size * 1.12f);
        return new ViewBox(t.CenterX - w / 2, t.CenterY - h / 2, w, h);
    }

    /// <summary>A text with a button drawn over its words (not a pop-up over both): the player cannot read it.</summary>
    internal static IEnumerable<string> TextsUnderButtons(string where, IReadOnlyList<ViewElement> els)
    {
        for (var i = 0; i < els.Count; i++)
        {
            var t = els[i];
            if (t.Kind != ViewKinds.Text || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || t.W <= 1)
                continue;
            var ink = Ink(t);
            // The button the text labels, drawn just before it; buttons that stand in for that one in its place do not hide it.
            var k = i - 1;
            while (k >= 0 && els[k].Kind == ViewKinds.Text)
                k--;
            var own = k >= 0 && els[k].Kind == ViewKinds.Button && els[k].Contains(t.CenterX, t.CenterY) ? els[k] : null;
            for (var j = i + 1; j < els.Count; j++)
            {
                var b = els[j];
                if (b.Kind != ViewKinds.Button || Covers(b) || CoveredBetween(els, i, j) || b.W <= 1 || b.H <= 1
                    || own is not null && (SameBox(own, b) || Alternatives(own, b)))
                    continue;
                var w = Math.Min(ink.X + ink.W, b.X + b.W) - Math.Max(ink.X, b.X);
                var h = Math.Min(ink.Y + ink.H, b.Y + b.H) - Math.Max(ink.Y, b.Y);
                if (w > 4 && h > 4)
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} lies under {b.Name} {Box(b)}";
            }
        }
    }

    /// <summary>
    /// A text whose box reaches under a close button drawn over it: its words are filled in later, in the player's
    /// language, and the longest of them runs under the cross; the box itself is checked, whatever it holds now.
    /// </summary>
    internal static IEnumerable<string> TextBoxesUnderCloseButtons(string where, IReadOnlyList<ViewElement> els)
    {
        for (var i = 0; i < els.Count; i++)
        {
            var t = els[i];
            if (t.Kind != ViewKinds.Text || t.W <= 1 || t.H <= 1)
                continue;
            for (var j = i + 1; j < els.Count; j++)
            {
                var b = els[j];
                if (b.Kind != ViewKinds.Button || b.Label != CloseButton || Covers(b) || CoveredBetween(els, i, j))
                    continue;
                if (Overlap(t, b) > 4)
                    yield return $"[{where}] text {t.Name} {Box(t)} reaches under {b.Name} {Box(b)}";
            }
        }
    }

    /// <summary>
    /// Two close buttons in sight at once: a pop-up opened over another leaves the one under it showing through the
    /// dim, and the player cannot tell which cross closes what. A close button a later pop-up's frame hides is not in sight.
    /// </summary>
    internal static IEnumerable<string> CloseButtonsShownTogether(string where, IReadOnlyList<ViewElement> els)
    {
        var shown = new List<ViewElement>();
        for (var i = 0; i < els.Count; i++)
        {
            var b = els[i];
            if (b.Kind != ViewKinds.Button || b.Label != CloseButton || b.W <= 1 || !b.IsOnScreen())
                continue;
            var hidden = false;
            for (var j = i + 1; j < els.Count && !hidden; j++)
            {
                var f = els[j];
                hidden = Picture(f) && !Covers(f) && f.Label.StartsWith(PopUpFrame, StringComparison.Ordinal)
                    && f.X <= b.X && f.Y <= b.Y && f.X + f.W >= b.X + b.W && f.Y + f.H >= b.Y + b.H;
            }

            if (!hidden)
                shown.Add(b);
        }

        if (shown.Count > 1)
            yield return $"[{where}] {shown.Count} close buttons in sight at once: " + string.Join(", ", shown.Select(b => b.Name + " " + Box(b)));
    }

    /// <summary>
    /// A close button drawn over a button that still shows under it (through the pop-up's dim, with no frame between):
    /// the cross sits on the side menu's trophy, and the player cannot tell which of the two a tap is for.
    /// </summary>
    internal static IEnumerable<string> CloseButtonsOverButtonsInSight(string where, IReadOnlyList<ViewElement> els)
    {
        for (var j = 0; j < els.Count; j++)
        {
            var x = els[j];
            if (x.Kind != ViewKinds.Button || x.Label != CloseButton || Covers(x) || x.W <= 1 || !x.IsOnScreen())
                continue;
            for (var i = 0; i < j; i++)
            {
                var b = els[i];
                if (b.Kind != ViewKinds.Button || Covers(b) || b.W <= 1 || b.H <= 1 || !b.IsOnScreen() || Overlap(b, x) <= 4 || SameBox(b, x))
                    continue;
                // Buttons of the cross's own pop-up are judged by the overlap rule; this one is about what shows through its dim.
                if (!Enumerable.Range(i + 1, j - i - 1).Any(k => Dims(els[k])))
                    continue;
                // Frames and pictures drawn between them hide the button where they lie; what is left of the place
                // they share shows both (a cross whose corner only reaches past its frame onto a button shows little).
                var between = Enumerable.Range(i + 1, j - i - 1).Select(k => els[k])
                    .Where(f => Picture(f) && (TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(f.Label) is not { Pictures.Length: 0 } c || !SeeThrough.Contains(c.Shape)))
                    .ToList();
                var (l, t) = (Math.Max(b.X, x.X), Math.Max(b.Y, x.Y));
                var (r, d) = (Math.Min(b.X + b.W, x.X + x.W), Math.Min(b.Y + b.H, x.Y + x.H));
                var shows = 0;
                for (var px = l + 1; px < r; px += 2)
                    for (var py = t + 1; py < d; py += 2)
                        if (!between.Any(f => f.Contains(px, py)))
                            shows++;
                var hidden = shows * 4 < 200;
                if (!hidden)
                    yield return $"[{where}] close button {x.Name} {Box(x)} is drawn over {b.Name} [{b.Label}] {Box(b)}, which shows under it";
            }
        }
    }

    /// <summary>How the game's close buttons are drawn.</summary>
    internal const string CloseButton = "btn_close";

    /// <summary>The fill the page gives a shape, by the picture table's shape name: the panel of every pop-up frame.</summary>
    internal static readonly IReadOnlyDictionary<string, string> ShapeFills = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["panel"] = "#FFF4DCFF",
        ["plate"] = "#151515FF",
    };

    /// <summary>Shapes the page draws see-through or as an outline only: what lies under them shows.</summary>
    static readonly HashSet<string> SeeThrough = new(StringComparer.Ordinal) { "dim", "mask", "frame", "none", "ring" };

    /// <summary>
    /// The colour a text is drawn on: the nearest element drawn before it under its centre that fills its box, when
    /// the page gives that element a known plain fill (a pop-up's frame); null when it is a picture, a gradient or a
    /// button the page colours itself, which this rule does not judge.
    /// </summary>
    internal static string? Surface(IReadOnlyList<ViewElement> els, int text)
    {
        var t = els[text];
        // What the dims between the text and the fill let through: the page draws each as black, up to 0.6 opaque.
        var through = 1.0;
        for (var k = text - 1; k >= 0; k--)
        {
            var e = els[k];
            if (e.Kind == ViewKinds.Text || e.W <= 1 || e.H <= 1 || !e.Contains(t.CenterX, t.CenterY))
                continue;
            if (e.Kind is ViewKinds.Input or ViewKinds.InputFocused)
                return "#FFFFFFFF"; // the page draws a text field as a white box
            if (e.Kind is not (ViewKinds.Image or ViewKinds.Sprite or ViewKinds.Button))
                continue;
            if (e.Label == e.Name && e.Kind != ViewKinds.Button)
                continue; // a layout box draws nothing
            var choice = TambleChef.Game.Core.PictureTable.BuiltIn.Resolve(e.Label);
            if (choice is { Pictures.Length: 0 } && SeeThrough.Contains(choice.Shape))
            {
                if (choice.Shape == "dim")
                    through *= 1 - (e.Color.StartsWith("#FFFFFF", StringComparison.OrdinalIgnoreCase) ? 0.6 : Math.Min(0.6, Convert.ToInt32(e.Color.Substring(7, 2), 16) / 255.0));
                continue;
            }

            return choice is { Pictures.Length: 0 } && ShapeFills.TryGetValue(choice.Shape, out var fill) ? Darkened(fill, through) : null;
        }

        return null;
    }

    // A fill seen through black of the given opacity left over.
    static string Darkened(string hex, double through)
    {
        if (through >= 1) return hex;
        string Channel(int at) => ((int)Math.Round(Convert.ToInt32(hex.Substring(at, 2), 16) * through)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
        return "#" + Channel(1) + Channel(3) + Channel(5) + "FF";
    }

    /// <summary>WCAG's relative luminance of "#RRGGBB..".</summary>
    internal static double Luminance(string hex)
    {
        double Channel(int at)
        {
            var c = Convert.ToInt32(hex.Substring(at, 2), 16) / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        return 0.2126 * Channel(1) + 0.7152 * Channel(3) + 0.0722 * Channel(5);
    }

    internal static double Contrast(string a, string b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    /// <summary>Body text needs 4.5 : 1 against what it is drawn on (the usual web rule).</summary>
    internal const double MinContrast = 4.5;

    /// <summary>A text whose colour is too close to the fill it is drawn on: the player can barely read it.</summary>
    internal static IEnumerable<string> PaleTexts(string where, IReadOnlyList<ViewElement> els)
    {
        for (var i = 0; i < els.Count; i++)
        {
            var t = els[i];
            if (t.Kind != ViewKinds.Text || string.IsNullOrWhiteSpace(RichText.Plain(t.Text ?? "")) || t.W <= 1 || !t.IsOnScreen())
                continue;
            if (Surface(els, i) is not { } surface)
                continue;
            var runs = t.Runs.Count > 0 ? t.Runs.Where(r => !string.IsNullOrWhiteSpace(r.Text)).Select(r => r.Color) : [t.Color];
            foreach (var colour in runs.Distinct())
            {
                var ratio = Contrast(colour, surface);
                if (ratio < MinContrast)
                    yield return $"[{where}] text {t.Name} \"{RichText.Plain(t.Text!)}\" {Box(t)} in {colour} on {surface}: contrast {ratio:0.0} : 1";
            }
        }
    }

    /// <summary>
    /// A pop-up (a framed picture drawn over a blocking backdrop) whose only content is one button beside its close
    /// button: no words of its own (not even a slot its opener fills) and no picture, so the player cannot tell what
    /// it offers. Backdrops with no frame over them are overlays (tutorial dims), not pop-ups.
    /// </summary>
    internal static IEnumerable<string> PopUpsOfButtonsAlone(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null)
                continue;
            var members = part.Where(e => !ReferenceEquals(e, frame) && frame.Contains(e.CenterX, e.CenterY)).ToList();
            var buttons = members.Where(e => e.Kind == ViewKinds.Button && !Covers(e)).ToList();
            var actions = buttons.Where(e => !e.Name.Contains("Close", StringComparison.Ordinal)).ToList();
            bool InButton(ViewElement e) => buttons.Any(k => !ReferenceEquals(k, e) && k.Contains(e.CenterX, e.CenterY));
            var content = members.Count(e => !InButton(e) && (e.Kind is ViewKinds.Text or ViewKinds.Input or ViewKinds.InputFocused || Picture(e)));
            if (actions.Count == 1 && content == 0)
                yield return $"[{where}] the pop-up {frame.Label} holds only its button {actions[0].Name}: nothing says or shows what it is for";
            // The page draws emoji, not the game's art: a pop-up with buttons says in words what it is.
            // A store's price is no word of what the pop-up is.
            else if (actions.Count >= 1 && !members.Any(e => !InButton(e) && e.Kind == ViewKinds.Text && !Price(RichText.Plain(e.Text ?? "").Trim())))
                yield return $"[{where}] the pop-up {frame.Label} with {string.Join(", ", actions.Select(a => a.Name))} has no title nor any line of text";
        }
    }

    // A store's price: a currency sign or code by an amount ("$1.99", "1,99 €", "USD 4.99").
    static readonly System.Text.RegularExpressions.Regex PriceText = new(
        @"^\s*(?:\p{Sc}|[A-Z]{2,3}\s?\p{Sc}?)?\s?\d[\d.,\u00a0 ]*(?:\s?(?:\p{Sc}|[A-Z]{3}))?\s*$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    // A time left ("48h 0m 0s", "22d11h 59m", "71:59:54").
    static readonly System.Text.RegularExpressions.Regex TimeText = new(
        @"\d+\s*[dhms](?:\b|\d)|\d{1,2}:\d{2}:\d{2}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    internal static bool Price(string text) =>
        PriceText.IsMatch(text) && text.Any(c => !char.IsDigit(c) && !char.IsWhiteSpace(c) && c is not ('.' or ','));

    /// <summary>
    /// A pop-up that asks for money (a store price on it) whose words outside its buttons are only prices and
    /// times left: the player cannot tell what they would pay for.
    /// </summary>
    internal static IEnumerable<string> PricedPopUpsNamingNothing(string where, IReadOnlyList<ViewElement> els)
    {
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null)
                continue;
            var members = part.Where(e => !ReferenceEquals(e, frame) && frame.Contains(e.CenterX, e.CenterY)).ToList();
            var texts = members.Where(e => e.Kind == ViewKinds.Text && e.W > 1 && !string.IsNullOrWhiteSpace(RichText.Plain(e.Text ?? "")))
                .Select(e => (Element: e, Words: RichText.Plain(e.Text!).Trim())).ToList();
            var prices = texts.Where(t => Price(t.Words)).ToList();
            if (prices.Count == 0)
                continue;
            var buttons = members.Where(e => e.Kind == ViewKinds.Button && !Covers(e)).ToList();
            bool InButton(ViewElement e) => buttons.Any(k => k.Contains(e.CenterX, e.CenterY));
            if (!texts.Any(t => !InButton(t.Element) && !Price(t.Words) && !TimeText.IsMatch(t.Words) && TambleChef.Game.Core.UiText.IsWords(t.Words)))
                yield return $"[{where}] the pop-up {frame.Label} asks {prices[0].Words} and names nothing it sells";
        }
    }

    /// <summary>
    /// A button or the words of a text that belong to a pop-up (their centre on its frame) but reach past the frame's
    /// edge: the part sticks out of the pop-up, or the menu under it shows through beside it. The close and
    /// information buttons sit on the frame's corners by design.
    /// </summary>
    internal static IEnumerable<string> PartsPastTheirFrames(string where, IReadOnlyList<ViewElement> els)
    {
        const float margin = 4;
        foreach (var (part, frame) in PopUps(els))
        {
            if (frame is null)
                continue;
            foreach (var e in part)
            {
                if (ReferenceEquals(e, frame) || !frame.Contains(e.CenterX, e.CenterY) || e.W <= 1 || e.H <= 1 || Covers(e))
                    continue;
                ViewBox box;
                if (e.Kind == ViewKinds.Button && Tappable(e) && !e.Name.Contains("Close", StringComparison.Ordinal) && !e.Name.Contains("Info", StringComparison.Ordinal))
                    box = new ViewBox(e.X, e.Y, e.W, e.H);
                else if (e.Kind == ViewKinds.Text && !string.IsNullOrWhiteSpace(RichText.Plain(e.Text ?? "")))
                    box = Ink(e);
                else
                    continue;
                if (box.X < frame.X - margin || box.Y < frame.Y - margin || box.X + box.W > frame.X + frame.W + margin || box.Y + box.H > frame.Y + frame.H + margin)
                    yield return $"[{where}] {e.Name} {Box(e)} reaches past its pop-up's frame {frame.Label} {Box(frame)}";
            }
        }
    }

    // One control drawn in parts (a switch and its handle), or buttons that stand in for each other in one place.
    private static bool SameBox(ViewElement a, ViewElement b) =>
        Math.Abs(a.X - b.X) < 1 && Math.Abs(a.Y - b.Y) < 1 && Math.Abs(a.W - b.W) < 1 && Math.Abs(a.H - b.H) < 1;

    /// <summary>Buttons a panel shows one of at a time; opened here without the panel's own logic, both show.</summary>
    private static readonly (string, string)[] OneAtATime = [("Claim", "ClaimSingle"), ("Claim", "ClaimDouble")];

    private static bool Alternatives(ViewElement a, ViewElement b) =>
        OneAtATime.Contains((a.Name, b.Name)) || OneAtATime.Contains((b.Name, a.Name));

    private static bool Tappable(ViewElement e) => e.Interactable && e.W > 1 && e.H > 1;

    // Full-frame tap catchers and backdrops cover what is under them by design.
    private static bool Covers(ViewElement e) => e.Blocking || e.W * e.H >= ViewFrame.Width * ViewFrame.Height * 0.8f;

    private static bool CoveredBetween(IReadOnlyList<ViewElement> els, int under, int over)
    {
        for (var k = under + 1; k < over; k++)
            if (Covers(els[k]) && Overlap(els[k], els[under]) > 0)
                return true;
        return false;
    }

    private static float Overlap(ViewElement a, ViewElement b)
    {
        var w = Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0 : Math.Min(w, h);
    }

    private static string Box(ViewElement e) => $"({e.X:0},{e.Y:0} {e.W:0}x{e.H:0})";
}

/// <summary>The layout check's own cases, on small screens made by hand.</summary>
public class LayoutCheckCasesTests
{
    const string Ink = "#3B2A1AFF";

    static ViewElement El(string kind, string name, float x, float y, float w, float h, string? text = null, string? label = null, bool blocking = false,
        string colour = Ink) =>
        new(kind, name, label ?? name, x, y, w, h, colour, 1, text, text is null ? [] : [new ViewTextRun(text, colour)],
            kind == ViewKinds.Button, 1, blocking);

    static ViewSnapshot Screen(params ViewElement[] elements) => new(1, "Fixture", ViewFrame.Width, ViewFrame.Height, false, elements, "", []);

    static List<string> Problems(params ViewElement[] elements) => LayoutCheckTests.Check("fixture", Screen(elements), new HashSet<string>()).ToList();

    static readonly ViewElement Dim = El(ViewKinds.Image, "Offer", 0, 0, 1920, 1080, label: "popup_dim", blocking: true);
    static readonly ViewElement Frame = El(ViewKinds.Image, "Body", 560, 260, 800, 560, label: "popup_free_ruby");
    static readonly ViewElement Watch = El(ViewKinds.Button, "BtnVideo", 800, 665, 320, 110, label: "btn_video");
    static readonly ViewElement WatchLabel = El(ViewKinds.Text, "Label", 800, 665, 320, 110, "Free", colour: ViewColor.White);
    static readonly ViewElement Close = El(ViewKinds.Button, "BtnClose", 1275, 255, 90, 90, label: "btn_close");

    [Fact]
    public void A_text_drawn_under_a_button_is_caught_and_a_label_on_its_own_button_is_not()
    {
        var gold = El(ViewKinds.Text, "GoldText", 760, 410, 400, 90, "120");
        var continueButton = El(ViewKinds.Button, "ContinueBtn", 800, 447, 320, 110, label: "btn_continue");
        var label = El(ViewKinds.Text, "Label", 800, 447, 320, 110, "Continue");
        Assert.Contains(Problems(gold, continueButton, label), p => p.Contains("text GoldText \"120\"", StringComparison.Ordinal) && p.Contains("lies under ContinueBtn", StringComparison.Ordinal));

        // Raised clear of the button, or a button's own label drawn over it, is fine.
        Assert.Empty(Problems(gold with { Y = 260 }, continueButton, label));
        // Beside the button the words themselves are clear even though the text's box reaches under it.
        Assert.Empty(Problems(El(ViewKinds.Text, "Short", 500, 447, 420, 110, "12"), continueButton, label));
    }

    [Fact]
    public void A_pop_up_button_off_its_frame_is_caught_and_a_close_button_on_the_corner_is_not()
    {
        var title = El(ViewKinds.Text, "Title", 660, 300, 600, 80, "Free rubies");
        var below = El(ViewKinds.Button, "BtnApple", 750, 790, 420, 120, label: "btn_apple");
        Assert.Contains(Problems(Dim, Frame, title, Watch, WatchLabel, below, Close), p => p.Contains("BtnApple", StringComparison.Ordinal) && p.Contains("lies off its pop-up's frame", StringComparison.Ordinal));
        Assert.Empty(Problems(Dim, Frame, title, Watch, WatchLabel, Close));
    }

    [Fact]
    public void A_text_box_reaching_under_the_close_button_is_caught_even_empty_and_one_clear_of_it_is_not()
    {
        // The close button spans 1275..1365 across and 255..345 down; the box is filled later, in any language.
        var under = El(ViewKinds.Text, "Title", 620, 270, 680, 70, "");
        Assert.Contains(Problems(Dim, Frame, under, Watch, WatchLabel, Close), p => p.Contains("text Title", StringComparison.Ordinal) && p.Contains("reaches under BtnClose", StringComparison.Ordinal));
        var clear = under with { X = 650, W = 620 };
        Assert.Empty(Problems(Dim, Frame, clear, Watch, WatchLabel, Close));
    }

    [Fact]
    public void Two_close_buttons_in_sight_are_caught_and_one_hidden_by_the_frame_over_it_is_not()
    {
        var overDim = El(ViewKinds.Image, "Over", 0, 0, 1920, 1080, label: "popup_dim", blocking: true);
        var small = El(ViewKinds.Image, "Body", 660, 340, 600, 400, label: "popup_login");
        var smallClose = El(ViewKinds.Button, "BtnClose", 1180, 330, 90, 90, label: "btn_close");
        Assert.Contains(Problems(Dim, Frame, Watch, WatchLabel, Close, overDim, small, smallClose), p => p.Contains("2 close buttons in sight", StringComparison.Ordinal));
        // A frame over the first cross hides it: one cross in sight.
        var wide = small with { X = 500, Y = 200, W = 920, H = 700 };
        Assert.DoesNotContain(Problems(Dim, Frame, Watch, WatchLabel, Close, overDim, wide, smallClose), p => p.Contains("close buttons in sight", StringComparison.Ordinal));
    }

    [Fact]
    public void A_white_text_on_a_pop_ups_frame_is_caught_and_dark_ink_or_a_button_label_is_not()
    {
        var question = El(ViewKinds.Text, "Question", 660, 400, 600, 80, "Do you want to log out?", colour: ViewColor.White);
        Assert.Contains(Problems(Dim, Frame, question, Watch, WatchLabel, Close),
            p => p.Contains("text Question", StringComparison.Ordinal) && p.Contains("contrast", StringComparison.Ordinal));
        var ink = question with { Color = Ink, Runs = [new ViewTextRun("Do you want to log out?", Ink)] };
        Assert.Empty(Problems(Dim, Frame, ink, Watch, WatchLabel, Close));
        // The red part of a dark text is judged on its own.
        var mixed = ink with { Runs = [new ViewTextRun("0", "#FFD0D0FF"), new ViewTextRun("/40", Ink)] };
        Assert.Contains(Problems(Dim, Frame, mixed, Watch, WatchLabel, Close), p => p.Contains("#FFD0D0FF", StringComparison.Ordinal));
        Assert.True(LayoutCheckTests.Contrast("#FFFFFFFF", "#000000FF") > 20.9);
    }

    [Fact]
    public void A_text_box_that_runs_off_the_screen_is_caught()
    {
        var hint = El(ViewKinds.Text, "Message", -50, 500, 900, 120, "Here's a free booster. Tap to take it!");
        Assert.Contains(Problems(hint), p => p.Contains("text Message", StringComparison.Ordinal) && p.Contains("runs off the frame", StringComparison.Ordinal));
        Assert.Empty(Problems(hint with { X = 10 }));
        Assert.Contains(Problems(hint with { X = 1100 }), p => p.Contains("runs off the frame", StringComparison.Ordinal));
    }

    [Fact]
    public void Order_board_parts_drawn_over_each_other_are_caught_and_dishes_side_by_side_are_not()
    {
        // A three-dish order beside its patience bar, as a seat at x 377 drew them, and the neighbour's first dish.
        ViewElement Dish(float x) => El(ViewKinds.Sprite, "Product15400", x, 173, 108, 108, label: "food_15400");
        var bar = El(ViewKinds.Sprite, "WaitBar", 474, 173, 108, 108, label: "bar_plenty");
        Assert.Contains(Problems(Dish(215), Dish(323), Dish(431), bar), p => p.Contains("Product15400 (431,173 108x108) overlaps WaitBar", StringComparison.Ordinal));
        var heart = El(ViewKinds.Sprite, "HeartIcon", 500, 200, 40, 40, label: "prop_heart");
        Assert.Contains(Problems(Dish(215), Dish(323), Dish(431), heart), p => p.Contains("overlaps HeartIcon", StringComparison.Ordinal));
        // Between neighbours too: the right seat's first dish over the left seat's bar.
        Assert.Contains(Problems(bar, Dish(560)), p => p.Contains("WaitBar (474,173 108x108) overlaps Product15400", StringComparison.Ordinal));

        // The bar and the heart under the dishes, over the customer's head: clear.
        var under = El(ViewKinds.Sprite, "WaitBar", 323, 286, 108, 26, label: "bar_plenty");
        var beside = El(ViewKinds.Sprite, "HeartIcon", 444, 283, 38, 38, label: "prop_heart");
        Assert.Empty(Problems(Dish(215), Dish(323), Dish(431), under, beside, Dish(604)));
    }

    [Fact]
    public void A_priced_pop_up_that_names_nothing_it_sells_is_caught_and_one_with_its_contents_named_is_not()
    {
        var offer = El(ViewKinds.Image, "Body", 410, 140, 1100, 800, label: "pack_panel_origin");
        var countdown = El(ViewKinds.Text, "CountDown", 610, 715, 700, 50, "Sale time left: 23h 59m 59s");
        var oldPrice = El(ViewKinds.Text, "OldPrice", 690, 805, 220, 60, "$9.99");
        var buy = El(ViewKinds.Button, "BtnBuy", 950, 790, 260, 100, label: "btn_buy");
        var price = El(ViewKinds.Text, "Price", 960, 800, 240, 80, "$1.99", colour: ViewColor.White);
        var close = El(ViewKinds.Button, "BtnClose", 1415, 135, 90, 90, label: "btn_close");
        // A countdown and two prices: nothing says what the money buys.
        Assert.Contains(Problems(Dim, offer, countdown, oldPrice, buy, price, close),
            p => p.Contains("pack_panel_origin asks $9.99 and names nothing it sells", StringComparison.Ordinal));
        // Amounts alone under pictures ("150" beside "$1.99") name nothing either.
        var amount = El(ViewKinds.Text, "Rubies", 760, 500, 300, 60, "150");
        Assert.Contains(Problems(Dim, offer, amount, buy, price, close), p => p.Contains("names nothing it sells", StringComparison.Ordinal));
        // A bar of the pop-up's art drawn between them does not start a pop-up of its own.
        var bar = El(ViewKinds.Image, "BarFrame", 683, 735, 554, 50, label: "popup_piggy_bar");
        Assert.Contains(Problems(Dim, offer, amount, bar, buy, price, close), p => p.Contains("pack_panel_origin asks $1.99", StringComparison.Ordinal));

        // Its title, or its rewards named, say it.
        var title = El(ViewKinds.Text, "Title", 560, 185, 800, 70, "Special offer");
        Assert.Empty(Problems(Dim, offer, title, countdown, oldPrice, buy, price, close));
        Assert.Empty(Problems(Dim, offer, amount with { Text = "150 rubies", Runs = [new ViewTextRun("150 rubies", Ink)] }, buy, price, close));
        // A pop-up with no store price is not judged by this rule.
        Assert.DoesNotContain(Problems(Dim, offer, countdown, buy, price with { Text = "80", Runs = [new ViewTextRun("80", ViewColor.White)] }, close),
            p => p.Contains("names nothing it sells", StringComparison.Ordinal));
        Assert.True(LayoutCheckTests.Price("1,99 €") && LayoutCheckTests.Price("¥200") && LayoutCheckTests.Price("USD 4.99"));
        Assert.False(LayoutCheckTests.Price("3/5") || LayoutCheckTests.Price("x3") || LayoutCheckTests.Price("120"));
    }

    [Fact]
    public void A_part_of_a_pop_up_reaching_past_its_frame_is_caught_and_the_close_button_on_its_corner_is_not()
    {
        var daily = El(ViewKinds.Image, "Body", 460, 90, 1000, 900, label: "daily_frame");
        var title = El(ViewKinds.Text, "Title", 560, 110, 800, 70, "Daily reward");
        ViewElement Day(string name, float x) => El(ViewKinds.Button, name, x, 390, 464, 304, label: "daily_day_7");
        // The seventh day's card half out of the frame's right edge, as the menu shows beside it.
        Assert.Contains(Problems(Dim, daily, title, Day("DailyDay", 1158), Close with { X = 1415, Y = 85 }),
            p => p.Contains("DailyDay (1158,390 464x304) reaches past its pop-up's frame daily_frame", StringComparison.Ordinal));
        // Words wider than the frame that holds them.
        var line = El(ViewKinds.Text, "Line", 300, 200, 1320, 50, "Tap today's gift to claim it, then come back tomorrow for the next one!");
        Assert.Contains(Problems(Dim, daily, title, line, Close with { X = 1415, Y = 85 }), p => p.Contains("Line", StringComparison.Ordinal) && p.Contains("reaches past", StringComparison.Ordinal));

        Assert.Empty(Problems(Dim, daily, title, Day("DailyDay", 960), Close with { X = 1415, Y = 85 }));
    }

    [Fact]
    public void A_tutorials_words_across_its_cut_out_are_caught_and_words_beside_it_or_the_tapped_controls_label_are_not()
    {
        var dim = El(ViewKinds.Image, "Dim", 0, 0, 1920, 1080, label: "tutorial_dim", blocking: true);
        var hole = El(ViewKinds.Mask, "Mask", 590, 610, 100, 100, label: "Mask");
        var words = El(ViewKinds.Text, "Message", 360, 640, 1200, 160, "Tap Pasta + Tomato Sauce to serve it.");
        Assert.Contains(Problems(dim, hole, words), p => p.Contains("lies across the cut-out Mask", StringComparison.Ordinal));
        // Above the hole's ring, clear of it.
        Assert.Empty(Problems(dim, hole, words with { Y = 430 }));
        // The control's own label, under the dim, shows through the hole.
        var play = El(ViewKinds.Button, "BtnPlay", 1250, 800, 320, 120, label: "btn_play");
        var label = El(ViewKinds.Text, "Label", 1250, 800, 320, 120, "Play", colour: ViewColor.White);
        var pointer = El(ViewKinds.Button, "PlayFocus", 1250, 800, 320, 120, label: "tutorial_mask");
        Assert.Empty(Problems(play, label, dim, pointer));
        Assert.Contains(Problems(play, label, dim, pointer, El(ViewKinds.Text, "Message", 400, 760, 1200, 120, "Tap Play to start the level.")),
            p => p.Contains("lies across the cut-out PlayFocus", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kitchen_part_or_a_cut_outs_ring_cut_by_the_frames_edge_is_caught_and_a_customer_walking_in_is_not()
    {
        var machine = El(ViewKinds.Sprite, "IceCreamMachine", -23, 637, 108, 108, label: "machine310");
        Assert.Contains(Problems(machine), p => p.Contains("IceCreamMachine [machine310] (-23,637 108x108) is cut by the frame's edge", StringComparison.Ordinal));
        Assert.Empty(Problems(machine with { X = 20 }));
        // The ring the page draws round a cut-out reaches 8 px beyond its box.
        var hole = El(ViewKinds.Mask, "Mask", 4, 500, 100, 100, label: "Mask");
        Assert.Contains(Problems(hole), p => p.Contains("Mask [Mask] ring", StringComparison.Ordinal));
        Assert.Empty(Problems(hole with { X = 12 }));
        Assert.Empty(Problems(El(ViewKinds.Sprite, "Customer5", -60, 313, 108, 108, label: "customer5")));
        Assert.Empty(Problems(machine with { X = -200 }));
    }

    [Fact]
    public void A_long_label_fitted_to_its_buttons_edges_is_caught_and_one_with_margins_or_a_short_one_is_not()
    {
        var button = El(ViewKinds.Button, "BtnSaveProgress", 980, 340, 380, 100, label: "btn_blue");
        var label = El(ViewKinds.Text, "Label", 980, 340, 380, 100, "Fortschritt sichern", colour: ViewColor.White);
        Assert.Contains(Problems(button, label), p => p.Contains("fills BtnSaveProgress", StringComparison.Ordinal));
        Assert.Empty(Problems(button, label with { X = 998, W = 344 }));
        Assert.Empty(Problems(button, label with { Text = "Play", Runs = [new ViewTextRun("Play", ViewColor.White)] }));
    }

    [Fact]
    public void A_pop_up_whose_only_content_is_a_button_is_caught()
    {
        Assert.Contains(Problems(Dim, Frame, Watch, WatchLabel, Close), p => p.Contains("holds only its button BtnVideo", StringComparison.Ordinal));

        var title = El(ViewKinds.Text, "Title", 660, 300, 600, 80, "Free rubies");
        var picture = El(ViewKinds.Image, "Reward", 860, 390, 200, 200, label: "icon_ruby");
        Assert.Empty(Problems(Dim, Frame, title, Watch, WatchLabel, Close));
        // A picture alone does not say what the pop-up is: the page draws emoji, so a pop-up with buttons has words.
        Assert.Contains(Problems(Dim, Frame, picture, Watch, WatchLabel, Close), p => p.Contains("has no title nor any line of text", StringComparison.Ordinal));
        var refill = El(ViewKinds.Button, "BtnRefill", 600, 665, 180, 110, label: "btn_refill");
        Assert.Contains(Problems(Dim, Frame, picture, refill, Watch, WatchLabel, Close), p => p.Contains("with BtnRefill, BtnVideo has no title", StringComparison.Ordinal));
        Assert.Empty(Problems(Dim, Frame, title, picture, refill, Watch, WatchLabel, Close));
        // A price beside the button is no title either.
        var price = El(ViewKinds.Text, "OldPrice", 700, 560, 220, 60, "$9.99");
        Assert.Contains(Problems(Dim, Frame, picture, price, Watch, WatchLabel, Close), p => p.Contains("has no title nor any line of text", StringComparison.Ordinal));
        // A dim with no frame over it is an overlay pointing at one button (a tutorial), not a pop-up.
        Assert.Empty(Problems(Dim, Watch, WatchLabel));
        // A pop-up frame that brings no backdrop is a pop-up all the same.
        var login = El(ViewKinds.Image, "LoginPanel", 510, 190, 900, 700, label: "popup_login");
        Assert.Contains(Problems(login, Watch, WatchLabel, Close), p => p.Contains("popup_login holds only its button BtnVideo", StringComparison.Ordinal));
        // The ring round the map's current level, under a dim, is no pop-up of one button.
        var level = El(ViewKinds.Button, "Level1", 560, 364, 200, 200, label: "cake_current");
        var ring = El(ViewKinds.Image, "FocusFrame", 550, 354, 220, 220, label: "focus_frame");
        Assert.Empty(Problems(Dim, level, ring));
    }

    [Fact]
    public void A_tutorials_line_shrunk_below_the_floor_is_caught_and_one_the_page_breaks_over_two_lines_is_not()
    {
        var dim = El(ViewKinds.Image, "Dim", 0, 0, 1920, 1080, label: "tutorial_dim", blocking: true);
        var words = "Ce niveau a encore des étoiles à gagner : touche-le !";
        // A box one line tall: the page can only shrink the line.
        var low = El(ViewKinds.Text, "Message", 1040, 560, 760, 50, words);
        Assert.Contains(Problems(dim, low), p => p.Contains("is shrunk to", StringComparison.Ordinal) && p.Contains("below the floor", StringComparison.Ordinal));
        // Tall enough for two: two lines of larger words.
        var tall = low with { Y = 500, H = 120 };
        Assert.Empty(Problems(dim, tall));
        var fit = LayoutCheckTests.Fit(tall);
        Assert.Equal(2, fit.Lines.Length);
        Assert.Equal(words, string.Join(" ", fit.Lines));
        Assert.True(fit.Size >= LayoutCheckTests.WordFloor);
        // Han and kana break between characters.
        Assert.Equal(2, LayoutCheckTests.Fit(tall with { W = 400, Text = "このレベルにはまだ星があります：タップしよう！", Runs = [] }).Lines.Length);
    }

    [Fact]
    public void A_pop_ups_name_boxed_too_small_or_too_narrow_is_caught_and_one_at_the_floor_is_not()
    {
        static List<string> Floor(params ViewElement[] e) => LayoutCheckTests.PopUpWordsBelowTheFloor("fixture", e).ToList();
        var dim = El(ViewKinds.Image, "Dim", 0, 0, 1920, 1080, label: "popup_dim", blocking: true);
        // A package's entry scaled down: the name's box is 22 px tall.
        var scaled = El(ViewKinds.Text, "Name", 500, 500, 110, 22, "Double Coin");
        Assert.Contains(Floor(dim, scaled), p => p.Contains("below the floor", StringComparison.Ordinal));
        // Tall enough, but too narrow for the longest name.
        var narrow = scaled with { W = 300, H = 44, Text = "Cozimento Instantâneo", Runs = [] };
        Assert.Single(Floor(dim, narrow));
        Assert.Empty(Floor(dim, narrow with { W = 410 }));
        // Not over a dim: no pop-up's words.
        Assert.Empty(Floor(scaled));
    }

    [Fact]
    public void A_picture_drawn_over_a_tutorials_words_is_caught_and_one_beside_them_is_not()
    {
        var dim = El(ViewKinds.Image, "Dim", 0, 0, 1920, 1080, label: "tutorial_dim", blocking: true);
        var words = El(ViewKinds.Text, "Message", 312, 157, 1296, 173, "Serve orders in a row to make a combo and earn extra coins!");
        var tick = El(ViewKinds.Sprite, "TickIcon", 344, 194, 65, 65, label: "seat_tick");
        Assert.Contains(Problems(dim, words, tick), p => p.Contains("has TickIcon [seat_tick]", StringComparison.Ordinal));
        Assert.Empty(Problems(dim, words, tick with { Y = 600 }));
        // Drawn before the words, under them, it does not hide them.
        Assert.Empty(Problems(dim, tick, words));
    }

    [Fact]
    public void A_close_button_over_a_button_showing_through_the_dim_is_caught_and_one_over_its_own_frame_is_not()
    {
        // The side menu's trophy, under the settings' dim, and the settings' cross on it.
        var trophy = El(ViewKinds.Button, "BtnAchievement", 1365, 25, 130, 130, label: "btn_achievement");
        var settings = El(ViewKinds.Image, "Frame", 410, 90, 1100, 900, label: "popup_settings");
        var title = El(ViewKinds.Text, "Title", 640, 105, 640, 60, "Settings");
        Assert.Contains(Problems(trophy, Dim, settings, title, Close with { X = 1430, Y = 55 }),
            p => p.Contains("close button BtnClose (1430,55 90x90) is drawn over BtnAchievement", StringComparison.Ordinal));
        // Lowered clear of it.
        Assert.Empty(Problems(trophy, Dim, settings with { Y = 170 }, title with { Y = 185 }, Close with { X = 1430, Y = 155 }));
        // A frame drawn between them hides the button under it.
        Assert.DoesNotContain(Problems(trophy, Dim, El(ViewKinds.Image, "Other", 1300, 0, 300, 300, label: "popup_settings"), settings, title, Close with { X = 1430, Y = 55 }),
            p => p.Contains("is drawn over BtnAchievement", StringComparison.Ordinal));
    }

    [Fact]
    public void Titles_of_a_row_drawn_at_different_sizes_are_caught_and_titles_at_one_size_are_not()
    {
        // The heading above the row, clear of its titles.
        var title = El(ViewKinds.Text, "Heading", 660, 200, 600, 80, "Settings");
        ViewElement Title(float x, string words, float w, float h) => El(ViewKinds.Text, "Title", x - w / 2, 330, w, h, words);
        Assert.Contains(Problems(Dim, Frame, title, Title(700, "Music", 240, 50), Title(960, "Sound effects", 240, 50), Title(1220, "Vibration", 240, 50)),
            p => p.Contains("text Title \"Sound effects\" is drawn at", StringComparison.Ordinal) && p.Contains("smaller than \"Music\"", StringComparison.Ordinal));
        // Boxed low enough for all to fit at about one size, and no lower than the floor.
        Assert.Empty(Problems(Dim, Frame, title, Title(700, "Music", 256, 42), Title(960, "Sound effects", 256, 42), Title(1220, "Vibration", 256, 42)));
    }

    [Fact]
    public void Neighbouring_buttons_labels_drawn_at_different_sizes_are_caught_and_labels_at_one_size_are_not()
    {
        var title = El(ViewKinds.Text, "Title", 660, 280, 600, 80, "Settings");
        ViewElement Blue(string name, float x) => El(ViewKinds.Button, name, x, 500, 380, 100, label: "btn_blue");
        ViewElement On(float x, string words, float h) => El(ViewKinds.Text, "Label", x + 18, 500 + (100 - h) / 2, 344, h, words, colour: ViewColor.White);
        var save = Blue("BtnSaveProgress", 580);
        var gift = Blue("BtnGiftCode", 980);
        // As tall as the button, the longer label shrinks to its width and the shorter does not as much.
        Assert.Contains(Problems(Dim, Frame, title, save, On(580, "Save progress", 100), gift, On(980, "Gift code", 100)),
            p => p.Contains("BtnSaveProgress \"Save progress\" is drawn at", StringComparison.Ordinal) && p.Contains("smaller than BtnGiftCode", StringComparison.Ordinal));
        // Boxed low enough for both to fit, they read at one size.
        Assert.Empty(Problems(Dim, Frame, title, save, On(580, "Save progress", 44), gift, On(980, "Gift code", 44)));
        // Buttons of other sizes are not neighbours of one size.
        var wide = El(ViewKinds.Button, "BtnWide", 700, 650, 520, 100, label: "btn_green");
        Assert.Empty(Problems(Dim, Frame, title, save, On(580, "Save", 100), wide, El(ViewKinds.Text, "Label", 718, 650, 484, 100, "Save progress", colour: ViewColor.White)));
    }
}
