using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The shop's booster tab, and the shop at and after the booster lesson's free booster, as the page draws them in
/// Chromium, in English and in Japanese: a screenshot each under TestResults/screens/shop-screens, for a person to read
/// (the packs and the rubies are pop-up stops). A class per screen, so they are taken side by side.
/// </summary>
public abstract class ShopScreensInBrowserTests
{
    protected abstract string Stop { get; }

    public static TheoryData<string> Languages() => new(PopUpStops.Languages);

    [ChromiumTheory]
    [MemberData(nameof(Languages))]
    public async Task The_shop_is_drawn_for_a_person_to_read(string language)
    {
        var stop = Stop;
        var folder = Chromium.ArtifactFolder("shop-screens");
        using var player = ShopStops.Reach(stop, language);
        await PlayerOnPage.ScreenshotAsync(player, Path.Combine(folder, $"{stop}-{language}.png"));
    }
}

public sealed class BoostersShopScreensInBrowserTests : ShopScreensInBrowserTests
{
    protected override string Stop => "boosters";
}

public sealed class FreeBoosterShopScreensInBrowserTests : ShopScreensInBrowserTests
{
    protected override string Stop => "free-booster";
}

public sealed class FreeBoosterTakenShopScreensInBrowserTests : ShopScreensInBrowserTests
{
    protected override string Stop => "free-booster-taken";
}

/// <summary>The shop's screens, each reached by taps from the menu in a chosen language.</summary>
internal static class ShopStops
{
    public static readonly string[] Tabs = ["BtnTabPackages", "BtnTabItems", "BtnTabRubies"];

    public static Player Reach(string stop, string language) => stop switch
    {
        "boosters" => Tab(Tabs[1], language),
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
