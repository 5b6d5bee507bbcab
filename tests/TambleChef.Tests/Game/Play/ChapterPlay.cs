/*
 * Builds a test world on fake ports with the game's services, restaurant records and one level,
 * then loads the restaurant's scene. The constructor works in a fixed order: services, data,
 * current level, scene hook, load. Tests then read Scene, Data and Level, step T themselves, or
 * call FirstWaitingCustomer to run up to the first order. Disposing the object disposes the world.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Appliances;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// A restaurant's real scene on the built-in records of every restaurant, playing one level of chapter
/// <paramref name="chapter"/> from a fresh save. Frames run at 1/60 s on a fake clock.
/// </summary>
internal sealed class ChapterPlay<TScene> : IDisposable where TScene : class
{
    public readonly TestWorld T;
    public readonly DataController Data;
    public TScene Scene = null!;

    public ChapterPlay(int chapter, int levelId, string sceneName, Action<SceneSystem, Action<TScene>> register, int seed = 7)
    {
        var fakes = new FakePorts();
        T = new TestWorld(seed, ports: fakes.Ports, throwHookExceptions: true);
        var services = T.Create("Services");
        Data = services.AddComponent<DataController>();
        services.AddComponent<LevelDataController>();
        services.AddComponent<MessageManager>();
        var restaurants = new List<RestaurantData>();
        // Only restaurants 1 to chapter are loaded, so chapter 3 gives three records and later
        // restaurants are absent.
        for (var n = 1; n <= chapter; n++)
        {
            restaurants.Add(JsonRecords.FromJson<RestaurantData>(Kitchen.Resource("RestaurantsData/res_config_" + n)));
        }

        Data.restaurantDatas = [.. restaurants];
        Data.gameData = new GameData(new ItemsData(), [.. restaurants], []);
        Data.currentChapter = chapter;
        LevelServices.Current.currentLevel = JsonRecords.FromJson<LevelData>(Kitchen.Resource($"LevelsData/level_{chapter}_{levelId}"));

        // Must come before the load: this hook is what fills Scene, which would otherwise stay
        // null.
        register(T.World.Scenes, s => Scene = s);
        T.LoadNow(sceneName);
    }

    public LevelData Level => LevelServices.Current.currentLevel!;

    /// <summary>Runs frames until the first customer sits waiting with an order.</summary>
    public CustomerController FirstWaitingCustomer(CustomerFactory customers, GameController controller)
    {
        // The check precedes the step, so a customer already waiting costs no frame; 60 * 30 =
        // 1800 frames of 1/60 s make the 30 s limit.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            if (controller.isPlaying && customers.activeCustomers.FirstOrDefault(c => c.isWaiting) is { } waiting)
            {
                return waiting;
            }

            T.Step();
        }

        throw new Xunit.Sdk.XunitException("No customer came to order within 30 s");
    }

    public void Dispose() => T.Dispose();
}
