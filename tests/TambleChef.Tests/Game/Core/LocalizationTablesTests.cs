/*
 * Checks the localization tables embedded in the game's assembly and the loader that puts them
 * into a localization port. One test gathers the keys the game can ask for, from a fixed list,
 * from names rebuilt out of game data and from a scan of the source, and looks them up in the
 * English table. Others check the wording of the embedded texts, such as placeholders and numbers.
 * The rest run LocalizationTables.Load against fakes or boot the whole shell, to pin which table
 * supplies a text and when it is read.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TambleChef.Engine;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Core;

public class LocalizationTablesTests
{
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    /// <summary>
    /// ToDictionary throws on a repeated key, so a key that Read yields twice fails the tests that
    /// call this. Ordinal comparison keeps keys case-sensitive.
    /// </summary>
    static Dictionary<string, string> English()
    {
        var table = LocalizationTables.Read(BuiltIn, LocalizationTables.English);
        Assert.NotNull(table);
        return table.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
    }

    // The fixed keys the screens look up, and the code's own key constants.
    static readonly string[] FixedKeys =
    [
        "energy_full", "win_level", "win_stage", "win_stage_key",
        "gp_item_add3cus", "gp_item_add1cus", "gp_item_add20sec", "gp_item_add10sec", "gp_item_second_chance",
        "reason_item_burn", "reason_item_threw", "reason_item_cusleft", "reason_item_add20sec", "reason_item_add3cus",
        "item_panel_message", "res_unlock_message", "res_comming_soon",
        "tooltip_earn_coin", "tooltip_earn_like", "tooltip_earn_dish", "tooltip_time_limit", "tooltip_cus_limit",
        "tooltip_burn_limit", "tooltip_throw_limit", "tooltip_leave_limit",
        "daily_reward_day", "achi_complete", "daily_tittle_mission_end", "daily_tittle_mission_next", "shop_watch_video",
        "sale_description",
        TimeLimitTutorial.TextKey, HeartTutorialPanel.FirstTextKey, HeartTutorialPanel.SecondTextKey,
        UpgradeKind.Machine.LockedKey, UpgradeKind.Ingredient.LockedKey,
        TambleChef.Game.LiveOps.DailyBtnController.DayKey, TambleChef.Game.Shop.Scenes.ShopKit.RubiesKey,
        TambleChef.Game.Menus.FreeItemPanel.FreeLineKey, TambleChef.Game.Play.WinPanelController.ExtraJobKey,
    ];

    /// <summary>
    /// Yields keys that are joined from parts, which a search for whole literals cannot find. The
    /// iterator is lazy, so the assertion on the restaurant files runs only while the caller
    /// enumerates it.
    /// </summary>
    static IEnumerable<string> BuiltKeys()
    {
        foreach (int condition in new[] { 1, 2, 3 })
        {
            yield return ConditionTutorial.TextKey(condition);
            yield return ConditionViolateTutorial.TextKey(condition);
        }
        foreach (var quest in QuestDefinitions.BuiltIn())
        {
            yield return quest.nameKey;
            yield return quest.descriptionKey;
        }
        // Achivement_0 only counts the others; it is never shown.
        foreach (var id in Enum.GetValues<AchivementID>().Where(a => a != AchivementID.Achivement_0))
        {
            // Joining an enum to a string uses the member's name, so renaming an AchivementID
            // member changes the key its texts need.
            yield return "achi_Name_" + id;
            yield return "achi_Des_" + id;
        }
        foreach (var type in Enum.GetValues<PushNotificationType>().Where(t => t != PushNotificationType.None))
        {
            yield return "PushNotificationType_" + type + "_title";
            yield return "PushNotificationType_" + type + "_des";
        }
        // Every reward an offer or the reward pop-up can show is named: coins, rubies, energy and each booster.
        var rewards = new[] { TambleChef.Game.LiveOps.RewardIds.Coins, TambleChef.Game.LiveOps.RewardIds.Rubies, TambleChef.Game.LiveOps.RewardIds.UnlimitedEnergy }
            .Concat(Enum.GetValues<ItemType>().Select(t => (int)t));
        // Unlike the achievements, rewards are keyed by number: ItemType values were cast to int
        // above, so the key ends in digits and not in the member's name.
        foreach (var id in rewards)
            yield return TambleChef.Game.LiveOps.RewardItemController.NamePrefix + id.ToString(CultureInfo.InvariantCulture);
        // Asks for res_name_1 to res_name_12, res_name_51 and res_name_52 whether or not a config
        // file exists for them. The loop below may yield some again; the caller's Distinct drops
        // the repeats.
        foreach (int chapter in Enumerable.Range(1, 12).Append(51).Append(52))
            yield return "res_name_" + chapter.ToString(CultureInfo.InvariantCulture);
        // Walks res_config_1, res_config_2 and so on, and stops at the first number whose text is
        // null or shorter than 12 characters. A gap in the numbering therefore ends the walk, and
        // files after it add no keys.
        for (int n = 1; BuiltIn.LoadText("RestaurantsData/res_config_" + n) is { Length: >= 12 } json; n++)
        {
            yield return "res_name_" + n.ToString(CultureInfo.InvariantCulture);
            // A config that cannot be read fails the test with the reader's own message, so its
            // keys are not silently left out.
            Assert.True(ConfigRecords.TryRead<RestaurantData>(json, out var restaurant, out var problem), problem);
            // The upgrade tabs' names: "res" + chapter + "_" + the configured name without blanks.
            var names = restaurant.machines.Select(m => m.machineName).Concat(restaurant.ingredients.Select(i => i.ingredientName));
            // For restaurant id 1, a machine named "Big Oven" would need the key "res1_BigOven".
            // Only spaces are removed; case and other characters stay.
            foreach (var name in names)
                yield return "res" + restaurant.id.ToString(CultureInfo.InvariantCulture) + "_" + name.Replace(" ", "", StringComparison.Ordinal);
        }
    }

    // Literal keys handed straight to a lookup, or to a tutorial hint or message that looks them up.
    static readonly Regex LiteralLookup = new(
        @"(?:Texts\.Get|GamePorts\.Text|LevelServices\.Text|TutorialOverlay\.Text|Localised|SetTitle)\(""(?<key>[A-Za-z0-9_]+)""(?!\s*\+)" +
        @"|LocalizedText\.Set(?:WithFallback)?\([^,;]+,\s*""(?<key>[A-Za-z0-9_]+)""(?!\s*\+)" +
        @"|(?:Hint|ItemSelectPanel|Message)\([^;]*?""(?<key>tut_[a-z0-9_]+)""");

    // Keys in code, and the texts of the tutorial hints the kitchen files name.
    static IEnumerable<string> LiteralKeysInCode() =>
        SourceTree.GameSources().SelectMany(source => LiteralLookup.Matches(source)).Select(m => m.Groups["key"].Value)
            .Concat(KitchenFiles.BuiltIn.VariantNames.SelectMany(v => KitchenFiles.BuiltIn.Variant(v).tutorial.hints.Select(h => h.text)));

    [Fact]
    public void EveryKeyTheGameLooksUpHasAnEnglishText()
    {
        var table = English();
        var literals = LiteralKeysInCode().ToList();
        // Proves that the scan still finds keys. If it returned nothing, the check for missing
        // texts could pass without having looked at any literal.
        Assert.Contains("tut_order", literals);
        Assert.Contains("energy_full", literals);

        // A key counts as missing when the table lacks it or its text is only white space.
        // Collecting the failures first lets one run report them together.
        var missing = FixedKeys.Concat(BuiltKeys()).Concat(literals).Distinct()
            .Where(key => !table.TryGetValue(key, out var text) || text.Trim().Length == 0).ToList();
        Assert.Empty(missing);
        // Fixed values show that the names belong to the right numbers, which a check for
        // non-empty text cannot.
        Assert.Equal("Breakfast Cafe", table["res_name_1"]);
        Assert.Equal("Pizzeria", table["res_name_51"]);
    }

    /// <summary>
    /// A name ending in an underscore stands for all the keys that start with it; any other must
    /// match exactly. The number is how many placeholders are required, counted from {0}.
    /// </summary>
    [Theory]
    [InlineData("item_panel_message", 2)]
    [InlineData("res_unlock_message", 2)]
    [InlineData("amount_rubies", 1)]
    [InlineData("gift_free_items", 2)]
    [InlineData("daily_reward_day_number", 1)]
    [InlineData("tooltip_earn_coin", 1)]
    [InlineData("tooltip_earn_like", 1)]
    [InlineData("tooltip_earn_dish", 1)]
    [InlineData("quest_des_", 1)]
    [InlineData("achi_Des_", 1)]
    public void FormattedTextsKeepTheirPlaceholders(string keyOrPrefix, int placeholders)
    {
        // && binds tighter than ||, so this reads as an exact match, or a prefix match if the name
        // ends in an underscore.
        var texts = English().Where(kv => kv.Key == keyOrPrefix || keyOrPrefix.EndsWith('_') && kv.Key.StartsWith(keyOrPrefix, StringComparison.Ordinal)).ToList();
        // Without this, a renamed key would leave the loop empty and the test would pass.
        Assert.NotEmpty(texts);
        foreach (var (key, text) in texts)
        {
            // With 2 placeholders this looks for "{0}" and then "{1}". The order in the text is
            // free, since a translation may need to swap them.
            for (int i = 0; i < placeholders; i++)
                Assert.True(text.Contains("{" + i + "}", StringComparison.Ordinal), $"{key}: \"{text}\" lacks {{{i}}}");
            // The screens format with as many arguments as they pass; a stray brace would throw there.
            _ = string.Format(CultureInfo.InvariantCulture, text, "a", "b");
        }
    }

    [Fact]
    public void TheContinueSecondsTextSaysInEveryLanguageTheThirtySecondsItGives()
    {
        foreach (var language in LanguagesPanel.Languages)
        {
            var table = LocalizationTables.Read(BuiltIn, language);
            Assert.NotNull(table);
            // The table is read directly, with no English to fall back on, so each language must
            // carry this text itself. Single throws if the key is absent or repeated. The key's
            // name says 20, but the text must say 30.
            var text = table.Single(kv => kv.Key == "gp_item_add20sec").Value;
            Assert.True(text.Contains("30", StringComparison.Ordinal) && !text.Contains("20", StringComparison.Ordinal), $"{language}: \"{text}\"");
        }
    }

    [Fact]
    public void LoadFillsEveryLanguageWithEnglishAndKeepsTextsAlreadySet()
    {
        var resources = new FakeResources()
            .Add("Localization/English", """{"energy_full": "Full", "win_level": "Level"}""")
            .Add("Localization/French", """{"win_level": "Niveau", "energy_full": ""}""");
        var port = new FakeLocalization().With("energy_full", "Energy full!");

        Assert.True(LocalizationTables.Load(port, resources, LanguagesPanel.Languages));

        Assert.Equal("Energy full!", port.Get("energy_full"));
        Assert.Equal("Level", port.Get("win_level"));
        // French has its own win_level, but its energy_full is empty; an empty text counts as
        // missing and gives way to the English one.
        port.Language = "French";
        Assert.Equal("Niveau", port.Get("win_level"));
        Assert.Equal("Full", port.Get("energy_full"));
        // No Vietnamese table was added to the resources, so the text comes wholly from English.
        port.Language = "Vietnamese";
        Assert.Equal("Level", port.Get("win_level"));
    }

    [Fact]
    public void OnlyTheLanguageInUseIsReadAtStartAndAnotherWhenThePlayerSwitchesBeforeTheSwitchIsHeard()
    {
        var resources = new FakeResources()
            .Add("Localization/English", """{"energy_full": "Full", "win_level": "Level"}""")
            .Add("Localization/French", """{"win_level": "Niveau"}""")
            .Add("Localization/Deutsch", """{"win_level": "Stufe"}""");
        var port = new FakeLocalization { Language = "French" };

        Assert.True(LocalizationTables.Load(port, resources, LanguagesPanel.Languages));

        // English is loaded beside the language in use because it fills the gaps. Order sorts the
        // names, so the order of loading is not tested.
        Assert.Equal(["English", "French"], port.Languages.Order());
        Assert.Equal("Niveau", port.Get("win_level"));
        string? heard = null;
        // The handler looks the text up while the event is being raised. Hearing "Stufe" shows
        // that the Deutsch table was in place before this listener ran.
        port.LanguageChanged += _ => heard = port.Get("win_level");
        port.Language = "Deutsch";
        Assert.Equal("Stufe", heard);
        Assert.Equal("Full", port.Get("energy_full"));
        Assert.Equal(["Deutsch", "English", "French"], port.Languages.Order());
    }

    /// <summary>
    /// The cases are valid JSON of the wrong shape, JSON cut off midway, and null, for which no
    /// English resource is added at all.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"energy_full\": ")]
    [InlineData(null)]
    public void ABadOrMissingEnglishTableLoadsNothingAndDoesNotThrow(string? english)
    {
        var resources = new FakeResources().Add("Localization/French", """{"win_level": "Niveau"}""");
        if (english is not null)
            resources.Add("Localization/English", english);
        var port = new FakeLocalization();

        Assert.False(LocalizationTables.Load(port, resources, LanguagesPanel.Languages));

        Assert.Equal("", port.Get("win_level"));
        // Load returned false, yet a later switch still brings in the French table.
        port.Language = "French";
        Assert.Equal("Niveau", port.Get("win_level"));
    }

    /// <summary>
    /// KeysOnly answers lookups but has no member that accepts texts. The real resources are passed
    /// in, so the false result comes from the port and not from a missing table.
    /// </summary>
    [Fact]
    public void APortWithoutTablesIsLeftAlone() =>
        Assert.False(LocalizationTables.Load(new KeysOnly(), BuiltIn, LanguagesPanel.Languages));

    [Fact]
    public void BootLoadsTheBuiltInTextsBeforeTheSignInScreen()
    {
        using var game = new ShellGame().Boot();
        Assert.Equal(SceneNames.Login, game.ActiveScene);

        Assert.Equal("Breakfast Cafe", Texts.Get("res_name_1"));
        Assert.Equal("Coming soon", Texts.Get("res_comming_soon"));
        var keys = English().Keys.ToHashSet(StringComparer.Ordinal);
        var labels = game.Shell.World.FindObjectsOfType<Text>().Select(t => t.PlainText).Where(t => t.Length > 0).ToList();
        // Shows that labels were really collected, as the next check would also pass on an empty
        // list.
        Assert.Contains("Play", labels);
        // A label equal to a key would mean that the key itself reached the screen in place of its
        // text.
        Assert.DoesNotContain(labels, keys.Contains);

        // Every language reads its own table.
        Texts.Language = "Korean";
        Assert.Equal("세일 남은 시간:", Texts.Get("sale_description"));
        Assert.Equal("레벨", GamePorts.Text("win_level"));
    }

    sealed class KeysOnly : ILocalization
    {
        public string Language { get; set; } = "English";

        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers; this port never raises
        /// the event.
        /// </summary>
        public event Action<string>? LanguageChanged { add { } remove { } }

        public bool TryGet(string key, out string text)
        {
            text = "";
            return false;
        }

        public string Get(string key) => "";

        public string Get(string key, string fallback) => fallback;
    }
}
