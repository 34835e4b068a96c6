using System.ComponentModel;
using System.Diagnostics;

namespace Tikora.Platform.Desktop.Text;

/// <summary>Finds a sans-serif TrueType or OpenType face on the system: fontconfig first, then common folders.</summary>
internal static class FontLocator
{
    private static readonly string[] s_regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "segoeui.ttf",
        "arial.ttf",
    ];

    private static readonly string[] s_bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "segoeuib.ttf",
        "arialbd.ttf",
    ];

    /// <summary>Path of a regular (or bold) face, or null when none is found.</summary>
    public static string? Find(bool bold)
    {
        string? matched = Match(bold ? "sans-serif:style=Bold" : "sans-serif:style=Regular");
        if (matched is not null && IsLoadable(matched))
        {
            return matched;
        }
        string windowsFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string[] candidates = bold ? s_bold : s_regular;
        for (int i = 0; i < candidates.Length; i++)
        {
            // Bare names are files in the Windows font folder.
            bool bare = !Path.IsPathRooted(candidates[i]);
            if (bare && windowsFonts.Length == 0)
            {
                continue;
            }
            string path = bare ? Path.Combine(windowsFonts, candidates[i]) : candidates[i];
            if (IsLoadable(path))
            {
                return path;
            }
        }
        return null;
    }

    // The font loader reads TrueType and OpenType files only (not collections or bitmap fonts).
    private static bool IsLoadable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    private static string? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            // Read the warnings too (a missing cache folder), so neither pipe fills and they stay off our console.
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            string file = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }
}
