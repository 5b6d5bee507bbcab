using TambleChef.Game.Menus.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>What the page is told to play, from the App's menu: its music while music is on, the taps' clicks while effects are.</summary>
public class PageSoundTests
{
    [Fact]
    public void The_menu_music_and_the_button_clicks_follow_the_sound_switches()
    {
        using var player = SceneTour.ReturningPlayer();
        Assert.Equal("music_menu", player.Look().Music);

        player.OpenSettings();
        var heard = player.Look().Effects!;
        Assert.Contains("sfx_popup", heard);

        player.Tap(SettingsMenuKit.MusicSwitchName);
        player.RunSeconds(0.5);
        Assert.Equal("", player.Look().Music);

        player.Tap(SettingsMenuKit.SfxSwitchName);
        player.RunSeconds(0.5);
        player.Look();
        player.Tap("BtnClose");
        player.RunSeconds(1);
        player.OpenSettings();
        Assert.Empty(player.Look().Effects!);

        player.Tap(SettingsMenuKit.MusicSwitchName);
        player.RunSeconds(0.5);
        Assert.Equal("music_menu", player.Look().Music);
    }
}
