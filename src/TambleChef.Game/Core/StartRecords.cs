using TambleChef.Game.Shop;

namespace TambleChef.Game.Core;

/// <summary>The game's records read or written between the start and the sign-in screen, for JsonRecords.PrepareAsync.</summary>
public static class StartRecords
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Packs), typeof(AdsDataCollection), typeof(GameData), typeof(ScreenDataTracking),
    ];
}
