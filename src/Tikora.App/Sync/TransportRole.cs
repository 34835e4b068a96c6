namespace Tikora.Sync;

/// <summary>How the app meets a sound server's transport.</summary>
public enum TransportRole
{
    /// <summary>It plays on its own; the transport is left alone.</summary>
    Off,

    /// <summary>The transport's start, stop, moves, tempo and meter drive the clicks.</summary>
    Follow,

    /// <summary>The app is the timebase master: its grid is the transport's bars and beats, its start and stop the transport's.</summary>
    Lead,
}
