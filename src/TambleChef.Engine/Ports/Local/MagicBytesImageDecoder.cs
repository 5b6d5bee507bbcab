/*
 * Recognises PNG or JPEG data and returns a Sprite with the given name and the header's pixel
 * size, or null if neither parser accepts it. Decode tries PNG first, then JPEG; both check bounds
 * before reading, so truncated input is refused without an exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Accepts PNG and JPEG by their signatures and reads the pixel size from the header; no pixels are decoded,
/// since nothing here draws them. Anything else is refused.
/// </summary>
public sealed class MagicBytesImageDecoder : IImageDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Sprite? Decode(string name, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryPngSize(bytes, out var size) || TryJpegSize(bytes, out size))
            return new Sprite(name, size);
        return null;
    }

    private static bool TryPngSize(ReadOnlySpan<byte> bytes, out Vector2 size)
    {
        size = default;
        // Signature, then the IHDR chunk: length 13, "IHDR", width, height.
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(PngSignature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        // Signature 8 + length 4 + type 4 puts the width at 16 and the height at 20.
        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        // PNG limits each side to 1 through 2^31-1.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            return false;
        size = new Vector2(width, height);
        return true;
    }

    private static bool TryJpegSize(ReadOnlySpan<byte> bytes, out Vector2 size)
    {
        size = default;
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8 || bytes[2] != 0xFF)
            return false;
        // Walk the marker segments up to a start-of-frame, which carries the size.
        var i = 2;
        while (i + 4 <= bytes.Length)
        {
            if (bytes[i] != 0xFF)
                return false;
            var marker = bytes[i + 1];
            // Extra 0xFF fill bytes may precede a marker; stepping by one pairs the last with its
            // code.
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            // These markers stand alone, with no length field to skip by.
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 2, 2));
            // The length counts its own two bytes.
            if (length < 2)
                return false;
            // C4, C8 and CC lie in the range but start no frame.
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                // Marker 2, length 2 and precision 1 precede the height at 5 and width at 7,
                // ending at 9.
                if (i + 9 > bytes.Length)
                    return false;
                var height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 5, 2));
                var width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 7, 2));
                if (width == 0 || height == 0)
                    return false;
                size = new Vector2(width, height);
                return true;
            }
            // A segment at 2 with length 16 leads to 20.
            i += 2 + length;
        }
        return false;
    }
}
