namespace Tikora.Metronome;

/// <summary>How the gap trainer left a beat: heard, muted at random, or silent with its whole bar.</summary>
public enum BeatMute : byte
{
    Heard,
    Random,
    SilentBar,
}
