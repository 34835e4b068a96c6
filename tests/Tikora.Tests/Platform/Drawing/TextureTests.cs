using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Tests.Fixtures;

namespace Tikora.Tests.Platform.Drawing;

public sealed class TextureTests
{
    [Fact]
    public void A_png_from_another_encoder_decodes_pixel_for_pixel_and_survives_our_encoder()
    {
        Assert.True(Texture.TryDecode(Pattern.PngBytes, out Texture? decoded, out string error), error);
        Assert.Empty(Pattern.Differences(decoded!));

        Assert.True(Texture.TryDecode(decoded!.EncodeToPng(), out Texture? again, out error), error);
        Assert.Empty(Pattern.Differences(again!));
    }

    [Fact]
    public void The_encoder_writes_the_standard_header_and_end_chunks_with_their_checks()
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 128));
        byte[] png = texture.EncodeToPng();

        // The signature, then IHDR of a 1 × 1 8-bit RGBA picture with its well-known CRC-32, and IEND with its own.
        byte[] start = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A,
            0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0x1F, 0x15, 0xC4, 0x89];
        byte[] end = [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        Assert.Equal(start, png[..start.Length]);
        Assert.Equal(end, png[^end.Length..]);
        Assert.True(Texture.TryDecode(png, out Texture? decoded, out string error), error);
        Assert.Equal(new Color32(255, 0, 0, 128), decoded!.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("cut")]
    [InlineData("huge")]
    public void What_is_no_picture_is_refused_with_a_reason(string kind)
    {
        byte[] png = Pattern.PngBytes;
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "these bytes are no picture"u8.ToArray(),
            "cut" => png[..(png.Length / 2)],
            _ => HugeHeader(png),
        };

        Assert.False(Texture.TryDecode(data, out Texture? texture, out string error));
        Assert.Null(texture);
        Assert.NotEqual("", error);
    }

    // The pattern's header claiming 100000 × 100000 pixels: refused before anything that size is allocated.
    private static byte[] HugeHeader(byte[] png)
    {
        byte[] copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 100_000);
        return copy;
    }
}
