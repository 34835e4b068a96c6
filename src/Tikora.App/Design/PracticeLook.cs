using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>The sprites and sizes of the beat levels, the subdivision choice and the gap trainer's steppers.</summary>
public static class PracticeLook
{
    /// <summary>The mark over a silent beat's cell.</summary>
    public const string MuteMark = "MuteMark";

    /// <summary>Width and height in pixels of a subdivision's note picture.</summary>
    public const float NotesWidth = 84f;
    public const float NotesHeight = 52f;

    /// <summary>The beat row's cell heights in pixels, by <see cref="BeatLevel"/> value: silent, soft, normal, accent.</summary>
    public static readonly float[] LevelHeights = [8f, 22f, 38f, 56f];

    /// <summary>The practice goal's ring filled to <paramref name="percent"/> (0 … 100), clockwise from the top.</summary>
    public static string GoalRing(int percent) => s_goalRings[Math.Clamp(percent, 0, 100)];

    private static readonly string[] s_goalRings = [.. Enumerable.Range(0, 101).Select(p => "GoalRing" + p)];

    /// <summary>The note picture of <paramref name="clicksPerBeat"/> clicks per beat: a quarter, two eighths, a triplet, four sixteenths.</summary>
    public static string Notes(int clicksPerBeat) => "Notes" + clicksPerBeat;

    /// <summary>Registers the practice controls' shapes; called once when the scene is built, before any page uses them.</summary>
    public static void AddSprites(SpriteLibrary sprites)
    {
        sprites.Add(new SpriteShape(MuteMark,
        [
            new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f, Size = new(1f, 0.18f), RotationDegrees = 45f },
            new ShapeLayer { Kind = ShapeKind.RoundedRect, Roundness = 1f, Size = new(1f, 0.18f), RotationDegrees = -45f },
        ]));
        for (int p = 0; p <= 100; p++)
        {
            // A full turn never closes the arc: at 100 % it is the whole ring.
            float sweep = p == 100 ? 360f : 3.6f * p;
            sprites.Add(new SpriteShape(GoalRing(p),
            [
                new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.16f, Tint = Look.Line },
                new ShapeLayer { Kind = ShapeKind.Ring, Thickness = 0.16f, ArcStartDegrees = 90f - sweep, ArcEndDegrees = p == 0 ? 90f - 0.01f : 90f, Tint = p == 0 ? Look.Line : Look.Accent },
            ]));
        }
        for (int n = 1; n <= ClickLevels.MaxSubdivision; n++)
        {
            sprites.Add(new SpriteShape(Notes(n), NoteLayers(n)));
        }
    }

    // Note heads on the bottom line with stems up on their right, beamed together; drawn in pixels of the picture.
    private static ShapeLayer[] NoteLayers(int notes)
    {
        const float HeadY = -15f;
        const float StemTop = 19f;
        const float StemWidth = 2.6f;
        float span = notes switch { 2 => 32f, 3 => 46f, 4 => 58f, _ => 0f };
        var layers = new List<ShapeLayer>();
        float firstStem = 0f;
        float lastStem = 0f;
        for (int i = 0; i < notes; i++)
        {
            float x = (notes == 1 ? 0f : (-span * 0.5f) + (i * span / (notes - 1))) - 3f;
            layers.Add(new ShapeLayer
            {
                Kind = ShapeKind.Circle,
                Center = Fraction(x, HeadY),
                Size = Fraction(13f, 9.5f),
                RotationDegrees = 22f,
            });
            float stemX = x + 5.4f;
            layers.Add(Box(stemX, (HeadY + StemTop) * 0.5f, StemWidth, StemTop - HeadY));
            if (i == 0)
            {
                firstStem = stemX;
            }
            lastStem = stemX;
        }
        if (notes >= 2)
        {
            float length = lastStem - firstStem + StemWidth;
            float middle = (firstStem + lastStem) * 0.5f;
            layers.Add(Box(middle, StemTop - 2.5f, length, 5f));
            if (notes == 4)
            {
                layers.Add(Box(middle, StemTop - 10f, length, 4.4f));
            }
        }
        return [.. layers];
    }

    private static ShapeLayer Box(float x, float y, float width, float height) => new()
    {
        Kind = ShapeKind.RoundedRect,
        Center = Fraction(x, y),
        Size = Fraction(width, height),
    };

    private static Vector2 Fraction(float x, float y) => new(x / NotesWidth, y / NotesHeight);
}
