namespace Tikora.Platform.Drawing;

/// <summary>A component the host's renderer draws: a colour and a place in the draw order. Main thread.</summary>
public abstract class Drawable : Component
{
    /// <summary>The colour (a sprite's tint, a text's colour), alpha included.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Sets only the alpha of <see cref="Color"/> (0 … 1).</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);
}
