/*
 * Builds a ready-to-test kitchen: a fresh world with the game's controllers, a save made from
 * built-in records, and the kitchen's scene loaded at one level. The constructor does it in order,
 * with controllers and saves first, then the current level, then scene registration and loading.
 * Chapters from 51 on are event restaurants, which have their own resource folder, controller and
 * save, so the query methods pick the controller by that same split. Disposing it disposes the
 * world.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A kitchen's registered scene on a fresh save at one level, every appliance at one upgrade level, or every
/// appliance and ingredient at its top one.
/// </summary>
internal sealed class KitchenAt : IDisposable
{
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    /// <summary>
    /// A missing or unreadable record fails the test at once with its path, so callers get a usable
    /// record and need no null check.
    /// </summary>
    public static T Read<T>(string path) where T : class
    {
        var text = BuiltIn.LoadText(path);
        Assert.True(text is not null, $"no built-in \"{path}\"");
        Assert.True(ConfigRecords.TryRead<T>(text, out var record, out var problem), $"\"{path}\": {problem}");
        return record;
    }

    /// <summary>
    /// For 51 the record path becomes Events/RestaurantsData/res_config_51; for 3 it is
    /// RestaurantsData/res_config_3.
    /// </summary>
    static string Folder(int chapter) => chapter >= 51 ? "Events/" : "";

    /// <summary>A regular restaurant's record, or an event restaurant's (51 on).</summary>
    public static RestaurantData Record(int chapter) => Read<RestaurantData>(Folder(chapter) + "RestaurantsData/res_config_" + chapter);

    /// <summary>Upgrade level meaning each appliance and ingredient at the highest its record has values for.</summary>
    public const int TopUpgrade = 0;

    /// <summary>The highest upgrade level a record's per-level values reach; upgrades stop at 3 whatever it lists.</summary>
    public static int Top(MachineData machine) => ConfigArrays.ClampLevel(machine.machineCounts.Length);

    public static int Top(IngredientData ingredient) => ConfigArrays.ClampLevel(ingredient.golds.Length);

    public readonly TestWorld T;
    /// <summary>
    /// Decides whether Unlocked and Count ask the event controller or the regular one.
    /// </summary>
    readonly bool isEvent;
    readonly int levelId;
    readonly TambleChef.Engine.Scenes.Scene scene;

    public KitchenAt(int chapter, int levelId, int upgrade = 1, string? sceneName = null, TambleChef.Game.Play.Kit.KitchenFiles? files = null)
    {
        this.levelId = levelId;
        isEvent = chapter >= 51;
        T = new TestWorld(3, ports: new FakePorts().Ports, throwHookExceptions: true);
        var services = T.Create("Services");
        var data = services.AddComponent<DataController>();
        services.AddComponent<LevelDataController>();
        services.AddComponent<MessageManager>();
        var record = Record(chapter);
        // A regular kitchen also gets the restaurants before it, so chapter 3 loads records 1, 2
        // and 3. An event kitchen needs only restaurant 1 on the regular side.
        var regular = isEvent ? [Record(1)] : Enumerable.Range(1, chapter).Select(Record).ToArray();
        data.restaurantDatas = regular;
        data.gameData = new GameData(new ItemsData(), regular, []);
        data.currentChapter = isEvent ? 1 : chapter;
        // For an event the ids come from the event's record; those the regular save lacks are
        // appended by SetMachineState.
        Upgrade(data.gameData, record, upgrade);
        // The event controller has a separate save, so the upgrades must be applied to it as well.
        if (isEvent)
        {
            var events = services.AddComponent<EventDataController>();
            events.eventRestaurantDatas = [record];
            events.gameData = new GameData(new ItemsData(), [record], []);
            events.currentChapter = chapter;
            Upgrade(events.gameData, record, upgrade);
        }

        // Chosen before the scene loads, so that objects starting with the scene find their level
        // in place.
        LevelServices.Current.currentLevel = Read<LevelData>(Folder(chapter) + $"LevelsData/level_{chapter}_{levelId}");
        // Passing kitchen files registers scenes built from them in place of the game's usual
        // registration.
        if (files is null)
            GameScenes.Register(T.World.Scenes, new ServiceSettings());
        else
            TambleChef.Game.Play.Kit.KitchenSceneBuilder.RegisterAll(T.World.Scenes, files);
        scene = T.LoadNow(sceneName ?? record.sceneName);
        T.Step();
    }

    /// <summary>
    /// At TopUpgrade machines and ingredients go to their own highest level, which can differ
    /// between them. With another value only machines change, and ingredients keep the level the
    /// new save gave them.
    /// </summary>
    static void Upgrade(GameData save, RestaurantData record, int upgrade)
    {
        foreach (var m in record.machines) save.SetMachineState(m.id, upgrade == TopUpgrade ? Top(m) : upgrade);
        if (upgrade == TopUpgrade)
            foreach (var i in record.ingredients) save.SetIngredientState(i.id, Top(i));
    }

    /// <summary>
    /// Answers for the level this kitchen was opened at, not for the save's progress.
    /// </summary>
    public bool Unlocked(int id) => isEvent
        ? EventDataController.Instance!.IsMachineUnlocked(id, levelId)
        : DataController.Instance!.IsMachineUnlocked(id, levelId);

    public int Count(int id) => isEvent ? EventDataController.Instance!.GetMachineCount(id) : DataController.Instance!.GetMachineCount(id);

    /// <summary>Every component of the kind in the level scene, hidden ones included.</summary>
    public IReadOnlyList<TC> All<TC>() where TC : class => scene.Roots.SelectMany(r => r.GetComponentsInChildren<TC>(true)).ToList();

    public void Dispose() => T.Dispose();
}
