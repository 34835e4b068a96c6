using System.Security.Cryptography.X509Certificates;

namespace Tikora.Platform.Hosting;

/// <summary>How a headless host runs its scene.</summary>
public sealed record HeadlessOptions
{
    /// <summary>Audio frames per second.</summary>
    public int SampleRate { get; init; } = 48000;

    /// <summary>Frames per audio block.</summary>
    public int BlockFrames { get; init; } = 512;

    /// <summary>Channels of each frame, interleaved in the blocks.</summary>
    public int Channels { get; init; } = 2;

    /// <summary>Keep every rendered sample for <see cref="HeadlessHost.Audio"/>.</summary>
    public bool RecordAudio { get; init; } = true;

    /// <summary>Screen size the camera fits, in pixels.</summary>
    public float ScreenWidth { get; init; } = 540f;

    /// <summary>Screen height in pixels.</summary>
    public float ScreenHeight { get; init; } = 960f;

    /// <summary>One root certificate the HTTP service trusts besides the system's (a service that signed its own).</summary>
    public X509Certificate2? ExtraTrustedRoot { get; init; }
}
