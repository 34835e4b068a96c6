using System.Numerics;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Programs;

/// <summary>
/// Swipe to delete on a program row: a short swipe springs back, one that shows the delete label whole leaves the row
/// open with the label beside it, a long one (80 % of the row's width) deletes the row on release. A drag that starts
/// vertical scrolls the list instead.
/// </summary>
public sealed class MyRemove : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float StartTravel = 0.2f;
    private const float NearGap = 0.8f;
    private const float SlideSeconds = 0.2f;

    public ProgItem Owner = null!;
    private float ilkX;
    private Vector3 ilkTouchPos;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;
    public float TmpX;
    private bool Dragable;
    public byte State;
    private float Mplace;
    private float Fplace;
    private float Dplace;
    private float mX;
    private bool Ot;
    public bool Over;

    // The gesture of the current press: whether its release is this row's, and whether its drag scrolls the list.
    private bool _pressTaken;
    private bool _scrolling;
    private Tween? _rowMove;
    private Tween? _labelMove;
    private Action _rowArrived = null!;
    private Action _labelAway = null!;

    /// <summary>True while the row rests swiped open, its delete label beside it.</summary>
    public bool IsOpen => !Dragable && (State == 2 || State == 4) && mX != 0f;

    /// <summary>The current press closed another row that stood swiped open; it does nothing else, however long it lasts.</summary>
    public bool PressClosedAnother { get; private set; }

    protected override void Awake()
    {
        _rowArrived = OnRowArrived;
        _labelAway = OnLabelAway;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        ContextMenu cm = Owner.EditMenu;
        _pressTaken = false;
        _scrolling = false;
        PressClosedAnother = false;
        // While the segment editor is open the edited row must stay the selected one.
        if (Owner.Pages.PageID == Pages.SegmentEditor)
        {
            return;
        }
        if (cm.RevTmp is not null && cm.RevTmp != Owner)
        {
            // A row only tapped is RevTmp too until it is home; only one swiped open makes this press do nothing else.
            PressClosedAnother = cm.inAct;
            cm.RevTmp.Mr.SetZero();
            _pressTaken = !Blocked();
            return;
        }
        if (Blocked())
        {
            return;
        }
        _pressTaken = true;
        CalcTouchPos(e);
        ilkTouchPos = curPosition;
        ilkX = Transform.Position.X - curPosition.X;
        Mplace = HalfWidth() - cm.DeleteColumn.Position.X;
        cm.RevTmp ??= Owner;
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        Vector3 moved = e.WorldPosition - e.PressWorldPosition;
        // The first few pixels decide: mostly up or down scrolls the list for the whole drag, mostly sideways swipes.
        _scrolling = !_pressTaken || MathF.Abs(moved.Y) >= MathF.Abs(moved.X) || !CanSwipe();
        if (_scrolling)
        {
            Owner.List.Sa.OnBeginDrag(e);
            return;
        }
        Swipe(e);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (_scrolling)
        {
            Owner.List.Sa.OnDrag(e);
            return;
        }
        Swipe(e);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
        if (_scrolling)
        {
            Owner.List.Sa.OnEndDrag(e);
            _scrolling = false;
        }
        Release();
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e)
    {
        // A drag that takes the press over ends it here too, with the finger still down; its release is OnEndDrag.
        if (Input.TouchCount > 0)
        {
            return;
        }
        Release();
    }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEvent e) => Over = true;

    /// <inheritdoc/>
    public void OnPointerExit(PointerEvent e) => Over = false;

    /// <summary>Stores the touch on screen (with the row's depth) and in the world.</summary>
    public void CalcTouchPos(PointerEvent e)
    {
        float depth = Transform.LocalPosition.Z;
        curScreenPoint = new Vector3(e.ScreenPosition.X, e.ScreenPosition.Y, depth);
        Vector3 world = Owner.Transport.Tk.ScreenToWorld(new Vector2(curScreenPoint.X, curScreenPoint.Y));
        curPosition = world with { Z = curScreenPoint.Z };
    }

    /// <summary>Slides the row home and the delete label away; scrolling and selecting work again once it is done.</summary>
    public void SetZero()
    {
        AutomateManager am = Owner.List;
        // An open row was the selected one; closed, it is not, so the next tap selects again. A row with its menu
        // open is selected too, and stays so.
        if (IsOpen && am.SlcItem == Owner)
        {
            am.SlcItem = null;
        }
        _rowMove?.Kill();
        _rowMove = Transform.MoveLocalX(0f, SlideSeconds).SetEase(Ease.OutQuad);
        _labelMove?.Kill();
        Transform? label = am.tmDelete?.Transform;
        if (label is not null)
        {
            _labelMove = label.MoveLocalX(label.LocalPosition.X + 1.6f, SlideSeconds).SetEase(Ease.OutQuad).OnComplete(_labelAway);
        }
        else
        {
            OnLabelAway();
        }
        State = 0;
        mX = 0f;
        Dragable = false;
        Ot = false;
    }

    /// <inheritdoc/>
    protected override void OnCloned(CloneMap map)
    {
        Owner = map.Map(Owner);
        Owner.Mr = this;
        _rowMove = null;
        _labelMove = null;
    }

    private bool Blocked() => Input.TouchCount > 1 || Owner.Transport.isPlaying;

    private bool CanSwipe() =>
        Owner.List.ProgItems.Count >= 2 && !Blocked() && Owner.EditMenu.RevTmp == Owner;

    private float HalfWidth() => Owner.Fon.Width / 200f;

    private void Swipe(PointerEvent e)
    {
        AutomateManager am = Owner.List;
        ContextMenu cm = Owner.EditMenu;
        if (!Over || !_pressTaken || Input.TouchCount != 1 || !CanSwipe() || am.Sa.Content!.LocalPosition.Y < 0f)
        {
            return;
        }
        CalcTouchPos(e);
        float dx = ilkTouchPos.X - curPosition.X;
        float dy = ilkTouchPos.Y - curPosition.Y;
        if (MathF.Abs(dx) < StartTravel || MathF.Abs(dx) <= MathF.Abs(dy))
        {
            return;
        }
        Transform holder = am.tkDeleteBase!;
        Transform label = am.tmDelete!.Transform;
        if (!Dragable)
        {
            cm.inAct = true;
            am.Sa.Enabled = false;
            holder.LocalPosition = new Vector3(0f, Transform.LocalPosition.Y, 0.3f);
            Dragable = true;
            // The menu would act on the row now swiped, not on the one it was opened for.
            cm.CloseCm();
        }
        _rowMove?.Kill();
        _rowMove = null;
        Transform.Position = new Vector3(curPosition.X + ilkX, Transform.Position.Y, 0f);
        Vector3 local = Transform.LocalPosition;
        float x = Math.Clamp(local.X, -10f, 0f);
        Transform.LocalPosition = new Vector3(x, local.Y, 0.2f);

        float h = HalfWidth();
        float w = Owner.Fon.Width / 125f;
        float s = dx - mX;
        if (MathF.Abs(s - NearGap) <= Mplace || x >= -0.9f)
        {
            _labelMove?.Kill();
            _labelMove = null;
            label.LocalPosition = new Vector3(x + h + NearGap, 0f, -0.08f);
            State = 3;
            Ot = false;
            return;
        }
        if (MathF.Abs(s) >= w)
        {
            if (State != 1)
            {
                MoveLabel(label, x + h + NearGap);
                State = 1;
            }
            return;
        }
        switch (State)
        {
            case 2:
            case 4:
                break;
            case 1:
                MoveLabel(label, Dplace);
                State = 2;
                break;
            default:
                State = 4;
                if (!Ot)
                {
                    _labelMove?.Kill();
                    _labelMove = null;
                    label.Position = label.Position with { X = cm.DeleteColumn.Position.X };
                    Dplace = label.LocalPosition.X;
                    Fplace = x;
                    Ot = true;
                }
                break;
        }
    }

    private void MoveLabel(Transform label, float x)
    {
        _labelMove?.Kill();
        _labelMove = label.MoveLocalX(x, SlideSeconds).SetEase(Ease.OutQuad);
    }

    private void Release()
    {
        if (!_pressTaken)
        {
            return;
        }
        _pressTaken = false;
        AutomateManager am = Owner.List;
        ContextMenu cm = Owner.EditMenu;
        if (State == 1)
        {
            am.SlcItem = Owner;
            am.tmDelete?.GameObject.SetActive(false);
            cm.inAct = false;
            cm.CmDelete();
            return;
        }
        if (State == 3 && am.tmDelete is not null)
        {
            Transform label = am.tmDelete.Transform;
            // What the finger leaves is what stays: a label shown whole keeps the row open where it is.
            if (WhollyShown(label))
            {
                State = 4;
                Fplace = Transform.LocalPosition.X;
            }
            else
            {
                MoveLabel(label, label.LocalPosition.X + 1.2f);
            }
        }
        _rowMove?.Kill();
        _rowMove = Transform.MoveLocalX(State is 4 or 2 ? Fplace : 0f, SlideSeconds).SetEase(Ease.OutQuad).OnComplete(_rowArrived);
    }

    // The label's pill lies wholly inside the window's right edge.
    private bool WhollyShown(Transform label)
    {
        float half = 0f;
        for (int i = 0; i < label.ChildCount; i++)
        {
            if (label.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is SpriteRenderer pill)
            {
                half = MathF.Max(half, pill.Width * pill.Transform.LossyScale.X / 200f);
            }
        }
        Camera camera = Scene.Camera;
        return half > 0f && label.Position.X + half <= camera.Position.X + (camera.WorldWidth * 0.5f);
    }

    private void OnRowArrived()
    {
        _rowMove = null;
        Dragable = false;
        AutomateManager am = Owner.List;
        ContextMenu cm = Owner.EditMenu;
        if (State is 4 or 2)
        {
            am.SlcItem = Owner;
            cm.RevTmp = Owner;
            mX = Transform.Position.X;
            return;
        }
        if (cm.RevTmp == Owner)
        {
            cm.RevTmp = null;
        }
        Ot = false;
        am.Sa.Enabled = true;
        State = 0;
        mX = 0f;
        cm.ParkDeleteLabel();
        cm.inAct = false;
    }

    private void OnLabelAway()
    {
        _labelMove = null;
        ContextMenu cm = Owner.EditMenu;
        cm.ParkDeleteLabel();
        cm.RevTmp = null;
        cm.inAct = false;
        Owner.List.Sa.Enabled = true;
    }
}
