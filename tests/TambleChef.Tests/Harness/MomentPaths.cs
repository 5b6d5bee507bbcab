using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Harness;

/// <summary>The ways a player meets, each from a save, for the replays that press the key or kill the App at every moment of them.</summary>
public static class MomentPaths
{
    /// <summary>Inside the season's offer (1 December to 5 January).</summary>
    public static readonly DateTimeOffset InSeason = new(2026, 12, 19, 12, 0, 0, TimeSpan.Zero);

    static readonly Dictionary<string, MomentPath> All = Build().ToDictionary(p => p.Name);

    public static MomentPath Named(string name) => All[name];

    public static IEnumerable<string> Names => All.Keys;

    static IEnumerable<MomentPath> Build()
    {
        var at = MenuSteps.Noon;

        // After a win: the level's last moment, its end, its win panel and what the menu brings after it.
        yield return AfterWin("win: starter pack", MenuSteps.Save(clearedUpTo: 6, tutorials: 62), 6, at);
        yield return AfterWin("win: sign-in", MenuSteps.Save(clearedUpTo: 7, stages: 2, tutorials: 62), 8, at);
        yield return AfterWin("win: key flight, box lesson", MenuSteps.Save(clearedUpTo: 4, tutorials: 62), 5, at);
        yield return AfterWin("win: login reward", MenuSteps.Save(clearedUpTo: 2, tutorials: 62), 3, at);
        yield return AfterWin("win: full piggy bank", FullBank(), 7, at);

        // Restaurant 1's upgrade pointers, alone and together.
        yield return new MomentPath("pointer: plate", () => MenuSteps.ToMenu(Pointers(toaster: true), at, seconds: 0.5), "Restaurant1", "BtnMachineUpgrade");
        yield return new MomentPath("pointer: bread", () => MenuSteps.ToMenu(Pointers(plates: true), at, seconds: 0.5), "Restaurant1", "BtnMachineUpgrade");
        yield return new MomentPath("pointer: bread then plate", () => MenuSteps.ToMenu(Pointers(), at, seconds: 0.5), "Restaurant1", "BtnMachineUpgrade");

        // The shop's free booster and its lessons on the level map.
        yield return new MomentPath("shop: free booster", () => MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0), at, seconds: 0.5), "Restaurant1");

        // The piggy bank's intro after the starter pack's panel.
        yield return new MomentPath("piggy bank intro", () => StarterOfferRunning(at), "BtnStarterPack");

        // Past level 1-12 the season's offer stands on the menu from 1 December to 5 January: these ways at both dates.
        foreach (var (season, when) in new[] { ("", MenuSteps.Noon), (" in season", InSeason) })
        {
            // The season changes only the bare menu: its post-win chain in the season belongs to the whole table.
            if (season.Length == 0 || MomentReplay.EveryMoment) yield return AfterWin("win: restaurant reward" + season, RestaurantReward(), 3, when);
            yield return new MomentPath("ice-cream truck lessons" + season,
                () => MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3, ruby: 500).Cleared(3, 5), when, seconds: 0.5), "IceCreamCar");
            // The day's reward comes by itself; where it does not (closed, or the App killed), the side menu opens it.
            yield return new MomentPath("daily reward" + season, () => DailyDue(when, MenuSteps.Save(clearedUpTo: 12, stages: 3, tutorials: 62)),
                "BtnSandwich", "BtnDailyReward")
            {
                StartsPastSteps = true,
                ComesByItself = true,
            };
            yield return new MomentPath("bare menu past 1-12" + season, () => MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 12, stages: 3), when, seconds: 0.5));
        }

        // A level lost by time, its offer refused: puddings in stock, and none.
        yield return AfterLoss("loss: puddings in stock", 2, at);
        yield return AfterLoss("loss: no pudding", 0, at);

        // Level 1-4's Play with a video: the booster roulette, then "Try a booster" (a money bag in stock), the level
        // and its quit.
        yield return new MomentPath("free boost roulette, try a booster", () => MenuSteps.ToMenu(TryABooster(), at), "Restaurant1", "BtnPlayWithAds", "BtnPause", "BtnExit", "BtnQuit")
        {
            Cooks = false,
            StepsToTheEnd = true,
        };

        // A level's start banner, quit through the pause once it plays.
        yield return new MomentPath("level start, quit", () => MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 3, gold: 0, tutorials: 62)), "Restaurant1", "level:3", "BtnPlay", "BtnPause", "BtnExit", "BtnQuit")
        {
            Cooks = false,
        };
    }

    // The player on the menu of this save, taken on by these steps; gone if they fail.
    static Player FromMenu(GameData save, DateTimeOffset at, Action<Player> steps)
    {
        var player = MenuSteps.ToMenu(save, at);
        try
        {
            steps(player);
            return player;
        }
        catch
        {
            player.Dispose();
            throw;
        }
    }

    static MomentPath AfterWin(string name, GameData save, int level, DateTimeOffset at) =>
        new(name, () => FromMenu(save, at, player =>
        {
            player.PlayLevel(1, level, Restaurant1);
            var game = player.Level()!;
            player.CookInRestaurant1Until(() => game.result is not null || !game.isPlaying && game.playTime > 1);
        }), Restaurant1)
        {
            // The map opened again is where a full box waits; the level is not played again.
            StartsPastSteps = true,
        };

    static MomentPath AfterLoss(string name, int puddings, DateTimeOffset at) =>
        new(name, () =>
        {
            // Restaurant 2 cleared to its 14th level and 3 to its 5th: the pudding's and the ice cream's buttons stand
            // in restaurant 1's levels too.
            var save = MenuSteps.Save(clearedUpTo: 2, tutorials: 62).Cleared(2, 14).Cleared(3, 5);
            save.itemStates = [.. ContinueBoosters.Select(id => new ItemState { id = id, hasClaimFree = true }),
                new ItemState { id = (int)ItemType.Pudding, quantity = puddings, hasClaimFree = true },
                new ItemState { id = (int)ItemType.IceCream, quantity = puddings, hasClaimFree = true }];
            return FromMenu(save, at, player =>
            {
                player.PlayLevel(1, 3, Restaurant1);
                var game = player.Level()!;
                // Nothing served: the clock runs out, and the way starts on the continue offer.
                for (int frames = 0; !(game.IsOver && game.waiting); frames += 30)
                {
                    if (frames > 200 * 60) throw new Xunit.Sdk.XunitException("no continue offer: " + player.Describe());
                    if (frames % 600 == 0 && player.Shows(TipButton)) player.Tap(TipButton);
                    player.Step(30);
                }
            });
        }, Restaurant1)
        {
            StartsPastSteps = true,
            Cooks = false,
            LevelEndOnly = true,
        };

    static GameData TryABooster()
    {
        var save = MenuSteps.Save(clearedUpTo: 3, tutorials: 62);
        save.itemStates = [new ItemState { id = (int)ItemType.Double_Coin, quantity = 1, hasClaimFree = true }];
        return save;
    }

    static GameData RestaurantReward()
    {
        // Every key of restaurant 1 but level 3's: its win fills the last box, which pays the restaurant's reward.
        var save = MenuSteps.Save(clearedUpTo: 0, tutorials: [62, KeyBoxBtnController.KeyBoxTutorialId]).Cleared(1, 30);
        save.levelStates = save.levelStates.Where(s => s.id != 3).ToArray();
        return save;
    }

    static GameData FullBank()
    {
        // Past level 1-6, the bank a win short of full.
        var save = MenuSteps.Save(clearedUpTo: 6, stages: 2, tutorials: 62);
        save.pbRuby = 90;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        return save;
    }

    static GameData Pointers(bool toaster = false, bool plates = false)
    {
        const int Plates = 100, Toaster = 110, TopLevel = 3;
        // Level 6 next with the upgrades affordable; a machine at its top level has no pointer.
        var save = MenuSteps.Save(clearedUpTo: 5, stages: 3, gold: 5000);
        save.machineStates = toaster ? [new MachineState(Toaster, TopLevel)] : plates ? [new MachineState(Plates, TopLevel)] : [];
        return save;
    }

    static Player StarterOfferRunning(DateTimeOffset at)
    {
        var save = MenuSteps.Save(clearedUpTo: 7, stages: 1, ruby: 50);
        save.pbRuby = 60;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(at.UtcDateTime);
        return MenuSteps.ToMenu(save, at, floats: new Dictionary<string, float>
        {
            [StarterPackController.STARTER_PACK_HASH] = (float)(DataController.ConvertToUnixTime(at.UtcDateTime) - 3600),
            [StarterPackController.STARTER_PACK_OPEN_TIMESTAMP] = (float)DataController.ConvertToUnixTime(at.UtcDateTime),
        });
    }

    static Player DailyDue(DateTimeOffset at, GameData save)
    {
        // A guest whose last daily reward was yesterday.
        var player = Player.FromSave(save, at, MenuSteps.Prefs(new Dictionary<string, int>
        {
            [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType,
            [DailyRewardController.LastReceivedDateKey] = at.AddDays(-1).DayOfYear,
        }));
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        return player;
    }
}
