using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The bank filled by the win panel, then read by the menu's piggy button in the same run.</summary>
public class PiggyBankWinTests
{
    static LevelData Stage() => new()
    {
        chapter = 2, id = 3, key = 1,
        objectiveType = [1, 1, 1], objective = [10, 10, 10], limitType = [1, 1, 1], limit = [3, 3, 3],
        conditionType = [0, 0, 0], waves = ["1", "1", "1"], foodSpawnPercents = ["", "", ""], customerSpeed = [5f, 5f, 5f],
        customerIntervals = [5, 5, 5], customerWaitTime = [30, 30, 30],
    };

    [Theory]
    [InlineData(-30, 7200)]   // the period ran out: the filling win gives two hours to buy
    [InlineData(5000, 5000)]  // a period still running gets no extra time
    public void A_win_that_fills_the_bank_shows_the_full_button_with_its_time_and_the_animation_once(int secondsLeft, int expected)
    {
        using var f = PanelSetup.Level(Stage(), d =>
        {
            d.SetLevelState(1, 6, 1);
            d.PbRuby = 90;
            d.PbTimeDuration = secondsLeft;
            d.PbTimeStamp = PiggyBankBtnController.LocalNow;
            d.isFirstOpenPB = false; // this run's period began at the first menu opening
        });
        f.Ports.Preferences.SetInt(PiggyBankBtnController.OpenFullPiggyKey, 1);
        f.T.AdvanceGameSeconds(1);
        f.Controller.IncreaseGold(12, false);
        f.StepUntil(() => f.Controller.winPanel!.shown);
        f.StepUntil(() => f.Controller.winPanel!.sequenceDone, maxFrames: 60 * 20);
        Assert.Equal(100, f.Data.PbRuby);

        var button = f.T.Create<PiggyBankBtnController>("Piggy");
        button.piggyBankBtn = new GameObject("PiggyBtn", button.Transform);
        button.timeText = new GameObject("Time", button.Transform);
        button.timeText.SetActive(false);
        f.T.Step();
        Assert.True(button.piggyBankBtn.ActiveSelf);
        Assert.True(button.timeText.ActiveSelf);
        Assert.Equal(100, f.Data.PbRuby);
        Assert.InRange(f.Data.PbTimeDuration, expected - 30, expected);
        Assert.Equal(secondsLeft <= 0, button.CanShowFullPiggyPanel());
        Assert.False(button.CanShowFullPiggyPanel());
    }
}
