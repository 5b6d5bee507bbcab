/*
 * Guards the built-in content in two ways. The record tests read the numbered restaurants, their
 * levels and the shared configuration through Read, and compare ids, array lengths, ranges and
 * prices. The scene tests use BuiltScene to load a restaurant's registered scene, then match its
 * dishes, machines and holders against the same records. Both depend on Restaurants, which also
 * supplies the theory rows through Chapters. The broad tests collect messages in a list and assert
 * once at the end, while a record that is absent or unreadable stops its test at once inside Read.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Loads every built-in record through the game's reader and checks the content plan's invariants.</summary>
public class ContentCheckTests
{
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    /// <summary>
    /// Asserts instead of returning null, so callers can use the result without a check. Both
    /// failures name the path, and a failed parse adds the reader's own problem text.
    /// </summary>
    static T Read<T>(string path) where T : class
    {
        var text = BuiltIn.LoadText(path);
        Assert.True(text is not null, $"no built-in \"{path}\"");
        Assert.True(ConfigRecords.TryRead<T>(text, out var record, out var problem), $"\"{path}\": {problem}");
        return record;
    }

    /// <summary>
    /// Counts up from 1 and stops at the first number whose text is absent or shorter than 12
    /// characters. With records 1, 2 and 4 the list holds only 1 and 2, so callers rely on the
    /// numbering having no gap.
    /// </summary>
    static List<RestaurantData> Restaurants()
    {
        var list = new List<RestaurantData>();
        for (int n = 1; ; n++)
        {
            var text = BuiltIn.LoadText("RestaurantsData/res_config_" + n);
            if (text is null || text.Length < 12) break;
            list.Add(Read<RestaurantData>("RestaurantsData/res_config_" + n));
        }
        return list;
    }

    [Fact]
    public void Every_built_in_record_reads_and_keeps_the_content_invariants()
    {
        // Failures are gathered rather than thrown, so one run lists every broken rule it reaches
        // and content can be corrected in one pass.
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }

        var restaurants = Restaurants();
        Check(restaurants.Count >= 1, "no restaurant");
        // Compares the folder's listing with the numbered walk. A record after a gap is listed but
        // not walked, so the counts differ: 1, 2 and 4 give three against two.
        Check(BuiltIn.List("RestaurantsData").Count == restaurants.Count, "restaurants are not numbered 1..N without a gap");
        Check(restaurants[0].keyRequired == 0, "restaurant 1 does not open at 0 keys");

        // These sets live outside the restaurant loop because ids must be unique across the whole
        // game, not just within one restaurant. Add returns false on a repeat, which is what fails
        // the checks below.
        var machineIds = new HashSet<int>();
        var ingredientIds = new HashSet<int>();
        var levelPaths = new HashSet<string>();
        for (int i = 0; i < restaurants.Count; i++)
        {
            var r = restaurants[i];
            Check(r.id == i + 1, $"res_config_{i + 1} holds id {r.id}");
            var gates = r.levelProgressLock;
            // Pairs each gate with its successor, so 3, 7, 12 gives (3,7) and (7,12). Equal
            // neighbours fail, and a list of fewer than two gates passes because there are no
            // pairs.
            Check(gates.Zip(gates.Skip(1)).All(p => p.First < p.Second), $"restaurant {r.id}: gates not ascending");
            Check(r.UpgradePath().Any(), $"restaurant {r.id}: no upgrade path");
            foreach (var m in r.machines)
            {
                Check(machineIds.Add(m.id), $"appliance id {m.id} used twice");
                // Booster ids in the catalogue check below start at 100000, so appliances have to
                // stay under that number to keep the two ranges apart.
                Check(m.id < 100000, $"appliance id {m.id} in the booster range");
                Check(m.level is >= 1 and <= 3 && m.unlock >= 1, $"appliance {m.id}: level or unlock out of range");
                // The three entries stand for upgrade levels 1 to 3, so level n is found at index
                // n - 1. A shorter array would leave a level without a value.
                Check(m.machineCounts.Length == 3 && m.workTimes.Length == 3 && m.upgradePrices.Length == 3 && m.rewardExps.Length == 3,
                    $"appliance {m.id}: arrays not of three");
            }
            foreach (var g in r.ingredients)
            {
                Check(ingredientIds.Add(g.id), $"ingredient id {g.id} used twice");
                Check(g.level is >= 1 and <= 3 && g.unlock >= 1, $"ingredient {g.id}: level or unlock not written out");
                Check(g.golds.Length == 3 && g.upgradePrices.Length == 3 && g.rewardExps.Length == 3, $"ingredient {g.id}: arrays not of three");
            }
            // Gates ascend, so the last one is also the number of levels the restaurant must have.
            // Without gates this is 0 and the level loop does not run.
            int last = gates.Length > 0 ? gates[^1] : 0;
            for (int id = 1; id <= last; id++)
            {
                string path = $"LevelsData/level_{r.id}_{id}";
                // Remembers every level the gates account for. After the loop the folder listing
                // is held against this set, which catches the opposite error: a record that no
                // gate reaches.
                levelPaths.Add(path);
                // Tested before Read because Read would end the whole test on an absent record.
                // Here the gap is noted and the remaining levels are still checked.
                if (BuiltIn.LoadText(path) is null) { problems.Add($"no level record {path}"); continue; }
                var level = Read<LevelData>(path);
                // The record repeats its chapter and number, and both must agree with the file
                // name. A level copied to a new name without editing these fields is caught here.
                Check(level.chapter == r.id && level.id == id, $"{path} holds {level.chapter}_{level.id}");
                Check(level.key is >= 1 and <= 3, $"{path}: key {level.key}");
                foreach (var arr in new[] { level.objectiveType, level.objective, level.limitType, level.limit, level.conditionType,
                                            level.experiences, level.customerIntervals, level.customerWaitTime })
                    Check(arr.Length == 3, $"{path}: an array is not of three");
                // Waves may hold three or six entries, but the checks in this class only look at
                // the first three, one per stage.
                Check(level.waves.Length is 3 or 6 && level.foodSpawnPercents.Length == 3 && level.customerSpeed.Length == 3,
                    $"{path}: waves, percents or speeds are not of three");
                Check(level.customerSpeed.All(s => s > 0), $"{path}: customer speed not above 0");
                Check(level.objectiveType.All(t => t is >= 1 and <= 3) && level.limitType.All(t => t is 1 or 2), $"{path}: type out of range");
                Check(level.conditionType.All(c => c is >= 0 and <= 3), $"{path}: condition out of range");
                Check(level.objective.All(o => o > 0) && level.limit.All(l => l > 0), $"{path}: objective or limit not above 0");
                // Restaurant 1 is exempt from the 15 second minimum; from restaurant 2 on it
                // applies to all three stages.
                Check(r.id < 2 || level.customerWaitTime.All(w => w >= 15), $"{path}: patience below 15 s");
                // Under limit type 2 the limit is compared with the number of customers, which is
                // the number of pieces between underscores. "1_2_2" has three, so it passes for a
                // limit of 2 or 3 and fails for 5. At least three are required even when the limit
                // is lower.
                for (int s = 0; s < 3; s++)
                    if (level.limitType[s] == 2)
                        Check(level.waves[s].Split('_').Length >= Math.Max(3, level.limit[s]), $"{path}: stage {s + 1} has too few customers");
            }
        }
        // Appliances and ingredients share one id space, so uniqueness within each kind is not
        // enough.
        Check(!machineIds.Overlaps(ingredientIds), "an id is both an appliance and an ingredient");
        Check(BuiltIn.List("LevelsData").All(levelPaths.Contains), "a level record beyond the last gate");

        // The condition is written out in every level text, since its default (1) is not "none".
        foreach (var path in BuiltIn.List("LevelsData"))
            Check(BuiltIn.LoadText(path)!.Contains("\"conditionType\""), $"{path}: conditionType not written out");

        var items = Read<ItemsData>("item_config");
        Check(items.items.Select(i => i.id).Distinct().Count() == items.items.Length, "a booster twice in the catalogue");
        // The second entry of the unlock condition is the one compared, and a 1 there counts as
        // open from the start. One such booster is enough.
        Check(items.items.Any(i => i.GetUnlockCondition()[1] == 1), "no booster open from the start");
        // The property pattern fails both for an id the catalogue lacks and for a cost of zero or
        // less, so one check covers the two cases in its message.
        foreach (int id in new[] { 100000, 100100, 100200, 100300, 101000, 102000, 110000, 120000, 130000 })
            Check(items.GetItemDataById(id) is { cost: > 0 }, $"booster {id} missing or free");

        var classify = Read<PlayerClassifyData>("player_classify_data");
        Check(classify.adsSettingsCollection.Length == 5 && classify.adsFullConditions.Length == 5, "not five segments");
        // Each rule must occur exactly once per segment. A count of 0 and a count of 2 both fail,
        // so a duplicate is reported with the same message as an absence.
        foreach (var rule in new[] { "x2Win", "x2Daily", "menuRewardRuby", "menuRewardCoin", "freeBooster", "x2Ruby", "freeRewardRuby", "no_interstitial", "quest_ads_1", "quest_ads_2", "quest_ads_3", "default" })
            Check(classify.adsSettingsCollection.All(s => s.adsSettings.Count(a => a.adsName == rule) == 1), $"rule {rule} missing in a segment");

        // The results are dropped because reading is the check: Read fails the test if the text is
        // absent or does not parse as that type.
        Read<VersionApp>("version_data");
        Read<DeviceIdData>("deviceid_data");
        Read<ExtraJobData>("extrajob_data");
        Read<FreeBoostLevelData>("free_boost_level_data");
        // These three are not parsed here. They only have to be present and longer than 12
        // characters.
        foreach (var path in new[] { "iap_packs", "achivement", "daily_reward_data" })
            Check(BuiltIn.LoadText(path) is { Length: > 12 }, $"no built-in {path}");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Restaurant_1_keeps_the_values_its_tutorials_pin()
    {
        var r = Read<RestaurantData>("RestaurantsData/res_config_1");
        var toaster = r.GetMachine(110)!;
        var plates = r.GetMachine(100)!;
        // Work times are upper bounds, so a faster appliance still passes, while the unlock levels
        // below are exact. Index 0 is the time at upgrade level 1.
        Assert.True(toaster.workTimes[0] <= 3.5f);
        Assert.True(r.GetMachine(120)!.workTimes[0] <= 5.5f);
        Assert.Equal((1, 1), (toaster.unlock, plates.unlock));
        Assert.Equal((1, 1), (r.GetIngredient(1100)!.unlock, r.GetIngredient(5)!.unlock));
        // Agrees with the 1-2 row of the theory below, which needs ingredient 1000 to open exactly
        // at level 2.
        Assert.Equal(2, r.GetIngredient(1000)!.unlock);

        // The array starts at 0 while levels start at 1, so levels[5] is level 1-6, and
        // levels[..5] covers 1-1 to 1-5.
        var levels = Enumerable.Range(1, 15).Select(i => Read<LevelData>($"LevelsData/level_1_{i}")).ToArray();
        Assert.All(levels[..5], l => Assert.Equal(1, l.key));
        Assert.Equal(2, levels[5].key);
        // A player who wins 1-1 to 1-5 once with the stage-1 coin goals can pay both first upgrades.
        int gold = levels[..5].Sum(l => l.objectiveType[0] == 1 ? l.objective[0] : 0);
        // Index 1 is the price of upgrade level 2. Each price is compared with the total on its
        // own, and the total must be strictly greater. Levels whose first-stage objective is not
        // type 1 added 0 to it.
        Assert.True(gold > toaster.upgradePrices[1] && gold > plates.upgradePrices[1]);
        // Level 1-1 opens on toast, then jam toast twice.
        Assert.Equal("1_2_2", levels[0].waves[0]);
    }

    // The scripted tutorials drive these appliances and ingredients, so they must be open at the tutorial's level;
    // "exactly" rows also keep them closed before it, since the tutorial introduces them.
    [Theory]
    [InlineData(1, 1, false, new[] { 100, 110 }, new[] { 1100, 5 })]
    [InlineData(1, 2, true, new[] { 120 }, new[] { 1000 })]
    [InlineData(2, 1, false, new[] { 200, 210, 220 }, new[] { 2100, 6 })]
    [InlineData(2, 5, true, new[] { 270 }, new[] { 2400 })]
    [InlineData(3, 1, false, new[] { 300, 310 }, new[] { 3112 })]
    [InlineData(3, 8, true, new[] { 370 }, new[] { 3500 })]
    public void What_a_scripted_tutorial_drives_is_open_at_its_level(int chapter, int level, bool exactly, int[] machines, int[] ingredients)
    {
        // A chapter with no restaurant record passes without checks, so the rows may name chapters
        // that are not in the content.
        if (BuiltIn.LoadText("RestaurantsData/res_config_" + chapter) is null) return;
        var r = Read<RestaurantData>("RestaurantsData/res_config_" + chapter);
        // An unknown id fails the pattern before its unlock is looked at. In the 1-2 row appliance
        // 120 must unlock at exactly 2, whereas in the 2-1 row an unlock of 1 or lower is enough.
        foreach (var id in machines)
            Assert.True(r.GetMachine(id) is { } m && (exactly ? m.unlock == level : m.unlock <= level), $"appliance {id} of {chapter}-{level}");
        foreach (var id in ingredients)
            Assert.True(r.GetIngredient(id) is { } g && (exactly ? g.unlock == level : g.unlock <= level), $"ingredient {id} of {chapter}-{level}");
    }

    /// <summary>
    /// A level-3 price is an ordinary one (a few times the level-2 price) or the top-level price itself, which keeps the
    /// upgrade out of any player's reach; a rescaled top-level price would be neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_level_3_price_is_ordinary_or_the_top_level_price(int chapter)
    {
        var r = Restaurants().Single(r => r.id == chapter);
        // Brings appliances and ingredients into one shape, each with its own top-level price, so
        // a single assertion judges both kinds.
        var prices = r.machines.Select(m => (What: $"appliance {m.id}", Prices: m.upgradePrices, Top: MachineData.MaxLevelPrice))
            .Concat(r.ingredients.Select(g => (What: $"ingredient {g.id}", Prices: g.upgradePrices, Top: IngredientData.MaxLevelPrice)));
        // With a level-2 price of 200, a level-3 price up to 2000 passes as ordinary. Anything
        // higher has to equal the top price exactly.
        Assert.All(prices, p => Assert.True(p.Prices[2] == p.Top || p.Prices[2] <= 10 * p.Prices[1],
            $"restaurant {chapter}, {p.What}: level-3 price {p.Prices[2]} is neither about its level-2 price {p.Prices[1]} nor {p.Top}"));
    }

    /// <summary>Every restaurant record present, by chapter.</summary>
    public static TheoryData<int> Chapters()
    {
        // Rows come from the records themselves, so a newly numbered restaurant is covered by each
        // theory that uses this member without editing the tests.
        var data = new TheoryData<int>();
        foreach (var r in Restaurants()) data.Add(r.id);
        return data;
    }

    /// <summary>
    /// The restaurant's scene, built by name as the game registers it, on a fresh save of every restaurant up to
    /// this one.
    /// </summary>
    sealed class BuiltScene : IDisposable
    {
        public readonly TestWorld T;
        public readonly RestaurantData Restaurant;

        /// <summary>
        /// Order matters here: the services, restaurant data, save and current level are all in
        /// place before the scene loads, so code that runs during loading finds them. Constructing
        /// this also replaces the state of the current services, so each test builds its own and
        /// disposes it.
        /// </summary>
        public BuiltScene(int chapter)
        {
            var fakes = new FakePorts();
            T = new TestWorld(1, ports: fakes.Ports, throwHookExceptions: true);
            var services = T.Create("Services");
            var data = services.AddComponent<DataController>();
            services.AddComponent<LevelDataController>();
            services.AddComponent<MessageManager>();
            // Keeps the restaurants up to this chapter, and the same array feeds both the data
            // controller and the new save, so the two agree on which restaurants exist.
            var restaurants = Restaurants().Where(r => r.id <= chapter).ToArray();
            Restaurant = restaurants.Single(r => r.id == chapter);
            data.restaurantDatas = restaurants;
            data.gameData = new GameData(new ItemsData(), restaurants, []);
            data.currentChapter = chapter;
            LevelServices.Current.currentLevel = Read<LevelData>($"LevelsData/level_{chapter}_1");
            GameScenes.Register(T.World.Scenes, new ServiceSettings());
            // Checked before loading so that a scene name in the record that matches no
            // registration fails with that name in the message.
            Assert.True(T.World.Scenes.IsRegistered(Restaurant.sceneName), $"scene \"{Restaurant.sceneName}\" is not registered");
            T.LoadNow(Restaurant.sceneName);
        }

        public IReadOnlyList<TC> All<TC>() where TC : class => T.World.FindObjectsOfType<TC>();

        /// <summary>The dishes the orders can ask for: one per order icon.</summary>
        public FoodBaseData[] Orders => All<ProductFactory>().Single().productTemplates.Select(p => p.foodBase).ToArray();

        /// <summary>The dishes that can stand on a plate or be handed over.</summary>
        public FoodBaseData[] Dishes => All<FoodFactory>().Single().foodTemplates.Select(f => f.foodBase).ToArray();

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_order_names_a_dish_its_scene_makes_and_has_unlocked(int chapter)
    {
        using var built = new BuiltScene(chapter);
        var r = built.Restaurant;
        var dishes = built.Orders;
        var problems = new List<string>();
        for (int id = 1; id <= r.levelProgressLock[^1]; id++)
        {
            var level = Read<LevelData>($"LevelsData/level_{chapter}_{id}");
            // A dish counts as unlocked only if every ingredient has a record and opens at or
            // before this level. An ingredient without a record makes the dish locked.
            bool Unlocked(FoodBaseData d) => d.ingredientIds.All(g => r.GetIngredient(g) is { } i && i.unlock <= id);
            for (int s = 0; s < 3; s++)
            {
                // Every digit in a wave is a dish size, meaning its number of ingredients. "1_2_2"
                // yields 1, 2, 2 and, after Distinct, the sizes 1 and 2, each needing at least one
                // unlocked dish. Taking single characters limits sizes to one digit.
                foreach (var size in level.waves[s].Split('_').SelectMany(c => c).Select(c => c - '0').Distinct())
                    if (!dishes.Any(d => d.ingredientIds.Length == size && Unlocked(d)))
                        problems.Add($"{chapter}-{id} stage {s + 1}: no unlocked dish of size {size}");
                // The text is a list of id_percent pairs joined by hyphens: "1100_60-1105_40"
                // gives dish 1100 at 60 and dish 1105 at 40. An empty text names no dish, so there
                // is nothing to check for that stage.
                var percents = level.foodSpawnPercents[s];
                if (percents.Length == 0) continue;
                var named = percents.Split('-').Select(p => p.Split('_')).ToArray();
                if (named.Select(p => p[0]).Distinct().Count() != named.Length)
                    problems.Add($"{chapter}-{id} stage {s + 1}: a dish named twice in \"{percents}\"");
                foreach (var piece in named)
                {
                    var dish = dishes.FirstOrDefault(d => d.foodId == int.Parse(piece[0]));
                    if (dish is null || !Unlocked(dish)) problems.Add($"{chapter}-{id} stage {s + 1}: \"{piece[0]}\" is not an unlocked dish");
                }
                // Percents are limited per dish size, not per stage. Two dishes of size 2 at 60
                // and 50 add up to 110 and fail, while a sum below 100 is accepted. Ids that match
                // no order dish are grouped under size 0.
                foreach (var bySize in named.GroupBy(p => dishes.FirstOrDefault(d => d.foodId == int.Parse(p[0]))?.ingredientIds.Length ?? 0))
                    if (bySize.Sum(p => int.Parse(p[1])) > 100) problems.Add($"{chapter}-{id} stage {s + 1}: percents of size {bySize.Key} above 100");
            }
        }

        // A dish made by adding a topping is the base's id plus the topping's, and lists the base first.
        foreach (var d in built.Dishes)
            if (d.foodId != d.ingredientIds.Sum() || r.GetIngredient(d.ingredientIds[0]) is not { } b || b.id < 1000)
                problems.Add($"dish {d.foodId} does not follow the id plan");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_id_the_scene_hands_to_a_look_up_is_a_record_of_its_restaurant(int chapter)
    {
        using var built = new BuiltScene(chapter);
        var r = built.Restaurant;
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        bool IsMachine(int id) => r.GetMachine(id) is not null;
        bool IsIngredient(int id) => r.GetIngredient(id) is not null;

        var dishes = built.Dishes;
        // A set drops repeats, so it is smaller than the array exactly when two templates share an
        // id. It is used again below to test what the machines store.
        var dishIds = dishes.Select(d => d.foodId).ToHashSet();
        Check(dishIds.Count == dishes.Length, "two dish templates share an id");
        // The template must list the same ingredients in the same order, because SequenceEqual
        // treats 1100, 5 and 5, 1100 as different.
        foreach (var d in built.Orders)
            Check(dishes.Any(t => t.foodId == d.foodId && t.ingredientIds.SequenceEqual(d.ingredientIds)), $"order dish {d.foodId} has no dish template");
        foreach (var d in dishes)
        {
            Check(d.ingredientIds.All(IsIngredient), $"dish {d.foodId} holds an ingredient of no record");
            // A composite id is the sum of its parts, so it could collide with an ingredient. 1100
            // plus 5 gives 1105, which must then not be an ingredient id.
            Check(d.ingredientIds.Length == 1 || !IsIngredient(d.foodId), $"composite dish {d.foodId} is also an ingredient id");
        }

        foreach (var h in built.All<IngredientHolder>()) Check(IsIngredient(h.id), $"holder {h.GameObject.Name}: ingredient {h.id} has no record");
        foreach (var j in built.All<ToppingIngredient>()) Check(IsIngredient(j.foodId), $"jar {j.GameObject.Name}: ingredient {j.foodId} has no record");
        foreach (var j in built.All<AsparagusIngredientPlate>()) Check(IsIngredient(j.foodId), $"jar {j.GameObject.Name}: ingredient {j.foodId} has no record");
        // A station refers to two appliances, its own and the one its plates belong to. The first
        // plate's id stands for the whole set, and the length test keeps an empty set from being
        // indexed.
        foreach (var station in built.All<PlateLevelController>())
        {
            Check(IsMachine(station.machineId), $"station {station.GameObject.Name}: appliance {station.machineId} has no record");
            Check(station.plates.Length > 0 && IsMachine(station.plates[0].id), $"station {station.GameObject.Name}: its plates name no appliance");
        }

        var machines = built.All<Machine>();
        foreach (var m in machines)
        {
            Check(IsMachine(m.id), $"{m.GameObject.Name}: appliance {m.id} has no record");
            // What an appliance stores or hands over must exist as a dish; a grill's food is only merged.
            bool stores = m is BurnableMachine or BunMachine or PlateCookMachine or DrinkMachine or HolderFedMachine;
            if (stores) Check(dishIds.Contains(m.foodId), $"{m.GameObject.Name}: food {m.foodId} has no dish template");
            // Compares two nullable values, so an appliance and a bun that both lack a record
            // would count as equal; the record check above reports that appliance.
            if (m is BunMachine bun) Check(r.GetMachine(bun.id)?.unlock == r.GetIngredient(bun.foodId)?.unlock, $"{m.GameObject.Name}: appliance and bun unlock apart");
        }

        // An ingredient comes no earlier than the appliance that makes it.
        foreach (var m in machines.Where(m => m is not BunMachine && IsIngredient(m.foodId) && IsMachine(m.id)))
            Check(r.GetIngredient(m.foodId)!.unlock >= r.GetMachine(m.id)!.unlock, $"ingredient {m.foodId} opens before appliance {m.id}");

        // No appliance shows more units or plates than the scene places.
        foreach (var record in r.machines)
        {
            var units = machines.Count(m => m.id == record.id);
            // Some appliances are one machine with several places, so the places are counted from
            // plate machines, plate stations and wine positions, and the largest is kept.
            // DefaultIfEmpty supplies 0 because Max throws on an empty sequence.
            var plates = built.All<PlateCookMachine>().Where(m => m.id == record.id).Select(m => m.plates.Length)
                .Concat(built.All<PlateLevelController>().Where(s => s.plates.Length > 0 && s.plates[0].id == record.id).Select(s => s.plates.Length))
                .Concat(built.All<WineMachine>().Where(m => m.id == record.id).Select(m => m.foodSpawnPos.Length))
                .DefaultIfEmpty(0).Max();
            // Takes the larger of machines and places. One machine with three plates gives 3, so
            // counts of 1, 2, 3 pass and 1, 2, 4 fail. A result of 0 means nothing in the scene
            // carries the id.
            var placed = Math.Max(units, plates);
            Check(placed > 0, $"appliance {record.id} is not in the scene");
            Check(record.machineCounts.Max() <= placed, $"appliance {record.id}: counts {string.Join(",", record.machineCounts)} above the {placed} placed");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
