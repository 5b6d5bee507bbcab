namespace TambleChef.Game.Menus;

/// <summary>What the island selector shares with its islands: the selected index and the tap callback.</summary>
public sealed class Context
{
    public int SelectedIndex = -1;
    public Action<int>? OnCellClicked;
}
