
namespace Tikora.Metronome;

/// <summary>
/// The levels of one mode's bar, beat 0 the downbeat. A pattern shorter than the bar it plays repeats, so the level
/// of beat <c>b</c> of any bar is <c>this[b % Count]</c>.
/// </summary>
public sealed class BeatPattern
{
    /// <summary>The most beats a pattern holds; more than any bar the counters offer.</summary>
    public const int MaxBeats = 64;

    private readonly BeatLevel[] _levels = new BeatLevel[MaxBeats];

    private BeatPattern(int count) => Count = count;

    /// <summary>Beats the pattern holds.</summary>
    public int Count { get; private set; }

    /// <summary>The level of <paramref name="beat"/>, counted from 0 and repeating past <see cref="Count"/>.</summary>
    public BeatLevel this[int beat] => _levels[beat % Count];

    /// <summary>Beat 1 accented, the others normal: the bar as it plays when nothing is chosen.</summary>
    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < Count; i++)
            {
                if (_levels[i] != (i == 0 ? BeatLevel.Accent : BeatLevel.Normal))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>A bar of <paramref name="beats"/> (held in 1 … <see cref="MaxBeats"/>): beat 1 accented, the others normal.</summary>
    public static BeatPattern Default(int beats)
    {
        var pattern = new BeatPattern(Math.Clamp(beats, 1, MaxBeats));
        pattern._levels.AsSpan(1).Fill(BeatLevel.Normal);
        pattern._levels[0] = BeatLevel.Accent;
        return pattern;
    }

    /// <summary>Parses a digit per beat (3 accent, 2 normal, 1 soft, 0 silent), 1 … <see cref="MaxBeats"/> of them.</summary>
    public static bool TryParseDigits(string? text, out BeatPattern pattern)
    {
        pattern = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxBeats)
        {
            return false;
        }
        BeatPattern parsed = Default(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if (digit is < 0 or > 3)
            {
                return false;
            }
            parsed._levels[i] = (BeatLevel)digit;
        }
        pattern = parsed;
        return true;
    }

    /// <summary>The pattern as its digits, one per beat: the stored text.</summary>
    public string ToDigits()
    {
        return string.Create(Count, _levels, static (chars, levels) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)('0' + (byte)levels[i]);
            }
        });
    }

    /// <summary>Steps <paramref name="beat"/> to the next level (accent, normal, soft, silent, accent …); returns it.</summary>
    public BeatLevel Step(int beat)
    {
        int at = beat % Count;
        BeatLevel next = _levels[at] == BeatLevel.Silent ? BeatLevel.Accent : _levels[at] - 1;
        _levels[at] = next;
        return next;
    }

    /// <summary>A bar of <paramref name="beats"/>: the beats kept keep their levels, new ones are normal, dropped ones are forgotten.</summary>
    public void Resize(int beats)
    {
        // Past Count every level is normal, so a bar that grows later finds its new beats normal.
        Count = Math.Clamp(beats, 1, MaxBeats);
        _levels.AsSpan(Count).Fill(BeatLevel.Normal);
    }

    /// <summary>Copies the levels into <paramref name="into"/> (at least <see cref="MaxBeats"/> long); returns <see cref="Count"/>.</summary>
    public int CopyTo(Span<BeatLevel> into)
    {
        _levels.AsSpan(0, Count).CopyTo(into);
        return Count;
    }
}
