/*
 * Builds the level fixture that panel tests start from and offers helpers to read it back. Level
 * adds scene names, booster data and a scene switcher to the data object, adds ad rules when
 * asked, and then runs the caller's own set-up. Empty scenes are registered afterwards so that a
 * switch to the menu or the level has somewhere to go. Stock, ActiveScene and AdEvents work on the
 * fixture or its data once those exist.
 */
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Play;

/// <summary>A level fixture with the scene switcher, the main menu and level scenes, boosters and, when asked, the ad rules.</summary>
internal static class PanelSetup
{
    /// <summary>
    /// Level writes this name into the first restaurant's data and registers a scene under it. The
    /// two must match for a reload of the level to find its scene.
    /// </summary>
    public const string LevelScene = "Restaurant2";

    /// <summary>
    /// One array serves all fixtures, so a test that changed an entry would change it for later
    /// tests too. Tests refer to boosters by these ids.
    /// </summary>
    public static readonly ItemData[] Boosters =
    {
        new() { id = 100000, itemName = "anti_overcook", cost = 20 },
        new() { id = 110000, itemName = "double_coin", cost = 20 },
        new() { id = 120000, itemName = "instant_cook", cost = 20 },
        new() { id = 100100, itemName = "add_customers", cost = 60 },
        new() { id = 100200, itemName = "add_seconds", cost = 80 },
        new() { id = 100300, itemName = "second_chance", cost = 80 },
    };

    /// <summary>
    /// Without ads no ad components are added, so ad behaviour has to be asked for. The extra
    /// callback is passed straight on to the fixture.
    /// </summary>
    public static LevelFixture Level(LevelData level, Action<DataController>? setUp = null, bool ads = false, int seats = 6,
        Action<LevelFixture>? extra = null)
    {
        var f = new LevelFixture(level, seats: seats, extra: extra, setUp: d =>
        {
            d.restaurantDatas[0].sceneName = LevelScene;
            d.itemsData = new ItemsData { items = Boosters };
            d.GameObject.AddComponent<SceneController>();
            if (ads)
            {
                var rules = d.GameObject.AddComponent<AdsController>();
                // A cooldown of 0 lets a placement be used again at once, within its quota.
                rules.adsSettings = new[]
                {
                    new AdsSetting { adsName = "x2Win", adsQuota = 5, adsCooldown = 0 },
                    new AdsSetting { adsName = "buyItem", adsQuota = 5, adsCooldown = 0 },
                    new AdsSetting { adsName = AdsController.NoInterstitialPlacement, adsQuota = 1, adsCooldown = 0 },
                };
                // Built from the settings just assigned, so it has to come after them.
                rules.adsDataCollection = new AdsDataCollection(rules.adsSettings);
                rules.AdsFullCondition = new AdsFullCondition();
                d.GameObject.AddComponent<IronsourceAdsController>().appKey = "app";
            }

            // Runs last, so a test can override anything set above, such as stock or rubies.
            setUp?.Invoke(d);
        });
        // The builders do nothing because tests only look at which scene is active, not at its
        // content.
        f.T.Register("MainMenu", _ => { });
        f.T.Register(LevelScene, _ => { });
        if (ads)
        {
            // Lets 0.3 s of real time pass, so ad tests begin with the ad components already
            // running.
            f.T.AdvanceRealSeconds(0.3);
        }

        return f;
    }

    /// <summary>Stock of a booster, with its first-time gift already claimed unless said otherwise.</summary>
    public static void Stock(DataController d, int id, int quantity, bool giftClaimed = true) =>
        d.gameData!.itemStates = [.. d.gameData.itemStates.Where(s => s.id != id), new ItemState { id = id, quantity = quantity, hasClaimFree = giftClaimed }];

    public static string ActiveScene(LevelFixture f) => f.T.World.Scenes.ActiveScene.Name;

    /// <summary>Placements of the ad funnel events sent, as "event:placement".</summary>
    public static List<string> AdEvents(LevelFixture f) => f.Ports.Analytics.Events
        .Where(e => e.Name.StartsWith("ad", StringComparison.Ordinal) && e.Parameters.Any(p => p.Name == "placement"))
        .Select(e => e.Name + ":" + e.Parameters.Where(p => p.Name == "placement").Select(p => p.Text).FirstOrDefault())
        .ToList();
}
