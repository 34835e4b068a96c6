
namespace Tikora.Metronome;

/// <summary>The beat as the display shows it: the transport's count, whether the count-in is on, and whether the gap trainer muted it.</summary>
public readonly record struct BeatView(int Counter, bool Pre, BeatMute Mute = BeatMute.Heard);
