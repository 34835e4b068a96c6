using System.Text;
using Raylib_cs;

namespace Tikora.Platform.Desktop;

/// <summary>
/// The regular and bold faces as Raylib fonts, each in two mipmapped atlases with every codepoint the texts use: a
/// small one for text drawn up to <see cref="SmallPixels"/> device pixels, and a large one, rasterised at the largest
/// size drawn (capped), for the big numbers. Glyphs sit far enough apart that no mip level a size reaches blends a
/// neighbour in. A new codepoint reloads before the next draw; a larger size is rasterised on a worker thread and
/// taken up between frames, the small atlas standing in meanwhile. Main thread, after the window exists.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Text drawn up to this many device pixels uses the small atlas.</summary>
    public const int SmallPixels = 64;

    // The large atlas serves sizes from SmallPixels up, so it minifies 200/64 at most (mip level 2); the small one
    // serves text down to about 8 px (level 3). A gap of 2 × 16 px keeps level 3's texels and their bilinear
    // neighbours inside a glyph's own cell.
    private const int GlyphPadding = 16;
    private const int MaxAtlasPixels = 200;
    private const float GrowthBeforeReload = 1.25f;
    private const string ExtraLetters = "ıİşŞğĞüÜöÖçÇéÉèêëàáâäíîóôúûñßæø©®°·•–—‘’“”…→←×÷±♩♪";
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly HashSet<int> _wanted = [];
    private readonly HashSet<int> _loaded = [];
    private Face _regular;
    private Face _bold;
    private Face _largeRegular;
    private Face _largeBold;
    private int _largePixels;
    private int _wantedLargePixels;
    private bool _dirty = true;
    private Task<Rasterised[]>? _largeBuild;
    private int _largeBuildPixels;

    /// <summary>Uses the faces at these paths; null paths (or files that fail to load) fall back to Raylib's built-in font.</summary>
    public FontSet(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath == regularPath ? null : boldPath;
        for (int c = 32; c <= 126; c++)
        {
            _wanted.Add(c);
        }
        foreach (Rune rune in ExtraLetters.EnumerateRunes())
        {
            _wanted.Add(rune.Value);
        }
    }

    /// <summary>Counts reloads, so cached layouts and pictures know when they are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>True when no TrueType face loaded and the built-in font draws the text.</summary>
    public bool IsBuiltIn => !_regular.Owned;

    /// <summary>Asks for a codepoint; a new one makes the next <see cref="Apply"/> reload.</summary>
    public void Want(int codepoint)
    {
        if (!_loaded.Contains(codepoint) && _regularPath is not null && _wanted.Add(codepoint))
        {
            _dirty = true;
        }
    }

    /// <summary>Asks for text drawn at <paramref name="devicePixels"/>; above the small atlas it grows the large one.</summary>
    public void WantPixels(float devicePixels)
    {
        if (_regularPath is null || devicePixels <= SmallPixels || devicePixels <= _largePixels * GrowthBeforeReload
            || _largePixels >= MaxAtlasPixels)
        {
            return;
        }
        int pixels = Math.Clamp((int)MathF.Ceiling(devicePixels / 8f) * 8, SmallPixels, MaxAtlasPixels);
        _wantedLargePixels = Math.Max(_wantedLargePixels, pixels);
    }

    /// <summary>
    /// Loads what was asked for: new codepoints at once, a larger size from the worker once it is ready. True when
    /// the fonts changed (cached layouts are stale then).
    /// </summary>
    public bool Apply()
    {
        bool changed = false;
        if (_dirty)
        {
            _dirty = false;
            int[] codepoints = Codepoints();
            Replace(ref _regular, Face.Upload(Rasterised.Of(_regularPath, SmallPixels, codepoints)));
            Replace(ref _bold, Face.Upload(Rasterised.Of(_boldPath, SmallPixels, codepoints)));
            if (_largePixels > 0)
            {
                Replace(ref _largeRegular, Face.Upload(Rasterised.Of(_regularPath, _largePixels, codepoints)));
                Replace(ref _largeBold, Face.Upload(Rasterised.Of(_boldPath, _largePixels, codepoints)));
            }
            _loaded.Clear();
            _loaded.UnionWith(codepoints);
            changed = true;
        }
        if (_largeBuild is { IsCompleted: true } build)
        {
            _largeBuild = null;
            Rasterised[] faces = build.GetAwaiter().GetResult();
            if (faces[0].Codepoints.Length == _loaded.Count)
            {
                Replace(ref _largeRegular, Face.Upload(faces[0]));
                Replace(ref _largeBold, Face.Upload(faces[1]));
                _largePixels = _largeBuildPixels;
                changed = true;
            }
            else
            {
                faces[0].Free();
                faces[1].Free();
            }
        }
        if (_largeBuild is null && _wantedLargePixels > _largePixels)
        {
            int[] codepoints = Codepoints();
            int pixels = _wantedLargePixels;
            string? regular = _regularPath;
            string? bold = _boldPath;
            _largeBuildPixels = pixels;
            _largeBuild = Task.Run(() => new[] { Rasterised.Of(regular, pixels, codepoints), Rasterised.Of(bold, pixels, codepoints) });
        }
        if (changed)
        {
            Generation++;
        }
        return changed;
    }

    /// <summary>The font for text of a label drawn at <paramref name="devicePixels"/>: bold when asked and found.</summary>
    public Font FontFor(bool bold, float devicePixels)
    {
        bool large = devicePixels > SmallPixels && _largeRegular.Owned;
        if (bold && _bold.Owned)
        {
            return large && _largeBold.Owned ? _largeBold.Font : _bold.Font;
        }
        return large ? _largeRegular.Font : _regular.Font;
    }

    /// <summary>Where the baseline sits below the top of a line, as a fraction of the font size.</summary>
    public float BaselineFor(bool bold) => bold && _bold.Owned ? _bold.Baseline : _regular.Baseline;

    /// <summary>Gap added after each glyph, in pixels at a font size: the built-in font needs one, TrueType faces do not.</summary>
    public float SpacingAt(float fontSize) => _regular.Owned ? 0f : fontSize / 10f;

    /// <summary>Advance of a codepoint as a fraction of the font size.</summary>
    public float AdvanceOf(bool bold, int codepoint)
    {
        Font font = FontFor(bold, 0f);
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float advance = font.Glyphs[index].AdvanceX;
        return (advance != 0f ? advance : font.Recs[index].Width) / font.BaseSize;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_largeBuild is not null)
        {
            Rasterised[] faces = _largeBuild.GetAwaiter().GetResult();
            faces[0].Free();
            faces[1].Free();
            _largeBuild = null;
        }
        Replace(ref _regular, default);
        Replace(ref _bold, default);
        Replace(ref _largeRegular, default);
        Replace(ref _largeBold, default);
    }

    private static void Replace(ref Face face, Face next)
    {
        face.Unload();
        face = next;
    }

    private int[] Codepoints()
    {
        int[] codepoints = [.. _wanted];
        Array.Sort(codepoints);
        return codepoints;
    }

    /// <summary>A face's glyphs and atlas image in memory, made without the window: a worker thread may build it.</summary>
    private readonly struct Rasterised
    {
        public readonly int[] Codepoints;
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly Image Atlas;
        public readonly int Pixels;

        private Rasterised(int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int pixels)
        {
            Codepoints = codepoints;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
            Pixels = pixels;
        }

        public bool IsEmpty => Glyphs == null;

        public static Rasterised Of(string? path, int pixels, int[] codepoints)
        {
            if (path is null)
            {
                return new Rasterised(codepoints, null, null, default, pixels);
            }
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                return new Rasterised(codepoints, null, null, default, pixels);
            }
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* wanted = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, file.Length, pixels, wanted, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return new Rasterised(codepoints, null, null, default, pixels);
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, GlyphPadding, 0);
            return new Rasterised(codepoints, glyphs, recs, atlas, pixels);
        }

        public void Free()
        {
            if (IsEmpty)
            {
                return;
            }
            Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    private struct Face
    {
        public Font Font;
        public float Baseline;
        public bool Owned;

        // Main thread: the atlas goes to the graphics card; the glyphs and their rectangles now belong to the font.
        public static Face Upload(Rasterised r)
        {
            if (r.IsEmpty || r.Atlas.Data == null)
            {
                r.Free();
                Font builtIn = Raylib.GetFontDefault();
                return new Face { Font = builtIn, Baseline = BaselineOf(builtIn), Owned = false };
            }
            Font font = default;
            font.BaseSize = r.Pixels;
            font.GlyphCount = r.Codepoints.Length;
            font.GlyphPadding = GlyphPadding;
            font.Glyphs = r.Glyphs;
            font.Recs = r.Recs;
            font.Texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new Face { Font = font, Baseline = BaselineOf(font), Owned = true };
        }

        public readonly void Unload()
        {
            if (Owned)
            {
                Raylib.UnloadFont(Font);
            }
        }

        // The bottom of a capital H sits on the baseline; glyph offsets count from the top of the line.
        private static float BaselineOf(Font font)
        {
            int index = Raylib.GetGlyphIndex(font, 'H');
            float baseline = (font.Glyphs[index].OffsetY + font.Recs[index].Height) / font.BaseSize;
            return baseline is > 0.3f and <= 1.2f ? baseline : 0.8f;
        }
    }
}
