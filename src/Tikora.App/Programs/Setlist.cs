namespace Tikora.Programs;

/// <summary>A setlist: its name as the user gave it, the file it is kept in and its songs in playing order.</summary>
public sealed record Setlist(string Name, string FileName, IReadOnlyList<SetlistSong> Songs);
