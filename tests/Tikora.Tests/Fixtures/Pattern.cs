using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Tests.Fixtures;

/// <summary>
/// pattern.png: 7 × 5 RGBA pixels, written by another program's encoder, where every pixel's channels follow from
/// its place, so a flipped, shifted or mixed-up channel shows as a wrong value.
/// </summary>
internal static class Pattern
{
    public const int Width = 7;
    public const int Height = 5;

    public static string PngPath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "pattern.png");

    public static byte[] PngBytes => File.ReadAllBytes(PngPath);

    public static Color32 At(int x, int y) =>
        new((byte)((30 * x) + 10), (byte)((40 * y) + 5), (byte)(x * y * 13 % 256), (byte)(255 - (20 * x) - (10 * y)));

    /// <summary>The places where <paramref name="texture"/> differs from the pattern, empty when it matches.</summary>
    public static List<string> Differences(Texture texture)
    {
        var wrong = new List<string>();
        if (texture.Width != Width || texture.Height != Height)
        {
            wrong.Add($"size {texture.Width} × {texture.Height}");
            return wrong;
        }
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (texture.GetPixel(x, y) != At(x, y))
                {
                    wrong.Add($"({x}, {y}): {texture.GetPixel(x, y)} instead of {At(x, y)}");
                }
            }
        }
        return wrong;
    }
}
