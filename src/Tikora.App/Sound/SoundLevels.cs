using Tikora.Metronome;

namespace Tikora.Sound;

/// <summary>
/// The master volume and each layer's level, in percent of the sound as made (100 is the sound as it always was), in
/// steps of <see cref="Step"/>.
/// </summary>
public readonly record struct SoundLevels(int Master, int Accent, int Beat, int Subdivision)
{
    /// <summary>One step of a level, in percent: a value a user hits with one press.</summary>
    public const int Step = 5;

    /// <summary>Every level at 100 %: the click as it always sounded.</summary>
    public static readonly SoundLevels Full = new(100, 100, 100, 100);

    /// <summary>The level of <paramref name="layer"/>, in percent.</summary>
    public int Of(ClickLayer layer) => layer switch
    {
        ClickLayer.Accent => Accent,
        ClickLayer.Beat => Beat,
        _ => Subdivision,
    };

    /// <summary>These levels with <paramref name="layer"/> (null: the master volume) at <paramref name="percent"/>, held in 0 … 100.</summary>
    public SoundLevels With(ClickLayer? layer, int percent)
    {
        int held = Math.Clamp(percent, 0, 100);
        return layer switch
        {
            null => this with { Master = held },
            ClickLayer.Accent => this with { Accent = held },
            ClickLayer.Beat => this with { Beat = held },
            _ => this with { Subdivision = held },
        };
    }

    /// <summary>Hands the levels to <paramref name="synth"/> as gains (100 % is exactly 1).</summary>
    public void ApplyTo(AudioTest synth) => synth.SetLevels(Master / 100f, Accent / 100f, Beat / 100f, Subdivision / 100f);
}
