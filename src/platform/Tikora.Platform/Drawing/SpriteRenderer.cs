namespace Tikora.Platform.Drawing;

/// <summary>A procedural sprite, named in the scene's <see cref="SpriteLibrary"/>, sized in pixels (100 per world unit).</summary>
public sealed class SpriteRenderer : Drawable
{
    internal override bool NeedsFrameCalls => false;

    /// <summary>Pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Name of the sprite drawn; swap it to change the picture.</summary>
    public string SpriteName { get; set; } = "";

    /// <summary>A picture from a texture, drawn instead of the named sprite when set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Width in pixels before scale.</summary>
    public float Width { get; set; } = 100f;

    /// <summary>Height in pixels before scale.</summary>
    public float Height { get; set; } = 100f;

    /// <summary>Sliced sprites keep their corners in pixels when resized.</summary>
    public bool Sliced { get; set; }

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>The point of the sprite at its object's position, as fractions of its size from the bottom left (0.5, 0.5 = centre).</summary>
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets the size in pixels.</summary>
    public void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }
}
