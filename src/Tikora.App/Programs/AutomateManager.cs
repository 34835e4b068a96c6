using System.Globalization;
using System.Numerics;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Programs;

/// <summary>
/// The program of the automated mode: the rows of the program editor in playing order, the add button, the scroll
/// area that holds them, the chain strip of the play page, and the program file "settings.json".
/// </summary>
public sealed partial class AutomateManager : Component, IProgramChain
{
    public const string FileName = "settings.json";
    public const float RowPitch = 1.03f;
    public const int MaxRows = 33;

    private const float FirstRowY = -0.5f;
    private const float RowZ = 0.2f;
    private const float ChainStep = 1.6f;
    private const float DesignLeftX = -3.2f;

    public static AutomateManager inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public Transform[] Headers = [];
    public GameObject ProgIt = null!;
    public ScrollArea Sa = null!;
    public Transform Plus = null!;
    public List<ProgItem> ProgItems = [];
    public ProgItem? SlcItem;
    public TextLabel? PrgBarMin;
    public bool Slc;
    public Transform? tkDeleteBase;
    public TextLabel? tmDelete;
    public Transform ChainPar = null!;
    public Transform ChainCont = null!;
    public GameObject ChainIt = null!;
    public List<AutChainPr> tmAutoChains = [];
    public SpriteRenderer[] Grad = [];
    public Color32[] AutChn = [];

    /// <summary>The program editor's bands above and below the list; the list shows what lies between them.</summary>
    public Transform ListTop = null!;
    public Transform ListBottom = null!;

    /// <summary>Set for a render: the stored program plays, but no file is written or moved.</summary>
    public bool StoresNothing;

    /// <summary>The library whose chosen program follows every change of settings.json; none for a render.</summary>
    public ProgramLibrary? Library;

    // The heading's x before the first spread; each width change spreads from it again.
    private float[] _headerDesignX = [];

    // Why the file on disk is not written over in this run (a damaged file that could not be moved aside, a folder).
    private string? _keptBecause;

    // What settings.json holds as this run last read or wrote it; null before either.
    private byte[]? _fileBytes;

    /// <summary>settings.json as this run last read or wrote it, byte for byte; null when it did neither.</summary>
    public byte[]? FileBytes => _fileBytes;

    private Metronome.Tikora _transport = null!;
    private ContextMenu _editMenu = null!;
    private IPageNavigator _pages = null!;
    private IModeStore _store = null!;
    private GameObject[] _anchors = [];
    private BarMinToog[] _lengthSwitches = [];

    /// <summary>The program's rows in playing order.</summary>
    IReadOnlyList<IChainRow> IProgramChain.Rows => ProgItems;

    /// <summary>The row being edited, if any.</summary>
    IChainRow? IProgramChain.Selected => SlcItem;

    /// <summary>
    /// Main thread, when the scene is built: the transport that plays the program, the edit menu, the pages, the
    /// store, the page's edge anchors (left, right) and the bars/time switches ([1] the editor's).
    /// </summary>
    public void Connect(Metronome.Tikora transport, ContextMenu editMenu, IPageNavigator pages, IModeStore store, GameObject[] anchors, BarMinToog[] lengthSwitches)
    {
        _transport = transport;
        _editMenu = editMenu;
        _pages = pages;
        _store = store;
        _anchors = anchors;
        _lengthSwitches = lengthSwitches;
    }

    public void CloseSwipedRow() => _editMenu.RevTmp?.Mr.SetZero();

    public void CloseEditMenu()
    {
        if (_editMenu.isCmOpen)
        {
            _editMenu.CloseCm();
        }
    }

    protected override void Awake()
    {
        SetInst();
    }

    /// <summary>The add button: a new row with the last row's seven values, saved at once.</summary>
    public void CreateProgNodOnClick()
    {
        bool notLoad = ProgItems.Count > 0;
        CreateProgNode(notLoad ? ProgItems[^1].Segment : ProgSegment.Fresh, notLoad);
        SerializeAutomation();
        CalculateScrollLength();
        Invoke(SetNewContPos, 0.4f);
        CloseSwipedRow();
    }

    /// <summary>Appends a row made from the row template; <paramref name="NotLoad"/> is true for a row the user adds.</summary>
    public void CreateProgNode(ProgSegment segment, bool NotLoad)
    {
        GameObject copy = Scene.Instantiate(ProgIt, Sa.Content);
        copy.SetActive(true);
        Transform t = copy.Transform;
        float y = ProgItems.Count == 0 ? FirstRowY : ProgItems[^1].Transform.LocalPosition.Y - RowPitch;
        t.Position = Vector3.Zero;
        t.LocalPosition = new Vector3(t.LocalPosition.X, y, RowZ);
        ProgItem row = copy.GetComponent<ProgItem>()!;
        row.SetRes();
        row.Segment = segment;
        row.OrderID = ProgItems.Count;
        row.SetValues();
        ProgItems.Add(row);
        // Under the new row; its own depth is kept, since depth decides what takes a touch here.
        Plus.Position = Plus.Position with { X = t.Position.X };
        Plus.LocalPosition = Plus.LocalPosition with { Y = y - RowPitch };
        if (NotLoad)
        {
            CloseEditMenu();
        }
        Plus.GameObject.SetActive(ProgItems.Count < MaxRows);
    }

    /// <summary>Replaces every row by <paramref name="segments"/> and builds the chain strip anew; nothing is written.</summary>
    public void LoadProgram(IReadOnlyList<ProgSegment> segments)
    {
        DeleteAllPrg();
        for (int i = 0; i < segments.Count; i++)
        {
            CreateProgNode(segments[i], false);
        }
        CreateAutChain();
        CalculateScrollLength();
    }

    /// <summary>Removes every row, before a stored program is loaded.</summary>
    public void DeleteAllPrg()
    {
        if (ProgItems.Count == 0)
        {
            return;
        }
        for (int i = 0; i < ProgItems.Count; i++)
        {
            Scene.Destroy(ProgItems[i].GameObject);
        }
        ProgItems.Clear();
        SlcItem = null;
        Plus.LocalPosition = Plus.LocalPosition with { Y = -RowPitch };
    }

    /// <summary>Keeps the scroll area's lengths in step with the rows: room for every row and the add button.</summary>
    public void CalculateScrollLength()
    {
        Transform content = Sa.Content!;
        float y = content.LocalPosition.Y;
        float visible = ListTop.Position.Y - ListBottom.Position.Y;
        Sa.VisibleLength = visible;
        Sa.ContentLength = MathF.Max((ProgItems.Count * RowPitch) + 1.1f, visible + 0.1f);
        content.LocalPosition = new Vector3(0f, y, -0.1f);
    }

    /// <summary>Scrolls the list to its end (after an add).</summary>
    public void SetNewContPos()
    {
        if (Sa.ContentLength > Sa.VisibleLength)
        {
            Transform content = Sa.Content!;
            content.KillTweens();
            content.MoveLocalY(Sa.ContentLength - Sa.VisibleLength, 0.2f);
        }
    }

    /// <summary>While a program plays with the editor open: keeps the playing row <paramref name="AutID"/> in view, back to the top for the first.</summary>
    public void ScrollPlay(int AutID)
    {
        Transform content = Sa.Content!;
        float end = MathF.Max(0f, Sa.ContentLength - Sa.VisibleLength);
        float y = content.LocalPosition.Y;
        // Each move replaces the one before, so moves in quick succession never fight over the list.
        content.KillTweens();
        if (AutID >= 0 && AutID < ProgItems.Count && ProgItems[AutID].Transform.Position.Y < 0f && y <= end)
        {
            content.MoveLocalY(Math.Clamp(y + RowPitch, 0f, end), 0.3f);
        }
        if (AutID == 0)
        {
            content.MoveLocalY(0f, 0.2f);
        }
    }

    /// <summary>Spreads the column headings (and the rows laid out so far) for the screen width, like a row's columns.</summary>
    public void SetHeaders()
    {
        GameObject[] anchors = _anchors;
        float l = anchors[0].Transform.Position.X;
        float r = anchors[1].Transform.Position.X;
        if (_headerDesignX.Length != Headers.Length)
        {
            _headerDesignX = new float[Headers.Length];
            for (int i = 0; i < Headers.Length; i++)
            {
                _headerDesignX[i] = Headers[i].Position.X;
            }
        }
        for (int i = 0; i < Headers.Length; i++)
        {
            Transform h = Headers[i];
            h.Position = h.Position with { X = l * _headerDesignX[i] / DesignLeftX };
        }
        for (int i = 0; i < ProgItems.Count; i++)
        {
            ProgItems[i].FitWidth();
        }
        // The list's window spans the screen, so a wide window neither clips the rows nor misses a drag.
        Sa.ViewportWidth = (r - l) * 100f;
        HitArea? area = Sa.GameObject.GetComponent<HitArea>();
        if (area is not null)
        {
            area.Width = Sa.ViewportWidth;
        }
        SizeGrad(r);
    }

    /// <summary>The two-line text of a chain item: the tempos over the time signature.</summary>
    public string GetAutoChainString(int from, int to, int ts_beat, int ts_note) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1}\n<size=140%>{2}/{3}</size>", from, to, ts_beat, ts_note);

    /// <summary>Builds the chain strip anew from the rows.</summary>
    public void CreateAutChain()
    {
        SizeGrad(_anchors[1].Transform.Position.X);
        RemoveAllAchain();
        ChainCont.KillTweens();
        ChainCont.LocalPosition = Vector3.Zero;
        for (int i = 0; i < ProgItems.Count; i++)
        {
            ProgItem row = ProgItems[i];
            GameObject copy = Scene.Instantiate(ChainIt, ChainCont);
            copy.SetActive(true);
            Transform t = copy.Transform;
            float x = i == 0 ? 0f : tmAutoChains[^1].Transform.LocalPosition.X + ChainStep;
            t.Position = Vector3.Zero;
            t.LocalPosition = new Vector3(x, 0f, 0f);
            AutChainPr item = copy.GetComponent<AutChainPr>()!;
            item.tmMain.Text = GetAutoChainString(row.From, row.To, row.Res1, row.Res2);
            item.tmMain.Color = AutChn[1];
            if (row.Loop > 1)
            {
                item.Aloop.Text = LabelTexts.WithSuffix(row.Loop, " x");
                item.Aloop.GameObject.SetActive(true);
            }
            tmAutoChains.Add(item);
        }
        if (tmAutoChains.Count > 0)
        {
            tmAutoChains[^1].Slice.SetActive(false);
        }
    }

    /// <summary>Destroys every chain item.</summary>
    public void RemoveAllAchain()
    {
        for (int i = 0; i < tmAutoChains.Count; i++)
        {
            Scene.Destroy(tmAutoChains[i].GameObject);
        }
        tmAutoChains.Clear();
    }

    /// <summary>Lights chain item <paramref name="Id"/> and slides it to the strip's middle; nothing while the editor shows.</summary>
    public void MoveToCurAut(int Id)
    {
        if (_pages.PageID == Pages.ProgramEditor || Id < 0 || Id >= tmAutoChains.Count)
        {
            return;
        }
        // Every other item is dimmed, not only the one lit last: the first is lit by the chain's reset as well.
        for (int i = 0; i < tmAutoChains.Count; i++)
        {
            tmAutoChains[i].tmMain.Color = AutChn[1];
        }
        AutChainPr item = tmAutoChains[Id];
        item.tmMain.Color = AutChn[0];
        ChainCont.KillTweens();
        ChainCont.MoveLocalX(-item.Transform.LocalPosition.X, 0.2f);
    }

    /// <summary>Redraws every row's length column in the unit now chosen (bars or time).</summary>
    public void ShowLengths()
    {
        bool bars = _transport.isAutbar;
        for (int i = 0; i < ProgItems.Count; i++)
        {
            ProgItem row = ProgItems[i];
            row.SetValues(4, bars ? row.Bar : row.Min);
        }
        if (PrgBarMin is not null)
        {
            PrgBarMin.Text = bars ? "Bar" : "Time";
        }
    }

    private void SizeGrad(float r)
    {
        for (int i = 0; i < Grad.Length; i++)
        {
            Grad[i].SetSize(r * 2f * 103f * 0.5f, 160f);
        }
    }
}
