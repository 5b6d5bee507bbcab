using TambleChef.Engine.Json;

namespace TambleChef.Game.Core;

/// <summary>
/// The sound the page synthesizes for each clip the game plays, read from the built-in "Page/sounds" table:
/// effects as one set of synthesizer parameters, music as a note pattern played on such a set.
/// </summary>
public sealed class SoundTable
{
    public const string ResourceName = "Page/sounds";

    private SoundTable(Record record, string json)
    {
        Table = record;
        Json = json;
    }

    public static SoundTable BuiltIn { get; } = Load();

    public Record Table { get; }

    /// <summary>The table as the page reads it.</summary>
    public string Json { get; }

    public static SoundTable Load()
    {
        using var stream = typeof(SoundTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("Missing built-in resource " + ResourceName);
        using var reader = new StreamReader(stream);
        var json = reader.ReadToEnd();
        return new SoundTable(JsonRecords.FromJson<Record>(json), json);
    }

    /// <summary>The first row of either list that plays this clip, or null.</summary>
    public Row? Find(string clip) =>
        Table.effects.FirstOrDefault(r => PictureTable.Matches(r.match, clip))
        ?? Table.music.FirstOrDefault(r => PictureTable.Matches(r.match, clip));

    public sealed class Record
    {
        public Row[] effects { get; set; } = [];
        public Row[] music { get; set; } = [];
    }

    public sealed class Row
    {
        public string match { get; set; } = "";
        [MayBeLeftOut]
        public float beat { get; set; }
        [MayBeLeftOut]
        public int[] notes { get; set; } = [];
        public float[] zzfx { get; set; } = [];
    }
}
