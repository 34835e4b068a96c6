namespace Tikora.Platform.Drawing;

/// <summary>The primitives a procedural sprite is made of.</summary>
public enum ShapeKind
{
    /// <summary>A rectangle with rounded corners (roundness 0 gives square corners).</summary>
    RoundedRect,

    /// <summary>A filled circle or ellipse.</summary>
    Circle,

    /// <summary>A ring, or an arc of one between two angles.</summary>
    Ring,

    /// <summary>A filled triangle through three points.</summary>
    Triangle,
}
