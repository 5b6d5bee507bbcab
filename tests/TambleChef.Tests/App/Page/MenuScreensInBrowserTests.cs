/*
 * Takes one screenshot per menu stop and language. The abstract base holds the theory, and each
 * sealed subclass adds just the stop name, which leads MenuScreenStops.Reach to the screen and
 * names the picture file. The theory makes no assertion about the picture itself, so a
 * wrong-looking screen still passes unless reaching or drawing it throws. The coverage test ties
 * the subclasses to MenuScreenStops.Names by reflection, so adding a stop means adding a class as
 * well.
 */
namespace TambleChef.Tests.App.Page;

/// <summary>
/// The menu screens, menu tutorials and level hints, in English and in Japanese, as the page draws them in
/// Chromium: a screenshot each under TestResults/screens/menu-screens, for a person to read.
/// </summary>
public abstract class MenuScreensInBrowserTests
{
    /// <summary>
    /// Must be one of MenuScreenStops.Names. The coverage test looks this property up by the text
    /// "Stop" among non-public members, so renaming it or making it public makes that lookup return
    /// null.
    /// </summary>
    protected abstract string Stop { get; }

    /// <summary>
    /// MemberData needs a static member; each language becomes one case in every subclass.
    /// </summary>
    public static TheoryData<string> Languages() => new(PopUpStops.Languages);

    [ChromiumTheory]
    [MemberData(nameof(Languages))]
    public async Task The_screen_is_drawn_for_a_person_to_read(string language)
    {
        var stop = Stop;
        var folder = Chromium.ArtifactFolder("menu-screens");
        using var player = MenuScreenStops.Reach(stop, language);
        // Stop and language together keep the pictures apart in the shared folder: "settings" in
        // "English" becomes settings-English.png.
        await PlayerOnPage.ScreenshotAsync(player, Path.Combine(folder, $"{stop}-{language}.png"));
    }
}

public sealed class UpgradeTabScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "upgrade-tab"; }

public sealed class UpgradeTabNameScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "upgrade-tab-name"; }

public sealed class LevelDetailScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "level-detail"; }

public sealed class RestaurantTutorialScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "restaurant-tutorial"; }

public sealed class PlayTutorialScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "play-tutorial"; }

public sealed class ReplayTutorialScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "replay-tutorial"; }

public sealed class BoosterTutorialScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "booster-tutorial"; }

public sealed class LanguagesScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "languages"; }

public sealed class SaveProgressScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "save-progress"; }

public sealed class SettingsScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "settings"; }

public sealed class FoodHintScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "food-hint"; }

public sealed class ComboHintScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "combo-hint"; }

public sealed class ComboWordsScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "combo-words"; }

public sealed class IceCreamKitchenScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "ice-cream-kitchen"; }

public sealed class TeaKitchenScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "tea-kitchen"; }

public sealed class StagePicturesScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "stage-pictures"; }

public sealed class KeyBoxTutorialScreensInBrowserTests : MenuScreensInBrowserTests { protected override string Stop => "key-box-tutorial"; }

public sealed class MenuScreensCoverageTests
{
    [Fact]
    public void Every_menu_screen_stop_has_its_screenshot_class()
    {
        // Creates each concrete subclass to read its protected Stop, so a subclass needs a public
        // parameterless constructor.
        var stops = typeof(MenuScreensInBrowserTests).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(MenuScreensInBrowserTests)) && !t.IsAbstract)
            .Select(t => (string)t.GetProperty("Stop", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(Activator.CreateInstance(t))!)
            .Order()
            .ToArray();
        // Sorting both sides makes order irrelevant but keeps duplicates: two classes with the
        // same stop fail here, just as a stop without a class does.
        Assert.Equal(MenuScreenStops.Names.Order().ToArray(), stops);
    }
}
