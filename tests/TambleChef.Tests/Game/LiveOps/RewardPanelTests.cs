/*
 * Checks the reward pop-up from opening to closing against a game with fake ads and device. Init
 * grants the bundle and saves it before anything is claimed; the claim then plays the effects,
 * reports the amounts and calls back, and an earned video adds a second share first. The tests
 * therefore read the starting stock before Init and compare live data, and often the saved record,
 * at each stage. Closing takes a short wait of game time, which game.Run(0.3) outlasts.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.LiveOps;

public class RewardPanelTests
{
    /// <summary>
    /// Init takes booster ids as plain integers, hence the casts.
    /// </summary>
    const int Pudding = (int)ItemType.Pudding, DoubleCoin = (int)ItemType.Double_Coin;

    [Fact]
    public void The_bundle_is_granted_and_written_at_opening_and_the_claim_shows_it_once_and_calls_back_at_once()
    {
        using var game = new LiveOpsGame().WithMenu();
        var data = game.Data;
        // Read before Init, since opening the pop-up already changes these numbers.
        int gold = data.Gold, ruby = data.Ruby, pudding = data.GetItemQuantity(Pudding);
        int calls = 0;
        game.Reward.Init(100, 5, 30, [Pudding, DoubleCoin], [2, 1], false, "default", () => calls++);
        game.Shell.Step();

        // One entry each for coins, rubies and minutes, in that order, then one for each booster
        // pair.
        Assert.Equal(["100", "5", "30 min", "2", "1"], game.EntryTexts);
        Assert.Equal(["reward_item_0", "reward_item_1", "reward_item_2", "reward_item_4", "reward_item_6"], game.Entries.Select(e => e.itemImage!.Sprite!.Name));
        // In the save before the pop-up shows it: a kill or the back key now cannot drop it.
        Assert.Equal((gold + 100, ruby + 5, pudding + 2, 1), (data.Gold, data.Ruby, data.GetItemQuantity(Pudding), data.GetItemQuantity(DoubleCoin)));
        // Read back from the save, not from live data, to prove that opening wrote the grant and
        // did not just hold it in memory.
        var written = game.SavedRecord()!;
        Assert.Equal((gold + 100, ruby + 5, pudding + 2), (written.gold, written.ruby, written.GetItemQuantity(Pudding)));
        // The effects belong to the claim: nothing has flown yet although the rubies are already
        // owned.
        Assert.Empty(game.Menu.gemEffects);
        Assert.True(game.Reward.claimBtn!.GameObject.ActiveSelf);
        Assert.False(game.Reward.videoRewardBtn!.GameObject.ActiveSelf);
        Assert.Same(game.Reward, UIController.Instance!.GetCurrentUi());

        game.Tap(game.Reward.claimBtn);
        Assert.Equal(1, calls);
        Assert.True(game.Reward.rewardPanel!.ActiveSelf); // the callback runs before the closing wait is over
        Assert.Equal((gold + 100, ruby + 5, pudding + 2, 1), (data.Gold, data.Ruby, data.GetItemQuantity(Pudding), data.GetItemQuantity(DoubleCoin)));
        Assert.True(data.IsUnlimitedEnergy());
        // 30 minutes are kept as seconds: 30 * 60 = 1800.
        Assert.Equal(1800, data.UnlimitedEnergyDuration);
        Assert.Equal(1, game.Energy.unlimitedEffects);
        Assert.Equal([(game.Reward.Transform.Position, 5)], game.Menu.gemEffects);
        Assert.Equal(["source=reward,amount=100"], game.Analytics("spend_gold"));
        Assert.Equal(["source=reward,amount=5"], game.Analytics("earn_ruby"));
        Assert.Empty(game.Entries);
        // The pop-up leaves the UI controller at the claim itself, while its panel is still active
        // for the closing wait.
        Assert.Null(UIController.Instance!.GetCurrentUi());

        // A second claim, by either button or the back key, grants nothing.
        game.Reward.OnClickClaim();
        // The claim is called directly and then the back key is pressed, both inside the closing
        // wait, when a repeated grant could still slip in.
        game.PressBack();
        game.Run(0.3);
        Assert.Equal((gold + 100, ruby + 5, pudding + 2, 1), (data.Gold, data.Ruby, data.GetItemQuantity(Pudding), calls));
        Assert.False(game.Reward.rewardPanel.ActiveSelf);
        var saved = game.SavedRecord()!;
        Assert.Equal((gold + 100, ruby + 5, pudding + 2), (saved.gold, saved.ruby, saved.GetItemQuantity(Pudding)));
    }

    [Theory]
    [InlineData(0, -3, 0, new[] { 100000 }, new[] { 0 }, new[] { "0" })]       // non-positive currencies left out; booster 0 shows
    [InlineData(0, 0, 0, new int[0], new int[0], new string[0])]               // an empty bundle
    [InlineData(7, 0, 0, new[] { 101000, 101000 }, new[] { 1, 2 }, new[] { "7", "1", "2" })] // pairs never merged
    public void The_bundle_lists_coins_rubies_minutes_then_every_booster_pair(int gold, int ruby, int minutes, int[] ids, int[] amounts, string[] texts)
    {
        using var game = new LiveOpsGame().WithMenu();
        // For an empty bundle FirstOrDefault gives id 0, whose stock must then stay the same, as
        // the amounts sum to 0.
        int before = game.Data.Gold, stock = game.Data.GetItemQuantity(ids.FirstOrDefault());
        int calls = 0;
        game.Reward.Init(gold, ruby, minutes, ids, amounts, false, "default", () => calls++);
        Assert.Equal(texts, game.EntryTexts);
        game.Reward.OnClickClaim();
        Assert.Equal(1, calls);
        Assert.Equal(before + gold, game.Data.Gold);
        // In the third row both pairs have the same id, so its stock must grow by 1 + 2 = 3
        // although they are listed apart.
        Assert.Equal(stock + amounts.Sum(), game.Data.GetItemQuantity(ids.FirstOrDefault()));
        game.Run(0.3);
        Assert.NotNull(game.SavedRecord()); // the claim saves even when it granted nothing
        Assert.False(game.Reward.rewardPanel!.ActiveSelf);
    }

    /// <summary>
    /// Covers the whole path of the offer: shown at opening, tapped, played by the fake ads, then
    /// claimed without a further tap.
    /// </summary>
    [Fact]
    public void A_watched_video_doubles_every_entry_counts_the_video_and_claims()
    {
        using var game = new LiveOpsGame().WithMenu();
        var data = game.Data;
        int gold = data.Gold, ruby = data.Ruby;
        int calls = 0;
        game.Reward.Init(50, 3, 10, [Pudding], [2], true, "x2Daily", () => calls++);
        Assert.False(game.Reward.claimBtn!.GameObject.ActiveSelf);
        Assert.True(game.Reward.claim1Btn!.GameObject.ActiveSelf);
        Assert.True(game.Reward.videoRewardBtn!.IsInteractable);
        Assert.Equal(["placement=x2_reward"], game.Analytics("ads_reward_offer"));

        game.Tap(game.Reward.videoRewardBtn);
        // The video finishes over several steps, so the test waits for the callback, which marks
        // the claim.
        game.Shell.StepUntil(() => calls == 1, 120);

        // Each part is doubled: 50 to 100 coins, 3 to 6 rubies, 10 to 20 minutes or 1200 seconds,
        // 2 to 4 puddings. The last two are compared without a starting amount, so the test relies
        // on a new game having neither.
        Assert.Equal((gold + 100, ruby + 6, 2 * 10 * 60, 4), (data.Gold, data.Ruby, data.UnlimitedEnergyDuration, data.GetItemQuantity(Pudding)));
        // Each entry is reported once, at the claim, at what the video made of it.
        Assert.Equal(["source=reward,amount=100"], game.Analytics("spend_gold"));
        Assert.Equal(["source=reward,amount=6"], game.Analytics("earn_ruby"));
        // The count is kept under the name given to Init, while the analytics events carry the
        // placement x2_reward.
        Assert.Equal(1, game.AdCount("x2Daily"));
        foreach (var name in new[] { "ads_reward_click", "ads_reward_show", "ads_reward_complete" })
            Assert.Equal(["placement=x2_reward"], game.Analytics(name));
        game.Run(0.3);
        Assert.Equal(gold + 100, game.SavedRecord()!.gold);
    }

    /// <summary>
    /// AutoPlay is off so that the test can look between the tap and any reward; the entries must
    /// still read 50 and 2, not 100 and 4.
    /// </summary>
    [Fact]
    public void Entries_show_the_single_quantities_while_the_video_plays()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.Fakes.Ads.AutoPlay = false;
        game.Reward.Init(50, 0, 0, [Pudding], [2], true, "x2Daily", null);
        game.Reward.OnClickWatchAds();
        Assert.Equal(["50", "2"], game.EntryTexts);
    }

    /// <summary>
    /// Two separate causes, each tried alone: first the caller does not ask for a video while the
    /// network is up, then it asks while the network is down.
    /// </summary>
    [Fact]
    public void Without_network_or_without_the_caller_asking_there_is_only_the_single_claim()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.Reward.Init(10, 0, 0, [], [], false, "x2Daily", null);
        Assert.True(game.Reward.claimBtn!.GameObject.ActiveSelf);
        Assert.False(game.Reward.videoRewardBtn!.IsInteractable);
        game.Reward.OnClickClaim();

        game.Fakes.Device.IsNetworkReachable = false;
        // Lets the first pop-up finish closing before the second opens, so the two cases do not
        // mix.
        game.Run(0.3);
        game.Reward.Init(10, 0, 0, [], [], true, "x2Daily", null);
        Assert.True(game.Reward.claimBtn.GameObject.ActiveSelf);
        Assert.False(game.Reward.claim1Btn!.GameObject.ActiveSelf);
        Assert.False(game.Reward.videoRewardBtn.GameObject.ActiveSelf);
        Assert.Empty(game.Analytics("ads_reward_offer"));
    }

    [Fact]
    public void A_video_closed_without_its_reward_leaves_the_single_claim_open()
    {
        using var game = new LiveOpsGame().WithMenu();
        // The scripted show starts and closes with no event for an earned reward between them.
        game.Fakes.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedClosed];
        int gold = game.Data.Gold;
        game.Reward.Init(40, 0, 0, [], [], true, "x2Daily", null);
        game.Tap(game.Reward.videoRewardBtn!);
        game.Run(0.5);
        Assert.Equal(gold + 40, game.Data.Gold); // the single bundle, granted at opening
        // The claim must still be open after the failed video, or the player would be left with no
        // button to go on.
        Assert.True(game.Reward.canClaimReward);
        Assert.True(game.Reward.claim1Btn!.GameObject.ActiveSelf);
        game.Tap(game.Reward.claim1Btn);
        Assert.Equal(gold + 40, game.Data.Gold);
        Assert.Equal(0, game.AdCount("x2Daily"));
    }

    [Fact]
    public void An_earned_video_grants_the_doubled_bundle_in_the_same_step_and_the_back_key_after_it_nothing_more()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.Fakes.Ads.AutoPlay = false;
        int gold = game.Data.Gold;
        int calls = 0;
        game.Reward.Init(40, 0, 0, [], [], true, "x2Daily", () => calls++);
        // Calls the earned-reward handler directly, with no game step before the checks: 40 from
        // the opening plus 40 from the video must be owned and saved by the time it returns.
        game.Reward.OnEarnReward();
        Assert.Equal(gold + 80, game.Data.Gold);
        Assert.Equal(gold + 80, game.SavedRecord()!.gold);
        game.PressBack();
        // A second earned video after the claim adds no coins and no callback, only to the ad
        // count.
        game.Reward.OnEarnReward();
        game.Run(0.3);
        Assert.Equal((gold + 80, 1), (game.Data.Gold, calls));
        Assert.Equal(2, game.AdCount("x2Daily")); // a watched video counts even when it doubles nothing more
    }

    /// <summary>
    /// Twice 0.74 s is 1.48 s, so the two looks fall on either side of it: at 1.44 s one prop is
    /// still flying, at 1.50 s none.
    /// </summary>
    [Fact]
    public void Seven_boosters_are_all_granted_but_only_five_props_fly_the_fifth_for_twice_0_74_s()
    {
        using var game = new LiveOpsGame().WithMenu();
        int[] ids = [100000, 100100, 100200, 100300, 101000, 110000, 120000];
        // ToArray is needed because Select is lazy: without it the stock would be read only after
        // the grant, and the comparison would fail.
        var before = ids.Select(game.Data.GetItemQuantity).ToArray();
        game.Reward.Init(0, 0, 0, ids, [1, 1, 1, 1, 1, 1, 1], false, "default", null);
        game.Reward.OnClickClaim();
        Assert.Equal(before.Select(q => q + 1), ids.Select(game.Data.GetItemQuantity));
        Assert.Equal(5, game.PropsFlying);
        game.Shell.RunSeconds(1.44);
        Assert.Equal(1, game.PropsFlying);
        // Single also demands that exactly one prop is left; this close to its end it must be
        // within 1.5 of the shop icon.
        var last = game.All<PropMark>().Single().Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(last, game.Reward.shopIcon!.Position) < 1.5f);
        game.Shell.RunSeconds(0.06);
        Assert.Equal(0, game.PropsFlying);
    }

    /// <summary>
    /// The second Init comes while the first pop-up's closing wait still runs. The 0.3 s then
    /// carries the game past the moment when that old hide would fall due, and the panel must still
    /// be up in its Appear state.
    /// </summary>
    [Fact]
    public void Each_opening_starts_fresh_and_a_late_hide_of_the_last_one_leaves_the_new_one_up()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.Reward.Init(5, 0, 0, [], [], false, "default", null);
        game.Reward.OnClickClaim();
        game.Reward.Init(0, 9, 0, [], [], false, "default", null);
        Assert.Equal(["9"], game.EntryTexts);
        Assert.Equal(1, game.Reward.multiple);
        game.Run(0.3);
        Assert.True(game.Reward.rewardPanel!.ActiveSelf);
        Assert.Equal("Appear", game.Reward.rewardPanel.GetComponent<FrameAnimator>()!.State);
    }

    /// <summary>
    /// HidePopup closes without a claim, and the back key after it must not turn into one: the 5
    /// coins from the opening stay, and no second 5 arrives.
    /// </summary>
    [Fact]
    public void Closing_without_claim_keeps_what_the_opening_granted_and_grants_nothing_more()
    {
        using var game = new LiveOpsGame().WithMenu();
        int gold = game.Data.Gold;
        game.Reward.Init(5, 0, 0, [], [], false, "default", null);
        game.Reward.HidePopup();
        game.PressBack();
        game.Run(0.3);
        Assert.Equal(gold + 5, game.Data.Gold);
        Assert.False(game.Reward.rewardPanel!.ActiveSelf);
    }
}
