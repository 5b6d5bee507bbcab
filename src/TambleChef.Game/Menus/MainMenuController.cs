using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Menus;

/// <summary>
/// The main menu. Only the ruby-counter effect others call exists so far; the menu's screens, counters
/// and pop-up chain come with the menu itself.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    /// <summary>Ruby effects asked for: where they start and how many rubies they show.</summary>
    public readonly List<(Vector3 position, int rubies)> gemEffects = new();

    /// <summary>Coin effects asked for: where they start and how many coins they show.</summary>
    public readonly List<(Vector3 position, int coins)> coinEffects = new();

    /// <summary>Animates the coin counter by this many coins; it changes no balance.</summary>
    public void IncreaseCoin(Vector3 start, int totalGold) => coinEffects.Add((start, totalGold));

    /// <summary>Animates the ruby counter by this many rubies; it changes no balance.</summary>
    public void IncreaseGem(Vector3 spawnPosition, int totalRubies) => gemEffects.Add((spawnPosition, totalRubies));
}
