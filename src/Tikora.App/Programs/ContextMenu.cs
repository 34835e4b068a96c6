using System.Numerics;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Tweening;

namespace Tikora.Programs;

/// <summary>
/// The edit menu of the program editor: copy, paste, edit and delete for the selected row, the segment editor panel
/// of six counters under it, and the state of the row swiped open for deletion.
/// </summary>
public sealed class ContextMenu : Component
{
    public const float MenuLift = 1.03f;
    public const float NarrowWidth = 440f;
    public const float WideWidth = 590f;
    public const float MenuHeight = 100f;

    // Below this the row is lifted so that the editor panel has room above the bottom band.
    private const float EditRoomBelow = 1.7f;
    private const float EditLift = 2.2f;
    private const float SlideSeconds = 0.2f;

    private static readonly float[] s_narrowX = [-1.468f, 0f, -0.091f, 1.377f];
    private static readonly float[] s_wideX = [-2.22f, -0.72f, 0.65f, 2.12f];
    private static readonly Color32 s_delColor = new(217, 217, 217);

    public static ContextMenu inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public Transform[] ContItems = [];
    public TextLabel Del = null!;
    public SpriteRenderer Bg = null!;
    public bool isCmOpen;
    public Transform Programmer = null!;
    // The repeat count of a copy is never pasted.
    private ProgSegment? _copy;
    public MyCounter[] Progs = [];
    public bool inAct;
    public ProgItem? RevTmp;

    /// <summary>The column where the delete label of an open row parks: the program page's bars/time switch.</summary>
    public Transform DeleteColumn = null!;

    /// <summary>A hairline round the menu, sized with it.</summary>
    public SpriteRenderer? BgEdge;

    /// <summary>A small pointer from the menu to its row; it flips when the menu opens below the row.</summary>
    public SpriteRenderer? Pointer;

    /// <summary>Height of the segment editor panel under its row, in world units.</summary>
    public float PanelHeight = 1.6f;

    private Action _plusArrived = null!;
    private AutomateManager _list = null!;
    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;
    private GameObject _backArrow = null!;
    private GameObject _editorPlay = null!;
    private GameObject _editDone = null!;

    /// <summary>
    /// Main thread, when the scene is built: the program list it edits, the transport, the pages, and the header's
    /// back arrow, the editor's play button and the done control the segment editor swaps.
    /// </summary>
    public void Connect(AutomateManager list, Metronome.Tikora transport, IPageNavigator pages, GameObject backArrow, GameObject editorPlay, GameObject editDone)
    {
        _list = list;
        _transport = transport;
        _pages = pages;
        _backArrow = backArrow;
        _editorPlay = editorPlay;
        _editDone = editDone;
    }

    /// <summary>True once something has been copied in this run.</summary>
    public bool HasCopy => _copy is not null;

    protected override void Awake()
    {
        SetInst();
        _plusArrived = ParkDeleteLabel;
        Bg.Transform.Position = Vector3.Zero;
        Bg.GameObject.SetActive(false);
    }

    /// <summary>Opens the menu above the selected row (below it when the row stands at the top of the list).</summary>
    public void OpenCm()
    {
        if (inAct)
        {
            return;
        }
        AutomateManager am = _list;
        Metronome.Tikora tk = _transport;
        if (tk.isPlaying)
        {
            tk.StopMetronome();
            // The stop dims the row that was playing, which may be the one just lit.
            am.SlcItem?.SetActCol();
        }
        ProgItem? row = am.SlcItem;
        if (row is null)
        {
            return;
        }
        bool copied = HasCopy;
        float[] xs = copied ? s_wideX : s_narrowX;
        Bg.SetSize(copied ? WideWidth : NarrowWidth, MenuHeight);
        BgEdge?.SetSize(Bg.Width + 4f, MenuHeight + 4f);
        for (int i = 0; i < ContItems.Length; i++)
        {
            Transform item = ContItems[i];
            item.LocalPosition = new Vector3(xs[i], 0f, -0.1f);
        }
        ContItems[1].GameObject.SetActive(copied);

        Transform bg = Bg.Transform;
        float rowY = row.Transform.LocalPosition.Y;
        // Above the first rows the menu would stand outside the list's window, where it can be neither seen nor
        // pressed: it opens under the row there.
        float aboveTop = row.Transform.Position.Y + MenuLift + (MenuHeight * 0.005f);
        bool below = aboveTop > am.ListTop.Position.Y + 0.01f;
        float y = below ? rowY - MenuLift : rowY + MenuLift;
        bg.LocalPosition = new Vector3(bg.LocalPosition.X, y, -2f);
        if (Pointer is not null)
        {
            Pointer.FlipY = below;
            Pointer.Transform.LocalPosition = Pointer.Transform.LocalPosition with { Y = below ? 0.52f : -0.52f };
        }

        Del.Color = am.ProgItems.Count < 2 ? s_delColor.WithAlpha(78f / 255f) : s_delColor;
        Bg.GameObject.SetActive(true);
        isCmOpen = true;
    }

    /// <summary>Closes the menu and deselects the row.</summary>
    public void CloseCm()
    {
        if (!isCmOpen)
        {
            return;
        }
        Bg.GameObject.SetActive(false);
        _list.SlcItem?.UnselectPrev();
        isCmOpen = false;
    }

    /// <summary>Copies the six values of the selected row (all but its repeat count).</summary>
    public void CmCopy()
    {
        ProgItem? row = _list.SlcItem;
        if (row is not null)
        {
            _copy = row.Segment;
        }
        CloseCm();
    }

    /// <summary>Writes the copied values into the selected row; its repeat count stays.</summary>
    public void CmPaste()
    {
        AutomateManager am = _list;
        ProgItem? row = am.SlcItem;
        if (row is null || _copy is not ProgSegment copy)
        {
            return;
        }
        row.Segment = copy with { Loop = row.Loop };
        row.SetValues();
        CloseCm();
        am.SerializeAutomation();
    }

    /// <summary>Opens the segment editor under the selected row, lifting the row when the panel would not fit.</summary>
    public void CmEdit()
    {
        AutomateManager am = _list;
        ProgItem? row = am.SlcItem;
        if (row is null)
        {
            return;
        }
        _pages.ShowPage(Pages.SegmentEditor);
        float rowY = row.Transform.LocalPosition.Y;
        Programmer.LocalPosition = new Vector3(0f, rowY - 0.5f, Programmer.LocalPosition.Z);

        ScrollArea sa = am.Sa;
        Transform content = sa.Content!;
        float d = MathF.Abs(row.Transform.Position.Y - am.ListBottom.Position.Y);
        float target = content.LocalPosition.Y;
        if (d <= EditRoomBelow)
        {
            target += EditLift - d;
        }
        // Room under the row for the panel, so the list neither springs back from the lift nor hides the panel of
        // the last row; the delete and EditDone measure the list again.
        float panelBottom = -(rowY - 0.5f) + PanelHeight + 0.1f;
        sa.ContentLength = MathF.Max(sa.ContentLength, MathF.Max(target + sa.VisibleLength, panelBottom));
        if (target != content.LocalPosition.Y)
        {
            sa.StopMovement();
            content.KillTweens();
            content.MoveLocalY(target, SlideSeconds).SetEase(Ease.OutQuad);
        }

        SetMainList(row);
        SetProgrammers();

        Programmer.GameObject.SetActive(true);
        Bg.GameObject.SetActive(false);
        isCmOpen = false;
        _backArrow.SetActive(false);
        _editorPlay.SetActive(false);
        _editDone.SetActive(true);
    }

    /// <summary>Closes the segment editor, deselects the row and saves the program.</summary>
    public void EditDone()
    {
        AutomateManager am = _list;
        _pages.ShowPage(Pages.ProgramEditor);
        Programmer.GameObject.SetActive(false);
        am.SlcItem?.UnselectPrev();
        _backArrow.SetActive(true);
        _editorPlay.SetActive(true);
        _editDone.SetActive(false);
        am.CalculateScrollLength();
        am.SerializeAutomation();
    }

    /// <summary>Deletes the selected row; the rows below and the add button slide up into its place.</summary>
    public void CmDelete()
    {
        AutomateManager am = _list;
        ProgItem? row = am.SlcItem;
        List<ProgItem> rows = am.ProgItems;
        if (row is null || rows.Count < 2)
        {
            return;
        }
        if (rows[^1] == row)
        {
            ParkDeleteLabel();
        }
        float y0 = row.Transform.LocalPosition.Y;
        rows.Remove(row);
        am.SlcItem = null;
        if (RevTmp == row)
        {
            RevTmp = null;
            inAct = false;
        }
        Scene.Destroy(row.GameObject);
        for (int i = 0; i < rows.Count; i++)
        {
            Transform t = rows[i].Transform;
            if (t.LocalPosition.Y < y0)
            {
                // To the slot by index, not by +1.03 from where it is: a delete while rows still slide lands true.
                t.KillTweens();
                t.MoveLocalY(ProgItem.SlotY(i), SlideSeconds).SetEase(Ease.OutQuad);
            }
        }
        am.tmDelete?.GameObject.SetActive(false);
        Transform plus = am.Plus;
        plus.KillTweens();
        plus.MoveLocalY(ProgItem.SlotY(rows.Count), SlideSeconds).SetEase(Ease.OutQuad).OnComplete(_plusArrived);
        CloseCm();
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].OrderID = i;
        }
        am.CalculateScrollLength();
        am.Slc = false;
        am.SerializeAutomation();
        plus.GameObject.SetActive(rows.Count < AutomateManager.MaxRows);
        am.Sa.Enabled = true;
    }

    /// <summary>Copies the row's seven values into the automated mode's slot of the transport.</summary>
    public void SetMainList(ProgItem S) => _transport.SetProgSlot(S.Segment);

    /// <summary>Loads the six counters of the segment editor from the selected row.</summary>
    public void SetProgrammers()
    {
        AutomateManager am = _list;
        ProgItem? row = am.SlcItem;
        bool bars = _transport.isAutbar;
        if (row is not null && Progs.Length == 6)
        {
            Progs[0].BaseNum = row.Res1;
            Progs[1].BaseNum = row.Res2;
            Progs[2].BaseNum = row.From;
            Progs[3].BaseNum = row.To;
            Progs[4].BaseNum = bars ? row.Bar : row.Min;
            Progs[5].BaseNum = row.Loop;
        }
        for (int i = 0; i < Progs.Length; i++)
        {
            Progs[i].SetTm();
        }
        if (am.PrgBarMin is not null)
        {
            am.PrgBarMin.Text = bars ? "Bar" : "Time";
        }
    }

    /// <summary>Parks the delete label's holder out of view with the label ready to show.</summary>
    public void ParkDeleteLabel()
    {
        AutomateManager am = _list;
        if (am.tkDeleteBase is not null)
        {
            am.tkDeleteBase.LocalPosition = new Vector3(15f, 0f, 0.2f);
        }
        am.tmDelete?.GameObject.SetActive(true);
    }
}
