using Tikora.Metronome;

namespace Tikora.Sound;

/// <summary>
/// One row of the click-sound list: a voice the synthesizer plays as it always has, or a set made in code that gives
/// the accent, the beat and the clicks between each a sound of their own.
/// </summary>
public sealed class SoundSet
{
    private readonly Func<ClickLayer, int, float[]>? _make;

    private SoundSet(string name, ClickVoice? voice, Func<ClickLayer, int, float[]>? make)
    {
        Name = name;
        Voice = voice;
        _make = make;
    }

    /// <summary>The synthesizer's voices first (the first is the default), then the sets made in code.</summary>
    public static IReadOnlyList<SoundSet> All { get; } =
    [
        .. Array.ConvertAll(ClickVoice.All, v => new SoundSet(v.Name, v, null)),
        new("Dry tick", null, MadeSounds.Dry),
        new("Woodblock", null, MadeSounds.Woodblock),
        new("Cowbell", null, MadeSounds.Cowbell),
        new("Hi-hat", null, MadeSounds.HiHat),
        new("Beep", null, MadeSounds.Beep),
    ];

    /// <summary>The name on the list, and what <c>--sound</c> takes (in lower case, spaces as hyphens).</summary>
    public string Name { get; }

    /// <summary>The synthesizer's voice, for the four it plays itself; null for a set made in code.</summary>
    public ClickVoice? Voice { get; }

    /// <summary>The name as a command line takes it: "dry-tick".</summary>
    public string Key => Name.ToLowerInvariant().Replace(' ', '-');

    /// <summary>
    /// <paramref name="layer"/>'s sound at <paramref name="rate"/>, its first sample the click's first frame heard; a
    /// voice's is one click as the synthesizer plays it. A fresh buffer each call. Main thread.
    /// </summary>
    public float[] Render(ClickLayer layer, int rate) => _make is not null ? _make(layer, rate) : Voice!.Render(layer);

    /// <summary>The set named <paramref name="key"/> (as <see cref="Key"/>, any case), or -1.</summary>
    public static int Find(string key)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].Key, key, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }
}
