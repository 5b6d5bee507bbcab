/*
 * Checks that currency and booster totals stop at the int limits, that gift amounts are clamped
 * before they are paid, and that two rewards queued before one claim are both paid a single time.
 * The first test calls the adder directly, while the others go through the game data, the gift
 * sanitizer or the reward panel. A test that touches balances builds its own LiveOpsGame and
 * disposes it, so nothing carries over between cases.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>Outside amounts are capped and every add to a counter stops at the top instead of wrapping.</summary>
public class PayoutSafetyTests
{
    [Theory]
    [InlineData(5, 7, 12)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Sums_saturate_at_the_ends_of_the_range(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    [Theory]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)] // wrapped round: back to the top
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(100, -30, 70)]
    [InlineData(0, -int.MaxValue, -int.MaxValue)]           // a plain step down stays as written
    public void A_plus_equals_on_rubies_or_coins_that_wraps_round_stops_at_the_top(int held, int added, int expected)
    {
        using var game = new LiveOpsGame();
        var data = game.Data;
        data.Ruby = held;
        data.Gold = held;
        // Forces a real wrap whatever the build's overflow setting: 2,000,000,000 twice becomes
        // -294,967,296. The setter receives just that final value and must still tell it from a
        // plain step down.
        unchecked
        {
            data.Ruby += added;
            data.Gold += added;
        }
        Assert.Equal((expected, expected), (data.Ruby, data.Gold));
    }

    [Theory]
    [InlineData(2_000_000_000, 2_000_000_000)]
    [InlineData(int.MaxValue - 1, 5)]
    [InlineData(0, int.MaxValue)]
    public void Rubies_coins_boosters_and_unlimited_energy_never_wrap_round(int held, int added)
    {
        using var game = new LiveOpsGame();
        var data = game.Data;
        data.Ruby = held;
        data.Gold = held;
        // Adding the difference brings the booster to exactly the held amount, whatever stock a
        // new save starts with.
        data.AddItem(100000, held - data.GetItemQuantity(100000));
        data.AddRuby(added);
        data.AddGold(added);
        data.AddItem(100000, added);
        // Summed as a long so that the expectation itself cannot wrap: 4,000,000,000 is then cut
        // to 2,147,483,647.
        long expected = Math.Min((long)held + added, int.MaxValue);
        Assert.Equal(expected, data.Ruby);
        Assert.Equal(expected, data.Gold);
        Assert.Equal(expected, data.GetItemQuantity(100000));

        data.AddUnlimitedEnergy(added);
        // The second call adds to time already running, which is where a wrapped total could turn
        // negative.
        data.AddUnlimitedEnergy(added);
        Assert.True(data.UnlimitedEnergyDuration >= 0);
        Assert.True(data.IsUnlimitedEnergy());
    }

    [Theory]
    [InlineData(2147483647, 2147483647, 2147483647, 2147483647, GiftPackSanitizer.MaxCurrency, GiftPackSanitizer.MaxCurrency, GiftPackSanitizer.MaxUnlimitedMinutes, GiftPackSanitizer.MaxBoosters)]
    [InlineData(50, 10, 30, 2, 50, 10, 30, 2)]
    [InlineData(-5, -1, -60, -3, 0, 0, 0, -1)] // a non-positive booster amount is dropped: -1 marks "no entry"
    public void A_gift_reply_is_capped_before_anything_is_paid(int ruby, int gold, int minutes, int boosters,
        int paidRuby, int paidGold, int paidMinutes, int paidBoosters)
    {
        var gift = new GiftPack { RubyAmount = ruby, GoldAmount = gold, UnlimitedEnergyTime = minutes, ItemId = [100000], ItemAmount = [boosters] };
        // The predicate accepts any item id, so a booster can be dropped here just because of its
        // amount.
        var clean = GiftPackSanitizer.Clean(gift, _ => true);
        Assert.Equal((paidRuby, paidGold, paidMinutes), (clean.RubyAmount, clean.GoldAmount, clean.UnlimitedEnergyTime));
        Assert.Equal(paidBoosters, clean.ItemAmount!.Length == 0 ? -1 : clean.ItemAmount[0]);
    }

    [Fact]
    public void A_second_payout_before_the_claim_keeps_both_bundles_and_the_claim_grants_both_once()
    {
        using var game = new LiveOpsGame().WithMenu();
        var data = game.Data;
        int gold = data.Gold, ruby = data.Ruby;
        int first = 0, second = 0;
        game.Reward.Init(100, 0, 0, [], [], false, "default", () => first++);
        game.Shell.Step();
        // Arrives while the first bundle is still unclaimed, so it has to join that bundle and
        // keep its own callback.
        game.Reward.Init(0, 7, 0, [], [], false, "default", () => second++);
        game.Shell.Step();
        Assert.Equal(["100", "7"], game.EntryTexts);

        game.Tap(game.Reward.claimBtn!);
        game.Run(0.5);
        Assert.Equal((gold + 100, ruby + 7), (data.Gold, data.Ruby));
        Assert.Equal((1, 1), (first, second));
        Assert.Null(UIController.Instance!.GetCurrentUi()); // pushed once, popped once
        // A further claim on the emptied panel must leave both balances where the first claim put
        // them.
        game.Reward.OnClickClaim();
        Assert.Equal((gold + 100, ruby + 7), (data.Gold, data.Ruby));
    }
}
