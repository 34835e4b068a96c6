using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Programs;

/// <summary>
/// The program as a timeline on the automated page, playing or not: each segment a block as long as it plays, as tall
/// as its tempo (a ramp a slope, each pass its own), its metre written on it; the total length; while playing the
/// segment lit, a playhead where the sound is and the time played and left. The strip spans the window; a program
/// too long to read whole scrolls to keep the playhead in view. Tapping a block while stopped plays from it.
/// Main thread.
/// </summary>
public sealed partial class TimelineView : Component
{
    /// <summary>Seconds the strip shows across its width at most; a longer program scrolls.</summary>
    public const double MostSecondsShown = 240;

    // Room between the blocks of two segments, and between two passes of one, in pixels.
    private const float SegmentGap = 3f;
    private const float PassGap = 1f;

    // Narrower passes than this are drawn as one block for the segment.
    private const float LeastPassPixels = 5f;

    // A block's least height, as a share of the tallest, so the slowest segment still shows its metre.
    private const float LeastShare = 0.34f;

    private const float LeastLabelPixels = 34f;

    /// <summary>The strip the blocks scroll in (horizontal); its content holds them and the playhead.</summary>
    public ScrollArea Strip = null!;

    /// <summary>A pass's block: a body (Rect) with a ramp (a triangle rising to the right) on top as its child.</summary>
    public SpriteRenderer PassTemplate = null!;

    /// <summary>A segment's tap area with its metre label.</summary>
    public TextLabel SegmentTemplate = null!;

    public SpriteRenderer Playhead = null!;

    /// <summary>What the strip shows at rest: the segments and the total length.</summary>
    public TextLabel Summary = null!;

    /// <summary>While playing: minutes and ":ss" of the time played and of the time left, each pair meeting at its x.</summary>
    public TextLabel PlayedMinutes = null!;
    public TextLabel PlayedSeconds = null!;
    public TextLabel LeftMinutes = null!;
    public TextLabel LeftSeconds = null!;

    /// <summary>Shown while playing: the clock labels and their captions.</summary>
    public GameObject Clock = null!;

    /// <summary>[0] a segment at rest, [1] the segment playing.</summary>
    public Color32[] BlockCol = [];

    /// <summary>[0] a metre on a block at rest, [1] on the block playing.</summary>
    public Color32[] LabelCol = [];

    /// <summary>Height of the blocks' area, in pixels.</summary>
    public float AreaPixels = 100f;

    /// <summary>Room left and right of the strip, in pixels.</summary>
    public float MarginPixels = 32f;

    /// <summary>The automated page's edit entry: the strip's parts show while it does.</summary>
    public GameObject Page = null!;

    /// <summary>The strip's parts: the card, its blocks and labels, the loop-this-segment switch.</summary>
    public GameObject Parts = null!;

    /// <summary>The clock's captions, left out where the card is too narrow for them.</summary>
    public TextLabel[] Captions = [];

    /// <summary>The card behind the strip, as wide as the window less <see cref="CardMarginPixels"/> each side.</summary>
    public SpriteRenderer Card = null!;
    public float CardMarginPixels = 20f;

    /// <summary>The loop-this-segment switch, coloured [0] off and [1] on.</summary>
    public SpriteRenderer LoopSwitch = null!;
    public Color32[] LoopCol = [];

    private static readonly string[] s_seconds = MakeSeconds();

    private readonly List<SpriteRenderer> _bodies = [];
    private readonly List<SpriteRenderer> _ramps = [];
    private readonly List<TextLabel> _labels = [];
    private readonly List<(int Segment, int First, int Count)> _drawn = [];
    private ProgSegment[] _shown = [];
    private bool _shownBars;
    private float _shownWidth = -1f;
    private ProgramTimeline? _model;
    private float _pixelsPerSecond;
    private int _lit = -1;
    private string[] _minutes = [];
    private string[] _leftMinutes = [];
    private int _shownSecond = -1;
    private bool _clockShown;

    private Metronome.Tikora _transport = null!;
    private AutomateManager _automate = null!;

    /// <summary>The model the strip draws, or null before its first look at the program.</summary>
    public ProgramTimeline? Model => _model;

    /// <summary>Where the playhead stands, in seconds from the first click (0 while stopped).</summary>
    public double PlayheadSeconds { get; private set; }

    /// <summary>Pixels of the strip per second of the program.</summary>
    public float PixelsPerSecond => _pixelsPerSecond;

    /// <summary>Hands over the parts the strip reads: the transport that plays and the program it shows.</summary>
    public void Connect(Metronome.Tikora transport, AutomateManager automate)
    {
        _transport = transport;
        _automate = automate;
    }

    // The playhead moves with the sound.
    protected override bool IsAnimating => _transport is not null && _transport.isPlaying && _transport.Mt == 2 && Page.ActiveInHierarchy;

    protected override void Update()
    {
        bool shown = Page.ActiveInHierarchy;
        if (Parts.ActiveSelf != shown)
        {
            Parts.SetActive(shown);
        }
        if (!shown)
        {
            return;
        }
        if (Changed())
        {
            Build();
        }
        Color32 loop = LoopCol[_transport.isSegLoop ? 1 : 0];
        if (LoopSwitch.Color != loop)
        {
            LoopSwitch.Color = loop;
        }
        bool playing = _transport.isPlaying && _transport.Mt == 2;
        Follow(playing);
    }

    /// <summary>Seconds from the first click to <paramref name="x"/> (pixels from the strip's left end).</summary>
    public double SecondsAt(float x) => _pixelsPerSecond > 0 ? x / _pixelsPerSecond : 0;

    private bool Changed()
    {
        List<ProgItem> rows = _automate.ProgItems;
        if (rows.Count != _shown.Length || _transport.isAutbar != _shownBars || Scene.Camera.WorldWidth != _shownWidth)
        {
            return true;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Segment != _shown[i])
            {
                return true;
            }
        }
        return false;
    }

    // The playhead, the lit block and the clock, from where the sound stands in the pass playing.
    private void Follow(bool playing)
    {
        if (_model is null)
        {
            return;
        }
        int segment = playing ? Math.Clamp(_transport.AutID, 0, _model.Segments.Count - 1) : -1;
        Light(segment);
        Playhead.GameObject.SetActive(playing);
        if (_clockShown != playing)
        {
            _clockShown = playing;
            Clock.SetActive(playing);
            Summary.GameObject.SetActive(!playing);
            _shownSecond = -1;
        }
        if (!playing)
        {
            PlayheadSeconds = 0;
            return;
        }
        int pass = _transport.isAutbar ? _transport.CurLoop : _transport.McurLoop;
        pass = Math.Clamp(pass, 0, Math.Max(_model.Segments[segment].Loop, 1) - 1);
        double since = _transport.isPre
            ? 0
            : (_transport.SeenPosition() - Volatile.Read(ref _transport.Plan.PassFrame)) / Scene.Audio.SampleRate;
        double t = _model.PassStart(segment, pass) + Math.Clamp(since, 0, _model.PassSeconds(segment, pass));
        PlayheadSeconds = t;
        float x = (float)(t * _pixelsPerSecond);
        Playhead.Transform.LocalPosition = Playhead.Transform.LocalPosition with { X = x / 100f };
        KeepInView(x);
        ShowClock(t);
    }

    private void KeepInView(float x)
    {
        if (Strip.IsDragging || Strip.MaxOffset <= 0f)
        {
            return;
        }
        float view = Strip.VisibleLength * 100f;
        float left = Strip.Offset * 100f;
        if (x > left + (view * 0.7f) || x < left + (view * 0.1f))
        {
            Strip.Offset = Math.Clamp((x - (view * 0.3f)) / 100f, 0f, Strip.MaxOffset);
        }
    }

    private void ShowClock(double t)
    {
        int played = (int)t;
        if (played == _shownSecond)
        {
            return;
        }
        _shownSecond = played;
        int left = Math.Max(0, (int)Math.Ceiling(_model!.TotalSeconds - t));
        PlayedMinutes.Text = _minutes[Math.Min(played / 60, _minutes.Length - 1)];
        PlayedSeconds.Text = s_seconds[played % 60];
        LeftMinutes.Text = _leftMinutes[Math.Min(left / 60, _leftMinutes.Length - 1)];
        LeftSeconds.Text = s_seconds[left % 60];
    }

    private void Light(int segment)
    {
        if (segment == _lit)
        {
            return;
        }
        for (int i = 0; i < _drawn.Count; i++)
        {
            (int s, int first, int count) = _drawn[i];
            bool lit = s == segment;
            Color32 col = BlockCol[lit ? 1 : 0];
            for (int k = first; k < first + count; k++)
            {
                _bodies[k].Color = col;
                _ramps[k].Color = col;
            }
            if (s < _labels.Count)
            {
                _labels[s].Color = LabelCol[lit ? 1 : 0];
            }
        }
        _lit = segment;
    }

    private static string[] MakeSeconds()
    {
        var seconds = new string[60];
        for (int s = 0; s < 60; s++)
        {
            seconds[s] = ":" + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
        return seconds;
    }
}
