/*
 * Pins how the message bus orders and survives deliveries. The delivery tests make a fresh bus,
 * subscribe named recorders that write into one shared list, send a message and compare that list
 * with the expected order. Some recorders also call back into the bus while it is delivering, to
 * subscribe, unsubscribe or send again. Two further tests cover the numbers of the message types
 * and the shared instance, which needs a running world.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class MessageManagerTests
{
    /// <summary>
    /// Subscriber that leaves a trace of its delivery in a list shared with the other recorders,
    /// then runs an optional callback. The message's own values are not recorded, so these tests
    /// prove order and not content.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls, Action<Message>? onHandle = null) : IMessageHandle
    {
        public string Name { get; } = name;

        public void Handle(Message message)
        {
            // The name goes in before the callback runs, so a nested send shows up after the
            // handler that caused it.
            calls.Add(Name);
            onHandle?.Invoke(message);
        }
    }

    [Fact]
    public void Delivers_last_subscribed_first_and_ignores_duplicate_subscription()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        var c = new Recorder("C", calls);
        bus.AddSubcriber(CookingMessageType.OnFoodServed, a);
        bus.AddSubcriber(CookingMessageType.OnFoodServed, b);
        // A keeps its first place. Were the repeat stored, the list would read C, A, B, A; were A
        // moved to the newest place, C, A, B.
        bus.AddSubcriber(CookingMessageType.OnFoodServed, a);
        bus.AddSubcriber(CookingMessageType.OnFoodServed, c);
        // B also listens to another type, which must neither add a second B to the list below nor
        // change its order.
        bus.AddSubcriber(CookingMessageType.OnGameEnd, b);

        bus.SendMessage(new Message(CookingMessageType.OnFoodServed));

        Assert.Equal(["C", "B", "A"], calls);
    }

    [Fact]
    public void Handler_removing_itself_during_delivery_does_not_disturb_the_walk()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var a = new Recorder("A", calls);
        Recorder? b = null;
        // The lambda reads the variable b when the message arrives, by which time it is assigned;
        // hence the null start and the b! here.
        b = new Recorder("B", calls, _ => bus.RemoveSubcriber(CookingMessageType.OnCombo3, b!));
        var c = new Recorder("C", calls);
        bus.AddSubcriber(CookingMessageType.OnCombo3, a);
        bus.AddSubcriber(CookingMessageType.OnCombo3, b);
        bus.AddSubcriber(CookingMessageType.OnCombo3, c);

        bus.SendMessage(new Message(CookingMessageType.OnCombo3));
        // B leaves while the walk stands on it, yet A, next in line, is neither skipped nor called
        // twice.
        Assert.Equal(["C", "B", "A"], calls);

        calls.Clear();
        bus.SendMessage(new Message(CookingMessageType.OnCombo3));
        Assert.Equal(["C", "A"], calls);
    }

    [Fact]
    public void Handler_subscribed_during_delivery_waits_for_the_next_send_and_then_comes_first()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var d = new Recorder("D", calls);
        // A subscribes D again at the second send too, where D is already on the list, so that
        // call counts as a duplicate.
        var a = new Recorder("A", calls, _ => bus.AddSubcriber(CookingMessageType.OnCoinChange, d));
        var b = new Recorder("B", calls);
        bus.AddSubcriber(CookingMessageType.OnCoinChange, a);
        bus.AddSubcriber(CookingMessageType.OnCoinChange, b);

        bus.SendMessage(new Message(CookingMessageType.OnCoinChange, [5]));
        // D joined while A was being served and gets nothing from this send, though it is now the
        // newest subscriber.
        Assert.Equal(["B", "A"], calls);

        calls.Clear();
        bus.SendMessage(new Message(CookingMessageType.OnCoinChange, [-3]));
        Assert.Equal(["D", "B", "A"], calls);
    }

    [Fact]
    public void Nested_send_is_delivered_completely_before_the_outer_walk_goes_on()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var outerLow = new Recorder("outer-low", calls);
        var nested1 = new Recorder("nested-1", calls);
        var nested2 = new Recorder("nested-2", calls);
        // The inner send runs inside outer-high's Handle, so both nested recorders finish before
        // outer-low gets its turn. A bus that queued messages would put outer-low second.
        var outerHigh = new Recorder("outer-high", calls, _ => bus.SendMessage(new Message(CookingMessageType.OnHeartReceived)));
        bus.AddSubcriber(CookingMessageType.OnWinGame, outerLow);
        bus.AddSubcriber(CookingMessageType.OnWinGame, outerHigh);
        bus.AddSubcriber(CookingMessageType.OnHeartReceived, nested1);
        bus.AddSubcriber(CookingMessageType.OnHeartReceived, nested2);

        bus.SendMessage(new Message(CookingMessageType.OnWinGame, [3, 0, 0, 0]));

        Assert.Equal(["outer-high", "nested-2", "nested-1", "outer-low"], calls);
    }

    [Fact]
    public void Sending_to_nobody_or_after_everyone_left_does_nothing()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var a = new Recorder("A", calls);

        // Neither a send without subscribers nor the removal of one that was not added may throw.
        bus.SendMessage(new Message(CookingMessageType.OnLoseGame));
        bus.RemoveSubcriber(CookingMessageType.OnGameStart, a);

        bus.AddSubcriber(CookingMessageType.OnGameStart, a);
        bus.RemoveSubcriber(CookingMessageType.OnGameStart, a);
        // The second removal finds nothing left and must leave the count at 0, not below it.
        bus.RemoveSubcriber(CookingMessageType.OnGameStart, a);
        bus.SendMessage(new Message(CookingMessageType.OnGameStart, [1, 1, 0, 1, 1]));

        Assert.Empty(calls);
        Assert.Equal(0, bus.CountSubcribers(CookingMessageType.OnGameStart));
    }

    [Fact]
    public void Handler_that_removes_others_mid_walk_does_not_crash_the_send()
    {
        var bus = new MessageManager();
        var calls = new List<string>();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        Recorder? c = null;
        // C subscribed last, so it is served first and empties the list while B and A still wait.
        // They are then passed over: a removal takes effect within the running walk, unlike a
        // subscription, which waits for the next send.
        c = new Recorder("C", calls, _ =>
        {
            bus.RemoveSubcriber(CookingMessageType.OnFoodBurned, c!);
            bus.RemoveSubcriber(CookingMessageType.OnFoodBurned, b);
            bus.RemoveSubcriber(CookingMessageType.OnFoodBurned, a);
        });
        bus.AddSubcriber(CookingMessageType.OnFoodBurned, a);
        bus.AddSubcriber(CookingMessageType.OnFoodBurned, b);
        bus.AddSubcriber(CookingMessageType.OnFoodBurned, c);

        bus.SendMessage(new Message(CookingMessageType.OnFoodBurned));

        Assert.Equal(["C"], calls);
    }

    [Fact]
    public void Message_types_keep_their_stored_numbers()
    {
        // Names and numbers are written out so that renumbering, renaming, adding or dropping a
        // member fails here. The order of entries does not matter to the comparison, and the gaps,
        // such as 7 to 11, are part of what is kept.
        var expected = new Dictionary<string, int>
        {
            ["OnGameStart"] = 0, ["OnGameEnd"] = 1, ["OnWinGame"] = 2, ["OnLoseGame"] = 3, ["OnCombo3"] = 4,
            ["OnCombo4"] = 5, ["OnCombo5"] = 6, ["OnCoinChange"] = 7, ["OnConditionViolate"] = 11, ["HeartGoal"] = 12,
            ["OnUseItem"] = 13, ["OnUpgradeIngredient"] = 14, ["OnUpgradeMachine"] = 15, ["OnFoodOrder"] = 101,
            ["OnFoodServed"] = 151, ["OnOrderCompleted"] = 152, ["OnHeartReceived"] = 153, ["OnOpenLevelSelect"] = 201,
            ["OnFoodBurned"] = 301,
        };
        // Two members sharing one number would print the same name, and ToDictionary would throw
        // on the repeated key.
        var actual = Enum.GetValues<CookingMessageType>().ToDictionary(t => t.ToString(), t => (int)t);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void First_bus_enabled_stays_for_the_run_and_a_later_one_destroys_itself()
    {
        using var shell = new ShellWorld();
        var first = new GameObject("Bus").AddComponent<MessageManager>();
        // The instance is already set once the component is added, before the world has made a
        // step.
        Assert.Same(first, MessageManager.Instance);
        var calls = new List<string>();
        first.AddSubcriber(CookingMessageType.OnGameEnd, new Recorder("A", calls));

        var later = new GameObject("Bus 2").AddComponent<MessageManager>();
        // One step passes before the later bus is checked for being gone.
        shell.Step();

        Assert.False(later.IsAlive);
        Assert.Same(first, MessageManager.Instance);
        Assert.True(first.GameObject.Scene!.IsPersistent);
        // Sending through Instance shows that the first bus kept its subscriber after the second
        // one appeared.
        MessageManager.Instance!.SendMessage(new Message(CookingMessageType.OnGameEnd));
        Assert.Equal(["A"], calls);
    }
}
