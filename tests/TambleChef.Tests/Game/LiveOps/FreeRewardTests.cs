/*
 * Drives the free-reward buttons and pop-ups by calling their click methods on a LiveOpsRig, then
 * reads the outcome from the player data, the ad counts, the recorded ad events and the UI stack.
 * Menu prepares the ad settings and level state; RubyButton.Create and CoinPanel then build a
 * small object tree and wire a controller's fields by hand. Time moves through rig.Step and
 * rig.Run, so payments, cooldowns and closing pop-ups are checked after one of them. Network
 * state, a stored cooldown or a changed quota must be put on the rig before the builder runs,
 * because the tests look at the result straight after the builder's closing Step.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The free-ruby video button, the free coin and ruby pop-ups, and the subscription panel.</summary>
public class FreeRewardTests
{
    /// <summary>
    /// Seconds of cooldown given to menu_ruby_video. It must leave less than ten minutes after the
    /// 120 seconds run below, because the expected label there has a fixed zero before the minutes.
    /// </summary>
    const int Cooldown = 600;

    /// <summary>
    /// The default seed of 1 leaves the random generator as the rig set it up; another value
    /// reseeds it. Clearing level 2 of restaurant 1 is the default because the ruby button stays
    /// hidden without it.
    /// </summary>
    static LiveOpsRig Menu(int seed = 1, bool levelTwoCleared = true)
    {
        var rig = new LiveOpsRig();
        if (seed != 1) TambleChef.Engine.Rng.Seed(seed);
        // Keep x2Ruby second: the doubling test changes its quota through index 1.
        rig.Ads.adsSettings =
        [
            new AdsSetting { adsName = "menu_ruby_video", adsQuota = 99, adsCooldown = Cooldown },
            new AdsSetting { adsName = "x2Ruby", adsQuota = 99, adsCooldown = 0 },
            new AdsSetting { adsName = "free_coin_video", adsQuota = 99, adsCooldown = 0 },
        ];
        // Built from the list just assigned, so it has to follow it; the tests look up their ad
        // counts here by the same names.
        rig.Ads.adsDataCollection = new AdsDataCollection(rig.Ads.adsSettings);
        if (levelTwoCleared) rig.Data.SetLevelState(1, 2, 1);
        return rig;
    }

    sealed class RubyButton
    {
        public FreeRubyVideoRewards Button = null!;
        public GameObject Btn = null!, Claim = null!, Time = null!;
        public FrameAnimator Anim = null!;
        public Text Label = null!;

        /// <summary>
        /// Wires the fields before the closing Step, so the controller has its button, panels and
        /// label when that frame runs. Set up the rig's data and network first, since callers check
        /// visibility as soon as this returns.
        /// </summary>
        public static RubyButton Create(LiveOpsRig rig)
        {
            var b = new RubyButton();
            var root = rig.T.Create("FreeRuby");
            b.Btn = rig.T.Create("VideoBtn", root.Transform);
            b.Anim = b.Btn.AddComponent<FrameAnimator>();
            b.Claim = rig.T.Create("Claim", root.Transform);
            b.Time = rig.T.Create("Time", root.Transform);
            b.Label = rig.T.Create<Text>("TimeLabel", b.Time.Transform);
            b.Button = root.AddComponent<FreeRubyVideoRewards>();
            b.Button.adsName = "menu_ruby_video";
            b.Button.menuVideoRewardBtn = b.Btn;
            b.Button.buttonAnimator = b.Anim;
            b.Button.RubyClaimPanel = b.Claim;
            b.Button.rewardTime = b.Time;
            b.Button.rewardTimeText = b.Label;
            rig.Step();
            return b;
        }
    }

    [Fact]
    public void A_fresh_save_offers_the_ruby_video_and_pays_2_to_4_rubies_then_counts_down()
    {
        using var rig = Menu();
        var b = RubyButton.Create(rig);
        Assert.True(b.Btn.ActiveSelf);
        Assert.True(b.Claim.ActiveSelf);
        Assert.False(b.Time.ActiveSelf);
        Assert.Equal("ruby_reward_loop", b.Anim.State);
        int ruby = rig.Data.Ruby;

        b.Button.OnClickClaim();
        rig.Step(3);
        // Paid as the video pays, in the write that spends the cooldown.
        Assert.Equal(Cooldown, rig.Data.VideoRewardDuration);
        // The amount is random, so it is measured as the change in the balance and then matched
        // with what the button reports.
        int paid = rig.Data.Ruby - ruby;
        Assert.InRange(paid, 2, 4);
        Assert.Equal(paid, b.Button.rewardRubyAmount);
        Assert.Equal(1, rig.Ads.adsDataCollection.GetAdsDataByName("menu_ruby_video").adsCount);
        // Distinct drops repeats, so this checks which events came and in what order they first
        // appeared, not how often each was sent.
        Assert.Equal(
            [("ads_reward_offer", "menu_ruby"), ("ads_reward_click", "menu_ruby"), ("ads_reward_show", "menu_ruby"), ("ads_reward_complete", "menu_ruby")],
            rig.AdEvents.Where(e => e.Placement == "menu_ruby").Distinct());

        Assert.True(b.Time.ActiveSelf);
        Assert.False(b.Claim.ActiveSelf);
        rig.Run(120);
        // Whole seconds are counted against the stamp, so ticks of a little over a second lose nothing.
        Assert.InRange(rig.Data.VideoRewardDuration, Cooldown - 121, Cooldown - 119);
        // With 480 seconds left the label reads 00:08:00, and with 479 it reads 00:07:59.
        Assert.Equal($"00:0{rig.Data.VideoRewardDuration / 60}:{rig.Data.VideoRewardDuration % 60:D2}", b.Label.Value);

        // Watching again is ignored while counting down.
        b.Button.OnClickClaim();
        rig.Step(3);
        Assert.Equal(1, rig.Ads.adsDataCollection.GetAdsDataByName("menu_ruby_video").adsCount);

        // About 480 seconds remain, so running another 600 passes the end and also shows that the
        // count stops at 0 and does not go negative.
        rig.Run(Cooldown);
        Assert.Equal(0, rig.Data.VideoRewardDuration);
        Assert.True(b.Claim.ActiveSelf);
        Assert.Equal("ruby_reward_loop", b.Anim.State);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(0, false)]
    public void The_ruby_reward_opens_the_reward_pop_up_with_doubling_when_x2Ruby_allows(int doubleQuota, bool offered)
    {
        using var rig = Menu();
        // Changes the quota after Menu has built the ad data but before the button exists. A quota
        // of 0 must hide the doubling button while the reward itself is still paid.
        rig.Ads.adsSettings[1].adsQuota = doubleQuota;
        var reward = rig.AddRewardPanel();
        var b = RubyButton.Create(rig);
        int ruby = rig.Data.Ruby;
        b.Button.OnClickClaim();
        rig.Run(0.5);
        Assert.True(reward.IsOpen);
        Assert.Equal(ruby + b.Button.rewardRubyAmount, rig.Data.Ruby); // paid as the pop-up shows it
        // Rubies are listed in the pop-up under item id 100500.
        Assert.Equal([(100500, b.Button.rewardRubyAmount)], reward.tmpItemIds.Select(i => (i.itemId, i.itemQuantity)));
        Assert.Equal(offered, reward.videoRewardBtn!.GameObject.ActiveSelf);
        Assert.Equal("x2Ruby", reward.adsName);
        // The balance was raised when the pop-up opened, so claiming must leave it as it is.
        reward.OnClickClaim();
        Assert.Equal(ruby + b.Button.rewardRubyAmount, rig.Data.Ruby);
    }

    [Fact]
    public void The_ruby_amount_takes_each_of_2_3_and_4()
    {
        var seen = new HashSet<int>();
        // Starts at 2 because Menu does not reseed for 1. The loop ends at three different amounts
        // or after seed 39; a stray amount fails too, since a set of 2, 3 and 5 would stop the
        // loop but not match the expected list.
        for (int seed = 2; seed < 40 && seen.Count < 3; seed++)
        {
            using var rig = Menu(seed);
            var b = RubyButton.Create(rig);
            b.Button.OnClickClaim();
            rig.Run(0.5);
            seen.Add(b.Button.rewardRubyAmount);
        }
        Assert.Equal([2, 3, 4], seen.Order());
    }

    /// <summary>
    /// Each case takes away one condition and keeps the other, so either one alone must hide the
    /// button and hold back the offer event.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ruby_button_hides_before_level_1_2_or_without_network(bool levelTwoCleared, bool network)
    {
        using var rig = Menu(levelTwoCleared: levelTwoCleared);
        rig.Fakes.Device.IsNetworkReachable = network;
        var b = RubyButton.Create(rig);
        Assert.False(b.Btn.ActiveSelf);
        Assert.DoesNotContain(rig.AdEvents, e => e.Name == "ads_reward_offer");
    }

    [Fact]
    public void A_stored_cooldown_counts_down_from_its_stamp()
    {
        using var rig = Menu();
        double now = DataController.ConvertToUnixTime(rig.Clock.GetUtcNow().UtcDateTime);
        // The stamp lies 100 seconds in the past with 3700 seconds stored, so the first frame must
        // bring the duration to 3700 - 100 = 3600, shown as one hour. Time spent away from the
        // menu thus counts towards the cooldown.
        rig.Data.VideoRewardTimeStamp = now - 100;
        rig.Data.VideoRewardDuration = 3700;
        var b = RubyButton.Create(rig);
        Assert.Equal(3600, rig.Data.VideoRewardDuration);
        Assert.Equal("01:00:00", b.Label.Value);
        Assert.False(b.Claim.ActiveSelf);
    }

    /// <summary>
    /// Opens the pop-up with an amount of 250, given before the first frame runs. The same amount
    /// is paid as coins or as rubies, depending on which claim method the test calls.
    /// </summary>
    static FreeCoinPanelController CoinPanel(LiveOpsRig rig, out Button watch)
    {
        var root = rig.T.Create("FreeCoinPanel");
        var panel = root.AddComponent<FreeCoinPanelController>();
        panel.adsName = "free_coin_video";
        watch = rig.T.Create<Button>("Watch", root.Transform);
        panel.videoRewardBtn = watch;
        panel.Init(250);
        rig.Step();
        return panel;
    }

    [Theory]
    [InlineData(false, 250, 0, "free_coin")]
    [InlineData(true, 0, 250, "free_ruby")]
    public void The_free_reward_pop_up_pays_its_amount_for_a_video_and_leaves_the_stack(bool ruby, int coins, int rubies, string placement)
    {
        using var rig = Menu();
        int gold = rig.Data.Gold, rubyBefore = rig.Data.Ruby;
        var panel = CoinPanel(rig, out var watch);
        Assert.Same(panel, rig.Stack.GetCurrentUi());
        if (ruby) panel.OnClickClaimRuby(); else panel.OnClickClaim();
        // Checked before time moves on, so it is the click itself that turns the button off, not
        // the end of the video.
        Assert.False(watch.Interactable);
        rig.Run(0.5);
        Assert.Equal(gold + coins, rig.Data.Gold);
        Assert.Equal(rubyBefore + rubies, rig.Data.Ruby);
        Assert.Equal(0, rig.Stack.StackLenght);
        Assert.False(EngineObject.Exists(panel));
        // Both claims count against free_coin_video, the ruby one included; only the placement
        // name in the ad events tells them apart.
        Assert.Equal(1, rig.Ads.adsDataCollection.GetAdsDataByName("free_coin_video").adsCount);
        Assert.Equal(["ads_reward_click", "ads_reward_show", "ads_reward_complete"],
            rig.AdEvents.Where(e => e.Placement == placement).Select(e => e.Name).Distinct());
    }

    [Fact]
    public void An_unearned_video_pays_nothing_and_leaves_the_pop_up_open_until_closed()
    {
        using var rig = Menu();
        // The scripted video starts and closes without an earned event in between, so neither the
        // payment nor the ad count may change.
        rig.Fakes.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedClosed];
        int gold = rig.Data.Gold;
        var panel = CoinPanel(rig, out var watch);
        panel.OnClickClaim();
        rig.Run(1);
        Assert.Equal(gold, rig.Data.Gold);
        Assert.True(EngineObject.Exists(panel));
        Assert.False(watch.Interactable);
        Assert.Equal(0, rig.Ads.adsDataCollection.GetAdsDataByName("free_coin_video").adsCount);

        // The back key takes the unpaid pop-up off the stack; the short run gives it time to close
        // and be destroyed.
        rig.Stack.HandleBackKey(null);
        rig.Run(0.3);
        Assert.False(EngineObject.Exists(panel));
        Assert.Equal(0, rig.Stack.StackLenght);
    }

    [Fact]
    public void The_subscription_panel_opens_its_links_and_the_consent_enables_the_link()
    {
        using var rig = Menu();
        var menu = rig.T.Create("Menu");
        var subscribe = menu.AddComponent<SubscribeController>();
        subscribe.subscribeBtn = rig.T.Create("SubscribeBtn", menu.Transform);
        var template = GameObject.CreateTemplate("SubscribePanel");
        var panelTemplate = template.AddComponent<SubcribePanelController>();
        // One host ends in a slash and the other does not, while both expected addresses have a
        // single slash at the join. Keep this in mind when changing either the hosts or the paths.
        panelTemplate.subscribeHost = "https://store.test/";
        panelTemplate.policyHost = "https://maker.test";
        var link = new GameObject("Link", template.Transform).AddComponent<Button>();
        panelTemplate.openLinkBtn = link;
        subscribe.subcribePanel = panelTemplate;
        rig.Step();
        Assert.True(subscribe.subscribeBtn.ActiveSelf);

        var panel = subscribe.OnClickSubscribe()!;
        rig.Step();
        Assert.Same(panel, rig.Stack.GetCurrentUi());
        // A value of 1 turns the link button on and 0 turns it off again, read from the opened
        // panel and not from the template.
        panel.OnClickConfirm(1);
        Assert.True(panel.openLinkBtn!.Interactable);
        panel.OnClickConfirm(0);
        Assert.False(panel.openLinkBtn.Interactable);
        panel.OnClickSubcribeLink();
        panel.OnClickPolicy();
        Assert.Equal(["https://store.test/subscribe/v23adozudadireriv.html", "https://maker.test/privacy-policy"], rig.Fakes.Device.OpenedUrls);
        panel.OnHide();
        rig.Run(0.5);
        Assert.False(EngineObject.Exists(panel));
        Assert.Equal(0, rig.Stack.StackLenght);
    }

    [Fact]
    public void A_subscribed_player_sees_no_subscribe_button()
    {
        using var rig = Menu();
        // Must be stored before the Step, as the button's visibility is checked right after that
        // frame.
        rig.Data.Subcribed = 1;
        var subscribe = rig.T.Create<SubscribeController>("Menu");
        subscribe.subscribeBtn = rig.T.Create("SubscribeBtn");
        rig.Step();
        Assert.False(subscribe.subscribeBtn.ActiveSelf);
    }
}
