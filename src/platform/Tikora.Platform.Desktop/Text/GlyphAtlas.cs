using Raylib_cs;

namespace Tikora.Platform.Desktop.Text;

/// <summary>
/// Lays glyph images out in one atlas: rows of cells, each glyph with a clear margin on every side, in a
/// power-of-two image large enough for all of them (the windowing library's own packer guesses the size and drops
/// the glyphs that do not fit). Any thread.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>
    /// Places glyphs of <paramref name="sizes"/> (width, height) with <paramref name="padding"/> pixels clear around
    /// each; writes their top-left corners to <paramref name="places"/> and returns the atlas size.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<(int X, int Y)> places)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            area += (long)(sizes[i].Width + (2 * padding)) * (sizes[i].Height + (2 * padding));
            widest = Math.Max(widest, sizes[i].Width + (2 * padding));
        }
        int width = NextPowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int cellWidth = sizes[i].Width + (2 * padding);
            if (x + cellWidth > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places[i] = (x + padding, y + padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, sizes[i].Height + (2 * padding));
        }
        return (width, NextPowerOfTwo(Math.Max(1, y + rowHeight)));
    }

    /// <summary>
    /// Builds the atlas image of <paramref name="count"/> rasterised glyphs (white, coverage in alpha) and their
    /// rectangles in it, allocated as the windowing library frees them with the font.
    /// </summary>
    public static Image Build(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        var places = new (int X, int Y)[count];
        for (int i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        (int width, int height) = Pack(sizes, padding, places);
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        // White everywhere, so filtering at a glyph's edge blends towards clear white, never towards black.
        for (int i = 0; i < width * height; i++)
        {
            pixels[2 * i] = 255;
            pixels[(2 * i) + 1] = 0;
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            Image glyph = glyphs[i].Image;
            byte* coverage = (byte*)glyph.Data;
            for (int row = 0; row < glyph.Height && coverage != null; row++)
            {
                byte* to = pixels + ((((places[i].Y + row) * width) + places[i].X) * 2) + 1;
                for (int column = 0; column < glyph.Width; column++)
                {
                    to[column * 2] = coverage[(row * glyph.Width) + column];
                }
            }
            recs[i] = new Rectangle(places[i].X, places[i].Y, glyph.Width, glyph.Height);
        }
        return new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    private static int NextPowerOfTwo(int value)
    {
        int p = 1;
        while (p < value)
        {
            p *= 2;
        }
        return p;
    }
}
