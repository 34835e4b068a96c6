using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Loads Mesa's OpenGL libraries on a thread of their own while start-up goes on, so the window finds them loaded:
/// linking the driver (and the compiler it carries) is a good part of a window's opening. Where they are not
/// installed nothing happens. Any thread.
/// </summary>
public static class GraphicsDriverPreload
{
    private static int s_started;

    /// <summary>Starts the loading once; returns at once.</summary>
    public static void Start()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        var thread = new Thread(Load) { IsBackground = true, Name = "graphics driver preload" };
        thread.Start();
    }

    private static void Load()
    {
        // The libraries stay loaded for the window; the handles are never freed.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _) || !NativeLibrary.TryLoad("libGLX_mesa.so.0", out _))
        {
            return;
        }
        string? folder = FolderOf("/libGLX_mesa.so");
        if (folder is null)
        {
            return;
        }
        // Mesa's drivers are one library under several names, so the software one stands for them all.
        string driver = Path.Combine(folder, "dri", "swrast_dri.so");
        if (File.Exists(driver))
        {
            _ = NativeLibrary.TryLoad(driver, out _);
        }
    }

    // The folder a loaded library (named up to its version) came from, read from the process's own map of its files.
    private static string? FolderOf(string library)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && line.Contains(library, StringComparison.Ordinal))
                {
                    return Path.GetDirectoryName(line[at..]);
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
