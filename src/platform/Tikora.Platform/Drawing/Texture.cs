using StbImageSharp;

namespace Tikora.Platform.Drawing;

/// <summary>
/// A picture of 8-bit RGBA pixels in memory, row 0 at the top. Decoded from and encoded to PNG; any thread, one
/// thread at a time.
/// </summary>
public sealed class Texture
{
    /// <summary>The widest or tallest picture decoded; a larger one is refused rather than allocated.</summary>
    public const int MaxSide = 8192;

    private readonly Color32[] _pixels;

    /// <summary>A picture of the given size, every pixel opaque white.</summary>
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSide} pixels a side, not {width} × {height}.");
        }
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, Color32.White);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/> of row <paramref name="y"/> (row 0 at the top).</summary>
    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets the pixel at column <paramref name="x"/> of row <paramref name="y"/>.</summary>
    public void SetPixel(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>Every pixel, row by row from the top.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>The picture as a PNG file (8-bit RGBA).</summary>
    public byte[] EncodeToPng() => PngWriter.Encode(Width, Height, _pixels);

    /// <summary>
    /// Decodes a PNG (or a JPEG, BMP, GIF or TGA) file; false with the reason in <paramref name="error"/> when
    /// <paramref name="data"/> is no picture, a damaged one, or larger than <see cref="MaxSide"/> a side.
    /// </summary>
    public static bool TryDecode(byte[] data, out Texture? texture, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null;
        try
        {
            // The size first, so a small file that claims a huge picture is not allocated.
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { } header)
            {
                error = "not a picture";
                return false;
            }
            if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide)
            {
                error = $"a picture of {header.Width} × {header.Height} pixels is too large (at most {MaxSide} a side)";
                return false;
            }
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            var decoded = new Texture(image.Width, image.Height);
            byte[] rgba = image.Data;
            for (int i = 0; i < decoded._pixels.Length; i++)
            {
                decoded._pixels[i] = new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
            }
            texture = decoded;
            error = "";
            return true;
        }
        // The decoder reports a damaged file with plain exceptions of several kinds.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "not a picture: " + e.Message;
            return false;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside a {Width} × {Height} texture.");
        }
        return (y * Width) + x;
    }
}
