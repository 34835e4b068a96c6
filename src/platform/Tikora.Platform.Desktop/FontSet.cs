using System.Text;
using Raylib_cs;

namespace Tikora.Platform.Desktop;

/// <summary>
/// The regular and bold faces as Raylib fonts: one mipmapped atlas each, rasterised at the largest size drawn (in
/// device pixels, capped) with every codepoint the texts use. Asked for a codepoint or a size it lacks, it reloads
/// once before the next draw. Main thread, after the window exists.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int MaxAtlasPixels = 200;
    private const int MinAtlasPixels = 32;
    private const float GrowthBeforeReload = 1.25f;
    private const string ExtraLetters = "ıİşŞğĞüÜöÖçÇéÉèêëàáâäíîóôúûñßæø©®°·•–—‘’“”…→←×÷±♩♪";
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly HashSet<int> _wanted = [];
    private readonly HashSet<int> _loaded = [];
    private Face _regular;
    private Face _bold;
    private int _atlasPixels;
    private int _wantedPixels = MinAtlasPixels;
    private bool _dirty = true;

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

    /// <summary>Counts reloads, so cached layouts know when their advances are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>True when no TrueType face loaded and the built-in font draws the text.</summary>
    public bool IsBuiltIn => !_regular.Owned;

    /// <summary>The atlas size of the loaded faces in device pixels.</summary>
    public int AtlasPixels => _atlasPixels;

    /// <summary>Asks for a codepoint; a new one makes the next <see cref="Apply"/> reload.</summary>
    public void Want(int codepoint)
    {
        if (!_loaded.Contains(codepoint) && _regularPath is not null && _wanted.Add(codepoint))
        {
            _dirty = true;
        }
    }

    /// <summary>Asks for text drawn at <paramref name="devicePixels"/>; reloads when it is well above the atlas size.</summary>
    public void WantPixels(float devicePixels)
    {
        if (_regularPath is null || _atlasPixels >= MaxAtlasPixels || devicePixels <= _atlasPixels * GrowthBeforeReload)
        {
            return;
        }
        int pixels = Math.Clamp((int)MathF.Ceiling(devicePixels / 8f) * 8, MinAtlasPixels, MaxAtlasPixels);
        if (pixels > _wantedPixels)
        {
            _wantedPixels = pixels;
            _dirty = true;
        }
    }

    /// <summary>Loads the faces when something new was asked for; true when it did (cached layouts are stale then).</summary>
    public bool Apply()
    {
        if (!_dirty)
        {
            return false;
        }
        _dirty = false;
        int pixels = Math.Max(_wantedPixels, _atlasPixels);
        int[] codepoints = [.. _wanted];
        Array.Sort(codepoints);
        Face regular = Face.Load(_regularPath, pixels, codepoints);
        Face bold = _boldPath is null ? default : Face.Load(_boldPath, pixels, codepoints);
        _regular.Unload();
        _bold.Unload();
        _regular = regular;
        _bold = bold;
        _atlasPixels = regular.Owned ? pixels : regular.Font.BaseSize;
        _loaded.Clear();
        _loaded.UnionWith(codepoints);
        Generation++;
        return true;
    }

    /// <summary>The font for a label: the bold face when asked and found, else the regular one.</summary>
    public Font FontFor(bool bold) => bold && _bold.Owned ? _bold.Font : _regular.Font;

    /// <summary>Where the baseline sits below the top of a line, as a fraction of the font size.</summary>
    public float BaselineFor(bool bold) => bold && _bold.Owned ? _bold.Baseline : _regular.Baseline;

    /// <summary>Gap added after each glyph, in pixels at a font size: the built-in font needs one, TrueType faces do not.</summary>
    public float SpacingAt(float fontSize) => _regular.Owned ? 0f : fontSize / 10f;

    /// <summary>Advance of a codepoint as a fraction of the font size.</summary>
    public float AdvanceOf(bool bold, int codepoint)
    {
        Font font = FontFor(bold);
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float advance = font.Glyphs[index].AdvanceX;
        return (advance != 0f ? advance : font.Recs[index].Width) / font.BaseSize;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _regular.Unload();
        _bold.Unload();
        _regular = default;
        _bold = default;
    }

    private struct Face
    {
        public Font Font;
        public float Baseline;
        public bool Owned;

        public static Face Load(string? path, int pixels, int[] codepoints)
        {
            Font font = default;
            if (path is not null)
            {
                font = Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length);
            }
            bool owned = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (owned)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                font = Raylib.GetFontDefault();
            }
            return new Face { Font = font, Baseline = BaselineOf(font), Owned = owned };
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
