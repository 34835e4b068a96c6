using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>
/// The play page's badge that says the gap trainer or the random mute is on (and how), so a user who forgot it can
/// see why the click stops.
/// </summary>
public sealed class TrainerBadge : Component
{
    public GameObject Badge = null!;
    public TextLabel Label = null!;

    private Tikora _transport = null!;
    private GapTrainer _shown = new(-1, -1, -1, false, 0);

    /// <summary>Main thread, when the scene is built.</summary>
    public void Connect(Tikora transport) => _transport = transport;

    /// <summary>What the badge says for <paramref name="t"/>, or null when the trainer is off.</summary>
    public static string? Text(GapTrainer t) => (t.MutesBars, t.MutesAtRandom) switch
    {
        (true, true) => $"GAP {t.PlayBars}+{t.MuteBars} · {t.RandomMutePercent}%",
        (true, false) => $"GAP {t.PlayBars}+{t.MuteBars}",
        (false, true) => $"MUTE {t.RandomMutePercent}%",
        _ => null,
    };

    protected override void Update()
    {
        // Compared without the seed, which changes at each start and says nothing the badge shows.
        GapTrainer t = _transport.Trainer with { Seed = 0 };
        if (t == _shown)
        {
            return;
        }
        _shown = t;
        string? text = Text(t);
        Badge.SetActive(text is not null);
        if (text is not null)
        {
            Label.Text = text;
        }
    }
}
