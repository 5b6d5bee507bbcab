using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>
/// The combo bar of the level's interface. For now it only keeps the count that serves raise; the combo
/// window, bonuses and effects come with the combo feature.
/// </summary>
public class ComboBarController : Behaviour
{
    public int Combo { get; set; }

    /// <summary>Combo steps whose effect was asked for, with where.</summary>
    public readonly List<(int Step, Vector3 Position)> effects = new();

    public void SpawnComboEffect(int combo, Vector3 position) => effects.Add((combo, position));
}
