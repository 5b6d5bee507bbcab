/*
 * Plays the main menu as a user would: a save and preferences are prepared, the App is run to the
 * menu, and named elements on screen are tapped, with results read from what is shown, logged or
 * saved. Tests that only need the menu go through MenuSteps.ToMenu, while those about the launch,
 * the season or cached files build a Player themselves and call PlayFromLogin once everything is
 * in place. The save, the clock and the preferences decide which pop-ups open by themselves, so
 * they must be set before the launch. RunSeconds between a tap and its check gives pop-ups time to
 * open, close or pay.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.LiveOps.Scenes;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The main menu's buttons and pop-ups, reached from the App's start by taps on what is on screen.</summary>
public sealed class MainMenuReachedTests
{
    /// <summary>Restaurant 1 played to level 12, the first level of restaurant 2 won, rubies in the piggy bank.</summary>
    static GameData FarPlayer()
    {
        var save = MenuSteps.Save(clearedUpTo: 12, stages: 3).Cleared(2, 1, 1);
        // The bank holds 20 rubies and its period of 86400 s, one day, starts at the test clock's
        // noon, so it is still running when the menu opens.
        save.pbRuby = 20;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        return save;
    }

    [Fact]
    public void The_side_menu_button_opens_and_closes_the_side_menu_with_the_daily_reward_settings_and_achievements()
    {
        using var player = MenuSteps.ToMenu(FarPlayer());
        // Checked before the first tap, so that finding the buttons later proves the tap brought
        // them.
        Assert.False(player.Shows("BtnSetting"));
        Assert.False(player.Shows("BtnDailyReward"));

        player.Tap("BtnSandwich");
        player.RunSeconds(0.3);
        foreach (var name in new[] { "BtnSandwich", "BtnDailyReward", "BtnSetting", "BtnAchievement" })
            player.AssertTappableOnScreen(name);

        player.RunSeconds(0.3); // the settings button waits 0.5 s after a side-menu tap
        player.Tap("BtnSetting");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnLanguage"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnLanguage"));

        player.RunSeconds(0.3);
        player.Tap("BtnDailyReward");
        player.RunSeconds(0.5);
        Assert.Equal(7, player.Look().Elements.Count(e => e.Name == "DailyDay"));
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("DailyDay"));

        // The same button closes the side menu again, and the settings button goes with it.
        player.Tap("BtnSandwich");
        player.RunSeconds(0.3);
        Assert.False(player.Shows("BtnSetting"));
    }

    [Fact]
    public void The_play_button_of_the_menu_opens_the_furthest_restaurant_of_the_zone_on_its_level_map()
    {
        using var player = MenuSteps.ToMenu(FarPlayer());
        player.AssertTappableOnScreen(TambleChef.Game.Menus.Scenes.MainMenuScene.PlayLatestButtonName);
        player.Tap(TambleChef.Game.Menus.Scenes.MainMenuScene.PlayLatestButtonName);
        player.RunSeconds(1);
        Assert.Equal("Burger Diner", player.TextOf("RestaurantName")); // restaurant 2, the furthest open
        Assert.True(player.Shows("BtnPlay"));
    }

    [Fact]
    public void The_quest_and_piggy_bank_buttons_open_their_panels()
    {
        using var player = MenuSteps.ToMenu(FarPlayer());
        player.AssertTappableOnScreen(QuestViews.ButtonName);
        player.AssertTappableOnScreen("PiggyBankBtn");

        player.Tap(QuestViews.ButtonName);
        player.RunSeconds(0.5);
        Assert.True(player.Shows(QuestViews.PanelName));
        player.Tap("BtnClose");
        player.RunSeconds(0.5);
        Assert.False(player.Shows(QuestViews.PanelName));

        // Tapped only once the quest panel is seen to be gone, as an open panel could cover the
        // button.
        player.Tap("PiggyBankBtn");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("PiggyBankPanel1"));
    }

    [Fact]
    public void A_fresh_launch_out_of_season_opens_the_daily_reward_by_itself_and_its_first_day_pays_through_the_reward_pop_up()
    {
        // These preferences hold the login type without the QuietLaunch entries other tests add,
        // so the daily reward is free to open by itself.
        var preferences = MenuSteps.Prefs(new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        using var player = Player.FromSave(FarPlayer(), MenuSteps.Noon, preferences);
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.False(player.Shows(SeasonalKit.SeasonButtonName));
        Assert.Equal(7, player.Look().Elements.Count(e => e.Name == "DailyDay"));
        // Read before the day is tapped, so that the comparison at the end covers all that the
        // claim writes.
        var before = player.Saved();

        // The highlight marks the day that can be claimed. Tapping its centre closes the calendar
        // and brings the reward pop-up, whose claim button pays.
        var today = player.Find("Highlight")!;
        player.TapAt(today.CenterX, today.CenterY);
        player.RunSeconds(0.5);
        Assert.False(player.Shows("DailyDay"));
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        var after = player.Saved();
        // The test does not fix which kind of reward the first day gives: growth in coins, rubies,
        // unlimited energy or the total number of items is enough.
        Assert.True(after.gold > before.gold || after.ruby > before.ruby || after.unlimitedEnergyTime > before.unlimitedEnergyTime
            || after.itemStates.Sum(i => i.quantity) > before.itemStates.Sum(i => i.quantity), "the first day paid nothing");
    }

    [Fact]
    public void In_season_the_offer_opens_once_with_its_packs_and_its_close_brings_the_daily_reward()
    {
        var december = new DateTimeOffset(2026, 12, 10, 12, 0, 0, TimeSpan.Zero);
        var preferences = MenuSteps.Prefs(new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        using var player = Player.FromSave(FarPlayer(), december, preferences);
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);

        Assert.True(player.Shows(SeasonalKit.SeasonPanelName));
        // The two pop-ups must not stack: the daily reward waits until the seasonal panel is
        // closed.
        Assert.False(player.Shows("DailyDay"));
        // Every seasonal pack of the catalogue, in its order, with its rubies and the store's price.
        var catalogue = TambleChef.Game.Shop.IAPPackHelper.GetBuiltInPacks().packs.Where(p => p.id.StartsWith("tamblechef.season.", StringComparison.Ordinal)).ToList();
        // Without this check an empty catalogue would let the comparisons below pass with nothing
        // shown.
        Assert.NotEmpty(catalogue);
        Assert.Equal(catalogue.Count, player.Look().Elements.Count(e => e.Name == "BtnBuy" && e.Interactable));
        // Comparing the sequences checks the order of the entries as well as their amounts.
        Assert.Equal(catalogue.Select(p => p.rubyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rubies"),
            player.Look().Elements.Where(e => e.Name == "Rubies" && e.Text is not null).Select(e => e.Text));
        Assert.All(catalogue, p => Assert.True(player.ShowsText(player.PriceOf(p.id))));
        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows(SeasonalKit.SeasonPanelName));
        Assert.True(player.Shows("DailyDay"));
        player.Back();
        player.RunSeconds(1);

        // Once both pop-ups are closed, the season's button is the way back to the offer.
        player.AssertTappableOnScreen(SeasonalKit.SeasonButtonName);
        player.Tap(SeasonalKit.SeasonButtonName);
        player.RunSeconds(0.5);
        Assert.True(player.Shows(SeasonalKit.SeasonPanelName));
    }

    [Fact]
    public void The_free_ruby_video_button_is_offered_and_pays_two_to_four_rubies()
    {
        using var player = MenuSteps.ToMenu(FarPlayer());
        int rubies = player.Saved().ruby;
        player.AssertTappableOnScreen(FreeRewardsKit.FreeRubyButtonName);
        // The offer is logged as the button shows, so the event must be there before any tap.
        Assert.True(player.Logged("ads_reward_offer", "placement", FreeRubyVideoRewards.Placement));

        player.Tap(FreeRewardsKit.FreeRubyButtonName);
        player.RunSeconds(1);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        // Both ends count, so a gain of 2, 3 or 4 rubies passes. It is measured between saves,
        // which shows that the payment was written.
        Assert.InRange(player.Saved().ruby - rubies, 2, 4);
        Assert.True(player.Logged("ads_reward_complete", "placement", FreeRubyVideoRewards.Placement));
        // A text that is not found becomes an empty string here and fails the check like a blank
        // one.
        Assert.NotEmpty(player.TextOf("RewardTimeText") ?? "");
    }

    [Fact]
    public void The_subscribe_button_opens_its_panel_whose_link_waits_for_consent_and_the_back_key_closes_it()
    {
        using var player = MenuSteps.ToMenu(FarPlayer());
        player.AssertTappableOnScreen(FreeRewardsKit.SubscribeButtonName);
        player.Tap(FreeRewardsKit.SubscribeButtonName);
        player.RunSeconds(0.5);
        Assert.True(player.Shows(FreeRewardsKit.SubscribePanelName));
        // The link is on screen but cannot be pressed until the consent toggle is on. No time runs
        // between the toggle's tap and the next check, so the change has to be immediate.
        Assert.False(player.Find("BtnSubscribeLink")!.Interactable);
        player.Tap("ConsentToggle");
        Assert.True(player.Find("BtnSubscribeLink")!.Interactable);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows(FreeRewardsKit.SubscribePanelName));
    }

    [Fact]
    public void A_subscribed_player_sees_no_subscribe_button()
    {
        var save = FarPlayer();
        // The one difference from the save of the test above, so the missing button can only come
        // from this flag.
        save.Subscribed = 1;
        using var player = MenuSteps.ToMenu(save);
        Assert.False(player.Shows(FreeRewardsKit.SubscribeButtonName));
    }

    /// <summary>Every level of restaurants 1 to <paramref name="last"/> cleared, none of them rewarded yet.</summary>
    static GameData Completed(int last)
    {
        // The last entry of a restaurant's levelProgressLock is its last gate, used here as the
        // number of its final level. The array starts at 0, so restaurant c is found at c - 1; for
        // a last of 1 the loop below adds nothing.
        var levels = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants().Select(r => r.levelProgressLock[^1]).ToArray();
        var save = MenuSteps.Save(clearedUpTo: levels[0], stages: 3);
        for (int c = 2; c <= last; c++) save.Cleared(c, levels[c - 1]);
        return save;
    }

    /// <summary>
    /// Restaurant 1 pays 40 rubies and leads to the rate pop-up, restaurant 4 pays 10 and leads to
    /// the zone switch tutorial.
    /// </summary>
    [Theory]
    [InlineData(1, 40, "RateUsBody")]
    [InlineData(4, 10, "SwitchZoneTutorial")]
    public void Opening_the_last_key_box_of_a_restaurant_pays_its_reward_and_the_close_shows_what_follows(int chapter, int rubies, string next)
    {
        // Played on zone 0 all along: with restaurant 5 open the menu would otherwise start on zone 1.
        using var player = MenuSteps.ToMenu(Completed(chapter), ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = 0 });
        int before = player.Saved().ruby;
        player.OpenKeyBox(chapter);

        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        var saved = player.Saved();
        Assert.Equal(before + rubies, saved.ruby);
        // Half an hour of unlimited energy, kept in seconds: 1800.
        Assert.Equal(30 * 60, saved.unlimitedEnergyTime);
        Assert.Equal(1, saved.restaurantRewardRecords[chapter - 1]);
        Assert.True(player.Shows(next), next + " did not follow: " + player.Describe());
        // Restaurant 5 belongs to the next zone, so after restaurant 4 there is no following
        // restaurant to look for on this strip.
        if (chapter < 4) Assert.True(player.Shows("Restaurant" + (chapter + 1)));
    }

    /// <summary>
    /// With three levels cleared the map opens on level 4, which offers the video in place of the
    /// plain Play button. With two it opens on level 3, which has only Play.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void The_play_with_video_offer_of_a_free_boost_level_is_logged_when_it_shows(int cleared, bool offered)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: cleared));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        Assert.Equal(offered, player.Shows("BtnPlayWithAds"));
        Assert.Equal(!offered, player.Shows("BtnPlay"));
        Assert.Equal(offered ? 1 : 0, player.Events("ads_reward_offer").Count(e => e["placement"] == "free_item"));

        player.Back();
        player.RunSeconds(1);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        // Opening the pop-up again shows the offer again, so a second event is logged. A level
        // without the offer stays at 0.
        Assert.Equal(offered ? 2 : 0, player.Events("ads_reward_offer").Count(e => e["placement"] == "free_item"));
    }

    [Fact]
    public void Locked_restaurants_show_their_padlock_and_open_ones_do_not()
    {
        // One save shows both sides: 15 keys are enough for restaurant 2 but leave 3 and 4 locked.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 15, stages: 3));
        Assert.False(player.Shows("Lock1"));
        Assert.False(player.Shows("Lock2")); // 15 keys, 8 needed
        Assert.True(player.Shows("Lock3"));
        Assert.True(player.Shows("Lock4"));
    }

    [Fact]
    public void A_stored_zone_beyond_the_last_map_shows_the_last_zone_with_its_introduction()
    {
        // The stored index 3 has no map of its own. Restaurant 10 on screen shows that the menu
        // settled on the last zone.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(), ints: new Dictionary<string, int> { [TambleChef.Game.Menus.MainMenuController.ZONE_INDEX] = 3 },
            seconds: 0.5);
        Assert.True(player.Shows("Restaurant10"));
        Assert.True(player.Shows("ZoneIntroduction"));
    }

    [Fact]
    public void With_the_side_menu_open_the_energys_plus_opens_the_buy_energy_pop_up_and_not_the_achievements()
    {
        // Exactly the price of one refill, so the purchase at the end goes through without opening
        // the shop.
        var save = MenuSteps.Save(ruby: 40);
        save.energy = 0;
        using var player = MenuSteps.ToMenu(save);
        player.Tap("BtnSandwich");
        player.RunSeconds(0.6);
        Assert.True(player.Shows("BtnAchievement"));

        player.Tap("BtnBuyEnergy");
        player.RunSeconds(0.6);
        Assert.True(player.Shows("BtnRefill"), player.Describe());
        // With the side menu open, the tap on the plus must reach the plus and not the
        // achievements button.
        Assert.False(player.Shows(AchivementViews.PanelName));
        player.Tap("BtnRefill");
        player.RunSeconds(0.5);
        Assert.Equal(5, player.Saved().energy);
    }

    /// <summary>
    /// The two cases sit on either side of the price: 40 rubies become 0 with energy at 5, while 39
    /// stay untouched and the shop opens.
    /// </summary>
    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    public void The_refill_with_too_few_rubies_opens_the_shop_on_its_rubies_and_the_pop_up_stays(int rubies, bool refills)
    {
        var save = MenuSteps.Save(ruby: rubies);
        save.energy = 0;
        using var player = MenuSteps.ToMenu(save);
        player.Tap("BtnBuyEnergy");
        player.RunSeconds(0.5);
        player.Tap("BtnRefill");
        player.RunSeconds(0.5);

        var saved = player.Saved();
        Assert.Equal(refills ? 5 : 0, saved.energy);
        Assert.Equal(refills ? 0 : rubies, saved.ruby);
        Assert.Equal(!refills, player.Shows("RubyPack1"));
        // The rest concerns only the failed refill: closing the shop must uncover the energy
        // pop-up, still open underneath.
        if (refills) return;
        player.Tap("BtnClose");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("RubyPack1"));
        Assert.True(player.Shows("BtnRefill"));
    }

    [Fact]
    public void The_info_button_of_a_shop_booster_shows_its_tip_or_why_it_is_locked()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2));
        player.Tap("BtnShop");
        player.RunSeconds(0.5);
        player.Tap("BtnTabItems");
        player.RunSeconds(0.3);
        // Boosters in the catalogue's order, five to a row: anti-overcook (locked until level 1-4) first, add-customers fifth.
        var infos = player.Look().Elements.Where(e => e.Name == "BtnInfo").OrderBy(e => Math.Round(e.Y)).ThenBy(e => e.X).ToList();
        // The list is sorted by rounded height and then from left to right, so tiny differences in
        // height do not break up a row. Index 4 is thus the fifth booster of the first row and
        // index 0 the first.
        Assert.Equal(9, infos.Count);

        player.TapAt(infos[4].CenterX, infos[4].CenterY);
        Assert.True(player.Shows("TipPanel"));
        Assert.Equal("Add Customers", player.TextOf("Description"));
        // A tap away from the tip closes it, and at once, since no time runs before the check.
        player.TapAt(960, 1000);
        Assert.False(player.Shows("TipPanel"));

        player.TapAt(infos[0].CenterX, infos[0].CenterY);
        player.RunSeconds(0.3);
        Assert.False(player.Shows("TipPanel"));
        // The locked booster answers with a message in place of the tip. The back key then closes
        // only that message and leaves the shop open.
        Assert.False(string.IsNullOrEmpty(player.TextOf("Message")));
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnTabItems"));
        Assert.False(player.Shows("Message"));
    }

    /// <summary>A campaign with one icon creative, cached in the data folder as the cross-promotion keeps it.</summary>
    static void CacheIconCampaign(string folder)
    {
        var campaigns = new TambleChef.Game.Shop.AdsCampaignCollection
        {
            result = [new TambleChef.Game.Shop.AdsCampaign
            {
                // The picture's name given here must match the file written at the end of this
                // method, or the campaign would point to a picture that is not in the folder.
                id = "camp1",
                targetUrl = "https://example.com/other-game",
                arrImages = [new TambleChef.Game.Shop.AdsElement { type = TambleChef.Game.Shop.AdsElement.IconType, name = "icon_camp1.png", id = "camp1" }],
            }],
        };
        // The campaign is stored as JSON inside a string container, under the file name the
        // cross-promotion controller uses.
        File.WriteAllBytes(Path.Combine(folder, TambleChef.Game.Shop.KobAdsController.DataFileName),
            NrbfStringContainer.Wrap(TambleChef.Engine.Json.JsonRecords.ToJson(campaigns)));
        // A picture file: the PNG signature and a 64 x 64 header are all the decoder reads.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 64, 8, 6, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(folder, "icon_camp1.png"), png);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cross_promotion_icon_shows_a_cached_campaign_and_its_tap_opens_the_campaign_link(bool cached)
    {
        using var player = Player.FromSave(FarPlayer(), MenuSteps.Noon, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
        // The player is created first because its data folder is needed here, and the launch comes
        // after because the cached campaign has to be on disk by then.
        if (cached) CacheIconCampaign(player.DataFolder);
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(3);
        Assert.Equal(cached, player.Shows("BtnCrossPromotion"));
        // With no campaign there is no icon to tap, so the case ends here.
        if (!cached) return;
        player.AssertTappableOnScreen("BtnCrossPromotion");
        player.Tap("BtnCrossPromotion");
        Assert.Contains("https://example.com/other-game", player.App.Ports.Device.OpenedUrls);
    }

    [Fact]
    public void Every_button_of_the_menu_lies_on_screen_and_clear_of_the_others()
    {
        var december = new DateTimeOffset(2026, 12, 10, 12, 0, 0, TimeSpan.Zero);
        // A spender, so the timed pack offer shows its icon, with 30 keys and no energy, so its "+" shows.
        var save = FarPlayer().Cleared(1, 15).Cleared(2, 15);
        save.energy = 0;
        // Stamped with the moment of the launch, so no time has gone by since the energy was at 0.
        save.energyTimeStamp = DataController.ConvertToUnixTime(december.UtcDateTime);
        // The bank's period runs on this day (one stamped in March would have ended, and the bank emptied).
        save.pbTimeStamp = DataController.ConvertToUnixTime(december.LocalDateTime);
        var prefs = MenuSteps.Prefs(MenuSteps.QuietLaunch(december), new Dictionary<string, float> { [TambleChef.Game.Shop.IAPPackHelper.IAP_VALUE] = 1f });
        using var player = Player.FromSave(save, december, prefs);
        CacheIconCampaign(player.DataFolder);
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(3);
        // QuietLaunch does not hold back the seasonal panel, which has to be closed before the
        // buttons under it can be tapped.
        player.Back(); // the seasonal panel's first opening
        player.RunSeconds(1);
        // Checks the premise first: 15 levels in each of two restaurants should give the 30 keys.
        // If they did not, the test would stop here and not at some missing button.
        Assert.True(DataController.Instance!.GetTotalKeyGranted() >= 30);
        // The side menu stays open during the check, so its buttons are tested together with the
        // ones they could overlap.
        player.Tap("BtnSandwich");
        player.RunSeconds(0.5);
        foreach (var name in new[]
                 {
                     "BtnSandwich", "BtnDailyReward", "BtnSetting", "BtnAchievement", QuestViews.ButtonName, "PiggyBankBtn", "BtnShop",
                     TambleChef.Game.Menus.Scenes.MainMenuScene.PlayLatestButtonName,
                     "BtnZones", FreeRewardsKit.FreeRubyButtonName, FreeRewardsKit.SubscribeButtonName, SeasonalKit.SeasonButtonName,
                     "BtnCrossPromotion", "BtnEvent51", "BtnEvent52", "BtnBuyRuby", "BtnBuyCoin", "BtnBuyEnergy", "OriginPackIcon",
                 })
            player.AssertTappableOnScreen(name);

        // The strip scrolls under the fixed buttons: wherever it settles, none of them lies over a restaurant.
        player.ForEachStripStop(where => player.AssertStripClear(where));
    }

    [Fact]
    public void A_player_who_has_rated_gets_no_restaurant_reward_and_no_rate_pop_up()
    {
        // The stored rateus value is the one thing that sets this player apart from the first case
        // of the key box test above, where 40 rubies are paid.
        using var player = MenuSteps.ToMenu(Completed(1), ints: new Dictionary<string, int> { ["rateus"] = 1 });
        int before = player.Saved().ruby;
        player.OpenKeyBox(1);
        Assert.False(player.Shows("ClaimSingle"));
        Assert.False(player.Shows("RateUsBody"));
        var saved = player.Saved();
        Assert.Equal(before, saved.ruby);
        // Although nothing is paid, the restaurant is still recorded as rewarded.
        Assert.Equal(1, saved.restaurantRewardRecords[0]);
    }

    [Fact]
    public void A_seasonal_pack_bought_pays_the_rubies_its_entry_shows_and_nothing_more_and_is_sold_out_afterwards()
    {
        var december = new DateTimeOffset(2026, 12, 10, 12, 0, 0, TimeSpan.Zero);
        using var player = Player.FromSave(FarPlayer(), december, MenuSteps.Prefs(MenuSteps.QuietLaunch(december)));
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);
        var before = player.Saved();
        // In season the panel opens by itself, so its buttons are there without a tap. The
        // leftmost one that can be pressed is taken, and the ruby text nearest to it across the
        // screen is read as its entry's amount.
        var first = player.Look().Elements.Where(e => e.Name == "BtnBuy" && e.Interactable).OrderBy(e => e.X).First();
        var shown = player.Look().Elements.Where(e => e.Name == "Rubies" && e.Text is not null).OrderBy(e => Math.Abs(e.CenterX - first.CenterX)).First();
        Assert.Equal("150 rubies", shown.Text);
        player.TapAt(first.CenterX, first.CenterY);
        player.RunSeconds(3);

        var after = player.Saved();
        Assert.Equal(before.ruby + 150, after.ruby);
        Assert.Equal(before.unlimitedEnergyTime, after.unlimitedEnergyTime);
        // Items are compared as pairs of id and quantity in their stored order, so an added, lost
        // or changed item fails the test.
        Assert.Equal(before.itemStates.Select(i => (i.id, i.quantity)), after.itemStates.Select(i => (i.id, i.quantity)));
        // Two packs can still be bought; the button of the one just paid for no longer counts as
        // interactable.
        Assert.Equal(2, player.Look().Elements.Count(e => e.Name == "BtnBuy" && e.Interactable));
    }

    [Fact]
    public void Play_without_energy_opens_the_buy_energy_pop_up_over_the_restaurant_pop_up()
    {
        // No energy makes Play ask for a refill, and no rubies make that refill lead on to the
        // shop.
        var save = MenuSteps.Save(clearedUpTo: 2, ruby: 0);
        save.energy = 0;
        using var player = MenuSteps.ToMenu(save);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.RunSeconds(1.5);
        // Being tappable, and not merely shown, proves that the energy pop-up lies above the
        // restaurant's.
        player.AssertTappableOnScreen("BtnRefill");
        player.Tap("BtnRefill");
        player.RunSeconds(0.5);
        Assert.True(player.Shows("RubyPack1"));
    }
}
