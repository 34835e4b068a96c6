using Tikora.Metronome;

namespace Tikora.Programs;

/// <summary>A program of the library: its name as the user gave it, the file it is kept in, and its segments as they play.</summary>
public sealed record LibraryProgram(string Name, string FileName, IReadOnlyList<ProgSegment> Segments);
