using System.Drawing;
using System.Text;
using Tikora.Platform;

namespace Tikora.Tests.EndToEnd;

/// <summary>The pixels of a window as ImageMagick's <c>import</c> grabbed them (a binary 8-bit PPM).</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb, string path)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
        Path = path;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the picture was saved as a PNG, to look at.</summary>
    public string Path { get; }

    /// <summary>Reads a binary PPM (P6, maximum 255), as <c>import … -depth 8 ppm:-</c> writes it.</summary>
    public static Screenshot FromPpm(byte[] ppm, string path)
    {
        int at = 0;
        string magic = Token(ppm, ref at);
        int width = int.Parse(Token(ppm, ref at));
        int height = int.Parse(Token(ppm, ref at));
        int max = int.Parse(Token(ppm, ref at));
        if (magic != "P6" || max != 255)
        {
            throw new FormatException("Expected an 8-bit binary PPM, got " + magic + " with maximum " + max + ".");
        }
        // One whitespace byte ends the header.
        at++;
        int length = width * height * 3;
        if (ppm.Length - at < length)
        {
            throw new FormatException("The PPM holds " + (ppm.Length - at) + " bytes of pixels, not " + length + ".");
        }
        return new Screenshot(width, height, ppm.AsSpan(at, length).ToArray(), path);
    }

    public Color32 Pixel(int x, int y)
    {
        int i = ((y * Width) + x) * 3;
        return new Color32(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>The whole picture, or its bottom quarter and such: <c>shot.Area(0, 0.75, 1, 1)</c> (fractions of the size).</summary>
    public Rectangle Area(double left = 0, double top = 0, double right = 1, double bottom = 1)
    {
        int x = (int)(left * Width);
        int y = (int)(top * Height);
        return new Rectangle(x, y, (int)(right * Width) - x, (int)(bottom * Height) - y);
    }

    /// <summary>
    /// The share (0 … 1) of the pixels of <paramref name="area"/> (default: all) within <paramref name="tolerance"/>
    /// of <paramref name="colour"/> on every channel.
    /// </summary>
    public double Share(Color32 colour, Rectangle? area = null, int tolerance = 2)
    {
        Rectangle r = Rectangle.Intersect(area ?? Area(), Area());
        long near = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                int i = ((y * Width) + x) * 3;
                if (Math.Abs(_rgb[i] - colour.R) <= tolerance
                    && Math.Abs(_rgb[i + 1] - colour.G) <= tolerance
                    && Math.Abs(_rgb[i + 2] - colour.B) <= tolerance)
                {
                    near++;
                }
            }
        }
        return r.Width * r.Height == 0 ? 0 : near / (double)(r.Width * r.Height);
    }

    /// <summary>Whether <paramref name="other"/> has this one's size and every pixel of it.</summary>
    public bool SameAs(Screenshot other) => Width == other.Width && Height == other.Height && _rgb.AsSpan().SequenceEqual(other._rgb);

    /// <summary>Whether every pixel has one colour, as before a window's first frame.</summary>
    public bool IsUniform()
    {
        for (int i = 3; i < _rgb.Length; i++)
        {
            if (_rgb[i] != _rgb[i % 3])
            {
                return false;
            }
        }
        return true;
    }

    private static string Token(byte[] data, ref int at)
    {
        while (at < data.Length && (char.IsWhiteSpace((char)data[at]) || data[at] == '#'))
        {
            if (data[at] == '#')
            {
                while (at < data.Length && data[at] != '\n')
                {
                    at++;
                }
            }
            else
            {
                at++;
            }
        }
        int start = at;
        while (at < data.Length && !char.IsWhiteSpace((char)data[at]))
        {
            at++;
        }
        return Encoding.ASCII.GetString(data, start, at - start);
    }
}
