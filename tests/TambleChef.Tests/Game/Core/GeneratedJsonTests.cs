/*
 * Checks that JsonRecords behaves the same through source-generated contexts as through
 * reflection, with reflection as the reference. One group compares type metadata for the types the
 * two contexts expose. The others push real text and built objects through both paths: embedded
 * configuration, kitchen files, saves and the small files kept beside them. SameBothWays is the
 * shared check, and it compares the written text rather than the objects, so the record types need
 * no equality of their own.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Menus;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The records JsonRecords reads and writes through the generated contexts must come out exactly as the
/// reflection path writes them: same members, same order, same text, and the same values read back.
/// </summary>
public class GeneratedJsonTests
{
    /// <summary>
    /// DataController only serves to locate the game assembly, whose embedded resources supply the
    /// texts.
    /// </summary>
    static readonly Assembly GameAssembly = typeof(DataController).Assembly;
    static readonly EmbeddedResources Resources = new(GameAssembly);

    /// <summary>
    /// Finds the types by looking at the contexts themselves, so a type newly added to either one
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string, Type> GeneratedTypes()
    {
        var data = new TheoryData<string, Type>();
        foreach (var context in new[] { typeof(EngineJsonContext), typeof(GameJsonContext) })
        {
            // A generated context exposes a public JsonTypeInfo<T> property for its types.
            // Filtering on that generic type leaves out other properties such as Options, and the
            // generic argument is the record type.
            var types = context.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(JsonTypeInfo<>))
                .Select(p => p.PropertyType.GetGenericArguments()[0]);
            foreach (var type in types)
                data.Add(context.Name, type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratedTypes))]
    public void Every_generated_record_has_the_reflected_members_in_the_same_order(string context, Type type)
    {
        // The same type is resolved under both option sets; what follows compares the two
        // descriptions without reading or writing any JSON.
        var generated = JsonRecords.Options.GetTypeInfo(type);
        var reflected = JsonRecords.ReflectionOptions.GetTypeInfo(type);

        // Lists and numbers met before any record of the context's assembly stay reflected; they have no members.
        if (generated.Kind == JsonTypeInfoKind.Object)
            Assert.Equal(context, (generated.OriginatingResolver as JsonSerializerContext)?.GetType().Name);
        Assert.Equal(reflected.Kind, generated.Kind);
        // A missing CreateObject means the serializer has no parameterless way to make the object,
        // so a difference here would let one path read a type that the other cannot.
        Assert.Equal(reflected.CreateObject is null, generated.CreateObject is null);
        // Compared as ordered sequences, because member order decides key order in the written
        // text.
        Assert.Equal(Members(reflected), Members(generated));
    }

    [Fact]
    public async Task The_records_read_at_start_are_prepared_beside_the_boot_without_a_fault()
    {
        // Awaiting the preparation rethrows a fault from it, which fails the test.
        await JsonRecords.PrepareAsync(StartRecords.Types);
        // A type that had fallen back to reflection would name a resolver that is not a
        // JsonSerializerContext.
        foreach (var type in StartRecords.Types)
            Assert.IsAssignableFrom<JsonSerializerContext>(JsonRecords.Options.GetTypeInfo(type).OriginatingResolver);
    }

    // A member neither written nor read (ignored) changes no text; the generator lists such members, reflection does not.
    static IEnumerable<string> Members(JsonTypeInfo info) => info.Properties.Where(p => p.Get is not null || p.Set is not null).Select(p =>
        $"{p.Name}: {p.PropertyType.Name} get={p.Get is not null} set={p.Set is not null} skip={p.ShouldSerialize is not null} " +
        $"required={p.IsRequired} numbers={p.NumberHandling} creation={p.ObjectCreationHandling}");

    /// <summary>
    /// Pairs a resource path with the record type it is read as. Single files are listed by hand,
    /// so a new one needs a row here, while restaurant and level folders are listed at run time and
    /// pick up new files themselves.
    /// </summary>
    public static TheoryData<string, Type> BuiltInRecords()
    {
        var data = new TheoryData<string, Type>
        {
            { "iap_packs", typeof(Packs) },
            { "item_config", typeof(ItemsData) },
            { "achivement", typeof(AchivementDataDefaults) },
            { "daily_reward_data", typeof(DailyRewardObjects) },
            { "player_classify_data", typeof(PlayerClassifyData) },
            { "extrajob_data", typeof(ExtraJobData) },
            { "free_boost_level_data", typeof(FreeBoostLevelData) },
            { "deviceid_data", typeof(DeviceIdData) },
            { "version_data", typeof(VersionApp) },
            { "Page/pictures", typeof(PictureTable.Record) },
            { "Page/sounds", typeof(SoundTable.Record) },
        };
        // Event folders hold the same record types as the regular ones, so they differ only in
        // path.
        foreach (var (folder, type) in new[]
                 {
                     ("RestaurantsData", typeof(RestaurantData)), ("Events/RestaurantsData", typeof(RestaurantData)),
                     ("LevelsData", typeof(LevelData)), ("Events/LevelsData", typeof(LevelData)),
                 })
        {
            foreach (var path in Resources.List(folder))
                data.Add(path, type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltInRecords))]
    public void Every_built_in_record_reads_and_writes_the_same_as_by_reflection(string path, Type type)
    {
        var text = Resources.LoadText(path);
        // Reports a wrong path or missing resource here instead of as a failure inside the
        // comparison.
        Assert.NotNull(text);
        SameBothWays(text, type);
    }

    [Fact]
    public void Every_kitchen_and_variant_file_reads_and_writes_the_same_as_by_reflection()
    {
        var files = KitchenFiles.Embedded(GameAssembly).ToList();
        // Without this check an empty listing would let the loop pass having compared nothing.
        Assert.NotEmpty(files);
        foreach (var (file, json) in files)
        {
            // The same text is read as both types whichever it was written for. That is enough
            // here, since the question is whether the two readers agree and not whether the file
            // suits the type.
            SameBothWays(json, typeof(TutorialVariantFile), file);
            SameBothWays(json, typeof(KitchenFile), file);
        }
    }

    [Fact]
    public void Saves_and_the_files_kept_beside_them_write_byte_for_byte_as_by_reflection()
    {
        // Real configuration fills the new save, so its arrays are written with actual entries
        // rather than empty.
        var items = JsonRecords.FromJson<ItemsData>(Resources.LoadText("item_config")!);
        var restaurants = Resources.LoadAll("RestaurantsData").Select(r => JsonRecords.FromJson<RestaurantData>(r.Text)).ToArray();
        var levels = Resources.LoadAll("LevelsData").Select(r => JsonRecords.FromJson<LevelData>(r.Text)).ToArray();
        var veteran = RestaurantStripTests.Veteran();
        // Extreme values for number formatting: the largest int, and a sum that is not exactly 0.3
        // and needs 17 significant digits to survive as text.
        veteran.gold = int.MaxValue;
        veteran.unlimitedEnergyTimeStamp = 0.1 + 0.2;

        // Covers a new save, a played one, an empty one and one nested in another record. JSON has
        // no number literal for NaN or infinity, so those floats test that both option sets treat
        // them alike. Quotes, accented and Japanese letters, angle brackets and the ampersand do
        // the same for escaping, and the null string for empty members.
        object[] records =
        [
            new GameData(items, restaurants, levels, 1234.5),
            veteran,
            new GameData(),
            new DatabaseClient { ClientID = "client-7", GameData = veteran },
            new AdsDataCollection(),
            new ScreenDataTracking("Login"),
            new JsonPreferences.PreferenceFile
            {
                ints = [new JsonPreferences.IntEntry { key = "coins", value = -3 }],
                floats =
                [
                    new JsonPreferences.FloatEntry { key = "volume", value = 0.1f, bits = BitConverter.SingleToInt32Bits(0.1f) },
                    new JsonPreferences.FloatEntry { key = "odd", value = float.NaN },
                    new JsonPreferences.FloatEntry { key = "far", value = float.NegativeInfinity },
                ],
                strings = [new JsonPreferences.StringEntry { key = "name \"quoted\" é 日本", value = null }],
            },
            new JsonLinesAnalytics.Line
            {
                time = 1_700_000_000_000, kind = "event", name = "level_start",
                parameters = [new JsonLinesAnalytics.Parameter { name = "level", number = 3 }, new JsonLinesAnalytics.Parameter { name = "scene", text = "<Login>&" }],
            },
        ];
        foreach (var record in records)
        {
            // The array is typed object, so the runtime type is passed on to have the reflection
            // path describe the actual record.
            var type = record.GetType();
            var generated = JsonRecords.ToJson(record);
            Assert.Equal(JsonSerializer.Serialize(record, type, JsonRecords.ReflectionOptions), generated);
            // ToJsonBytes is checked separately from ToJson, since equal strings do not prove that
            // the byte output matches.
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(record, type, JsonRecords.ReflectionOptions), JsonRecords.ToJsonBytes(record));
            SameBothWays(generated, type);
        }
    }

    // The text read through the generated context and through reflection gives records that write the same text.
    static void SameBothWays(string text, Type type, string? file = null)
    {
        var generated = JsonRecords.FromJson(text, type);
        var reflected = JsonSerializer.Deserialize(text, type, JsonRecords.ReflectionOptions)!;
        // The reference text is both read and written by reflection.
        var written = JsonSerializer.Serialize(reflected, type, JsonRecords.ReflectionOptions);
        // This check uses the generated path for reading and writing, while the next one starts
        // from the reflected object and so exercises the writing alone.
        Assert.True(written == JsonRecords.ToJson(generated), $"{file ?? type.Name}: the generated reading differs from the reflected one");
        Assert.True(written == JsonRecords.ToJson(reflected), $"{file ?? type.Name}: the generated writing differs from the reflected one");
    }
}
