using TambleChef.Engine.Objects;

namespace TambleChef.Game.Menus;

/// <summary>
/// The menu's energy display. Only the unlimited-energy effect others call exists so far; the countdown
/// and the energy refill come with the menu itself.
/// </summary>
public sealed class EnergyController : Behaviour
{
    /// <summary>Unlimited-energy effects played in this run.</summary>
    public int unlimitedEffects;

    /// <summary>Plays the unlimited-energy effect; it changes no balance.</summary>
    public void PlayUnlimitedEnergyEffect() => unlimitedEffects++;
}
