using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The level map's Play by taps: its launch, and level 1-4's Play with a video, its roulette and "Try a booster".</summary>
public sealed class FreeBoostPlayedTests
{
    static Player ToTryABooster()
    {
        var save = MenuSteps.Save(clearedUpTo: 3, tutorials: 62);
        save.itemStates = [new ItemState { id = (int)ItemType.Double_Coin, quantity = 1, hasClaimFree = true }];
        var player = MenuSteps.ToMenu(save);
        player.Tap(LevelSteps.Restaurant1);
        player.RunSeconds(1);
        player.Tap("BtnPlayWithAds");
        player.StepUntil(() => player.Shows("ItemHelper"), 60 * 10, "Try a booster");
        player.RunSeconds(0.5);
        return player;
    }

    public enum Close { BackKey, UseIt }

    /// <summary>However "Try a booster" goes, the roulette that led to it has gone with it: the map takes taps again.</summary>
    [Theory]
    [InlineData(Close.BackKey)]
    [InlineData(Close.UseIt)]
    public void Try_a_booster_closed_over_the_roulette_leaves_the_level_map_to_the_player(Close how)
    {
        using var player = ToTryABooster();
        if (how == Close.BackKey) player.Back();
        else player.Tap("BtnEquip");
        player.RunSeconds(2);

        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.False(player.Shows("ItemHelper"));
        Assert.False(player.Shows("FreeBoostPanel"), BackKeyTop.Describe(player.World));
        // The map takes taps: its Play launches the level.
        player.Tap("BtnPlayWithAds");
        player.WaitForScene(LevelSteps.Restaurant1);
    }

    /// <summary>A launch is decided at Play: the key in its short wait closes nothing under it, and the level comes.</summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.4)]
    public void The_back_key_while_a_launch_waits_leaves_it_to_come(double after)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2, tutorials: 62));
        player.Tap(LevelSteps.Restaurant1);
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.RunSeconds(after);
        player.Back();
        player.WaitForScene(LevelSteps.Restaurant1, 60 * 3);
        Assert.Equal(GameData.MaxEnergy - 1, player.Saved().energy);
    }
}
