namespace Tikora.Platform;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white, what a sprite draws in until coloured.</summary>
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>Fully transparent black.</summary>
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>The alpha as 0 … 1.</summary>
    public float Alpha => A / 255f;

    /// <summary>The same colour with another alpha (0 … 1).</summary>
    public Color32 WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Linear blend from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (0 … 1).</summary>
    public static Color32 Lerp(Color32 from, Color32 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            Mix(from.R, to.R, t), Mix(from.G, to.G, t), Mix(from.B, to.B, t), Mix(from.A, to.A, t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color32 FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        return new Color32(HexByte(s, 0), HexByte(s, 1), HexByte(s, 2), s.Length >= 8 ? HexByte(s, 3) : (byte)255);
    }

    private static byte HexByte(string s, int index) =>
        byte.Parse(s.AsSpan(index * 2, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
