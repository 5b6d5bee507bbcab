/*
 * Builds the starter offer and the seasonal event by hand inside a ShopRig, then checks them
 * through button state, the UI stack, preferences and the save file. Starter, with PanelTemplate,
 * and Seasonal wire up the controllers; each test then moves the rig's clock or runs frames and
 * looks at what changed. Level progress and the offer's start stamp live in the rig's data and
 * preferences, so a test writes them before the call that is to react to them. A product to be
 * bought is put on sale in the rig's store before Loaded is called.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The starter pack's button, windows, panel and grant, and the seasonal offer's window, panel and packs.</summary>
public class StarterAndSeasonalTests
{
    /// <summary>
    /// 48 hours for the first window and 24 for the second, which follows directly on it: the whole
    /// offer lasts 259200 seconds.
    /// </summary>
    const float L1 = 172800, L2 = 86400; // the built-in life times of the two starter products

    static StarterPackController Starter(ShopRig rig, bool build = true)
    {
        var menu = rig.T.Create("Menu");
        var starter = rig.T.Create("Starter", menu.Transform).AddComponent<StarterPackController>();
        starter.starterBtn = rig.T.Create("StarterBtn", menu.Transform);
        starter.countDownText = rig.T.Create("Countdown", starter.starterBtn.Transform).AddComponent<Text>();
        starter.saleTagText = rig.T.Create("Tag", starter.starterBtn.Transform).AddComponent<Text>();
        starter.flyingItemTemplate = GameObject.CreateTemplate("StarterProp");
        starter.panelTemplates = [PanelTemplate("Panel80", StarterPackController.StarterPackId), PanelTemplate("Panel90", StarterPackController.StarterPack90Id)];
        // One step with everything wired, so a test sees the button as the controller leaves it
        // after its first frame.
        rig.Step();
        return starter;
    }

    static GameObject PanelTemplate(string name, string packId)
    {
        var t = GameObject.CreateTemplate(name);
        // Its dim takes the taps of the whole screen.
        var dim = t.AddComponent<UiRect>();
        dim.Size = Canvas.ReferenceSize;
        dim.BlocksTaps = true;
        var panel = t.AddComponent<StarterPackPanelController>();
        // The id ties a template to its product: the two panels differ only in name and packId.
        panel.packId = packId;
        t.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        return t;
    }

    /// <summary>
    /// Templates carry the same name as their copies, so they are left out. The prefix match still
    /// finds a copy whose name has something added to the end.
    /// </summary>
    static int Live(ShopRig rig, string prefix) =>
        rig.T.World.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith(prefix) && !t.GameObject.IsTemplate);

    /// <summary>
    /// Moves the start of the offer instead of the clock. Preferences hold the stamp as a float,
    /// which rounds large numbers: near 1.7 billion neighbouring floats are 128 apart, so a stored
    /// start can be about a minute off and the checks on it need some slack.
    /// </summary>
    static void OfferStartedAgo(ShopRig rig, double seconds) =>
        rig.Preferences.SetFloat(StarterPackController.STARTER_PACK_HASH, (float)(rig.UtcStamp - seconds));

    [Fact]
    public void The_button_waits_for_level_1_7_then_shows_80_percent_and_90_percent_in_the_second_window_to_non_spenders()
    {
        using var rig = new ShopRig().Loaded();
        OfferStartedAgo(rig, 0); // the menu offered the panel after level 1-6
        rig.Data.SetLevelState(1, 6, 1);
        var starter = Starter(rig);
        // The offer is live here, so only the missing level 1-7 keeps the button hidden.
        Assert.False(starter.starterBtn!.ActiveSelf);

        rig.Data.SetLevelState(1, 7, 1);
        starter.CalculateTimeAndDisplay();
        Assert.True(starter.starterBtn.ActiveSelf);
        Assert.Equal("80%\noff", starter.saleTagText!.Value);
        // 172800 seconds are 48 hours; the rounded start stamp can put the time left on either
        // side of that, hence 47 or 48.
        Assert.Matches(@"^4[78]h \d+m \d+s$", starter.countDownText!.Value);

        // Ten minutes into the second window: 86400 - 600 = 85800 seconds are left, 23h 50m before
        // rounding of the stamp.
        rig.T.Clock.Advance(TimeSpan.FromSeconds(L1 + 600));
        starter.CalculateTimeAndDisplay();
        Assert.True(starter.starterBtn.ActiveSelf);
        Assert.Equal("90%\noff", starter.saleTagText.Value);
        Assert.Matches(@"^2[34]h \d+m \d+s$", starter.countDownText.Value);
        Assert.Equal(L1 + L2, starter.packLifeTime);

        // A player who has spent money loses the button after the first window, though the offer is still live.
        rig.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, 0.99f);
        starter.CalculateTimeAndDisplay();
        Assert.False(starter.starterBtn.ActiveSelf);
        Assert.True(starter.CanDisplayPack());

        // The offer is now 600 + 172800 + 86400 = 259800 seconds old, past its 259200, so it has
        // ended for spenders and non-spenders alike.
        rig.T.Clock.Advance(TimeSpan.FromSeconds(L2));
        Assert.False(starter.CanDisplayPack());
    }

    [Fact]
    public void Two_taps_on_the_button_inside_half_a_second_open_one_panel_and_the_90_percent_variant_opens_its_own()
    {
        using var rig = new ShopRig().Loaded();
        rig.Data.SetLevelState(1, 7, 1);
        OfferStartedAgo(rig, 100);
        var starter = Starter(rig);
        rig.RunGame(1);
        starter.OnClickOpenPanel();
        // Only 0.3 seconds after the first tap, so the second one must be dropped: one panel, one
        // stack entry and one analytics event.
        rig.RunGame(0.3);
        starter.OnClickOpenPanel();
        rig.Step();
        Assert.Equal(1, Live(rig, "Panel80"));
        Assert.Equal(1, rig.UI.StackLenght);
        // The open stamp is read back as a float too, so it is compared within 100 seconds, not
        // exactly.
        Assert.InRange(rig.Preferences.GetFloat(StarterPackController.STARTER_PACK_OPEN_TIMESTAMP), rig.UtcStamp - 100, rig.UtcStamp + 100);
        Assert.Single(rig.Fakes.Analytics.Named("starter_pack"));

        // Puts the offer in its second window without moving the clock. The 0.6 seconds that
        // follow take the next tap out of the half-second guard.
        OfferStartedAgo(rig, L1 + 600);
        rig.RunGame(0.6);
        starter.OnClickOpenPanel();
        rig.Step();
        Assert.Equal(1, Live(rig, "Panel90"));
    }

    [Fact]
    public void Buying_the_starter_pack_grants_it_once_ends_the_offer_and_the_panel_leaves_the_stack()
    {
        using var rig = new ShopRig();
        // The price must be in the store before Loaded, so the order of these two calls matters.
        rig.Store.Sell(StarterPackController.StarterPackId, 1.99m);
        rig.Loaded();
        rig.Data.SetLevelState(1, 7, 1);
        OfferStartedAgo(rig, 100);
        var starter = Starter(rig);
        var panel = starter.OpenPackPanel()!.GetComponent<StarterPackPanelController>()!;
        var button = rig.BuyButton(StarterPackController.StarterPackId, panel.Transform);
        // The grant hangs on the button's completion event: PurchaseProduct only starts the
        // purchase, and the panel's handler runs when it completes.
        button.PurchaseCompleted += panel.OnClickBuy;
        rig.Step();
        Assert.Same(panel, rig.UI.GetCurrentUi());
        int rubies = rig.Data.Ruby;
        var ids = rig.Data.GetAllItemIds();
        Assert.Equal(9, ids.Length);

        button.PurchaseProduct();
        rig.Step(2);

        Assert.Equal(rubies + 200, rig.Data.Ruby);
        Assert.All(ids, id => Assert.Equal(1, rig.Data.GetItemQuantity(id)));
        // The constant is in minutes and the energy time in seconds, hence the factor of 60.
        Assert.Equal(StarterPackController.UnlimitedMinutes * 60, rig.Data.GetUnlimitedEnergyTime());
        Assert.Equal(27, Live(rig, "StarterProp"));
        Assert.Equal(1, rig.Preferences.GetInt(StarterPackController.HAS_BUY_STARTER_PACK));
        Assert.False(starter.starterBtn!.ActiveSelf);
        Assert.Null(rig.UI.GetCurrentUi()); // popped at once, not left behind
        Assert.Equal(0, rig.UI.StackLenght);
        // The panel leaves the stack within two steps, but its object is only required to be gone
        // after this longer run.
        rig.Run(1.5);
        Assert.False(panel.IsAlive);
        Assert.Equal(rubies + 200, rig.ReadSaveFile()!.ruby);
        // The offer is just 100 seconds old, so it is the purchase that ends it, not its age.
        Assert.False(starter.CanDisplayPack());
    }

    [Fact]
    public void Closing_the_starter_panel_on_an_empty_stack_shows_the_piggy_bank_intro_once_in_a_life()
    {
        using var rig = new ShopRig().Loaded();
        rig.Data.SetLevelState(1, 7, 1);
        OfferStartedAgo(rig, 100);
        var starter = Starter(rig);
        int intros = 0;
        // The second round opens and closes a fresh panel under the same conditions. The count
        // stays at 1 because the intro is recorded in the saved tutorial data, not in the panel.
        for (int i = 0; i < 2; i++)
        {
            var panel = starter.OpenPackPanel()!.GetComponent<StarterPackPanelController>()!;
            // Set before the back key closes the panel, so the close calls this counter.
            panel.showPiggyBankIntro = () => intros++;
            rig.Step();
            rig.UI.HandleBackKey(null);
            rig.RunGame(0.3);
            Assert.False(panel.IsAlive);
        }
        Assert.Equal(1, intros);
        Assert.Contains(StarterPackPanelController.PiggyBankIntroTutorial, rig.Data.GetTutorialData());
    }

    static ChristmasEventController Seasonal(ShopRig rig, params string[] skus)
    {
        var root = rig.T.Create("Seasonal");
        // The root stays inactive until every field and pack is in place, so the controller does
        // not become active half wired.
        root.SetActive(false);
        var seasonal = root.AddComponent<ChristmasEventController>();
        seasonal.eventBtn = rig.T.Create("EventBtn", root.Transform);
        seasonal.btnCountDownText = rig.T.Create("BtnCountdown", seasonal.eventBtn.Transform).AddComponent<Text>();
        seasonal.eventPanel = rig.T.Create("EventPanel", root.Transform);
        seasonal.eventPanel.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        seasonal.eventPanel.SetActive(false);
        foreach (var sku in skus)
        {
            var entry = rig.T.Create(sku, seasonal.eventPanel.Transform).AddComponent<ChristmasPackController>();
            entry.packSku = sku;
            // Not the amount the purchase test sees granted: there the two packs pay 150 and 420.
            entry.rubyAmount = 500;
            entry.buyBtn = entry.GameObject.AddComponent<Button>();
            seasonal.packControllers.Add(entry);
        }
        root.SetActive(true);
        return seasonal;
    }

    static readonly DateTimeOffset FirstOfDecember = new(2025, 12, 1, 10, 0, 0, TimeSpan.Zero); // day 335

    [Fact]
    public void On_1_December_the_seasonal_panel_opens_by_itself_once_per_run()
    {
        using var rig = new ShopRig(start: FirstOfDecember).Loaded();
        rig.Data.SetLevelState(1, 12, 1);
        var seasonal = Seasonal(rig, "xmas.ruby.1", "xmas.ruby.2");
        rig.Step();
        Assert.False(seasonal.eventBtn!.ActiveSelf);
        // The button is still hidden after the first step; it and the panel appear within this run
        // of just over a second.
        rig.RunGame(1.1);
        Assert.True(seasonal.eventBtn.ActiveSelf);
        Assert.True(seasonal.eventPanel!.ActiveSelf);
        Assert.Same(seasonal, rig.UI.GetCurrentUi());
        // From 10:00 on 1 December, 35 days lead to 10:00 on 5 January and 14 hours more to
        // midnight. The second or so already played turns 14h 0m into 13h 59m.
        Assert.Equal("35d 13h 59m", seasonal.btnCountDownText!.Value); // to the end of 5 January 2026

        rig.UI.HandleBackKey(null);
        rig.RunGame(0.3);
        Assert.False(seasonal.eventPanel.ActiveSelf);
        Assert.True(seasonal.eventBtn.ActiveSelf);

        // The menu is built again in the same run: no second opening by itself.
        var again = Seasonal(rig, "xmas.ruby.1", "xmas.ruby.2");
        // A new controller on the same rig: the button returns, but the memory of the first
        // opening must outlast the first controller.
        rig.RunGame(1.1);
        Assert.True(again.eventBtn!.ActiveSelf);
        Assert.False(again.eventPanel!.ActiveSelf);
    }

    /// <summary>
    /// Level 1-12 is cleared as in the December test, so the date alone keeps the button hidden. 6
    /// January is the first day after the window's end.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 6)]    // day 6
    [InlineData(2025, 11, 26)]  // day 330
    public void Outside_the_window_the_event_button_never_shows(int year, int month, int day)
    {
        using var rig = new ShopRig(start: new DateTimeOffset(year, month, day, 10, 0, 0, TimeSpan.Zero)).Loaded();
        rig.Data.SetLevelState(1, 12, 3);
        var seasonal = Seasonal(rig, "xmas.ruby.1");
        rig.RunGame(2);
        Assert.False(seasonal.eventBtn!.ActiveSelf);
        Assert.False(seasonal.eventPanel!.ActiveSelf);
        Assert.False(ChristmasEventController.isFirstOpen);
    }

    /// <summary>
    /// A December date ends in the following year, a January date in its own: 20 December 2026 and
    /// 3 January 2027 both give 5 January 2027. Only the date is compared, so the time of day is
    /// left open.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 20, 2027)]
    [InlineData(2027, 1, 3, 2027)]
    [InlineData(2030, 12, 1, 2031)]
    public void The_seasonal_window_ends_on_5_January_of_the_window_now_running(int year, int month, int day, int endYear) =>
        Assert.Equal(new DateTime(endYear, 1, 5), ChristmasEventController.EndDay(new DateTime(year, month, day)).Date);

    [Fact]
    public void A_seasonal_pack_is_sold_once_and_when_all_are_bought_the_button_stays_hidden_for_good()
    {
        // Created outside the rig so that both rigs share them: the second one starts from what
        // the first one stored, like the game opened again the next day.
        var preferences = new TambleChef.Engine.Ports.Fakes.FakePreferences();
        var files = new TambleChef.Engine.Ports.Fakes.FakeFiles();
        using (var rig = new ShopRig(files, preferences, start: FirstOfDecember))
        {
            rig.Store.Sell("tamblechef.season.1", 0.99m);
            rig.Store.Sell("tamblechef.season.2", 1.99m);
            rig.Loaded();
            rig.Data.SetLevelState(1, 12, 1);
            var seasonal = Seasonal(rig, "tamblechef.season.1", "tamblechef.season.2");
            rig.RunGame(1.1);
            int rubies = rig.Data.Ruby;
            foreach (var entry in seasonal.packControllers)
            {
                var button = rig.BuyButton(entry.packSku, entry.Transform);
                button.PurchaseCompleted += entry.OnCompleteBuyPack;
                button.PurchaseProduct();
                rig.Step(2);
                Assert.False(entry.buyBtn!.Interactable);
            }
            // Each pack pays its own amount, 150 + 420 = 570 rubies in all.
            Assert.Equal(rubies + 150 + 420, rig.Data.Ruby);
            // The purchase is remembered in preferences under the pack's own sku.
            Assert.Equal(1, preferences.GetInt("tamblechef.season.1"));
            rig.UI.HandleBackKey(null);
            rig.RunGame(0.5);
            Assert.False(seasonal.eventBtn!.ActiveSelf);
            Assert.Equal(rubies + 150 + 420, rig.ReadSaveFile()!.ruby);
        }

        // 2 December is still inside the window, and the first rig is already disposed, so only
        // the stored purchases can keep the button and panel hidden.
        using var next = new ShopRig(files, preferences, start: FirstOfDecember.AddDays(1)).Loaded();
        var later = Seasonal(next, "tamblechef.season.1", "tamblechef.season.2");
        next.RunGame(2);
        Assert.False(later.eventBtn!.ActiveSelf);
        Assert.False(later.eventPanel!.ActiveSelf);
    }
}
