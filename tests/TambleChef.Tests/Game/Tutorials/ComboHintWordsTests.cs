using TambleChef.Tests.App.Page;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The combo lesson's words, read with the served orders' ticks and the coins they pay nowhere over them.</summary>
public class ComboHintWordsTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Nothing_of_the_level_is_drawn_over_the_combo_hints_words(string language)
    {
        using var player = MenuScreenStops.Reach("combo-words", language);
        var problems = new List<string>();
        // The hint as it shows, and while the coins of the three served orders are on their way.
        for (var look = 0; look < 4; look++)
        {
            problems.AddRange(LayoutCheckTests.Check($"combo hint, {look * 0.25:0.00} s", player.Look(), new HashSet<string>())
                .Where(p => p.Contains("text Message ", StringComparison.Ordinal)));
            player.RunSeconds(0.25);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
