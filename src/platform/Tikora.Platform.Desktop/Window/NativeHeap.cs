using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Gives memory the C allocator holds free back to the system. The GL driver's threads allocate and free their work
/// each frame, and glibc keeps what they freed in per-thread arenas, so a session of varied use creeps up without it.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged[Cdecl]<nuint, int> s_trim = Find();

    /// <summary>Returns free pages of every arena to the system; nothing where the C library has no such call. Main thread.</summary>
    public static void Trim()
    {
        if (s_trim != null)
        {
            _ = s_trim(0);
        }
    }

    // glibc's malloc_trim; other C libraries (musl) do without it.
    private static delegate* unmanaged[Cdecl]<nuint, int> Find() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out nint trim)
            ? (delegate* unmanaged[Cdecl]<nuint, int>)trim
            : null;
}
