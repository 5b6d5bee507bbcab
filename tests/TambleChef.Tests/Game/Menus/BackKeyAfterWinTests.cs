using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key pressed all through the pop-ups the menu brings after a win, from the win panel's Continue to the
/// bare menu: it closes the top panel and leaves what lay under it, does nothing while something else holds the
/// screen (the scene's load, the pauses before a pop-up, an animation, a lesson's pointer), asks to quit only on the
/// bare menu, and leaves the save as a player who tapped through every pop-up has it.
/// </summary>
public sealed class BackKeyAfterWinTests(ITestOutputHelper output)
{
    public enum Chain { StarterPack, SignIn, KeyBox, RestaurantReward, FullPiggyBank }

    // Seconds of game time between two presses of the key.
    const double Press = 0.4;

    // The bare menu for this long, nothing coming: the chain is over.
    const double Quiet = 3;

    // The buttons a tapping player closes each pop-up with; the single claim where a video would double.
    static readonly string[] Closes = ["ClaimSingle", "Claim", "BtnClose", "CloseBtn", "Close", "BtnLater"];

    // A tapping player looks at a pop-up this long before closing it (the key flies into the box meanwhile).
    const double Look = 4;

    static GameData SaveFor(Chain chain)
    {
        switch (chain)
        {
            case Chain.StarterPack:
                // Level 1-6 at one stage: its second brings the starter pack's first offer.
                return MenuSteps.Save(clearedUpTo: 6, tutorials: 62);
            case Chain.SignIn:
                // A guest past level 1-7: the win of 1-8 asks to sign in.
                return MenuSteps.Save(clearedUpTo: 7, stages: 2, tutorials: 62);
            case Chain.KeyBox:
                // Four keys of the first box, its lesson still to come: level 5 brings the fifth.
                return MenuSteps.Save(clearedUpTo: 4, tutorials: 62);
            case Chain.RestaurantReward:
            {
                // Every key of restaurant 1 but level 3's: its win fills the last box, which pays the restaurant's reward.
                var save = MenuSteps.Save(clearedUpTo: 0, tutorials: [62, KeyBoxBtnController.KeyBoxTutorialId]).Cleared(1, 30);
                save.levelStates = save.levelStates.Where(s => s.id != 3).ToArray();
                return save;
            }
            default:
            {
                // Past level 1-6, the bank a win short of full.
                var save = MenuSteps.Save(clearedUpTo: 7, stages: 2, tutorials: 62);
                save.pbRuby = 90;
                save.pbTimeDuration = 86400;
                save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
                return save;
            }
        }
    }

    static int LevelFor(Chain chain) => chain switch
    {
        Chain.StarterPack => 6,
        Chain.SignIn => 8,
        Chain.KeyBox => 5,
        Chain.RestaurantReward => 3,
        _ => 7,
    };

    // What the chain must have shown, by the element a player sees of it.
    static string[] ShownBy(Chain chain) => chain switch
    {
        Chain.StarterPack => ["StarterPackPanel"],
        Chain.SignIn => ["LoginPanel"],
        Chain.KeyBox => ["RewardPanel"],
        Chain.RestaurantReward => ["RewardPanel", "RateUsPanel"],
        _ => ["FullPiggyBank", "PiggyBankPanel1"],
    };

    public static TheoryData<Chain> Chains() => new(Enum.GetValues<Chain>());

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_back_key_all_through_the_pop_ups_after_a_win_closes_the_top_one_or_does_nothing_and_pays_as_taps_do(Chain chain)
    {
        var log = new List<string>();
        GameData tapped, pressed;
        HashSet<string> seenByTaps, seenByKey;
        try
        {
            using (var player = WinAndContinue(chain))
            {
                seenByTaps = TapThrough(player, log);
                tapped = player.Saved();
            }

            log.Add("---- the same with the back key");
            using (var player = WinAndContinue(chain))
            {
                seenByKey = PressThrough(player, log);
                // The key's flight into a box it fills holds the map under it: the box opens from there, no map to reopen.
                pressed = player.Saved();
            }
        }
        finally
        {
            output.WriteLine(string.Join("\n", log));
        }

        foreach (var shown in ShownBy(chain))
        {
            Assert.Contains(seenByTaps, s => s.Contains(shown, StringComparison.Ordinal));
            Assert.Contains(seenByKey, s => s.Contains(shown, StringComparison.Ordinal));
        }
        Assert.Equal(tapped.gold, pressed.gold);
        Assert.Equal(tapped.ruby, pressed.ruby);
        Assert.Equal(tapped.pbRuby, pressed.pbRuby);
        // The unlimited energy counts down from when it was paid: the runs save it a few seconds apart.
        Assert.InRange(pressed.unlimitedEnergyTime - tapped.unlimitedEnergyTime, -20, 20);
        Assert.Equal(Keys(tapped), Keys(pressed));
        Assert.Equal(tapped.restaurantRewardRecords, pressed.restaurantRewardRecords);
        Assert.Equal(tapped.onceRewards.Select(o => o.id).Order(), pressed.onceRewards.Select(o => o.id).Order());
    }

    static string Keys(GameData save) => string.Join(",", save.levelStates.OrderBy(s => s.chapterId).ThenBy(s => s.id).Select(s => $"{s.chapterId}-{s.id}:{s.level}"));

    static Player WinAndContinue(Chain chain)
    {
        var player = MenuSteps.ToMenu(SaveFor(chain));
        try
        {
            player.PlayLevel(1, LevelFor(chain), Restaurant1);
            player.CookInRestaurant1();
            player.PlayUntilShown(10, Results.Continue);
            // The panel's count-ups done: Continue leaves it.
            player.StepUntil(() => player.World.FindObjectOfType<TambleChef.Game.Play.GameController>()?.winPanel is { sequenceDone: true }, 60 * 20, "the win panel's count-ups");
            player.Tap(Results.Continue);
            return player;
        }
        catch
        {
            player.Dispose();
            throw;
        }
    }

    // A full key box the player can open now.
    static bool BoxReady(Player player) =>
        player.FindOnScreen("KeyBox") is not null && player.Shows("KeyBox")
        && player.World.FindObjectOfType<KeyBoxBtnController>() is { IsFull: true, isCollectingKey: false, hasClickOpenBox: false };

    // A lesson's pointer or dim: only a tap on it goes on.
    static string? Pointer(Player player) => player.Shows("Mask") ? "Mask" : player.Shows("Dim") ? "Dim" : null;

    static List<UIView> Stack() => [.. UIController.Instance!.UiStack.Where(v => v.IsAlive)];

    static string Names(IEnumerable<UIView> views) => string.Join(" > ", views.Select(v => v.GameObject.Name));

    // The panels open and the overlay on top, by name.
    static void Seen(Player player, HashSet<string> seen)
    {
        foreach (var view in Stack()) seen.Add(view.GameObject.Name);
        var top = BackKeyTop.Describe(player.World);
        if (top.StartsWith("overlay (", StringComparison.Ordinal)) seen.Add(top["overlay (".Length..^1]);
    }

    /// <summary>The player who taps: the box and a pointer's cut-out when they show, else the close of the top pop-up, until the bare menu stays.</summary>
    static HashSet<string> TapThrough(Player player, List<string> log)
    {
        var seen = new HashSet<string>();
        double quiet = 0, looked = 0;
        string last = "";
        for (double t = 0; t < 90; t += Press)
        {
            Seen(player, seen);
            var top = BackKeyTop.Describe(player.World);
            looked = top == last ? looked + Press : 0;
            if (top != last) log.Add($"{t:0.0}s {top}");
            last = top;
            string? tap = Pointer(player) ?? (BoxReady(player) ? "KeyBox"
                : top.StartsWith("top panel", StringComparison.Ordinal) && looked >= Look ? Closes.FirstOrDefault(player.Shows) : null);
            quiet = top == "the scene" && player.Scene == TambleChef.Game.Core.Scenes.SceneNames.MainMenu ? quiet + Press : 0;
            if (quiet >= Quiet) return seen;
            if (tap is not null)
            {
                log.Add($"{t:0.0}s tap {tap}");
                player.Tap(tap);
            }

            player.RunSeconds(Press);
        }

        throw new Xunit.Sdk.XunitException("the chain after the win did not end: " + player.Describe());
    }

    /// <summary>
    /// The player who presses the back key every <see cref="Press"/> seconds, tapping only what no key goes past (the
    /// full box, a pointer's cut-out), each press checked against what was on top; until the key asks to quit on the
    /// bare menu and nothing comes after.
    /// </summary>
    static HashSet<string> PressThrough(Player player, List<string> log)
    {
        var seen = new HashSet<string>();
        int pointerPresses = 0;
        for (double t = 0; t < 90; t += Press)
        {
            Seen(player, seen);
            if (Pointer(player) is { } pointer && pointerPresses >= 2 || BoxReady(player) && Pointer(player) is null)
            {
                var tap = Pointer(player) ?? "KeyBox";
                log.Add($"{t:0.0}s tap {tap}");
                player.Tap(tap);
                pointerPresses = 0;
                player.RunSeconds(Press);
                continue;
            }

            var top = BackKeyTop.Describe(player.World);
            var under = Stack();
            bool quitBefore = player.Shows("QuitPanelBody");
            player.Back();
            var after = Stack();
            bool quit = player.Shows("QuitPanelBody");
            string did;
            if (top == "the scene")
            {
                if (quit)
                {
                    log.Add($"{t:0.0}s the scene: the quit question");
                    // The bare menu: nothing more of the chain comes over or under the question.
                    for (int i = 0; i < Quiet / Press; i++)
                    {
                        player.RunSeconds(Press);
                        Assert.True(Stack().Count == 1 && BackKeyTop.Describe(player.World).StartsWith("top panel QuitPanel", StringComparison.Ordinal),
                            $"{t:0.0}s: the quit question came up on the menu, and then {BackKeyTop.Describe(player.World)} (panels {Names(Stack())})");
                    }

                    return seen;
                }

                Assert.True(Names(under) == Names(after), $"{t:0.0}s: the key on the scene not yet set up changed the panels {Names(under)} to {Names(after)}");
                did = "nothing (the menu not set up)";
            }
            else
            {
                Assert.False(quit && !quitBefore, $"{t:0.0}s: the quit question came up while {top} was on top");
                if (SceneController.Instance is { IsSwitching: true })
                {
                    did = "left the scene";
                }
                else if (top.StartsWith("top panel", StringComparison.Ordinal))
                {
                    var closed = under[0];
                    Assert.DoesNotContain(closed, after);
                    Assert.True(under.Skip(1).All(after.Contains), $"{t:0.0}s: closing {closed.GameObject.Name} took {Names(under.Skip(1).Except(after))} with it");
                    did = $"closed {closed.GameObject.Name}" + (after.Except(under).Any() ? $", then the chain opened {Names(after.Except(under))}" : "");
                }
                else if (top.StartsWith("pop-up", StringComparison.Ordinal))
                {
                    Assert.True(under.All(after.Contains), $"{t:0.0}s: closing {top} took {Names(under.Except(after))} with it");
                    did = "closed it";
                }
                else
                {
                    Assert.True(Names(under) == Names(after), $"{t:0.0}s: under {top} the key changed the panels {Names(under)} to {Names(after)}");
                    did = "nothing";
                    if (Pointer(player) is not null) pointerPresses++;
                }
            }

            log.Add($"{t:0.0}s {top}: {did}");
            player.RunSeconds(Press - Player.FrameSeconds);
        }

        throw new Xunit.Sdk.XunitException("the chain after the win did not end: " + player.Describe());
    }
}
