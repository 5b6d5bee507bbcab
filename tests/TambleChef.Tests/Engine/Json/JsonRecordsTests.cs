/*
 * Pins how JsonRecords writes records, reads them strictly, and reads damaged ones while keeping
 * what it can. The strict paths, FromJson and Overwrite, refuse a text with a value that does not
 * fit. FromJsonKeeping mends such values and reports their paths as faults, which WithValuesFrom
 * can then use to fill in values from another copy. Small nested records supply the members, and
 * their defaults and declaration order are part of the expected texts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using TambleChef.Engine.Json;

namespace TambleChef.Tests.Engine.Json;

public class JsonRecordsTests
{
    /// <summary>
    /// The gap before 5 makes the written number differ from the member's position, so a mix-up of
    /// the two would show.
    /// </summary>
    public enum Mood { Calm, Angry = 5 }

    public class BaseRecord
    {
        public int id = 7;
        public string name = "base";
        public long Stamp { get; set; }
    }

    public class DerivedRecord : BaseRecord
    {
        public double price;
        public string Label { get; set; } = "";
        public bool open = true;
        /// <summary>
        /// Neither written nor read: 99 must survive a text that carries its own "scratch" key.
        /// </summary>
        [JsonIgnore] public int scratch = 99;
    }

    public class Dish
    {
        /// <summary>
        /// The defaults "soup" and 1 appear in many expectations below, as the sign that a value
        /// came from a new record and not from the text.
        /// </summary>
        public string title = "soup";
        public int level = 1;
    }

    public class Rich
    {
        public double ratio;
        public float speed;
        public long coins;
        public Mood mood;
        public List<int> tips = new();
        public List<Dish> dishes = new();
        public Dish main = new();
        public string note = "default note";
    }

    [Fact]
    public void Derived_record_writes_base_members_first_then_declaration_order_compact()
    {
        // Fields and properties are mixed on purpose: neither kind is grouped, and base members
        // lead.
        var json = JsonRecords.ToJson(new DerivedRecord { Stamp = 3, price = 1.5, Label = "x" });
        Assert.Equal("{\"id\":7,\"name\":\"base\",\"Stamp\":3,\"price\":1.5,\"Label\":\"x\",\"open\":true}", json);
    }

    [Fact]
    public void Round_trip_keeps_doubles_longs_floats_enums_lists_and_nested_records_exactly()
    {
        // The values are chosen to reveal lost precision: 0.1 + 0.2 differs from 0.3 in its last
        // bits, and long.MaxValue - 1 cannot be held exactly by a double.
        var before = new Rich
        {
            ratio = 0.1 + 0.2,
            speed = 1f / 3f,
            coins = long.MaxValue - 1,
            mood = Mood.Angry,
            tips = [3, 1, 2],
            dishes = [new Dish { title = "cake", level = 3 }, new Dish()],
            main = new Dish { title = "stew", level = 9 },
        };
        var json = JsonRecords.ToJson(before);
        Assert.Contains("\"mood\":5", json);
        var after = JsonRecords.FromJson<Rich>(json);

        // Bits are compared so that a result that is merely close fails.
        Assert.Equal(BitConverter.DoubleToInt64Bits(before.ratio), BitConverter.DoubleToInt64Bits(after.ratio));
        Assert.Equal(BitConverter.SingleToInt32Bits(before.speed), BitConverter.SingleToInt32Bits(after.speed));
        Assert.Equal(before.coins, after.coins);
        Assert.Equal(Mood.Angry, after.mood);
        Assert.Equal([3, 1, 2], after.tips);
        Assert.Equal(["cake", "soup"], after.dishes.Select(d => d.title));
        Assert.Equal(3, after.dishes[0].level);
        Assert.Equal("stew", after.main.title);
        Assert.Equal(json, JsonRecords.ToJson(after));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // The unknown keys include a nested object with a list, which has to be skipped as a
        // whole, both at the top and inside "main".
        var r = JsonRecords.FromJson<Rich>("{\"coins\":5,\"surprise\":{\"a\":[1,2]},\"main\":{\"level\":4,\"extra\":1}}");
        Assert.Equal(5, r.coins);
        Assert.Equal("default note", r.note);
        Assert.Empty(r.tips);
        Assert.Equal(4, r.main.level);
        Assert.Equal("soup", r.main.title);
    }

    [Fact]
    public void Overwrite_replaces_present_members_keeps_absent_ones_and_replaces_lists()
    {
        var target = new Rich { coins = 10, note = "mine", tips = [1, 2, 3], main = new Dish { title = "old", level = 2 } };
        // Holds on to the old list to show that Overwrite puts a new list in the member and does
        // not clear and refill the one others may share.
        var keptList = target.tips;

        JsonRecords.Overwrite("{\"tips\":[9],\"main\":{\"level\":5},\"ratio\":2.5,\"unknown\":true}", target);

        Assert.Equal([9], target.tips);
        Assert.Equal([1, 2, 3], keptList);
        Assert.Equal(2.5, target.ratio);
        Assert.Equal(10, target.coins);
        Assert.Equal("mine", target.note);
        // A nested record is read as a whole, like FromJson would read it.
        Assert.Equal(5, target.main.level);
        // Neither "old" nor empty: the absent title takes the default of a new Dish, since the
        // previous nested record is not merged.
        Assert.Equal("soup", target.main.title);
    }

    [Theory]
    [InlineData("{\"coins\":1,\"tips\":\"not a list\"}")]
    [InlineData("{\"coins\":1,")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void Bad_input_is_reported_and_leaves_the_target_untouched(string json)
    {
        // In the first case "coins" is valid and comes before the bad list, so an unchanged 10
        // shows that nothing is assigned until the whole text has read.
        var target = new Rich { coins = 10, tips = [1] };
        Assert.False(JsonRecords.TryOverwrite(json, target));
        Assert.Equal(10, target.coins);
        Assert.Equal([1], target.tips);
        Assert.False(JsonRecords.TryFromJson<Rich>(json, out _));
        Assert.ThrowsAny<Exception>(() => JsonRecords.Overwrite(json, target));
    }

    [Fact]
    public void Derived_record_reads_back_all_members()
    {
        var r = JsonRecords.FromJson<DerivedRecord>("{\"id\":1,\"Stamp\":-2,\"Label\":\"L\",\"price\":0.25,\"scratch\":1}");
        Assert.Equal((1, "base", -2L, "L", 0.25, true, 99), (r.id, r.name, r.Stamp, r.Label, r.price, r.open, r.scratch));
    }

    public class Counts
    {
        /// <summary>
        /// The members cover different whole-number targets: signed, unsigned, small, nullable,
        /// enum, array and dictionary. Expected texts include the comma after a value, so moving
        /// "byId" from last place would break them.
        /// </summary>
        public int coins;
        public long stamp;
        public uint big;
        public byte small;
        public int? maybe;
        public Mood mood;
        public int[] tips = [];
        public Dictionary<int, int> byId = new();
    }

    // As a server that keeps every number as a double, or a hand in an editor, writes whole numbers.
    [Theory]
    [InlineData("{\"coins\":5.0}", "{\"coins\":5,")]
    [InlineData("{\"coins\":-5.000}", "{\"coins\":-5,")]
    [InlineData("{\"coins\":5e0}", "{\"coins\":5,")]
    [InlineData("{\"stamp\":1e15}", "\"stamp\":1000000000000000,")]
    [InlineData("{\"stamp\":639000000000000000.0}", "\"stamp\":639000000000000000,")]
    [InlineData("{\"big\":4294967295.0}", "\"big\":4294967295,")]
    [InlineData("{\"small\":255.0}", "\"small\":255,")]
    [InlineData("{\"maybe\":2.0}", "\"maybe\":2,")]
    [InlineData("{\"mood\":5.0}", "\"mood\":5,")]
    [InlineData("{\"tips\":[1.0,2,3.00]}", "\"tips\":[1,2,3],")]
    [InlineData("{\"byId\":{\"7\":3.0}}", "\"byId\":{\"7\":3}")]
    public void A_whole_number_written_with_a_zero_fraction_reads_as_that_number(string json, string written)
    {
        Assert.True(JsonRecords.TryFromJson<Counts>(json, out var read));
        // The written form is compared because it shows the number as stored: 5.0, 5e0 and 5 must
        // end up as the same text.
        Assert.Contains(written, JsonRecords.ToJson(read));
        var into = new Counts();
        JsonRecords.Overwrite(json, into);
        // Overwriting a fresh record has to accept the same spellings as reading a new one.
        Assert.Equal(JsonRecords.ToJson(read), JsonRecords.ToJson(into));
    }

    [Theory]
    [InlineData("{\"coins\":5.5}")]
    [InlineData("{\"coins\":\"5\"}")]
    [InlineData("{\"coins\":3000000000.0}")]
    [InlineData("{\"coins\":1e400}")]
    [InlineData("{\"small\":256.0}")]
    [InlineData("{\"big\":-1.0}")]
    [InlineData("{\"mood\":1.5}")]
    [InlineData("{\"tips\":[1,2.5]}")]
    [InlineData("{\"byId\":{\"seven\":3}}")]
    public void A_number_that_is_no_whole_number_of_its_member_is_still_refused(string json)
    {
        // A zero fraction is allowed only if the value also fits its member: 256.0 exceeds a byte,
        // 3000000000.0 exceeds an int, and -1.0 is below what a uint can hold. Text such as "5" is
        // not converted.
        Assert.False(JsonRecords.TryFromJson<Counts>(json, out _));
        var error = Assert.Throws<JsonException>(() => JsonRecords.FromJson<Counts>(json));
        // The message has to carry the path of the refused value, starting at the root.
        Assert.Contains("Path: $.", error.Message);
    }
    // A record's text as its build writes it, every key there: the given ones first, as given, then a new record's.
    static string Whole<T>(string json) where T : new()
    {
        // Keeping reads report lacking keys as faults too. Filling the text up with a new record's
        // members leaves only the faults that a test put there.
        var whole = JsonNode.Parse(json)!.AsObject();
        foreach (var (key, value) in JsonNode.Parse(JsonRecords.ToJson(new T()))!.AsObject())
        {
            // Cloned because a JsonNode can have only one parent and this one still belongs to the
            // parsed default record.
            if (!whole.ContainsKey(key)) whole[key] = value?.DeepClone();
        }
        return whole.ToJsonString();
    }

    // A stored record keeps what reads: each value that does not takes what a new record has there, named by its path.
    [Theory]
    [InlineData("{\"coins\":5.5,\"stamp\":7}", "{\"coins\":0,\"stamp\":7,", "$.coins")]
    [InlineData("{\"coins\":2,\"tips\":[1,\"x\",3]}", "\"tips\":[1,0,3],", "$.tips[1]")]
    [InlineData("{\"coins\":2,\"byId\":{\"seven\":3,\"7\":1}}", "\"byId\":{}", "$.byId")]
    [InlineData("{\"coins\":2,\"mood\":\"Angry\",\"maybe\":[]}", "\"maybe\":null,\"mood\":0,", "$.maybe|$.mood")]
    public void A_value_that_does_not_read_takes_its_empty_value_and_the_rest_reads(string json, string written, string paths)
    {
        var read = JsonRecords.FromJsonKeeping<Counts>(Whole<Counts>(json), out var faults);
        // How much is lost depends on the place. A bad list element becomes 0 and keeps its
        // position, so [1,"x",3] gives [1,0,3], while a bad dictionary key empties the whole
        // dictionary, including its valid entry.
        Assert.Contains(written, JsonRecords.ToJson(read));
        // Sorted before comparing, so the order of faults is left open here.
        Assert.Equal(paths.Split('|'), faults.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Records_and_lists_are_mended_inside_and_an_entry_keeps_what_a_new_one_has()
    {
        var read = JsonRecords.FromJsonKeeping<Rich>(
            Whole<Rich>("{\"main\":[],\"dishes\":[{\"title\":\"a\",\"level\":\"x\"},7,{\"title\":\"b\",\"level\":2}],\"note\":\"kept\"}"), out var faults);
        // The faults come in the order of the text, where "main" stands before "dishes", although
        // Rich declares them the other way round.
        Assert.Equal(["$.main", "$.dishes[0].level", "$.dishes[1]"], faults);
        Assert.Equal(("soup", 1, "kept"), (read.main.title, read.main.level, read.note));
        Assert.Equal([("a", 1), ("b", 2)], read.dishes.Where(d => d is not null).Select(d => (d.title, d.level)));
        // An entry that is no record at all stays in the list as null, so the entries after it
        // keep their index and the fault paths stay true.
        Assert.Null(read.dishes[1]);
    }

    [Theory]
    [InlineData("{\"coins\":\"x\",\"tips\":5}")]
    [InlineData("[{\"coins\":1}]")]
    [InlineData("null")]
    [InlineData("{\"coins\":1")]
    public void A_text_that_is_no_such_record_at_all_is_still_refused_whole(string json)
    {
        // Refused for different reasons: no value that reads, a list at the root, a null root, and
        // a text cut off in the middle.
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJsonKeeping<Counts>(json, out _));
        Assert.False(JsonRecords.TryFromJsonKeeping<Counts>(json, out _, out var faults));
        // Even on refusal the out list is there and empty, so callers can go through it without a
        // null check.
        Assert.Empty(faults);
    }

    [Fact]
    public void Values_that_do_not_read_are_taken_from_another_copy_only_where_it_holds_the_same_entry()
    {
        // Three list entries for three outcomes: the same title in both texts, a different title,
        // and a damaged entry that is no object.
        var damaged = Whole<Rich>("{\"speed\":\"fast\",\"dishes\":[{\"title\":\"a\",\"level\":\"x\"},{\"title\":\"b\",\"level\":\"y\"},\"z\"]}");
        var copy = Whole<Rich>("{\"speed\":2.5,\"dishes\":[{\"title\":\"a\",\"level\":4},{\"title\":\"c\",\"level\":9},{\"title\":\"z\",\"level\":3}]}");
        JsonRecords.FromJsonKeeping<Rich>(damaged, out var faults);
        var mended = JsonRecords.WithValuesFrom(damaged, copy, faults, out var taken);
        // Only the first dish is recognised as the same entry, by its title "a". The second is "b"
        // here and "c" in the copy, so its level 9 must not be carried over.
        Assert.Equal(["$.speed", "$.dishes[0].level"], taken);
        // The mended text is read again to list what is still faulty; faults that were filled in
        // from the copy no longer appear.
        var read = JsonRecords.FromJsonKeeping<Rich>(mended, out var left);
        Assert.Equal(["$.dishes[1].level", "$.dishes[2]"], left);
        Assert.Equal(2.5f, read.speed);
        // 4 came from the copy and 1 is the default of a new Dish. The third entry is skipped,
        // since it did not read as a dish and has no level to ask for.
        Assert.Equal([4, 1], read.dishes.Take(2).Select(d => d.level));
    }

    // Half a character: a lone surrogate escape, high or low, in a text or in a key.
    [Theory]
    [InlineData("{\"note\":\"a\\ud800b\",\"coins\":3,\"tips\":[\"\\udc00\"]}")]
    [InlineData("{\"note\":\"\\udfff\",\"coins\":3,\"\\ud800\":1,\"tips\":[\"x\"]}")]
    public void A_text_that_is_not_valid_text_is_a_value_that_does_not_read_everywhere(string json)
    {
        var read = JsonRecords.FromJsonKeeping<Rich>(json, out var faults);
        Assert.Equal(3, read.coins);
        Assert.Equal("default note", read.note);
        // Contains and not Equal, because the text also lacks many of Rich's keys and those can
        // add faults of their own.
        Assert.Contains("$.note", faults);
        Assert.Throws<JsonException>(() => JsonRecords.FromJson<Rich>(json));
        // Nothing that reads on takes the half character along, nor throws anything but the fault of the text.
        Assert.Throws<JsonException>(() => JsonRecords.WithValuesFrom(json, "{\"note\":\"kept\"}", ["$.note"], out _));
        var table = Assert.Throws<JsonException>(() => JsonRecords.ReadTextMap(json, textsOnly: true));
        Assert.Contains("not valid text", table.Message, StringComparison.Ordinal);
    }

    // A stored record as three builds wrote it: first the coins, then the stamp, then the tips and the note together.
    public class Grown
    {
        /// <summary>
        /// Members without AddedLater belong to the first build and are expected in any stored
        /// record.
        /// </summary>
        public int coins;
        public List<Dish> dishes = new();
        /// <summary>
        /// The number orders the additions. A record holding a member of stage 2 must also hold
        /// those of stage 1, or the lacking ones are faults.
        /// </summary>
        [AddedLater(1)]
        public long stamp;
        [AddedLater(2)]
        public int[] tips = [];
        [AddedLater(2)]
        public string note = "";
    }

    /// <summary>
    /// Holds the keys of the newest stage and of its nested dish, so a single replacement below
    /// leads only to the faults of that one change.
    /// </summary>
    const string GrownWhole = "{\"coins\":5,\"dishes\":[{\"title\":\"a\",\"level\":3}],\"stamp\":7,\"tips\":[1],\"note\":\"n\"}";

    // Its keys are part of what reads: one a letter or a byte away is read in its place, one more or one lacking is a fault.
    [Theory]
    [InlineData("\"coins\"", "\"coinz\"", 5, 3, "the key $.coinz, not one it writes, read as $.coins")]
    [InlineData("\"coins\"", "\"cins\"", 5, 3, "the key $.cins, not one it writes, read as $.coins")]
    [InlineData("\"coins\"", "\"c\\ud800ins\"", 5, 3, "the key $['c\\ud800ins'], not one it writes, read as $.coins")]
    [InlineData("\"level\"", "\"levle\"", 5, 1, "$.dishes[0].level|the key $.dishes[0].levle, not one it writes")]
    [InlineData("\"level\"", "\"lev\"", 5, 1, "$.dishes[0].level|the key $.dishes[0].lev, not one it writes")]
    [InlineData("\"level\"", "\"leve\"", 5, 3, "the key $.dishes[0].leve, not one it writes, read as $.dishes[0].level")]
    [InlineData("\"coins\":5,", "\"coins\":5,\"extra\":1,", 5, 3, "the key $.extra, not one it writes")]
    [InlineData("\"coins\":5,", "", 0, 3, "$.coins")]
    [InlineData("\"stamp\":7,", "", 5, 3, "$.stamp")]
    [InlineData("\"title\":\"a\",", "", 5, 3, "$.dishes[0].title")]
    public void A_key_damaged_added_or_missing_is_a_fault_and_one_a_letter_away_reads_in_place(string key, string written, int coins, int level, string paths)
    {
        // One changed, lost or added letter still reads in place: "coinz", "cins", "leve". Two are
        // too many: "levle" swaps two letters and "lev" lacks two, so the level falls back to
        // Dish's 1.
        var read = JsonRecords.FromJsonKeeping<Grown>(GrownWhole.Replace(key, written, StringComparison.Ordinal), out var faults);
        Assert.Equal((coins, level), (read.coins, read.dishes[0].level));
        // A key read in place gives one fault naming both keys. One that is not recognised gives
        // two, the lacking path and the unknown key, separated by the bar in the test data.
        Assert.Equal(paths.Split('|').Order(StringComparer.Ordinal), faults.Order(StringComparer.Ordinal));
        // IsKeyFault has to be true exactly for the faults worded "the key ...", and false for
        // plain paths, which name a value that is lacking or did not read.
        Assert.All(faults, f => Assert.Equal(f.StartsWith("the key ", StringComparison.Ordinal), JsonRecords.IsKeyFault(f)));
    }

    // An older build's object lacks only the keys added after its newest one; one holding a later key lacks none before it.
    [Theory]
    [InlineData("{\"coins\":5,\"dishes\":[]}", "")]
    [InlineData("{\"coins\":5,\"dishes\":[],\"stamp\":7}", "")]
    [InlineData("{\"coins\":5,\"dishes\":[],\"tips\":[1]}", "$.note|$.stamp")]
    [InlineData("{\"coins\":5,\"dishes\":[],\"stamp\":7,\"note\":\"n\"}", "$.tips")]
    public void A_record_of_an_older_build_reads_whole_and_one_lacking_an_earlier_key_than_its_newest_does_not(string json, string paths)
    {
        // "tips" alone marks the record as stage 2, so both "stamp" from stage 1 and "note" from
        // the same stage are missed. With no later key at all, nothing is.
        var read = JsonRecords.FromJsonKeeping<Grown>(json, out var faults);
        Assert.Equal(5, read.coins);
        // Splitting an empty string would give one empty path, so the case without faults is
        // handled apart.
        Assert.Equal(paths.Length == 0 ? [] : paths.Split('|'), faults.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("{\"Pending\":[1,2]}", true)]
    [InlineData("{\"Pendinf\":[1,2]}", false)]
    [InlineData("{\"Pending\":[1,2],\"note\":3}", false)]
    [InlineData("{\"P\\ud800nding\":[1,2]}", false)]
    public void The_elements_under_a_key_a_letter_away_are_read_and_the_text_is_not_whole(string json, bool whole)
    {
        // Elements come back as their JSON text. The flag is a separate answer: with "Pendinf" or
        // an extra "note" the elements are still read, but the text does not count as whole.
        var read = JsonRecords.ReadElements(System.Text.Encoding.UTF8.GetBytes(json), "Pending", out var sound);
        Assert.Equal(whole, sound);
        // For the key with half a character only the flag is checked; whether its elements are
        // found is left open.
        if (whole || !json.Contains("ud800", StringComparison.Ordinal)) Assert.Equal(["1", "2"], read);
    }

    [Fact]
    public void The_elements_under_a_key_with_a_byte_that_is_not_utf8_are_read_without_throwing()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"Pending\":[1,2]}");
        // Index 3 is the "e" of "Pending", after the brace, the quote and the "P". 0xFF occurs
        // nowhere in valid UTF-8, so the damage is made in the bytes and not in a string.
        bytes[3] = 0xFF;
        Assert.Equal(["1", "2"], JsonRecords.ReadElements(bytes, "Pending", out var whole));
        Assert.False(whole);
    }
}
