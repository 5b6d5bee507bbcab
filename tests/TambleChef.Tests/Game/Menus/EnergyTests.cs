/*
 * Checks the menu's energy bar and the pop-up that sells energy, on a clock the tests control.
 * Energy runs from 0 to 5 units, and a time stamp marks the start of the running 1800-second
 * period. Game sets both before the menu opens; time since the stamp then yields units, either at
 * once on opening or later through the tick. The pop-up adds units for rubies or a video, and
 * several tests read the saved record back to see that the gain was written.
 */
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class EnergyTests
{
    /// <summary>
    /// The stamp is placed stampAgo seconds before now; a negative value puts it in the future, as
    /// if the clock had been set back. The caller disposes the game.
    /// </summary>
    static MenuGame Game(int energy, double stampAgo)
    {
        var game = new MenuGame().Loaded();
        game.Fakes.Localization.With("energy_full", "Full");
        game.Cleared(1, 1, 2);
        game.Data.GetGameData().energy = energy;
        game.Data.EnergyTimeStamp = game.Now - stampAgo;
        return game;
    }

    [Theory]
    [InlineData(2, 8100, 5)]          // 2 h 15 min closed: +4, clamped to 5
    [InlineData(1, 3540, 2)]          // 59 min: +1
    [InlineData(3, 1799, 3)]          // not a whole period yet
    public void Units_regained_while_the_app_was_closed_are_added_when_the_menu_opens(int energy, double closed, int expected)
    {
        // Only whole periods count: 8100 / 1800 = 4.5 gives 4 units, 3540 / 1800 = 1.97 gives 1,
        // and 1799 gives none.
        using var game = Game(energy, closed);
        double stamp = game.Data.EnergyTimeStamp;
        game.OpenMenu();
        Assert.Equal(expected, game.Data.Energy);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Energy.energyCount!.Value);
        if (expected > energy)
        {
            // The part of a period already run is dropped: the clock restarts now.
            Assert.Equal(game.Now, game.Data.EnergyTimeStamp, 0);
            // A bar filled to 5 has no next unit to count down to, so the countdown is checked
            // only below that.
            if (expected < 5) Assert.Equal("30:00", game.Energy.timeCountDown!.Value);
        }
        else
        {
            // With nothing gained the stamp must stay, or the 1799 seconds already run would be
            // lost and the player would wait a full period again.
            Assert.Equal(stamp, game.Data.EnergyTimeStamp);
        }
    }

    [Fact]
    public void A_clock_set_back_never_takes_owned_energy_away()
    {
        // The stamp lies an hour ahead, so the elapsed time is -3600 seconds, or -2 periods. Added
        // without a guard, that would turn 3 units into 1.
        using var game = Game(3, -3600);
        game.OpenMenu();
        Assert.Equal(3, game.Data.Energy);
        Assert.Equal("3", game.Energy.energyCount!.Value);

        // While the menu runs the tick holds the countdown at 30:00 and gains nothing.
        game.Run(5);
        Assert.Equal(3, game.Data.Energy);
        Assert.Equal("30:00", game.Energy.timeCountDown!.Value);
    }

    [Fact]
    public void A_clock_set_back_and_forward_again_mints_no_energy()
    {
        // The clock reads ten hours behind the period's start (the stamp is ten hours ahead of it).
        using var game = Game(1, -36000);
        double stamp = game.Data.EnergyTimeStamp;
        game.OpenMenu();
        // If the tick pulled the stamp back to the wrong clock, correcting the clock would look
        // like 36000 seconds gone, 20 periods, and would fill the bar.
        game.Run(5);
        Assert.Equal(stamp, game.Data.EnergyTimeStamp); // the tick leaves the stamp alone
        Assert.Equal(1, game.Data.Energy);

        // The clock is put right: ten hours later it reads the stamp again, and a fresh menu gains nothing.
        game.Shell.Clock.Advance(TimeSpan.FromHours(10));
        // The clock now reads only the few seconds of play past the stamp, far short of 1800.
        game.OpenMenu();
        game.Run(2);
        Assert.Equal(1, game.Data.Energy);
        Assert.Equal(stamp, game.Data.EnergyTimeStamp);
    }

    [Fact]
    public void The_tick_regains_one_unit_every_1800_seconds_and_shows_the_countdown()
    {
        // 1790 of 1800 seconds are gone, so ten remain. After 1.2 seconds the countdown is near
        // 00:08, and the pattern leaves room for when the tick falls.
        using var game = Game(3, 1790);
        game.OpenMenu();
        game.Run(1.2);
        Assert.Equal(3, game.Data.Energy);
        Assert.Matches("^00:0[6-9]$", game.Energy.timeCountDown!.Value);

        // 11.2 seconds in all pass the end of the period by about one, which gives the unit and
        // starts the next countdown just under 30:00.
        game.Run(10);
        Assert.Equal(4, game.Data.Energy);
        Assert.Equal("4", game.Energy.energyCount!.Value);
        Assert.Matches("^29:5[0-9]$", game.Energy.timeCountDown.Value);
        Assert.Equal(4, game.SavedRecord()!.energy);
    }

    [Fact]
    public void A_full_bar_shows_full_and_a_period_at_full_energy_moves_the_stamp_only()
    {
        // Five seconds of the period remain, and the 9.2 seconds run below cross its end with no
        // room for another unit.
        using var game = Game(5, 1795);
        double stamp = game.Data.EnergyTimeStamp;
        game.OpenMenu();
        game.Run(1.2);
        Assert.Equal("Full", game.Energy.timeCountDown!.Value);
        game.Run(8);
        Assert.Equal(5, game.Data.Energy);
        // The stamp moves on by one period, with two seconds of slack for the tick. If it stayed
        // behind, time spent at full would count as soon as a unit was used.
        Assert.InRange(game.Data.EnergyTimeStamp, stamp + 1800, stamp + 1802);
        Assert.Equal("Full", game.Energy.timeCountDown.Value);
    }

    [Fact]
    public void Unlimited_energy_shows_its_countdown_and_hides_the_units()
    {
        using var game = Game(2, 0);
        // The amount is in minutes: 30 shows as 30:00, and a minute of play later as 29:00.
        game.Data.AddUnlimitedEnergy(30);
        game.OpenMenu();
        game.Run(0.1);
        Assert.Equal("30:00", game.Energy.timeCountDown!.Value);
        Assert.False(game.Energy.energyCount!.GameObject.ActiveSelf);
        Assert.Equal("icon_energy_unlimited", game.Energy.energyIcon!.Sprite!.Name);
        Assert.False(game.Energy.buyEnergyBtn!.ActiveSelf);
        game.Run(60);
        Assert.Equal("29:00", game.Energy.timeCountDown.Value);
        Assert.True(game.Data.IsUnlimitedEnergy());
    }

    [Fact]
    public void The_buy_button_shows_at_zero_units_and_opens_the_pop_up()
    {
        using var game = Game(0, 10);
        game.OpenMenu();
        // The tap has to reach the button, so the loading screen must be gone first.
        game.WaitForLoadingScreen();
        Assert.True(game.Energy.buyEnergyBtn!.ActiveSelf);
        game.Tap(game.Energy.buyEnergyBtn.GetComponent<Button>()!);
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>()!;
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());
        Assert.Equal(5f, game.Menu.tabIndex);

        game.PressBack();
        // The pop-up is removed a moment after the key, not in the same step.
        game.Run(0.15);
        Assert.False(panel.IsAlive);
        Assert.Equal(0, UIController.Instance.StackLenght);
    }

    [Theory]
    [InlineData(40, 2, 0, 5)]
    [InlineData(39, 2, 39, 2)]
    public void The_refill_costs_forty_rubies_and_fills_the_bar(int rubies, int energy, int rubiesAfter, int energyAfter)
    {
        using var game = Game(energy, 10);
        game.OpenMenu();
        game.WaitForLoadingScreen();
        game.Data.Ruby = rubies;
        game.Energy.OpenBuyEnergyPanel();
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>()!;
        // The tap itself takes game time, so the clock is read before and after it to bound the
        // moment of purchase.
        double tapped = game.Now;
        game.Tap(panel.refillBtn!);
        double released = game.Now;
        game.Run(0.3);
        Assert.Equal(rubiesAfter, game.Data.Ruby);
        Assert.Equal(energyAfter, game.Data.Energy);
        bool bought = rubies >= 40;
        // One ruby short, the refill is refused: the pop-up stays open, and rubies, energy and
        // analytics are untouched.
        Assert.Equal(!bought, panel.IsAlive);
        Assert.Equal(bought ? 1 : 0, game.Fakes.Analytics.Named("spend_ruby").Count());
        if (bought)
        {
            Assert.InRange(game.Data.EnergyTimeStamp, tapped, released); // stamped at the tap
            Assert.Equal(5, game.SavedRecord()!.energy);
            Assert.Equal(0, game.SavedRecord()!.ruby);
            Assert.Equal("5", game.Energy.energyCount!.Value);
        }
    }

    [Fact]
    public void A_video_gives_one_unit_and_writes_it_at_once()
    {
        using var game = Game(0, 10);
        game.Fakes.Ads.Init("k");
        game.OpenMenu();
        game.WaitForLoadingScreen();
        game.Energy.OpenBuyEnergyPanel();
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>()!;
        Assert.True(panel.videoRewardBtn!.GameObject.ActiveSelf);
        Assert.Single(game.Fakes.Analytics.Named("ads_reward_offer"), e => e.Find("placement")?.Text == "energy");

        game.Tap(panel.videoRewardBtn);
        game.Shell.Step(2);
        Assert.Equal(1, game.Data.Energy);
        Assert.Equal("1", game.Energy.energyCount!.Value);
        // The first unit hides the buy button again, as it shows at zero units.
        Assert.False(game.Energy.buyEnergyBtn!.ActiveSelf);
        game.Run(0.2);
        Assert.Equal(1, game.SavedRecord()!.energy);
        Assert.False(panel.IsAlive);
        foreach (var name in new[] { "ads_reward_click", "ads_reward_show", "ads_reward_complete" })
            Assert.Single(game.Fakes.Analytics.Named(name));
    }

    [Fact]
    public void Without_a_network_the_video_button_gives_way_to_the_refill()
    {
        using var game = Game(1, 10);
        game.Fakes.Ads.Init("k");
        // Ads are initialised as in the video test above, so the missing network is what takes the
        // video button away. It is cut before the pop-up opens.
        game.Fakes.Device.IsNetworkReachable = false;
        game.OpenMenu();
        game.Energy.OpenBuyEnergyPanel();
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>()!;
        Assert.False(panel.videoRewardBtn!.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0, -112), panel.refillBtn!.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void A_video_closed_before_its_reward_leaves_the_energy_and_the_pop_up_as_they_were()
    {
        using var game = Game(1, 10);
        game.Fakes.Ads.Init("k");
        // The script starts the video and closes it with no reward event between, so no unit may
        // be given and no completion logged.
        game.Fakes.Ads.RewardedShowScript = [TambleChef.Engine.Ports.AdEvent.RewardedStarted, TambleChef.Engine.Ports.AdEvent.RewardedClosed];
        game.OpenMenu();
        game.Energy.OpenBuyEnergyPanel();
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>()!;
        panel.OnClickShowVideo();
        game.Run(0.5);
        Assert.Equal(1, game.Data.Energy);
        Assert.True(panel.IsAlive);
        Assert.False(panel.refillBtn!.Interactable);
        Assert.Empty(game.Fakes.Analytics.Named("ads_reward_complete"));

        // The back key still closes it.
        game.PressBack();
        game.Run(0.2);
        Assert.False(panel.IsAlive);
    }
}
