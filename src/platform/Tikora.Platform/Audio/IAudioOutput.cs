namespace Tikora.Platform.Audio;

/// <summary>Where the mixer's blocks go: a sound device, a real-time virtual sink, or an offline render.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>Frames per block.</summary>
    int BlockFrames { get; }

    /// <summary>Starts pulling blocks from <paramref name="mixer"/>. Main thread.</summary>
    void Start(AudioMixer mixer);
}
