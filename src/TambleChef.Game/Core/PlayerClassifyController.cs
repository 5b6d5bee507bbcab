namespace TambleChef.Game.Core;

public sealed class PlayerClassifyController
{
    public static PlayerClassifyController? Instance => null;
    public int GetPlayerTier() => 0;
}
