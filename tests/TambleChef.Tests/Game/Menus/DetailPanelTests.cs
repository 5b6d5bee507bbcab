/*
 * Checks the detail pop-up of the main menu, which holds the level map, the ingredient upgrades
 * and the machine upgrades as tabs. Tests put progress, gold or preferences in place, then call
 * Open, which opens the menu, picks chapter 1 and opens the pop-up on a tab. They then switch tabs
 * or close it, and let a little game time pass where the change is not immediate.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class DetailPanelTests
{
    /// <summary>
    /// Progress and gold must be set before this call. The chapter is chosen after the menu has
    /// opened and before the pop-up does, and the last 0.2 seconds let the pop-up finish opening.
    /// </summary>
    static DetailPanelController Open(MenuGame game, int tab)
    {
        game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = 1;
        game.Detail.OpenDetailPanel(tab);
        game.Run(0.2);
        return game.Detail;
    }

    /// <summary>
    /// Counts the live tab objects themselves, since a doubled tab would not show in the pop-up's
    /// single Active property.
    /// </summary>
    static int Tabs<T>(MenuGame game) where T : class => game.All<T>().Count();

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 3f)]
    [InlineData(0, 3f)]
    public void The_pop_up_opens_on_the_tab_asked_for_any_other_value_meaning_appliances(int tab, float hint)
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        var detail = Open(game, tab);
        Assert.True(detail.Panel!.ActiveSelf);
        Assert.Same(detail, UIController.Instance!.GetCurrentUi());
        // The hint follows the tab really shown, not the number passed in: asking for 0 gives 3.
        Assert.Equal(hint, game.Menu.tabIndex);
        Assert.Equal(tab == 1, game.Map.levelSelectPanel!.ActiveSelf);
        Assert.Equal(tab == 2, detail.ActiveIngredientUpgrade is not null);
        Assert.Equal(tab is 0 or 3, detail.ActiveMachineUpgrade is not null);
    }

    [Fact]
    public void Tapping_an_upgrade_tab_that_is_already_shown_keeps_that_one_tab()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        var detail = Open(game, 3);
        var shown = detail.ActiveMachineUpgrade;
        // Two taps with no step between them are the hard case: neither may build a second tab or
        // replace the one shown.
        detail.OnClickMachineUpgrade();
        detail.OnClickMachineUpgrade();
        game.Shell.Step();
        Assert.Equal(1, Tabs<MachineUpgradeController>(game));
        Assert.Same(shown, detail.ActiveMachineUpgrade);

        detail.OnClickIngredientUpgrade();
        detail.OnClickIngredientUpgrade();
        // The replaced machine tab is counted only after a step, which gives its removal time to
        // take effect.
        game.Shell.Step();
        Assert.Equal(0, Tabs<MachineUpgradeController>(game));
        Assert.Equal(1, Tabs<IngredientUpgradeController>(game));
        Assert.Equal(2f, game.Menu.tabIndex);

        detail.OnClickLevelSelect();
        game.Run(0.3);
        Assert.Equal(0, Tabs<IngredientUpgradeController>(game));
        Assert.True(game.Map.levelSelectPanel!.ActiveSelf);
        Assert.NotEmpty(game.Map.activeLvlContainer);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5000, true)]
    public void Upgrade_badges_show_when_an_unlocked_item_below_level_three_is_affordable(int gold, bool badge)
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        // Gold is set before opening because the badges are read right after it.
        game.Data.Gold = gold;
        var detail = Open(game, 1);
        Assert.Equal(badge, detail.ingredientNotiIcon!.ActiveSelf);
        Assert.Equal(badge, detail.machineNotiIcon!.ActiveSelf);
    }

    [Fact]
    public void Closing_hides_the_pop_up_and_its_tabs_and_takes_it_off_the_stack()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        var detail = Open(game, 1);
        detail.OnHide();
        Assert.Equal(0f, game.Menu.tabIndex);
        Assert.Null(UIController.Instance!.GetCurrentUi());
        // Closing has two stages: the tab index and the UI stack change at once, while the panel
        // stays active for the "Disappear" animation and is switched off within the next 0.3
        // seconds.
        Assert.True(detail.Panel!.ActiveSelf);
        game.Run(0.3);
        Assert.False(detail.Panel.ActiveSelf);
        Assert.False(game.Map.levelSelectPanel!.ActiveSelf);
        Assert.Empty(game.Map.activeLvlContainer);
        Assert.Equal(["Appear", "Disappear"], detail.animator!.History.TakeLast(2));
    }

    [Fact]
    public void After_a_win_closing_consumes_a_dismissed_ruby_upgrade_offer()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        game.Shell.Ports.Preferences.SetInt(DetailPanelController.CloseRubyUpgradeKey, 1);
        var detail = Open(game, 1);
        detail.OnHide();
        game.Run(0.3);
        // No win: the mark waits.
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(DetailPanelController.CloseRubyUpgradeKey, 0));

        // A last passed level is what marks a win. With it set, the same open and close that left
        // the key at 1 above now puts it back to 0.
        game.Levels.lastestPassedLevel = game.Levels.GetLevelData(1, 2);
        detail.OpenDetailPanel(1);
        game.Run(0.2);
        detail.OnHide();
        game.Run(0.3);
        Assert.Equal(0, game.Shell.Ports.Preferences.GetInt(DetailPanelController.CloseRubyUpgradeKey, 0));
    }

    [Fact]
    public void An_earlier_record_of_the_level_six_tutorial_is_carried_into_the_save()
    {
        using var game = new MenuGame().Loaded();
        // The old record is a plain preference. It is written before the menu and the pop-up open,
        // and must then be found in the save's own tutorial list.
        game.Shell.Ports.Preferences.SetInt("level6_2_tut", 1);
        Open(game, 1);
        Assert.Contains(DetailPanelController.LevelSixTutorialId, game.Data.GetTutorialData());
    }
}
