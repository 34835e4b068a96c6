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

    // Five spikes around a pentagon, all triangles.
    private static ShapeLayer[] StarLayers()
    {
        var outer = new Vector2[5];
        var inner = new Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            outer[k] = Polar(0.5f, 90f + (72f * k));
            inner[k] = Polar(0.2f, 90f + (72f * k) + 36f);
        }
        var layers = new ShapeLayer[10];
        for (int k = 0; k < 5; k++)
        {
            Vector2 before = inner[(k + 4) % 5];
            layers[k] = new ShapeLayer { Kind = ShapeKind.Triangle, Points = [before, outer[k], inner[k]] };
            layers[5 + k] = new ShapeLayer { Kind = ShapeKind.Triangle, Points = [Vector2.Zero, inner[k], inner[(k + 1) % 5]] };
        }
        return layers;
    }

    private static Vector2 Polar(float radius, float degrees)
    {
        (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(radius * cos, radius * sin);
    }
}
