using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account: what the second phone's menu shows from the save follows the save as it is once its
/// copy has met the other phone's, without another visit to the menu.
/// </summary>
public sealed class MenuFollowsMergedSaveTests : TwoPhonesOfOneAccount
{
    // The shop's booster tab and the free entry of a booster's first pack: a save that goes up from the menu.
    static void TakeTheFreePack(Player player)
    {
        player.Focus();
        player.OpenShopBoosters();
        TakeTheFreePackInTheShop(player);
    }

    // The shop open on its booster tab: the free entry tapped, the shop closed, and the save up in the cloud.
    static void TakeTheFreePackInTheShop(Player player)
    {
        Assert.Equal("Free", player.TapShopEntry((int)ItemType.Anti_OverCook).Cost);
        player.Back();
        player.RunSeconds(1);
        player.WaitForCloudWrite();
        player.RunSeconds(1);
    }

    // What the menu shows from the save: the key banner and the strip's open and locked restaurants.
    static string Shown(Player player) =>
        player.TextOf("KeyText") + " " + string.Join(",", player.Look().Elements.Where(e => e.Name.StartsWith("Restaurant", StringComparison.Ordinal)).Select(e => e.Name + ":" + e.Label));

    [Fact]
    public void The_key_banner_and_the_strip_follow_a_key_won_on_the_other_phone_once_the_copies_meet()
    {
        var (a, b, _) = TwoPhones(Menu.Save(clearedUpTo: 6, stages: 1, ruby: 50, tutorials: DetailPanelController.LevelSixTutorialId));
        using var _a = a;
        using var _b = b;
        var before = Shown(b);

        // The first phone wins level 7, whose key goes up with its save.
        WinFromMenu(a, 7);
        a.RunSeconds(3);
        a.WaitForCloudWrite();

        // The second phone, still on its menu, takes the shop's free pack: its save meets the first one's there.
        TakeTheFreePack(b);
        Assert.Equal(1, b.Saved().GetLevelState(1, 7));
        var merged = Shown(b);
        Assert.NotEqual(before, merged);

        // The next menu shows the same.
        StartAgain(b);
        Assert.Equal(Shown(b), merged);
    }

    // What the open level map and its detail show from the save: each level's stars, the stages marked and the stage's
    // objective and limit.
    static string MapShown(Player player)
    {
        var els = player.Look().Elements;
        var stars = els.Count(e => e.Name is "Star0" or "Star1" or "Star2" && e.IsOnScreen());
        return $"stars {stars}, stage {player.TextOf("ObjectiveText")} / {player.TextOf("LimitText")}";
    }

    // The truck's upgrade pop-up, reached by taps: its cost and its bar; then closed.
    static string TruckShown(Player player)
    {
        player.Tap("IceCreamCar");
        player.RunSeconds(1);
        player.Tap("BtnUpgrade");
        player.RunSeconds(1);
        var shown = $"cost {player.TextOf("Cost")}, bar {player.Find("Bar")?.Fill:0.00}";
        player.Back();
        player.RunSeconds(0.5);
        player.Back();
        player.RunSeconds(0.5);
        return shown;
    }

    // A stage of a level of restaurant 1 as its detail shows it: objective and limit.
    static (string Objective, string Limit) Stage(int level, int stage)
    {
        var data = TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Core.LevelData>(TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_1_{level}"));
        return (data.objective[stage].ToString(System.Globalization.CultureInfo.InvariantCulture), LevelSelectorController.LimitWords(data.limitType[stage], data.limit[stage]));
    }

    static string PiggyShown(Player player) => player.Find("PiggyBankBtn") is { } piggy ? $"piggy {piggy.Fill:0.00}" : "no piggy";

    [Fact]
    public void The_open_level_map_its_detail_the_truck_and_the_piggy_bank_follow_the_other_phone_once_the_copies_meet()
    {
        // Level 7 next on restaurant 1's map, the truck open and ready (its lessons seen), the bank empty.
        var save = Menu.Save(clearedUpTo: 6, stages: 1, ruby: 500,
            tutorials: [DetailPanelController.LevelSixTutorialId, IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId,
                IceCreamController.UpgradeTutorialId]).Cleared(3, 5);
        var (a, b, _) = TwoPhones(save);
        using var _a = a;
        using var _b = b;
        b.Focus();
        var truckBefore = TruckShown(b);
        var piggyBefore = PiggyShown(b);
        b.Tap("Restaurant1");
        b.RunSeconds(1.5);
        b.TapLevelButton(7);
        b.RunSeconds(0.5);
        var mapBefore = MapShown(b);
        var (objective, limit) = Stage(7, 0);
        Assert.EndsWith($"stage {objective} / {limit}", mapBefore);

        // The first phone wins level 7 (its bank takes rubies) and upgrades the truck, and both go up with its saves.
        WinFromMenu(a, 7);
        a.RunSeconds(3);
        a.ClearMenu();
        // The win asks for a rating: later.
        if (a.Shows("BtnLater")) a.Tap("BtnLater");
        a.ClearMenu();
        a.Tap("IceCreamCar");
        a.RunSeconds(1);
        a.Tap("BtnUpgrade");
        a.RunSeconds(1);
        a.Tap("BtnBuy");
        a.RunSeconds(5);
        a.WaitForCloudWrite();
        Assert.Equal(1, a.Saved().IceCreamLevel);

        // The second phone, its map open, takes a booster's free pack through the map's booster: its save meets the
        // first one's there, and the map is on screen again once the shop closes.
        b.Focus();
        var toggle = b.Look().Elements.First(e => e.Name == "Toggle" && e.Interactable && e.IsOnScreen());
        b.TapAt(toggle.CenterX, toggle.CenterY);
        b.RunSeconds(1);
        TakeTheFreePackInTheShop(b);
        Assert.Equal(1, b.Saved().GetLevelState(1, 7));
        Assert.Equal(1, b.Saved().IceCreamLevel);

        // Level 7 shows its star, and its detail the stage its Play now starts.
        var map = MapShown(b);
        (objective, limit) = Stage(7, 1);
        // One star more in sight than before: level 7's first.
        int starsBefore = int.Parse(mapBefore["stars ".Length..mapBefore.IndexOf(',', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"stars {starsBefore + 1}, stage {objective} / {limit}", map);
        b.Back();
        b.RunSeconds(1);
        var piggy = PiggyShown(b);
        var truck = TruckShown(b);
        Assert.NotEqual(piggyBefore, piggy);
        Assert.NotEqual(truckBefore, truck);

        // The next menu shows the same.
        StartAgain(b);
        Assert.Equal(piggy, PiggyShown(b));
        Assert.Equal(truck, TruckShown(b));
        b.Tap("Restaurant1");
        b.RunSeconds(1.5);
        b.TapLevelButton(7);
        b.RunSeconds(0.5);
        Assert.Equal(map, MapShown(b));
    }

    // Restaurant 1's pop-up on its appliance tab, one appliance's button tapped.
    static void OpenMachineTab(Player player, string item)
    {
        player.Focus();
        if (!player.Shows("BtnMachineUpgrade"))
        {
            player.Tap("Restaurant1");
            player.RunSeconds(1);
        }
        player.Tap("BtnMachineUpgrade");
        player.RunSeconds(1.5);
        player.Tap(item);
        player.RunSeconds(0.5);
    }

    static int Shown(string? price) => int.Parse(price!, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void An_open_upgrade_tab_shows_the_level_and_price_its_tap_charges_once_the_copies_meet()
    {
        const string Toaster = "Item110", Plates = "Item100";
        var save = Menu.Save(clearedUpTo: 8, stages: 1, gold: 20_000, ruby: 50,
            tutorials: [DetailPanelController.LevelSixTutorialId, TambleChef.Game.Tutorials.BreadMachineUpgradeTutorial.TutorialId,
                TambleChef.Game.Tutorials.PlateUpgradeTutorial.TutorialId]);
        var (a, b, _) = TwoPhones(save);
        using var _a = a;
        using var _b = b;
        int toaster = b.Saved().GetMachineState(110);

        // The second phone's tab is open on the toaster.
        OpenMachineTab(b, Toaster);
        int before = Shown(b.TextOf("Price"));

        // The first phone upgrades the toaster, and it goes up.
        OpenMachineTab(a, Toaster);
        a.Tap("BtnUpgrade");
        a.RunSeconds(1);
        a.WaitForCloudWrite();
        Assert.Equal(toaster + 1, a.Saved().GetMachineState(110));

        // The second phone upgrades its plates and, before that save's answer, taps the toaster again: the answer
        // brings the other phone's copy, which its save now holds.
        b.Focus();
        b.Tap(Plates);
        b.RunSeconds(0.5);
        peer.WritesToHold = 1;
        b.StopWaitingForServices();
        b.Tap("BtnUpgrade");
        b.RunSeconds(0.5);
        Assert.True(SpinWait.SpinUntil(() => peer.Held == 1, TimeSpan.FromSeconds(10)), "The plates' save on its way");
        b.Tap(Toaster);
        b.RunSeconds(0.5);
        b.BeforeFrame = CloudPlayer.WaitForServices;
        peer.ReleaseHeld();
        b.RunSeconds(1);
        b.WaitForCloudWrite();
        b.RunSeconds(0.5);
        Assert.Equal(toaster + 1, b.Saved().GetMachineState(110));

        // The tab shows the toaster's next level as the save has it, and its tap charges what it shows.
        int shown = Shown(b.TextOf("Price"));
        Assert.Equal(toaster + 1, b.Look().Elements.Count(e => e.Name.StartsWith("Pip", StringComparison.Ordinal) && e.IsOnScreen()
            && b.Find(Toaster) is { } button && button.Contains(e.CenterX, e.CenterY)));
        Assert.NotEqual(before, shown);
        int gold = b.Saved().gold;
        b.Tap("BtnUpgrade");
        b.RunSeconds(1);
        Assert.Equal(toaster + 2, b.Saved().GetMachineState(110));
        Assert.Equal(gold - shown, b.Saved().gold);
    }

    [Fact]
    public void A_map_held_by_its_lesson_follows_the_other_phone_s_win_and_the_lesson_is_decided_again_from_the_save()
    {
        // Level 1-1 won on both phones; the Play pointer of 1-2 still to come.
        var save = Menu.Save(clearedUpTo: 1);
        save.completedTutorials.Remove(TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId);
        var (a, b, _) = TwoPhones(save);
        using var _a = a;
        using var _b = b;

        // The first phone follows the pointer, wins 1-2 and sends it up.
        a.Focus();
        a.Tap("Restaurant1");
        a.StepUntil(() => a.FindOnScreen("PlayFocus") is not null, 60 * 5, "the Play pointer");
        var play = a.FindOnScreen("BtnPlay")!;
        a.TapAt(play.CenterX, play.CenterY);
        a.WaitForScene("Restaurant1_2");
        // Its lesson's hints followed, then cooked to the win.
        a.FollowHints(_ => true, done: () => a.Shows(LevelSteps.Results.Continue), maxFrames: 60 * 40);
        a.CookInRestaurant1();
        a.PlayUntilShown(10, LevelSteps.Results.Continue);
        a.Tap(LevelSteps.Results.Continue);
        a.WaitForScene(SceneNames.MainMenu);
        a.RunSeconds(3);
        a.WaitForCloudWrite();
        Assert.True(a.Saved().GetLevelState(1, 2) >= 1);

        // The second phone, idle on its menu, opens restaurant 1: the pointer's save meets the first phone's copy.
        b.Focus();
        b.Tap("Restaurant1");
        b.RunSeconds(2);
        b.WaitForCloudWrite();
        b.RunSeconds(2);
        var saved = b.Saved();
        Assert.True(saved.GetLevelState(1, 2) >= 1);
        Assert.Contains(TambleChef.Game.Tutorials.TutorialEvents.PlayButtonId, saved.completedTutorials);

        // The map is the save's: no pointer for a level won, and the detail shows the stage Play starts.
        Assert.True(b.FindOnScreen("PlayFocus") is null, $"The pointer of a level won holds the map: {MapShown(b)}");
        int chosen = TambleChef.Game.Core.LevelDataController.Instance!.currentLevel!.id;
        var (objective, limit) = Stage(chosen, Math.Min(saved.GetLevelState(1, chosen), 2));
        Assert.Equal((objective, limit), (b.TextOf("ObjectiveText"), b.TextOf("LimitText")));
        Assert.Equal(MapShown(b), MapShownAfterRestart(b));
    }

    // The same map on the next start: restaurant 1 opened again at the level it chooses.
    static string MapShownAfterRestart(Player player)
    {
        StartAgain(player);
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        return MapShown(player);
    }
}
