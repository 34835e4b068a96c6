namespace Tikora.Platform.Audio;

/// <summary>Mixes its sound into each audio block.</summary>
public interface IAudioFilter
{
    /// <summary>
    /// Adds to <paramref name="data"/>, interleaved 32-bit float with <paramref name="channels"/> channels.
    /// Audio thread; allocation-free, lock-free, never throws (one that throws is silenced for good by the mixer).
    /// </summary>
    void OnAudioFilterRead(Span<float> data, int channels);
}
