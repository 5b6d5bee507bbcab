namespace TambleChef.Game.Core;

/// <summary>The outcome inside a gift-code reply; gift type 2 is a subscription.</summary>
public class GiftCodeData
{
    public int giftType;
    public GiftPack? gift;
    public string? message;
}
