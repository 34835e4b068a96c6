using System.Numerics;
using Raylib_cs;
using Tikora.Platform.Desktop.Text;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// Paints the drawables under one object into RGBA pixels without a window: the named shapes of the scene's sprite
/// library (edges smoothed by 4 × 4 samples a pixel) and single-line texts in the system's font. For pictures a
/// command writes, such as a chart; the window draws the same objects with the graphics card. Any thread.
/// </summary>
public static unsafe class OffscreenPainter
{
    private const int Samples = 4;

    /// <summary>
    /// RGBA pixels, rows top to bottom, of a <paramref name="width"/> × <paramref name="height"/> picture centred on
    /// <paramref name="root"/>, at <paramref name="pixelsPerUnit"/>, over <paramref name="background"/>.
    /// </summary>
    public static byte[] Paint(Scene scene, GameObject root, int width, int height, Color32 background, float pixelsPerUnit)
    {
        var canvas = new Canvas(width, height, background);
        Vector3 centre = root.Transform.Position;
        var items = new List<(float Z, Component Drawable)>();
        Collect(root.Transform, items);
        // Far first, as the window draws them.
        items.Sort((a, b) => b.Z.CompareTo(a.Z));
        FontFaces faces = FontFaces.Find();
        foreach ((_, Component c) in items)
        {
            Vector3 p = c.Transform.Position - centre;
            var at = new Vector2((width * 0.5f) + (p.X * pixelsPerUnit), (height * 0.5f) - (p.Y * pixelsPerUnit));
            float scale = pixelsPerUnit / SpriteRenderer.PixelsPerUnit;
            if (c is SpriteRenderer sprite && scene.Sprites.Find(sprite.SpriteName) is SpriteShape shape)
            {
                canvas.Shape(shape, sprite, at, scale, c.Transform.RotationZ);
            }
            else if (c is TextLabel label)
            {
                canvas.Text(label.PlainText, label.Bold ? faces.Bold : faces.Regular, label.FontSize * scale, label.Align, label.Color, at);
            }
        }
        return canvas.Pixels;
    }

    private static void Collect(Transform t, List<(float, Component)> into)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }
        foreach (Component c in t.GameObject.Components)
        {
            if (c is SpriteRenderer or TextLabel)
            {
                into.Add((t.Position.Z, c));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    private sealed class Canvas(int width, int height, Color32 background)
    {
        public byte[] Pixels { get; } = Fill(width, height, background);

        public void Shape(SpriteShape shape, SpriteRenderer sprite, Vector2 at, float scale, float rotationDegrees)
        {
            float w = sprite.Width * scale;
            float h = sprite.Height * scale;
            var pivot = new Vector2((0.5f - sprite.Pivot.X) * w, (sprite.Pivot.Y - 0.5f) * h);
            (float sin, float cos) = MathF.SinCos(-rotationDegrees * (MathF.PI / 180f));
            Vector2 centre = at + Rotate(pivot, sin, cos);
            // The box round the turned sprite: only its pixels are sampled.
            float reachX = (MathF.Abs(cos) * w * 0.5f) + (MathF.Abs(sin) * h * 0.5f);
            float reachY = (MathF.Abs(sin) * w * 0.5f) + (MathF.Abs(cos) * h * 0.5f);
            int x0 = Math.Max(0, (int)(centre.X - reachX) - 1);
            int x1 = Math.Min(width - 1, (int)(centre.X + reachX) + 1);
            int y0 = Math.Max(0, (int)(centre.Y - reachY) - 1);
            int y1 = Math.Min(height - 1, (int)(centre.Y + reachY) + 1);
            foreach (ShapeLayer layer in shape.Layers)
            {
                Color32 colour = Multiply(sprite.Color, layer.Tint);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int inside = 0;
                        for (int s = 0; s < Samples * Samples; s++)
                        {
                            var d = new Vector2(x + (((s % Samples) + 0.5f) / Samples) - centre.X, y + (((s / Samples) + 0.5f) / Samples) - centre.Y);
                            // Into the sprite's own frame: fractions of its size, y up.
                            Vector2 q = Rotate(d, -sin, cos);
                            if (Covers(layer, new Vector2(q.X / w, -q.Y / h), w, h))
                            {
                                inside++;
                            }
                        }
                        Blend(x, y, colour, inside / (float)(Samples * Samples));
                    }
                }
            }
        }

        public void Text(string text, string? font, float pixels, TextAlign align, Color32 colour, Vector2 at)
        {
            if (text.Length == 0 || font is null || pixels < 4)
            {
                return;
            }
            int[] codepoints = [.. text.EnumerateRunes().Select(r => r.Value).Distinct()];
            byte[] file = File.ReadAllBytes(font);
            int size = (int)MathF.Round(pixels);
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* wanted = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return;
            }
            try
            {
                var byCode = new Dictionary<int, int>();
                for (int i = 0; i < codepoints.Length; i++)
                {
                    byCode[glyphs[i].Value] = i;
                }
                float advance = 0;
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    advance += byCode.TryGetValue(r.Value, out int g) ? glyphs[g].AdvanceX : size * 0.5f;
                }
                float left = align switch
                {
                    TextAlign.Left => at.X,
                    TextAlign.Right => at.X - advance,
                    _ => at.X - (advance * 0.5f),
                };
                // The line's box is centred on the label's point.
                float top = at.Y - (size * 0.5f);
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    if (!byCode.TryGetValue(r.Value, out int g))
                    {
                        left += size * 0.5f;
                        continue;
                    }
                    GlyphInfo glyph = glyphs[g];
                    Image image = glyph.Image;
                    byte* alpha = (byte*)image.Data;
                    for (int y = 0; y < image.Height; y++)
                    {
                        for (int x = 0; x < image.Width; x++)
                        {
                            Blend((int)MathF.Round(left) + glyph.OffsetX + x, (int)MathF.Round(top) + glyph.OffsetY + y, colour, alpha[(y * image.Width) + x] / 255f);
                        }
                    }
                    left += glyph.AdvanceX;
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        private static bool Covers(ShapeLayer layer, Vector2 f, float w, float h)
        {
            (float sin, float cos) = MathF.SinCos(-layer.RotationDegrees * (MathF.PI / 180f));
            Vector2 local = Rotate((f - layer.Center) * new Vector2(w, h), sin, cos);
            Vector2 half = layer.Size * new Vector2(w, h) * 0.5f;
            switch (layer.Kind)
            {
                case ShapeKind.Circle:
                    return (local / half).LengthSquared() <= 1f;
                case ShapeKind.Ring:
                    {
                        float outer = MathF.Min(half.X, half.Y);
                        float r = local.Length();
                        if (r > outer || r < outer * (1f - layer.Thickness))
                        {
                            return false;
                        }
                        float angle = MathF.Atan2(-local.Y, local.X) * (180f / MathF.PI);
                        float start = layer.ArcStartDegrees;
                        float sweep = layer.ArcEndDegrees - start;
                        return sweep >= 360f || (((angle - start) % 360f) + 360f) % 360f <= sweep;
                    }
                case ShapeKind.RoundedRect:
                    {
                        float radius = layer.CornerPixels > 0 ? layer.CornerPixels : layer.Roundness * MathF.Min(half.X, half.Y);
                        Vector2 q = Vector2.Abs(local) - (half - new Vector2(radius));
                        return Vector2.Max(q, Vector2.Zero).Length() <= radius && MathF.Max(q.X, q.Y) <= radius;
                    }
                default:
                    return false;
            }
        }

        private static Vector2 Rotate(Vector2 v, float sin, float cos) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));

        private static Color32 Multiply(Color32 a, Color32 b) =>
            new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

        private void Blend(int x, int y, Color32 colour, float coverage)
        {
            if (x < 0 || y < 0 || x >= width || y >= height || coverage <= 0f)
            {
                return;
            }
            float a = coverage * colour.A / 255f;
            int at = ((y * width) + x) * 4;
            Pixels[at] = (byte)MathF.Round((Pixels[at] * (1 - a)) + (colour.R * a));
            Pixels[at + 1] = (byte)MathF.Round((Pixels[at + 1] * (1 - a)) + (colour.G * a));
            Pixels[at + 2] = (byte)MathF.Round((Pixels[at + 2] * (1 - a)) + (colour.B * a));
        }

        private static byte[] Fill(int width, int height, Color32 colour)
        {
            byte[] pixels = new byte[width * height * 4];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = colour.R;
                pixels[i + 1] = colour.G;
                pixels[i + 2] = colour.B;
                pixels[i + 3] = 255;
            }
            return pixels;
        }
    }
}
