using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// Every panel and pop-up a player opens from the menu, closed by its cross and by the key, then a level played
/// (won, lost or quit) and back on the menu: the restaurant pop-up shows its own name and close, gives them up to a
/// pop-up over it and has them back when that goes, the key closes it, and on the bare menu the key asks to quit.
/// </summary>
[RunsLong]
public sealed class RestaurantPopUpAfterPanelsTests(ITestOutputHelper output)
{
    public enum Outcome { Won, Lost, Quit }

    /// <summary>
    /// A way from the bare menu to a panel: the taps that open it (the side menu or the settings on the way), the
    /// element only that panel shows, and the taps that close what was opened, top first (the cross, where there is one).
    /// </summary>
    public sealed record Way(string[] Opens, string Shown, string[] Closes, bool Spender = true);

    const string Cross = "btn_close";
    const string Side = "BtnSandwich";

    // What the menu brings by itself once the shop closes with nothing bought.
    const string FreeRubies = "popup_free_ruby";

    static readonly Dictionary<string, Way> Ways = new()
    {
        ["event map 51"] = new(["BtnEvent51"], "EventLevelBox", [Cross]),
        ["event map 52"] = new(["BtnEvent52"], "EventLevelBox", [Cross]),
        ["shop"] = new(["BtnShop"], "BtnTabRubies", [Cross]),
        ["side menu"] = new([Side], "BtnSetting", [Side]),
        ["settings"] = new([Side, "BtnSetting"], "BtnLanguage", [Cross, Side]),
        ["language list"] = new([Side, "BtnSetting", "BtnLanguage"], "Japanese", [Cross, Cross, Side]),
        ["rating"] = new([Side, "BtnSetting", "BtnRateUs"], "BtnStar3", ["BtnLater", Cross, Side]),
        ["sign-in form"] = new([Side, "BtnSetting", "BtnSaveProgress"], "BtnSignInFacebook", [Cross, Cross, Side]),
        ["gift code"] = new([Side, "BtnSetting", "BtnGiftCode"], "Code", [Cross, Side]),
        ["achievements"] = new([Side, "BtnAchievement"], "BtnPreviousRows", [Cross, Side]),
        ["daily reward"] = new([Side, "BtnDailyReward"], "DailyDay", [Cross, Side]),
        ["quests"] = new(["BtnQuest"], "BtnAdsRefresh", [Cross]),
        ["truck"] = new(["IceCreamCar"], "IceCreamPanel", [Cross]),
        ["piggy bank"] = new(["PiggyBankBtn"], "PiggyBankPanel1", [Cross]),
        ["offer"] = new(["OriginPackIcon"], "BtnBuy", [Cross]),
        ["starter pack"] = new(["BtnStarterPack"], "StarterPackPanel", [Cross], Spender: false),
    };

    /// <summary>What the player left on the menu before the way: nothing, the day's reward, or the season's panel and then the reward.</summary>
    public enum Start { Quiet, RewardLeft, SeasonLeft }

    /// <summary>The level played after the way: restaurant 1's, or the first of event restaurant 51 from its map.</summary>
    public enum Level { Restaurant, Event }

    // Within the suite's time each way meets one start and one level; every start, level and outcome is met, and the
    // day's reward left unclaimed meets an event level won, lost and quit (the map reopening under it).
    static readonly Dictionary<string, (Start, Level, Outcome)> SuiteRows = new()
    {
        ["event map 51"] = (Start.Quiet, Level.Restaurant, Outcome.Won),
        ["event map 52"] = (Start.Quiet, Level.Restaurant, Outcome.Lost),
        ["shop"] = (Start.RewardLeft, Level.Event, Outcome.Quit),
        ["settings"] = (Start.RewardLeft, Level.Event, Outcome.Lost),
        ["achievements"] = (Start.RewardLeft, Level.Event, Outcome.Won),
        ["language list"] = (Start.SeasonLeft, Level.Event, Outcome.Quit),
        ["gift code"] = (Start.SeasonLeft, Level.Restaurant, Outcome.Quit),
        ["daily reward"] = (Start.RewardLeft, Level.Restaurant, Outcome.Quit),
    };

    /// <summary>The whole table on demand; in CI every way once, each with one start, level and outcome.</summary>
    public static TheoryData<string, Start, Level, Outcome> Rows()
    {
        var rows = new TheoryData<string, Start, Level, Outcome>();
        foreach (var name in Ways.Keys)
        {
            if (MomentReplay.EveryMoment)
            {
                foreach (var start in Enum.GetValues<Start>())
                    foreach (var level in Enum.GetValues<Level>())
                        foreach (var outcome in Enum.GetValues<Outcome>()) rows.Add(name, start, level, outcome);
            }
            else
            {
                // The rest leave restaurant 1's level by the pause.
                var (start, level, outcome) = SuiteRows.GetValueOrDefault(name, (Start.Quiet, Level.Restaurant, Outcome.Quit));
                rows.Add(name, start, level, outcome);
            }
        }

        return rows;
    }

    /// <summary>
    /// Restaurant 1 up to level 6 (7 for a player who never bought, offered the starter pack; 12 in the season, whose
    /// panel waits for it) at two stages (the day's reward in the side menu, the bank's button), restaurant 2's
    /// first level (the quests), restaurant 3 to level 5 with the truck's lessons had, the bank holding rubies; no
    /// coins or rubies to spend, so Play offers no upgrade and no booster is held. The day's reward is had today,
    /// unless the start leaves it due: then it (and in the season the season's panel before it) opens by itself and
    /// its cross closes it unclaimed. From here on the stack is checked at every frame.
    /// </summary>
    static Player OnTheMenu(bool spender, Start start)
    {
        var at = start == Start.SeasonLeft ? MomentPaths.InSeason : MenuSteps.Noon;
        double now = DataController.ConvertToUnixTime(at.UtcDateTime);
        // The starter pack waits for level 1-7.
        var save = MenuSteps.Save(clearedUpTo: start == Start.SeasonLeft ? 12 : spender ? 6 : 7, stages: 2, gold: 0, ruby: 0,
            tutorials: [DetailPanelController.LevelSixTutorialId, IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId,
                IceCreamController.UpgradeTutorialId, PiggyBankBtnController.IntroTutorialId]).Cleared(3, 5).Cleared(2, 1);
        save.pbRuby = 60;
        save.pbTimeDuration = 50000;
        save.pbTimeStamp = now;
        var floats = new Dictionary<string, float> { [LevelSelectHelper.HELPER_TIMESTAMP] = (float)now };
        if (spender) floats[IAPPackHelper.IAP_VALUE] = 1f;
        else floats[StarterPackController.STARTER_PACK_HASH] = (float)(now - 3600);
        var ints = start == Start.Quiet ? null : new Dictionary<string, int> { [DailyRewardController.LastReceivedDateKey] = at.AddDays(-1).DayOfYear };
        var player = MenuSteps.ToMenu(save, at, ints: ints, floats: floats);
        StackOnTop.Watch(player);
        if (start == Start.SeasonLeft)
        {
            Assert.True(player.Shows(SeasonalKit.SeasonPanelName), "the season's panel did not open by itself: " + player.Describe());
            player.Tap(Cross);
            player.RunSeconds(1);
        }

        if (start != Start.Quiet)
        {
            Assert.True(player.Shows("DailyDay"), "the day's reward did not open by itself: " + player.Describe());
            player.Tap(Cross);
            player.RunSeconds(1);
        }

        return player;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void After_a_panel_and_a_level_the_restaurant_pop_up_shows_its_name_and_close_and_the_key_closes_it(string way, Start start, Level level, Outcome outcome)
    {
        var steps = Ways[way];
        using var player = OnTheMenu(steps.Spender, start);

        try
        {
            AssertBareMenu(player, "before " + way);

            Open(player, steps);
            for (int i = 0; i < steps.Closes.Length; i++)
            {
                player.Tap(steps.Closes[i]);
                // What the closing panel shows takes no tap while it goes.
                if (i == 0 && player.Find(steps.Shown) is { Interactable: true } shown && shown.IsOnScreen()) player.TapAt(shown.CenterX, shown.CenterY);
                player.RunSeconds(1);
            }

            if (player.Shows(FreeRubies))
            {
                player.Tap(Cross);
                player.RunSeconds(1);
            }

            Assert.False(player.Shows(steps.Shown), way + " stayed open after its cross");
            AssertBareMenu(player, way + " closed by its cross");

            Open(player, steps);
            foreach (var _ in steps.Closes)
            {
                player.Back();
                player.RunSeconds(1);
            }

            if (player.Shows(FreeRubies))
            {
                player.Back();
                player.RunSeconds(1);
            }

            Assert.False(player.Shows(steps.Shown), way + " stayed open after the key");
            AssertBareMenu(player, way + " closed by the key");

            Play(player, level, outcome);
            AssertRestaurantPopUpWhole(player, $"after {way} ({start}) and a {level} level {outcome}");

        }
        catch
        {
            output.WriteLine($"On screen in {player.Scene}: {player.Describe()}");
            output.WriteLine("Panel stack: " + string.Join(", ", UIController.Instance?.UiStack.Select(v => v.GameObject.Name) ?? []));
            throw;
        }
    }

    static void Open(Player player, Way steps)
    {
        foreach (var tap in steps.Opens)
        {
            // The side menu's buttons wait half a second after it opens.
            player.Tap(tap);
            player.RunSeconds(1);
        }

        Assert.True(player.Shows(steps.Shown), $"{string.Join(" > ", steps.Opens)} did not open what it opens: {player.Describe()}");
    }

    /// <summary>The bare menu: no panel on it, and the key asks to quit; "Stay" leaves it bare again.</summary>
    static void AssertBareMenu(Player player, string when)
    {
        player.RunSeconds(1);
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.False(player.Shows("QuitPanelBody"), when + ": the quit question is already up");
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("BtnStay"), $"{when}: the key on the menu did not ask to quit: {player.Describe()}");
        player.Tap("BtnStay");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("BtnStay"));
    }

    /// <summary>The level's Play, and the level left as the outcome says, back on the menu with what it brings settled.</summary>
    static void Play(Player player, Level level, Outcome outcome)
    {
        if (level == Level.Event)
        {
            player.OpenEventMap(51);
            player.Tap("BtnPlay");
            player.WaitForScene("Restaurant51");
        }
        else
        {
            player.LaunchFromMenu();
        }

        switch (outcome)
        {
            case Outcome.Won:
                if (level == Level.Event) player.CookInRestaurant51();
                else player.CookInRestaurant1();

                player.PlayUntilShown(10, Results.Continue);
                player.Tap(Results.Continue);
                break;
            case Outcome.Lost:
                player.LoseByTime();
                player.Tap(Results.MainMenu);
                break;
            default:
                player.QuitLevelByPause();
                break;
        }

        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(4);
        Settle(player);
    }

    /// <summary>
    /// What the menu brings by itself (a win's reward, the rating, the sign-in prompt, the free booster's lesson in the
    /// shop) tapped away as a player does, down to the restaurant pop-up or the bare menu, once nothing more comes.
    /// </summary>
    static void Settle(Player player)
    {
        bool quiet = false;
        for (int i = 0; i < 10; i++)
        {
            // A lesson's cut-out (the free booster in the shop) takes the tap that goes on.
            if (player.Look().Elements.Any(e => e.Label == "tutorial_mask"))
            {
                player.Tap("Mask");
                player.RunSeconds(3);
                continue;
            }

            string? tap = UIController.Instance?.GetCurrentUi() is null or DetailPanelController ? null
                : new[] { "ClaimSingle", "Claim", "BtnLater", Cross }.FirstOrDefault(player.Shows);
            if (tap is not null)
            {
                player.Tap(tap);
                player.RunSeconds(3);
                continue;
            }

            // Nothing to tap: quiet once nothing more comes for a while.
            if (quiet) break;
            quiet = true;
            player.RunSeconds(3);
        }
    }

    static string[] Titles(Player player) =>
        player.Look().Elements.Where(e => e.Name is "Title" or "RestaurantName" && !string.IsNullOrEmpty(e.Text) && e.IsOnScreen())
            .Select(e => e.Text!).ToArray();

    static int Closes(Player player) => player.Look().Elements.Count(e => e.Label == Cross && e.W > 1 && e.IsOnScreen());

    /// <summary>
    /// Restaurant 1's pop-up (opened by its button when the menu did not bring it) shows its name and one close; a
    /// pop-up over it (the shop, from a booster none is held of) shows its own alone, and once it goes by the key the
    /// restaurant's are back; the key closes the restaurant pop-up, and then asks to quit.
    /// </summary>
    static void AssertRestaurantPopUpWhole(Player player, string when)
    {
        if (!player.Shows("BtnLevelSelect"))
        {
            player.Tap(Restaurant1);
            player.RunSeconds(1);
            Settle(player);
        }

        Assert.True(player.Shows("BtnLevelSelect"), when + ": the restaurant pop-up is not on top");
        Assert.Equal(["Breakfast Cafe"], Titles(player));
        Assert.Equal(1, Closes(player));

        player.Tap("BtnLevelSelect");
        player.RunSeconds(1);
        // A level whose Play offers a free booster for a video shows that offer over the boosters: the level before it has none.
        if (player.Shows("BtnPlayWithAds"))
        {
            var shown = player.Look().Elements.Where(e => e.Name == "LevelIndex" && int.TryParse(e.Text, out _) && e.IsOnScreen()).Select(e => int.Parse(e.Text!)).ToList();
            player.TapLevelButton(shown.Where(l => l < LevelDataController.Instance!.currentLevel!.id).Max());
            player.RunSeconds(1.5);
        }

        // A booster none is held of opens the shop on its tab.
        var booster = "item_" + new[] { 100000, 110000, 120000, 130000 }.First(id => DataController.Instance!.GetItemQuantity(id) == 0);
        for (int i = 0; i < 4 && !player.Shows("BtnTabRubies"); i++)
        {
            player.Tap(booster);
            player.RunSeconds(1.5);
        }

        Assert.Equal(["Shop"], Titles(player));
        Assert.Equal(1, Closes(player));
        player.Back();
        player.RunSeconds(1);
        Assert.True(player.Shows("BtnLevelSelect"), when + ": the key over the shop closed the restaurant pop-up too");
        Assert.Equal(["Breakfast Cafe"], Titles(player));
        Assert.True(player.Shows("BtnClose"), when + ": the restaurant pop-up's close did not come back");
        Assert.Equal(1, Closes(player));

        player.Back();
        player.RunSeconds(1);
        Assert.False(player.Shows("BtnLevelSelect"), when + ": the key did not close the restaurant pop-up");
        AssertBareMenu(player, when + ", the restaurant pop-up closed");
    }
}
