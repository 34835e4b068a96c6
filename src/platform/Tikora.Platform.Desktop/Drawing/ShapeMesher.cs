using System.Numerics;
using Raylib_cs;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// Fills outlines given in screen pixels with an anti-aliased edge: the solid part stops half a device pixel inside
/// the outline and a fringe fades to clear half a pixel outside it, so edges are smooth with or without multisampling.
/// Buffers are sized at start; nothing is allocated per shape. Main thread.
/// </summary>
internal sealed class ShapeMesher
{
    /// <summary>Most points of one outline (a ring or an arc uses two loops of half this).</summary>
    public const int MaxPoints = 1040;

    // Miters of sharp corners are capped at 4 × the fringe, so a thin tip does not spike.
    private const float MaxMiterSquared = 16f;
    private readonly Vector2[] _solid = new Vector2[MaxPoints];
    private readonly Vector2[] _clear = new Vector2[MaxPoints];
    private float _halfFringe = 0.5f;

    /// <summary>The outline buffer callers write points into before a fill.</summary>
    public Vector2[] Points { get; } = new Vector2[MaxPoints];

    /// <summary>Sets the fringe to one device pixel for <paramref name="devicePixelsPerPixel"/>.</summary>
    public void SetDeviceScale(float devicePixelsPerPixel) => _halfFringe = 0.5f / MathF.Max(1f, devicePixelsPerPixel);

    /// <summary>Fills the convex outline in <see cref="Points"/>[0, <paramref name="count"/>).</summary>
    public void FillConvex(int count, Color color)
    {
        count = Dedupe(0, count);
        if (count < 3)
        {
            return;
        }
        Offset(0, count, SignOf(0, count));
        Begin();
        for (int i = 1; i + 1 < count; i++)
        {
            Quad(_solid[0], _solid[i], _solid[i + 1], _solid[i + 1], color, color);
        }
        Fringe(0, count, color);
        End();
    }

    /// <summary>
    /// Fills the band between two loops of <paramref name="count"/> points each: the outer at [0, count) and the inner at
    /// [count, 2·count), point i of one facing point i of the other.
    /// </summary>
    public void FillBand(int count, Color color)
    {
        if (count < 3)
        {
            return;
        }
        float sign = SignOf(0, count);
        Offset(0, count, sign);
        // The inner loop's clear side faces its centre.
        Offset(count, count, -sign);
        Begin();
        for (int i = 0; i < count; i++)
        {
            int next = (i + 1) % count;
            Quad(_solid[i], _solid[next], _solid[count + next], _solid[count + i], color, color);
        }
        Fringe(0, count, color);
        Fringe(count, count, color);
        End();
    }

    /// <summary>
    /// Fills an arc band drawn as one closed outline: <paramref name="arcPoints"/> points along the outer edge, then as
    /// many back along the inner edge.
    /// </summary>
    public void FillArc(int arcPoints, Color color)
    {
        int count = arcPoints * 2;
        if (arcPoints < 2)
        {
            return;
        }
        Offset(0, count, SignOf(0, count));
        Begin();
        for (int i = 0; i + 1 < arcPoints; i++)
        {
            Quad(_solid[i], _solid[i + 1], _solid[count - 2 - i], _solid[count - 1 - i], color, color);
        }
        Fringe(0, count, color);
        End();
    }

    private static void Begin()
    {
        Texture2D shapes = Raylib.GetShapesTexture();
        Rectangle source = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(source.X / shapes.Width, source.Y / shapes.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ab, Color cd)
    {
        Rlgl.Color4ub(ab.R, ab.G, ab.B, ab.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    private void Fringe(int start, int count, Color color)
    {
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        for (int i = 0; i < count; i++)
        {
            int a = start + i;
            int b = start + ((i + 1) % count);
            Quad(_solid[a], _solid[b], _clear[b], _clear[a], color, clear);
        }
    }

    // +1 when the loop's outward normals are (d.y, −d.x) for each edge direction d, −1 when they are the opposite.
    private float SignOf(int start, int count)
    {
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Points[start + i];
            Vector2 q = Points[start + ((i + 1) % count)];
            area += (p.X * q.Y) - (q.X * p.Y);
        }
        return area >= 0f ? 1f : -1f;
    }

    // Moves each point half a fringe to its solid side and half to its clear side, along the corner's miter.
    private void Offset(int start, int count, float sign)
    {
        Vector2 previous = EdgeNormal(start + count - 1, start, sign);
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            Vector2 next = EdgeNormal(at, start + ((i + 1) % count), sign);
            Vector2 miter = (previous + next) * 0.5f;
            float lengthSquared = miter.LengthSquared();
            miter = lengthSquared > 1e-6f ? miter * MathF.Min(1f / lengthSquared, MaxMiterSquared) : next;
            _solid[at] = Points[at] - (miter * _halfFringe);
            _clear[at] = Points[at] + (miter * _halfFringe);
            previous = next;
        }
    }

    private Vector2 EdgeNormal(int from, int to, float sign)
    {
        Vector2 d = Points[to] - Points[from];
        float length = d.Length();
        return length > 1e-6f ? new Vector2(d.Y, -d.X) * (sign / length) : Vector2.Zero;
    }

    // Drops points that repeat the one before (corners of a pill meet there), so every edge has a direction.
    private int Dedupe(int start, int count)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Points[start + i];
            if (kept > 0 && Vector2.DistanceSquared(p, Points[start + kept - 1]) < 1e-6f)
            {
                continue;
            }
            Points[start + kept] = p;
            kept++;
        }
        while (kept > 1 && Vector2.DistanceSquared(Points[start + kept - 1], Points[start]) < 1e-6f)
        {
            kept--;
        }
        return kept;
    }
}
