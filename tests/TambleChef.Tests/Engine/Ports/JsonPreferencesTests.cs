/*
 * Checks that JsonPreferences keeps its values in prefs.json across restarts. A restart is a
 * second instance on the same temporary folder; the first is neither saved nor disposed, so these
 * tests also rely on each change being written at once by default. The other tests cover when the
 * file is written and what happens to one that cannot be read.
 */
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class JsonPreferencesTests
{
    /// <summary>
    /// Values that a decimal or plain JSON round trip may lose: NaN and the infinities have no JSON
    /// number, and -0 equals 0 when compared as a float. The test therefore compares bits.
    /// </summary>
    public static TheoryData<float> AwkwardFloats() => new()
    {
        0.1f, float.Epsilon, 1f / 3f, -0f, float.NaN, float.MaxValue, float.NegativeInfinity,
        // A seconds-since-2000 stamp: at this size floats step by 64 s.
        7.6543213E+08f,
        BitConverter.Int32BitsToSingle(0x7FC00001), // a NaN with a payload
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Float_reads_back_bit_exact_after_a_restart(float value)
    {
        using var folder = new TempFolder();
        var first = new JsonPreferences(new LocalFiles(folder.Path));
        first.SetFloat("stamp", value);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(first.GetFloat("stamp")));

        var restarted = new JsonPreferences(new LocalFiles(folder.Path));

        // The fallback 42 differs from all the values in the data, so a key that was lost shows up
        // as a mismatch.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(restarted.GetFloat("stamp", 42f)));
    }

    [Fact]
    public void Every_type_and_delete_survive_a_restart_and_a_key_read_as_another_type_gives_the_fallback()
    {
        using var folder = new TempFolder();
        var first = new JsonPreferences(new LocalFiles(folder.Path));
        first.SetInt("zone_index", -1);
        first.SetString("ABtesting_data", "1 \"quoted\" ü");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");
        // The same key set first as a number and then as text: the later type replaces the earlier
        // one, so GetInt must give its fallback 2 and not the old 1.
        first.SetInt("LOGIN_TYPE", 1);
        first.SetString("LOGIN_TYPE", "now text");

        var p = new JsonPreferences(new LocalFiles(folder.Path));

        Assert.Equal(-1, p.GetInt("zone_index", 7));
        Assert.Equal("1 \"quoted\" ü", p.GetString("ABtesting_data"));
        Assert.False(p.HasKey("gone"));
        Assert.Equal(9, p.GetInt("gone", 9));
        Assert.True(p.HasKey("LOGIN_TYPE"));
        Assert.Equal(2, p.GetInt("LOGIN_TYPE", 2));
        Assert.Equal("now text", p.GetString("LOGIN_TYPE"));
        // No conversion between number types: the stored int -1 read as a float gives the default
        // 0.
        Assert.Equal(0f, p.GetFloat("zone_index"));
        Assert.Equal(new[] { "prefs.json" }, folder.FileNames());
    }

    [Fact]
    public void Setting_an_unchanged_value_does_not_rewrite_the_file_and_explicit_save_mode_writes_on_save_only()
    {
        using var folder = new TempFolder();
        var p = new JsonPreferences(new LocalFiles(folder.Path));
        p.SetInt("a", 1);
        p.SetInt("a", 1);
        Assert.Equal(1, p.WriteCount);

        // Loads a = 1 from the file, then changes it in memory only; a fresh instance still reads
        // 1 until Save.
        var manual = new JsonPreferences(new LocalFiles(folder.Path), writeThrough: false);
        manual.SetInt("a", 2);
        Assert.Equal(1, new JsonPreferences(new LocalFiles(folder.Path)).GetInt("a"));
        manual.Save();
        Assert.Equal(2, new JsonPreferences(new LocalFiles(folder.Path)).GetInt("a"));
    }

    [Fact]
    public void An_unreadable_file_starts_empty_and_is_kept_aside_rather_than_overwritten()
    {
        using var folder = new TempFolder();
        // Cut off in the middle of a member, as an interrupted write might leave it.
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "prefs.json"), "{\"ints\":[{\"key\":\"a\",\"va");
        var lines = new List<string>();

        var p = new JsonPreferences(new LocalFiles(folder.Path), diagnostics: lines.Add);
        // This write creates a new prefs.json, which would destroy the damaged text if it had not
        // been moved to prefs.json.bad first.
        p.SetInt("b", 1);

        Assert.False(p.HasKey("a"));
        Assert.Single(lines);
        Assert.Equal(new[] { "prefs.json", "prefs.json.bad" }, folder.FileNames());
        Assert.StartsWith("{\"ints\":[{\"key\":\"a\"", File.ReadAllText(System.IO.Path.Combine(folder.Path, "prefs.json.bad")));
    }
}
