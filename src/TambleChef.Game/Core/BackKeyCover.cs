using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// Marks a pop-up that is not a panel of the stack (a preview, a roulette that spins) but covers what
/// the stack holds: while one shows, the back key leaves alone what lies beneath it and asks nothing under it.
/// </summary>
public sealed class BackKeyCover : Behaviour
{
    /// <summary>Whether a cover of the current world is shown now.</summary>
    public static bool AnyShown() => FindObjectsOfType<BackKeyCover>().Any(c => c.IsActiveAndEnabled);
}
