namespace Tikora.Programs;

/// <summary>
/// What the library has chosen, kept in the data folder: the program settings.json was made from (its file name),
/// the setlist playing (its file name) and its current song.
/// </summary>
public sealed class LibraryChoice
{
    /// <summary>The file of the chosen program, or null.</summary>
    public string? Program { get; set; }

    /// <summary>The file of the chosen setlist, or null.</summary>
    public string? Setlist { get; set; }

    /// <summary>The current song of the setlist, from 0.</summary>
    public int Song { get; set; }
}
