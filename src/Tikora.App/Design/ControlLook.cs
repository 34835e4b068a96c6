using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>The sprites of the tempo dials, their buttons, the counters and the switches of the play pages.</summary>
public static class ControlLook
{
    public const string DialKnob = "DialKnob";
    public const string PlusRound = "PlusRound";
    public const string MinusRound = "MinusRound";
    public const string CheckRound = "CheckRound";
    public const string SegSwitch = "SegSwitch";
    public const string ArrowUp = "ArrowUp";
    public const string ArrowDown = "ArrowDown";
    public const string Shadow = "Shadow";

    /// <summary>The knob's face, a shade lighter than the raised controls.</summary>
    public static readonly Color32 KnobFace = Color32.FromHex("#2A2F38");

    /// <summary>
    /// Distance of the knob's pointer from its centre, as a fraction of the knob's diameter: out on the grip ring, so
    /// its whole path stays clear of the value in the middle.
    /// </summary>
    public const float PointerCentre = 0.455f;

    /// <summary>Grip notches around the knob's rim: they turn with it, so the eye sees the knob move.</summary>
    private const int GripNotches = 36;

    /// <summary>Registers the dial's and the buttons' shapes; called once when the scene is built, before any page uses them.</summary>
    public static void AddSprites(SpriteLibrary sprites)
    {
        sprites.Add(new SpriteShape(DialKnob, KnobLayers()));
        sprites.Add(new SpriteShape(PlusRound,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = Look.Raised },
            new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.04f, Tint = Look.Line },
            Bar(0f, 0f, 0.4f, 0.08f, Look.Text),
            Bar(0f, 0f, 0.08f, 0.4f, Look.Text),
        ]));
        sprites.Add(new SpriteShape(MinusRound,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = Look.Raised },
            new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.04f, Tint = Look.Line },
            Bar(0f, 0f, 0.4f, 0.08f, Look.Text),
        ]));
        sprites.Add(new SpriteShape(CheckRound,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = Look.Accent },
            Bar(-0.09f, -0.04f, 0.2f, 0.08f, Look.Background, -45f),
            Bar(0.07f, 0.03f, 0.38f, 0.08f, Look.Background, 50f),
        ]));
        // The chosen half is the left one; the switch mirrors the sprite for the right.
        sprites.Add(new SpriteShape(SegSwitch,
        [
            new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f, Tint = Look.Raised },
            new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f, Center = new(-0.245f, 0f), Size = new(0.49f, 0.84f), Tint = Look.Accent },
        ]));
        sprites.Add(new SpriteShape(ArrowUp, [Triangle(new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f))]));
        sprites.Add(new SpriteShape(ArrowDown, [Triangle(new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -0.5f))]));
        sprites.Add(new SpriteShape(Shadow,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = new Color32(0, 0, 0, 70) },
            new ShapeLayer { Kind = ShapeKind.Circle, Size = new(0.94f, 0.94f), Tint = new Color32(0, 0, 0, 70) },
        ]));
    }

    // Drawn with the pointer straight down at angle 0: the dial's turn puts it at the value.
    private static ShapeLayer[] KnobLayers()
    {
        var layers = new List<ShapeLayer>
        {
            new() { Kind = ShapeKind.Circle, Tint = Look.Raised },
            new() { Kind = ShapeKind.Ring, Thickness = 0.018f, Tint = Look.Line },
        };
        for (int i = 0; i < GripNotches; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * MathF.Tau / GripNotches);
            layers.Add(new ShapeLayer
            {
                Kind = ShapeKind.Circle,
                Center = new Vector2(0.455f * cos, 0.455f * sin),
                Size = new Vector2(0.022f, 0.022f),
                Tint = Look.Line,
            });
        }
        layers.Add(new ShapeLayer { Kind = ShapeKind.Circle, Size = new(0.84f, 0.84f), Tint = KnobFace });
        layers.Add(new ShapeLayer { Kind = ShapeKind.Ring, Size = new(0.84f, 0.84f), Thickness = 0.012f, Tint = Look.Line });
        layers.Add(Bar(0f, -PointerCentre, 0.045f, 0.07f, Look.Accent));
        return [.. layers];
    }

    private static ShapeLayer Bar(float x, float y, float w, float h, Color32 tint, float rotation = 0f) => new()
    {
        Kind = ShapeKind.RoundedRect,
        Center = new Vector2(x, y),
        Size = new Vector2(w, h),
        Roundness = 1f,
        RotationDegrees = rotation,
        Tint = tint,
    };

    private static ShapeLayer Triangle(Vector2 a, Vector2 b, Vector2 c) => new()
    {
        Kind = ShapeKind.Triangle,
        Points = [a, b, c],
    };
}
