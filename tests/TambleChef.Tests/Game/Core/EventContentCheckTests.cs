/*
 * Checks embedded restaurant records and levels against content rules, then shows that their
 * kitchens can be played by tapping objects in the loaded scenes. The Chapters table holds what
 * the tests share about a restaurant; the rule tests parse its paths through Read and gather
 * breaches in a list, so one run reports them together. The play tests create a ContentLevel,
 * which fills the data controllers, sets the current level and subscribes a recorder before it
 * loads the scene. They then alternate between a move, which taps at most one object, and a step
 * of the world, until the order, level or tutorial is finished or the pass limit runs out.
 */
using System.Text.RegularExpressions;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Scenes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The content of restaurant 4 and of the event restaurants 51 and 52: their records and levels through the game's
/// reader, their scenes as built, and a player serving the first order of each chapter's first level.
/// </summary>
public class EventContentCheckTests
{
    /// <summary>
    /// Reads resources embedded in the assembly that holds DataController, so the rules are applied
    /// to the game's own records and not to the fakes that a TestWorld is given.
    /// </summary>
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    /// <summary>A chapter of this content: where its records live, its scene and the dishes the scene can make.</summary>
    public sealed record Chapter(int Id, string Folder, string SceneName, Action<SceneSystem, Action<object>> Register, FoodBaseData[] Orders,
        FoodBaseData[] Stored, (int Low, int High)[] ApplianceBlocks, (int Low, int High)[] IngredientBlocks, int MaxToppings)
    {
        /// <summary>
        /// Decides which data controller ContentLevel fills and which extra rules apply: 4 is
        /// regular, 51 and 52 are events.
        /// </summary>
        public bool IsEvent => Id >= 51;

        /// <summary>
        /// Folder is either empty or ends in a slash, because it is joined without a separator:
        /// chapter 4 gives "RestaurantsData/res_config_4" and chapter 51 gives
        /// "Events/RestaurantsData/res_config_51".
        /// </summary>
        public string RecordPath => Folder + "RestaurantsData/res_config_" + Id;

        /// <summary>
        /// Takes the level number within the chapter, so LevelPath(3) of chapter 51 is
        /// "Events/LevelsData/level_51_3".
        /// </summary>
        public string LevelPath(int id) => Folder + "LevelsData/level_" + Id + "_" + id;

        public override string ToString() => "chapter " + Id;
    }

    /// <summary>
    /// The key must equal the record's Id, since tests look chapters up both ways. The kitchen
    /// file's dishes are split by their order flag: those customers can ask for go to Orders, the
    /// others to Stored. Id blocks include both ends, and a chapter may have several. The scene
    /// name inside Register must match SceneName, because ContentLevel registers with the one and
    /// loads with the other.
    /// </summary>
    static readonly Dictionary<int, Chapter> Chapters = new()
    {
        [4] = new(4, "", "Restaurant10", (s, built) => KitchenSceneBuilder.Register(s, "Restaurant10", x => built(x)), KitchenFiles.BuiltIn.Kitchen("Restaurant10").dishes.Where(d => d.order).Select(d => d.FoodBase).ToArray(),
            KitchenFiles.BuiltIn.Kitchen("Restaurant10").dishes.Where(d => !d.order).Select(d => d.FoodBase).ToArray(), [(400, 490)], [(4000, 4999), (40, 50)], 2),
        [51] = new(51, "Events/", "Restaurant51", (s, built) => KitchenSceneBuilder.Register(s, "Restaurant51", x => built(x)), KitchenFiles.BuiltIn.Kitchen("Restaurant51").dishes.Where(d => d.order).Select(d => d.FoodBase).ToArray(),
            KitchenFiles.BuiltIn.Kitchen("Restaurant51").dishes.Where(d => !d.order).Select(d => d.FoodBase).ToArray(), [(5000, 5090)], [(8000, 8999), (70, 99)], 3),
        [52] = new(52, "Events/", "Restaurant52", (s, built) => KitchenSceneBuilder.Register(s, "Restaurant52", x => built(x)), KitchenFiles.BuiltIn.Kitchen("Restaurant52").dishes.Where(d => d.order).Select(d => d.FoodBase).ToArray(),
            KitchenFiles.BuiltIn.Kitchen("Restaurant52").dishes.Where(d => !d.order).Select(d => d.FoodBase).ToArray(), [(5100, 5190)], [(9000, 9999), (70, 99)], 1),
    };

    /// <summary>
    /// Passes just the id to the theories, which look the chapter up themselves; a Chapter holds a
    /// delegate, which xunit cannot serialise as a test case.
    /// </summary>
    public static TheoryData<int> ChapterIds => new(Chapters.Keys);

    /// <summary>
    /// Loads and parses a record, failing the test with the path and the reader's message instead
    /// of handing back null, so callers can use the result without a check.
    /// </summary>
    static T Read<T>(string path) where T : class
    {
        var text = BuiltIn.LoadText(path);
        Assert.True(text is not null, $"no built-in \"{path}\"");
        Assert.True(ConfigRecords.TryRead<T>(text, out var record, out var problem), $"\"{path}\": {problem}");
        return record;
    }

    static RestaurantData Record(Chapter c) => Read<RestaurantData>(c.RecordPath);

    /// <summary>
    /// Joins three sources without listing an id twice, so that uniqueness checks do not report a
    /// restaurant as clashing with itself.
    /// </summary>
    static IEnumerable<RestaurantData> AllRecords()
    {
        var source = new List<RestaurantData>();
        // Counts up from 1 and ends at the first number whose text is missing or under 12
        // characters; a null text fails the pattern too.
        for (int n = 1; BuiltIn.LoadText("RestaurantsData/res_config_" + n) is { Length: >= 12 }; n++)
            source.Add(Read<RestaurantData>("RestaurantsData/res_config_" + n));
        // Adds the table's chapters that the count from 1 did not reach: the event ones, and
        // chapter 4 as well if the numbering stopped before it.
        foreach (var c in Chapters.Values.Where(c => !source.Any(r => r.id == c.Id)))
            source.Add(Record(c));
        // Picks up event restaurants that have a record but no row in the table; 51 and 52 are
        // skipped here because they were added just above.
        for (int n = 51; BuiltIn.LoadText("Events/RestaurantsData/res_config_" + n) is { Length: > 10 }; n++)
            if (!source.Any(r => r.id == n)) source.Add(Read<RestaurantData>("Events/RestaurantsData/res_config_" + n));
        return source;
    }

    /// <summary>
    /// Compares three views of the event content: the files listed, the records found by counting
    /// up from 51, and the order in which the level controller returns the levels.
    /// </summary>
    [Fact]
    public void Event_restaurants_are_numbered_from_51_without_a_gap_and_their_levels_stop_at_the_last_gate()
    {
        var listed = BuiltIn.List("Events/RestaurantsData");
        var read = new List<RestaurantData>();
        for (int n = 51; BuiltIn.LoadText("Events/RestaurantsData/res_config_" + n) is { Length: > 10 }; n++)
            read.Add(Read<RestaurantData>("Events/RestaurantsData/res_config_" + n));
        // The count stops at the first gap, so a file numbered beyond it is listed but not read,
        // and the two counts differ.
        Assert.Equal(listed.Count, read.Count);
        // The id inside a record must agree with the number in its file name; two records must
        // hold 51 and 52, in that order.
        Assert.Equal(Enumerable.Range(51, read.Count), read.Select(r => r.id));

        // The last gate is also the number of levels: gates 5, 10, 15 call for levels 1 to 15 of
        // that restaurant. The sequence is built by chapter and then by number, which the last
        // assertion relies on.
        var expected = read.SelectMany(r => Enumerable.Range(1, r.levelProgressLock[^1]).Select(i => $"Events/LevelsData/level_{r.id}_{i}"));
        // Both sides are sorted because only the set of names matters here; a missing level fails
        // it, and so does one beyond the last gate.
        Assert.Equal(expected.Order(), BuiltIn.List("Events/LevelsData").Order());
        // A new event save lists the levels by chapter, then by number.
        var files = new FakePorts();
        // Copies the built-in levels into the fake resources, since the controller in the test
        // world reads through those ports.
        foreach (var text in BuiltIn.LoadAll("Events/LevelsData")) files.Resources.Add(text.Path, text.Text);
        using var t = new TestWorld(ports: files.Ports);
        var levels = t.Create("Levels").AddComponent<LevelDataController>().LoadAllEventsLevels();
        // Compared unsorted on purpose: a plain text order would put level_51_10 before level_51_2
        // and fail.
        Assert.Equal(expected, levels.Select(l => $"Events/LevelsData/level_{l.chapter}_{l.id}"));
    }

    /// <summary>
    /// Ids are collected over the whole game, not per restaurant, because two restaurants must not
    /// share one. HashSet.Add answers false for an id already present, which is how a repeat is
    /// found.
    /// </summary>
    [Fact]
    public void Appliance_and_ingredient_ids_are_unique_over_every_restaurant_and_lie_in_their_blocks()
    {
        var problems = new List<string>();
        var machines = new HashSet<int>();
        var ingredients = new HashSet<int>();
        foreach (var r in AllRecords())
        {
            foreach (var m in r.machines)
                if (!machines.Add(m.id)) problems.Add($"appliance {m.id} used twice");
            foreach (var g in r.ingredients)
                if (!ingredients.Add(g.id)) problems.Add($"ingredient {g.id} used twice");
            // Blocks are known only for the chapters in the table; other restaurants take part in
            // the uniqueness checks alone.
            if (Chapters.TryGetValue(r.id, out var c))
            {
                foreach (var m in r.machines.Where(m => !c.ApplianceBlocks.Any(b => m.id >= b.Low && m.id <= b.High)))
                    problems.Add($"chapter {r.id}: appliance {m.id} outside its block");
                foreach (var g in r.ingredients.Where(g => !c.IngredientBlocks.Any(b => g.id >= b.Low && g.id <= b.High)))
                    problems.Add($"chapter {r.id}: ingredient {g.id} outside its block");
            }
        }

        // Appliances and ingredients share one number space, so the two sets must not overlap
        // either.
        foreach (var id in machines.Intersect(ingredients)) problems.Add($"{id} is both an appliance and an ingredient");
        foreach (var id in machines.Where(id => id >= 100000)) problems.Add($"appliance {id} in the booster range");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Checks first the restaurant record, then its levels from 1 to the last gate, using the
    /// chapter's order dishes to decide what customers can be given.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChapterIds))]
    public void The_record_and_every_level_keep_the_content_rules(int chapterId)
    {
        var c = Chapters[chapterId];
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }

        // The raw text is kept beside the parsed record because parsing cannot show whether a
        // field was written out or left at its default.
        var text = BuiltIn.LoadText(c.RecordPath)!;
        var r = Record(c);
        Check(r.id == c.Id && r.sceneName == c.SceneName, $"record holds {r.id} / \"{r.sceneName}\"");
        Check(r.UpgradePath().Any(), "no upgrade path");
        var gates = r.levelProgressLock;
        // Pairs each gate with the next one: 5, 10, 15 gives (5, 10) and (10, 15), and both must
        // rise strictly. A single gate has no pairs and passes.
        Check(gates.Length > 0 && gates.Zip(gates.Skip(1)).All(p => p.First < p.Second), "gates not ascending");
        if (c.IsEvent) Check(gates.SequenceEqual([5, 10, 15]), "an event restaurant's gates are not 5, 10, 15");
        // The ingredient record has no defaults: level and unlock are written out for each one.
        Check(Regex.Matches(text, "\"level\"").Count == r.ingredients.Length + r.machines.Length
              && Regex.Matches(text, "\"unlock\"").Count == r.ingredients.Length + r.machines.Length, "a level or unlock not written out");
        // The level is a number from 1 to 3 and the arrays have three entries, one for each
        // upgrade level.
        foreach (var g in r.ingredients)
            Check(g.level is >= 1 and <= 3 && g.unlock >= 1 && g.golds.Length == 3 && g.upgradePrices.Length == 3 && g.rewardExps.Length == 3,
                $"ingredient {g.id}: level, unlock or arrays");
        foreach (var m in r.machines)
            Check(m.level is >= 1 and <= 3 && m.unlock >= 1 && m.machineCounts.Length == 3 && m.workTimes.Length == 3
                  && m.upgradePrices.Length == 3 && m.rewardExps.Length == 3, $"appliance {m.id}: level, unlock or arrays");
        // Exactly one appliance may be called "Plates", and its id must be a multiple of 100, as
        // 400, 5000 and 5100 are at the start of their blocks.
        var plates = r.machines.Where(m => m.machineName == "Plates").ToArray();
        Check(plates.Length == 1 && plates[0].unlock == 1 && plates[0].workTimes.All(w => w == 0) && plates[0].id % 100 == 0,
            "the plate appliance is not the block's first id, open from level 1, with no work time");
        if (c.IsEvent) Check(plates.Length == 1 && plates[0].machineCounts.SequenceEqual([2, 2, 2]), "event plates do not show two");

        var dishes = c.Orders;
        for (int id = 1; id <= gates[^1]; id++)
        {
            string path = c.LevelPath(id);
            var levelText = BuiltIn.LoadText(path);
            // A missing level is noted and skipped, so the remaining levels are still checked in
            // the same run.
            if (levelText is null) { problems.Add("no level " + path); continue; }
            var level = Read<LevelData>(path);
            string at = $"{c.Id}-{id}";
            Check(level.chapter == c.Id && level.id == id, $"{path} holds {level.chapter}_{level.id}");
            Check(levelText.Contains("\"conditionType\""), $"{at}: conditionType not written out");
            Check(c.IsEvent ? level.key == 1 : level.key is >= 1 and <= 3, $"{at}: key {level.key}");
            // These arrays are indexed by stage, 0 to 2, in the checks below, so three entries are
            // required of each.
            foreach (var a in new[] { level.objectiveType, level.objective, level.limitType, level.limit, level.conditionType,
                                      level.experiences, level.customerIntervals, level.customerWaitTime })
                Check(a.Length == 3, $"{at}: an array is not of three");
            Check(level.waves.Length is 3 or 6 && level.foodSpawnPercents.Length == 3 && level.customerSpeed.Length == 3, $"{at}: waves or percents");
            Check(level.customerSpeed.All(s => s > 0), $"{at}: customer speed not above 0");
            Check(level.customerWaitTime.All(w => w >= 15), $"{at}: patience below 15 s");
            Check(level.objectiveType.All(x => x is >= 1 and <= 3) && level.limitType.All(x => x is 1 or 2), $"{at}: type out of range");
            Check(level.conditionType.All(x => x is >= 0 and <= 3), $"{at}: condition out of range");
            Check(level.objective.All(x => x > 0) && level.limit.All(x => x > 0), $"{at}: objective or limit not above 0");

            // A dish counts as available at this level when all its ingredients belong to this
            // restaurant and open no later than the level; one late topping rules the whole dish
            // out.
            bool Unlocked(FoodBaseData d) => d.ingredientIds.All(g => r.GetIngredient(g) is { } i && i.unlock <= id);
            // The tutorial variant of 4-1 trims two customers off each wave for the two it places by hand.
            int trimmed = c.Id == 4 && id == 1 ? 2 : level.waves.Length == 6 ? 1 : 0;
            // The trimmed count is how many customers the level loses from a wave: 2 for level
            // 4-1, 1 for other levels with six waves, 0 for those with three. The size checks
            // below subtract it, so a six-wave level needs longer waves to pass.
            for (int w = 0; w < level.waves.Length; w++)
            {
                // A wave is text with one piece per customer, and each digit in a piece is the
                // size of one dish ordered. "12_3" means two customers: the first wants a one-part
                // and a two-part dish, the second a three-part dish.
                var pieces = level.waves[w].Split('_');
                // Maps six waves onto three stages: waves 0 and 3 belong to stage 0, 1 and 4 to
                // stage 1, 2 and 5 to stage 2.
                int s = w % 3;
                Check(pieces.All(p => p.Length is >= 1 and <= 3 && p.All(ch => ch is >= '1' and <= '4')), $"{at} wave {w + 1}: bad piece");
                Check(pieces.Length - trimmed >= (level.limitType[s] == 2 ? 3 : 1), $"{at} wave {w + 1}: too few customers after trimming");
                // With limit type 2 the limit is a number of customers, so the trimmed wave must
                // still hold that many. A limit of 5 in a wave trimmed by 2 needs 7 pieces.
                if (level.limitType[s] == 2)
                    Check(pieces.Length - trimmed >= Math.Max(3, level.limit[s]), $"{at} wave {w + 1}: fewer customers than the limit");
                // Each size asked for needs at least one dish that is open at this level, or the
                // customer could not be given an order of that size.
                foreach (var size in pieces.SelectMany(p => p).Select(ch => ch - '0').Distinct())
                    Check(dishes.Any(d => d.ingredientIds.Length == size && Unlocked(d)), $"{at} wave {w + 1}: no unlocked dish of size {size}");
            }

            // Each objective can be met by the customers of its wave, dishes at their first-level value.
            int Value(FoodBaseData d) => d.ingredientIds.Sum(g => r.GetIngredient(g)!.golds[0]);
            for (int s = 0; s < 3; s++)
            {
                var pieces = level.waves[s].Split('_');
                var sizes = pieces.SelectMany(p => p).Select(ch => ch - '0').ToArray();
                // An upper bound on gold: every order is taken to be the dearest unlocked dish of
                // its size. For "12_2" with best values 10 for one part and 25 for two, that is 10
                // + 25 + 25 = 60. DefaultIfEmpty keeps Max from throwing when no dish fits.
                int most = sizes.Sum(size => dishes.Where(d => d.ingredientIds.Length == size && Unlocked(d)).Select(Value).DefaultIfEmpty(0).Max());
                // Type 1 is measured in gold, type 2 in customers and type 3 in dishes. The wave
                // "12_2" can therefore give 2 for type 2 and 3 for type 3.
                int reach = level.objectiveType[s] switch { 1 => most, 2 => pieces.Length, _ => sizes.Length };
                Check(level.objective[s] <= reach, $"{at} stage {s + 1}: objective {level.objective[s]} above the {reach} its wave can give");
            }

            for (int s = 0; s < 3; s++)
            {
                // The text lists dish and percent pairs, as in "A_60-B_40", where A and B are dish
                // ids. An empty text is allowed and names no dish.
                var percents = level.foodSpawnPercents[s];
                if (percents.Length == 0) continue;
                var named = percents.Split('-').Select(p => p.Split('_')).ToArray();
                Check(named.All(p => p.Length == 2) && named.Select(p => p[0]).Distinct().Count() == named.Length, $"{at}: \"{percents}\" malformed or names a dish twice");
                foreach (var piece in named)
                {
                    var dish = dishes.FirstOrDefault(d => d.foodId.ToString() == piece[0]);
                    Check(dish is not null && Unlocked(dish), $"{at}: \"{piece[0]}\" is not an unlocked order dish");
                }
                // Percentages are shared among dishes of one size, so the total is taken per size:
                // 60 and 40 on two-part dishes plus 50 on a three-part one passes. A dish that is
                // not found falls into size 0.
                foreach (var bySize in named.GroupBy(p => dishes.FirstOrDefault(d => d.foodId.ToString() == p[0])?.ingredientIds.Length ?? 0))
                    Check(bySize.Sum(p => int.Parse(p[1])) <= 100, $"{at}: percents of size {bySize.Key} above 100");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Checks the dish templates against the record first, then loads the chapter's level 1 and
    /// compares the placed objects with that record.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChapterIds))]
    public void The_scene_makes_its_dishes_from_its_own_records(int chapterId)
    {
        var c = Chapters[chapterId];
        var r = Record(c);
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }

        var templates = c.Stored.Concat(c.Orders).ToArray();
        Check(templates.Select(d => d.foodId).Distinct().Count() == templates.Length, "two dish templates share an id");
        foreach (var d in templates)
        {
            // Adding an ingredient to a dish adds its id, so a base of 8000 with a topping of 70
            // must be dish 8070. The uniqueness check above matters for this reason: two different
            // sums could otherwise meet.
            Check(d.foodId == d.ingredientIds.Sum(), $"dish {d.foodId} is not the sum of its ingredients");
            // Bases have ids from 1000 up while toppings stay below, as the ingredient blocks in
            // the table show, so the first entry can be recognised as the base.
            Check(d.ingredientIds[0] >= 1000, $"dish {d.foodId} does not list its base first");
            Check(d.ingredientIds.All(g => r.GetIngredient(g) is not null), $"dish {d.foodId} uses an ingredient of another restaurant");
            Check(d.ingredientIds.Length - 1 <= c.MaxToppings, $"dish {d.foodId} takes too many toppings");
            // A one-part dish carries its ingredient's own id, but a composite whose sum equals an
            // ingredient id could not be told apart from that ingredient.
            Check(d.ingredientIds.Length == 1 || r.GetIngredient(d.foodId) is null, $"composite {d.foodId} equals an ingredient id");
        }

        using var level = new ContentLevel(c, 1);
        var foods = EngineObject.FindObjectsOfType<FoodFactory>().Single().foodTemplates.Select(f => f.foodBase.foodId).ToHashSet();
        var icons = EngineObject.FindObjectsOfType<ProductFactory>().Single().productTemplates.Select(p => p.foodBase.foodId).ToArray();
        // Compared as sets, so the order of the icons does not matter, but a missing or extra one
        // fails.
        Check(icons.ToHashSet().SetEquals(c.Orders.Select(d => d.foodId)), "order icons are not the chapter's order dishes");
        Check(icons.All(foods.Contains), "an order dish has no dish template");

        var machines = EngineObject.FindObjectsOfType<Machine>();
        foreach (var m in machines)
        {
            Check(r.GetMachine(m.id) is not null, $"{m.GameObject.Name}: appliance {m.id} is not a record of chapter {c.Id}");
            // These appliances name a food that needs a dish template. A MergingMachine is left
            // out of that check but still has its food compared with the record below. The type
            // tests match derived classes as well.
            bool stores = m is BurnableMachine or BunMachine or PlateCookMachine or HolderFedMachine or WaterMachine or WineMachine;
            if (stores) Check(foods.Contains(m.foodId), $"{m.GameObject.Name}: food {m.foodId} has no dish template");
            // The ingredient may open together with its appliance or later: an appliance from
            // level 3 with a food from level 2 fails, because the food would have nothing to be
            // made on.
            if (stores || m is MergingMachine)
                Check(r.GetIngredient(m.foodId) is { } g && g.unlock >= r.GetMachine(m.id)!.unlock,
                    $"{m.GameObject.Name}: food {m.foodId} is no ingredient, or opens before its appliance");
            // Stricter than the rule above: a bun box has to open at exactly the same level as its
            // base.
            if (m is BunMachine) Check(r.GetIngredient(m.foodId)?.unlock == r.GetMachine(m.id)?.unlock, $"bun box {m.id} does not open with its base");
            if (m is PizzaMachine oven) Check(oven.cookableFoodIds.All(foods.Contains), "a pizza has no dish template");
        }

        // No appliance shows more units or plates than are placed.
        foreach (var record in r.machines)
        {
            // A record's count may mean separate units, plates on one cooking appliance, or plates
            // of a station. All three are counted and the largest is taken, so one unit with three
            // plates of its own allows a count of up to 3.
            int units = machines.Count(m => m.id == record.id);
            int ownPlates = machines.OfType<PlateCookMachine>().Where(m => m.id == record.id).Select(m => m.plates.Length)
                .Concat(machines.OfType<HolderFedMachine>().Where(m => m.id == record.id).Select(m => m.plates.Length)).DefaultIfEmpty(0).Max();
            int station = EngineObject.FindObjectsOfType<PlateLevelController>().Where(p => p.plates.Length > 0 && p.plates[0].id == record.id)
                .Select(p => p.plates.Length).DefaultIfEmpty(0).Max();
            int placed = Math.Max(units, Math.Max(ownPlates, station));
            Check(placed > 0, $"appliance {record.id} is not in the scene");
            Check(record.machineCounts.Max() <= placed, $"appliance {record.id} shows up to {record.machineCounts.Max()} but {placed} are placed");
        }

        // A drink group pairs its units with colliders and bodies, so the three arrays must match
        // in length, and its upgrades must show one, two and then three units.
        foreach (var group in EngineObject.FindObjectsOfType<MultiWaterMachine>())
            Check(group.machines.Length == 3 && group.machineColliders.Length == 3 && group.machineBodies.Length == 3
                  && r.GetMachine(group.machines[0]!.id)!.machineCounts.SequenceEqual([1, 2, 3]), "a drink group is not three units at [1,2,3]");
        // A tray may feed several appliances, but all of them must cook the tray's own ingredient.
        foreach (var holder in EngineObject.FindObjectsOfType<IngredientHolder>())
            Check(r.GetIngredient(holder.id) is not null && holder.machines.Length > 0 && holder.machines.All(m => m.foodId == holder.id),
                $"holder {holder.id} is no ingredient of chapter {c.Id}, or feeds another food");
        foreach (var jar in EngineObject.FindObjectsOfType<ToppingIngredient>())
            Check(r.GetIngredient(jar.foodId) is not null && jar.plates.Length > 0, $"jar {jar.foodId} is no ingredient of chapter {c.Id}");
        foreach (var plate in EngineObject.FindObjectsOfType<ServePlateController>())
            Check(r.GetMachine(plate.id) is not null, $"{plate.GameObject.Name}: picture appliance {plate.id} is no record");
        // A station names its appliance in two places, on itself and on its first plate, and both
        // ids must be in the record.
        foreach (var station in EngineObject.FindObjectsOfType<PlateLevelController>())
            Check(r.GetMachine(station.machineId) is not null && station.plates.Length > 0 && r.GetMachine(station.plates[0].id) is not null,
                $"plate station {station.machineId} names no record");
        foreach (var skewers in EngineObject.FindObjectsOfType<YakitoriServePlateController>())
            Check(r.GetIngredient(skewers.foodId) is not null && r.GetMachine(skewers.idMachine) is not null, "a skewer plate names no record");

        if (c.IsEvent)
        {
            // Classes that ask the current regular restaurant have no answer in an event level.
            Check(!machines.Any(m => m is GrillPorkMachine or SausageMachine or SelfFillingMachine or TapCookMachine or TakoyakiMachineController
                                     or CakeMachine or CroissantMachine or LobsterMachine or WaffleMachine or StewchickenMachine),
                "an appliance without an event path");
            Check(EngineObject.FindObjectsOfType<CrepeMachineSpriteController>().Count == 0
                  && EngineObject.FindObjectsOfType<CroissantMachineSpriteController>().Count == 0
                  && EngineObject.FindObjectsOfType<GrillMachineController>().Count == 0, "a unit helper without an event path");
            // The event flag is held separately by the level controller, the two factories, the
            // feeders and the stations, so each one is checked; one left unset would not show up
            // through the others.
            Check(level.Controller.isEvent && EngineObject.FindObjectsOfType<CustomerFactory>().Single().isEvent
                  && EngineObject.FindObjectsOfType<ProductFactory>().Single().isEvent, "the level frame is not set for an event");
            Check(EngineObject.FindObjectsOfType<IngredientHolder>().All(h => h.isEvent) && EngineObject.FindObjectsOfType<ToppingIngredient>().All(j => j.isEvent)
                  && EngineObject.FindObjectsOfType<BunMachine>().All(b => b.isEvent) && EngineObject.FindObjectsOfType<PlateLevelController>().All(p => p.isEvent),
                "a feeder or station reads the regular restaurant");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Uses the game's own registration in a fresh world instead of the table's Register delegates,
    /// which would hide a scene that the game leaves out.
    /// </summary>
    [Fact]
    public void Every_chapter_scene_is_registered_by_the_game()
    {
        using var t = new TestWorld(ports: new FakePorts().Ports);
        GameScenes.Register(t.World.Scenes, new ServiceSettings());
        foreach (var r in AllRecords())
            Assert.True(t.World.Scenes.IsRegistered(r.sceneName), $"chapter {r.id}: scene \"{r.sceneName}\" is not registered");
    }

    /// <summary>
    /// Plays the whole level with a simple strategy and no bought help, which shows that the level
    /// can be won.
    /// </summary>
    [Fact]
    public void A_player_who_grills_kebabs_and_serves_matcha_wins_level_4_1()
    {
        using var level = new ContentLevel(Chapters[4], 1);
        var scene = level.Built<KitchenScene>();
        // A composite dish id is the sum of its parts, so this is the id a plate holds once the
        // pork lies on the bun.
        const int kebab = Restaurant10.KebabBun + Restaurant10.Pork;
        // Counts how many portions of a dish the waiting customers still want, including repeats
        // within one customer's order.
        int Wanted(int dish) => level.Customers.activeCustomers.Where(c => c.isWaiting).Sum(c => c.foodOrders.Count(f => f == dish));
        var station = scene.Plates.Where(p => p.GameObject.ActiveInHierarchy).ToArray();
        // Makes at most one tap and answers whether it did. The order is the strategy: serve what
        // is ready, then finish a kebab, then lay a bun, then start the grill.
        bool Move()
        {
            // Any wanted dish is served here, so matcha needs no step of its own below; the player
            // only has to take it when a plate holds it.
            if (scene.All<ServePlateController>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy && p.activeFood is { } d && Wanted(d.FoodId) > 0) is { } ready)
            {
                level.T.Tap(ready.GameObject);
                return true;
            }

            var grill = scene.Units<GrillPorkMachine>("PorkGrill").First(g => g.GameObject.ActiveSelf);
            bool bunWaiting = station.Any(p => p.activeFood?.FoodId == Restaurant10.KebabBun);
            // Finished pork is taken only when a plain bun is waiting for it.
            if (grill.state == MachineStates.Completed && bunWaiting) { level.T.Tap(grill.GameObject); return true; }
            // Nothing new is started unless a kebab is wanted, so buns and pork are not laid out
            // for customers who want only matcha.
            if (Wanted(kebab) == 0) return false;
            // Lays one bun at a time, and only on a free plate, before any pork goes on the grill.
            if (!bunWaiting && station.Any(p => p.activeFood is null)) { level.T.Tap(scene.Get<BunMachine>("KebabBunBox").GameObject); return true; }
            if (grill.state == MachineStates.Standby) { level.T.Tap(scene.Get<IngredientHolder>("PorkTray").GameObject); return true; }
            return false;
        }

        var c = level.Controller;
        // Ends once there is a result and the win panel is up, or after 60 * 300 = 18000 passes. A
        // lost level does not leave the loop through its result alone; the assertion after it
        // reports the counts.
        for (int frame = 0; frame < 60 * 300 && !(c.result is not null && c.winPanel!.shown); frame++)
        {
            // An offer on the item panel would mean the player ran into trouble, so the level must
            // be won without one ever appearing.
            Assert.Empty(c.itemPanel!.offers);
            // Time moves only on a pass without a tap. Since isPlaying is tested first, nothing is
            // tapped before play starts or after it ends.
            if (!(c.isPlaying && Move())) level.T.Step(5);
        }

        // The result is nullable, and null fails here as false does, so a level that never
        // finished is reported too.
        Assert.True(c.result, $"result {c.result}, gold {c.totalGold}, served {c.totalServerCustomer} unserved {c.totalUnservedCustomer} visited {c.totalCustomerVisited}");
        // The level end hands the passed level to the menu, which shows the win.
        Assert.Equal((4, 1), (LevelDataController.Instance!.lastestPassedLevel!.chapter, LevelDataController.Instance.lastestPassedLevel.id));
    }

    [Theory]
    // The tutorial scenes of 4-1 and 4-5 drive these; a locked one ignores the tutorial's call.
    [InlineData(1, new[] { 400, 410, 420, 430 }, new[] { 4100, 40, 4200 })]
    [InlineData(5, new[] { 450 }, new[] { 4400 })]
    public void What_restaurant_4_s_tutorials_drive_is_open_at_their_level(int level, int[] appliances, int[] ingredients)
    {
        var r = Record(Chapters[4]);
        Assert.All(appliances, id => Assert.True(r.GetMachine(id)!.unlock <= level, $"appliance {id}"));
        Assert.All(ingredients, id => Assert.True(r.GetIngredient(id)!.unlock <= level, $"ingredient {id}"));
        // 4-1 trims two customers off each of its six waves for the two placed by hand.
        Assert.Equal(6, Read<LevelData>(Chapters[4].LevelPath(1)).waves.Length);
    }

    /// <summary>
    /// The move cooks nothing and only taps a plate that holds the wanted dish, so the first order
    /// has to be one that gets ready without the player.
    /// </summary>
    [Fact]
    public void A_player_serves_the_first_order_of_level_4_1()
    {
        using var level = new ContentLevel(Chapters[4], 1);
        var scene = level.Built<KitchenScene>();
        level.ServeFirstOrder(want =>
        {
            var plate = scene.All<ServePlateController>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy && p.activeFood?.FoodId == want);
            if (plate is null) return false;
            level.T.Tap(plate.GameObject);
            return true;
        });
    }

    /// <summary>
    /// Builds a pizza from the dough up. What lies on the plate tells the move which step is next,
    /// so no step counter is needed.
    /// </summary>
    [Fact]
    public void A_player_serves_the_first_order_of_event_level_51_1()
    {
        using var level = new ContentLevel(Chapters[51], 1);
        var scene = level.Built<KitchenScene>();
        var oven = scene.Get<PizzaMachine>("PizzaOven");
        int served = level.ServeFirstOrder(want =>
        {
            if (oven.state == MachineStates.Completed && oven.activeFoodId == want) { level.T.Tap(oven.GameObject); return true; }
            // While the oven is busy the move only waits, so no second pizza is started.
            if (oven.state != MachineStates.Standby) return false;
            var plate = scene.Units<PizzaPlate>("PizzaPlate").First();
            // The food id grows as parts are added: empty, Dough, Dough + Sauce, then the finished
            // sum. When that equals the wanted dish, tapping the plate sends it to the oven, and
            // any other content makes the move wait.
            switch (plate.activeFood?.FoodId)
            {
                case null: level.T.Tap(scene.Get<BunMachine>("DoughBox").GameObject); return true;
                case Restaurant51.Dough: level.T.Tap(scene.Jar(Restaurant51.Sauce).GameObject); return true;
                case Restaurant51.Dough + Restaurant51.Sauce: level.T.Tap(scene.Jar(Restaurant51.Cheese).GameObject); return true;
                case var made when made == want: level.T.Tap(plate.GameObject); return true;
                default: return false;
            }
        });
        // 51-1 asks for three-part dishes only, and the margherita is the one open at level 1.
        Assert.Equal(Restaurant51.Margherita, served);
    }

    /// <summary>
    /// Repeats the baking steps for as long as customers want margheritas, and checks that an event
    /// win goes to the event panel and the event save data.
    /// </summary>
    [Fact]
    public void A_player_who_keeps_baking_wins_event_level_51_1_and_the_event_win_panel_records_it()
    {
        using var level = new ContentLevel(Chapters[51], 1);
        var scene = level.Built<KitchenScene>();
        var oven = scene.Get<PizzaMachine>("PizzaOven");
        var plate = scene.Units<PizzaPlate>("PizzaPlate")[0];
        bool Wanted(int dish) => level.Customers.activeCustomers.Any(c => c.isWaiting && c.foodOrders.Contains(dish));
        bool Move()
        {
            // A finished pizza stays in the oven until a waiting customer wants it, and meanwhile
            // no new one is begun, because the next line asks for an oven on standby.
            if (oven.state == MachineStates.Completed && Wanted(oven.activeFoodId)) { level.T.Tap(oven.GameObject); return true; }
            if (oven.state != MachineStates.Standby || !Wanted(Restaurant51.Margherita)) return false;
            switch (plate.activeFood?.FoodId)
            {
                case null: level.T.Tap(scene.Get<BunMachine>("DoughBox").GameObject); return true;
                case Restaurant51.Dough: level.T.Tap(scene.Jar(Restaurant51.Sauce).GameObject); return true;
                case Restaurant51.Dough + Restaurant51.Sauce: level.T.Tap(scene.Jar(Restaurant51.Cheese).GameObject); return true;
                case Restaurant51.Margherita: level.T.Tap(plate.GameObject); return true;
                default: return false;
            }
        }

        var c = level.Controller;
        // Same loop as for level 4-1: at most 18000 passes, with the world stepped only when no
        // tap was made.
        for (int frame = 0; frame < 60 * 300 && !(c.result is not null && c.winPanel!.shown); frame++)
        {
            Assert.Empty(c.itemPanel!.offers);
            if (!(c.isPlaying && Move())) level.T.Step(5);
        }

        Assert.True(c.result);
        Assert.IsType<EventWinPanelController>(c.winPanel);
        // The state is read from the event controller, because ContentLevel keeps the regular one
        // on chapter 1.
        Assert.Equal(1, EventDataController.Instance!.GetLevelState(51, 1));
    }

    [Fact]
    public void A_player_serves_the_first_order_of_event_level_52_1()
    {
        using var level = new ContentLevel(Chapters[52], 1);
        var scene = level.Built<KitchenScene>();
        level.ServeFirstOrder(want =>
        {
            // Skewers are served from plates of their own class, so both kinds are put in one list
            // and searched the same way.
            ServePlateController[] plates = [.. scene.Plates, .. scene.Units<YakitoriServePlateController>("SkewerPlate")];
            if (plates.FirstOrDefault(p => p.GameObject.ActiveInHierarchy && p.activeFood?.FoodId == want) is { } ready)
            {
                level.T.Tap(ready.GameObject);
                return true;
            }

            // The wanted dish selects the pair of appliance and tray; anything other than sashimi
            // is treated as a skewer.
            Machine cook = want == Restaurant52.Sashimi ? scene.Get<SashimiMachineController>("SashimiBoard") : scene.Get<YakitoriMachineController>("SkewerGrill");
            var holder = want == Restaurant52.Sashimi ? scene.Get<IngredientHolder>("SashimiTray") : scene.Get<IngredientHolder>("SkewerTray");
            // Only a burnable appliance is emptied by a tap here; with any other, the move waits
            // for the dish to appear on a plate.
            if (cook.state == MachineStates.Completed && cook is BurnableMachine) { level.T.Tap(cook.GameObject); return true; }
            // Starts cooking only when the appliance is idle and all plates are empty, so one dish
            // is in progress at a time.
            if (cook.state != MachineStates.Standby || plates.Any(p => p.activeFood is not null)) return false;
            level.T.Tap(holder.GameObject);
            return true;
        });
    }

    /// <summary>
    /// Follows the tutorial by answering whichever hint is shown, and checks both the order of the
    /// hints and that the placed customer was served.
    /// </summary>
    [Fact]
    public void The_yakitori_tutorial_of_level_4_5_feeds_the_grill_and_serves_the_customer_placed_by_hand()
    {
        // The copy keeps chapter 4's id and paths, so the records are the same and only the scene
        // differs. SceneName and Register must be changed together.
        var tutorialScene = Chapters[4] with
        {
            SceneName = "Restaurant10_2",
            Register = (s, built) => KitchenSceneBuilder.Register(s, "Restaurant10_2", x => built(x)),
        };
        using var level = new ContentLevel(tutorialScene, 5);
        var scene = level.Built<KitchenScene>();
        var tutorial = scene.TutorialAs<YakitoriTutorialController>();
        var shown = new List<string>();
        // The tutorial object no longer existing is the sign that it has finished; otherwise the
        // loop gives up after 1800 passes.
        for (int frame = 0; frame < 60 * 30 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint)
            {
                // Hints are recorded by name as they appear, so one that is skipped, repeated or
                // out of order makes the comparison below fail.
                shown.Add(hint.Name);
                level.T.AdvanceRealSeconds(1);
                if (hint == tutorial.orderTutPanel) tutorial.OnClickOrderTut();
                else if (hint == tutorial.IngredientHolderTutPanel) tutorial.OnClickHolderTut();
                else tutorial.OnClickFoodTut();
                // Steps the world after the tap so that the hint can change; if it were still
                // shown on the next pass, it would be recorded twice.
                level.T.Step();
                continue;
            }

            level.T.Step();
        }

        Assert.Equal(["OrderTutorial", "HolderTutorial", "FoodTutorial"], shown);
        Assert.Empty(scene.PlacedCustomers[0].foodOrders);
        // An empty order list alone does not prove a dish was handed over, so the recorded
        // messages must also contain the serving.
        Assert.Contains(level.Messages.Seen, m => m.Type == CookingMessageType.OnFoodServed);
    }

    /// <summary>
    /// Same approach as the 4-5 tutorial, but with eight hints found by their position instead of
    /// by name.
    /// </summary>
    [Fact]
    public void The_kebab_and_matcha_tutorial_of_level_4_1_serves_both_customers_placed_by_hand()
    {
        var tutorialScene = Chapters[4] with
        {
            SceneName = "Restaurant10_1",
            Register = (s, built) => KitchenSceneBuilder.Register(s, "Restaurant10_1", x => built(x)),
        };
        using var level = new ContentLevel(tutorialScene, 1);
        var scene = level.Built<KitchenScene>();
        var tutorial = scene.TutorialAs<MachineTutorialRestaurant10>();
        // The taps stand in the order of the hints: five for the kebab, then three for the matcha.
        // A hint's index in the joined panels picks the tap, so a change to either list has to be
        // made in both.
        Action[] taps =
        [
            tutorial.OnClickOrderTut, tutorial.OnClickBunTut, tutorial.OnClickGrillPorkHolderTut, tutorial.OnClickGrillPorkMachineTut,
            tutorial.OnGrillPorkFoodTut, tutorial.OnClickOrderMatchaTut, tutorial.OnClickMachineTut, tutorial.OnClickMatchaFoodTut,
        ];
        var hints = tutorial.grillPorkTutPanel.Concat(tutorial.matchaTutPanel).ToList();
        var shown = new List<int>();
        for (int frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint)
            {
                // A hint that belongs to neither panel gives -1, and indexing the taps with it
                // throws, which fails the test.
                int step = hints.IndexOf(hint);
                shown.Add(step);
                level.T.AdvanceRealSeconds(1);
                taps[step]();
                level.T.Step();
                continue;
            }

            level.T.Step();
        }

        // The indexes 0 to 7 must appear once each and in order.
        Assert.Equal(Enumerable.Range(0, 8), shown);
        Assert.All(scene.PlacedCustomers, c => Assert.Empty(c.foodOrders));
    }

    /// <summary>A chapter's real scene loaded on its built-in records at one level, with the bus recorded.</summary>
    internal sealed class ContentLevel : IDisposable
    {
        public readonly TestWorld T;
        /// <summary>
        /// Subscribed to every message type, so a test can ask afterwards whether something was
        /// sent, at any time since before the scene was loaded.
        /// </summary>
        public readonly LevelFixture.Recorder Messages = new();
        /// <summary>
        /// Set by the callback given to Register when the scene is built, and null until then.
        /// </summary>
        object? built;

        /// <summary>
        /// The steps depend on their order: the services first, then the data they hold, then the
        /// current level and the recorder, and the scene last, so that its objects find all of this
        /// in place. The seed is fixed by default to keep runs repeatable.
        /// </summary>
        public ContentLevel(Chapter c, int levelId, int seed = 7)
        {
            var fakes = new FakePorts();
            T = new TestWorld(seed, ports: fakes.Ports, throwHookExceptions: true);
            var services = T.Create("Services");
            var data = services.AddComponent<DataController>();
            services.AddComponent<LevelDataController>();
            services.AddComponent<MessageManager>();
            var record = Record(c);
            var level = Read<LevelData>(c.LevelPath(levelId));
            // An event level needs both controllers: the regular one holds restaurant 1 as the
            // main game's current chapter, while the event one holds the chapter under test. The
            // item data of the two are separate objects.
            if (c.IsEvent)
            {
                var main = Read<RestaurantData>("RestaurantsData/res_config_1");
                data.restaurantDatas = [main];
                data.gameData = new GameData(new ItemsData(), [main], []);
                data.currentChapter = 1;
                var events = services.AddComponent<EventDataController>();
                events.eventRestaurantDatas = [record];
                events.gameData = new GameData(new ItemsData(), [record], []);
                events.currentChapter = c.Id;
            }
            else
            {
                data.restaurantDatas = [record];
                data.gameData = new GameData(new ItemsData(), [record], []);
                data.currentChapter = c.Id;
            }

            LevelServices.Current.currentLevel = level;
            foreach (CookingMessageType type in Enum.GetValues<CookingMessageType>())
                LevelServices.Bus.AddSubcriber(type, Messages);

            c.Register(T.World.Scenes, x => built = x);
            T.LoadNow(c.SceneName);
            // Single throws when the scene has none or more than one, so a wrongly built level
            // frame fails here and not later in a test.
            Controller = EngineObject.FindObjectsOfType<GameController>().Single();
            Customers = EngineObject.FindObjectsOfType<CustomerFactory>().Single();
        }

        public GameController Controller { get; }

        public CustomerFactory Customers { get; }

        /// <summary>
        /// The type parameter hides the field of the same name. Asking for a type the scene builder
        /// did not produce throws on the cast.
        /// </summary>
        public T Built<T>() where T : class => (T)built!;

        /// <summary>
        /// Waits for the first customer to sit and order, then lets <paramref name="move"/> act on what is wanted until
        /// that order is served; answers the dish served.
        /// </summary>
        public int ServeFirstOrder(Func<int, bool> move, int maxFrames = 60 * 60)
        {
            // Once a customer is chosen it stays the same one, so later arrivals do not change
            // which order is awaited.
            CustomerController? first = null;
            int wanted = 0;
            for (int frame = 0; frame < maxFrames; frame++)
            {
                if (first is null && Customers.activeCustomers.FirstOrDefault(x => x.isWaiting && x.foodOrders.Count > 0) is { } seated)
                {
                    first = seated;
                    wanted = seated.foodOrders[0];
                }

                // The order is done when the dish has gone from this customer's list. If the list
                // holds the same dish twice, both must go before this is true.
                if (first is not null && !first.foodOrders.Contains(wanted))
                {
                    Assert.Contains(Messages.Seen, m => m.Type == CookingMessageType.OnFoodServed);
                    return wanted;
                }

                // The world is stepped only while nobody has ordered or when the move did nothing,
                // so a tap uses up a pass without moving time. The limit counts passes of this
                // loop.
                if (first is null || !move(wanted)) T.Step(1);
            }

            // Tells the two ways of running out apart: no customer ever ordered, or the order was
            // taken but not served.
            throw new Xunit.Sdk.XunitException(first is null ? "nobody ordered" : $"order {wanted} not served in {maxFrames} frames");
        }

        public void Dispose() => T.Dispose();
    }
}
