using TambleChef.Tests.App.Page;
using Xunit.Abstractions;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// From the campaign's last kept save, in a language other than English, every screen the back-key walk brings up
/// over the main menu (its pop-ups, their tabs and the pop-ups they open) shows only words of that language's table.
/// </summary>
[RunsLong]
public class ScreenWordsWalkTests(ITestOutputHelper output)
{
    const int Shards = 4;

    // The last restaurant reached: every menu button, zone and offer of the campaign is open.
    const int Entry = 12;

    public static TheoryData<string, int> Walks()
    {
        var data = new TheoryData<string, int>();
        foreach (var language in ScreenWordsPlayedTests.Languages)
            for (int i = 0; i < Shards; i++) data.Add(language, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_screen_the_menu_opens_shows_only_words_of_the_players_language(string language, int shard)
    {
        var foreign = new SortedSet<string>(StringComparer.Ordinal);
        var screens = 0;
        using var walk = new BackKeyWalkTests.Walk(output, Entry, language, (player, where) =>
        {
            screens++;
            foreach (var text in ScreenWords.Foreign(player, language)) foreign.Add(text + " on " + where);
        });
        var menu = walk.Start();
        var buttons = menu.Buttons.Where((_, i) => i % Shards == shard).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
            walk.Explore([button], menu, null, 0, 0, [.. menu.Buttons], []);

        output.WriteLine($"{screens} screens looked at");
        Assert.True(foreign.Count == 0, string.Join("\n", foreign));
    }
}
