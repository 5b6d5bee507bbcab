using TambleChef.Engine.Objects;

namespace TambleChef.Game.Menus;

/// <summary>
/// The chooser of the end-of-level continue offer. Here it records the offers the level asks for;
/// the free, buy-or-watch and use panels come with the continue offers.
/// </summary>
public class EndGameItemPanel : Behaviour
{
    public bool hasWatchAds;

    /// <summary>Booster ids offered so far in this level, in order.</summary>
    public readonly List<int> offers = new();

    public void Init(int itemId) => offers.Add(itemId);
}
