/*
 * Checks that MagicBytesImageDecoder reads name and pixel size from PNG and JPEG headers, and
 * returns null for bytes that give no usable size. The samples are headers built in memory, not
 * whole pictures.
 */
using System.Numerics;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class MagicBytesImageDecoderTests
{
    /// <summary>
    /// JPEG stores height before width, high byte first: 720 becomes 02 D0 and 1280 becomes 05 00.
    /// The skipped segment's length of 4 counts its own two bytes.
    /// </summary>
    static byte[] Jpeg(ushort width, ushort height) =>
    [
        0xFF, 0xD8, // start of image
        0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, // an application segment to skip
        0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
    ];

    [Fact]
    public void Pictures_are_known_by_their_headers_and_carry_their_size()
    {
        var decoder = new MagicBytesImageDecoder();
        var png = decoder.Decode("a.png", TambleChef.Tests.Game.Shop.KobAdsControllerTests.Png(640, 360));
        Assert.Equal(("a.png", new Vector2(640, 360)), (png!.Name, png.Size));
        Assert.Equal(new Vector2(1280, 720), decoder.Decode("b.jpg", Jpeg(1280, 720))!.Size);
    }

    /// <summary>
    /// A segment length of 1 is impossible, as the length field alone takes two bytes.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "empty", [] },
        { "text", "<html>hello</html>"u8.ToArray() },
        { "cut png", TambleChef.Tests.Game.Shop.KobAdsControllerTests.Png()[..20] },
        { "png of no size", TambleChef.Tests.Game.Shop.KobAdsControllerTests.Png(0, 10) },
        { "jpeg without a frame", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00] },
        { "jpeg with a bad segment", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x01, 0xFF, 0xC0] },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Anything_else_is_refused(string name, byte[] bytes)
    {
        Assert.Null(new MagicBytesImageDecoder().Decode(name, bytes));
    }
}
