
namespace Tikora.Check;

/// <summary>
/// A click where it belongs: its position in frames, whether it is accented, and which beat it is (and which of the
/// clicks between it follows, 0 for the beat itself). <paramref name="Exact"/> when the position is a sum of whole
/// gaps, so no way of summing them rounds it.
/// </summary>
public readonly record struct ExpectedClick(double Position, bool Accent, int Pass, int Bar, int Beat, bool Exact = false, int Between = 0)
{
    /// <summary>Spread of positions within which two ways of summing the same fractional gaps may round apart.</summary>
    public const double RoundingFrames = 1e-6;

    /// <summary>
    /// The first frame heard of a click due at <paramref name="position"/>: the frame in which a click falls still
    /// sounds the one before, the new click sounds from the next frame on.
    /// </summary>
    public static long HeardFrame(double position) => (long)Math.Ceiling(position) + 1;

    /// <summary>The earliest frame this click may be heard at; later than <see cref="Latest"/> only where positions round.</summary>
    public long Earliest => HeardFrame(Exact ? Position : Position - RoundingFrames);

    /// <summary>The latest frame this click may be heard at.</summary>
    public long Latest => HeardFrame(Exact ? Position : Position + RoundingFrames);

    /// <summary>Frames from the allowed onsets to <paramref name="heard"/>; 0 when it is one of them.</summary>
    public long ErrorAt(long heard) => heard < Earliest ? Earliest - heard : heard > Latest ? heard - Latest : 0;
}
