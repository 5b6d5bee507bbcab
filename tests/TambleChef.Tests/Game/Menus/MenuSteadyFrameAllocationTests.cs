using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Menus;

public class MenuSteadyFrameAllocationTests
{
    [Fact]
    public void The_menu_with_the_starter_pack_and_a_timed_offer_counting_down_allocates_nothing_between_their_ticks()
    {
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 7),
            floats: new Dictionary<string, float>
            {
                [StarterPackController.STARTER_PACK_HASH] = (float)LevelSteps.SecondsSince2000(Menu.Noon),
                [IAPPackHelper.IAP_VALUE] = 1f,
            });
        Assert.True(player.Shows("BtnStarterPack"));
        Assert.True(player.Shows("OriginPackIcon"));
        player.RunSeconds(2);

        // The countdowns write their words when their time moves on, at most once a second; a frame that writes
        // them every time shows in every window, and the runtime's one-off work in a few at most.
        var quietest = long.MaxValue;
        for (var window = 0; window < 12; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.Step(10);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.True(player.Shows("BtnStarterPack"));
    }
}
