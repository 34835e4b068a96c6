using Tikora.Platform.Desktop.Text;

namespace Tikora.Tests.Platform.Desktop;

public sealed class GlyphAtlasTests
{
    public static TheoryData<string, (int, int)[], int> Sets => new()
    {
        // Nineteen big digits and capitals at the large atlas's cap: the guessed size dropped the last of them.
        { "large", Repeat(19, (118, 146)), 16 },
        // The common letters at the small atlas's size, narrow and wide mixed.
        { "small", Mixed(160, 64), 16 },
        { "one", [(40, 50)], 16 },
        // Spaces rasterise to nothing.
        { "empty glyphs", [(0, 0), (30, 40), (0, 0)], 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_fits_inside_a_power_of_two_atlas_with_its_margin_clear_of_the_others(string name, (int, int)[] sizes, int padding)
    {
        var places = new (int X, int Y)[sizes.Length];
        (int width, int height) = GlyphAtlas.Pack(sizes.Select(s => (s.Item1, s.Item2)).ToArray(), padding, places);

        Assert.True(IsPowerOfTwo(width) && IsPowerOfTwo(height), $"{name}: {width}x{height}");
        for (int i = 0; i < sizes.Length; i++)
        {
            (int x, int y) = places[i];
            (int w, int h) = sizes[i];
            Assert.True(x >= padding && y >= padding && x + w + padding <= width && y + h + padding <= height, $"{name}: glyph {i} at {x},{y} leaves the {width}x{height} atlas");
            for (int j = 0; j < i; j++)
            {
                (int ox, int oy) = places[j];
                (int ow, int oh) = sizes[j];
                bool apart = x >= ox + ow + (2 * padding) || ox >= x + w + (2 * padding) || y >= oy + oh + (2 * padding) || oy >= y + h + (2 * padding);
                Assert.True(apart, $"{name}: glyphs {j} and {i} are closer than two margins");
            }
        }
    }

    [Fact]
    public void The_atlas_is_no_larger_than_the_glyphs_need()
    {
        var places = new (int X, int Y)[95];
        (int width, int height) = GlyphAtlas.Pack(Mixed(95, 64), 16, places);

        // 95 cells of about 72 x 96 take some 660,000 pixels: a 1024 x 1024 atlas holds them, a larger one wastes.
        Assert.True((long)width * height <= 1024 * 1024, $"{width}x{height}");
    }

    private static (int, int)[] Repeat(int count, (int, int) size) => Enumerable.Repeat(size, count).ToArray();

    private static (int, int)[] Mixed(int count, int pixels) =>
        Enumerable.Range(0, count).Select(i => (pixels * (2 + (i % 5)) / 8, pixels * (3 + (i % 3)) / 4)).ToArray();

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
