using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Corventa;

/// <summary>
/// The picture cache: one PNG file per key in the app's data folder. Keys come from the server, so only a plain
/// file name is taken as one; anything that could reach outside the folder is refused. Main thread.
/// </summary>
public static class CVTextureExtension
{
    private const string Extension = ".png";

    /// <summary>
    /// Encodes <paramref name="texture"/> as PNG and puts it in place of the file <paramref name="key"/> + ".png"
    /// in one step (written under a temporary name, then renamed over it); returns the file's full path.
    /// </summary>
    /// <exception cref="ArgumentException">The key is not a plain file name.</exception>
    /// <exception cref="IOException">The file could not be written; the old one stays whole.</exception>
    public static string CacheTexture(this Texture texture, string key, AppDataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(folder);
        if (!TryPathOf(key, folder, out string path))
        {
            throw new ArgumentException($"\"{key}\" is not a plain file name to cache a picture under.", nameof(key));
        }
        folder.WriteAllBytes(key + Extension, texture.EncodeToPng());
        return path;
    }

    /// <summary>Whether a picture is cached under <paramref name="key"/>; false for a key that is no plain file name.</summary>
    public static bool CheckTextureIsCached(string key, AppDataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return TryPathOf(key, folder, out string path) && File.Exists(path);
    }

    /// <summary>The full path of the cache file of <paramref name="key"/>, when the key is a plain file name.</summary>
    internal static bool TryPathOf(string? key, AppDataFolder folder, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(key) || key is "." or ".." || Path.IsPathRooted(key))
        {
            return false;
        }
        foreach (char c in key)
        {
            if (c is '/' or '\\' || char.IsControl(c))
            {
                return false;
            }
        }
        string full;
        try
        {
            full = folder.PathOf(key + Extension);
        }
        catch (ArgumentException)
        {
            return false;
        }
        // The name must stay a file directly in the folder, whatever the system makes of it.
        if (!string.Equals(Path.GetDirectoryName(full), folder.RootPath, StringComparison.Ordinal))
        {
            return false;
        }
        path = full;
        return true;
    }
}
