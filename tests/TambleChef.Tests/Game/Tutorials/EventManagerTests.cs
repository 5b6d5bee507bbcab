/*
 * Checks how the event registry decides which tutorial events still listen for messages, and where
 * their completion is kept. Start boots a game with two small events placed on the registry;
 * LoadData then prepares them, and the bus's subscriber count shows which are still open.
 * Completion can come from the save, from an old .gev file or from the event's own stored flag,
 * which the very first launch clears. Both games in the launch test share one preferences object,
 * as that is what tells a first launch from a later one.
 */
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Tutorials;

public class EventManagerTests
{
    /// <summary>A tutorial event of the smallest kind: it completes on its first message.</summary>
    sealed class OnceEvent : GameEvent
    {
        /// <summary>
        /// Counts the messages received, so a test can tell one delivery from a repeated one.
        /// </summary>
        public int handled;

        public OnceEvent(int id, string name)
        {
            this.id = id;
            ObjectName = name;
            MessageType = CookingMessageType.OnGameStart;
        }

        public OnceEvent() { }

        public override void Reset() => isCompleted = false;

        /// <summary>
        /// Completes and unsubscribes on the first message. Without UnRegister the event would stay
        /// on the bus and the subscriber count would not fall back to 0.
        /// </summary>
        public override void Handle(Message message)
        {
            handled++;
            isCompleted = true;
            UnRegister();
        }

        /// <summary>
        /// Reads only the completion, so id and message type stay as the constructor set them.
        /// </summary>
        public override void LoadFromJson() => LoadCompletion();
    }

    /// <summary>
    /// Boots a game with events 301 and 302. Passing the same files or preferences to a second call
    /// imitates another launch on the same device; storedAsDone marks only the first event as
    /// completed.
    /// </summary>
    static (CoreGame Game, EventManager Registry, OnceEvent[] Events) Start(
        FakeFiles? files = null, FakePreferences? preferences = null, bool storedAsDone = false)
    {
        var game = new CoreGame(files, preferences);
        var events = new[] { new OnceEvent(301, "ConditionBurn"), new OnceEvent(302, "TimeLimit") };
        events[0].isCompleted = storedAsDone;
        EventManager? registry = null;
        // The events are authored on the registry, so they are there before its first frame.
        game.Boot(() =>
        {
            registry = game.Services.GetComponent<EventManager>()!;
            registry.registerEvents.AddRange(events);
        });
        // The registry is set inside the boot callback, so it is only usable once Boot has run it.
        return (game, registry!, events);
    }

    [Fact]
    public void Events_not_done_are_subscribed_once_the_data_is_loaded_and_record_themselves_when_they_fire()
    {
        var (game, registry, events) = Start();
        using var _ = game;
        game.Data.LoadData();
        Assert.True(registry.hasInit);
        // Both events wait for OnGameStart and neither is done, hence two subscribers.
        Assert.Equal(2, MessageManager.Instance!.CountSubcribers(CookingMessageType.OnGameStart));
        MessageManager.Instance.SendMessage(new Message(CookingMessageType.OnGameStart, [1, 1, 0, 1, 1]));
        Assert.All(events, e => Assert.Equal(1, e.handled));
        Assert.Contains(301, game.Data.GetTutorialData());
        Assert.Equal(0, MessageManager.Instance.CountSubcribers(CookingMessageType.OnGameStart));
        // The completed ids are in the data at once, but the save file is read only after the game
        // has run a little.
        game.Run(0.2);
        Assert.Contains(302, game.ReadSaveFile()!.completedTutorials);

        // A second preparation in the same run changes nothing.
        game.Data.LoadData();
        Assert.Equal(0, MessageManager.Instance.CountSubcribers(CookingMessageType.OnGameStart));
    }

    [Fact]
    public void Completion_comes_from_the_save_or_once_from_a_legacy_file()
    {
        var files = new FakeFiles();
        files.CreateDirectory(files.Root + "/GameEvent/Tutorials");
        // The file claims id 9 while the event is 301, which shows whose id gets recorded.
        files.WriteAllText(files.Root + "/GameEvent/Tutorials/ConditionBurn.gev", "{\"id\":9,\"messageType\":0,\"isCompleted\":true}");
        // The JSON breaks off in the middle of a value, so it cannot be parsed.
        files.WriteAllText(files.Root + "/GameEvent/Tutorials/TimeLimit.gev", "{\"id\":302,\"isCompleted\":tru");
        var (game, _, events) = Start(files);
        using var __ = game;
        game.Data.LoadData();
        Assert.True(events[0].isCompleted);
        Assert.Contains(301, game.Data.GetTutorialData());   // the event's own id, not the file's
        Assert.False(events[1].isCompleted);                 // an unreadable legacy file counts as not done
        Assert.Contains(game.LogText, l => l.StartsWith("Cant read") && l.Contains("TimeLimit.gev"));
        // Only event 302 is left listening; 301 was done through its old file.
        Assert.Equal(1, MessageManager.Instance!.CountSubcribers(CookingMessageType.OnGameStart));
    }

    [Fact]
    public void The_very_first_launch_resets_every_event_and_later_launches_do_not()
    {
        var preferences = new FakePreferences();
        var (game, _, events) = Start(preferences: preferences, storedAsDone: true);
        using (game)
        {
            // The stored flag was true before the boot, so false here means the first launch reset
            // it and then set the preference to 1.
            Assert.False(events[0].isCompleted);
            Assert.Equal(1, preferences.GetInt("FirstTimeInitGameEvent"));
        }
        var (again, _, later) = Start(preferences: preferences, storedAsDone: true);
        using (again)
        {
            Assert.True(later[0].isCompleted);
            again.Data.LoadData();
            Assert.Contains(301, again.Data.GetTutorialData()); // recorded as done when the registry starts
        }
    }
}
