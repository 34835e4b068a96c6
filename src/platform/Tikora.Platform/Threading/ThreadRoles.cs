using System.Diagnostics;

namespace Tikora.Platform.Threading;

/// <summary>
/// The role of the current thread: hosts mark their main threads, the mixer marks every audio block. Debug builds
/// check the roles where a wrong thread would race (the hand-off, the stored preferences, the frame) and throw.
/// </summary>
public static class ThreadRoles
{
    [ThreadStatic]
    private static ThreadRole s_role;

    /// <summary>The current thread's role.</summary>
    public static ThreadRole Current => s_role;

    /// <summary>Gives the current thread <paramref name="role"/>; returns the one it had, for <see cref="Restore"/>. Allocation-free.</summary>
    public static ThreadRole Enter(ThreadRole role)
    {
        ThreadRole before = s_role;
        s_role = role;
        return before;
    }

    /// <summary>Gives the current thread back the role <see cref="Enter"/> returned. Allocation-free.</summary>
    public static void Restore(ThreadRole role) => s_role = role;

    /// <summary>Debug builds: throws unless the current thread is a host's main thread outside an audio block.</summary>
    [Conditional("DEBUG")]
    public static void AssertMain(string what)
    {
        if (s_role != ThreadRole.Main)
        {
            throw new InvalidOperationException($"{what} runs on the main thread only, not on {Describe()}.");
        }
    }

    /// <summary>Debug builds: throws unless the current thread is inside an audio block.</summary>
    [Conditional("DEBUG")]
    public static void AssertAudio(string what)
    {
        if (s_role != ThreadRole.Audio)
        {
            throw new InvalidOperationException($"{what} runs inside an audio block only, not on {Describe()}.");
        }
    }

    /// <summary>Debug builds: throws inside an audio block.</summary>
    [Conditional("DEBUG")]
    public static void AssertNotAudio(string what)
    {
        if (s_role == ThreadRole.Audio)
        {
            throw new InvalidOperationException($"{what} never runs inside an audio block.");
        }
    }

    private static string Describe() => s_role == ThreadRole.Audio ? "the audio thread" : "a thread no host runs (" + Thread.CurrentThread.ManagedThreadId + ")";
}
