using System.Numerics;
using System.Reflection;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Play.Kit;

/// <summary>
/// The kitchen and tutorial-variant files of a set: the built-in "Kitchens/..." files of the game, or a set a test
/// hands in. A file holding a <c>kitchen</c> key is a variant of that kitchen; any other is a kitchen.
/// </summary>
public sealed class KitchenFiles
{
    public const string Folder = "Kitchens/";

    private readonly Dictionary<string, (string File, Lazy<KitchenFile> Kitchen)> kitchens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, Lazy<TutorialVariantFile> Variant)> variants = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    // The launch objects as written, kept at indexing: the map asks for every launch long before any variant is built.
    private readonly List<(string Scene, string File, string Json)> launchTexts = [];
    private readonly Lazy<IReadOnlyList<(string Scene, TutorialLaunch Launch)>> launches;

    /// <summary>
    /// Indexes each (file name, JSON text) pair by its scene; a file that is not a JSON object, or names no scene or
    /// one already named, throws, naming the file. A file's records are read the first time its scene asks for them
    /// (a scene is registered long before it is built), and one that does not read then throws, naming the file.
    /// </summary>
    public KitchenFiles(IEnumerable<(string File, string Json)> files)
    {
        foreach (var (file, json) in files)
        {
            IReadOnlyList<KeyValuePair<string, string>> keys;
            try
            {
                keys = JsonRecords.ReadTextMap(json);
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new InvalidDataException($"{file}: does not read: {e.Message}", e);
            }

            var name = Last(keys, "sceneName");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException($"{file}: no sceneName");
            if (!Core.ConfigRecords.IsSceneName(name))
                throw new InvalidDataException($"{file}: sceneName \"{name}\" is not a scene name");
            if (kitchens.ContainsKey(name) || variants.ContainsKey(name))
                throw new InvalidDataException($"{file}: scene \"{name}\" is already described by another file");
            if (!string.IsNullOrEmpty(Last(keys, "kitchen")))
            {
                variants[name] = (file, new Lazy<TutorialVariantFile>(() => Read<TutorialVariantFile>(file, json)));
                if (Last(keys, "launch") is { Length: > 0 } launch)
                    launchTexts.Add((name, file, launch));
            }
            else
                kitchens[name] = (file, new Lazy<KitchenFile>(() => Read<KitchenFile>(file, json)));
            order.Add(name);
        }

        launches = new(() => launchTexts.Select(l => (l.Scene, Read<TutorialLaunch>(l.File, l.Json, "launch "))).ToArray());
    }

    // The reader keeps a key's last value, so the index does too.
    private static string? Last(IReadOnlyList<KeyValuePair<string, string>> keys, string key)
    {
        string? value = null;
        foreach (var entry in keys)
        {
            if (entry.Key == key)
                value = entry.Value;
        }
        return value;
    }

    private static T Read<T>(string file, string json, string part = "")
    {
        try
        {
            return JsonRecords.FromJson<T>(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"{file}: {part}does not read: {e.Message}", e);
        }
    }

    /// <summary>The files built into the game, read once.</summary>
    public static KitchenFiles BuiltIn => builtIn.Value;

    private static readonly Lazy<KitchenFiles> builtIn = new(() => new KitchenFiles(Embedded(typeof(KitchenFiles).Assembly)));

    /// <summary>The kitchen files embedded in <paramref name="assembly"/>, by file name order.</summary>
    public static IEnumerable<(string File, string Json)> Embedded(Assembly assembly)
    {
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            yield return (resource + ".json", reader.ReadToEnd());
        }
    }

    /// <summary>Every scene the files describe, kitchens and variants, in file order.</summary>
    public IReadOnlyList<string> SceneNames => order;

    public IEnumerable<string> KitchenNames => order.Where(kitchens.ContainsKey);

    public IEnumerable<string> VariantNames => order.Where(variants.ContainsKey);

    /// <summary>
    /// The variants launched from the map with their launch data, in file order, read once on the first ask; a launch
    /// that does not read throws then, naming the file.
    /// </summary>
    public IReadOnlyList<(string Scene, TutorialLaunch Launch)> Launches => launches.Value;

    /// <summary>
    /// Reads every file's records now, kitchens, variants and launches, and gives each that does not read as
    /// "file: fault", in file order; empty when all read.
    /// </summary>
    public IReadOnlyList<string> Faults()
    {
        var faults = new List<string>();
        void Try(Action read)
        {
            try
            {
                read();
            }
            catch (InvalidDataException e)
            {
                faults.Add(e.Message);
            }
        }

        foreach (var name in order)
        {
            if (kitchens.TryGetValue(name, out var k))
                Try(() => _ = k.Kitchen.Value);
            else
                Try(() => _ = variants[name].Variant.Value);
        }
        foreach (var (scene, file, json) in launchTexts)
            Try(() => _ = Read<TutorialLaunch>(file, json, "launch "));
        return faults;
    }

    public bool IsVariant(string sceneName) => variants.ContainsKey(sceneName);

    public KitchenFile Kitchen(string sceneName) =>
        kitchens.TryGetValue(sceneName, out var k) ? k.Kitchen.Value : throw new KeyNotFoundException($"no kitchen file for scene \"{sceneName}\"");

    public TutorialVariantFile Variant(string sceneName) =>
        variants.TryGetValue(sceneName, out var v) ? v.Variant.Value : throw new KeyNotFoundException($"no tutorial variant file for scene \"{sceneName}\"");

    /// <summary>The file a scene comes from, for messages.</summary>
    public string FileOf(string sceneName) =>
        kitchens.TryGetValue(sceneName, out var k) ? k.File : variants.TryGetValue(sceneName, out var v) ? v.File : sceneName;

    /// <summary>The kitchen a scene builds: its own, or its variant's.</summary>
    public KitchenFile KitchenOf(string sceneName) =>
        variants.TryGetValue(sceneName, out var v) ? Kitchen(v.Variant.Value.kitchen) : Kitchen(sceneName);

    internal static Vector3 Point(float[]? xyz) => xyz switch
    {
        null or { Length: 0 } => Vector3.Zero,
        { Length: 1 } => new Vector3(xyz[0], 0f, 0f),
        { Length: 2 } => new Vector3(xyz[0], xyz[1], 0f),
        _ => new Vector3(xyz[0], xyz[1], xyz[2]),
    };
}
