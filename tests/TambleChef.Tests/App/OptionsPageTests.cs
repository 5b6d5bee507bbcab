using System.Text.RegularExpressions;
using TambleChef.App;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>The options page (docs/running.md) names every setting the App reads, in its table, and no other.</summary>
public sealed class OptionsPageTests
{
    static readonly string[] TableRows = File.ReadAllLines(Path.Combine(SourceTree.Root(), "docs", "running.md"))
        .Where(line => line.StartsWith('|'))
        .ToArray();

    static readonly string[] Read = AppOptions.Settings
        .SelectMany(s => new[] { s.Flag, s.Variable })
        .OfType<string>()
        .ToArray();

    public static TheoryData<string> SettingNames() => new(Read);

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void Every_flag_and_variable_the_app_reads_has_a_row_on_the_options_page(string name) =>
        Assert.True(TableRows.Any(row => Names(row).Contains(name)),
            $"docs/running.md has no table row naming {name}; add it with its default and what it changes");

    [Fact]
    public void The_options_page_names_no_setting_the_app_does_not_read()
    {
        var unknown = TableRows.SelectMany(Names).Where(name => !Read.Contains(name)).Distinct().ToList();
        Assert.True(unknown.Count == 0, "docs/running.md names settings the App does not read: " + string.Join(", ", unknown));
    }

    // The flags and variables a row of the page names: "--word-word" and "TAMBLECHEF_WORD".
    static IEnumerable<string> Names(string row) =>
        Regex.Matches(row, @"(?<![\w-])--[a-z][a-z-]*[a-z]|\bTAMBLECHEF_[A-Z0-9_]+\b").Select(m => m.Value);
}
