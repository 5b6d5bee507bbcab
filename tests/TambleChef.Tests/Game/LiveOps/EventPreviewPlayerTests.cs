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

    [Fact]
    public void The_previews_countdown_moves_with_the_minute_while_it_stands()
    {
        // The week began 9.5 hours ago, so at noon 62 h 30 m are left; the float stamp is whole seconds at today's dates.
        float stamp = (float)(DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime) - 9.5 * 3600);
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 7), floats: new Dictionary<string, float> { [EventDataController.EVENT_TIME_STAMP] = stamp });
        player.OpenEventMap(51);
        player.Tap("EventLevelBox");
        player.RunSeconds(0.5);

        for (int second = 0; second < 130; second++)
        {
            var left = (long)(EventRewardIntroController.EventSeconds + stamp - DataController.ConvertToUnixTime(player.Clock.GetUtcNow().UtcDateTime));
            Assert.Equal($"{left / 3600}h {left % 3600 / 60}m", player.TextOf("CountDown"));
            player.RunSeconds(1);
        }
    }
}
