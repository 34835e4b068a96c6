using System.Numerics;

namespace Tikora.Platform.Drawing;

/// <summary>
/// One primitive of a procedural sprite. Positions and sizes are fractions of the sprite's size, centred on it
/// (−0.5 … 0.5), y up.
/// </summary>
public sealed record ShapeLayer
{
    /// <summary>The primitive.</summary>
    public ShapeKind Kind { get; init; }

    /// <summary>Centre in sprite fractions.</summary>
    public Vector2 Center { get; init; }

    /// <summary>Size in sprite fractions (1, 1 fills the sprite).</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>Rotation about the centre in degrees, counter-clockwise.</summary>
    public float RotationDegrees { get; init; }

    /// <summary>Corner radius as a fraction of half the shorter side (0 … 1), for a simple sprite.</summary>
    public float Roundness { get; init; }

    /// <summary>Corner radius in pixels; used instead of <see cref="Roundness"/> when above 0, so sliced sprites keep their corners.</summary>
    public float CornerPixels { get; init; }

    /// <summary>Ring thickness as a fraction of the outer radius.</summary>
    public float Thickness { get; init; } = 0.2f;

    /// <summary>Start angle of an arc in degrees (0 = right, counter-clockwise).</summary>
    public float ArcStartDegrees { get; init; }

    /// <summary>End angle of an arc in degrees; 360 after a start of 0 is a full ring.</summary>
    public float ArcEndDegrees { get; init; } = 360f;

    /// <summary>The three corners of a triangle in sprite fractions.</summary>
    public Vector2[]? Points { get; init; }

    /// <summary>Colour multiplied with the sprite's colour; white takes the sprite's colour as it is.</summary>
    public Color32 Tint { get; init; } = Color32.White;
}
