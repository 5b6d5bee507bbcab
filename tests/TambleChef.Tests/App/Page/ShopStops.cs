using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>The shop's screens, each reached by taps from the menu in a chosen language.</summary>
internal static class ShopStops
{
    public static readonly string[] Tabs = ["BtnTabPackages", "BtnTabItems", "BtnTabRubies"];

    public static Player Reach(string stop, string language) => stop switch
    {
        "shop-boosters" => Tab(Tabs[1], language),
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
