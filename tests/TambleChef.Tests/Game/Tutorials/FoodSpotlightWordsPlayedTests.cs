using TambleChef.Engine.View;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// The spotlight on a customer's first order of a new dish (butter toast in level 1-3, the croissant in 1-4), as a
/// player meets it from the level map: it says what it shows and what to do, clear of its cut-out, and a tap goes on.
/// </summary>
public class FoodSpotlightWordsPlayedTests
{
    const int FreeBoostLevel = 4;

    [Theory]
    [InlineData(3, 1115, "English")]
    [InlineData(4, 1200, "Deutsch")]
    [InlineData(4, 1200, "Japanese")]
    public void The_new_dish_spotlight_says_what_it_shows_and_that_a_tap_goes_on(int level, int dish, string language)
    {
        int spotlight = TutorialEvents.FoodIds + Array.IndexOf(TutorialEvents.NewDishes, dish);
        using var player = Player.FromSave(KitchenSteps.SaveAt(1, level, unseen: [spotlight]), preferences:
            MenuSteps.Prefs(strings: new Dictionary<string, string> { [TambleChef.Game.Menus.LanguagesPanel.LanguageKey] = language }));
        player.PlayFromLogin("MainMenu");
        if (level == FreeBoostLevel)
        {
            // Its Play is the free booster's video; the roulette then opens the level.
            player.ClearMenu();
            player.Tap("Restaurant1");
            player.RunSeconds(1);
            player.Tap("BtnPlayWithAds");
            player.StepUntil(() =>
            {
                if (player.Scene == "MainMenu" && player.Shows("BtnContinue")) player.Tap("BtnContinue");
                return player.Scene == "Restaurant1";
            }, 60 * 20, "the level");
        }
        else
        {
            player.PlayLevel(1, level, "Restaurant1");
        }

        player.WaitForPlay();
        player.StepUntil(() => player.World.FindObjectOfType<CommonFoodTutorialPanel>() is not null, 60 * 90, "the new dish's spotlight");
        Assert.Contains(player.World.FindObjectsOfType<TambleChef.Game.Play.CustomerController>(), c => c.foodOrders.Contains(dish));
        player.RunSeconds(0.5);

        var els = player.Look().Elements;
        var words = els.LastOrDefault(e => e.Kind == ViewKinds.Text && e.Name == "Message" && e.IsOnScreen());
        Assert.Equal(PageLook.Word(language, "tut_food_first_order"), words?.Text);
        Assert.Empty(LayoutCheckTests.WordsOverCutOuts("spotlight", els));
        Assert.Empty(ScreenWords.Foreign(player, language));

        player.TapAt(960, 540);
        player.RunSeconds(1);
        Assert.Null(player.World.FindObjectOfType<CommonFoodTutorialPanel>());
        Assert.False(player.Look().Paused);
    }
}
