using TambleChef.Engine.Json;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// The preference store as one JSON file in the data folder, rewritten atomically on every change
/// (or on <see cref="Save"/> when write-through is off). Floats are kept by their 32 bits, so they
/// read back exactly after a restart, -0 and NaN included.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Hundreds of times what the game's preferences hold; a larger file is damage and is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly IDataFiles files;
    private readonly string fileName;
    private readonly bool writeThrough;
    private readonly Action<string>? diagnostics;
    private bool dirty;
    private readonly HashSet<string> unread = new(StringComparer.Ordinal);
    private readonly string? keptWith;

    /// <param name="keptWith">A file the preferences are always written beside: with it there and theirs missing, they are lost whole.</param>
    public JsonPreferences(IDataFiles files, string fileName = DefaultFileName, bool writeThrough = true, Action<string>? diagnostics = null, string? keptWith = null)
    {
        this.keptWith = keptWith;
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        this.fileName = fileName;
        this.writeThrough = writeThrough;
        this.diagnostics = diagnostics;
        Load();
    }

    public bool LostWhole { get; private set; }

    public IReadOnlyCollection<string> UnreadKeys
    {
        get
        {
            lock (gate)
                return [.. unread.Where(k => !values.ContainsKey(k))];
        }
    }

    /// <summary>Times the file was written; lets callers see that unchanged sets cost nothing.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.Int) : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, value));
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key))
                Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0)
                return;
            values.Clear();
            Changed();
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (dirty)
                Write();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry)
                return;
            values[key] = entry;
            Changed();
        }
    }

    private void Changed()
    {
        dirty = true;
        if (writeThrough)
            Write();
    }

    private void Write()
    {
        var file = new PreferenceFile();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var e = values[key];
            switch (e.Kind)
            {
                case Kind.Int:
                    file.ints.Add(new IntEntry { key = key, value = e.Int });
                    break;
                case Kind.Float:
                    file.floats.Add(new FloatEntry { key = key, value = BitConverter.Int32BitsToSingle(e.Int), bits = e.Int });
                    break;
                default:
                    file.strings.Add(new StringEntry { key = key, value = e.Text! });
                    break;
            }
        }
        try
        {
            files.WriteAllBytes(fileName, JsonRecords.ToJsonBytes(file));
            dirty = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty; the next change or Save tries again.
            diagnostics?.Invoke($"Preferences not saved: {ex.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (DataFileReader.Read(files, fileName, MaxFileBytes) is not { } read)
            {
                // Gone from beside the file it is written with: every value it held is lost, as in a file that does not read.
                if (keptWith is not null && files.Exists(keptWith))
                {
                    LostWhole = true;
                    diagnostics?.Invoke($"Preferences file '{fileName}' is missing beside '{keptWith}'; every preference is lost");
                }
                return;
            }
            bytes = read;
        }
        catch (FileTooLargeException)
        {
            LostWhole = true;
            SetAside("is too large; starting empty");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Preferences not read: {ex.Message}");
            return;
        }

        // Bytes that are not UTF-8 are read as the replacement character: a key or a text holding one does not read.
        var text = KeptFile.Text(bytes);
        var notText = text is null;
        text ??= System.Text.Encoding.UTF8.GetString(bytes);
        if (!JsonRecords.TryFromJsonKeeping<PreferenceFile>(text, out var file, out var faults))
        {
            // Keep the unreadable file for inspection instead of overwriting it on the next set.
            LostWhole = true;
            SetAside("is unreadable; starting empty");
            return;
        }

        // An entry with a value that does not read is left out, so its key reads as never set; the others stay.
        var ints = file.ints ?? [];
        var floats = file.floats ?? [];
        var strings = file.strings ?? [];
        if (notText)
            faults = [.. faults, .. NotText(nameof(PreferenceFile.ints), ints.Select(e => e?.key)),
                .. NotText(nameof(PreferenceFile.floats), floats.Select(e => e?.key)),
                .. NotText(nameof(PreferenceFile.strings), strings.Select(e => e is null ? null : e.key + e.value)), "$ (bytes that are not UTF-8)"];
        for (var i = 0; i < ints.Count; i++)
        {
            if (ints[i] is { key: not null } e && !LeftOut(faults, nameof(PreferenceFile.ints), i, e.key))
                values[e.key] = new Entry(Kind.Int, e.value, null);
        }
        for (var i = 0; i < floats.Count; i++)
        {
            if (floats[i] is { key: not null } e && !LeftOut(faults, nameof(PreferenceFile.floats), i, e.key))
                values[e.key] = new Entry(Kind.Float, e.bits ?? BitConverter.SingleToInt32Bits(e.value), null);
        }
        for (var i = 0; i < strings.Count; i++)
        {
            if (strings[i] is { key: not null } e && !LeftOut(faults, nameof(PreferenceFile.strings), i, e.key))
                values[e.key] = new Entry(Kind.String, 0, e.value ?? "");
        }

        // A key or a list that did not read may have been any key the file no longer holds: for those, it is lost whole.
        if (faults.Any(p => p == "$." + nameof(PreferenceFile.ints) || p == "$." + nameof(PreferenceFile.floats) || p == "$." + nameof(PreferenceFile.strings))
            || ints.Any(e => KeyLost(e?.key)) || floats.Any(e => KeyLost(e?.key)) || strings.Any(e => KeyLost(e?.key)))
            LostWhole = true;
        if (faults.Count == 0)
            return;
        foreach (var path in faults)
            diagnostics?.Invoke(JsonRecords.IsKeyFault(path) ? $"Preferences file '{fileName}' is damaged: {path}" : $"Preferences file '{fileName}': {path} does not read; that value is left out");
        SetAside("has values that do not read; the others are kept", replaced: true);
        // What read goes back at once, so the kept copy is the only damaged one.
        dirty = true;
        Write();
    }

    private static bool KeyLost(string? key) => key is null || key.Contains('\uFFFD', StringComparison.Ordinal);

    // The entries of a list whose key or text holds what bytes that are not UTF-8 were read as.
    private static IEnumerable<string> NotText(string list, IEnumerable<string?> texts) =>
        texts.Select((t, i) => (t, i)).Where(p => p.t?.Contains('\uFFFD', StringComparison.Ordinal) == true)
            .Select(p => "$." + list + "[" + p.i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");

    // Whether the entry at this place is left out; a key that read of an entry left out is noted as unread.
    private bool LeftOut(IReadOnlyList<string> faults, string list, int at, string key)
    {
        if (!Faulted(faults, list, at))
            return false;
        if (!key.Contains('\uFFFD', StringComparison.Ordinal))
            unread.Add(key);
        return true;
    }

    // Whether a value of the list's entry at this place, or the entry itself, did not read.
    private static bool Faulted(IReadOnlyList<string> faults, string list, int at)
    {
        var entry = "$." + list + "[" + at.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        foreach (var path in faults)
        {
            if (path == "$." + list || path == entry || path.StartsWith(entry + ".", StringComparison.Ordinal) || path.StartsWith(entry + "[", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    // A file whose values that read are written back at once keeps its place until they are (a kill between keeps them).
    private void SetAside(string why, bool replaced = false)
    {
        try
        {
            if (replaced)
                DamagedCopies.Keep(files, fileName);
            else
                DamagedCopies.SetAside(files, fileName);
            diagnostics?.Invoke($"Preferences file '{fileName}' {why}; kept as '{KeptFile.BadName(fileName)}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Preferences file '{fileName}' {why}; not moved aside: {ex.Message}");
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    // Float entries keep their bits as an int: the value is there for people reading the file.
    private readonly record struct Entry(Kind Kind, int Int, string? Text);

    internal sealed class PreferenceFile
    {
        [WhenUnread(Unread.Empty)]
        public int version = 1;
        [WhenUnread(Unread.Preference)]
        public List<IntEntry> ints = new();
        [WhenUnread(Unread.Preference)]
        public List<FloatEntry> floats = new();
        [WhenUnread(Unread.Preference)]
        public List<StringEntry> strings = new();
    }

    internal sealed class IntEntry
    {
        [WhenUnread(Unread.Preference)]
        public string? key;
        [WhenUnread(Unread.Preference)]
        public int value;
    }

    internal sealed class FloatEntry
    {
        [WhenUnread(Unread.Preference)]
        public string? key;
        [WhenUnread(Unread.Preference)]
        public float value;
        [WhenUnread(Unread.Preference)]
        public int? bits;
    }

    internal sealed class StringEntry
    {
        [WhenUnread(Unread.Preference)]
        public string? key;
        [WhenUnread(Unread.Preference)]
        public string? value;
    }
}
