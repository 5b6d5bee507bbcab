namespace TambleChef.Game.Core;

/// <summary>A reward id and its amount, handed to the reward pop-up; never stored.</summary>
public sealed class Items
{
    public int itemId;
    public int itemQuantity;

    public Items() { }

    public Items(int id, int quantity)
    {
        itemId = id;
        itemQuantity = quantity;
    }
}
