
namespace Tikora.Metronome;

/// <summary>
/// Bars that play and bars that stay silent, and beats muted at random, counted from the first bar after a count-in.
/// <paramref name="PlayBars"/> or <paramref name="MuteBars"/> at 0 turns the bar cycle off; <paramref name="RandomMutePercent"/>
/// at 0 turns the random mute off. Beat 1 is muted at random only with <paramref name="MuteDownbeats"/>. A muted beat
/// mutes its clicks between too; it is still counted and shown.
/// </summary>
public readonly record struct GapTrainer(int PlayBars, int MuteBars, int RandomMutePercent, bool MuteDownbeats, int Seed)
{
    /// <summary>Every bar and every beat heard.</summary>
    public static GapTrainer Off => default;

    /// <summary>Some bars are silent.</summary>
    public bool MutesBars => PlayBars > 0 && MuteBars > 0;

    /// <summary>Some beats are muted at random.</summary>
    public bool MutesAtRandom => RandomMutePercent > 0;

    /// <summary>Whether bar <paramref name="bar"/> (0 the first after a count-in) is one of the silent bars.</summary>
    public bool IsSilentBar(int bar) => MutesBars && bar >= 0 && bar % (PlayBars + MuteBars) >= PlayBars;
}
