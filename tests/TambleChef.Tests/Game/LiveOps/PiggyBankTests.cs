/*
 * Tests the piggy bank's button, panel, period and purchase against a small menu built by hand.
 * Rig writes the bank's state first, then creates the button and runs one frame, in which the
 * button sets itself up from that state. Tests then change the data or the clock and call
 * SetupData again, or open the panel and act on it. The flag isFirstOpenPB links the period tests:
 * an expired period is renewed while it is true and left alone while it is false. The last class
 * checks separately which product id may break the bank.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.LiveOps;

public class PiggyBankTests
{
    /// <summary>
    /// Owns one game with its menu, plus a button wired with just the parts these tests read.
    /// Disposing it disposes the game.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly LiveOpsGame Game = new LiveOpsGame().WithMenu();
        public PiggyBankBtnController Button = null!;

        public DataController Data => Game.Data;

        /// <summary>Sets the bank, then builds the menu's piggy button, whose first frame runs the set-up.</summary>
        public Rig(int size = 1, int rubies = 0, int secondsLeft = 0, bool level6 = true)
        {
            Game.Menu.cameraCanvas = Game.Canvas.Transform;
            // These values must be in place before the button's first frame, because its set-up
            // reads them then.
            Data.PbLevel = size;
            Data.PbRuby = rubies;
            Data.PbTimeDuration = secondsLeft;
            Data.PbTimeStamp = PiggyBankBtnController.LocalNow;
            if (level6) Data.SetLevelState(1, 6, 1);

            var go = new GameObject("Piggy", Game.Canvas.Transform);
            Button = go.AddComponent<PiggyBankBtnController>();
            Button.piggyBankBtn = new GameObject("PiggyBtn", go.Transform);
            Button.notify = new GameObject("Badge", go.Transform);
            // Badge and timer start hidden, so seeing one later means the set-up turned it on.
            Button.notify.SetActive(false);
            Button.timeText = new GameObject("Time", go.Transform);
            Button.timeText.SetActive(false);
            Button.progressImg = new GameObject("Fill", go.Transform).AddComponent<Image>();
            // A template that is copied when the panel opens; the search in Panel finds the opened
            // copy and not this one.
            var panel = GameObject.CreateTemplate("PiggyPanel").AddComponent<PiggyBankPanelController>();
            panel.backgroundAnim = panel.GameObject.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
            panel.rubyStorageText = new GameObject("Rubies", panel.Transform).AddComponent<Text>();
            panel.timeLeftText = new GameObject("TimeLeft", panel.Transform).AddComponent<Text>();
            panel.buyBtn = new GameObject("Buy", panel.Transform).AddComponent<Button>();
            panel.storageProgress = new GameObject("Bar", panel.Transform).AddComponent<UiRect>();
            panel.backGround = new GameObject("NotFull", panel.Transform);
            panel.fullPiggyPanel = new GameObject("Full", panel.Transform);
            panel.rewardLayer = new GameObject("Breaking", panel.Transform);
            panel.rewardLayer.SetActive(false);
            // The same template fills all eight slots, so a bank of any size from 1 to 8 opens a
            // panel with known parts.
            Button.piggyBankPanelArray = Enumerable.Repeat(panel, 8).ToArray();
            Button.fullPiggyPanel = GameObject.CreateTemplate("FullPiggy").AddComponent<FullPiggyBankPanelController>();
            Game.Shell.Step();
        }

        /// <summary>
        /// Null while no panel is open; it throws if two are open at once, so a double opening
        /// fails the test.
        /// </summary>
        public PiggyBankPanelController? Panel => Game.All<PiggyBankPanelController>().SingleOrDefault();

        /// <summary>
        /// The extra frame lets the new panel fill its texts and button state before the caller
        /// reads them.
        /// </summary>
        public PiggyBankPanelController OpenPanel()
        {
            Button.OnClickPiggybankBtn();
            Game.Shell.Step();
            return Panel!;
        }

        /// <summary>
        /// One letter each for button, badge and timer, with a dash for hidden: "BN-" is a visible
        /// button with its badge and no timer.
        /// </summary>
        public string Shown => (Button.piggyBankBtn!.ActiveSelf ? "B" : "-") + (Button.notify!.ActiveSelf ? "N" : "-") + (Button.timeText!.ActiveSelf ? "T" : "-");

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_new_save_starts_its_first_period_at_the_first_set_up_and_saves_it()
    {
        using var rig = new Rig();
        // The rig left zero seconds on the clock, and the first set-up turned that into a full
        // day.
        Assert.Equal(86400, rig.Data.PbTimeDuration);
        Assert.False(rig.Data.isFirstOpenPB);
        Assert.Equal("---", rig.Shown); // an empty bank stays hidden
        // The save is written a little later, so the record is read after a short run.
        rig.Game.Run(0.3);
        Assert.Equal(86400, rig.Game.SavedRecord()!.pbTimeDuration);
    }

    [Theory]
    [InlineData(1, 59, 3600, true, "B--")]
    [InlineData(1, 60, 3600, true, "BN-")]    // exactly 60 % shows the badge
    [InlineData(1, 100, 3600, true, "BNT")]   // full with time left
    [InlineData(3, 203, 3600, true, "B--")]
    [InlineData(3, 204, 3600, true, "BN-")]
    [InlineData(1, 60, 3600, false, "---")]   // level 1-6 not cleared yet
    public void The_button_badge_and_timer_follow_the_fill(int size, int rubies, int secondsLeft, bool level6, string shown)
    {
        // The size 3 rows straddle the badge's threshold: 203 rubies miss 60% and 204 reach it,
        // which fits a capacity of 340 (0.6 × 340 = 204).
        using var rig = new Rig(size, rubies, secondsLeft, level6);
        Assert.Equal(shown, rig.Shown);
        Assert.Equal((float)rubies / rig.Data.CurrentPbStorage, rig.Button.progressImg!.FillAmount);
    }

    [Fact]
    public void A_full_bank_whose_period_ran_out_is_hidden_and_the_period_renews_only_in_a_later_run()
    {
        using var rig = new Rig(1, 40, 3600);
        rig.Data.isFirstOpenPB = false; // this run already began a period
        rig.Game.Shell.Clock.Advance(TimeSpan.FromHours(2));
        rig.Button.SetupData();
        // Time left may go below zero: 3600 seconds less the two hours that passed leaves -3600.
        Assert.Equal(3600 - 7200, rig.Data.PbTimeDuration);
        Assert.Equal(40, rig.Data.PbRuby); // the bank stays as it is for the rest of the run
        rig.Data.PbRuby = 100;
        rig.Button.SetupData();
        // A full bank is hidden once its time is over, although the same bank with time left would
        // show its button and timer.
        Assert.False(rig.Button.piggyBankBtn!.ActiveSelf);

        rig.Data.isFirstOpenPB = true; // the next run
        rig.Button.SetupData();
        // With the flag set, the expired period is replaced by a new day and the rubies left in
        // the bank are lost.
        Assert.Equal((0, 86400), (rig.Data.PbRuby, rig.Data.PbTimeDuration));
    }

    [Fact]
    public void A_clock_set_back_raises_the_time_left()
    {
        using var rig = new Rig(1, 10, 3600);
        // A stamp 500 seconds ahead makes the elapsed time negative, so subtracting it adds to the
        // time left: 3600 + 500 = 4100. The range allows for one second of clock movement.
        rig.Data.PbTimeStamp = PiggyBankBtnController.LocalNow + 500;
        rig.Button.SetupData();
        Assert.InRange(rig.Data.PbTimeDuration, 3600 + 499, 3600 + 500);
    }

    [Fact]
    public void The_full_bank_animation_plays_once_per_fill_and_a_new_period_allows_it_again()
    {
        using var rig = new Rig(1, 100, 3600);
        // Asking also uses up the permission, so the second call returns false although nothing
        // else has changed.
        Assert.True(rig.Button.CanShowFullPiggyPanel());
        Assert.False(rig.Button.CanShowFullPiggyPanel());
        rig.Data.PbTimeDuration = 0;
        rig.Data.isFirstOpenPB = true;
        rig.Button.SetupData();
        // The renewal emptied the bank, so it has to be filled again before the animation can be
        // allowed.
        rig.Data.PbRuby = 100;
        Assert.True(rig.Button.CanShowFullPiggyPanel());
    }

    [Fact]
    public void The_full_bank_animation_ends_by_opening_the_bank_panel()
    {
        using var rig = new Rig(1, 100, 3600);
        rig.Button.ShowFullPiggyPanel();
        Assert.Equal(5, rig.Game.Menu.tabIndex);
        // Just before the animation ends there must be no panel yet; it may open only in the 0.8
        // seconds that follow.
        rig.Game.Run(4.8);
        Assert.Null(rig.Panel);
        rig.Game.Run(0.8); // the waits end on whole frames
        Assert.NotNull(rig.Panel);
        // An unforced panel resumes the menu's pop-up chain when it is closed.
        Assert.False(rig.Panel!.ForceOpen);
        Assert.Empty(rig.Game.All<FullPiggyBankPanelController>());
        Assert.Single(rig.Game.Fakes.Analytics.Named("show_piggy"));
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void The_buy_button_needs_sixty_percent(int rubies, bool enabled)
    {
        using var rig = new Rig(1, rubies, 3600);
        var panel = rig.OpenPanel();
        Assert.Equal(enabled, panel.buyBtn!.Interactable);
        // The bar is 546 units wide when full, so 60 rubies of 100 give 327.6.
        Assert.Equal(rubies / 100f * 546f, panel.storageProgress!.Size.X, 3);
        Assert.Equal(rubies + " rubies", panel.rubyStorageText!.Value);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_and_hides_when_the_period_has_run_out()
    {
        using var rig = new Rig(1, 60, 3725);
        var panel = rig.OpenPanel();
        // 3725 seconds are one hour, two minutes and five seconds.
        Assert.Equal("01:02:05", panel.timeLeftText!.Value);
        rig.Data.PbTimeDuration = 0;
        // The panel notices the change while it runs, so slightly more than a second is given for
        // its countdown to refresh.
        rig.Game.Run(1.1);
        Assert.False(panel.timeLeftText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_pays_the_bank_into_the_save_at_once_moves_to_the_next_size_and_then_plays_the_breaking()
    {
        using var rig = new Rig(8, 15000, 3600);
        string product = TambleChef.Game.Shop.PurchaseFlow.PiggyBankProduct(8);
        // The product must be on sale before the store is initialised, and the store ready before
        // the purchase starts.
        rig.Game.Fakes.Store.Sell(product, 99.99m);
        rig.Game.Fakes.Store.Initialize();
        int ruby = rig.Data.Ruby;
        var panel = rig.OpenPanel();
        panel.productId = product;
        var buy = new GameObject("Buy", panel.Transform);
        // Kept inactive until its product, button and handler are set, so that activation finds a
        // complete purchase button.
        buy.SetActive(false);
        var purchase = buy.AddComponent<TambleChef.Game.Shop.CookingIAPButton>();
        purchase.productId = product;
        purchase.button = buy.AddComponent<Button>();
        purchase.PurchaseCompleted += panel.OnPurchaseCompleted;
        panel.purchaseButton = purchase;
        buy.SetActive(true);

        purchase.PurchaseProduct();
        rig.Game.Shell.Step(2);
        // Granted and saved first; the animation only shows it.
        Assert.Equal(ruby + 15000, rig.Data.Ruby);
        Assert.Equal(ruby + 15000, rig.Game.SavedRecord()!.ruby);
        // A size 8 bank stays at 8 after the purchase and is only emptied.
        Assert.Equal((8, 0), (rig.Data.PbLevel, rig.Data.PbRuby));
        Assert.True(panel.rewardLayer!.ActiveSelf);
        Assert.Equal(["source=buy_IAP,amount=15000"], rig.Game.Analytics("earn_ruby"));
        Assert.Equal(["pack=piggy8,amount=15000"], rig.Game.Analytics("tracking_piggy"));
        rig.Game.PressBack(); // the bought bank cannot be closed before it has broken
        rig.Game.Run(5.9);
        // Same balance as before the animation: the breaking must not pay a second time.
        Assert.Equal(ruby + 15000, rig.Data.Ruby);
        Assert.Equal(86400, rig.Data.PbTimeDuration); // the next period began at the end of the breaking
        Assert.False(rig.Data.isFirstOpenPB);
        Assert.Null(rig.Panel);
        Assert.Single(rig.Game.Analytics("earn_ruby"));
    }

    [Fact]
    public void Closing_the_panel_after_a_win_resumes_the_menus_pop_up_chain_unless_forced()
    {
        using var rig = new Rig(1, 60, 3600);
        // Makes the menu look as if the player had just won level 1-6, which the pop-up chain
        // depends on.
        LevelDataController.Instance!.lastestPassedLevel = LevelDataController.Instance.GetLevelData(1, 6);
        // The chain's first step on this new save is the restaurant tutorial, which marks itself seen.
        var seen = rig.Data.GetTutorialData();
        // The tutorial collection was fetched once and is checked again later, so this test relies
        // on it being the live one and not a copy.
        rig.Button.OnForceClickPiggyBankBtn();
        rig.Game.Shell.Step();
        rig.Panel!.OnHide();
        rig.Game.Run(0.3);
        Assert.DoesNotContain(MainMenuController.RestaurantTutorialId, seen);

        // Opened by the ordinary click this time, so hiding it must let the chain go on to its
        // first step.
        rig.OpenPanel().OnHide();
        rig.Game.Run(0.3);
        Assert.Contains(MainMenuController.RestaurantTutorialId, seen);
        Assert.Null(rig.Panel);
    }
}

/// <summary>
/// Calls the panel's purchase handler directly, without a store. The bank breaks only when the
/// completed product is the one the panel sells.
/// </summary>
public class PiggyBankPurchaseCheckTests
{
    [Theory]
    [InlineData("piggy_1", "piggy_1", true)]
    [InlineData("piggy_1", "starter_pack", false)]
    [InlineData("", "piggy_1", false)]
    public void Only_the_product_the_panel_sells_breaks_the_bank(string sells, string completed, bool breaks)
    {
        using var game = new LiveOpsGame().WithMenu();
        game.Data.SetLevelState(1, 6, 1);
        game.Data.PbRuby = 80;
        var panel = new GameObject("Panel", game.Canvas.Transform).AddComponent<PiggyBankPanelController>();
        panel.productId = sells;
        // The panel's first frame has to run before it is told of a purchase.
        game.Shell.Step();
        panel.OnPurchaseCompleted(completed);
        Assert.Equal(breaks, panel.IsBreaking);
    }
}
