using System.Text;

namespace Tikora;

/// <summary>
/// Puts the app in the desktop's menus: a .desktop file under applications/ and a 256-pixel icon under
/// icons/hicolor/ of the user's data folder ($XDG_DATA_HOME, default ~/.local/share). Both are written atomically.
/// </summary>
internal static class DesktopEntry
{
    /// <summary>The icon's side in pixels.</summary>
    public const int IconPixels = 256;

    /// <summary>Why the entry cannot be written for these paths, in one line; null when it can.</summary>
    public static string? Problem(string dataHome, string executable) =>
        HasLineBreak(dataHome) ? $"install-desktop: the data folder \"{Printable(dataHome)}\" holds a line break, which a desktop file cannot hold; set XDG_DATA_HOME to a folder without one."
        : HasLineBreak(executable) ? $"install-desktop: the program's path \"{Printable(executable)}\" holds a line break, which a desktop file cannot hold; move the program to a folder without one."
        : null;

    /// <summary>
    /// Writes both files under <paramref name="dataHome"/> for the program <paramref name="executable"/>; returns their
    /// paths. Paths that <see cref="Problem"/> refuses throw <see cref="ArgumentException"/>.
    /// </summary>
    public static (string Entry, string Icon) Install(string dataHome, string executable)
    {
        if (Problem(dataHome, executable) is string problem)
        {
            throw new ArgumentException(problem);
        }
        string icon = Path.Combine(dataHome, "icons", "hicolor", $"{IconPixels}x{IconPixels}", "apps", "tikora.png");
        string entry = Path.Combine(dataHome, "applications", "tikora.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        WriteWhole(icon, PngEncoder.Encode(IconPainter.Paint(IconPixels), IconPixels, IconPixels));
        WriteWhole(entry, Encoding.UTF8.GetBytes(Text(executable, icon)));
        return (entry, icon);
    }

    /// <summary>The .desktop file's text.</summary>
    public static string Text(string executable, string iconPath) =>
        "[Desktop Entry]\n"
        + "Type=Application\n"
        + "Name=Tikora\n"
        + "GenericName=Metronome\n"
        + "Comment=A metronome with tempo ramps and practice programs\n"
        + "Exec=" + Quote(executable) + "\n"
        + "Icon=" + iconPath.Replace("\\", "\\\\", StringComparison.Ordinal) + "\n"
        + "Terminal=false\n"
        + "Categories=AudioVideo;Audio;Music;\n"
        + "Keywords=metronome;tempo;click;practice;\n"
        + "StartupWMClass=Tikora\n";

    // A reader (the desktop's menu) sees the old file or the new one, never a part.
    private static void WriteWhole(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // The Exec key's own quoting: the whole path in double quotes, with ", `, $ and \ escaped by a backslash.
    private static string Quote(string path)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in path)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }
            quoted.Append(c);
        }
        // A literal backslash in a desktop file's string value is written twice, and a percent sign, which would
        // start a field code, twice too.
        return quoted.Append('"').ToString()
            .Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("%", "%%", StringComparison.Ordinal);
    }

    private static bool HasLineBreak(string path) => path.AsSpan().IndexOfAny('\n', '\r') >= 0;

    private static string Printable(string path) => path.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
}
