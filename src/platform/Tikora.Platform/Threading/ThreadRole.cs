namespace Tikora.Platform.Threading;

/// <summary>What a thread is doing for a scene, as <see cref="ThreadRoles"/> tracks it.</summary>
public enum ThreadRole
{
    /// <summary>No host has given the thread a role: a worker, a timer, the thread pool.</summary>
    None,

    /// <summary>A host's main thread: frames, input, timed calls and everything they call.</summary>
    Main,

    /// <summary>Inside an audio block.</summary>
    Audio,
}
