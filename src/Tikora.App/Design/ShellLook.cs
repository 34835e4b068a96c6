using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>The sprites and sizes of the shell's pages: side menu, settings, start-up screen and hint.</summary>
public static class ShellLook
{
    public const string Star = "Star";
    public const string MakerMark = "MakerMark";
    public const string HintFinger = "HintFinger";

    /// <summary>Header row of every page, as on the play page.</summary>
    public const float HeaderY = PlayPage.HeaderY;

    /// <summary>The hairline under the header; the settings list starts below it.</summary>
    public const float HeaderLineY = 3.8f;

    /// <summary>Top edge of the settings page's bottom bar; the list ends there.</summary>
    public const float FooterY = -4f;

    /// <summary>Height of that bar in pixels.</summary>
    public const float FooterPixels = 80f;

    /// <summary>Large enough to cover the page at any window size.</summary>
    public const float CoverPixels = 4000f;

    /// <summary>Adds the shell's sprites to <paramref name="sprites"/>.</summary>
    public static void AddSprites(SpriteLibrary sprites)
    {
        sprites.Add(new SpriteShape(Star, StarLayers()));
        sprites.Add(new SpriteShape(MakerMark,
        [
            new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.3f, ArcStartDegrees = 50f, ArcEndDegrees = 310f },
            new ShapeLayer { Kind = ShapeKind.Circle, Center = new Vector2(0.28f, 0f), Size = new Vector2(0.22f, 0.22f), Tint = Look.Accent },
        ]));
        sprites.Add(new SpriteShape(HintFinger,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = new Color32(255, 255, 255, 60) },
            new ShapeLayer { Kind = ShapeKind.Circle, Size = new Vector2(0.56f, 0.56f) },
        ]));
    }

    // Five spikes that reach into the middle, under a disc that covers their inner edges: a lit star shows no seams.
    private static ShapeLayer[] StarLayers()
    {
        var inner = new Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            inner[k] = Polar(0.2f, 126f + (72f * k));
        }
        var layers = new ShapeLayer[6];
        for (int k = 0; k < 5; k++)
        {
            // Each side runs on along an edge of the inner pentagon, to its middle.
            Vector2 ahead = (inner[k] + inner[(k + 1) % 5]) * 0.5f;
            Vector2 behind = (inner[(k + 4) % 5] + inner[(k + 3) % 5]) * 0.5f;
            layers[k] = new ShapeLayer { Kind = ShapeKind.Triangle, Points = [Polar(0.5f, 90f + (72f * k)), ahead, behind] };
        }
        layers[5] = new ShapeLayer { Kind = ShapeKind.Circle, Size = new Vector2(0.4f, 0.4f) };
        return layers;
    }

    private static Vector2 Polar(float radius, float degrees)
    {
        (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(radius * cos, radius * sin);
    }
}
