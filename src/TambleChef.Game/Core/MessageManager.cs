using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// The game's synchronous publish/subscribe bus. Handlers subscribe per message type; a send calls them
/// in the sender's call, the one subscribed last first. A component of the first scene: the first one
/// enabled is kept for the whole run. A plain instance (not on an object) works as a bus too.
/// </summary>
public sealed class MessageManager : Behaviour
{
    // Lists stay in the table once created, even when they become empty.
    private readonly Dictionary<CookingMessageType, List<IMessageHandle>> subcribers = new();

    /// <summary>The registered bus of the current world; null until its object has been enabled.</summary>
    public static MessageManager? Instance => WorldSingleton<MessageManager>.Get();

    /// <summary>Registers a bus that lives on no object (tests, tools) for the current world.</summary>
    public static MessageManager Register(MessageManager bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        WorldSingleton<MessageManager>.Set(bus);
        return bus;
    }

    public void AddSubcriber(CookingMessageType type, IMessageHandle handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!subcribers.TryGetValue(type, out var list))
        {
            list = new List<IMessageHandle>();
            subcribers[type] = list;
        }

        if (!ContainsSame(list, handler))
        {
            list.Add(handler);
        }
    }

    public void RemoveSubcriber(CookingMessageType type, IMessageHandle handler)
    {
        if (handler is null || !subcribers.TryGetValue(type, out var list))
        {
            return;
        }

        var index = IndexOfSame(list, handler);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    public void SendMessage(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!subcribers.TryGetValue(message.type, out var list))
        {
            return;
        }

        // Walk from the top down with the count taken once: a handler removing itself leaves the ones
        // below in place, and one added during delivery sits above the walk and waits for the next send.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!subcribers.TryGetValue(message.type, out list))
            {
                return;
            }

            // A handler that removed others than itself may have shortened the list below the walk.
            if (i >= list.Count)
            {
                continue;
            }

            list[i].Handle(message);
        }
    }

    /// <summary>Number of handlers subscribed to a type (0 when it has none).</summary>
    public int CountSubcribers(CookingMessageType type) =>
        subcribers.TryGetValue(type, out var list) ? list.Count : 0;

    // Identity, not Equals: a handler record with value equality is still its own subscriber.
    private static bool ContainsSame(List<IMessageHandle> list, IMessageHandle handler) => IndexOfSame(list, handler) >= 0;

    private static int IndexOfSame(List<IMessageHandle> list, IMessageHandle handler)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], handler))
            {
                return i;
            }
        }

        return -1;
    }

    protected override void OnEnable()
    {
        var registered = WorldSingleton<MessageManager>.Get();
        if (registered is null)
        {
            WorldSingleton<MessageManager>.Set(this);
            DontDestroyOnLoad(GameObject);
        }
        else if (!ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
        }
    }
}
