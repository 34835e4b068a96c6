using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Tikora.Metronome;

namespace Tikora.Programs;

/// <summary>
/// One song of a setlist: a program of the library by name, or a single tempo and metre played that many bars in the
/// standard mode; either may start counted in.
/// </summary>
public sealed record SetlistSong
{
    /// <summary>A song's length in bars: a single bar is a song too.</summary>
    public static readonly ValueRange SongBars = new(1, CounterRanges.Bars.Max);

    /// <summary>The program's name, for a program song.</summary>
    public string? Program { get; init; }

    /// <summary>Tempo, beats per bar, note value and length in bars, for a tempo song.</summary>
    public int? Bpm { get; init; }
    public int? Beats { get; init; }
    public int? Note { get; init; }
    public int? Bars { get; init; }

    /// <summary>The song starts with a bar counted in.</summary>
    public bool CountIn { get; init; }

    /// <summary>A program of the library, not a tempo.</summary>
    [JsonIgnore]
    public bool IsProgram => Program is not null;

    /// <summary>A program song.</summary>
    public static SetlistSong Of(string program) => new() { Program = program };

    /// <summary>A tempo song.</summary>
    public static SetlistSong Of(int bpm, int beats, int note, int bars) => new() { Bpm = bpm, Beats = beats, Note = note, Bars = bars };

    /// <summary>How the command line writes the song: program:NAME or tempo:BPM:BEATS/NOTE:BARS.</summary>
    [JsonIgnore]
    public string Item => IsProgram
        ? "program:" + Program
        : string.Create(CultureInfo.InvariantCulture, $"tempo:{Bpm}:{Beats}/{Note}:{Bars}");

    /// <summary>The song from its command-line form; null with the problem in one line that names it.</summary>
    public static SetlistSong? Parse(string item, out string? problem)
    {
        problem = null;
        if (item.StartsWith("program:", StringComparison.Ordinal))
        {
            string name = item["program:".Length..];
            problem = ProgramName.Problem(name) is string p ? $"{item}: {p}" : null;
            return problem is null ? Of(name) : null;
        }
        if (item.StartsWith("tempo:", StringComparison.Ordinal))
        {
            string[] parts = item["tempo:".Length..].Split(':');
            string[] metre = parts.Length == 3 ? parts[1].Split('/') : [];
            if (metre.Length == 2 && Number(parts[0]) is int bpm && Number(metre[0]) is int beats
                && Number(metre[1]) is int note && Number(parts[2]) is int bars)
            {
                var song = Of(bpm, beats, note, bars);
                problem = song.TempoProblem();
                return problem is null ? song : null;
            }
            problem = $"{item} is not tempo:BPM:BEATS/NOTE:BARS (such as tempo:120:4/4:16).";
            return null;
        }
        problem = $"{item} is neither program:NAME nor tempo:BPM:BEATS/NOTE:BARS.";
        return null;
    }

    /// <summary>What is wrong with the song as stored, in one line; null when it plays.</summary>
    public string? Problem()
    {
        if (IsProgram)
        {
            return ProgramName.Problem(Program) is string p ? $"{Item}: {p}" : null;
        }
        return Bpm is null || Beats is null || Note is null || Bars is null
            ? "a song holds neither a program nor a tempo, beats, note and bars"
            : TempoProblem();
    }

    private string? TempoProblem()
    {
        ValueRange tempo = CounterRanges.Tempo;
        ValueRange beats = CounterRanges.Beats;
        if (!tempo.Contains(Bpm!.Value))
        {
            return $"{Item}: the tempo must be {tempo.Min} to {tempo.Max}.";
        }
        if (!beats.Contains(Beats!.Value))
        {
            return $"{Item}: a bar holds {beats.Min} to {beats.Max} beats.";
        }
        if (Note is not int n || !CounterRanges.Note.Contains(n) || !BitOperations.IsPow2(n))
        {
            return $"{Item}: the note value must be 2, 4, 8, 16, 32 or 64.";
        }
        if (!SongBars.Contains(Bars!.Value))
        {
            return $"{Item}: a song is {SongBars.Min} to {SongBars.Max} bars.";
        }
        return null;
    }

    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
}
