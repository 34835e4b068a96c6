using Tikora.Metronome;

namespace Tikora.Check;

/// <summary>
/// Which beats the gap trainer mutes, from its rules alone: the silent bars of its cycle, then a draw of a seeded
/// SplitMix64 for each beat it may mute at random (beat 1 only when told), in the order the beats come.
/// </summary>
public sealed class GapModel(GapTrainer trainer)
{
    private ulong _state = (ulong)(uint)trainer.Seed;

    /// <summary>Whether beat <paramref name="beat"/> (0 the first) of bar <paramref name="bar"/> (0 the first) is muted; call once per beat, in order.</summary>
    public bool Mutes(int bar, int beat)
    {
        int cycle = trainer.PlayBars + trainer.MuteBars;
        if (trainer.PlayBars > 0 && trainer.MuteBars > 0 && bar % cycle >= trainer.PlayBars)
        {
            return true;
        }
        if (trainer.RandomMutePercent <= 0 || (beat == 0 && !trainer.MuteDownbeats))
        {
            return false;
        }
        _state += 0x9E3779B97F4A7C15UL;
        ulong z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % 100) < trainer.RandomMutePercent;
    }
}
