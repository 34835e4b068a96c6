
namespace Tikora.Metronome;

/// <summary>The chosen beat levels of the play modes, as the beat row and the counters change them. Main thread.</summary>
public interface IBeatPatterns
{
    /// <summary>Steps the level of beat <paramref name="beat"/> (from 0) of the mode on screen.</summary>
    void StepBeat(int beat);

    /// <summary>The beats per bar of <paramref name="mode"/> became <paramref name="beats"/>: its pattern follows.</summary>
    void FitPattern(int mode, int beats);
}
