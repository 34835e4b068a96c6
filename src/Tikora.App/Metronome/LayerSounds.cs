namespace Tikora.Metronome;

/// <summary>
/// What each layer plays: a prepared sound (a sound set's, or the user's own sample), mono at the output's rate, or
/// nothing, when the click synthesizer's voice plays it. Immutable, so the callback can keep one while the main thread
/// makes the next.
/// </summary>
public sealed class LayerSounds
{
    private readonly float[]?[] _buffers;

    /// <summary>Every layer played by the synthesizer's voice.</summary>
    public static readonly LayerSounds Synthesized = new(null, null, null);

    /// <summary>The sounds of the accent, the beat and the clicks between; null leaves a layer to the synthesizer.</summary>
    public LayerSounds(float[]? accent, float[]? beat, float[]? subdivision) => _buffers = [accent, beat, subdivision];

    /// <summary>The prepared sound of <paramref name="layer"/>, or null when the synthesizer plays it. Any thread.</summary>
    public float[]? Of(ClickLayer layer) => _buffers[(int)layer];

    /// <summary>True when no layer has a prepared sound.</summary>
    public bool AllSynthesized => _buffers[0] is null && _buffers[1] is null && _buffers[2] is null;
}
