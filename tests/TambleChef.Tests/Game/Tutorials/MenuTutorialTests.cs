/*
 * Drives the menu's tutorial overlays against a running menu: booster, free item, key box, level
 * six, tool tab, machine upgrades and the two pointing hands. A test sets up saved data first,
 * then spawns or triggers an overlay, runs game time past its delay and taps its mask button. The
 * back key is shared state, held on the static UIController: several overlays switch it off while
 * they stand, and tests which end with it off, or may, switch it on again. Seen overlays are
 * recorded as ids in the tutorial data, which is what stops a second showing.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Menus;

namespace TambleChef.Tests.Game.Tutorials;

public class MenuTutorialTests
{
    const int Anti = (int)ItemType.Anti_OverCook;

    /// <summary>The menu with restaurant 1's first levels cleared, so Anti-overcook (unlocked at 1_4) is open.</summary>
    static MenuGame Menu(params int[] cleared)
    {
        // Levels are marked cleared before the menu opens, so it is built on that progress. With
        // no arguments levels 1 to 3 count as cleared; Menu(1, 2, 3, 4, 5) makes level 6 the next
        // one.
        var game = new MenuGame().Loaded();
        game.Cleared(1, cleared.Length == 0 ? [1, 2, 3] : cleared);
        game.OpenMenu();
        game.Run(0.5);
        game.Data.currentChapter = 1;
        return game;
    }

    /// <summary>
    /// Checks the whole parent chain, so a template or overlay that exists but is hidden isn't
    /// counted. That lets Single() and Empty() speak about what is on display.
    /// </summary>
    static List<T> Shown<T>(MenuGame game) where T : Component =>
        game.All<T>().Where(t => t.IsAlive && t.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Passing true includes inactive children, so the masks of a step not yet shown are found too.
    /// In two-step overlays index 0 is the first step's mask and index 1 the second's; ElementAt
    /// throws if there is no such mask.
    /// </summary>
    static Button MaskedButton(Component overlay, int index = 0) =>
        overlay.GameObject.GetComponentsInChildren<Button>(true).Where(b => b.Name == "Mask").ElementAt(index);

    static bool CanBack => UIController.Instance!.CanBack;

    /// <summary>A booster toggle of the level selection under its own holder, disabled until the test enables it.</summary>
    static ItemBtnController Toggle(int id, ItemSelectTutorialPanel buy, ItemSelectTutorialPanel equip)
    {
        var holder = new GameObject("Items" + id);
        holder.AddComponent<UiRect>();
        var go = new GameObject("Toggle" + id, holder.Transform);
        // The object is off before the component is added, so the toggle's fields are all filled
        // in by the time a test enables it and its tutorial check runs.
        go.SetActive(false);
        var toggle = go.AddComponent<ItemBtnController>();
        toggle.itemId = id;
        toggle.sprites = [new Sprite("item_locked"), new Sprite("item_" + id)];
        toggle.icon = go.AddComponent<Image>();
        toggle.tick = new GameObject("Tick", go.Transform);
        toggle.plusIcon = new GameObject("Plus", go.Transform);
        var badge = new GameObject("Badge", go.Transform);
        toggle.countText = new GameObject("Count", badge.Transform).AddComponent<Text>();
        toggle.itemBuyTutorial = buy;
        toggle.itemEquipTutorial = equip;
        return toggle;
    }

    [Theory]
    [InlineData(0, Anti + 1, "buy")]
    [InlineData(2, Anti, "equip")]
    public void A_booster_overlay_shows_once_keeps_the_back_key_off_and_its_tap_runs_the_toggle(int stock, int id, string kind)
    {
        // The stock picks the overlay: with 0 owned the buy kind shows and records Anti + 1, with
        // 2 owned the equip kind shows and records Anti itself.
        using var game = Menu();
        game.Levels.LoadLevel(1, 4);
        game.Data.AddItem(Anti, stock);
        new GameObject("Shop").AddComponent<ShopController>();
        // The machine tab (nothing to teach there yet) stands for any pop-up under the overlay.
        game.Detail.OpenDetailPanel(3);
        game.Run(0.5);
        var toggle = Toggle(Anti, MenuTutorialKit.ItemSelectPanel("ItemBuyTutorial", new Vector2(-300, -200), "tut_buy"),
            MenuTutorialKit.ItemSelectPanel("ItemEquipTutorial", new Vector2(-300, -200), "tut_equip"));
        // Gives the buy tap something to do: in the row without stock the shop opening is the
        // proof that the overlay passed its tap on to the toggle.
        toggle.onClickBuy += () => ShopController.Current!.OpenShopPanel(ShopController.ItemTab);
        toggle.GameObject.SetActive(true);
        game.Shell.Step();

        var overlay = Shown<ItemSelectTutorialPanel>(game).Single();
        Assert.Contains(id, game.Data.GetTutorialData());
        // The event's parameter is named after the kind, "buy" or "equip", and its value is the
        // booster id, in both cases Anti rather than the recorded tutorial id.
        Assert.Equal(Anti, game.Fakes.Analytics.Named("tut_boost_level_select").Single().Find(kind)!.Value.Number);
        Assert.False(CanBack);
        Assert.Equal(5f, game.Menu.tabIndex);
        // Its parts wait a second of game time.
        Assert.All(overlay.children, c => Assert.False(c!.ActiveSelf));
        // 0.9 seconds plus the single step above stays short of the one-second delay; the next 0.2
        // takes the total past it.
        game.Run(0.9);
        Assert.All(overlay.children, c => Assert.False(c!.ActiveSelf));
        game.Run(0.2);
        Assert.All(overlay.children, c => Assert.True(c!.ActiveSelf));
        // Laid over the toggle wherever it stands.
        var mask = MaskedButton(overlay).Transform.Position;
        Assert.Equal(new Vector2(toggle.Transform.Position.X, toggle.Transform.Position.Y), new Vector2(mask.X, mask.Y));

        // The back key leaves the restaurant pop-up under the overlay open.
        game.PressBack();
        game.Run(0.5);
        Assert.True(game.Detail.IsOpen);

        game.Tap(MaskedButton(overlay));
        Assert.False(overlay.IsAlive);
        Assert.True(CanBack);
        // With stock the tap puts the booster among the chosen items; without it, the shop becomes
        // the current panel.
        if (stock > 0) Assert.Equal([Anti], game.Levels.items);
        else Assert.IsType<ShopController>(UIController.Instance!.GetCurrentUi());

        // Shown again, the toggle brings no second overlay of that kind.
        game.Levels.items.Clear();
        // Off and on again repeats the enabling that brought the overlay the first time. The check
        // that follows goes by name, so it only rules out the same kind, and the analytics count
        // must stay at one.
        toggle.GameObject.SetActive(false);
        toggle.GameObject.SetActive(true);
        game.Shell.Step();
        Assert.DoesNotContain(Shown<ItemSelectTutorialPanel>(game), o => o.Name.StartsWith(stock == 0 ? "ItemBuy" : "ItemEquip", StringComparison.Ordinal));
        Assert.Single(game.Fakes.Analytics.Named("tut_boost_level_select"));
        UIController.Instance!.CanBack = true;
    }

    [Fact]
    public void The_old_buy_preference_marks_the_buy_overlay_seen_without_showing_it()
    {
        using var game = Menu();
        // The preference key ends in the item id. Enabling the toggle must turn it into the buy
        // overlay's id, Anti + 1, in the tutorial data, with no overlay, no analytics event and
        // the back key left on.
        game.Shell.Ports.Preferences.SetInt("item_buy_tut" + Anti, 1);
        var toggle = Toggle(Anti, MenuTutorialKit.ItemSelectPanel("ItemBuyTutorial", Vector2.Zero, ""),
            MenuTutorialKit.ItemSelectPanel("ItemEquipTutorial", Vector2.Zero, ""));
        toggle.GameObject.SetActive(true);
        game.Shell.Step();
        Assert.Empty(Shown<ItemSelectTutorialPanel>(game));
        Assert.Contains(Anti + 1, game.Data.GetTutorialData());
        Assert.Empty(game.Fakes.Analytics.Named("tut_boost_level_select"));
        Assert.True(CanBack);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(3, false)]
    public void The_free_booster_overlay_shows_only_on_the_boosters_unlock_level_and_its_tap_buys_the_free_copy(int level, bool shown)
    {
        // Level 4 is the booster's unlock level; 3 and 5 are its neighbours on either side, so
        // both "not yet" and "already past" must give no overlay.
        using var game = Menu();
        game.Levels.LoadLevel(1, level);
        game.Data.Ruby = 200;
        var item = new GameObject("ShopItem").AddComponent<ShopItemBtnController>();
        item.itemId = Anti;
        item.canClaimFree = true;
        int stock = game.Data.GetItemQuantity(Anti);

        // The item's own buy handler is passed in as the tap action, so the tap below goes through
        // the same purchase path as the shop button.
        var overlay = MenuTutorialKit.FreeItemPanel(new Vector2(200, 0)).SpawnOnUnlockLevel(Anti, item.OnClickBuy);
        Assert.Equal(shown, overlay is not null);
        if (overlay is null) return;
        Assert.Same(game.Shell.World.Find("CanvasOverlay")!.Transform, overlay.Transform.Parent);
        // The parts are still hidden after 0.2 seconds and shown after 0.3, a shorter delay than
        // the selection overlay's. This overlay also leaves the back key on.
        game.Run(0.2);
        Assert.All(overlay.children, c => Assert.False(c!.ActiveSelf));
        game.Run(0.1);
        Assert.All(overlay.children, c => Assert.True(c!.ActiveSelf));
        Assert.True(CanBack);

        game.Tap(MaskedButton(overlay));
        Assert.False(overlay.IsAlive);
        Assert.True(game.Data.HasClaimFree(Anti));
        // Rubies staying at 200 while the stock grows by one pack shows the copy was claimed free,
        // not paid for.
        Assert.Equal(200, game.Data.Ruby);
        Assert.Equal(stock + ShopItemBtnController.PackSize, game.Data.GetItemQuantity(Anti));
    }

    /// <summary>
    /// Counts clicks in place of the base behaviour, so the test sees how often the overlay opens
    /// the box without running a real opening.
    /// </summary>
    sealed class CountingBox : KeyBoxBtnController
    {
        public int opened;

        public override void OnClickBox() => opened++;
    }

    [Fact]
    public void The_key_box_overlay_masks_the_box_puts_the_hand_below_right_and_opens_that_box()
    {
        using var game = Menu();
        var box = new GameObject("Box").AddComponent<CountingBox>();
        var at = new Vector3(300f, -200f, 7f);
        var template = MenuTutorialKit.MysteryBoxPanel();
        // The depths are read from the template before spawning, because Spawn takes only X and Y
        // from the box position. The 7 in its Z must not reach the mask or the hand.
        float maskZ = template.mask!.Position.Z, handZ = template.hand!.Position.Z;

        var overlay = template.Spawn(at, box);
        Assert.False(CanBack);
        Assert.Equal(new Vector3(300f, -200f, maskZ), overlay.mask!.Position);
        // The hand stands 51 to the right of the box and 67 below it: 300 + 51 = 351 and -200 - 67
        // = -267.
        Assert.Equal(new Vector3(351f, -267f, handZ), overlay.hand!.Position);
        game.PressBack();

        game.Tap(MaskedButton(overlay));
        Assert.Equal(1, box.opened);
        Assert.False(overlay.IsAlive);
        Assert.True(CanBack);
        Assert.Single(game.Fakes.Analytics.Named("tut_mystery_key_box"));
        // A second tap queued on the same frame opens nothing more.
        overlay.OnClick();
        Assert.Equal(1, box.opened);
    }

    static Level6_2TutorialPanel Level6Template() => MenuTutorialKit.Level6Panel(new Vector2(-400, 0), new Vector2(600, -400));

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void The_level_six_step_shows_once_at_exactly_one_stage_of_level_six(int stages, bool legacySeen, bool shown)
    {
        using var game = Menu(1, 2, 3, 4, 5);
        game.Data.SetLevelState(1, 6, stages);
        if (legacySeen) game.Shell.Ports.Preferences.SetInt("level6_2_tut", 1);
        // One stage won keeps level 6 as the focus; the second moves the focus to 7, and the step
        // is then no longer due.
        Assert.Equal(stages >= 2 ? 7 : 6, game.Data.GetFocusKeyLevel(1));

        var overlay = Level6_2TutorialPanel.ShowIfDue(Level6Template());
        Assert.Equal(shown, overlay is not null);
        // Id 62 is recorded either when the step shows or when the old preference says it was
        // seen. With two stages won and no preference, nothing is recorded.
        Assert.Equal(shown || legacySeen, game.Data.GetTutorialData().Contains(62));
        Assert.Equal(!shown, CanBack);
        // Never twice.
        Assert.Null(Level6_2TutorialPanel.ShowIfDue(Level6Template()));
        UIController.Instance!.CanBack = true;
    }

    [Fact]
    public void The_level_six_step_points_at_the_level_then_at_play_and_launches_the_level_with_the_back_key_still_off()
    {
        using var game = Menu(1, 2, 3, 4, 5);
        game.Data.Energy = 5;
        // The helper offer would stand before the launch.
        game.Shell.Ports.Preferences.SetFloat(LevelSelectHelper.HELPER_TIMESTAMP, (float)game.Now);
        // With nothing affordable the upgrade helper leaves the pop-up on its level map.
        game.Data.Gold = 0;
        game.Data.Ruby = 0;
        // The menu's own opening (its reward walk over the restaurant pop-up) is over first.
        game.Run(3);
        // The stage is set only after the menu's opening has run, then the pop-up is opened
        // afresh, so the overlay found below comes from this opening.
        game.Data.SetLevelState(1, 6, 1);
        game.Detail.OnClickLevelSelect();
        game.Detail.OpenDetailPanel(1);
        // The pop-up shows the overlay itself when it opens.
        var overlay = TambleChef.Engine.Objects.EngineObject.FindObjectOfType<Level6_2TutorialPanel>()!;
        game.Shell.Step();
        Assert.Equal(5f, game.Menu.tabIndex);
        Assert.All(overlay.children, c => Assert.False(c!.ActiveSelf));
        // Just past the one-second delay only the first part appears, the pointer at the level.
        // The other two belong to the Play step and wait for the first tap.
        game.Run(1.05);
        Assert.Equal([true, false, false], overlay.children.Select(c => c!.ActiveSelf));
        static Vector2 Xy(Transform t) => new(t.Position.X, t.Position.Y);
        Assert.Equal(Xy(game.Map.GetLevelBtn(1, 6)!.Transform), Xy(MaskedButton(overlay, 0).Transform));

        game.Tap(MaskedButton(overlay, 0));
        // The first tap swaps the parts: the level pointer goes off and both Play parts come on,
        // with the second mask laid over the map's Play button.
        Assert.Equal([false, true, true], overlay.children.Select(c => c!.ActiveSelf));
        Assert.Equal(Xy(game.Map.playBtn!.Transform), Xy(MaskedButton(overlay, 1).Transform));
        // The map has settled on its focus level meanwhile.
        game.Run(1);
        Assert.False(game.Map.isScrollDirty);
        Assert.Equal(6, game.Levels.currentLevel!.id);
        game.Tap(MaskedButton(overlay, 1));
        Assert.False(overlay.IsAlive);
        Assert.Single(game.Fakes.Analytics.Events, e => e.Standard == StandardEvent.TutorialComplete);
        game.Run(1);
        // Energy falling from 5 to 4 proves the launch went through. On this path the overlay does
        // not give the back key back, so the test does it on the next lines.
        Assert.Equal(4, game.Data.Energy);
        Assert.False(CanBack);
        UIController.Instance!.CanBack = true;
    }

    [Fact]
    public void Without_energy_the_level_six_play_gives_the_back_key_back_for_the_buy_energy_popup()
    {
        using var game = Menu(1, 2, 3, 4, 5);
        game.Data.Energy = 0;
        game.Shell.Ports.Preferences.SetFloat(LevelSelectHelper.HELPER_TIMESTAMP, (float)game.Now);
        // With nothing affordable the upgrade helper leaves the pop-up on its level map.
        game.Data.Gold = 0;
        game.Data.Ruby = 0;
        // The menu's own opening (its reward walk over the restaurant pop-up) is over first.
        game.Run(3);
        game.Data.SetLevelState(1, 6, 1);
        game.Detail.OnClickLevelSelect();
        game.Detail.OpenDetailPanel(1);
        // The pop-up shows the overlay itself when it opens.
        var overlay = TambleChef.Engine.Objects.EngineObject.FindObjectOfType<Level6_2TutorialPanel>()!;
        game.Run(2);
        // The handlers are called directly, in the order a player would trigger them: the level
        // step first, then Play. Having no energy must then end in the buy-energy panel with the
        // back key on.
        overlay.OnClickLevelBtnTut();
        overlay.OnClickPlay();
        game.Run(1);
        Assert.True(CanBack);
        Assert.Equal(0, game.Data.Energy);
        // The buy-energy pop-up went on the panel stack, so the back key closes it.
        Assert.IsType<EnergyPanelController>(UIController.Instance!.GetCurrentUi());
    }

    [Fact]
    public void The_tool_tab_pointer_ignores_taps_until_it_shows_then_opens_the_machine_tab()
    {
        using var game = Menu();
        game.Detail.OpenDetailPanel(1);
        game.Run(0.5);
        // Spawning this pointer doesn't have to switch the back key off here, so the test does,
        // which makes its return after the accepted tap visible.
        UIController.Instance!.CanBack = false;
        var overlay = MenuTutorialKit.ToolPanel(new Vector2(700, 350)).Spawn();
        game.Shell.Step();
        Assert.Equal(5f, game.Menu.tabIndex);
        Assert.All(overlay.children, c => Assert.False(c!.ActiveSelf));
        // Calls the handler while the parts are still hidden. Until canClick is set, the tap must
        // change nothing: overlay alive, tab still 5, back key still off.
        overlay.OnClick();
        Assert.True(overlay.IsAlive);
        Assert.Equal(5f, game.Menu.tabIndex);
        Assert.False(CanBack);

        game.Run(0.8);
        Assert.True(overlay.canClick);
        Assert.All(overlay.children, c => Assert.True(c!.ActiveSelf));
        game.Tap(MaskedButton(overlay));
        Assert.False(overlay.IsAlive);
        Assert.True(CanBack);
        // The machine-upgrade tab's own switch.
        Assert.Equal(3f, game.Menu.tabIndex);
        Assert.NotNull(game.Detail.ActiveMachineUpgrade);
    }

    const int Toaster = 110, Plates = 100;

    /// <summary>
    /// Opens the machine tab with the given gold. The pointers are put on the tab's template before
    /// the panel opens, and the bread pointer is given the plate pointer so it can hand over to it.
    /// Returns the active tab, not the template.
    /// </summary>
    static MachineUpgradeController MachineTab(MenuGame game, int gold)
    {
        game.Data.Gold = gold;
        var template = game.Detail.machineUpgrades[0]!;
        var plate = MenuTutorialKit.PlateUpgrade();
        template.plateUpgradeTutorial = plate;
        template.breadMachineUpgradeTutorial = MenuTutorialKit.BreadUpgrade(plate);
        game.Detail.OpenDetailPanel(3);
        game.Run(1);
        return game.Detail.ActiveMachineUpgrade!;
    }

    [Fact]
    public void The_bread_upgrade_pointer_upgrades_the_toaster_then_hands_over_to_the_plate_pointer()
    {
        using var game = Menu(1, 2, 3, 4, 5);
        // 1000 gold has to cover both upgrades, since the plate pointer follows the toaster's
        // without any gold being added.
        var tab = MachineTab(game, 1000);
        var bread = Shown<BreadMachineUpgradeTutorial>(game).Single();
        Assert.False(CanBack);
        // The first machine button is selected at the start; once the plate pointer shows, the
        // selection has moved to the second.
        Assert.Same(tab.machinesBtn[0], tab.currentMachine);
        // Step 1 points at the toaster's own button, step 2 at the tab's Upgrade button.
        Assert.Same(tab.machinesBtn.Single(b => b.machineId == Toaster).Transform, bread.MachineButton());
        Assert.Same(tab.upgradeBtn!.Transform, bread.UpgradeButton());
        Assert.True(bread.clickMachinePanel!.ActiveSelf);
        Assert.False(bread.upgradePanel!.ActiveSelf);

        game.Tap(MaskedButton(bread, 0));
        Assert.False(bread.clickMachinePanel.ActiveSelf);
        Assert.True(bread.upgradePanel.ActiveSelf);
        game.Tap(MaskedButton(bread, 1));
        game.Run(0.5);
        Assert.False(bread.IsAlive);
        Assert.Equal(2, game.Data.GetMachineLevel(Toaster));
        // The parameter is named after the machine id and holds 1, although the machine already
        // stands at level 2.
        Assert.Equal(1, game.Fakes.Analytics.Named("tut_tool_upgrade").Single().Find("110")!.Value.Number);
        // The back key stays off across the hand-over and only returns when the plate pointer is
        // done.
        Assert.False(CanBack);

        var plate = game.All<PlateUpgradeTutorial>().Single(p => p.IsAlive && p.GameObject.ActiveInHierarchy);
        Assert.Same(game.Menu.cameraCanvas, plate.Transform.Parent);
        Assert.Same(tab.machinesBtn.Single(b => b.machineId == Plates).Transform, plate.MachineButton());
        Assert.False(plate.clickMachinePanel!.ActiveSelf);
        // The plate pointer is in the scene at once, but its first panel waits about a second, so
        // a tap before this would find it hidden.
        game.Run(1.05);
        Assert.True(plate.clickMachinePanel.ActiveSelf);
        Assert.Same(tab.machinesBtn[1], tab.currentMachine);

        game.Tap(MaskedButton(plate, 0));
        game.Tap(MaskedButton(plate, 1));
        game.Run(0.5);
        Assert.False(plate.IsAlive);
        Assert.Equal(2, game.Data.GetMachineLevel(Plates));
        // Both upgrades send an event of the same name, so the plate's is the last one.
        Assert.Equal(1, game.Fakes.Analytics.Named("tut_tool_upgrade").Last().Find("100")!.Value.Number);
        Assert.True(CanBack);
    }

    [Fact]
    public void With_coins_exactly_at_the_toaster_price_no_upgrade_pointer_shows()
    {
        using var game = Menu(1, 2, 3, 4, 5);
        // Gold and rubies are emptied first, then the gold is set to exactly the toaster's price.
        // Having just enough must not bring the pointer; it needs more than the price.
        game.Data.Gold = 0;
        game.Data.Ruby = 0;
        int price = game.Data.GetMachineUpgradeCost(Toaster);
        MachineTab(game, price);
        Assert.Empty(Shown<BreadMachineUpgradeTutorial>(game));
        Assert.True(CanBack);
    }

    [Fact]
    public void The_menu_hand_moves_under_its_parent_at_the_point_and_hides_when_turned_off()
    {
        using var game = Menu();
        var hand = MenuTutorialKit.MenuHintHand(game.Menu.overlayCanvas!);
        Assert.False(hand.GameObject.ActiveSelf);
        hand.InitUI(120f, -40f, game.Menu.cameraCanvas);
        Assert.True(hand.GameObject.ActiveInHierarchy);
        Assert.Same(game.Menu.cameraCanvas, hand.Transform.Parent);
        Assert.Equal(new Vector2(120f, -40f), new Vector2(hand.Hand!.Transform.Position.X, hand.Hand.Transform.Position.Y));
        // A null parent means the hand keeps the one it has, and only its position changes.
        hand.InitUI(10f, 20f, null);
        Assert.Same(game.Menu.cameraCanvas, hand.Transform.Parent);
        hand.TurnOff();
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_level_hand_turned_off_is_detached_and_hidden_and_shown_again_regains_its_scale()
    {
        using var game = Menu();
        var parent = new GameObject("Plate");
        var go = new GameObject("Hand", parent.Transform);
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var hand = go.AddComponent<InstructionController>();
        // The hand hides itself within its first step, after it has had the chance to note its
        // authored scale of 2.
        game.Shell.Step();
        Assert.False(go.ActiveSelf);

        hand.Init(3f, 4f, "click", null);
        Assert.Equal(HandState.TurnOn, hand.handState);
        Assert.Equal(new Vector3(3f, 4f, -0.5f), go.Transform.Position);
        // Stands for a scale left mid-animation. The next Init must bring back 2, 2, 1, the scale
        // the hand started with, not this shrunken one.
        go.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        hand.TurnOff();
        Assert.Equal(HandState.TurnOff, hand.handState);
        Assert.Null(go.Transform.Parent);
        Assert.False(go.ActiveSelf);

        hand.Init(5f, 6f, "click_2", null);
        Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
        Assert.True(go.ActiveSelf);
    }
}
