using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using System.Text.Unicode;

namespace TambleChef.Game.Core;

/// <summary>
/// The one-string binary container our stored files use: a serialization header, one string
/// object record and the message end. Reading stops at the end record, so the tail of a longer
/// earlier file (written by old builds in place) is ignored.
/// </summary>
public static class NrbfStringContainer
{
    const byte HeaderRecord = 0x00;
    const byte StringRecord = 0x06;
    const byte EndRecord = 0x0B;

    // The header record takes 17 bytes, the string record's kind and id 5 more; the text's length follows.
    const int StringRecordAt = 17;
    const int LengthAt = 22;

    /// <summary>Wraps a text into the container bytes.</summary>
    public static byte[] Wrap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int textBytes = Encoding.UTF8.GetByteCount(text);
        int prefix = LengthPrefixSize(textBytes);
        var bytes = new byte[LengthAt + prefix + textBytes + 1];
        var span = bytes.AsSpan();
        span[0] = HeaderRecord;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root object id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[StringRecordAt] = StringRecord;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        int at = LengthAt;
        uint length = (uint)textBytes;
        while (length >= 0x80)
        {
            span[at++] = (byte)(length | 0x80);
            length >>= 7;
        }
        span[at++] = (byte)length;
        Encoding.UTF8.GetBytes(text, span.Slice(at, textBytes));
        span[at + textBytes] = EndRecord;
        return bytes;
    }

    static int LengthPrefixSize(int length)
    {
        int size = 1;
        for (uint v = (uint)length; v >= 0x80; v >>= 7) size++;
        return size;
    }

    /// <summary>
    /// Where the text of a container starts, for a container too damaged to read whole (cut short, its end lost); -1 when
    /// the bytes do not begin as one.
    /// </summary>
    public static int TextStart(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length <= LengthAt || bytes[0] != HeaderRecord || bytes[StringRecordAt] != StringRecord) return -1;
        int at = LengthAt;
        for (int i = 0; i < 5 && at < bytes.Length; i++)
            if ((bytes[at++] & 0x80) == 0) return at;
        return -1;
    }

    /// <summary>
    /// Reads the one string out of container bytes. Throws <see cref="InvalidDataException"/>
    /// when the bytes are not a container whose root is a string.
    /// </summary>
    public static string Unwrap(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new InvalidDataException("The file is empty.");
        if (bytes[0] != HeaderRecord) throw new InvalidDataException("The file does not start with a serialization header.");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e)
        {
            if (NotUtf8Text(bytes) is { } salvaged) return salvaged;
            if (e is InvalidDataException) throw;
            throw new InvalidDataException("The container cannot be read: " + e.Message, e);
        }
        if (root is PrimitiveTypeRecord<string> text && root.RecordType == SerializationRecordType.BinaryObjectString)
            return text.Value;
        throw new InvalidDataException("The root of the container is not a string but " + root.RecordType + ".");
    }

    // Bytes that are not UTF-8 cost only the text value holding them: in a whole container they are read as a lone
    // surrogate escape, which the record's reader takes for a value that does not read (outside a string, the record
    // does not read at all).
    static readonly Encoding NotUtf8AsHalfCharacter =
        Encoding.GetEncoding("utf-8", EncoderFallback.ExceptionFallback, new DecoderReplacementFallback("\\ud800"));

    static string? NotUtf8Text(byte[] bytes)
    {
        int start = TextStart(bytes);
        if (start < 0) return null;
        ulong length = 0;
        for (int at = LengthAt, shift = 0; at < start; at++, shift += 7) length |= (ulong)(bytes[at] & 0x7F) << shift;
        if (length > int.MaxValue || start + (long)length >= bytes.Length || bytes[start + (int)length] != EndRecord) return null;
        var text = bytes.AsSpan(start, (int)length);
        if (Utf8.IsValid(text)) return null;
        return NotUtf8AsHalfCharacter.GetString(text);
    }
}
