using System.Drawing;
using System.Numerics;

namespace Tikora.Platform.Drawing;

/// <summary>A picture drawn from part of a texture: which rectangle, which point sits at the object, at what scale.</summary>
/// <param name="Texture">The texture drawn from.</param>
/// <param name="Rect">The part of the texture, in pixels from its top left.</param>
/// <param name="Pivot">The point at the object's position, as fractions of the rectangle from its bottom left.</param>
/// <param name="PixelsPerUnit">Texture pixels per world unit.</param>
public sealed record Sprite(Texture Texture, Rectangle Rect, Vector2 Pivot, float PixelsPerUnit)
{
    /// <summary>A sprite of the whole texture, centred, at 100 pixels per world unit.</summary>
    public static Sprite Whole(Texture texture) =>
        new(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), SpriteRenderer.PixelsPerUnit);
}
