
namespace Tikora.Metronome;

/// <summary>One voice of the click synthesizer: its phase step per frame at amplitude 1 (the pitch) and its gain.</summary>
/// <param name="Name">The name on the click-sound list.</param>
/// <param name="Val3">Phase step in radians per frame at amplitude 1, for 48 kHz.</param>
/// <param name="Gain">Output gain; an accent doubles the amplitude, so 0.45 peaks at 0.9.</param>
public sealed record ClickVoice(string Name, float Val3, float Gain)
{
    /// <summary>The voices of the click-sound list, in row order; the first is the default.</summary>
    public static readonly ClickVoice[] All =
    [
        // About 1.2 kHz falling with the envelope, the accent an octave up: a clear wooden tick.
        new("Classic", 0.16f, 0.45f),
        new("Soft", 0.085f, 0.48f),
        new("Bright", 0.27f, 0.4f),
        new("Deep", 0.05f, 0.5f),
    ];

    /// <summary>
    /// One click of <paramref name="layer"/> as the synthesizer plays it (from phase 0), to be played beside it: the
    /// preview's. The first sample is the click's first frame heard.
    /// </summary>
    public float[] Render(ClickLayer layer)
    {
        (float start, float share) = layer switch
        {
            ClickLayer.Accent => (2f, 1f),
            ClickLayer.Beat => (1f, 1f),
            _ => (AudioTest.SubAmp, AudioTest.SubGain),
        };
        var samples = new List<float>(4096);
        float a = start;
        float ph = 0f;
        while (a >= AudioTest.SilentAmp)
        {
            ph += a * Val3;
            a *= AudioTest.Decay;
            samples.Add(Gain * share * a * MathF.Sin(ph));
        }
        return [.. samples];
    }
}
