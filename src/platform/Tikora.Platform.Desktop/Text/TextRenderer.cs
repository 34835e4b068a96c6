/*
 * Turns rich text runs into positioned codepoint runs and draws them through the shared FontSet.
 * Prepare finds or rebuilds a label's cached layout and decides whether the large atlas can serve
 * it; Draw and Bounds only read that layout, so a label that was never prepared draws nothing and
 * has an empty box. Rebuilding measures each run with the small atlas, then aligns lines and
 * baselines around the label's position. The fonts' Generation ties the two classes together:
 * codepoints requested here lead FontSet.Apply to reload, which raises Generation and makes the
 * next Prepare measure again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Desktop.Text;

/// <summary>
/// Lays out and draws text labels. A label's layout (codepoints and run positions in the label's own pixels) is
/// rebuilt only when its text, alignment, spacing, face or the fonts change; scale and camera apply at draw time, so a
/// steady frame allocates nothing. Main thread.
/// </summary>
internal sealed unsafe class TextRenderer
{
    /// <summary>
    /// Keyed weakly by label: an entry does not keep its label alive, and the layout goes when the
    /// label is collected, so no removal is needed.
    /// </summary>
    private readonly ConditionalWeakTable<TextLabel, Layout> _layouts = [];
    private readonly FontSet _fonts;

    /// <summary>Draws with <paramref name="fonts"/>.</summary>
    public TextRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>Brings the label's layout up to date and tells the fonts the codepoints and size it needs.</summary>
    public void Prepare(TextLabel label, Camera camera, float dpi)
    {
        if (!_layouts.TryGetValue(label, out Layout? layout))
        {
            layout = new Layout();
            _layouts.Add(label, layout);
        }
        // Generation belongs in this test because a reload can change glyph advances and the
        // baseline, which leaves the stored positions wrong even when the label itself is
        // unchanged.
        if (layout.Version != label.Version || layout.Generation != _fonts.Generation || layout.Bold != label.Bold
            || layout.Align != label.Align || layout.LineSpacing != label.LineSpacing)
        {
            Rebuild(label, layout);
        }
        float scale = MathF.Abs(label.Transform.LossyScale.Y) * camera.PixelsPerUnit / SpriteRenderer.PixelsPerUnit;
        // Label units become device pixels here: a largest size of 40 at scale 2 and dpi 1.5 gives
        // 120, above the 64 of the small atlas, so the large one is asked for.
        float pixels = layout.LargestSize * scale * dpi;
        if (pixels > FontSet.SmallPixels)
        {
            // One font draws the whole label, so a single missing codepoint keeps it on the small
            // atlas. The loop still visits them all, since each must be requested for the next
            // build.
            bool all = true;
            for (int i = 0; i < layout.RunCount; i++)
            {
                int[] codepoints = layout.Runs[i].Codepoints;
                for (int c = 0; c < codepoints.Length; c++)
                {
                    _fonts.WantLarge(codepoints[c], pixels);
                    all &= _fonts.HasLarge(codepoints[c]);
                }
            }
            layout.Large = all;
        }
        else
        {
            layout.Large = false;
        }
    }

    /// <summary>Draws a prepared label.</summary>
    public void Draw(TextLabel label, Camera camera)
    {
        if (!_layouts.TryGetValue(label, out Layout? layout) || layout.RunCount == 0)
        {
            return;
        }
        Transform t = label.Transform;
        Vector3 scale = t.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }
        float k = camera.PixelsPerUnit / SpriteRenderer.PixelsPerUnit;
        Vector2 at = camera.WorldToScreen(t.Position);
        // Fetched at each draw and not kept in the layout, because a reload unloads the previous
        // font.
        Font font = _fonts.FontFor(layout.Bold, layout.Large);
        Color color = SpriteDrawer.ToColor(label.Color);
        // The last transform pushed acts first on the vertices: label pixels are scaled, then
        // rotated, then moved to the screen position. Bounds must follow the same order.
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0f);
        float rotation = t.RotationZ;
        if (rotation != 0f)
        {
            // World angles turn counter-clockwise with y up; the screen's y points down.
            Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
        }
        Rlgl.Scalef(scale.X * k, scale.Y * k, 1f);
        for (int i = 0; i < layout.RunCount; i++)
        {
            ref Run run = ref layout.Runs[i];
            if (run.Codepoints.Length == 0)
            {
                continue;
            }
            fixed (int* codepoints = run.Codepoints)
            {
                // The spacing must equal the one Rebuild added per glyph, or the drawn text would
                // drift from the measured widths and alignment.
                Raylib.DrawTextCodepoints(font, codepoints, run.Codepoints.Length, run.Position, run.Size, _fonts.SpacingAt(run.Size), color);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The screen box that holds every pixel <see cref="Draw"/> would touch for a prepared label: each run's line box
    /// with half its size around it, for accents, descenders and overhangs.
    /// </summary>
    public ScreenBox Bounds(TextLabel label, Camera camera)
    {
        if (!_layouts.TryGetValue(label, out Layout? layout) || layout.RunCount == 0)
        {
            return ScreenBox.Empty;
        }
        Transform t = label.Transform;
        Vector3 scale = t.LossyScale;
        float k = camera.PixelsPerUnit / SpriteRenderer.PixelsPerUnit;
        // Row vectors apply these factors left to right, so this matches the reversed order of the
        // calls in Draw. The angle is in radians here and in degrees there.
        Matrix3x2 toScreen = Matrix3x2.CreateScale(scale.X * k, scale.Y * k)
            * Matrix3x2.CreateRotation(-t.RotationZ * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(camera.WorldToScreen(t.Position));
        ScreenBox box = ScreenBox.Empty;
        for (int i = 0; i < layout.RunCount; i++)
        {
            ref Run run = ref layout.Runs[i];
            if (run.Codepoints.Length == 0)
            {
                continue;
            }
            float margin = run.Size * 0.5f;
            float left = run.Position.X - margin;
            float top = run.Position.Y - margin;
            float right = run.Position.X + run.Width + margin;
            float bottom = run.Position.Y + run.Size + margin;
            // All four corners are transformed because under rotation any of them can be the
            // extreme one.
            box = box.Union(ScreenBox.Around(
                Vector2.Transform(new Vector2(left, top), toScreen), Vector2.Transform(new Vector2(right, top), toScreen),
                Vector2.Transform(new Vector2(left, bottom), toScreen), Vector2.Transform(new Vector2(right, bottom), toScreen)));
        }
        return box.Inflate(1f);
    }

    /// <summary>Tells the fonts every codepoint and the largest size of a label without laying it out (before the first load).</summary>
    public void Want(TextLabel label, Camera camera, float dpi)
    {
        ReadOnlySpan<RichTextRun> runs = label.Runs;
        float largest = 0f;
        for (int i = 0; i < runs.Length; i++)
        {
            largest = MathF.Max(largest, runs[i].Scale);
            foreach (Rune rune in runs[i].Text.EnumerateRunes())
            {
                _fonts.Want(rune.Value);
            }
        }
        float scale = MathF.Abs(label.Transform.LossyScale.Y) * camera.PixelsPerUnit / SpriteRenderer.PixelsPerUnit;
        float pixels = label.FontSize * largest * scale * dpi;
        // A second pass, since the size to request depends on the largest scale among all runs.
        for (int i = 0; i < runs.Length; i++)
        {
            foreach (Rune rune in runs[i].Text.EnumerateRunes())
            {
                _fonts.WantLarge(rune.Value, pixels);
            }
        }
    }

    private void Rebuild(TextLabel label, Layout layout)
    {
        layout.Version = label.Version;
        layout.Generation = _fonts.Generation;
        layout.Bold = label.Bold;
        layout.Align = label.Align;
        layout.LineSpacing = label.LineSpacing;
        ReadOnlySpan<RichTextRun> runs = label.Runs;
        // The array only grows, so it may hold stale runs past the end; readers must stop at
        // RunCount.
        if (layout.Runs.Length < runs.Length)
        {
            layout.Runs = new Run[runs.Length];
        }
        layout.RunCount = runs.Length;
        layout.LargestSize = 0f;
        // Takes the line count from the last run, which relies on runs coming in line order with
        // lines numbered from 0.
        int lineCount = runs.Length == 0 ? 0 : runs[^1].Line + 1;
        float[] lineSize = new float[lineCount];
        float[] lineWidth = new float[lineCount];
        for (int i = 0; i < runs.Length; i++)
        {
            RichTextRun source = runs[i];
            float size = label.FontSize * source.Scale;
            int[] codepoints = CodepointsOf(source.Text);
            float width = 0f;
            for (int c = 0; c < codepoints.Length; c++)
            {
                // A codepoint not yet loaded is measured with the glyph the font falls back to;
                // the reload this triggers raises Generation, and the width is then corrected.
                _fonts.Want(codepoints[c]);
                width += (_fonts.AdvanceOf(label.Bold, codepoints[c]) * size) + _fonts.SpacingAt(size);
            }
            // X is for now the offset from the line's start; the last loop adds the alignment and
            // sets Y once all line sizes are known.
            layout.Runs[i] = new Run { Codepoints = codepoints, Size = size, Width = width, Position = new Vector2(lineWidth[source.Line], 0f) };
            lineWidth[source.Line] += width;
            lineSize[source.Line] = MathF.Max(lineSize[source.Line], size);
            // An empty run (a blank line) needs no glyphs at its size.
            if (codepoints.Length > 0)
            {
                layout.LargestSize = MathF.Max(layout.LargestSize, size);
            }
        }
        // Lines stack top to bottom, each taking its size times the spacing; the block is centred on the position.
        float[] lineTop = new float[lineCount];
        float height = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            lineTop[l] = height;
            // The last line adds no spacing below it, which keeps the block truly centred: two
            // lines of size 40 at spacing 1.2 have tops 0 and 48 and height 88, so they span -44
            // to 44.
            height += l == lineCount - 1 ? lineSize[l] : lineSize[l] * label.LineSpacing;
        }
        float baseline = _fonts.BaselineFor(label.Bold);
        for (int i = 0; i < runs.Length; i++)
        {
            int line = runs[i].Line;
            ref Run run = ref layout.Runs[i];
            // Drops the gap after the last glyph, which would push centred or right-aligned text
            // left. With the built-in font at size 40 the gap is 4, so a width of 100 counts as 96
            // and centred text starts at -48.
            float lineWidthTrimmed = lineWidth[line] - _fonts.SpacingAt(lineSize[line]);
            float start = label.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -lineWidthTrimmed,
                _ => -lineWidthTrimmed * 0.5f,
            };
            // Runs of different sizes on a line share one baseline. With baseline 0.8 and line
            // size 40 it lies 32 below the line's top, so a run of size 20 starts 16 below that
            // top.
            float lineBaseline = lineTop[line] + (lineSize[line] * baseline) - (height * 0.5f);
            run.Position = new Vector2(start + run.Position.X, lineBaseline - (run.Size * baseline));
        }
    }

    private static int[] CodepointsOf(string text)
    {
        // Counted first so the array has the exact length, which Draw passes on as the glyph
        // count. A surrogate pair counts as one codepoint.
        int count = 0;
        foreach (Rune _ in text.EnumerateRunes())
        {
            count++;
        }
        int[] codepoints = new int[count];
        int i = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            codepoints[i++] = rune.Value;
        }
        return codepoints;
    }

    private sealed class Layout
    {
        /// <summary>
        /// FontSet's Generation starts at 0 and only rises, so the -1 below makes the first Prepare
        /// of a new layout rebuild it.
        /// </summary>
        public int Version = -1;
        public int Generation = -1;
        public bool Bold;
        public TextAlign Align;
        public float LineSpacing;
        public float LargestSize;
        /// <summary>
        /// Set by every Prepare, not by Rebuild, because the camera's zoom or a finished atlas can
        /// change it while the layout stays valid.
        /// </summary>
        public bool Large;
        public Run[] Runs = [];
        public int RunCount;
    }

    private struct Run
    {
        public int[] Codepoints;
        /// <summary>
        /// Top-left corner of the run relative to the label's position, before scale and rotation,
        /// with y pointing down.
        /// </summary>
        public Vector2 Position;
        public float Size;
        public float Width;
    }
}
