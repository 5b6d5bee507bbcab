/*
 * Setup writes a save into a temp folder named after the process, through real file access, while
 * the device, preferences and similar ports are fakes. Both benchmarks share that file, the world
 * and the data controller: one reads the save back, the other writes the loaded game data over it.
 * Each enters the world only for its own call, and Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;

namespace TambleChef.Bench;

/// <summary>
/// Loading the player's data: the configuration records with a save of 60 levels, and one write
/// of that save (JSON, container and an atomic replace on a real folder).
/// </summary>
[MemoryDiagnoser]
public class DataLoadingBenchmark
{
    World world = null!;
    DataController data = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tamblechef-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var fakes = new FakePorts();
        var files = new LocalFiles(folder);
        world = new World(new WorldOptions
        {
            Ports = new PlatformPorts
            {
                MainThread = fakes.MainThread,
                Files = files,
                Preferences = fakes.Preferences,
                Resources = new EmbeddedResources(typeof(DataController).Assembly),
                Device = fakes.Device,
                RemoteConfig = fakes.RemoteConfig,
                Notifications = fakes.Notifications,
                Localization = fakes.Localization,
            },
        });
        using var _ = world.Enter();
        var services = world.CreateObject("Services");
        data = services.AddComponent<DataController>();
        services.AddComponent<LevelDataController>();

        // A save that has seen 60 levels across four restaurants.
        var record = new GameData(FirebaseServiceController.Records.ReadItemsData(), FirebaseServiceController.Records.ReadRestaurants(), [], now: 800_000_000.25);
        // Division and remainder spread the 60 entries as 15 for each first argument from 1 to 4:
        // i = 17 gives LevelState(2, 3) with level 17 % 4 = 1.
        record.levelStates = Enumerable.Range(0, 60).Select(i => new LevelState(1 + i / 15, 1 + i % 15) { level = i % 4 }).ToArray();
        record.completedTutorials = [111111, 62, 201, 202, 6000];
        // The file has to be in place before the load below, which gives WriteSave its game data
        // even when it runs alone.
        files.WriteAllBytes(files.FullPath(DataController.SaveFileName), NrbfStringContainer.Wrap(JsonRecords.ToJson(record)));
        data.LoadLocalData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An IOException, such as a file still in use, leaves the folder behind without failing
        // the run; other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "configuration + save of 60 levels")]
    public int LoadConfigurationAndSave()
    {
        using var _ = world.Enter();
        data.LoadLocalData();
        // Returning a value hands BenchmarkDotNet a result to consume.
        return data.GetGameData().levelStates.Length;
    }

    [Benchmark(Description = "save write")]
    public void WriteSave()
    {
        using var _ = world.Enter();
        data.SaveData(data.GetGameData());
    }
}
