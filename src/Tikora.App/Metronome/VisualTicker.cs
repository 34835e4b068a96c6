using System.Numerics;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>The beat row: one cell per beat with the current one lit, a marker swinging once per beat, and the play texts.</summary>
public sealed partial class VisualTicker : Component
{
    public Transform[] ParItems = [];
    public TextLabel CurBpm = null!;
    public TextLabel Fr = null!;
    public TextLabel To = null!;
    public TextLabel BrMn = null!;
    public TextLabel Res = null!;
    public TextLabel RemLoop = null!;
    public SpriteRenderer tkBase = null!;
    public SpriteRenderer tkTicker = null!;
    public SpriteRenderer tkTotalFon = null!;
    public SpriteRenderer tkTotalUst = null!;
    public float DimRange;
    public float Timer;
    public bool y;
    public int TmpTick;
    public List<SpriteRenderer> tkBeats = [];
    public Transform BeatPar = null!;
    public SpriteRenderer? HiLi;
    public SpriteRenderer tkBeat = null!;
    public SpriteRenderer? tkBeatPref;
    public Color32[] myCol = [];
    public SpriteRenderer? TmpB;
    public bool isSetted;
    public float carp;
    public int ti;
    public float t;
    public Vector3 startPosition;
    public Vector3 target;
    public float timeToReachTarget;

    /// <summary>Cell height in pixels for each <see cref="BeatLevel"/>, by its value; empty keeps every cell as tall as the template.</summary>
    public float[] LevelHeights = [];

    /// <summary>The colour of a silent beat's mark while its cell is not lit.</summary>
    public Color32 MarkRest;

    /// <summary>The colour of a cell's beat number while the cell is lit, and while it is not.</summary>
    public Color32 NumberLit;
    public Color32 NumberRest;

    /// <summary>A lit cell in a bar the gap trainer silences, and the row under such a bar, then at rest.</summary>
    public Color32 SilentLit;
    public Color32 RowSilent;
    public Color32 RowRest;

    /// <summary>The small marks under the cells where the clicks between the beats fall, from the first beat's; a bar that needs more than there are shows none.</summary>
    public SpriteRenderer[] SubMarks = [];

    /// <summary>The bar and the beat as large figures (the standard page's), or none.</summary>
    public TextLabel? BarFigure;
    public TextLabel? BeatFigure;

    /// <summary>How many bars' figures are made ahead (about ten minutes at 100 in 4/4).</summary>
    public const int WarmBars = 256;

    /// <summary>Bars begun since the run started, as the row has shown them.</summary>
    public int BarsShown { get; private set; }

    /// <summary>Whether the row shows a bar the gap trainer silences.</summary>
    public bool ShowsSilentBar { get; private set; }

    private Tikora _transport = null!;
    private AudioTest _synth = null!;
    private BeatMute _mute;
    private int _litBeat = -1;
    private int _subShown = -1;
    private int _subBeats = -1;
    private IProgramChain _chain = null!;
    private IPageNavigator _pages = null!;

    /// <summary>Main thread, when the scene is built: the transport it shows and the parts its row depends on.</summary>
    public void Connect(Tikora transport, AudioTest synth, IProgramChain chain, IPageNavigator pages)
    {
        _transport = transport;
        _synth = synth;
        _chain = chain;
        _pages = pages;
    }

    protected override void Start()
    {
        DimRange = tkBase.Width / 100f;
        startPosition = new Vector3(-DimRange * 0.5f, 0f, -0.1f);
        tkTicker.Transform.LocalPosition = startPosition;
        target = new Vector3(DimRange * 0.5f, 0f, -0.1f);
        Invoke(SetBeats, 1.2f);
        CalcTotal();
        // The bar figure's texts are made and laid out once here, so the first bars of a run allocate nothing as they come.
        if (BarFigure is not null)
        {
            for (int i = 1; i <= WarmBars; i++)
            {
                BarFigure.Text = LabelTexts.Number(i);
            }
            Show(BarFigure, 0);
        }
    }

    protected override void Update() => ShowSubdivision();

    public void SetBeats()
    {
        Tikora tk = _transport;
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        CreateBeats(tk.Mt == 2 && rows.Count > 0 ? rows[0].Segment.Res1 : tk.Res1[tk.Mt]);
    }

    public void CreateBeats(int b)
    {
        if (_pages.PageID == Pages.ProgramEditor)
        {
            return;
        }
        isSetted = false;
        for (int i = 0; i < tkBeats.Count; i++)
        {
            Scene.Destroy(tkBeats[i].GameObject);
        }
        tkBeats.Clear();
        TmpB = null;
        _litBeat = -1;
        _subShown = -1;
        if (b >= 1)
        {
            float w = tkBase.Width / 100f / b;
            float x = -DimRange * 0.5f;
            for (int i = 0; i < b; i++)
            {
                GameObject cell = Scene.Instantiate(tkBeat.GameObject, BeatPar);
                cell.SetActive(true);
                tkBeatPref = cell.GetComponent<SpriteRenderer>()!;
                if (i > 0)
                {
                    x += w;
                }
                cell.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                tkBeatPref.SetSize((w * 100f) - 5f, tkBeatPref.Height);
                if (cell.GetComponentInChildren<BeatCell>() is BeatCell tap)
                {
                    tap.Beat = i;
                }
                if (cell.GetComponentInChildren<TextLabel>() is TextLabel number)
                {
                    number.Text = LabelTexts.Number(i + 1);
                }
                tkBeats.Add(tkBeatPref);
                ShowLevel(i);
            }
        }
        Tikora tk = _transport;
        if (CountsBars(tk))
        {
            ShowBars(tk);
        }
        ShowSilentBar(false);
        if (tkBeats.Count > 0)
        {
            Paint(0, tk.isPlaying ? LitColor(1) : myCol[1], tk.isPlaying);
            TmpB = tkBeats[0];
            _litBeat = 0;
            isSetted = true;
        }
        ShowSubdivision();
    }

    public void SetBeats(int tick, float b)
    {
        if (tick >= 1 && tick != TmpTick)
        {
            y = !y;
            float d = 60f / (float)(_synth.bpm * b);
            timeToReachTarget = d > 0.1f ? d : 0f;
            t = 0f;
            TmpTick = tick;
        }
        t += timeToReachTarget > 0f ? Time.DeltaTime / timeToReachTarget : float.PositiveInfinity;
        float k = Math.Clamp(t, 0f, 1f);
        tkTicker.Transform.LocalPosition = y ? Vector3.Lerp(startPosition, target, k) : Vector3.Lerp(target, startPosition, k);
    }

    public void PlayBeats(int ticks) => PlayBeats(ticks, BeatMute.Heard);

    /// <summary>Lights beat <paramref name="ticks"/> (from 1; 0 none), as the gap trainer left it: a muted beat shows its mark, a silent bar dims the row.</summary>
    public void PlayBeats(int ticks, BeatMute mute)
    {
        if (_pages.PageID == Pages.ProgramEditor || !isSetted || (ticks == ti && mute == _mute))
        {
            return;
        }
        _mute = mute;
        ShowSilentBar(mute == BeatMute.SilentBar);
        if (_litBeat >= 0 && _litBeat < tkBeats.Count)
        {
            ShowMark(_litBeat, ShowsSilentBar);
            Paint(_litBeat, myCol[1], false);
        }
        // A beat past the row (beats per bar lowered just before a click wrapped it) lights nothing.
        if (ticks > 0 && ticks <= tkBeats.Count)
        {
            ShowMark(ticks - 1, mute != BeatMute.Heard);
            Paint(ticks - 1, ShowsSilentBar ? SilentLit : LitColor(ticks), true);
            TmpB = tkBeats[ticks - 1];
            _litBeat = ticks - 1;
        }
        if (ticks == 1 && ti != 1)
        {
            BarsShown += 1;
            Show(BarFigure, BarsShown);
        }
        if (ticks > 0)
        {
            Show(BeatFigure, ticks);
        }
        Tikora tk = _transport;
        int from = tk.From[tk.Mt];
        int to = tk.To[tk.Mt];
        int shown = (int)Math.Round(tk.CurBpm, MidpointRounding.ToEven);
        CurBpm.Text = LabelTexts.WithSuffix(Math.Clamp(shown, Math.Min(from, to), Math.Max(from, to)), LabelTexts.BpmSmall);
        if (ticks == 1 && CountsBars(tk))
        {
            ShowBars(tk);
        }
        ti = ticks;
    }

    public void SetZero()
    {
        tkTicker.Transform.LocalPosition = new Vector3(-DimRange * 0.5f, 0f, -0.1f);
        TmpTick = 0;
        ti = 0;
        y = false;
        BarsShown = 0;
        Show(BarFigure, 0);
        Show(BeatFigure, 0);
    }

    public void StopTicker()
    {
        _mute = BeatMute.Heard;
        ShowSilentBar(false);
        if (_litBeat >= 0 && _litBeat < tkBeats.Count)
        {
            ShowMark(_litBeat, false);
            Paint(_litBeat, myCol[1], false);
        }
        tkTicker.Transform.LocalPosition = new Vector3(-DimRange * 0.5f, 0f, -0.1f);
    }

    /// <summary>Draws cell <paramref name="beat"/> (from 0) at the level the current mode plays it: its height, and the mark of a silent beat.</summary>
    public void ShowLevel(int beat)
    {
        if (beat < 0 || beat >= tkBeats.Count || LevelHeights.Length == 0)
        {
            return;
        }
        BeatLevel level = LevelOf(beat);
        SpriteRenderer cell = tkBeats[beat];
        float full = tkBeat.Height;
        float height = LevelHeights[(int)level];
        // The cells stand on the row's floor, so the heights read as levels side by side.
        float lift = (height - full) * 0.005f;
        cell.SetSize(cell.Width, height);
        Transform t = cell.Transform;
        t.LocalPosition = t.LocalPosition with { Y = lift };
        // The cell's children (its touch area, the silent mark) stay centred on the row, whatever the cell's height.
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.GameObject.GetComponent<TextLabel>() is TextLabel number)
            {
                // The number sits in the cell itself, as large as the cell lets it.
                child.LocalPosition = new Vector3(cell.Width * 0.005f, 0f, child.LocalPosition.Z);
                number.FontSize = MathF.Min(height * 0.78f, cell.Width * 0.5f);
                continue;
            }
            child.LocalPosition = new Vector3(cell.Width * 0.005f, -lift, child.LocalPosition.Z);
            if (child.GameObject.GetComponent<HitArea>() is HitArea area)
            {
                area.Width = cell.Width + 5f;
            }
        }
        ShowMark(beat, ShowsSilentBar || (beat == _litBeat && _mute != BeatMute.Heard));
        Paint(beat, beat == _litBeat && _transport.isPlaying ? (ShowsSilentBar ? SilentLit : LitColor(beat + 1)) : myCol[1], beat == _litBeat && _transport.isPlaying);
    }

    public void CalcTotal() =>
        tkTotalUst.Transform.LocalPosition = new Vector3(-tkTotalFon.Width / 100f * 0.5f, 0f, -0.1f);

    public void SetDestination(float time)
    {
        t = 0f;
        timeToReachTarget = time > 0.1f ? time : 0f;
    }

    public void NewRes() => tkTicker.SetSize(tkTicker.Width, tkBase.Height);

    private void ShowBars(Tikora tk)
    {
        int bars = tk.Bars[tk.Mt];
        int passed = Math.Clamp(tk.PassedBars, Math.Min(1, bars), Math.Max(1, bars));
        BrMn.Text = LabelTexts.Fraction(passed, bars, LabelTexts.BarsSuffix);
    }

    // An accented beat (the first, unless the user chose otherwise) takes a colour of its own when the scene gives one (myCol[2]).
    private Color32 LitColor(int beat) => LevelOf(beat - 1) == BeatLevel.Accent && myCol.Length > 2 ? myCol[2] : myCol[0];

    private BeatLevel LevelOf(int beat)
    {
        Tikora tk = _transport;
        return tk.Mt is 0 or 1 ? tk.Patterns[tk.Mt][beat] : beat == 0 ? BeatLevel.Accent : BeatLevel.Normal;
    }

    // The cell and its silent mark light together, so a silent beat still shows when it comes. A mark over a cell of
    // full height takes the number's colour, so it reads on the cell.
    private void Paint(int beat, Color32 color, bool lit)
    {
        SpriteRenderer cell = tkBeats[beat];
        cell.Color = color;
        bool overCell = LevelHeights.Length > 0 && LevelOf(beat) != BeatLevel.Silent;
        Transform t = cell.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.GetComponent<SpriteRenderer>() is SpriteRenderer mark)
            {
                mark.Color = overCell ? (lit ? NumberLit : NumberRest) : (lit ? color : MarkRest);
            }
            else if (child.GetComponent<TextLabel>() is TextLabel number)
            {
                number.Color = lit ? NumberLit : NumberRest;
            }
        }
    }

    // 0 stands for "not playing".
    private static void Show(TextLabel? figure, int value)
    {
        if (figure is not null)
        {
            figure.Text = value > 0 ? LabelTexts.Number(value) : "–";
        }
    }

    private static bool CountsBars(Tikora tk) => (tk.Mt == 1 && tk.isFrBar) || (tk.Mt == 2 && tk.isAutbar);
}
