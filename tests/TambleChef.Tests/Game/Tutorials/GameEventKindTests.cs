/*
 * Tests how the tutorial events placed on the registry in Restaurant1 take over completion that is
 * already known, and which messages they then answer. Start fills the save's done list, and an old
 * .gev file if one is given, before the registry reads them. The tests then post messages and
 * count the panels that open: a completed event opens none.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The authored event kinds at the registry's start: completion from the save or from an old ".gev" file.</summary>
public class GameEventKindTests
{
    /// <summary>
    /// The old file is found by this name, so it has to match the event whose condition is 2.
    /// </summary>
    private const string Burned = "ConditionTutorial_2";

    /// <summary>
    /// The done ids and the old file must be in place before the registry starts, hence the
    /// beforeRegistry callback. With legacy null no file is written, and only the save's list
    /// counts.
    /// </summary>
    private static TutorialPlay Start(string? legacy, params int[] done) => new(scene: "Restaurant1", beforeRegistry: p =>
    {
        p.Data.GetTutorialData().AddRange(done);
        if (legacy is not null)
        {
            var files = p.Fakes.Files;
            files.CreateDirectory(files.Root + "/GameEvent/Tutorials");
            files.WriteAllText(files.Root + "/GameEvent/Tutorials/" + Burned + ".gev", legacy);
        }
    });

    /// <summary>
    /// Single also guards the setup: it throws if no event, or more than one, has condition 2.
    /// </summary>
    private static ConditionTutorial Throwing(TutorialPlay play) =>
        play.Registry.registerEvents.OfType<ConditionTutorial>().Single(e => e.condition == 2);

    /// <summary>
    /// The four cases are a finished file, an unfinished one, JSON that breaks off, and valid JSON
    /// of the wrong shape; only the first counts as done.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":9,\"messageType\":0,\"isCompleted\":true,\"condition\":2,\"tutorialPanel\":{\"instanceID\":-5120}}", true)]
    [InlineData("{\"id\":302,\"messageType\":0,\"isCompleted\":false,\"condition\":2,\"tutorialPanel\":{\"instanceID\":-5120}}", false)]
    [InlineData("{\"id\":302,\"messageType\":0,\"isComp", false)]
    [InlineData("[1,2,3]", false)]
    public void An_old_completion_file_of_an_authored_event_is_carried_over_once(string legacy, bool completed)
    {
        using var play = Start(legacy);
        var gameEvent = Throwing(play);
        Assert.Equal(completed, gameEvent.isCompleted);
        // The event's id is ConditionIds + 1, while the first file says 9; the next check makes
        // sure that 9 is not recorded.
        Assert.Equal(completed, play.Data.GetTutorialData().Contains(TutorialEvents.ConditionIds + 1)); // its own id
        Assert.DoesNotContain(9, play.Data.GetTutorialData());
        Assert.Equal(2, gameEvent.condition);                       // the file does not change the event
        Assert.NotNull(gameEvent.tutorialPanel);
        play.T.AdvanceRealSeconds(0.3);
        Assert.Null(play.ReadSaveFile());                           // carried over in memory, written by the next save

        play.T.Step();
        // This level start carries the event's condition, 2, as its third value. The panel must
        // open once if the event is open and not at all if it was carried over.
        play.Post(CookingMessageType.OnGameStart, 1, 1, 2, 1, 4);
        Assert.Equal(completed ? 0 : 1, play.Panels<ConditionTutorialPanelController>().Count(p => p.tutorialMessage!.Value == "tut_throw_condidtion"));
    }

    [Fact]
    public void Events_done_in_the_save_are_never_subscribed_and_the_violation_spotlight_is_subscribed_for_good()
    {
        // Two ids are already done: the time-limit explanation and the violation spotlight for
        // condition 1.
        using var play = Start(null, TutorialEvents.TimeLimitId, TutorialEvents.ViolateIds);
        var bus = MessageManager.Instance!;
        Assert.Single(play.Registry.registerEvents, e => e is TimeLimitTutorial { isCompleted: true });

        // A violation spotlight's id in the list (from an older build) keeps it away; the others stay subscribed.
        play.T.Step();
        play.Post(CookingMessageType.OnGameStart, 1, 1, 0, 1, 1);
        Assert.Empty(play.Panels<ConditionTutorialPanelController>());
        // The same violation is posted twice and two panels are expected, because this event does
        // not complete or unsubscribe after the first.
        play.Post(CookingMessageType.OnConditionViolate, 2, System.Numerics.Vector3.Zero);
        play.Post(CookingMessageType.OnConditionViolate, 2, System.Numerics.Vector3.Zero);
        Assert.Equal(2, play.Panels<ConditionViolatePanelController>().Count);
        Assert.Equal([1], play.Registry.registerEvents.OfType<ConditionViolateTutorial>().Where(e => e.isCompleted).Select(e => e.condition));
        // Condition 1 is the one marked done, so the number of panels stays at 2.
        play.Post(CookingMessageType.OnConditionViolate, 1, System.Numerics.Vector3.Zero);
        Assert.Equal(2, play.Panels<ConditionViolatePanelController>().Count);
        Assert.Equal(3, bus.CountSubcribers(CookingMessageType.OnConditionViolate)); // two spotlights and the recorder
    }
}
