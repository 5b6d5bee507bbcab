using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The pop-up that pays a restaurant's completion reward says so in the player's language: the win of the last level
/// short fills the last key box, and the reward it opens is titled as the restaurant's, not as any reward.
/// </summary>
public sealed class RestaurantRewardTitleTests(ITestOutputHelper output)
{
    public static TheoryData<string> Languages() => new("English", "French", "Japanese", "Vietnamese");

    /// <summary>Restaurant 1 whole but level 3, its box lesson had.</summary>
    static GameData OneLevelShort()
    {
        var save = MenuSteps.Save(clearedUpTo: 0, tutorials: [62, KeyBoxBtnController.KeyBoxTutorialId]).Cleared(1, 30);
        save.levelStates = save.levelStates.Where(s => s.id != 3).ToArray();
        return save;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_last_win_of_a_restaurant_brings_a_reward_titled_as_its_completion(string language)
    {
        using var player = MenuSteps.ToMenu(OneLevelShort(), strings: PopUpStops.Language(language));
        var titles = new List<string>();
        try
        {
            player.PlayLevel(1, 3, Restaurant1);
            player.CookInRestaurant1();
            player.PlayUntilShown(10, Results.Continue);
            player.StepUntil(() => player.World.FindObjectOfType<GameController>()?.winPanel is { sequenceDone: true }, 60 * 20, "the win panel's count-ups");
            player.Tap(Results.Continue);

            // Through what the menu brings (the key's flight, the full box, each reward), reading each reward's title.
            var completion = PageLook.Word(language, "ui_restaurant_complete");
            for (int i = 0; i < 60 && !titles.Contains(completion); i++)
            {
                player.RunSeconds(1);
                if (player.Shows("Mask")) player.Tap("Mask");
                else if (player.FindOnScreen("KeyBox") is not null && player.World.FindObjectOfType<KeyBoxBtnController>() is { IsFull: true, isCollectingKey: false, hasClickOpenBox: false })
                    player.Tap("KeyBox");
                else if (new[] { "ClaimSingle", "Claim" }.FirstOrDefault(player.Shows) is { } claim)
                {
                    player.RunSeconds(1);
                    var title = player.Look().Elements.Last(e => e.Name == "Title" && e.IsOnScreen()).Text!;
                    titles.Add(title);
                    if (title == completion)
                    {
                        Assert.Empty(ScreenWords.Foreign(player, language));
                        Assert.Empty(LayoutCheckTests.Check(language, player.Look(), []));
                        break;
                    }
                    player.Tap(claim);
                }
            }

            Assert.Contains(completion, titles);
            Assert.True(player.Saved().HasRestaurantRewarded(1));
        }
        catch
        {
            output.WriteLine("Reward titles: " + string.Join(" | ", titles));
            output.WriteLine($"On screen in {player.Scene}: {player.Describe()}");
            throw;
        }
    }
}
