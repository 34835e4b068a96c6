using System.Numerics;
using Raylib_cs;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// Draws procedural sprites as vector shapes in screen pixels: each layer's outline is built in the sprite's frame
/// (layer centre and rotation, flips, the object's rotation), mapped to the screen, and filled with a smooth edge.
/// Curves get enough points for their size in device pixels. Main thread.
/// </summary>
internal sealed class SpriteDrawer
{
    // Largest gap, in device pixels, between a curve and the chords that draw it.
    private const float CurveTolerancePixels = 0.2f;
    private const int MinCircleSegments = 16;
    private const int MaxCircleSegments = 256;
    private const int MaxCornerSegments = 64;
    private static readonly Vector2[] s_defaultTriangle = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];
    private readonly ShapeMesher _mesher = new();
    private float _dpi = 1f;

    /// <summary>Sets the device pixels per logical pixel for this frame.</summary>
    public void SetDeviceScale(float dpi)
    {
        _dpi = dpi;
        _mesher.SetDeviceScale(dpi);
    }

    /// <summary>Draws <paramref name="sprite"/> as <paramref name="shape"/> through <paramref name="camera"/>.</summary>
    public void Draw(SpriteRenderer sprite, SpriteShape shape, Camera camera)
    {
        if (!Place(sprite, camera, out float width, out float height, out float cornerScale, out Matrix3x2 toScreen))
        {
            return;
        }
        IReadOnlyList<ShapeLayer> layers = shape.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            DrawLayer(layers[i], width, height, sprite.Color, cornerScale, toScreen);
        }
    }

    /// <summary>The screen box that holds every pixel <see cref="Draw"/> would touch, its smooth edge included.</summary>
    public ScreenBox Bounds(SpriteRenderer sprite, SpriteShape shape, Camera camera)
    {
        if (!Place(sprite, camera, out float width, out float height, out _, out Matrix3x2 spriteToScreen))
        {
            return ScreenBox.Empty;
        }
        ScreenBox box = ScreenBox.Empty;
        IReadOnlyList<ShapeLayer> layers = shape.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            ShapeLayer layer = layers[i];
            float halfWidth = MathF.Abs(layer.Size.X) * width * 0.5f;
            float halfHeight = MathF.Abs(layer.Size.Y) * height * 0.5f;
            if (layer.Points is { } points)
            {
                // A triangle's corners are sprite fractions that may reach past the layer's own box.
                for (int p = 0; p < points.Length; p++)
                {
                    halfWidth = MathF.Max(halfWidth, MathF.Abs(points[p].X) * MathF.Abs(layer.Size.X) * width);
                    halfHeight = MathF.Max(halfHeight, MathF.Abs(points[p].Y) * MathF.Abs(layer.Size.Y) * height);
                }
            }
            Matrix3x2 toScreen = Matrix3x2.CreateRotation(layer.RotationDegrees * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(layer.Center.X * width, layer.Center.Y * height)
                * spriteToScreen;
            box = box.Union(ScreenBox.Around(
                Vector2.Transform(new Vector2(-halfWidth, -halfHeight), toScreen), Vector2.Transform(new Vector2(halfWidth, -halfHeight), toScreen),
                Vector2.Transform(new Vector2(-halfWidth, halfHeight), toScreen), Vector2.Transform(new Vector2(halfWidth, halfHeight), toScreen)));
        }
        // The fringe reaches half a device pixel out; rasterising may round one more.
        return box.Inflate(2f);
    }

    // Sprite pixels (y up, about the centre) to the screen (y down); flips mirror about the pivot. False when the
    // sprite has no area.
    private bool Place(SpriteRenderer sprite, Camera camera, out float width, out float height, out float cornerScale, out Matrix3x2 toScreen)
    {
        Transform t = sprite.Transform;
        Vector3 scale = t.LossyScale;
        float k = camera.PixelsPerUnit / SpriteRenderer.PixelsPerUnit;
        width = sprite.Width * MathF.Abs(scale.X) * k;
        height = sprite.Height * MathF.Abs(scale.Y) * k;
        cornerScale = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * k;
        if (!(width > 0f && height > 0f))
        {
            toScreen = default;
            return false;
        }
        bool flipX = sprite.FlipX ^ (scale.X < 0f);
        bool flipY = sprite.FlipY ^ (scale.Y < 0f);
        Vector2 at = camera.WorldToScreen(t.Position);
        Vector2 pivot = sprite.Pivot;
        toScreen = Matrix3x2.CreateTranslation((0.5f - pivot.X) * width, (0.5f - pivot.Y) * height)
            * Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f)
            * Matrix3x2.CreateRotation(t.RotationZ * (MathF.PI / 180f))
            * Matrix3x2.CreateScale(1f, -1f)
            * Matrix3x2.CreateTranslation(at);
        return true;
    }

    /// <summary>Converts a colour.</summary>
    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private void DrawLayer(ShapeLayer layer, float spriteWidth, float spriteHeight, Color32 spriteColor, float cornerScale, Matrix3x2 spriteToScreen)
    {
        Color32 tint = layer.Tint;
        var color = new Color(Multiply(spriteColor.R, tint.R), Multiply(spriteColor.G, tint.G), Multiply(spriteColor.B, tint.B), Multiply(spriteColor.A, tint.A));
        float width = MathF.Abs(layer.Size.X) * spriteWidth;
        float height = MathF.Abs(layer.Size.Y) * spriteHeight;
        if (color.A == 0 || !(width > 0f && height > 0f))
        {
            return;
        }
        Matrix3x2 toScreen = Matrix3x2.CreateRotation(layer.RotationDegrees * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(layer.Center.X * spriteWidth, layer.Center.Y * spriteHeight)
            * spriteToScreen;
        switch (layer.Kind)
        {
            case ShapeKind.RoundedRect:
                DrawRoundedRect(layer, width, height, color, cornerScale, toScreen);
                break;
            case ShapeKind.Circle:
                DrawEllipse(width * 0.5f, height * 0.5f, color, toScreen);
                break;
            case ShapeKind.Ring:
                DrawRing(layer, width * 0.5f, height * 0.5f, color, toScreen);
                break;
            case ShapeKind.Triangle:
                DrawTriangle(layer.Points ?? s_defaultTriangle, width, height, color, toScreen);
                break;
        }
    }

    private void DrawRoundedRect(ShapeLayer layer, float width, float height, Color color, float cornerScale, Matrix3x2 toScreen)
    {
        float halfWidth = width * 0.5f;
        float halfHeight = height * 0.5f;
        float half = MathF.Min(halfWidth, halfHeight);
        float radius = layer.CornerPixels > 0f ? layer.CornerPixels * cornerScale : Math.Clamp(layer.Roundness, 0f, 1f) * half;
        radius = MathF.Min(radius, half);
        int segments = radius > 0f ? Math.Clamp((SegmentsFor(radius, 360f) + 3) / 4, 2, MaxCornerSegments) : 0;
        Vector2[] points = _mesher.Points;
        int count = 0;
        // Corners counter-clockwise from the top right, each a quarter turn.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? halfWidth - radius : radius - halfWidth;
            float cy = corner is 0 or 1 ? halfHeight - radius : radius - halfHeight;
            float start = corner * (MathF.PI * 0.5f);
            for (int s = 0; s <= segments; s++)
            {
                (float sin, float cos) = MathF.SinCos(start + (s * (MathF.PI * 0.5f) / Math.Max(1, segments)));
                points[count++] = Vector2.Transform(new Vector2(cx + (radius * cos), cy + (radius * sin)), toScreen);
                if (segments == 0)
                {
                    break;
                }
            }
        }
        _mesher.FillConvex(count, color);
    }

    private void DrawEllipse(float rx, float ry, Color color, Matrix3x2 toScreen)
    {
        int count = SegmentsFor(MathF.Max(rx, ry), 360f);
        Vector2[] points = _mesher.Points;
        for (int i = 0; i < count; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * (2f * MathF.PI) / count);
            points[i] = Vector2.Transform(new Vector2(rx * cos, ry * sin), toScreen);
        }
        _mesher.FillConvex(count, color);
    }

    private void DrawRing(ShapeLayer layer, float rx, float ry, Color color, Matrix3x2 toScreen)
    {
        float sweep = MathF.Min(MathF.Abs(layer.ArcEndDegrees - layer.ArcStartDegrees), 360f);
        if (sweep <= 0f)
        {
            return;
        }
        float inner = 1f - Math.Clamp(layer.Thickness, 0f, 1f);
        float start = MathF.Min(layer.ArcStartDegrees, layer.ArcEndDegrees) * (MathF.PI / 180f);
        bool full = sweep >= 360f;
        Vector2[] points = _mesher.Points;
        if (inner <= 0f)
        {
            if (full)
            {
                DrawEllipse(rx, ry, color, toScreen);
                return;
            }
            // A pie slice: the arc, then the centre.
            int arc = SegmentsFor(MathF.Max(rx, ry), sweep) + 1;
            for (int i = 0; i < arc; i++)
            {
                (float sin, float cos) = MathF.SinCos(start + (i * (sweep * (MathF.PI / 180f)) / (arc - 1)));
                points[i] = Vector2.Transform(new Vector2(rx * cos, ry * sin), toScreen);
            }
            points[arc] = Vector2.Transform(Vector2.Zero, toScreen);
            _mesher.FillConvex(arc + 1, color);
            return;
        }
        if (full)
        {
            int count = SegmentsFor(MathF.Max(rx, ry), 360f);
            for (int i = 0; i < count; i++)
            {
                (float sin, float cos) = MathF.SinCos(i * (2f * MathF.PI) / count);
                points[i] = Vector2.Transform(new Vector2(rx * cos, ry * sin), toScreen);
                points[count + i] = Vector2.Transform(new Vector2(rx * inner * cos, ry * inner * sin), toScreen);
            }
            _mesher.FillBand(count, color);
            return;
        }
        int arcPoints = SegmentsFor(MathF.Max(rx, ry), sweep) + 1;
        int last = (arcPoints * 2) - 1;
        for (int i = 0; i < arcPoints; i++)
        {
            (float sin, float cos) = MathF.SinCos(start + (i * (sweep * (MathF.PI / 180f)) / (arcPoints - 1)));
            points[i] = Vector2.Transform(new Vector2(rx * cos, ry * sin), toScreen);
            points[last - i] = Vector2.Transform(new Vector2(rx * inner * cos, ry * inner * sin), toScreen);
        }
        _mesher.FillArc(arcPoints, color);
    }

    private void DrawTriangle(Vector2[] corners, float width, float height, Color color, Matrix3x2 toScreen)
    {
        if (corners.Length < 3)
        {
            return;
        }
        Vector2[] points = _mesher.Points;
        for (int i = 0; i < 3; i++)
        {
            points[i] = Vector2.Transform(new Vector2(corners[i].X * width, corners[i].Y * height), toScreen);
        }
        _mesher.FillConvex(3, color);
    }

    // Chords of a circle of this radius (logical pixels) stay within the tolerance; the sweep takes its share of a turn.
    private int SegmentsFor(float radius, float sweepDegrees)
    {
        float radiusPixels = radius * _dpi;
        float full = MinCircleSegments;
        if (radiusPixels > CurveTolerancePixels)
        {
            float step = 2f * MathF.Acos(1f - (CurveTolerancePixels / radiusPixels));
            full = Math.Clamp(MathF.Ceiling(2f * MathF.PI / step), MinCircleSegments, MaxCircleSegments);
        }
        return Math.Max(2, (int)MathF.Ceiling(full * sweepDegrees / 360f));
    }

    private static byte Multiply(byte a, byte b) => (byte)(((a * b) + 127) / 255);
}
