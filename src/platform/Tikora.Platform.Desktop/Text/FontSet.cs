using System.Text;
using Raylib_cs;
using Tikora.Platform.Services;

namespace Tikora.Platform.Desktop.Text;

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
    private readonly HashSet<int> _wantedLarge = [];
    private readonly HashSet<int> _loadedLarge = [];
    private Face _regular;
    private Face _bold;
    private Face _largeRegular;
    private Face _largeBold;
    private int _largePixels;
    private int _wantedLargePixels;
    private bool _dirty = true;
    private Task<Rasterised[]>? _largeBuild;
    private bool _largeStale;

    /// <summary>
    /// Uses <paramref name="faces"/> (null paths, or files that fail to load, fall back to Raylib's built-in font),
    /// starting from the small atlases <paramref name="preloaded"/> rasterised beforehand.
    /// </summary>
    public FontSet(FontFaces faces, Preloaded? preloaded = null)
    {
        _regularPath = faces.Regular;
        _boldPath = faces.Bold == faces.Regular ? null : faces.Bold;
        int[] common = CommonCodepoints();
        _wanted.UnionWith(common);
        if (preloaded is not null && preloaded.Faces == faces)
        {
            _regular = Face.Upload(preloaded.Regular);
            _bold = Face.Upload(preloaded.Bold);
            _loaded.UnionWith(common);
            _dirty = false;
            Generation++;
        }
        else
        {
            preloaded?.Regular.Free();
            preloaded?.Bold.Free();
        }
    }

    /// <summary>Rasterises the small atlases of the common letters; needs no window, so it may run on any thread.</summary>
    public static Preloaded Preload(FontFaces faces)
    {
        int[] common = CommonCodepoints();
        string? bold = faces.Bold == faces.Regular ? null : faces.Bold;
        return new Preloaded(faces, Rasterised.Of(faces.Regular, SmallPixels, common), Rasterised.Of(bold, SmallPixels, common));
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

    /// <summary>Asks for a codepoint of text drawn at <paramref name="devicePixels"/>: above the small atlas's size, in the large one.</summary>
    public void WantLarge(int codepoint, float devicePixels)
    {
        if (_regularPath is null || devicePixels <= SmallPixels)
        {
            return;
        }
        _largeStale |= _wantedLarge.Add(codepoint);
        if (devicePixels > _largePixels * GrowthBeforeReload && _largePixels < MaxAtlasPixels)
        {
            int pixels = Math.Clamp((int)MathF.Ceiling(devicePixels / 8f) * 8, SmallPixels, MaxAtlasPixels);
            _wantedLargePixels = Math.Max(_wantedLargePixels, pixels);
        }
    }

    /// <summary>True when the large atlas holds <paramref name="codepoint"/>.</summary>
    public bool HasLarge(int codepoint) => _loadedLarge.Contains(codepoint);

    /// <summary>
    /// Loads what was asked for: new codepoints of the small atlas at once, the large atlas from the worker once it is
    /// ready. True when the fonts changed (cached layouts are stale then).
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
            _loaded.Clear();
            _loaded.UnionWith(codepoints);
            changed = true;
        }
        if (_largeBuild is { IsCompleted: true } build)
        {
            _largeBuild = null;
            Rasterised[] faces = build.GetAwaiter().GetResult();
            Replace(ref _largeRegular, Face.Upload(faces[0]));
            Replace(ref _largeBold, Face.Upload(faces[1]));
            _largePixels = faces[0].Pixels;
            _loadedLarge.Clear();
            _loadedLarge.UnionWith(faces[0].Codepoints);
            changed = true;
        }
        if (_largeBuild is null && (_largeStale || _wantedLargePixels > _largePixels))
        {
            _largeStale = false;
            int[] codepoints = [.. _wantedLarge];
            Array.Sort(codepoints);
            int pixels = Math.Max(_wantedLargePixels, _largePixels);
            string? regular = _regularPath;
            string? bold = _boldPath;
            _largeBuild = Task.Run(() => new[] { Rasterised.Of(regular, pixels, codepoints), Rasterised.Of(bold, pixels, codepoints) });
        }
        if (changed)
        {
            Generation++;
        }
        return changed;
    }

    /// <summary>The font for a label: bold when asked and found; the large atlas when the label is drawn large and it holds every codepoint.</summary>
    public Font FontFor(bool bold, bool large)
    {
        large &= _largeRegular.Owned;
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
        Font font = FontFor(bold, large: false);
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

    // Printable ASCII and the letters the app's languages and signs use; sorted.
    private static int[] CommonCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++)
        {
            set.Add(c);
        }
        foreach (Rune rune in ExtraLetters.EnumerateRunes())
        {
            set.Add(rune.Value);
        }
        return [.. set];
    }

    private int[] Codepoints()
    {
        int[] codepoints = [.. _wanted];
        Array.Sort(codepoints);
        return codepoints;
    }

    /// <summary>The small atlases rasterised ahead of the window, handed to the main thread whole.</summary>
    internal sealed record Preloaded(FontFaces Faces, Rasterised Regular, Rasterised Bold);

    /// <summary>A face's glyphs and atlas image in memory, made without the window: a worker thread may build it.</summary>
    internal readonly struct Rasterised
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
                file = ReadableFile.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            Image atlas = GlyphAtlas.Build(glyphs, codepoints.Length, GlyphPadding, out Rectangle* recs);
            // Made here rather than by the graphics driver: a software one compiles shaders for it, on the main thread.
            Raylib.ImageMipmaps(&atlas);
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
