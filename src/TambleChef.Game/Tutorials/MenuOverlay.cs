using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using Widgets = TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>What the menu's tutorial overlays do to the menu around them: the back key, the idle hint, sounds and records.</summary>
internal static class MenuOverlay
{
    /// <summary>The hint tab that keeps the menu's idle hand away while an overlay covers it.</summary>
    public const int CoveredTab = 5;

    public static void SetCanBack(bool value)
    {
        if (UIController.Instance is { } ui) ui.CanBack = value;
    }

    public static void CoverMenu() => Behaviour.FindObjectOfType<MainMenuController>()?.setIndexTab(CoveredTab);

    public static void PlaySfx(AudioClip? clip) => AudioController.Instance?.PlaySfx(clip);

    public static void Log(string name, params AnalyticsParam[] parameters) => World.Current.Ports.Analytics.Log(name, parameters);

    /// <summary>Adds a tutorial id to the save's completed list (in memory; the next save writes it).</summary>
    public static void Record(int id)
    {
        if (DataController.Instance is { gameData: not null } data && !data.GetTutorialData().Contains(id)) data.GetTutorialData().Add(id);
    }

    /// <summary>A legacy preference at 1 marks the tutorial done without showing it; then tells whether it is done.</summary>
    public static bool IsDone(int id, string legacyKey)
    {
        if (DataController.Instance is not { gameData: not null } data) return true;
        var done = data.GetTutorialData();
        if (GamePorts.Preferences.GetInt(legacyKey, 0) == 1 && !done.Contains(id)) done.Add(id);
        return done.Contains(id);
    }

    /// <summary>Moves the given parts by the shift that puts <paramref name="masked"/> over the target, keeping depths.</summary>
    public static void PointAt(Component? masked, Vector3 target, params GameObject?[] parts)
    {
        if (masked is null) return;
        var at = masked.Transform.Position;
        var shift = new Vector3(target.X - at.X, target.Y - at.Y, 0f);
        foreach (var part in parts)
        {
            if (part is not null) part.Transform.Position += shift;
        }
    }

    public static void SetActive(IEnumerable<GameObject?> parts, bool value)
    {
        foreach (var part in parts) part?.SetActive(value);
    }

    /// <summary>
    /// A pointer holds the menu's screen from its spawn until its first step draws: taps and the back key wait for it
    /// rather than reach the pop-up it is to stand over. The hold goes with the pointer, whichever way it goes.
    /// </summary>
    public static void Hold(Behaviour overlay) => Behaviour.FindObjectOfType<MainMenuController>()?.HoldScreen(true, overlay);

    /// <summary>The pointer's step is drawn (or it waits for its host to open again): its own parts hold the screen now.</summary>
    public static void Release(Behaviour overlay) => Behaviour.FindObjectOfType<MainMenuController>()?.HoldScreen(false, overlay);

    /// <summary>Hides the parts now and shows them after <paramref name="seconds"/> of game time.</summary>
    public static IEnumerator ShowAfter(float seconds, GameObject?[] parts, Action? beforeShowing = null)
    {
        SetActive(parts, false);
        yield return Wait.Seconds(seconds);
        beforeShowing?.Invoke();
        SetActive(parts, true);
    }

    /// <summary>
    /// <see cref="ShowAfter(float, GameObject?[], Action?)"/> for an overlay over a control: when the control is out of
    /// sight by then (the back key closed the pop-up it stands in), the overlay waits for it to show again rather than
    /// point at nothing.
    /// </summary>
    public static IEnumerator ShowOverControlAfter(Behaviour overlay, float seconds, Action? action, GameObject?[] parts)
    {
        SetActive(parts, false);
        Hold(overlay);
        yield return Wait.Seconds(seconds);
        bool waited = false;
        while (action?.Target is Component control && control.IsAlive && !control.GameObject.ActiveInHierarchy)
        {
            // Meanwhile the stack keeps its books, so the pop-up opened again goes on it; the menu is the player's.
            if (!waited)
            {
                SetCanBack(true);
                Release(overlay);
            }

            waited = true;
            yield return null;
        }

        if (waited) SetCanBack(false);
        Release(overlay);

        PointAtControl(overlay, action, parts);
        SetActive(parts, true);
    }

    /// <summary>
    /// Lays the overlay's masked button, and the parts that go with it, over the control whose action the overlay
    /// runs, where that control stands now (toggles move aside for their tutorial).
    /// </summary>
    public static void PointAtControl(Behaviour overlay, Action? action, GameObject?[] parts)
    {
        if (action?.Target is not Component control || !control.IsAlive) return;
        var masked = overlay.GameObject.GetComponentsInChildren<Widgets.Button>(true).FirstOrDefault();
        var dim = parts.Length > 0 ? parts[0] : null;
        var moved = parts.Where(p => p is not null && !ReferenceEquals(p, dim)).ToArray();
        PointAt(masked, control.Transform.Position, moved);
        KeepWordsOffHeadings(control, moved);
    }

    /// <summary>
    /// Words placed above the control that would meet the heading of a pop-up in sight (its title or its close) go
    /// as far below the control instead: the player must read both.
    /// </summary>
    static void KeepWordsOffHeadings(Component control, GameObject?[] parts)
    {
        var headings = Behaviour.FindObjectsOfType<UIView>()
            .Where(v => v.IsAlive && v.GameObject.ActiveInHierarchy)
            .SelectMany(v => v.Heading)
            .Where(h => h is not null && h.IsAlive && h.ActiveInHierarchy)
            .Select(h => h!.GetComponent<Widgets.UiRect>())
            .OfType<Widgets.UiRect>()
            .ToList();
        if (headings.Count == 0) return;
        var c = control.Transform.Position;
        foreach (var part in parts)
        {
            if (part?.GetComponent<Widgets.Text>() is null || part.GetComponent<Widgets.UiRect>() is not { } words) continue;
            var at = part.Transform.Position;
            if (at.Y <= c.Y || !headings.Any(h => Meet(words, h))) continue;
            part.Transform.Position = new Vector3(at.X, 2 * c.Y - at.Y, at.Z);
        }
    }

    static bool Meet(Widgets.UiRect a, Widgets.UiRect b)
    {
        var (ca, cb) = (a.WorldCenter, b.WorldCenter);
        var half = (a.WorldSize + b.WorldSize) * 0.5f;
        return MathF.Abs(ca.X - cb.X) < half.X && MathF.Abs(ca.Y - cb.Y) < half.Y;
    }
}
