using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// A reward the account takes once, on the reward pop-up: the restaurant's completion reward is in the save, with its
/// note, before the pop-up shows it, so leaving the pop-up early neither drops it nor pays it again.
/// </summary>
public sealed class OnceRewardLeftEarlyTests
{
    public enum Leave { BackKey, Kill, PauseThenKill, VideoThenKill }

    const int Rubies = 40;
    const int Minutes = 30;

    // Restaurant 1 cleared to its last level: its last key box opens the completion reward.
    static GameData Completed() =>
        MenuSteps.Save(clearedUpTo: TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1], stages: 3, ruby: 50);

    static void StartAgain(Player player)
    {
        player.Kill();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
    }

    static void AssertPaidOnce(Player player, int rubiesBefore, int times = 1)
    {
        var saved = player.Saved();
        Assert.Equal(rubiesBefore + times * Rubies, saved.ruby);
        Assert.Equal(times * Minutes * 60, saved.unlimitedEnergyTime);
        Assert.True(saved.HasRestaurantRewarded(1));
        var note = Assert.Single(saved.onceRewards, o => o.id == OnceReward.Restaurant(1));
        Assert.Equal((times * Rubies, times * Minutes * 60), (note.ruby, note.unlimitedSeconds));
        Assert.False(player.Shows("ClaimSingle"));
    }

    [Theory]
    [InlineData(Leave.BackKey)]
    [InlineData(Leave.Kill)]
    [InlineData(Leave.PauseThenKill)]
    [InlineData(Leave.VideoThenKill)]
    public void The_completion_reward_left_on_its_pop_up_is_in_the_save_once(Leave how)
    {
        using var player = MenuSteps.ToMenu(Completed());
        int rubies = player.Saved().ruby;
        player.OpenKeyBox(1);
        Assert.True(player.Shows("ClaimSingle"), player.Describe());

        switch (how)
        {
            case Leave.BackKey:
                player.Back();
                player.RunSeconds(2);
                break;
            case Leave.PauseThenKill:
                player.Pause();
                break;
            case Leave.VideoThenKill:
                // The doubling video pays the second share: killed the moment it has.
                player.Tap("ClaimDouble");
                player.StepUntil(() => player.Logged("ads_reward_complete", "placement", "x2_reward"), 60 * 40, "the video's reward");
                break;
        }

        int times = how == Leave.VideoThenKill ? 2 : 1;
        StartAgain(player);
        AssertPaidOnce(player, rubies, times);

        // The level map offers no box for it again; a later start still holds it once.
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        Assert.Null(player.Find("KeyBox"));
        StartAgain(player);
        AssertPaidOnce(player, rubies, times);
    }

    [Fact]
    public void A_completion_reward_the_copies_brought_from_another_phone_leaves_no_box_to_pay_it_again()
    {
        // Another phone took it and its copy met this one's; this copy's flag of it did not read, its note did. The
        // restaurant reads as rewarded: no box offers the reward again, and the map still holds every level.
        var save = Completed();
        save.onceRewards = [new OnceReward { id = OnceReward.Restaurant(1), ruby = Rubies, unlimitedSeconds = Minutes * 60 }];
        using var player = MenuSteps.ToMenu(save);
        int rubies = player.Saved().ruby;
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        player.ScrollToKeyBox();
        Assert.Null(player.Find("KeyBox"));
        int last = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        Assert.Contains(player.Look().Elements, e => e.Name == "LevelIndex" && e.Text == last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(player.Shows("ClaimSingle"));

        StartAgain(player);
        var saved = player.Saved();
        Assert.Equal((rubies, 0), (saved.ruby, saved.unlimitedEnergyTime));
        Assert.True(saved.HasRestaurantRewarded(1));
        Assert.Equal(Rubies, Assert.Single(saved.onceRewards, o => o.id == OnceReward.Restaurant(1)).ruby);
    }

    [Fact]
    public void A_kill_between_the_last_key_box_and_its_reward_pop_up_leaves_the_box_to_open_again()
    {
        using var player = MenuSteps.ToMenu(Completed());
        int rubies = player.Saved().ruby;
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        player.TapKeyBox();
        // The box opens and the map closes; the restaurants strip moves on before the pop-up comes.
        player.RunSeconds(1.6);
        Assert.False(player.Shows("ClaimSingle"));

        StartAgain(player);
        Assert.Equal(rubies, player.Saved().ruby);
        Assert.False(player.Saved().HasRestaurantRewarded(1));
        player.OpenKeyBox(1);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        AssertPaidOnce(player, rubies);
    }

    static void Leaving(Player player, Leave how)
    {
        if (how == Leave.PauseThenKill) player.Pause();
        StartAgain(player);
    }

    [Theory]
    [InlineData(Leave.Kill)]
    [InlineData(Leave.PauseThenKill)]
    public void An_achievement_tier_claimed_is_in_the_save_while_its_rubies_fly(Leave how)
    {
        // Breakfast Fan's first tier: 20 breakfasts served, 5 rubies.
        var save = MenuSteps.Save(clearedUpTo: 3, ruby: 50);
        save.achivementDatas = new TambleChef.Game.LiveOps.AchivementDatas { ListAchivementData = [new() { id = "Achivement_1", CurrentValue = 20 }] };
        using var player = MenuSteps.ToMenu(save);
        player.OpenSideMenu();
        player.Tap("BtnAchievement");
        player.RunSeconds(1);
        player.Tap("BtnClaim");

        Leaving(player, how);
        var saved = player.Saved();
        Assert.Equal(55, saved.ruby);
        Assert.Equal(1, saved.achivementDatas.ListAchivementData.Single(a => a.id == "Achivement_1").idDone);
        Assert.Equal(5, Assert.Single(saved.onceRewards, o => o.id == OnceReward.Achievement("Achivement_1", 1)).ruby);
    }

    [Theory]
    [InlineData(Leave.Kill)]
    [InlineData(Leave.PauseThenKill)]
    public void The_sign_in_reward_claimed_is_in_the_save_while_its_rubies_fly(Leave how)
    {
        // Signed in with Apple, a star on level 1-2 and the reward not taken: the win back on the menu offers it.
        var save = MenuSteps.Save(clearedUpTo: 2, ruby: 0);
        using var player = MenuSteps.ToMenu(save, ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 });
        player.WinLevel3UntilTheLoginReward();
        player.RunSeconds(0.5);
        int rubies = player.Saved().ruby;
        player.Tap(TambleChef.Game.Core.Scenes.SignInViews.ClaimButtonName);

        Leaving(player, how);
        var saved = player.Saved();
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, saved.ruby);
        Assert.Equal(1, saved.hasClaimLoginReward);
        Assert.Equal(LoginPanelController.LoginRewardRubies, Assert.Single(saved.onceRewards, o => o.id == OnceReward.Login).ruby);
        Assert.False(player.Shows("popup_login_reward"));
    }

    [Theory]
    [InlineData(Leave.Kill)]
    [InlineData(Leave.PauseThenKill)]
    public void The_shops_free_pack_taken_is_in_the_save_while_its_boosters_fly(Leave how)
    {
        const int booster = (int)TambleChef.Game.Menus.ItemType.Anti_OverCook;
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 6, ruby: 50));
        int boosters = player.Saved().GetItemQuantity(booster);
        player.OpenShopBoosters();
        var (cost, buy) = player.ShopEntry(booster);
        Assert.Equal("Free", cost);
        player.TapAt(buy.CenterX, buy.CenterY);

        Leaving(player, how);
        var saved = player.Saved();
        Assert.Equal(boosters + TambleChef.Game.Shop.ShopItemBtnController.PackSize, saved.GetItemQuantity(booster));
        Assert.Equal(50, saved.ruby);
        Assert.Single(saved.onceRewards, o => o.id == OnceReward.FreeSample(booster));
        player.OpenShopBoosters();
        Assert.NotEqual("Free", player.ShopEntry(booster).Cost);
    }
}
