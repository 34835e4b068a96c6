using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>
/// Shrinks its object, children and all, while its sprite is wider than the window less a margin on each side; at
/// full size otherwise. Follows the sprite's size and the window as they change.
/// </summary>
public sealed class FitScreenWidth : Component
{
    /// <summary>Room kept free at each side of the window, in pixels at 100 per world unit.</summary>
    public float MarginPixels { get; set; }

    private SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GameObject.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_sprite is null)
        {
            return;
        }
        float room = Scene.Camera.WorldWidth - (2f * MarginPixels / SpriteRenderer.PixelsPerUnit);
        float width = _sprite.Width / SpriteRenderer.PixelsPerUnit;
        float k = width > room && room > 0f ? room / width : 1f;
        if (Transform.LocalScale.X != k)
        {
            Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
