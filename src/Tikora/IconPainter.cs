using System.Numerics;

namespace Tikora;

/// <summary>
/// Paints the app's icon in code: the play button's warm disc with a dark play sign on a near-black rounded square,
/// edges smoothed by 4 × 4 samples a pixel.
/// </summary>
internal static class IconPainter
{
    private const int Samples = 4;

    /// <summary>RGBA pixels of a <paramref name="size"/>-pixel square icon, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        byte[] rgba = new byte[size * size * 4];
        Vector3 background = new(20, 21, 24);
        Vector3 accent = new(255, 160, 72);
        Vector3 sign = new(22, 16, 12);
        float s = size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector3 colour = Vector3.Zero;
                float alpha = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Sample point in units of the icon's side, centred at 0.
                        var p = new Vector2(((x + ((sx + 0.5f) / Samples)) / s) - 0.5f, ((y + ((sy + 0.5f) / Samples)) / s) - 0.5f);
                        if (!InRoundedSquare(p, 0.46f, 0.1f))
                        {
                            continue;
                        }
                        alpha += 1f;
                        colour += InPlaySign(p) ? sign : p.Length() <= 0.34f ? accent : background;
                    }
                }
                int at = ((y * size) + x) * 4;
                if (alpha > 0f)
                {
                    colour /= alpha;
                    rgba[at] = (byte)MathF.Round(colour.X);
                    rgba[at + 1] = (byte)MathF.Round(colour.Y);
                    rgba[at + 2] = (byte)MathF.Round(colour.Z);
                }
                rgba[at + 3] = (byte)MathF.Round(255f * alpha / (Samples * Samples));
            }
        }
        return rgba;
    }

    private static bool InRoundedSquare(Vector2 p, float half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    // A triangle pointing right, its centre of mass a little right of the disc's centre, as the play button draws it.
    private static bool InPlaySign(Vector2 p)
    {
        Vector2 a = new(-0.1f, -0.16f);
        Vector2 b = new(-0.1f, 0.16f);
        Vector2 c = new(0.17f, 0f);
        return Side(a, b, p) <= 0f && Side(b, c, p) <= 0f && Side(c, a, p) <= 0f;
    }

    private static float Side(Vector2 from, Vector2 to, Vector2 p) =>
        ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
}
