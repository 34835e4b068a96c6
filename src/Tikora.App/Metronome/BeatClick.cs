namespace Tikora.Metronome;

/// <summary>
/// One beat as the synthesizer plays it: its frame and the next beat's, its place in the bar, the time signature and
/// how it sounds.
/// </summary>
public readonly record struct BeatClick(
    long Frame, long NextFrame, int Beat, int BeatsPerBar, int NoteValue, BeatLevel Level, bool Heard, bool CountIn);
