using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The shop's tabs, and the shop after the booster lesson's free booster, as the page draws them in Chromium: a
/// screenshot each under TestResults/screens/shop-screens, for a person to read. Russian has the longest words.
/// </summary>
public sealed class ShopScreensInBrowserTests
{
    public static TheoryData<string, string> Stops()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "English", "Japanese", "Russian" })
            foreach (var stop in ShopStops.Names)
                data.Add(stop, language);
        return data;
    }

    [ChromiumTheory]
    [MemberData(nameof(Stops))]
    public async Task The_shop_is_drawn_for_a_person_to_read(string stop, string language)
    {
        var folder = Chromium.ArtifactFolder("shop-screens");
        using var player = ShopStops.Reach(stop, language);
        await PlayerOnPage.ScreenshotAsync(player, Path.Combine(folder, $"{stop}-{language}.png"));
    }
}

/// <summary>The shop's screens, each reached by taps from the menu in a chosen language.</summary>
internal static class ShopStops
{
    public static readonly string[] Tabs = ["BtnTabPackages", "BtnTabItems", "BtnTabRubies"];

    public static readonly string[] Names = ["packs", "boosters", "rubies", "free-booster", "free-booster-taken"];

    public static Player Reach(string stop, string language) => stop switch
    {
        "packs" => Tab(Tabs[0], language),
        "boosters" => Tab(Tabs[1], language),
        "rubies" => Tab(Tabs[2], language),
        "free-booster" => TambleChef.Tests.Game.Tutorials.FreeBoosterShopWordsTests.AtTheFreeBooster(language),
        "free-booster-taken" => Taken(language),
        _ => throw new ArgumentOutOfRangeException(nameof(stop), stop, null),
    };

    /// <summary>The booster lesson's free booster taken: the shop stays open, saying how to close it.</summary>
    static Player Taken(string language)
    {
        var player = TambleChef.Tests.Game.Tutorials.FreeBoosterShopWordsTests.AtTheFreeBooster(language);
        player.Tap("Mask");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>The menu of a player past level 1-2, the shop opened from the ruby counter on this tab.</summary>
    public static Player Tab(string tab, string language)
    {
        var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2), strings: PopUpStops.Language(language));
        player.OpenShop(tab);
        player.RunSeconds(0.5);
        return player;
    }
}
