using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.App.Page;

/// <summary>Every button that plays a video ad says so with the one ad sign, and no other button carries it.</summary>
public class AdSignTests
{
    /// <summary>The menu and a level build every pop-up the game has, as templates beside what is on screen.</summary>
    public static TheoryData<string> Scenes() => new(SceneNames.MainMenu, "Restaurant1");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_that_plays_an_ad_carries_the_ad_sign_and_only_those_do(string scene)
    {
        using var player = SceneTour.Open(scene, seconds: 1);
        var buttons = SceneTour.AllObjects(player.World.Scenes).SelectMany(go => go.GetComponents<Button>()).ToList();
        var ads = buttons.Where(AdButtons.PlaysAnAd).ToList();
        Assert.NotEmpty(ads);
        var unsigned = ads.Where(b => AdButtons.SignOf(b)?.GetComponent<Image>()?.Sprite?.Name != AdSign.SpriteName).Select(b => b.GameObject.Name).Distinct().ToList();
        Assert.True(unsigned.Count == 0, "ad buttons without the sign: " + string.Join(", ", unsigned));
        var signedOthers = buttons.Except(ads).Where(b => AdButtons.SignOf(b) is not null).Select(b => b.GameObject.Name).Distinct().ToList();
        Assert.True(signedOthers.Count == 0, "the sign on buttons that play no ad: " + string.Join(", ", signedOthers));
    }
}
