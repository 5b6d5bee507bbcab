using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public sealed class LaunchCostTests
{
    // A launch that asks for a booster the stock does not hold takes none, so a refused launch gives none back.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_refused_launch_gives_back_only_the_boosters_it_took(int held, int heldAfter)
    {
        const int DoubleCoin = 110000;
        var save = LevelSteps.SaveBeforeLevel3();
        save.itemStates = [.. save.itemStates.Where(i => i.id != DoubleCoin), new ItemState(DoubleCoin) { quantity = held }];
        using var player = MenuSteps.ToMenu(save);
        var data = DataController.Instance!;

        var cost = LaunchCost.Take(data, energy: true, [DoubleCoin]);
        cost.GiveBack();
        cost.GiveBack();
        player.Step(2);

        Assert.Equal(heldAfter, data.GetItemQuantity(DoubleCoin));
        var saved = player.Saved();
        Assert.Equal(heldAfter, saved.itemStates.Single(i => i.id == DoubleCoin).quantity);
        Assert.Equal(GameData.MaxEnergy, saved.energy);
    }
}
