using System.Text;
using System.Text.Json;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>
/// Reads the program file: a program that plays is taken as written, a damaged one is set aside whole, and every
/// outcome is logged as it happened. Main thread.
/// </summary>
public static class ProgramFileReader
{
    /// <summary>Far beyond 33 segments in any layout, small enough to read without a stall.</summary>
    public const int MaxFileBytes = 256 * 1024;

    // The least of each value that still plays: one beat, a whole note, one bar, one second, one pass.
    private const int Least = 1;

    /// <summary>What is wrong with a file past <see cref="MaxFileBytes"/>, after its name.</summary>
    public static readonly string TooLarge =
        $"is larger than {MaxFileBytes / 1024} KB, far more than a program of {AutomateManager.MaxRows} segments, and was not read";

    /// <summary>
    /// The segments of the file <paramref name="name"/> in <paramref name="folder"/>, or null when it is no usable
    /// program. <paramref name="keptBecause"/> says why the file must not be written over in this run, if it must
    /// not. With <paramref name="storesNothing"/> nothing is moved or copied.
    /// </summary>
    public static List<ProgItemDTO>? Read(AppDataFolder folder, string name, bool storesNothing, out string? keptBecause)
    {
        keptBecause = null;
        if (folder.IsFolder(name))
        {
            keptBecause = $"{name} is a folder, not a file, and is left as it is";
            Log.Error($"{keptBecause}; the built-in program plays and changes to it are not saved.");
            return null;
        }
        string problem;
        try
        {
            if (!folder.TryReadAllBytes(name, MaxFileBytes, out byte[] bytes))
            {
                problem = TooLarge;
            }
            else
            {
                List<ProgItemDTO>? records = Parse(bytes, out problem);
                if (records is not null)
                {
                    return Playable(records, folder, name, bytes, storesNothing);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }
        keptBecause = SetAside(folder, name, problem, storesNothing);
        return null;
    }

    /// <summary>
    /// Every record of a program file's <paramref name="bytes"/>, as written (not yet held to what plays, nor cut to
    /// the longest program); null when it is no program, with <paramref name="problem"/> saying why after the file's
    /// name ("is not a program (…)").
    /// </summary>
    public static List<ProgItemDTO>? Parse(byte[] bytes, out string problem)
    {
        if (bytes.Length > MaxFileBytes)
        {
            problem = TooLarge;
            return null;
        }
        try
        {
            List<ProgItemDTO>? records = JsonSerializer.Deserialize(Decode(bytes), ProgramJsonContext.Default.ListProgItemDTO);
            problem = Check(records);
            return problem.Length == 0 ? records : null;
        }
        catch (JsonException e)
        {
            problem = "is not a program (" + JsonProblem.Describe(e) + ")";
            return null;
        }
    }

    /// <summary>The segments as they play: at most the longest program, each value held to what sounds.</summary>
    public static List<ProgSegment> Sounded(List<ProgItemDTO> records)
    {
        int count = Math.Min(records.Count, AutomateManager.MaxRows);
        var segments = new List<ProgSegment>(count);
        for (int i = 0; i < count; i++)
        {
            segments.Add(Sound(records[i]).ToSegment());
        }
        return segments;
    }

    // Empty when every record is there; else what is wrong with the file.
    private static string Check(List<ProgItemDTO>? records)
    {
        if (records is null)
        {
            return "holds null";
        }
        if (records.Count == 0)
        {
            return "holds no segment";
        }
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i] is null)
            {
                return "holds a null segment";
            }
        }
        return "";
    }

    private static List<ProgItemDTO> Playable(List<ProgItemDTO> records, AppDataFolder folder, string name, byte[] bytes, bool storesNothing)
    {
        if (records.Count > AutomateManager.MaxRows)
        {
            string kept = $"{name} holds {records.Count} segments; the first {AutomateManager.MaxRows} are loaded and the rest is ignored";
            if (storesNothing)
            {
                Log.Error(kept + ".");
            }
            else
            {
                try
                {
                    // The whole file stays as it was, whatever the next save writes over it.
                    folder.WriteAllBytes(name + ".bad", bytes);
                    Log.Error($"{kept}; the whole file is kept as {name}.bad.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"{kept}; it could not be copied to {name}.bad ({e.Message}).");
                }
            }
            records.RemoveRange(AutomateManager.MaxRows, records.Count - AutomateManager.MaxRows);
        }
        for (int i = 0; i < records.Count; i++)
        {
            records[i] = Sound(records[i]);
        }
        return records;
    }

    // What plays is kept as written; the counters' ranges bind only what the user turns in.
    private static ProgItemDTO Sound(ProgItemDTO d) => new()
    {
        Res1 = Math.Max(d.Res1, (byte)Least),
        Res2 = Math.Max(d.Res2, (byte)Least),
        From = CounterRanges.Tempo.Clamp(d.From),
        To = CounterRanges.Tempo.Clamp(d.To),
        Bar = Math.Max(d.Bar, Least),
        Min = Math.Max(d.Min, Least),
        Loop = Math.Max(d.Loop, Least),
    };

    // As a whole-file text read decodes: UTF-8 unless a byte-order mark says otherwise.
    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string? SetAside(AppDataFolder folder, string name, string problem, bool storesNothing)
    {
        if (storesNothing)
        {
            Log.Error($"{name} {problem}; left as it is, the built-in program plays.");
            return null;
        }
        try
        {
            if (folder.MoveAside(name))
            {
                Log.Error($"{name} {problem}; moved aside as {name}.bad, the built-in program plays.");
            }
            else
            {
                Log.Error($"{name} {problem} and is gone now; the built-in program plays.");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{name} {problem} and could not be moved aside ({e.Message}); it is kept, the built-in program plays unsaved.");
            return $"{name} could not be moved aside and is kept as it is";
        }
    }
}
