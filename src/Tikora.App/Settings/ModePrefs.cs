using Tikora.Metronome;

namespace Tikora.Settings;

/// <summary>Every per-mode value the store keeps (the automated mode's come from its program), in loading order.</summary>
public static class ModePrefs
{
    public static readonly ModePref[] All =
    [
        new("Sbpm", 90, CounterRanges.Tempo, ModeValue.From, 0),
        new("Res1S", 4, CounterRanges.Beats, ModeValue.Res1, 0),
        new("Res2S", 4, CounterRanges.Note, ModeValue.Res2, 0),
        new("Fr", 90, CounterRanges.Tempo, ModeValue.From, 1),
        new("To", 120, CounterRanges.Tempo, ModeValue.To, 1),
        new("Min", 120, CounterRanges.Seconds, ModeValue.Minutes, 1),
        new("Bar", 8, CounterRanges.Bars, ModeValue.Bars, 1),
        new("Res1F", 4, CounterRanges.Beats, ModeValue.Res1, 1),
        new("Res2F", 4, CounterRanges.Note, ModeValue.Res2, 1),
    ];

    /// <summary>The entry that keeps <paramref name="value"/> of <paramref name="mode"/>, if the store keeps it.</summary>
    public static ModePref? Of(ModeValue value, int mode)
    {
        for (int i = 0; i < All.Length; i++)
        {
            if (All[i].Value == value && All[i].Mode == mode)
            {
                return All[i];
            }
        }
        return null;
    }

    /// <summary>The preference key <paramref name="mode"/> stores <paramref name="value"/> under; throws for a value the mode does not keep.</summary>
    public static string Key(ModeValue value, int mode) =>
        Of(value, mode)?.Key ?? throw new ArgumentOutOfRangeException(nameof(mode), $"Mode {mode} stores no {value}.");

    /// <summary>The transport's per-mode slots of <paramref name="value"/>.</summary>
    public static int[] Slots(Metronome.Tikora transport, ModeValue value) => value switch
    {
        ModeValue.Res1 => transport.Res1,
        ModeValue.Res2 => transport.Res2,
        ModeValue.From => transport.From,
        ModeValue.To => transport.To,
        ModeValue.Bars => transport.Bars,
        _ => transport.Minutes,
    };
}
