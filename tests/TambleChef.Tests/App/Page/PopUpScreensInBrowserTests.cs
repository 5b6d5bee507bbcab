/*
 * Takes one screenshot per pop-up and language, using a theory that each sealed class inherits and
 * aims at one pop-up through its Stop name. PopUpStops.Reach first plays the game to that pop-up
 * without a browser, then PlayerOnPage shows the same player in Chromium and saves the picture.
 * Nothing compares the pictures, so a run fails only when the pop-up cannot be reached, drawn or
 * saved. PopUpScreensCoverageTests keeps the classes and PopUpStops.Names in step, so a new stop
 * needs a name, a case in Reach and a class here.
 */
namespace TambleChef.Tests.App.Page;

/// <summary>
/// Every pop-up a newcomer meets, in English and in Japanese, as the page draws it in Chromium: a screenshot each
/// under TestResults/screens/pop-up-screens, for a person to read. A class per pop-up, so they are taken side by side.
/// </summary>
public abstract class PopUpScreensInBrowserTests
{
    /// <summary>
    /// Must be one of PopUpStops.Names, since Reach throws on an unknown stop. It also becomes part
    /// of the file name, and the coverage test finds it by reflection as a non-public property
    /// called Stop, so renaming it or making it public breaks that lookup.
    /// </summary>
    protected abstract string Stop { get; }

    /// <summary>
    /// Each language becomes one row, so every class runs the theory twice, for English and for
    /// Japanese.
    /// </summary>
    public static TheoryData<string> Languages() => new(PopUpStops.Languages);

    [ChromiumTheory]
    [MemberData(nameof(Languages))]
    public async Task The_pop_up_is_drawn_for_a_person_to_read(string language)
    {
        var stop = Stop;
        var folder = Chromium.ArtifactFolder("pop-up-screens");
        // Disposed only after the screenshot call returns, by which time PlayerOnPage has stopped
        // the background task that steps this player.
        using var player = PopUpStops.Reach(stop, language);
        // Stop and language together make the name unique, as in win-Japanese.png, so classes
        // running in parallel do not overwrite each other's pictures.
        await PlayerOnPage.ScreenshotAsync(player, Path.Combine(folder, $"{stop}-{language}.png"));
    }
}

public sealed class WinPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "win";
}

public sealed class LosePopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "lose";
}

public sealed class BoosterPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "booster";
}

/// <summary>
/// Goes one tap further than daily-reward: the day is claimed and the pop-up that follows is
/// pictured.
/// </summary>
public sealed class RewardPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "reward";
}

public sealed class LoginRewardPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "login-reward";
}

public sealed class PausePopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "pause";
}

public sealed class KeyBoxRewardPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "key-box-reward";
}

public sealed class StarterPackPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "starter-pack";
}

public sealed class PackOfferPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "pack-offer";
}

/// <summary>
/// Depends on the date: Reach sets the game's clock nine months past its usual noon, and the offer
/// then opens without a tap.
/// </summary>
public sealed class SeasonalOfferPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "seasonal-offer";
}

public sealed class ShopRubiesPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "shop-rubies";
}

/// <summary>
/// Stops at the offer made when level 1-3's clock runs out; the lose stop starts from the same save
/// and ends at the lose panel.
/// </summary>
public sealed class TimeOutGiftPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "time-out-gift";
}

public sealed class SecondChanceGiftPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "second-chance-gift";
}

public sealed class DailyRewardDaysPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "daily-reward";
}

public sealed class KeyPanelPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "key-panel";
}

public sealed class PiggyBankPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "piggy-bank";
}

/// <summary>
/// Reached by burning toast on level 1-8 and refusing the second chance, where second-chance-gift
/// stops at the offer itself.
/// </summary>
public sealed class LoseOnRulePopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "lose-on-rule";
}

public sealed class WinExtraJobPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "win-extra-job";
}

public sealed class ShopPacksPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "shop-packs";
}

public sealed class QuestsPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "quests";
}

public sealed class EventLosePopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "event-lose";
}

public sealed class DailyClaimedPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "daily-claimed";
}

public sealed class EventWinPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "event-win";
}

public sealed class LockedBoosterPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "locked-booster";
}

public sealed class SideMenuPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "side-menu";
}

/// <summary>
/// This stop and the two free-booster ones are passed on by PopUpStops.Reach to ShopStops.Reach.
/// </summary>
public sealed class ShopBoostersPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "shop-boosters";
}

public sealed class FreeBoosterPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "free-booster";
}

public sealed class FreeBoosterTakenPopUpScreensInBrowserTests : PopUpScreensInBrowserTests
{
    protected override string Stop => "free-booster-taken";
}

public sealed class PopUpScreensCoverageTests
{
    [Fact]
    public void Every_pop_up_stop_has_its_screenshot_class()
    {
        var stops = typeof(PopUpScreensInBrowserTests).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(PopUpScreensInBrowserTests)) && !t.IsAbstract)
            .Select(t => (string)t.GetProperty("Stop", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(Activator.CreateInstance(t))!)
            .Order()
            .ToArray();
        // Both sides are sorted, so declaration order does not matter. A stop without a class, a
        // class with an unknown stop and two classes sharing one stop all fail.
        Assert.Equal(PopUpStops.Names.Order().ToArray(), stops);
    }
}
