using System.Collections;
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

    /// <summary>The menu's pop-up layer.</summary>
    public Transform? cameraCanvas;

    /// <summary>Times the pop-up chain was resumed by a closing pop-up.</summary>
    public int chainResumes;

    public IEnumerator _DisplayMenuPanel()
    {
        chainResumes++;
        yield break;
    }

    public IEnumerator _IncreaseGem(Vector3 start, int totalGem)
    {
        IncreaseGem(start, totalGem);
        yield break;
    }

    /// <summary>What covers the menu, for the idle hint: 5 for a pop-up.</summary>
    public float tabIndex;

    public void setIndexTab(int index) => tabIndex = index;

    /// <summary>Coin effects asked for: where they start and how many coins they show.</summary>
    public readonly List<(Vector3 position, int coins)> coinEffects = new();

    /// <summary>Animates the coin counter by this many coins; it changes no balance.</summary>
    public void IncreaseCoin(Vector3 start, int totalGold) => coinEffects.Add((start, totalGold));

    /// <summary>Animates the ruby counter by this many rubies; it changes no balance.</summary>
    public void IncreaseGem(Vector3 spawnPosition, int totalRubies) => gemEffects.Add((spawnPosition, totalRubies));
}
