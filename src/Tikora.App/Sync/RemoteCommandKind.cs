namespace Tikora.Sync;

/// <summary>What a remote-control message asks for.</summary>
public enum RemoteCommandKind
{
    /// <summary>Start playing (nothing when playing).</summary>
    Play,

    /// <summary>Stop (nothing when stopped).</summary>
    Stop,

    /// <summary>Start or stop, as the play button does.</summary>
    Toggle,

    /// <summary>The current mode's tempo, in BPM.</summary>
    Tempo,

    /// <summary>The current mode's beats per bar and note value.</summary>
    Meter,

    /// <summary>The play mode: 0 standard, 1 From-To, 2 automated.</summary>
    Mode,

    /// <summary>The automated mode's segment, from 1.</summary>
    Segment,
}
