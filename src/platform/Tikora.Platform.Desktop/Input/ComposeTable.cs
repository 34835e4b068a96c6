using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Input;

/// <summary>
/// The X input method's table of compose sequences, which the windowing library has Xlib read from the locale's
/// Compose file (thousands of lines, tens of milliseconds) as the window opens. The window takes keys, never typed
/// text, so it can do without. Main thread, before the window opens and before other threads read the environment.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>Points Xlib at an empty table, unless the user chose a table of their own.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }
        // Reading them all makes the runtime keep its own copy of the environment, which programs started from here
        // get; only the native one, which Xlib reads, changes.
        _ = Environment.GetEnvironmentVariables();
        _ = SetNative("XCOMPOSEFILE", "/dev/null", overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);
}
