/*
 * Plays the menu through its on-screen controls, changes the language in the settings and reads
 * the time texts again. The shop test reopens the shop after the change; the seasonal test reads a
 * countdown that stayed on the menu.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The times the shop's packs and the seasonal offer show, written again the moment the player picks another language.</summary>
public class LanguageChangeTimesTests
{
    /// <summary>
    /// A fixed date on which the seasonal offer is running, so its countdown is on the menu.
    /// </summary>
    static readonly DateTimeOffset December = new(2026, 12, 10, 12, 0, 0, TimeSpan.Zero);

    static void PickLanguage(Player player, string language)
    {
        player.ClearMenu();
        player.OpenSettings();
        player.Tap("BtnLanguage");
        player.RunSeconds(0.5);
        player.Tap(language);
        player.Step();
        // Goes back only if the settings are still open after the pick, so the menu is in front
        // either way.
        if (player.Shows("BtnLanguage")) player.Back();
        player.RunSeconds(0.5);
    }

    static IEnumerable<string> Texts(Player player, string name) =>
        player.Look().Elements.Where(e => e.Name == name && e.IsOnScreen() && !string.IsNullOrEmpty(e.Text)).Select(e => RichText.Plain(e.Text!));

    [Theory]
    [InlineData("Japanese", "60分")]
    [InlineData("Russian", "60 мин")]
    public void The_shops_packs_say_their_minutes_of_unlimited_energy_in_the_language_picked(string language, string minutes)
    {
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 12));
        // Seen once in English, then again after the change.
        player.OpenShop();
        Assert.Contains("60 min", Texts(player, "Quantity"));
        player.Back();
        player.RunSeconds(0.5);
        PickLanguage(player, language);
        player.OpenShop();
        var shown = Texts(player, "Quantity").ToList();
        Assert.Contains(minutes, shown);
        // Catches any pack left in English; the Russian "мин" is Cyrillic and does not match.
        Assert.DoesNotContain(shown, t => t.EndsWith(" min", StringComparison.Ordinal));
    }

    [Fact]
    public void The_seasonal_countdown_is_written_in_the_language_picked_at_once()
    {
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 12), now: December, seconds: 3);
        Assert.Contains(Texts(player, "CountDown"), t => t.Contains('d') && t.Contains('h'));
        PickLanguage(player, "Russian");
        var countdown = Texts(player, "CountDown").ToList();
        // Needed because Assert.All passes on an empty list, so a vanished countdown would go
        // unnoticed.
        Assert.NotEmpty(countdown);
        Assert.All(countdown, t => Assert.Matches(@"^\d+ д \d+ ч \d+ мин$", t));
    }
}
