using System.Numerics;

namespace Tikora.Platform;

/// <summary>
/// The orthographic camera: a portrait page <see cref="DesignWidth"/> × <see cref="DesignHeight"/> world units, fitted to
/// the screen so the whole page shows; the spare room widens (or heightens) the world. Main thread.
/// </summary>
public sealed class Camera
{
    /// <summary>Width of the designed page in world units (540 pixels at 100 per unit).</summary>
    public const float DesignWidth = 5.4f;

    /// <summary>Height of the designed page in world units (960 pixels at 100 per unit).</summary>
    public const float DesignHeight = 9.6f;

    /// <summary>Screen width in pixels.</summary>
    public float ScreenWidth { get; private set; } = 540f;

    /// <summary>Screen height in pixels.</summary>
    public float ScreenHeight { get; private set; } = 960f;

    /// <summary>The world point at the centre of the screen.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The colour a host clears the screen to before drawing.</summary>
    public Color32 BackgroundColor { get; set; } = new(0, 0, 0);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => MathF.Min(ScreenHeight / DesignHeight, ScreenWidth / DesignWidth);

    /// <summary>Visible world width.</summary>
    public float WorldWidth => ScreenWidth / PixelsPerUnit;

    /// <summary>Visible world height.</summary>
    public float WorldHeight => ScreenHeight / PixelsPerUnit;

    /// <summary>Host: the screen (window) size in pixels.</summary>
    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = MathF.Max(1f, width);
        ScreenHeight = MathF.Max(1f, height);
    }

    /// <summary>Converts a screen point (pixels, y down) to the world (z 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector3(
            ((screen.X - (ScreenWidth * 0.5f)) / ppu) + Position.X,
            (((ScreenHeight * 0.5f) - screen.Y) / ppu) + Position.Y,
            0f);
    }

    /// <summary>Converts a world point to the screen (pixels, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            ((world.X - Position.X) * ppu) + (ScreenWidth * 0.5f),
            (ScreenHeight * 0.5f) - ((world.Y - Position.Y) * ppu));
    }
}
