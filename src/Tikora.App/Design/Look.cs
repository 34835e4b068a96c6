using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>The dark theme: colours, type sizes and the procedural sprites, by name.</summary>
public static class Look
{
    public static readonly Color32 Background = Color32.FromHex("#101216");
    public static readonly Color32 Surface = Color32.FromHex("#1A1D23");
    public static readonly Color32 Raised = Color32.FromHex("#252932");
    public static readonly Color32 Line = Color32.FromHex("#323743");
    public static readonly Color32 Text = Color32.FromHex("#F5F1E8");

    /// <summary>Secondary text: at least 4.5:1 on every surface it is drawn on (5.6:1 on <see cref="Raised"/>), small type included.</summary>
    public static readonly Color32 DimText = Color32.FromHex("#9AA1AD");
    public static readonly Color32 Accent = Color32.FromHex("#FFA24A");
    public static readonly Color32 AccentDeep = Color32.FromHex("#E0782A");
    public static readonly Color32 CellOff = Color32.FromHex("#2B3039");
    public static readonly Color32 FlashHard = Color32.FromHex("#4A3018");
    public static readonly Color32 FlashSoft = Color32.FromHex("#6B4218");

    /// <summary>The first beat of the bar, lit: the brightest thing on the page, as it is heard loudest.</summary>
    public static readonly Color32 Downbeat = Color32.FromHex("#FFF6E0");

    /// <summary>Any other beat, lit: brighter than everything but the downbeat, so the row reads from across a room.</summary>
    public static readonly Color32 BeatLit = Color32.FromHex("#FFB45E");

    /// <summary>A beat's cell at rest: plainly there against the row (about 2:1), far below a lit one.</summary>
    public static readonly Color32 CellRest = Color32.FromHex("#444B58");

    /// <summary>A number on a cell at rest: 4.5:1 on <see cref="CellRest"/>.</summary>
    public static readonly Color32 CellNumber = Color32.FromHex("#BCC2CC");

    /// <summary>The pendulum: seen, but well below a lit cell in weight.</summary>
    public static readonly Color32 Pendulum = Color32.FromHex("#6E7582");

    /// <summary>A button or switch at rest that must still read: at least 3:1 on the page and against its dark glyph.</summary>
    public static readonly Color32 Idle = Color32.FromHex("#7A818D");

    public const string Rounded = "Rounded";
    public const string Pill = "Pill";
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Cell = "Cell";
    public const string Marker = "Marker";
    public const string Rect = "Rect";
    public const string BigPlayBut = "BigPlayBut";
    public const string BigPauseBut = "BigPauseBut";
    public const string MenuIcon = "MenuIcon";
    public const string GearIcon = "GearIcon";
    public const string BackIcon = "BackIcon";
    public const string PlusIcon = "PlusIcon";
    public const string MinusIcon = "MinusIcon";
    public const string LoopIcon = "LoopIcon";
    public const string CheckIcon = "CheckIcon";
    public const string ChevronIcon = "ChevronIcon";
    public const string DialFace = "DialFace";
    public const string Logo = "Logo";

    /// <summary>Adds every sprite of the theme to <paramref name="sprites"/>.</summary>
    public static void AddSprites(SpriteLibrary sprites)
    {
        sprites.Add(new SpriteShape(Rect, [new ShapeLayer { Kind = ShapeKind.RoundedRect }]));
        sprites.Add(new SpriteShape(Rounded, [new ShapeLayer { Kind = ShapeKind.RoundedRect, CornerPixels = 18f }]));
        sprites.Add(new SpriteShape(Cell, [new ShapeLayer { Kind = ShapeKind.RoundedRect, CornerPixels = 10f }]));
        sprites.Add(new SpriteShape(Pill, [new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f }]));
        sprites.Add(new SpriteShape(Circle, [new ShapeLayer { Kind = ShapeKind.Circle }]));
        sprites.Add(new SpriteShape(Ring, [new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.08f }]));
        sprites.Add(new SpriteShape(Marker, [new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f }]));
        sprites.Add(new SpriteShape(BigPlayBut,
        [
            new ShapeLayer { Kind = ShapeKind.Circle },
            Triangle(new(-0.13f, 0.2f), new(-0.13f, -0.2f), new(0.22f, 0f), Background),
        ]));
        sprites.Add(new SpriteShape(BigPauseBut,
        [
            new ShapeLayer { Kind = ShapeKind.Circle },
            Bar(-0.09f, 0f, 0.1f, 0.38f, Background),
            Bar(0.09f, 0f, 0.1f, 0.38f, Background),
        ]));
        sprites.Add(new SpriteShape(MenuIcon,
        [
            Bar(0f, 0.22f, 0.7f, 0.1f),
            Bar(0f, 0f, 0.7f, 0.1f),
            Bar(0f, -0.22f, 0.7f, 0.1f),
        ]));
        sprites.Add(new SpriteShape(GearIcon, GearLayers()));
        sprites.Add(new SpriteShape(BackIcon,
        [
            Bar(-0.08f, 0.14f, 0.44f, 0.1f, Color32.White, 45f),
            Bar(-0.08f, -0.14f, 0.44f, 0.1f, Color32.White, -45f),
        ]));
        sprites.Add(new SpriteShape(ChevronIcon,
        [
            Bar(0.04f, 0.1f, 0.3f, 0.08f, Color32.White, -45f),
            Bar(0.04f, -0.1f, 0.3f, 0.08f, Color32.White, 45f),
        ]));
        sprites.Add(new SpriteShape(PlusIcon, [Bar(0f, 0f, 0.56f, 0.12f), Bar(0f, 0f, 0.12f, 0.56f)]));
        sprites.Add(new SpriteShape(MinusIcon, [Bar(0f, 0f, 0.56f, 0.12f)]));
        sprites.Add(new SpriteShape(CheckIcon,
        [
            Bar(-0.14f, -0.06f, 0.3f, 0.11f, Color32.White, -45f),
            Bar(0.1f, 0.04f, 0.56f, 0.11f, Color32.White, 50f),
        ]));
        sprites.Add(new SpriteShape(LoopIcon,
        [
            new ShapeLayer { Kind = ShapeKind.Ring, Size = new(0.7f, 0.7f), Thickness = 0.16f, ArcStartDegrees = 40f, ArcEndDegrees = 340f },
            Triangle(new(0.2f, 0.3f), new(0.44f, 0.14f), new(0.16f, 0.04f), Color32.White),
        ]));
        sprites.Add(new SpriteShape(DialFace,
        [
            new ShapeLayer { Kind = ShapeKind.Circle, Tint = Surface },
            new ShapeLayer { Kind = ShapeKind.Ring, Size = new(0.96f, 0.96f), Thickness = 0.035f, Tint = Line },
            new ShapeLayer { Kind = ShapeKind.Circle, Size = new(0.74f, 0.74f), Tint = Background },
        ]));
        sprites.Add(new SpriteShape(Logo,
        [
            new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.14f },
            Triangle(new(-0.16f, -0.22f), new(0.16f, -0.22f), new(0f, 0.26f), Color32.White),
            Bar(0.05f, 0.02f, 0.05f, 0.42f, Accent, -28f),
        ]));
    }

    private static ShapeLayer Bar(float x, float y, float w, float h, Color32? tint = null, float rotation = 0f) => new()
    {
        Kind = ShapeKind.RoundedRect,
        Center = new Vector2(x, y),
        Size = new Vector2(w, h),
        Roundness = 1f,
        RotationDegrees = rotation,
        Tint = tint ?? Color32.White,
    };

    private static ShapeLayer Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 tint) => new()
    {
        Kind = ShapeKind.Triangle,
        Points = [a, b, c],
        Tint = tint,
    };

    // Eight teeth round a ring: the hole is left open, so whatever lies behind (the beat flash) shows through it.
    private static ShapeLayer[] GearLayers()
    {
        const int Teeth = 8;
        var layers = new List<ShapeLayer>();
        for (int i = 0; i < Teeth; i++)
        {
            float degrees = i * (360f / Teeth);
            (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            layers.Add(new ShapeLayer
            {
                Kind = ShapeKind.RoundedRect,
                Center = new Vector2(0.33f * cos, 0.33f * sin),
                Size = new Vector2(0.2f, 0.2f),
                Roundness = 0.3f,
                RotationDegrees = degrees,
            });
        }
        layers.Add(new ShapeLayer { Kind = ShapeKind.Ring, Size = new Vector2(0.68f, 0.68f), Thickness = 0.56f });
        return [.. layers];
    }
}
