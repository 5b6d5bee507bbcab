/*
 * Checks how boosters are chosen, bought and spent on the level detail's toggles, in the pack
 * pop-up, on the pudding button and in the pause panel. Most tests build a widget by hand on top
 * of a running MenuGame, call its click handlers directly and then step the game so that its own
 * updates follow. Choice and stock are separate: game.Levels.items holds what is chosen, game.Data
 * what is owned. A choice made in the menu leaves stock alone until the launch, while the pause
 * panel's Continue takes it at once. The last tests use the real level map instead of hand-made
 * toggles.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Game.Menus;

public class BoosterTests
{
    /// <summary>
    /// The game's data and level calls take item ids as plain ints, hence the casts.
    /// </summary>
    const int Anti = (int)ItemType.Anti_OverCook, Coin = (int)ItemType.Double_Coin, Pudding = (int)ItemType.Pudding;

    /// <summary>The menu with restaurant 1's first levels cleared, so Anti-overcook (1_4) and Double-coin (1_3) are unlocked.</summary>
    static MenuGame Menu()
    {
        var game = new MenuGame().Loaded();
        // The first number is the restaurant, the rest its cleared levels: 1_1, 1_2 and 1_3, which
        // makes 1_4 the level loaded below.
        game.Cleared(1, 1, 2, 3);
        game.OpenMenu();
        game.Run(0.5);
        game.Levels.LoadLevel(1, 4);
        return game;
    }

    /// <summary>A toggle under its own holder, disabled until the test enables it as the level detail would.</summary>
    static ItemBtnController Toggle(int id, ItemSelectTutorialPanel? buyTut = null, ItemSelectTutorialPanel? equipTut = null)
    {
        var holder = new GameObject("Items" + id);
        holder.AddComponent<UiRect>();
        var go = new GameObject("Toggle" + id, holder.Transform);
        // Switched off before the component is added, so that enabling it later finds the id,
        // sprites and child objects already set.
        go.SetActive(false);
        var toggle = go.AddComponent<ItemBtnController>();
        toggle.itemId = id;
        // The order matters: index 0 is the locked picture, index 1 the booster's own, and the
        // tests compare the icon against these two.
        toggle.sprites = [new Sprite("item_locked"), new Sprite("item_" + id)];
        toggle.icon = go.AddComponent<Image>();
        toggle.tick = new GameObject("Tick", go.Transform);
        toggle.plusIcon = new GameObject("Plus", go.Transform);
        toggle.recommendTag = new GameObject("Recommended", go.Transform);
        // The count sits inside a badge that is shown or hidden as a whole, which is why tests
        // look at the text's parent to learn whether the count is visible.
        var badge = new GameObject("Badge", go.Transform);
        toggle.countText = new GameObject("Count", badge.Transform).AddComponent<Text>();
        toggle.itemBuyTutorial = buyTut;
        toggle.itemEquipTutorial = equipTut;
        return toggle;
    }

    static ItemSelectTutorialPanel TutorialTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        return template.AddComponent<ItemSelectTutorialPanel>();
    }

    [Fact]
    public void A_toggle_with_stock_chooses_its_booster_and_a_second_tap_gives_it_up()
    {
        using var game = Menu();
        game.Data.AddItem(Anti, 2);
        var toggle = Toggle(Anti);
        toggle.GameObject.SetActive(true);
        game.Run(0.2);
        Assert.Equal("2", toggle.countText!.Value);
        Assert.False(toggle.plusIcon!.ActiveSelf);
        Assert.Same(toggle.sprites[1], toggle.icon!.Sprite);

        toggle.OnClick();
        Assert.Equal([Anti], game.Levels.items);
        Assert.True(toggle.tick!.ActiveSelf);
        // Tick and count badge take turns: while the booster is chosen the tick stands in place of
        // the count, and the second tap swaps them back.
        Assert.False(toggle.countText.Transform.Parent!.GameObject.ActiveSelf);

        toggle.OnClick();
        Assert.Empty(game.Levels.items);
        Assert.False(toggle.tick.ActiveSelf);
        Assert.True(toggle.countText.Transform.Parent!.GameObject.ActiveSelf);
        // Choosing takes nothing from stock: the launch does.
        Assert.Equal(2, game.Data.GetItemQuantity(Anti));
    }

    [Fact]
    public void A_toggle_without_stock_asks_for_the_shop_stays_unchosen_and_marks_its_equip_tutorial_after_the_shop()
    {
        using var game = Menu();
        var shop = game.Shell.World.FindObjectOfType<ShopController>()!; // the menu's own shop
        var toggle = Toggle(Coin);
        int buys = 0;
        // The toggle only raises the event; opening the shop is the listener's work, done here by
        // the test.
        toggle.onClickBuy += () => { buys++; shop.OpenShopPanel(2); };
        toggle.GameObject.SetActive(true);
        game.Run(0.2);
        Assert.Equal("+", toggle.countText!.Value);
        Assert.True(toggle.plusIcon!.ActiveSelf);

        toggle.OnClick();
        Assert.Equal(1, buys);
        Assert.Empty(game.Levels.items);
        Assert.Equal(5f, game.Menu.tabIndex);
        // The equip tutorial is recorded under the booster's own id and the buy tutorial under
        // that id plus one. The former must not be recorded until the shop has closed.
        Assert.DoesNotContain(Coin, game.Data.GetTutorialData());

        // Bought in the shop: the display loop sees the stock without being told.
        game.Data.AddItem(Coin, 3);
        shop.OnHide();
        game.Run(0.2);
        Assert.Contains(Coin, game.Data.GetTutorialData());
        // The toggle's hook on the shop is used once and then cleared, so a later closing of the
        // shop doesn't come back to this toggle.
        Assert.Null(shop.onShopClose);
        game.Run(0.2);
        Assert.Equal("3", toggle.countText.Value);
        // The same tap that asked for the shop now chooses the booster, since there are three in
        // stock.
        toggle.OnClick();
        Assert.Equal([Coin], game.Levels.items);
    }

    [Fact]
    public void A_locked_booster_explains_where_it_unlocks_and_is_not_chosen()
    {
        using var game = Menu();
        // The menu's own message pop-up.
        var panel = game.All<ItemMessagePanel>().Single();
        int instant = (int)ItemType.Instant_Cook;
        // Five in stock prove that it is the lock, not a lack of stock, that stops the choice; the
        // count stays hidden as well.
        game.Data.AddItem(instant, 5);
        var toggle = Toggle(instant);
        toggle.GameObject.SetActive(true);
        game.Run(0.2);
        Assert.Same(toggle.sprites[0], toggle.icon!.Sprite);
        Assert.False(toggle.countText!.Transform.Parent!.GameObject.ActiveSelf);

        toggle.OnClick();
        Assert.Empty(game.Levels.items);
        Assert.True(panel.messagePanel!.ActiveSelf);
        Assert.Equal(game.Data.GetItemUnlockMessage(instant), panel.messageText!.Value);
        // The message registers as the current UI while it is open.
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());

        panel.OnHide();
        game.Run(0.3);
        Assert.False(panel.messagePanel.ActiveSelf);
        // Hiding only deactivates the panel. It belongs to the menu and must survive to be shown
        // again, unlike the tutorial and pack pop-ups, which are gone once closed.
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void The_buy_tutorial_shows_once_per_booster_and_taps_through_to_the_toggle()
    {
        using var game = Menu();
        var buyTut = TutorialTemplate("BuyTut");
        var toggle = Toggle(Anti, buyTut);
        toggle.GameObject.SetActive(true);
        game.Shell.Step();
        // Only live, active panels count as shown, so the inactive ones that the search returns
        // are left out.
        var shown = game.All<ItemSelectTutorialPanel>().Where(t => t.IsAlive && t.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        // The buy tutorial's mark is the booster's id plus one. It is set as soon as the panel
        // shows, not when it is tapped away.
        Assert.Contains(Anti + 1, game.Data.GetTutorialData());
        Assert.Single(game.Fakes.Analytics.Named("tut_boost_level_select"));

        shown[0].OnClick();
        game.Shell.Step();
        Assert.False(shown[0].IsAlive);

        // Enabling the toggle again is what would bring the tutorial up a second time; the
        // recorded mark prevents it, and the analytics event stays at one.
        toggle.GameObject.SetActive(false);
        toggle.GameObject.SetActive(true);
        game.Shell.Step();
        Assert.DoesNotContain(game.All<ItemSelectTutorialPanel>(), t => t.IsAlive && t.GameObject.ActiveSelf);
        Assert.Single(game.Fakes.Analytics.Named("tut_boost_level_select"));
    }

    [Fact]
    public void A_booster_chosen_elsewhere_shows_its_tick_but_another_level_does_not_unchoose_it()
    {
        using var game = Menu();
        game.Data.AddItem(Anti, 1);
        game.Levels.AddItem(Anti);
        var toggle = Toggle(Anti);
        toggle.GameObject.SetActive(true);
        game.Shell.Step();
        Assert.True(toggle.tick!.ActiveSelf);
        // The tick follows the level's list of chosen items, while isActive tells whether this
        // toggle made the choice. As it didn't, a change of level leaves the booster chosen.
        Assert.False(toggle.isActive);
        toggle.OnSelectLevelChange();
        Assert.Equal([Anti], game.Levels.items);
    }

    /// <summary>
    /// Builds a template with just the texts the tests read and a ruby panel to open when rubies
    /// run short. Tests never use the template itself but the pop-up that Spawn returns.
    /// </summary>
    static GamePlayBuyItemPanelController PackTemplate(out GameObject rubyPanel)
    {
        var template = GameObject.CreateTemplate("GamePlayBuyItemPanel");
        var pack = template.AddComponent<GamePlayBuyItemPanelController>();
        pack.rubyText = new GameObject("Rubies", template.Transform).AddComponent<Text>();
        pack.costText = new GameObject("Cost", template.Transform).AddComponent<Text>();
        pack.itemName = new GameObject("Title", template.Transform).AddComponent<Text>();
        rubyPanel = GameObject.CreateTemplate("GamePlayBuyRuby");
        pack.buyRubyPanelTemplate = rubyPanel;
        return pack;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_buttons_of_the_pack_pop_up_sell_three_for_the_configured_price_and_close(bool andUse)
    {
        using var game = Menu();
        game.Data.Ruby = 100;
        int closes = 0;
        var parent = new GameObject("Canvas").Transform;
        var pop = PackTemplate(out _).Spawn(Anti, parent, () => closes++);
        game.Shell.Step();
        Assert.Equal("100", pop.rubyText!.Value);
        Assert.Equal("60", pop.costText!.Value);
        Assert.Equal("Anti Overcook", pop.itemName!.Value);

        if (andUse) pop.OnClickBuyAndUse(); else pop.OnClickBuy();
        // A second tap while it goes buys nothing more.
        pop.OnClickBuy();
        // One pack is charged: 100 rubies less 60 leave 40, and stock goes from 0 to 3.
        Assert.Equal(40, game.Data.Ruby);
        Assert.Equal(3, game.Data.GetItemQuantity(Anti));
        Assert.Equal("40", pop.rubyText.Value);
        var spend = Assert.Single(game.Fakes.Analytics.Named("spend_ruby"));
        Assert.Contains(spend.Parameters, p => p.Name == "source" && p.Text == "buy_item");

        // Time stopped by the level does not hold the pop-up: its wait is real time.
        Time.Scale = 0f;
        // Runs past the pop-up's short closing wait; with the scale at 0, a wait in game time
        // would never end.
        game.Run(0.25);
        Assert.False(pop.IsAlive);
        // The close callback runs once although two buttons were tapped.
        Assert.Equal(1, closes);
        // The purchase has reached the saved record, not just the data in memory.
        Assert.Equal(3, game.SavedRecord()!.GetItemQuantity(Anti));
    }

    [Fact]
    public void Too_few_rubies_open_the_ruby_panel_beside_the_pack_pop_up_which_stays()
    {
        using var game = Menu();
        // One ruby short of the price of 60, the closest case that must be refused.
        game.Data.Ruby = 59;
        var parent = new GameObject("Canvas").Transform;
        var pop = PackTemplate(out var rubyPanel).Spawn(Anti, parent);
        pop.OnClickBuy();
        game.Run(0.5);
        Assert.True(pop.IsAlive);
        Assert.Equal(59, game.Data.Ruby);
        Assert.Equal(0, game.Data.GetItemQuantity(Anti));
        // Looked up by the start of its name among the children of the pack pop-up's parent, which
        // leaves room for a suffix on the spawned copy.
        Assert.Contains(Enumerable.Range(0, parent.ChildCount), i => parent.GetChild(i).GameObject.Name.StartsWith("GamePlayBuyRuby"));
        Assert.Same(pop, UIController.Instance!.GetCurrentUi());
    }

    static PuddingItemController PuddingButton(MenuGame game, out CustomerFactory factory)
    {
        // The factory is not assigned to the button, so the checks on isPuddingActive also show
        // that the button reached it by itself.
        factory = new GameObject("CustomerFactory").AddComponent<CustomerFactory>();
        var go = new GameObject("Pudding");
        var pudding = go.AddComponent<PuddingItemController>();
        // Effect time in seconds; the test that waits for the effect to end runs 5.1 to get just
        // past it.
        pudding.itemDurationEffect = 5f;
        pudding.buyItemPanelController = PackTemplate(out _);
        pudding.overlayCanvas = new GameObject("Overlay").Transform;
        pudding.plusSign = new GameObject("Plus", go.Transform);
        var badge = new GameObject("Badge", go.Transform);
        pudding.countText = new GameObject("Count", badge.Transform).AddComponent<Text>();
        // One step lets the button decide whether to show itself and refresh its count before the
        // test looks.
        game.Shell.Step();
        return pudding;
    }

    [Fact]
    public void The_pudding_button_with_none_in_stock_buys_a_pack_and_uses_one_at_once_for_its_effect_time()
    {
        using var game = Menu();
        game.Cleared(2, 14);
        game.Levels.LoadLevel(1, 5);
        // Claiming the gift makes the button show on level 1_5 but adds no stock, as the plus sign
        // below confirms.
        game.Data.ClaimFree(Pudding);
        game.Data.Ruby = 100;
        var pudding = PuddingButton(game, out var factory);
        Assert.True(pudding.GameObject.ActiveSelf);
        Assert.True(pudding.plusSign!.ActiveSelf);

        pudding.OnClickPudding();
        // The level is frozen while the pack pop-up is open and runs again at scale 1 once it has
        // closed.
        Assert.Equal(0f, Time.Scale);
        var pop = game.All<GamePlayBuyItemPanelController>().Single(p => p.IsAlive && p.GameObject.ActiveSelf);
        pop.OnClickBuy();
        game.Run(0.25);
        Assert.Equal(1f, Time.Scale);
        // Three bought and one used at once: 0 + 3 - 1 = 2. This automatic use sends no
        // use_pudding event; the later one straight from stock does.
        Assert.Equal(2, game.Data.GetItemQuantity(Pudding));
        Assert.True(factory.isPuddingActive);
        Assert.False(pudding.canInteract);
        Assert.Empty(game.Fakes.Analytics.Named("use_pudding"));

        pudding.OnClickPudding();
        // A tap during the effect is ignored, so no second pudding is spent.
        Assert.Equal(2, game.Data.GetItemQuantity(Pudding));

        game.Run(5.1);
        Assert.False(factory.isPuddingActive);
        Assert.True(pudding.canInteract);
        Assert.Equal("2", pudding.countText!.Value);

        pudding.OnClickPudding();
        Assert.Equal(1, game.Data.GetItemQuantity(Pudding));
        Assert.Single(game.Fakes.Analytics.Named("use_pudding"));
    }

    /// <summary>
    /// The three cases: on 1_5 without the gift the button is hidden, on 1_5 with the gift claimed
    /// it shows, and on 2_16 it shows even without the gift.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 5, false)]
    [InlineData(true, 1, 5, true)]
    [InlineData(false, 2, 16, true)]
    public void Before_its_unlock_level_the_pudding_button_waits_for_the_gift(bool claimed, int chapter, int level, bool shown)
    {
        using var game = Menu();
        game.Cleared(2, 14);
        game.Levels.LoadLevel(chapter, level);
        // Fills in a bare level with the chapter and number when loading left none, so the button
        // has a level to judge by.
        game.Levels.currentLevel ??= new LevelData { chapter = chapter, id = level };
        if (claimed) game.Data.ClaimFree(Pudding);
        var pudding = PuddingButton(game, out _);
        Assert.Equal(shown, pudding.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Like Toggle, comes back inactive with its parts set, but is tied to a pause panel, which
    /// collects the boosters picked there in activeItems.
    /// </summary>
    static GamePlayItemBtn PauseToggle(PausePanelController pause, int id)
    {
        var go = new GameObject("PauseToggle" + id, pause.Transform);
        go.SetActive(false);
        var toggle = go.AddComponent<GamePlayItemBtn>();
        toggle.itemId = id;
        toggle.pausePanel = pause;
        toggle.sprites = [new Sprite("item_locked"), new Sprite("item_" + id)];
        toggle.icon = go.AddComponent<Image>();
        toggle.tick = new GameObject("Tick", go.Transform);
        toggle.plusIcon = new GameObject("Plus", go.Transform);
        var badge = new GameObject("Badge", go.Transform);
        toggle.countText = new GameObject("Count", badge.Transform).AddComponent<Text>();
        return toggle;
    }

    [Fact]
    public void In_the_pause_panel_a_booster_in_stock_joins_the_level_and_one_chosen_before_cannot_be_given_up()
    {
        using var game = Menu();
        game.Data.AddItem(Anti, 2);
        game.Data.AddItem(Coin, 1);
        // Chosen before the toggles are enabled, so the coin toggle starts out marked as active
        // from the menu, and tapping it changes nothing.
        game.Levels.AddItem(Coin);
        var pause = new GameObject("PausePanel").AddComponent<PausePanelController>();
        var anti = PauseToggle(pause, Anti);
        var coin = PauseToggle(pause, Coin);
        anti.GameObject.SetActive(true);
        coin.GameObject.SetActive(true);
        game.Shell.Step();

        Assert.True(coin.activeFromMenu);
        Assert.True(coin.tick!.ActiveSelf);
        coin.OnClick();
        Assert.True(coin.tick.ActiveSelf);
        Assert.Empty(pause.activeItems);

        anti.OnClick();
        Assert.Equal([Anti], pause.activeItems);
        anti.OnClick();
        Assert.Empty(pause.activeItems);
        // The third tap chooses it again after the second gave it up, so it is still picked when
        // the level continues.
        anti.OnClick();

        // Set by hand because the test never opens the panel the usual way.
        pause.isOpen = true;
        pause.OnClickContinue();
        Assert.Equal([Coin, Anti], game.Levels.items);
        // Continue takes one of the two just picked; the coin booster stays at 1, as it was chosen
        // earlier and Continue charges only for the panel's own picks.
        Assert.Equal(1, game.Data.GetItemQuantity(Anti));
        Assert.Equal(1, game.Data.GetItemQuantity(Coin));
    }

    [Fact]
    public void In_the_pause_panel_a_booster_without_stock_asks_for_the_pack_pop_up()
    {
        using var game = Menu();
        var pause = new GameObject("PausePanel").AddComponent<PausePanelController>();
        var anti = PauseToggle(pause, Anti);
        int asked = 0;
        anti.onClickBuy += () => asked++;
        anti.GameObject.SetActive(true);
        game.Shell.Step();
        Assert.True(anti.plusIcon!.ActiveSelf);
        // Without stock the tap only raises onClickBuy: nothing is picked and no tick appears.
        anti.OnClick();
        Assert.Equal(1, asked);
        Assert.Empty(pause.activeItems);
        Assert.False(anti.tick!.ActiveSelf);
    }

    /// <summary>The real level map with the first level (from 4) whose stage recommends a booster selected.</summary>
    static (LevelSelectorController map, int recommended) MapOnRecommendedLevel(MenuGame game)
    {
        // With levels 1 to 8 cleared, the search below can select any level from 4 up to 9, the
        // next one to play.
        game.Cleared(1, 1, 2, 3, 4, 5, 6, 7, 8);
        game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = 1;
        game.Detail.OpenDetailPanel(1);
        game.Run(1);
        for (int level = 4; level <= 9; level++)
        {
            game.Map.GetLevelBtn(1, level)?.OnSelectLevel();
            game.Run(0.5);
            int id = game.Levels.GetRecommendItemId();
            // An id of 0 means the selected level recommends nothing, so the search moves on and
            // leaves the first match selected.
            if (id != 0) return (game.Map, id);
        }
        throw new InvalidOperationException("no level recommends a booster");
    }

    [Fact]
    public void On_the_level_detail_a_chosen_booster_is_given_up_when_another_level_is_selected()
    {
        using var game = new MenuGame().Loaded();
        game.Data.AddItem(Anti, 1);
        var (map, _) = MapOnRecommendedLevel(game);
        // The menu may hold several toggles for one booster; the one wanted is the one active all
        // the way up its parents.
        var toggle = game.All<ItemBtnController>().Single(t => t.itemId == Anti && t.GameObject.ActiveInHierarchy);
        toggle.OnClick();
        Assert.Equal([Anti], game.Levels.items);
        // Picks a neighbour that is sure to differ: 5 when level 4 is selected, otherwise 4.
        int other = game.Levels.currentLevel!.id == 4 ? 5 : 4;
        map.GetLevelBtn(1, other)!.OnSelectLevel();
        game.Run(0.5);
        // This toggle made the choice itself, so changing the level takes it back, unlike a
        // booster chosen elsewhere.
        Assert.Empty(game.Levels.items);
        Assert.False(toggle.tick!.ActiveSelf);
    }

    [Fact]
    public void Play_opens_the_booster_helper_for_a_recommended_booster_in_stock_and_equip_chooses_it_without_starting()
    {
        using var game = new MenuGame().Loaded();
        // Both boosters are stocked because which one gets recommended is known only after the map
        // has been searched.
        game.Data.AddItem(Anti, 1);
        game.Data.AddItem(Coin, 1);
        var (map, recommended) = MapOnRecommendedLevel(game);
        map.OnClickPlay();
        game.Shell.Step(2);
        var helper = game.All<ItemHelperController>().Single(h => h.IsAlive && h.GameObject.ActiveInHierarchy);
        Assert.Equal(recommended, helper.itemId);
        Assert.Same(game.Menu.cameraCanvas, helper.Transform.Parent);

        helper.OnClickEquipAndContinue();
        game.Run(1);
        Assert.False(helper.IsAlive);
        Assert.Equal([recommended], game.Levels.items);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        // Equipping chooses the booster but neither starts the level nor spends anything; stock
        // drops from 1 to 0 only with the launch below.
        Assert.Equal(1, game.Data.GetItemQuantity(recommended));

        // Within 1800 s of the helper, Play goes straight to the launch.
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(0, game.Data.GetItemQuantity(recommended));
    }
}
