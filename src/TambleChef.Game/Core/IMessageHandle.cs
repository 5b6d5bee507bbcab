namespace TambleChef.Game.Core;

/// <summary>Something that listens on the message bus.</summary>
public interface IMessageHandle
{
    void Handle(Message message);
}
