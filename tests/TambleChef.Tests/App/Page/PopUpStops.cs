using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The pop-ups a newcomer meets, each reached by taps from the App's start in a chosen language, left open on
/// screen: the player is handed over with the pop-up settled.
/// </summary>
internal static class PopUpStops
{
    public static readonly string[] Names = ["win", "lose", "booster", "reward", "login-reward", "pause", "key-box-reward"];

    public static readonly string[] Languages = ["English", "Japanese"];

    static Dictionary<string, string> Language(string language) => new() { [LanguagesPanel.LanguageKey] = language };

    public static Player Reach(string stop, string language) => stop switch
    {
        "win" => FirstWin(language),
        "lose" => Lost(language),
        "booster" => BoosterHelper(language),
        "reward" => DailyReward(language),
        "login-reward" => LoginReward(language),
        "pause" => Paused(language),
        "key-box-reward" => KeyBoxReward(language),
        _ => throw new ArgumentOutOfRangeException(nameof(stop), stop, null),
    };

    /// <summary>The first tutorial level won: its win panel.</summary>
    public static Player FirstWin(string language)
    {
        var player = Player.NewGame(Menu.Prefs(strings: Language(language)));
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        Assert.True(player.PlayRestaurant1Level());
        player.RunSeconds(3);
        return player;
    }

    /// <summary>Level 1-3 on the map after 1-2, its clock run out and the continue offer refused: the lose panel.</summary>
    public static Player Lost(string language)
    {
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2), strings: Language(language));
        player.LaunchLevelFromMenu(3);
        player.LoseByTime();
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Level 1-3 with a double-coin booster chosen on the map, paused: the pause panel.</summary>
    public static Player Paused(string language)
    {
        var save = Menu.Save(clearedUpTo: 2);
        save.itemStates = [new ItemState((int)ItemType.Double_Coin, 2), new ItemState((int)ItemType.Anti_OverCook, 1)];
        var player = Menu.ToMenu(save, strings: Language(language));
        player.RunSeconds(1);
        player.Tap(Restaurant1);
        player.RunSeconds(1);
        player.TapLevelButton(3);
        player.RunSeconds(0.5);
        // The booster helper's "Use it" chooses the money bag and leaves the map open.
        player.Tap("BtnPlay");
        player.RunSeconds(1.5);
        player.TapOnScreen("BtnEquip");
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.WaitForScene(Restaurant1);
        player.PlayUntilShown(10, "BtnPause");
        player.RunSeconds(4);
        if (player.Shows(TipButton))
            player.Tap(TipButton);
        player.RunSeconds(1);
        player.TapOnScreen("BtnPause");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>Play on a level that suggests a booster the player holds: the booster helper.</summary>
    public static Player BoosterHelper(string language)
    {
        var save = Menu.Save(clearedUpTo: 10, stages: 3, gold: 0, ruby: 0, tutorials: DetailPanelController.LevelSixTutorialId);
        save.itemStates = [new ItemState((int)ItemType.Double_Coin, 1)];
        var player = Menu.ToMenu(save, strings: Language(language));
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>The daily reward of a fresh day, its first day claimed: the reward pop-up.</summary>
    public static Player DailyReward(string language)
    {
        var save = Menu.Save(clearedUpTo: 6, stages: 2);
        var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [DailyRewardController.LastReceivedDateKey] = Menu.Noon.DayOfYear - 1 },
            strings: Language(language));
        player.StepUntil(() => player.Shows("daily_frame"), 60 * 5, "the daily reward");
        player.RunSeconds(1);
        var day = player.Look().Elements.First(e => e.Name == "DailyDay(Clone)" || e.Name.StartsWith("DailyDay", StringComparison.Ordinal));
        player.TapAt(day.CenterX, day.CenterY);
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>
    /// Every level of restaurant 1 cleared, so its keys fill the key box at the map's last gate: the map scrolled
    /// down to it as a player does, and the box tapped: its reward pop-up.
    /// </summary>
    public static Player KeyBoxReward(string language)
    {
        var last = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1];
        var player = Menu.ToMenu(Menu.Save(clearedUpTo: last, stages: 3), ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = 0 },
            strings: Language(language));
        player.Tap(Restaurant1);
        player.RunSeconds(2);
        // Choosing the lowest level shown scrolls the map to its row, until the box comes into view.
        for (var i = 0; i < 20 && !player.Shows("KeyBox"); i++)
        {
            var lowest = player.Look().Elements.Where(e => e.Name == "LevelIndex" && int.TryParse(e.Text, out _)).MaxBy(e => int.Parse(e.Text!))!;
            player.TapAt(lowest.CenterX, lowest.CenterY);
            player.RunSeconds(1);
        }

        player.Tap("KeyBox");
        player.StepUntil(() => player.Shows("ClaimSingle"), 60 * 6, "the key box reward");
        player.RunSeconds(1);
        return player;
    }

    /// <summary>Signed in, level 1-3 won and back on the menu: the login reward.</summary>
    public static Player LoginReward(string language)
    {
        var save = Menu.Save(clearedUpTo: 2, ruby: 0);
        var player = Menu.ToMenu(save, ints: new Dictionary<string, int> { [DatabaseController.LOGIN_TYPE] = 3 }, strings: Language(language));
        player.WinLevel3UntilTheLoginReward();
        player.RunSeconds(1);
        return player;
    }
}
