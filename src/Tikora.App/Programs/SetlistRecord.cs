namespace Tikora.Programs;

/// <summary>A setlist's file: its songs in playing order.</summary>
public sealed class SetlistRecord
{
    public List<SetlistSong>? Songs { get; set; }
}
