using System.Globalization;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key in the moments between two screens, where something is decided and not yet drawn: the menu's own
/// buttons in the seasonal window, a pointer before its first step shows, the key's flight into the first full box
/// before its lesson, a level over before its result panel. What is decided holds the screen until it shows, so the
/// key changes nothing under it, and the path then ends as a player who never pressed it sees it end.
/// </summary>
public sealed class BackKeyHeldTests(ITestOutputHelper output)
{
    /// <summary>Days of the seasonal offer's window (1 December to 5 January), and one outside it.</summary>
    public static TheoryData<string> Days() => new() { "2026-12-01", "2026-12-24", "2027-01-05", "2026-03-14" };

    static DateTimeOffset Noon(string day) => DateTimeOffset.Parse(day, CultureInfo.InvariantCulture).AddHours(12);

    /// <summary>What a tap on the bare menu opens as a panel of the stack.</summary>
    public static TheoryData<string, string> Openings() => new()
    {
        { "Restaurant1", "BtnLevelSelect" },
        { "BtnShop", "BtnTabRubies" },
        { "BtnBuyCoin", "BtnTabRubies" },
    };

    // A panel pushed on the stack takes no taps until it has opened: the key in those frames asks nothing under it.
    [Theory]
    [MemberData(nameof(Openings))]
    public void As_a_pop_up_opens_from_the_bare_menu_the_back_key_asks_nothing_under_it(string button, string shown)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 7, tutorials: DetailPanelController.LevelSixTutorialId));
        for (int frames = 0; frames <= 12; frames++)
        {
            player.Tap(button);
            player.Step(frames);
            player.Back();
            for (int i = 0; i < 60; i++)
            {
                player.Step();
                Assert.False(player.Shows("QuitPanelBody"), $"{button}: the quit question came with the key {frames} frames after the tap");
            }

            // Whatever the key did, the pop-up is open or gone, and one more key leaves the bare menu.
            if (player.Shows(shown))
            {
                player.Back();
                player.RunSeconds(1);
            }

            Assert.False(player.Shows(shown), $"{button}: the pop-up stayed after the key {frames} frames after the tap");
            // The shop closed without a purchase may offer free rubies: the key closes that offer too.
            if (player.Shows("FreeRubyOffer"))
            {
                player.Back();
                player.RunSeconds(1);
            }
        }

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void On_the_bare_menu_of_a_player_past_level_1_12_the_back_key_asks_to_leave_in_and_out_of_the_season(string day)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12), Noon(day));
        // In the season its panel opens by itself once: a player closes it.
        player.ClearMenu();
        bool season = day != "2026-03-14";
        Assert.Equal(season, player.Shows("BtnSeasonalOffer"));

        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"), $"no quit question on the bare menu; on top: {BackKeyTop.Describe(player.World)}");
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("QuitPanelBody"));

        // The side menu's strip open: the key closes it and asks nothing; then it asks.
        player.Tap("BtnSandwich");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnSetting"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnSetting"));
        Assert.False(player.Shows("QuitPanelBody"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));

        if (!season) return;
        // The seasonal panel is the menu's pop-up: the key closes it, asking nothing.
        player.Back();
        player.RunSeconds(0.5);
        player.Tap("BtnSeasonalOffer");
        player.RunSeconds(1);
        Assert.True(player.Shows("SeasonalPanel"));
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("SeasonalPanel"));
        Assert.False(player.Shows("QuitPanelBody"));
    }

    public enum Pointer { PlateAlone, PlateAfterBread }

    [Theory]
    [InlineData(Pointer.PlateAlone)]
    [InlineData(Pointer.PlateAfterBread)]
    public void Before_the_plate_pointers_first_step_shows_the_back_key_leaves_the_restaurant_pop_up_and_the_pointer_comes_over_it(Pointer pointer)
    {
        const int Plates = 100, Toaster = 110, TopLevel = 3;
        // Level 6 next with the upgrades affordable; a machine at its top level has no pointer.
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: 5000);
        save.machineStates = pointer == Pointer.PlateAlone ? [new MachineState(Toaster, TopLevel)] : [];
        using var player = MenuSteps.ToMenu(save);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnMachineUpgrade");
        if (pointer == Pointer.PlateAfterBread)
        {
            // The bread's two steps by taps; its Upgrade hands over to the plate's pointer.
            for (int step = 0; step < 2; step++)
            {
                player.StepUntil(() => player.Shows("Mask"), 120, $"the bread pointer's step {step + 1}");
                player.Tap("Mask");
                player.Step();
            }
        }
        else
        {
            player.Step();
        }

        var detail = player.World.FindObjectOfType<DetailPanelController>()!;
        // The plate's pointer is spawned; its first step draws a second later. The key every few frames meanwhile.
        int presses = 0;
        while (!player.Shows("Mask") && presses < 40)
        {
            player.Back();
            presses++;
            player.Step(4);
            Assert.True(detail.IsOpen, $"press {presses}: the key closed the restaurant pop-up under the plate's pointer");
            Assert.False(player.Shows("QuitPanelBody"), $"press {presses}: the quit question came up");
        }

        output.WriteLine($"{presses} presses before the plate's pointer showed");
        Assert.InRange(presses, 10, 39);
        // The pointer's steps by taps: the plate goes up a level, and the pop-up is the key's again.
        player.Tap("Mask");
        player.RunSeconds(0.5);
        player.StepUntil(() => player.Shows("Mask"), 120, "the plate's Upgrade step");
        player.Tap("Mask");
        player.RunSeconds(1);
        Assert.False(player.Shows("Mask"));
        Assert.Equal(2, player.Saved().machineStates.Single(m => m.id == Plates).level);
        Assert.True(detail.IsOpen);
        player.Back();
        player.RunSeconds(1);
        Assert.False(detail.IsOpen);
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("QuitPanelBody"));
    }

    // Four keys of the first box, its lesson still to come: level 5 brings the fifth.
    static GameData FirstBoxSave() => MenuSteps.Save(clearedUpTo: 4, tutorials: 62);

    static Player WonLevel5()
    {
        var player = MenuSteps.ToMenu(FirstBoxSave());
        try
        {
            player.PlayLevel(1, 5, Restaurant1);
            player.CookInRestaurant1();
            player.PlayUntilShown(10, Results.Continue);
            player.StepUntil(() => player.Level()?.winPanel is { sequenceDone: true }, 60 * 20, "the win panel's count-ups");
            player.Tap(Results.Continue);
            player.WaitForScene(SceneNames.MainMenu);
            return player;
        }
        catch
        {
            player.Dispose();
            throw;
        }
    }

    [Fact]
    public void All_through_the_keys_flight_into_the_first_full_box_the_back_key_leaves_the_map_and_the_lesson_opens_the_box()
    {
        using var player = WonLevel5();
        player.StepUntil(() => player.World.FindObjectOfType<KeyBoxBtnController>() is { isCollectingKey: true }, 60 * 10, "the key's flight");
        var detail = player.World.FindObjectOfType<DetailPanelController>()!;
        Assert.True(detail.IsOpen);
        int presses = 0;
        bool Lesson() => player.World.FindObjectOfType<MysteryBoxTutorialPanel>() is { IsAlive: true } l && l.GameObject.ActiveInHierarchy && player.Shows("Mask");
        while (!Lesson() && presses < 80)
        {
            player.Back();
            presses++;
            player.Step(6);
            Assert.True(detail.IsOpen, $"press {presses} ({presses * 0.1:0.0} s into the flight): the key closed the level map; on top {BackKeyTop.Describe(player.World)}");
            Assert.False(player.Shows("QuitPanelBody"), $"press {presses}: the quit question came up");
        }

        output.WriteLine($"{presses} presses before the lesson showed");
        Assert.True(Lesson(), "the box's lesson did not show over the map");
        int rubies = player.Saved().ruby;
        player.Tap("Mask");
        player.StepUntil(() => player.Shows("ClaimSingle") || player.Shows("Claim"), 60 * 5, "the box's reward");
        player.RunSeconds(1);
        player.Tap(player.Shows("ClaimSingle") ? "ClaimSingle" : "Claim");
        player.RunSeconds(3);
        Assert.Equal(rubies + KeyBoxBtnController.BoxRubies, player.Saved().ruby);
    }

    public static TheoryData<bool> WonOrLost() => new() { true, false };

    [Theory]
    [MemberData(nameof(WonOrLost))]
    public void Between_a_levels_end_and_its_result_panel_the_back_key_opens_no_pause(bool won)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 4));
        player.PlayLevel(1, 5, Restaurant1);
        var level = player.Level()!;
        if (won)
        {
            bool played = false;
            player.CookInRestaurant1Until(() => (played |= level.isPlaying) && !level.isPlaying);
        }
        else
        {
            player.WaitOutTheTimer();
            player.RefuseOffer();
        }

        // The result panel is there once its frame shows (its buttons come after its count-ups).
        bool Result() => won ? level.winPanel is { IsAlive: true } w && w.GameObject.ActiveInHierarchy : level.losePanel is { IsAlive: true } l && l.GameObject.ActiveInHierarchy;
        int presses = 0;
        while (!Result() && presses < 60)
        {
            player.Back();
            presses++;
            player.Step(6);
            Assert.False(player.Shows("BtnExit"), $"press {presses} ({presses * 0.1:0.0} s after the end): the pause came up over the level that was over");
        }

        output.WriteLine($"{presses} presses before the result panel");
        Assert.True(Result(), "no result panel");
        player.PlayUntilShown(20, won ? Results.Continue : Results.Replay);
        if (won)
        {
            player.StepUntil(() => level.winPanel is { sequenceDone: true }, 60 * 20, "the win panel's count-ups");
            player.Tap(Results.Continue);
            player.WaitForScene(SceneNames.MainMenu);
            Assert.True(player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 5).level >= 1, "the stage won is not in the save");
        }
    }
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(13)]
    public void Between_the_truck_pop_up_opening_and_its_claim_lesson_the_back_key_leaves_the_pop_up_for_the_lesson(int frame)
    {
        const int IceCream = (int)ItemType.IceCream;
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3, ruby: 500).Cleared(3, 5), MenuSteps.Noon, seconds: 0.5);
        int before = player.Saved().itemStates.FirstOrDefault(i => i.id == IceCream)?.quantity ?? 0;
        player.Tap("IceCreamCar");
        player.Step(frame);
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("QuitPanelBody"));
        Assert.True(player.Shows("IceCreamPanel"), $"the back key {frame} frames after the truck's tap closed its pop-up before the claim lesson; on top: {BackKeyTop.Describe(player.World)}");
        Assert.True(player.Shows("IceCreamClaimTutorial"), player.Describe());

        // The lesson's tap claims in the pop-up it points into.
        player.Tap("BtnTarget");
        player.RunSeconds(1);
        Assert.True(player.Saved().itemStates.First(i => i.id == IceCream).quantity > before);
    }
}
