namespace TambleChef.Game.Core;

/// <summary>
/// One bus message: its type and a small array of values (ints, world positions as Vector3, or sender objects).
/// The sender builds a fresh one per send; the bus keeps nothing.
/// </summary>
public sealed class Message
{
    public CookingMessageType type;

    /// <summary>Values by index, their meaning fixed per type; null for types that carry none.</summary>
    public object[]? data;

    public Message(CookingMessageType type, object[]? data)
    {
        this.type = type;
        this.data = data;
    }

    public Message(CookingMessageType type)
    {
        this.type = type;
    }
}
