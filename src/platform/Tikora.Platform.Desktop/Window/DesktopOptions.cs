using Tikora.Platform.Desktop.Audio.Jack;

namespace Tikora.Platform.Desktop.Window;

/// <summary>How the desktop host opens its window and its audio output.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window width in logical pixels at start.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in logical pixels at start.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The window's title, as the desktop's task bar shows it.</summary>
    public string Title { get; init; } = "Tikora";

    /// <summary>Audio frames per second.</summary>
    public int SampleRate { get; init; } = 48000;

    /// <summary>Frames per audio block.</summary>
    public int BlockFrames { get; init; } = 512;

    /// <summary>Interleaved audio channels.</summary>
    public int Channels { get; init; } = 2;

    /// <summary>The JACK server to play on (its rate and period then the audio's), or null for the sound server.</summary>
    public JackServer? Jack { get; init; }

    /// <summary>JACK's outputs are connected to the system's playback ports.</summary>
    public bool ConnectJackPorts { get; init; } = true;

    /// <summary>Prints "first frame" on standard output once the first frame is on the screen (for start-up timing).</summary>
    public bool ReportFirstFrame { get; init; }
}
