using Tikora.Platform.Drawing;

namespace Tikora.Platform.Input;

/// <summary>Makes its object a target for the pointer: a rectangle centred on it, in pixels before scale.</summary>
public sealed class HitArea : Component
{
    internal override bool NeedsFrameCalls => false;

    /// <summary>Width in pixels; 0 takes the width of a sprite on the same object.</summary>
    public float Width { get; set; }

    /// <summary>Height in pixels; 0 takes the height of a sprite on the same object.</summary>
    public float Height { get; set; }

    /// <summary>The cursor shown while the pointer is over this area, and while a press on it lasts.</summary>
    public PointerCursor Cursor { get; set; }

    /// <summary>The width in effect.</summary>
    public float EffectiveWidth => Width > 0f ? Width : GameObject.GetComponent<SpriteRenderer>()?.Width ?? 0f;

    /// <summary>The height in effect.</summary>
    public float EffectiveHeight => Height > 0f ? Height : GameObject.GetComponent<SpriteRenderer>()?.Height ?? 0f;
}
