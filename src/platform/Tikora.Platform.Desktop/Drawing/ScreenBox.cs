using System.Numerics;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>An axis-aligned box on the screen in logical pixels, y down; empty when it has no area.</summary>
internal readonly record struct ScreenBox(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The box that holds nothing.</summary>
    public static readonly ScreenBox Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>True when the box has no area.</summary>
    public bool IsEmpty => !(Right > Left && Bottom > Top);

    /// <summary>Its area in square pixels; 0 when empty.</summary>
    public float Area => IsEmpty ? 0f : (Right - Left) * (Bottom - Top);

    /// <summary>The smallest box holding both.</summary>
    public ScreenBox Union(ScreenBox other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    /// <summary>The part both cover (empty when they do not meet).</summary>
    public ScreenBox Intersect(ScreenBox other) =>
        new(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));

    /// <summary>True when the two share some area.</summary>
    public bool Overlaps(ScreenBox other) => !Intersect(other).IsEmpty;

    /// <summary>The box grown by <paramref name="margin"/> on every side.</summary>
    public ScreenBox Inflate(float margin) => IsEmpty ? this : new(Left - margin, Top - margin, Right + margin, Bottom + margin);

    /// <summary>The box around four corners.</summary>
    public static ScreenBox Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => new(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
}
