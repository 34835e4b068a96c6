namespace Tikora.Sync;

/// <summary>A beat as a remote listener is told of it: bar, beat within the bar, and the tempo in BPM.</summary>
public readonly record struct BeatNotice(int Bar, int Beat, float Tempo);
