using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// Every registered scene, and every pop-up it holds opened over it, laid out for a player: no two things to tap
/// on top of each other unless one covers the other on purpose, nothing to tap off the frame unless it scrolls,
/// and every text inside its frame and inside the button it labels.
/// </summary>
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

    /// <summary>Pop-ups a scene holds closed: full-screen blocking panels whose parent is shown.</summary>
    private static IEnumerable<GameObject> ClosedPopUps(TambleChef.Engine.Scenes.SceneSystem scenes) =>
        SceneTour.AllObjects(scenes)
            .Where(go => !go.IsTemplate && !go.ActiveSelf && go.Transform.Parent is { } p && p.GameObject.ActiveInHierarchy
                && go.GetComponent<UiRect>() is { BlocksTaps: true })
            .ToArray();

    private static HashSet<string> ScrollingNames(TambleChef.Engine.Scenes.SceneSystem scenes)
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
