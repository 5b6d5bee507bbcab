/*
 * Pins the binary container that holds a single text: its exact bytes, its length prefix, and what
 * the reader accepts or refuses. Wrap and Unwrap are checked against a known sample, against the
 * platform's NrbfDecoder and against each other. The unreadable cases are mostly cut from that
 * same sample, so its layout matters to them too.
 */
using System.Formats.Nrbf;
using System.Text;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class NrbfStringContainerTests
{
    static readonly byte[] Abc =
    [
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00, 0x03, 0x61, 0x62, 0x63, 0x0B,
    ];

    [Fact]
    public void Three_letter_text_is_the_27_known_bytes_and_reads_back()
    {
        Assert.Equal(Abc, NrbfStringContainer.Wrap("abc"));
        Assert.Equal("abc", NrbfStringContainer.Unwrap(Abc));
    }

    [Fact]
    public void Two_hundred_byte_text_has_a_two_byte_length_prefix()
    {
        string text = new string('x', 200);
        var bytes = NrbfStringContainer.Wrap(text);
        // The prefix carries seven bits per byte, low bits first, with the top bit meaning more
        // follows: 200 = 72 + 1 × 128, giving 72 + 128 = 0xC8, then 0x01.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[22..24]);
        Assert.Equal(0x0B, bytes[^1]);
        Assert.Equal(22 + 2 + 200 + 1, bytes.Length);
        Assert.Equal(text, NrbfStringContainer.Unwrap(bytes));
        // The platform's own reader agrees with our writer.
        var root = NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(text, ((PrimitiveTypeRecord<string>)root).Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(16383)]
    [InlineData(16384)]
    [InlineData(70000)]
    public void Round_trips_across_length_prefix_boundaries(int length)
    {
        // The prefix counts UTF-8 bytes, not characters. As é takes two, a length of 127 becomes
        // 63 é and one a: 64 characters, 127 bytes.
        string text = new string('é', length / 2) + new string('a', length % 2);
        Assert.Equal(text, NrbfStringContainer.Unwrap(NrbfStringContainer.Wrap(text)));
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        var longer = NrbfStringContainer.Wrap("{\"gold\":123456789}");
        var shorter = NrbfStringContainer.Wrap("{\"gold\":1}");
        var file = longer.ToArray();
        // The shorter text is 8 bytes less, so the file still ends in 8 bytes of the longer one.
        shorter.CopyTo(file, 0);
        Assert.Equal("{\"gold\":1}", NrbfStringContainer.Unwrap(file));
    }

    /// <summary>
    /// The cuts stop after the header, after the first of three letters, and just before the final
    /// byte. The first value of a row only labels the case.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "empty", [] },
        { "plain json", Encoding.UTF8.GetBytes("{\"gold\":1}") },
        { "header only", Abc[..17] },
        { "truncated text", Abc[..24] },
        { "no end record", Abc[..26] },
        { "garbage", [0x00, 0x13, 0x37, 0xDE, 0xAD, 0xBE, 0xEF] },
        { "a number, not a text", SerializedInt(42) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_bytes_throw_invalid_data(string _, byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => NrbfStringContainer.Unwrap(bytes));
    }

    // Header, a primitive Int32 member record (0x08, type code 8) and the end record.
    static byte[] SerializedInt(int value)
    {
        var bytes = new List<byte>(Abc[..17]) { 0x08, 0x08 };
        bytes.AddRange(BitConverter.GetBytes(value));
        bytes.Add(0x0B);
        return bytes.ToArray();
    }
}
