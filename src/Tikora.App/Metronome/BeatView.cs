
namespace Tikora.Metronome;

/// <summary>The beat as the display shows it: the transport's count and whether the count-in is on.</summary>
public readonly record struct BeatView(int Counter, bool Pre);
