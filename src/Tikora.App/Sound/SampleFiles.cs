using Tikora.Metronome;
using Tikora.Platform.Services;

namespace Tikora.Sound;

/// <summary>
/// The user's own sounds as kept: a copy of each file in the app's data folder (so moving or deleting the original
/// changes nothing), its name stored per layer. Main thread, or a command's own.
/// </summary>
public static class SampleFiles
{
    /// <summary>The stored name of each layer's copy (string), by layer: the accent, the beat, the clicks between.</summary>
    public static readonly string[] Keys = ["SmpAcc", "SmpBeat", "SmpSub"];

    /// <summary>The data folder's folder of the copies.</summary>
    public const string Folder = "sounds";

    private static readonly string[] s_prefixes = ["accent-", "beat-", "sub-"];

    /// <summary>The full path of <paramref name="layer"/>'s copy, or null when the layer has none.</summary>
    public static string? StoredPath(PreferenceStore prefs, AppDataFolder data, ClickLayer layer)
    {
        string name = prefs.GetString(Keys[(int)layer], "");
        if (name.Length == 0)
        {
            return null;
        }
        try
        {
            return data.PathOf(name);
        }
        catch (ArgumentException)
        {
            // A stored name that leads out of the folder is no copy of ours.
            return null;
        }
    }

    /// <summary>The name of the file <paramref name="layer"/>'s copy was made from, or null.</summary>
    public static string? ShownName(PreferenceStore prefs, ClickLayer layer)
    {
        string name = Path.GetFileName(prefs.GetString(Keys[(int)layer], ""));
        string prefix = s_prefixes[(int)layer];
        return name.Length == 0 ? null : name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (already found to be a usable sound) into the data folder for
    /// <paramref name="layer"/> and stores its name, then removes the copy it replaces; false with one line when
    /// the copy cannot be written, and the old sound stays.
    /// </summary>
    public static bool Keep(PreferenceStore prefs, AppDataFolder data, ClickLayer layer, string source, out string problem)
    {
        problem = "";
        string name = Folder + "/" + s_prefixes[(int)layer] + Path.GetFileName(source);
        string? before = StoredPath(prefs, data, layer);
        try
        {
            byte[] bytes = File.ReadAllBytes(source);
            data.CreateFolder(Folder);
            data.WriteAllBytes(name, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = Path.GetFileName(source) + " could not be copied into the data folder: " + e.Message;
            return false;
        }
        prefs.SetString(Keys[(int)layer], name);
        if (before is not null && before != data.PathOf(name))
        {
            TryDelete(before);
        }
        return true;
    }

    /// <summary>Forgets <paramref name="layer"/>'s own sound and removes its copy; the layer plays the chosen set again.</summary>
    public static void Forget(PreferenceStore prefs, AppDataFolder data, ClickLayer layer)
    {
        string? before = StoredPath(prefs, data, layer);
        prefs.DeleteKey(Keys[(int)layer]);
        if (before is not null)
        {
            TryDelete(before);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy left behind is only a file too many; the stored name no longer leads to it.
        }
    }
}
