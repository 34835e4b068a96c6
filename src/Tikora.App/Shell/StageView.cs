using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;
using Tikora.Platform.Tweening;

namespace Tikora.Shell;

/// <summary>
/// The whole window given to the beat, the bar, the tempo and the program's segment in the largest type it allows,
/// read from across a stage; optionally the window flashes on each beat or on beat 1 alone, never more than
/// <see cref="MostFlashesPerSecond"/> times a second.
/// </summary>
public sealed class StageView : Component
{
    /// <summary>Flashes never come closer than this: faster ones can set off seizures in people with photosensitive epilepsy.</summary>
    public const int MostFlashesPerSecond = 3;

    /// <summary>The preference that keeps the flash choice (a <see cref="StageFlash"/>) and the one that opens the view at start.</summary>
    public const string FlashKey = "StageFlash";
    public const string OpenKey = "StageOn";

    public GameObject Window = null!;
    public SpriteRenderer Back = null!;
    public TextLabel Beat = null!;
    public TextLabel Bar = null!;
    public TextLabel Tempo = null!;
    public TextLabel Segment = null!;
    public TextLabel FlashButton = null!;

    /// <summary>[0] the back at rest, [1] a beat's flash, [2] beat 1's flash.</summary>
    public Color32[] Colors = [];

    private Metronome.Tikora _transport = null!;
    private AudioTest _synth = null!;
    private IProgramChain _chain = null!;
    private PreferenceStore _prefs = null!;
    private int _beat = -1;
    private int _bar = -1;
    private int _tempo = -1;
    private int _segment = -2;
    private Vector2 _laidOutFor;

    /// <summary>Main thread, when the scene is built.</summary>
    public void Connect(Metronome.Tikora transport, AudioTest synth, IProgramChain chain)
    {
        _transport = transport;
        _synth = synth;
        _chain = chain;
    }

    /// <summary>What flashes.</summary>
    public StageFlash Flash { get; private set; }

    /// <summary>Main thread: the view opened or closed, or its flash changed.</summary>
    public event Action? Changed;

    /// <summary>Flashes shown since start.</summary>
    public int FlashCount { get; private set; }

    /// <summary>True while the view shows.</summary>
    public bool IsOpen => Window.ActiveSelf;

    /// <summary>Main thread, as the app starts: the flash as chosen, and the view open if it was left open.</summary>
    public void Restore()
    {
        _prefs = Scene.Services.Prefs;
        Flash = (StageFlash)Math.Clamp(_prefs.GetInt(FlashKey, 0), 0, 2);
        ShowFlashChoice();
        if (_prefs.GetInt(OpenKey, 0) == 1)
        {
            Open();
        }
    }

    /// <summary>Opens the view, or closes it when it shows; the choice is kept.</summary>
    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        Window.SetActive(true);
        _beat = _bar = _tempo = -1;
        _segment = -2;
        _laidOutFor = default;
        _prefs.SetInt(OpenKey, 1);
        Changed?.Invoke();
    }

    public void Close()
    {
        Back.Transform.KillTweens();
        Window.SetActive(false);
        _prefs.SetInt(OpenKey, 0);
        Changed?.Invoke();
    }

    /// <summary>The flash button: off, every beat, beat 1 only, off again.</summary>
    public void CycleFlash()
    {
        Flash = (StageFlash)(((int)Flash + 1) % 3);
        _prefs.SetInt(FlashKey, (int)Flash);
        ShowFlashChoice();
        Changed?.Invoke();
    }

    /// <summary>
    /// Whether a beat (<paramref name="beat"/> from 1) of a bar of <paramref name="beatsPerBar"/>, each
    /// <paramref name="beatSeconds"/> long, flashes under <paramref name="flash"/>: beats closer than a third of a second
    /// flash only on beat 1, and bars that short not at all.
    /// </summary>
    public static bool Flashes(StageFlash flash, int beat, int beatsPerBar, double beatSeconds)
    {
        const double Closest = 1.0 / MostFlashesPerSecond;
        return flash switch
        {
            StageFlash.EveryBeat when beatSeconds >= Closest => true,
            StageFlash.EveryBeat or StageFlash.DownbeatOnly => beat == 1 && beatSeconds * Math.Max(1, beatsPerBar) >= Closest,
            _ => false,
        };
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        Camera camera = Scene.Camera;
        var size = new Vector2(camera.WorldWidth, camera.WorldHeight);
        if (size != _laidOutFor)
        {
            Layout(size);
        }
        Metronome.Tikora tk = _transport;
        VisualTicker row = tk.Tickers;
        int beat = tk.isPlaying ? row.ti : 0;
        if (beat != _beat)
        {
            if (beat >= 1 && Flashes(Flash, beat, tk.Res1[tk.Mt], 60.0 / _synth.bpm * 4 / Math.Max(1, tk.Res2[tk.Mt])))
            {
                FlashNow(beat);
            }
            _beat = beat;
            Beat.Text = beat >= 1 ? LabelTexts.Number(beat) : "–";
        }
        int bar = tk.isPlaying ? row.BarsShown : 0;
        if (bar != _bar)
        {
            _bar = bar;
            Bar.Text = bar >= 1 ? LabelTexts.Number(bar) : "–";
        }
        int from = tk.From[tk.Mt];
        int to = tk.To[tk.Mt];
        int tempo = tk.Mt == 0 || !tk.isPlaying ? from : Math.Clamp((int)Math.Round(tk.CurBpm, MidpointRounding.ToEven), Math.Min(from, to), Math.Max(from, to));
        if (tempo != _tempo)
        {
            _tempo = tempo;
            Tempo.Text = LabelTexts.Number(tempo);
        }
        int segment = tk.Mt == 2 ? tk.AutID : -1;
        if (segment != _segment)
        {
            _segment = segment;
            int count = _chain.Rows.Count;
            Segment.Text = segment >= 0 && count > 0 ? "SEGMENT " + LabelTexts.Fraction(segment + 1, count, "") : "";
        }
    }

    private void FlashNow(int beat)
    {
        FlashCount += 1;
        Back.Transform.KillTweens();
        Back.Color = Colors[beat == 1 ? 2 : 1];
        Back.FadeColor(Colors[0], 0.15f);
    }

    // The numbers take the window as it is: the beat as large as the height and width let two digits stand.
    private void Layout(Vector2 world)
    {
        _laidOutFor = world;
        Back.SetSize(world.X * 100f, world.Y * 100f);
        float w = world.X * 100f;
        float h = world.Y * 100f;
        Beat.FontSize = MathF.Min(h * 0.46f, w * 0.6f);
        Beat.Transform.LocalPosition = new Vector3(0f, world.Y * 0.1f, Beat.Transform.LocalPosition.Z);
        float small = MathF.Min(h * 0.13f, w * 0.16f);
        Bar.FontSize = Tempo.FontSize = small;
        float rowY = -world.Y * 0.26f;
        Bar.Transform.LocalPosition = new Vector3(-world.X * 0.25f, rowY, Bar.Transform.LocalPosition.Z);
        Tempo.Transform.LocalPosition = new Vector3(world.X * 0.25f, rowY, Tempo.Transform.LocalPosition.Z);
        Segment.FontSize = small * 0.4f;
        Segment.Transform.LocalPosition = new Vector3(0f, world.Y * 0.42f, Segment.Transform.LocalPosition.Z);
        FlashButton.FontSize = MathF.Max(20f, small * 0.22f);
        FlashButton.Transform.LocalPosition = new Vector3(0f, -world.Y * 0.44f, FlashButton.Transform.LocalPosition.Z);
        SetCaptions(Bar, small);
        SetCaptions(Tempo, small);
    }

    private static void SetCaptions(TextLabel figure, float size)
    {
        Transform t = figure.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<TextLabel>() is TextLabel caption)
            {
                caption.FontSize = size * 0.28f;
                caption.Transform.LocalPosition = new Vector3(0f, size * 0.0075f, caption.Transform.LocalPosition.Z);
            }
        }
    }

    private void ShowFlashChoice() => FlashButton.Text = Flash switch
    {
        StageFlash.EveryBeat => "FLASH: EVERY BEAT",
        StageFlash.DownbeatOnly => "FLASH: BEAT 1",
        _ => "FLASH: OFF",
    };
}
