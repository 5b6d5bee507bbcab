using TambleChef.Engine;

namespace TambleChef.Game.Core;

// Stand-in registration of the bus until the shell's bus component lands; it replaces this file.
public sealed partial class MessageManager
{
    public static MessageManager? Instance => WorldSingleton<MessageManager>.Get();

    /// <summary>Registers a bus for the current world.</summary>
    public static MessageManager Register(MessageManager bus)
    {
        WorldSingleton<MessageManager>.Set(bus);
        return bus;
    }
}
