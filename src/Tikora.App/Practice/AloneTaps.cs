using System.Globalization;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Practice;

/// <summary>
/// Timekeeping alone: while a play runs with the gap trainer or the random mute on, taps on Space, T or the page
/// (at the input events' own times, handed over by the keys and the cover) are paired with the beats the click left silent, and when the click comes back
/// the play page shows how far they drifted. Sits on a cover behind the play page's controls, which takes the
/// page's clicks only while taps are taken. Driven by the practice recorder, frame by frame. Main thread.
/// </summary>
public sealed class AloneTaps : Component, IPointerDownHandler
{
    /// <summary>The line under the beat row that shows the figure.</summary>
    public TextLabel Figure = null!;

    /// <summary>The line that says how to tap, while taps are taken and no figure is shown yet.</summary>
    public TextLabel Hint = null!;

    // From the row card's top edge to the middle of the line above it.
    private const float LineAboveRow = 0.24f;

    private readonly SilenceTaps _taps = new();
    private Metronome.Tikora _transport = null!;
    private AudioTest _synth = null!;
    private long _cursor;
    private bool _taking;
    private int _shownMedian = int.MinValue;
    private int _shownSpread = int.MinValue;

    /// <summary>True while taps are taken: Space and T tap here instead of playing and tapping the tempo.</summary>
    public bool TakesTaps => _taking;

    /// <summary>The figure of the play so far; null when no tap was paired.</summary>
    public DriftFigure? Play => _taps.Play;

    /// <summary>What the last silent stretch measured; null before one had taps.</summary>
    public DriftFigure? LastStretch => _taps.LastStretch;

    /// <summary>Main thread, when the scene is built: the transport whose beats are followed and its synthesizer.</summary>
    public void Connect(Metronome.Tikora transport, AudioTest synth)
    {
        _transport = transport;
        _synth = synth;
    }

    /// <summary>A play starts: taps are taken when the gap trainer or the random mute is on.</summary>
    public void Begin()
    {
        _taps.Reset();
        _cursor = _synth.Played.Written;
        GapTrainer trainer = _transport.Trainer;
        _taking = trainer.MutesBars || trainer.MutesAtRandom;
        GameObject.SetActive(_taking);
        Figure.Text = "";
        _shownMedian = _shownSpread = int.MinValue;
        Hint.GameObject.SetActive(_taking);
        PlaceOverRow();
    }

    /// <summary>Once a frame while playing: new beats, and the figure once a stretch is judged.</summary>
    public void Step()
    {
        if (!_taking)
        {
            return;
        }
        PlaceOverRow();
        AudioClockEstimate clock = _transport.AudioClock;
        while (_synth.Played.TryRead(ref _cursor, out long frame, out bool muted))
        {
            _taps.Beat(clock.RealTimeOf(frame), muted);
        }
        if (_taps.Update(Time.RealTimeSinceStartup) && _taps.LastStretch is DriftFigure stretch)
        {
            Show(stretch);
        }
    }

    /// <summary>The play ends: the silent beats heard so far are judged; the figure stays until the next play.</summary>
    public void End()
    {
        if (_taking && _taps.Finish(Time.RealTimeSinceStartup) && _taps.LastStretch is DriftFigure stretch)
        {
            Show(stretch);
        }
        _taking = false;
        GameObject.SetActive(false);
        Hint.GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEvent e) => Tap(e.RealTimeSinceStartup);

    /// <summary>"+30 ms late · spread 4 ms", "−12 ms early …", "on the beat …": the figure in words.</summary>
    public static string Describe(DriftFigure figure)
    {
        int median = (int)Math.Round(figure.MedianMs, MidpointRounding.AwayFromZero);
        string where = median > 0 ? "+" + Ms(median) + " late" : median < 0 ? "\u2212" + Ms(-median) + " early" : "on the beat";
        return "Alone: " + where + " · spread " + Ms((int)Math.Round(figure.SpreadMs, MidpointRounding.AwayFromZero));
    }

    private static string Ms(int value) => value.ToString(CultureInfo.InvariantCulture) + " ms";

    /// <summary>A tap at <paramref name="realTime"/> on the scene's real-time clock (a key's or click's own event time).</summary>
    /// <remarks>The picture offset is the sound's way to the ears: a tap on time comes that much after the click was made.</remarks>
    public void Tap(double realTime)
    {
        if (_taking)
        {
            _taps.Tap(realTime - (_transport.Offset.Milliseconds / 1000.0));
        }
    }

    // The lines stand just above the beat row's card, wherever the page has put the row; moved only when it moves.
    private void PlaceOverRow()
    {
        VisualTicker row = _transport.Tickers;
        float y = row.ParItems[2].Position.Y + (row.tkBase.Height / 200f) + LineAboveRow;
        if (Hint.Transform.Position.Y != y)
        {
            Hint.Transform.Position = Hint.Transform.Position with { Y = y };
            Figure.Transform.Position = Figure.Transform.Position with { Y = y };
        }
    }

    private void Show(DriftFigure figure)
    {
        int median = (int)Math.Round(figure.MedianMs);
        int spread = (int)Math.Round(figure.SpreadMs);
        // Text only when the figure shown changes, so a playing frame builds no string.
        if (median != _shownMedian || spread != _shownSpread)
        {
            _shownMedian = median;
            _shownSpread = spread;
            Figure.Text = Describe(figure);
        }
        Hint.GameObject.SetActive(false);
    }
}
