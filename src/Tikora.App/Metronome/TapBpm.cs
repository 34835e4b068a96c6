using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>
/// The tap button: the tempo of the last two taps, set on a dial within the tempo range; nothing slower. A tap that set a tempo
/// stores it through the dial when it is released, so a tapped tempo is there at the next start.
/// </summary>
public sealed class TapBpm : Component, IPointerDownHandler, IPointerUpHandler
{
    private const int Slowest = CounterRanges.SlowestBpm;
    private const int Fastest = CounterRanges.FastestBpm;

    public BpmController Bcont = null!;
    public float PrevTime;
    public float CurTime;
    public SpriteRenderer Daire = null!;
    public Color32[] TapCol = [];

    /// <summary>The button's caption: it shows the tempo the taps make as they come, and its colours, [0] pressed, [1] released.</summary>
    public TextLabel? Label;
    public Color32[] LabelCol = [];

    /// <summary>What the caption says at rest, and how long after the last tap it says it again.</summary>
    public const string Caption = "TAP";
    public const float ShowSeconds = 2.5f;

    // The tap before, in double: two float clock readings 0.5 s apart can differ by a hair under 0.5 and give 119.
    private double _prevTap = double.NegativeInfinity;
    private bool _setTempo;

    public void OnPointerDown(PointerEvent e) => Tap(e.RealTimeSinceStartup);

    public void OnPointerUp(PointerEvent e) => Untap();

    /// <summary>A press of the button or of its key, made at <paramref name="now"/> (the press's own time on the real-time clock).</summary>
    public void Tap(double now)
    {
        CurTime = (float)now;
        float perMinute = 60f / (float)(now - _prevTap);
        // The first tap has none before it (0 per minute); two in one frame count as the fastest.
        int v = perMinute >= Fastest ? Fastest : (int)perMinute;
        _setTempo = v >= Slowest;
        if (_setTempo)
        {
            Bcont.Tmp = v;
            Bcont.ShowValue();
            Bcont.SetValues();
            Bcont.Dum.LocalRotationZ = 360 - v;
        }
        PrevTime = CurTime;
        _prevTap = now;
        if (TapCol.Length > 0)
        {
            Daire.Color = TapCol[0];
        }
        if (Label is not null)
        {
            // The first tap of a run has nothing to measure yet: the caption says the next one is awaited.
            Label.Text = _setTempo ? LabelTexts.Number(v) : "TAP…";
            if (LabelCol.Length > 0)
            {
                Label.Color = LabelCol[0];
            }
            CancelInvoke(nameof(RestCaption));
            Invoke(RestCaption, ShowSeconds);
        }
    }

    /// <summary>The caption back to its word, once the taps have stopped.</summary>
    public void RestCaption()
    {
        if (Label is not null)
        {
            Label.Text = Caption;
        }
    }

    /// <summary>The release of the button or of its key.</summary>
    public void Untap()
    {
        if (TapCol.Length > 1)
        {
            Daire.Color = TapCol[1];
        }
        if (Label is not null && LabelCol.Length > 1)
        {
            Label.Color = LabelCol[1];
        }
        if (_setTempo)
        {
            _setTempo = false;
            Bcont.Spref();
        }
    }
}
