using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Tweening;

namespace Tikora.Metronome;

/// <summary>
/// Opens and closes the panel of time-signature counters. Opening stops playback; the panel rises and fades in, and
/// sinks and fades out when it closes.
/// </summary>
public sealed class ToogTs : Component
{
    private const float OpenSeconds = 0.18f;
    private const float CloseSeconds = 0.14f;
    private const float SinkBy = 0.18f;

    public TextLabel? Name;
    public GameObject Counters = null!;
    public bool isOn;

    /// <summary>The mode whose time signature <see cref="Name"/> shows while the panel is closed.</summary>
    public byte ModeType;

    private readonly List<Drawable> _fades = [];
    private readonly List<float> _alphas = [];
    private float _restY;
    private bool _measured;
    private GameObject? _hiddenRow;
    private int _shownHi = -1;
    private int _shownLo = -1;
    private Action _closed = null!;
    private Tikora _transport = null!;
    private ITransportScreen _screen = null!;

    /// <summary>Main thread, when the scene is built: the transport whose signature it shows and the page around it.</summary>
    public void Connect(Tikora transport, ITransportScreen screen)
    {
        _transport = transport;
        _screen = screen;
    }

    protected override void Awake() => _closed = OnClosed;

    protected override void Update()
    {
        // The signature can change under the closed panel (loading, another editor); the label follows it.
        if (Name is null)
        {
            return;
        }
        Tikora tk = _transport;
        int hi = tk.Res1[ModeType];
        int lo = tk.Res2[ModeType];
        if (hi != _shownHi || lo != _shownLo)
        {
            _shownHi = hi;
            _shownLo = lo;
            Name.Text = LabelTexts.Fraction(hi, lo, "");
        }
    }

    public void ToogClick()
    {
        bool wasOn = isOn;
        isOn = !isOn;
        if (wasOn)
        {
            CloseCounters();
        }
        else
        {
            OpenCounters();
        }
    }

    public void OpenCounters()
    {
        _screen.TimedTsClose();
        // The first-launch hint lies over the panel's top: a control found, it has done its work.
        _screen.DismissTut();
        Name?.GameObject.SetActive(false);
        Measure();
        Counters.SetActive(true);
        // The beat row waits under the panel, which stops a margin short of the play button: it would show below.
        GameObject row = _transport.Tickers.ParItems[2].GameObject;
        if (row.ActiveSelf)
        {
            row.SetActive(false);
            _hiddenRow = row;
        }
        isOn = true;
        Animate(true);
        _transport.StopMetronome();
    }

    public void CloseCounters()
    {
        Name?.GameObject.SetActive(true);
        isOn = false;
        if (!Counters.ActiveSelf)
        {
            return;
        }
        Measure();
        Animate(false);
    }

    private void Animate(bool open)
    {
        Transform panel = Counters.Transform;
        panel.KillTweens();
        for (int i = 0; i < _fades.Count; i++)
        {
            _fades[i].Transform.KillTweens();
        }
        if (open)
        {
            panel.LocalPosition = panel.LocalPosition with { Y = _restY - SinkBy };
            panel.MoveLocalY(_restY, OpenSeconds).SetEase(Ease.OutQuad);
            for (int i = 0; i < _fades.Count; i++)
            {
                _fades[i].SetAlpha(0f);
                _fades[i].FadeAlpha(_alphas[i], OpenSeconds);
            }
        }
        else
        {
            for (int i = 0; i < _fades.Count; i++)
            {
                _fades[i].FadeAlpha(0f, CloseSeconds);
            }
            // Made after the fades, so it completes after them and its hiding restores their alpha last.
            panel.MoveLocalY(_restY - SinkBy, CloseSeconds).SetEase(Ease.OutQuad).OnComplete(_closed);
        }
    }

    private void OnClosed()
    {
        Counters.SetActive(false);
        _hiddenRow?.SetActive(true);
        _hiddenRow = null;
        Transform panel = Counters.Transform;
        panel.LocalPosition = panel.LocalPosition with { Y = _restY };
        for (int i = 0; i < _fades.Count; i++)
        {
            _fades[i].SetAlpha(_alphas[i]);
        }
    }

    // The panel's resting place and the full alpha of everything drawn on it, taken before the first animation.
    private void Measure()
    {
        if (_measured)
        {
            return;
        }
        _measured = true;
        _restY = Counters.Transform.LocalPosition.Y;
        Collect(Counters.Transform);
    }

    private void Collect(Transform t)
    {
        IReadOnlyList<Component> cs = t.GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Drawable d)
            {
                _fades.Add(d);
                _alphas.Add(d.Color.Alpha);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }
}
