/*
 * Checks that the static facades act on whichever world is currently entered. Two worlds get
 * separate fake ports; calls made inside one Enter scope must show up in that world's fakes and
 * leave the other's untouched.
 */
using TambleChef.Engine;
using TambleChef.Engine.Ports.Fakes;

namespace TambleChef.Tests.Engine;

public class FacadeTests
{
    [Fact]
    public void Facades_reach_the_ports_of_the_current_world_only()
    {
        var a = new FakePorts();
        var b = new FakePorts();
        b.Device.PlatformName = "IPhonePlayer";
        b.Localization.With("energy_full", "Energy full");
        b.Resources.Add("item_config", "{}");
        var worldA = new World(new WorldOptions { Ports = a.Ports });
        var worldB = new World(new WorldOptions { Ports = b.Ports });

        using (worldA.Enter())
        {
            Prefs.SetFloat("first_run_timestamp", 0.1f);
            Device.OpenUrl("market://details?id=com.vorn.game.cooking.tamble.chef");
            Services.Analytics.Log("tut_level_1", ("first_food", 1));
        }
        // The first scope has been disposed, so the same static calls now resolve to the second
        // world, whose preferences lack the key written above.
        using (worldB.Enter())
        {
            Assert.False(Prefs.HasKey("first_run_timestamp"));
            Assert.Equal("iphoneplayer", Device.PlatformName.ToLowerInvariant());
            Assert.Equal("Energy full", Texts.Get("energy_full"));
            Assert.Equal("{}", BuiltIn.LoadText("item_config"));
            Assert.Null(Services.Apple);
            Assert.Equal(b.Files.Root, Storage.PersistentDataPath);
        }

        Assert.Equal(0.1f, a.Preferences.GetFloat("first_run_timestamp"));
        Assert.Equal(new[] { "market://details?id=com.vorn.game.cooking.tamble.chef" }, a.Device.OpenedUrls);
        // The event value was passed as an int and is read back from the recorded event as a long,
        // hence 1L.
        Assert.Equal(1L, a.Analytics.Events.Single().Find("first_food")?.Number);
        Assert.Empty(b.Analytics.Events);
    }
}
