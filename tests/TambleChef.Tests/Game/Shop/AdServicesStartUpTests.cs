/*
 * Boots the shell with a mediation key but no cross-promotion host, and checks after 1.5 seconds
 * that both ad controllers still exist with the login scene active.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Shop;

public class AdServicesStartUpTests
{
    [Fact]
    public void The_first_scene_starts_the_ad_services_and_they_outlive_it()
    {
        using var game = new ShellGame(new ServiceSettings { AdMediationAppKey = "9a8b7c6d" }).Boot();
        game.Shell.RunSeconds(1.5);

        var wrapper = IronsourceAdsController.Instance;
        Assert.NotNull(wrapper);
        Assert.True(wrapper.hasInitIronsource);
        // The key from the settings has to reach the ad port, and as its first call.
        Assert.Equal("Init:9a8b7c6d", game.Shell.Fakes.Ads.Calls[0]);
        var house = KobAdsController.Instance;
        Assert.NotNull(house);
        Assert.NotNull(house.videoLandscape);
        Assert.Contains("No cross-promotion host: campaigns not fetched", game.Shell.LogTexts);
        Assert.Equal(SceneNames.Login, game.ActiveScene);
        // Without a host the campaign list is not even requested, which matches the log line
        // checked above.
        Assert.DoesNotContain(game.Shell.Fakes.Http.Requests, r => r.Url.Contains("/api/camp/", StringComparison.Ordinal));
    }
}
