using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The segment-reward preview of an event map, opened by a player's tap on a box that is not yet full.</summary>
public sealed class EventPreviewPlayerTests
{
    [Theory]
    [InlineData(51, "62h")]
    [InlineData(52, "42h")]
    public void The_preview_counts_down_to_72_hours_after_its_own_event_week_began(int chapter, string hoursLeft)
    {
        double now = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
        // The pizzeria's week began 9.5 hours ago, the other event's 29.5 hours ago.
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 7), floats: new Dictionary<string, float>
        {
            [EventDataController.EVENT_TIME_STAMP] = (float)(now - 9.5 * 3600),
            [EventDataController.EVENT_TIME_STAMP_2] = (float)(now - 29.5 * 3600),
        });
        player.OpenEventMap(chapter);
        player.Tap("EventLevelBox");
        player.RunSeconds(0.5);

        var countDown = player.TextOf("CountDown");
        Assert.NotNull(countDown);
        Assert.StartsWith(hoursLeft + " ", countDown);
        Assert.True(player.Shows("BtnPlay"));
    }
}
