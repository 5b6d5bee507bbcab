using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>What the built-in records hold, read from the records themselves, so tests follow the content as it grows.</summary>
internal static class BuiltInContent
{
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    /// <summary>The regular restaurants, 1..N.</summary>
    public static IReadOnlyList<RestaurantData> Restaurants()
    {
        var list = new List<RestaurantData>();
        for (int n = 1; ; n++)
        {
            var text = BuiltIn.LoadText("RestaurantsData/res_config_" + n);
            if (text is null || text.Length < 12 || !ConfigRecords.TryRead<RestaurantData>(text, out var record, out _)) break;
            list.Add(record);
        }
        return list;
    }

    /// <summary>Every regular level, by chapter then number: levels 1 to the last gate of each restaurant.</summary>
    public static IReadOnlyList<(int Chapter, int Id)> Levels() =>
        Restaurants().SelectMany(r => Enumerable.Range(1, r.levelProgressLock[^1]).Select(id => (r.id, id))).ToList();
}
