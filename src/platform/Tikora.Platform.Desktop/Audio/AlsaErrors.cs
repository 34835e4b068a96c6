using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// Quiets the ALSA library's own error printing while the audio device is probed: on a Linux machine with no sound
/// card or server it would print a screen of lines where one of ours says it all. One thread at a time.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Runs <paramref name="probe"/> with ALSA's error lines off (where ALSA is present), then turns them back on.</summary>
    public static void Quiet(Action probe)
    {
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out nint library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint export))
        {
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        }
        if (setHandler is not null)
        {
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        }
        try
        {
            probe();
        }
        finally
        {
            if (setHandler is not null)
            {
                // Null puts back ALSA's default handler.
                setHandler(0);
            }
        }
    }

    // ALSA calls this with a format and variadic arguments after these; the arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
