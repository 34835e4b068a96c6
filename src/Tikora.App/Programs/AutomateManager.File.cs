using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>The program's file, settings.json: written after every change, read once per run, taken from the library.</summary>
public sealed partial class AutomateManager
{
    /// <summary>Writes the whole program to the file, replacing it in one step; a failure is logged and the rows stay.</summary>
    public void SerializeAutomation()
    {
        if (StoresNothing)
        {
            return;
        }
        if (_keptBecause is not null)
        {
            Log.Error($"Program not saved: {_keptBecause}.");
            return;
        }
        var records = new List<ProgItemDTO>(ProgItems.Count);
        for (int i = 0; i < ProgItems.Count; i++)
        {
            records.Add(ProgItems[i].Save());
        }
        byte[] bytes = ProgramText.Bytes(ProgramText.Of(records));
        try
        {
            Scene.Services.DataFolder.WriteAllBytes(FileName, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Program not saved to {FileName}: {e.Message}");
            return;
        }
        // An edit of settings.json is an edit of the program chosen in the library.
        Library?.Follow(_fileBytes, bytes);
        _fileBytes = bytes;
    }

    /// <summary>
    /// A program chosen in the library: its segments become the rows and its file, byte for byte, settings.json, as
    /// if it had been edited there. Nothing is written for a render or over a file that must be kept.
    /// </summary>
    public void UseProgram(IReadOnlyList<ProgSegment> segments, byte[] bytes)
    {
        LoadProgram(segments);
        if (StoresNothing)
        {
            return;
        }
        if (_keptBecause is not null)
        {
            Log.Error($"Program not saved: {_keptBecause}.");
            return;
        }
        try
        {
            Scene.Services.DataFolder.WriteAllBytes(FileName, bytes);
            _fileBytes = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Program not saved to {FileName}: {e.Message}");
        }
    }

    /// <summary>
    /// Rebuilds the rows from the file, once per run (the navigator's first opening of the automated mode). Without a
    /// usable file the design-time rows are the program; without any file the mode also starts counting bars.
    /// </summary>
    public void DeserializeAutomation()
    {
        AppDataFolder folder = Scene.Services.DataFolder;
        bool exists = folder.Exists(FileName);
        List<ProgItemDTO>? program = exists ? ProgramFileReader.Read(folder, FileName, StoresNothing, out _keptBecause) : null;
        if (program is not null)
        {
            LoadProgram(program.ConvertAll(d => d.ToSegment()));
            _fileBytes = ReadBack(folder);
            return;
        }
        if (ProgItems.Count > 0)
        {
            Plus.Position = Plus.Position with { X = 0f };
            Plus.LocalPosition = Plus.LocalPosition with { Y = ProgItems[^1].Transform.LocalPosition.Y - RowPitch };
        }
        if (!exists)
        {
            // Set before the rows draw, so they read in bars even where the switch is missing.
            _transport.isAutbar = true;
            _store.SetisAutBar();
        }
        for (int i = 0; i < ProgItems.Count; i++)
        {
            ProgItems[i].SetRes();
            ProgItems[i].SetValues();
        }
        BarMinToog[] switches = _lengthSwitches;
        if (!exists && switches.Length > 1)
        {
            switches[1].SelectActiveType();
        }
        CreateAutChain();
    }

    // The file as it was just read, for the library to know settings.json by.
    private static byte[]? ReadBack(AppDataFolder folder)
    {
        try
        {
            return folder.TryReadAllBytes(FileName, ProgramFileReader.MaxFileBytes, out byte[] bytes) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
