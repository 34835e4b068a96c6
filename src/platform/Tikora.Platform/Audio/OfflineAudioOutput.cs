namespace Tikora.Platform.Audio;

/// <summary>Renders blocks only when asked, as fast as the caller likes: the headless host's output.</summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    private readonly float[] _block;
    private AudioMixer? _mixer;

    /// <summary>Creates an output of <paramref name="blockFrames"/> frames per block.</summary>
    public OfflineAudioOutput(int blockFrames, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        BlockFrames = blockFrames;
        _block = new float[blockFrames * channels];
    }

    /// <inheritdoc/>
    public string Name => "offline";

    /// <inheritdoc/>
    public int BlockFrames { get; }

    /// <inheritdoc/>
    public void Start(AudioMixer mixer)
    {
        if (mixer.Channels * BlockFrames != _block.Length)
        {
            throw new ArgumentException("The mixer's channel count does not match the output.", nameof(mixer));
        }
        _mixer = mixer;
    }

    /// <summary>Renders the next block and returns it; valid until the next call.</summary>
    public ReadOnlySpan<float> RenderBlock()
    {
        if (_mixer is null)
        {
            throw new InvalidOperationException("The output has not been started.");
        }
        _mixer.Render(_block);
        return _block;
    }

    /// <inheritdoc/>
    public void Dispose() => _mixer = null;
}
