/*
 * Pins down how FoodMergeRule turns the ingredients on a plate into a dish: their ids are summed,
 * the first record whose foodId equals the sum is taken, and that record must contain the
 * ingredients, otherwise the answer is -1. The records are built in the tests, so no scene or
 * level is needed.
 */
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class FoodMergeRuleTests
{
    /// <summary>
    /// The first number is the foodId, the rest its ingredients, and the foodId is their sum: 1100
    /// + 5 + 60 = 1165. 1105 + 60 also makes 1165, yet gives -1 because that record does not list
    /// 1105.
    /// </summary>
    private static readonly FoodBaseData[] Restaurant1 =
    [
        new(1000, 1000),
        new(1100, 1100),
        new(1105, 1100, 5),
        new(1115, 1100, 15),
        new(1130, 1100, 30),
        new(1165, 1100, 5, 60),
        new(1200, 1200),
    ];

    [Theory]
    [InlineData(new[] { 1100, 5 }, 1105)]
    [InlineData(new[] { 1100, 15 }, 1115)]
    [InlineData(new[] { 1100, 5, 60 }, 1165)]
    [InlineData(new[] { 1105, 60 }, -1)]
    [InlineData(new[] { 1100, 60 }, -1)]
    [InlineData(new[] { 1200, 5 }, -1)]
    [InlineData(new[] { 1100 }, 1100)]
    public void Merge_by_sum_of_ingredient_ids(int[] ids, int expected) =>
        Assert.Equal(expected, FoodMergeRule.GetMergeFoodId(Restaurant1, ids));

    [Fact]
    public void Only_the_first_record_with_the_sum_is_tried()
    {
        // 10 + 20 + 30 = 60: the first record of 60 lacks 20, so the later one that would fit is not reached.
        FoodBaseData[] records = [new(60, 10, 30, 5), new(60, 10, 20, 30)];
        Assert.Equal(-1, FoodMergeRule.GetMergeFoodId(records, [10, 20, 30]));
        Assert.Equal(60, FoodMergeRule.GetMergeFoodId([records[1], records[0]], [10, 20, 30]));
    }

    [Fact]
    public void Counts_are_not_compared()
    {
        // 10 + 10 + 10 = 30 finds the record, and 10 is among its ingredients, so it matches
        // although 20 was never given.
        FoodBaseData[] records = [new(30, 10, 20)];
        Assert.Equal(30, FoodMergeRule.GetMergeFoodId(records, [10, 10, 10]));
    }

    [Fact]
    public void Appending_an_ingredient_keeps_the_dish_order()
    {
        Assert.Equal([1100, 5, 60], FoodMergeRule.WithIngredient([1100, 5], 60));
        // A null dish counts as an empty one, so the first ingredient starts a new list.
        Assert.Equal([5], FoodMergeRule.WithIngredient(null, 5));
    }
}
