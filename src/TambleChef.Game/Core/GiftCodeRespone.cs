namespace TambleChef.Game.Core;

/// <summary>The gift-code reply: code 0 means accepted.</summary>
public class GiftCodeRespone
{
    public int code;
    public GiftCodeData? result;
}
