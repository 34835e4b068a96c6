using System.Text.Json;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>The library's choice, "chosen.json" in the data folder; a missing or damaged one chooses nothing. Main thread.</summary>
public static class ChoiceFile
{
    public const string FileName = "chosen.json";

    /// <summary>The choice kept, or an empty one.</summary>
    public static LibraryChoice Read(AppDataFolder data)
    {
        try
        {
            if (data.Exists(FileName) && data.TryReadAllBytes(FileName, 64 * 1024, out byte[] bytes))
            {
                return JsonSerializer.Deserialize(bytes, LibraryJsonContext.Files.LibraryChoice) ?? new LibraryChoice();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Platform.Log.Error($"{FileName} {e.Message}; nothing is chosen.");
        }
        return new LibraryChoice();
    }

    /// <summary>Keeps <paramref name="choice"/>, replacing the file in one step; throws like a file write.</summary>
    public static void Write(AppDataFolder data, LibraryChoice choice) =>
        data.WriteAllText(FileName, JsonSerializer.Serialize(choice, LibraryJsonContext.Files.LibraryChoice));
}
