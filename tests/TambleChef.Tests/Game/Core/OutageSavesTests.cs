using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// A signed-in phone playing on through an outage of the hosted database: the saves it makes meanwhile go at once and
/// fail, and only the retries' own failures lengthen the wait, so what it won goes up soon after the database is back.
/// </summary>
public sealed class OutageSavesTests : TwoPhonesOfOneAccount
{
    [Fact]
    public void Saves_made_during_an_outage_leave_the_retry_wait_as_the_retries_made_it()
    {
        var save = Menu.Save(clearedUpTo: 6, stages: 1, ruby: 50, tutorials: DetailPanelController.LevelSixTutorialId);
        save.hasClaimLoginReward = 1;
        using var a = Phone(save);
        a.SignInToMenu();
        a.RunSeconds(2);
        a.WaitForCloudWrite();

        // The database goes down; the player wins level 7 meanwhile (a save at the win, another on the menu), and
        // stays on the menu until two minutes have passed.
        var down = a.Clock.GetUtcNow();
        peer.Failing = true;
        WinFromMenu(a, 7);
        a.RunSeconds(2);
        Assert.Equal(1, a.Saved().GetLevelState(1, 7));
        double outage = (a.Clock.GetUtcNow() - down).TotalSeconds;
        if (outage < 120) a.RunSeconds(120 - outage);
        outage = (a.Clock.GetUtcNow() - down).TotalSeconds;
        Assert.NotEqual(1, CloudCopy().GetLevelState(1, 7));

        // Back: the retries alone waited 10, 20, 40... s since the first failure, so the next one comes no later than
        // the wait reached so far (at most the outage itself).
        peer.Heal();
        var back = a.Clock.GetUtcNow();
        a.StepUntil(() => CloudCopy().GetLevelState(1, 7) == 1, maxFrames: (int)(DatabaseController.RenewalRetryMaxSeconds / Player.FrameSeconds) + 120,
            what: "The win in the cloud copy");
        double late = (a.Clock.GetUtcNow() - back).TotalSeconds;
        Assert.True(late <= outage, $"The win reached the cloud {late:0} s after a {outage:0} s outage ended");
    }
}
