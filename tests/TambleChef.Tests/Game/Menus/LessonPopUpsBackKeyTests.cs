using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play.Bot;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The pop-ups a lesson or an introduction opens by itself, met by play: the back key closes each as it closes any
/// pop-up, one at a time, and nothing else happens; the bare menu then asks to quit.
/// </summary>
public sealed class LessonPopUpsBackKeyTests
{
    const string Pointer = "BtnTarget";

    /// <summary>Level 3-5 next, the kitchen upgraded as far as the level counts on, the truck's three lessons still to come.</summary>
    static GameData BeforeLevel3_5()
    {
        var save = KitchenSteps.SaveAt(3, 5);
        save.completedTutorials.RemoveAll(id => id is IceCreamController.IntroductionTutorialId or IceCreamController.ClaimTutorialId
            or IceCreamController.UpgradeTutorialId);
        var restaurant = KitchenSteps.Restaurants().Single(r => r.id == 3);
        var level = JsonRecords.FromJson<LevelData>(TambleChef.Tests.Game.Appliances.Kitchen.Resource("LevelsData/level_3_5"));
        foreach (var (id, upgrade) in restaurant.UpgradePath().Take(level.upgradeSteps))
        {
            if (restaurant.IsMachineId(id)) save.SetMachineState(id, upgrade);
            else save.SetIngredientState(id, upgrade);
        }

        return save;
    }

    static void PressAndSee(Player player, string closes)
    {
        Assert.True(player.Shows(closes), $"{closes} is not up: {player.Describe()}");
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows(closes), $"the key left {closes} up: {BackKeyTop.Describe(player.World)}; {player.Describe()}");
        Assert.False(player.Shows("QuitPanelBody"), "the key asked to quit under a pop-up: " + player.Describe());
    }

    static void AsksToQuitOnTheBareMenu(Player player)
    {
        player.Back();
        player.RunSeconds(1);
        Assert.True(player.Shows("QuitPanelBody"), "the bare menu's key asked nothing: " + BackKeyTop.Describe(player.World) + "; " + player.Describe());
    }

    /// <summary>The truck's introduction after the first win of 3-5, and its claim and upgrade lessons: two pop-ups.</summary>
    static Player TruckIntroduction()
    {
        var player = Player.FromSave(BeforeLevel3_5(), MenuSteps.Noon, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.PlayLevel(3, 5, KitchenSteps.Restaurants().Single(r => r.id == 3).sceneName);
        player.WaitForPlay();
        var controller = player.World.FindObjectOfType<GameController>()!;
        Assert.True(new LevelBot(player, controller).PlayToResult(), "3-5 found no end");
        Assert.True(controller.result, "3-5 was lost");
        player.PlayUntilShown(10, Results.Continue);
        player.Tap(Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);

        // The introduction's pointer at the truck, then the claim lesson in its pop-up and the upgrade lesson after it.
        player.StepUntil(() => player.Shows(Pointer), 60 * 10, "the truck's introduction");
        player.Tap(Pointer);
        player.StepUntil(() => player.Shows("IceCreamPanel") && player.Shows(Pointer), 60 * 3, "the claim lesson");
        player.Tap(Pointer);
        player.StepUntil(() => player.Shows(Pointer), 60 * 3, "the upgrade lesson");
        player.Tap(Pointer);
        player.RunSeconds(1);
        Assert.Equal(3, player.Saved().itemStates.Single(i => i.id == (int)ItemType.IceCream).quantity);
        return player;
    }

    /// <summary>Restaurant 4's last key box opened on zone 0: its reward's close brings the switch-zone lesson, whose tap opens the next zone's offer.</summary>
    static Player SwitchZoneLesson()
    {
        var levels = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants().Select(r => r.levelProgressLock[^1]).ToArray();
        var save = MenuSteps.Save(clearedUpTo: levels[0], stages: 3);
        for (int c = 2; c <= 4; c++) save.Cleared(c, levels[c - 1]);
        var player = MenuSteps.ToMenu(save, ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = 0 });
        player.OpenKeyBox(4);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        Assert.True(player.Shows("SwitchZoneTutorial"), player.Describe());
        player.Tap("BtnTutorial");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>
    /// Level 1-3 next and no rubies: restaurant 1's map points at a booster out of stock, whose tap opens the shop on its
    /// boosters, and the shop's lesson then points at the booster's free pack.
    /// </summary>
    static Player BoosterBuyLesson()
    {
        var player = MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0), seconds: 0.5);
        player.Tap("Restaurant1");
        for (int i = 0; i < 2; i++)
        {
            player.StepUntil(() => player.Shows("Mask"), 60 * 5, "a lesson's pointer");
            player.RunSeconds(0.5);
            player.Tap("Mask");
            player.RunSeconds(1.5);
        }

        Assert.False(player.Shows("Mask"), player.Describe());
        return player;
    }

    const string NextLesson = "the next lesson's pointer, tapped";

    public static TheoryData<string, string[]> Lessons => new()
    {
        { "truck introduction", ["IceCreamUpgradePanel", "IceCreamPanel"] },
        { "switch-zone lesson", ["NextZonePanel"] },
        // Back on the map, the equip lesson follows the shop before the restaurant pop-up is the player's again.
        { "booster buy lesson", ["ShopPanel", NextLesson, "BtnLevelSelect"] },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_pop_up_a_lesson_opens_closes_by_the_key_and_the_bare_menu_then_asks_to_quit(string lesson, string[] popUps)
    {
        using var player = lesson switch
        {
            "truck introduction" => TruckIntroduction(),
            "switch-zone lesson" => SwitchZoneLesson(),
            _ => BoosterBuyLesson(),
        };
        foreach (var popUp in popUps)
        {
            if (popUp != NextLesson)
            {
                PressAndSee(player, popUp);
                continue;
            }

            player.StepUntil(() => player.Shows("Mask"), 60 * 5, "the next lesson");
            player.RunSeconds(0.5);
            player.Tap("Mask");
            player.RunSeconds(1.5);
        }

        AsksToQuitOnTheBareMenu(player);
    }
}
