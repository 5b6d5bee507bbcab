using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.Ports;

/// <summary>Turns downloaded picture bytes into a sprite the interface can show.</summary>
public interface IImageDecoder
{
    /// <summary>A sprite named <paramref name="name"/>, or null when the bytes are not a picture this platform reads.</summary>
    Sprite? Decode(string name, ReadOnlySpan<byte> bytes);
}
