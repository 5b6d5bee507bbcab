/*
 * Checks how OrderFactory turns a wave text and a share text into customer orders. In a wave,
 * underscores separate customers and each digit is the size of one dish. In the shares, hyphens
 * separate entries of the form dish_percent. Build supplies a small dish catalogue and a seeded
 * random source, and the tests compare the pool of dishes (dishs) with the orders drawn from it.
 * They also cover tutorial trimming and texts that must be refused.
 */
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class OrderFactoryTests
{
    // Dish ids by size: 1001/1002 one ingredient, 2001..2003 two ingredients, 3001 three.
    private static int[] Catalog(int size) => size switch
    {
        1 => new[] { 1001, 1002 },
        2 => new[] { 2001, 2002, 2003 },
        3 => new[] { 3001 },
        _ => Array.Empty<int>(),
    };

    /// <summary>
    /// The seed makes each draw repeatable. Level (2, 3) is the default for tests that do not
    /// depend on tutorial trimming.
    /// </summary>
    private static OrderFactory Build(string wave, string percent, bool isTut = false, (int, int)? level = null, int seed = 7)
    {
        var rng = new Random(seed);
        return new OrderFactory(wave, percent, isTut, level ?? (2, 3), Catalog, rng.Next);
    }

    [Fact]
    public void Named_halves_give_each_dish_half_the_wave()
    {
        // Twenty seeds show that the split does not depend on the draw. Only who gets which dish
        // may vary, so the orders are sorted before comparing.
        for (var seed = 0; seed < 20; seed++)
        {
            var f = Build("1_1_1_1", "1001_50-1002_50", seed: seed);
            Assert.Equal(new[] { 1001, 1001, 1002, 1002 }, f.dishs);
            Assert.Equal(4, f.orders.Length);
            var all = f.orders.SelectMany(o => o).OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 1001, 1001, 1002, 1002 }, all);
            Assert.All(f.dishsState, Assert.True);
        }
    }

    [Fact]
    public void Open_shares_split_equally_and_the_last_dish_takes_the_rounding_rest()
    {
        // Eight dishes of size 2 are shared by three ids. 8 / 3 rounds down to 2 for the first
        // two, and the last takes the remaining 4.
        var f = Build("22_22_22_22", "");
        Assert.Equal(2, f.dishs.Count(d => d == 2001));
        Assert.Equal(2, f.dishs.Count(d => d == 2002));
        Assert.Equal(4, f.dishs.Count(d => d == 2003));
    }

    [Fact]
    public void Orders_follow_the_digits_of_each_piece()
    {
        // The middle customer "12" wants a size 1 and a size 2 dish, in that order. The share
        // fixes both size 1 dishes to 1001 but says nothing of size 2, so any dish of that size is
        // accepted there.
        var f = Build("1_12_3", "1001_100");
        Assert.Equal(new[] { 1001 }, f.orders[0]);
        Assert.Equal(1001, f.orders[1][0]);
        Assert.Contains(f.orders[1][1], Catalog(2));
        Assert.Equal(new[] { 3001 }, f.orders[2]);
    }

    [Theory]
    [InlineData(4, 1, 3)]
    [InlineData(9, 1, 3)]
    [InlineData(5, 15, 3)]
    [InlineData(7, 1, 3)]
    [InlineData(4, 2, 4)]
    [InlineData(1, 1, 4)]
    public void Tutorial_levels_trim_the_hand_placed_customers(int chapter, int id, int kept)
    {
        // Five customers are given, so kept 3 means two were dropped and kept 4 means one. The
        // last assertion repeats the level without the tutorial flag and expects all five.
        var f = Build("1_1_1_1_1", "", isTut: true, level: (chapter, id));
        Assert.Equal(kept, f.orders.Length);
        Assert.Equal(kept, f.dishs.Count);
        Assert.Equal(5, Build("1_1_1_1_1", "", level: (chapter, id)).orders.Length);
    }

    [Fact]
    public void Trimming_a_short_wave_keeps_no_customer_instead_of_failing()
    {
        // Level (4, 1) drops two customers, but this wave has one, so the count must stop at zero.
        var f = Build("1", "", isTut: true, level: (4, 1));
        Assert.Empty(f.orders);
    }

    [Theory]
    [InlineData("1_4", "")]          // no unlocked dish of size 4
    [InlineData("1_5", "")]          // size outside 1..4
    [InlineData("1_x", "")]
    [InlineData("1__1", "")]         // a customer with no dish
    [InlineData("", "")]
    [InlineData("1_1", "1001_a")]    // share that is not two integers
    [InlineData("1_1", "1001_5_5")]
    [InlineData("1_1", "1001_50-1001_50")] // same dish named twice
    public void Bad_texts_fail_without_orders(string wave, string percent)
    {
        Assert.Throws<FormatException>(() => Build(wave, percent));
    }

    [Fact]
    public void Shares_of_unknown_dishes_and_pieces_without_separator_are_ignored()
    {
        // 9999 is well formed but not in the catalogue, and "junk" has no underscore. Both are
        // skipped, leaving 1001 with the whole wave.
        var f = Build("1_1", "9999_80-junk-1001_100");
        Assert.Equal(new[] { 1001, 1001 }, f.dishs);
    }

    [Fact]
    public void Shares_above_one_hundred_still_let_every_draw_end()
    {
        // The shares add up to 160 % of three dishes, so the pool may hold more than is drawn.
        // What matters is that all three draws finish.
        var f = Build("22_2", "2001_80-2002_80");
        Assert.Equal(3, f.orders.SelectMany(o => o).Count());
        Assert.True(f.dishs.Count >= 3);
    }
}
