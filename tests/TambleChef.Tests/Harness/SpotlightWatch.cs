using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.App.Page;

namespace TambleChef.Tests.Harness;

/// <summary>
/// Watches a player's way for spotlights (an overlay holding a cut-out, a focus or a pointing hand) that show
/// words: once one has stood a moment, every half second it stays, the screen the player reads goes through the
/// layout rules. What a way met and what the rules said are kept for the test to read.
/// </summary>
public sealed class SpotlightWatch(string where, IEnumerable<string> overlayNames)
{
    const int LookFrames = 6;

    /// <summary>Up this long, a spotlight has drawn in; checked again this often while it stays.</summary>
    const int SettleFrames = 24, AgainFrames = 30;

    readonly HashSet<string> names = [.. overlayNames];
    readonly Dictionary<string, int> upSince = [];
    readonly Dictionary<string, int> checkedAt = [];
    int frame;

    /// <summary>The spotlights met with words, by overlay name.</summary>
    public HashSet<string> Met { get; } = [];

    public List<string> Problems { get; } = [];

    public Player Attach(Player player)
    {
        player.BeforeFrame = Look;
        return player;
    }

    public static bool IsSpotlight(GameObject overlay) =>
        overlay.GetComponentsInChildren<Transform>(true).Any(t =>
            t.GetComponent<SpriteMask>() is not null || t.GetComponent<TutorialFocus>() is not null
            || t.GetComponent<Image>()?.Sprite?.Name is "tutorial_hand" or "hand" or "hand_pointer" or "tutorial_mask" or "tut_target");

    static bool HasWords(GameObject overlay) =>
        overlay.GetComponentsInChildren<Text>().Any(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Value));

    string? NameOf(GameObject go)
    {
        var name = go.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? go.Name[..^7] : go.Name;
        return names.Contains(name) ? name : null;
    }

    void Look(Player player)
    {
        if (frame++ % LookFrames != 0) return;
        var up = new HashSet<string>();
        foreach (var t in player.World.FindObjectsOfType<Transform>())
        {
            var go = t.GameObject;
            if (NameOf(go) is not { } name || !go.ActiveInHierarchy || !IsSpotlight(go) || !HasWords(go)) continue;
            up.Add(name);
        }

        foreach (var gone in upSince.Keys.Where(k => !up.Contains(k)).ToList())
        {
            upSince.Remove(gone);
            checkedAt.Remove(gone);
        }

        foreach (var name in up)
        {
            if (!upSince.TryGetValue(name, out var since)) upSince[name] = since = frame;
            if (frame - since < SettleFrames) continue;
            if (checkedAt.TryGetValue(name, out var last) && frame - last < AgainFrames) continue;
            checkedAt[name] = frame;
            Met.Add(name);
            foreach (var problem in LayoutCheckTests.Check($"{where}, {name}", player.Look(), []))
                if (!Problems.Contains(problem)) Problems.Add(problem);
        }
    }
}
