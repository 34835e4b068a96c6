namespace Tikora.Platform.Drawing;

/// <summary>A named procedural sprite: layers drawn in order, back to front.</summary>
public sealed record SpriteShape(string Name, IReadOnlyList<ShapeLayer> Layers);
