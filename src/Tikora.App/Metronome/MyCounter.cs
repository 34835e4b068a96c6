using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>
/// A number that steps up when its upper half is pressed and down on its lower half, repeats while held still, and
/// follows the finger when dragged up or down. Edits beats per bar, note value, or a length in bars or seconds.
/// </summary>
public sealed class MyCounter : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string BarsUnit = "Bars";
    public const string BarUnit = "Bar";
    /// <summary>The unit beside a length in seconds, shown as minutes and seconds.</summary>
    public const string TimeUnitWord = "Time";

    private const float RepeatAfterSeconds = 0.7f;

    public byte ModeType;
    public byte Type;
    public TextLabel TmValue = null!;
    public Vector3 screenPoint;
    public Vector3 curScreenPoint;
    public Vector3 curPosition;
    public float TouchBeginT;
    public float TouchDifT;
    public float ilkY;
    public float Fark;
    public int BaseNum;
    public int MinClamp;
    public int MaxClamp;
    public int DragSpeed;
    public int AutSpeed;
    public int TmpNum;
    public bool isDraging;

    /// <summary>The up and down marks, [0] and [1]; the one of a press's direction takes <see cref="ArrowCol"/>[0] while held.</summary>
    public SpriteRenderer[] Arrows = [];
    public Color32[] ArrowCol = [];

    private double _beganAt;
    private bool _down;
    private bool _up;
    private Tikora _transport = null!;
    private ITransportScreen _screen = null!;
    private IModeStore _store = null!;
    private IProgramChain _chain = null!;
    private IBeatPatterns _patterns = null!;

    /// <summary>Main thread, when the scene is built: the transport whose values it edits and the parts that show and store them.</summary>
    public void Connect(Tikora transport, ITransportScreen screen, IModeStore store, IProgramChain chain, IBeatPatterns patterns)
    {
        _transport = transport;
        _screen = screen;
        _store = store;
        _chain = chain;
        _patterns = patterns;
    }

    protected override void Start() => OnStart();

    public void OnStart() => SetTm();

    /// <summary>Takes the value from the transport and shows it.</summary>
    public void SetTm()
    {
        Tikora tk = _transport;
        switch (Type)
        {
            case 0:
                BaseNum = tk.Res1[ModeType];
                TmValue.Text = LabelTexts.Number(BaseNum);
                break;
            case 1:
                BaseNum = tk.Res2[ModeType];
                TmValue.Text = LabelTexts.Number(BaseNum);
                break;
            case 4 when ModeType is 1 or 2:
                if (CountsBars())
                {
                    MinClamp = CounterRanges.Bars.Min;
                    MaxClamp = CounterRanges.Bars.Max;
                    BaseNum = tk.Bars[ModeType];
                    if (ModeType == 1)
                    {
                        ShowBarsUnit(BaseNum);
                    }
                    TmValue.Text = LabelTexts.Number(BaseNum);
                }
                else
                {
                    MinClamp = CounterRanges.Seconds.Min;
                    MaxClamp = CounterRanges.Seconds.Max;
                    BaseNum = tk.Minutes[ModeType];
                    if (ModeType == 1)
                    {
                        ShowTimeUnit();
                    }
                    TmValue.Text = MinutesForm(BaseNum);
                }
                break;
            default:
                // The segment editor's tempo and repeat counters show the row they were loaded from.
                TmValue.Text = LabelTexts.Number(BaseNum);
                break;
        }
        TmpNum = BaseNum;
    }

    public void OnPointerDown(PointerEvent e)
    {
        _beganAt = Time.RealTimeSinceStartup;
        TouchBeginT = (float)_beganAt;
        TouchDifT = 0f;
        Fark = 0f;
        TakeTouch(e.ScreenPosition);
        ilkY = curPosition.Y;
        _up = ilkY > Transform.Position.Y;
        _down = true;
        int result;
        if (Type == 1)
        {
            result = Clamp(_up ? BaseNum * 2 : BaseNum / 2);
        }
        else if (CountsSeconds())
        {
            result = Clamp(SecondsStep(BaseNum, _up));
        }
        else
        {
            // Unclamped here, so a tap past an end shows the end and the release settles on it.
            result = _up ? BaseNum + 1 : BaseNum - 1;
        }
        BaseNum = result;
        TmpNum = Clamp(result);
        SendValues();
        HighlightArrow(true);
        _screen.TsCancelClose();
    }

    protected override void Update()
    {
        if (!_down)
        {
            return;
        }
        TakeTouch(Input.PointerScreenPosition);
        Fark = (curPosition.Y - ilkY) * DragSpeed;
        TouchDifT = (float)(Time.RealTimeSinceStartup - _beganAt);
        if (TouchDifT >= RepeatAfterSeconds && Fark == 0f)
        {
            isDraging = false;
            if (AutSpeed > 0 && Time.FrameCount % AutSpeed == 0)
            {
                TmpNum = Clamp(StepFrom(TmpNum, _up));
            }
        }
        if (curPosition.Y != ilkY)
        {
            if (!isDraging)
            {
                BaseNum = TmpNum;
            }
            int c = (int)Fark;
            int d = Clamp(BaseNum + c);
            if (d != TmpNum)
            {
                if (Type == 1)
                {
                    TmpNum = Clamp(Fark > 0f ? TmpNum * 2 : TmpNum / 2);
                }
                else if (CountsSeconds())
                {
                    TmpNum = Clamp(BaseNum >= 60 ? BaseNum + (c * 60) : BaseNum + (c * 10));
                }
                else
                {
                    TmpNum = d;
                }
            }
            isDraging = true;
        }
        SendValues();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_down)
        {
            return;
        }
        _down = false;
        isDraging = false;
        BaseNum = TmpNum;
        SendValues();
        HighlightArrow(false);
        IModeStore settings = _store;
        switch (Type)
        {
            case 1:
                settings.SetRes2();
                break;
            case 0:
                settings.SetRes1();
                break;
            case 4 when ModeType == 1:
                if (_transport.isFrBar)
                {
                    settings.SetBars();
                }
                else
                {
                    settings.SetMinutes();
                }
                break;
        }
        _screen.TsClose();
    }

    /// <summary>Writes <see cref="TmpNum"/> into slot <c>Mt</c> of the transport, the synthesizer and the displays.</summary>
    public void SendValues()
    {
        Tikora tk = _transport;
        int mt = tk.Mt;
        switch (Type)
        {
            case 0:
                tk.Res1[mt] = TmpNum;
                // The levels first: a click between the two hand-offs then plays a beat the pattern has.
                _patterns.FitPattern(mt, TmpNum);
                tk.PublishSignature();
                // Rebuilt only when the count changes: a held counter sends every frame.
                if (tk.Tickers.tkBeats.Count != TmpNum)
                {
                    tk.Tickers.CreateBeats(TmpNum);
                }
                TmValue.Text = LabelTexts.Number(TmpNum);
                break;
            case 1:
                tk.Res2[mt] = TmpNum;
                tk.Mult = tk.Res2[mt] * 0.25f;
                tk.PublishSignature();
                TmValue.Text = LabelTexts.Number(TmpNum);
                break;
            case 4 when ModeType is 1 or 2:
                if (CountsBars())
                {
                    tk.Bars[mt] = TmpNum;
                    if (ModeType == 1)
                    {
                        ShowBarsUnit(TmpNum);
                    }
                    TmValue.Text = LabelTexts.Number(TmpNum);
                }
                else
                {
                    tk.Minutes[mt] = TmpNum;
                    if (ModeType == 1)
                    {
                        ShowTimeUnit();
                    }
                    TmValue.Text = MinutesForm(TmpNum);
                }
                break;
            default:
                TmValue.Text = LabelTexts.Number(TmpNum);
                break;
        }
        if (mt == 2)
        {
            _chain.Selected?.SetValues(Type, TmpNum);
        }
    }

    public void SetBarUp()
    {
        BaseNum = Clamp(Type == 1 ? BaseNum * 2 : BaseNum + 1);
        TmpNum = BaseNum;
        SendValues();
    }

    /// <summary>A length in seconds as shown: minutes and seconds, so 90 s reads 1:30.</summary>
    public static string MinutesForm(int seconds) => LabelTexts.Clock(seconds);

    /// <summary>The unit beside a length in bars.</summary>
    public static string BarsUnitFor(int bars) => bars > 1 ? BarsUnit : BarUnit;

    private bool CountsBars() => ModeType == 1 ? _transport.isFrBar : _transport.isAutbar;

    private bool CountsSeconds() => Type == 4 && ((ModeType == 1 && !_transport.isFrBar) || (ModeType == 2 && !_transport.isAutbar));

    private int StepFrom(int from, bool up)
    {
        if (Type == 1)
        {
            return up ? from * 2 : from / 2;
        }
        if (CountsSeconds())
        {
            return SecondsStep(from, up);
        }
        return up ? from + 1 : from - 1;
    }

    // Ten seconds at a time below a minute, a minute at a time above.
    private static int SecondsStep(int from, bool up) => up ? from + (from < 60 ? 10 : 60) : from - (from <= 60 ? 10 : 60);

    private int Clamp(int value) => MaxClamp >= MinClamp ? Math.Clamp(value, MinClamp, MaxClamp) : value;

    private void TakeTouch(Vector2 screen)
    {
        curScreenPoint = new Vector3(screen.X, screen.Y, Transform.LocalPosition.Z);
        Vector3 world = _transport.Tk.ScreenToWorld(screen);
        curPosition = new Vector3(world.X, world.Y, curScreenPoint.Z);
    }

    // The label is the From-To page's; the automated counter has none.
    private void ShowBarsUnit(int bars)
    {
        TextLabel? label = _screen.LengthUnit;
        if (label is not null)
        {
            label.Text = BarsUnitFor(bars);
        }
    }

    private void ShowTimeUnit()
    {
        TextLabel? label = _screen.LengthUnit;
        if (label is not null)
        {
            label.Text = TimeUnitWord;
        }
    }

    private void HighlightArrow(bool pressed)
    {
        if (Arrows.Length < 2 || ArrowCol.Length < 2)
        {
            return;
        }
        Arrows[0].Color = pressed && _up ? ArrowCol[0] : ArrowCol[1];
        Arrows[1].Color = pressed && !_up ? ArrowCol[0] : ArrowCol[1];
    }
}
