namespace Tikora.Platform.Audio;

/// <summary>How a WAV file stores its samples.</summary>
public enum WavSampleFormat
{
    /// <summary>32-bit IEEE float, exactly as rendered.</summary>
    Float32,

    /// <summary>16-bit integer PCM, rounded and clipped.</summary>
    Int16,
}
