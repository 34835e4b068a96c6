using System.Numerics;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Programs;

/// <summary>
/// The reorder handle of a program row: lifts the row, lets it follow the finger up and down while the neighbours
/// slide aside one row pitch at a time, and saves the program when the row is dropped.
/// </summary>
public sealed class SelectSwap : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    // A swap happens once the row has moved 0.68 (1.03 − 0.35) from its slot towards the neighbour.
    private const float SwapReach = 0.35f;
    private const float LiftZ = -1.2f;
    private const float SlideSeconds = 0.2f;
    private const float SettleSeconds = 0.05f;

    private static readonly Comparison<ProgItem> s_byOrder = static (a, b) => a.OrderID.CompareTo(b.OrderID);

    public ProgItem Owner = null!;
    private float ilkY;
    private Vector3 ilkTouchPos;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;
    public int IndID;
    private float TarY;
    public float TmpY;

    // The press was taken: the row is lifted and its drop is due.
    private bool _lifted;
    private Action _dropped = null!;
    private Action _settled = null!;

    protected override void Awake()
    {
        _dropped = OnDropped;
        _settled = OnSettled;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        // While the segment editor is open the edited row keeps its place.
        if (Input.TouchCount > 1 || Owner.Transport.isPlaying || Owner.Pages.PageID == Pages.SegmentEditor)
        {
            return;
        }
        ContextMenu cm = Owner.EditMenu;
        AutomateManager am = Owner.List;
        cm.RevTmp?.Mr.SetZero();
        CalcTouchPos(e);
        ilkTouchPos = curPosition;
        Transform row = Owner.Transform;
        ilkY = row.Position.Y - curPosition.Y;
        IndID = am.ProgItems.IndexOf(Owner);
        // Caught while still sliding aside or settling: it comes to rest in its own slot all the same.
        row.KillTweens();
        Owner.Dset = false;
        TarY = ProgItem.SlotY(IndID);
        row.LocalPosition = new Vector3(0f, row.LocalPosition.Y, LiftZ);
        Owner.Fon.Color = Owner.MyColor[1];
        if (cm.isCmOpen)
        {
            cm.CloseCm();
        }
        _lifted = true;
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e) => OnDrag(e);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        AutomateManager am = Owner.List;
        if (!_lifted || Input.TouchCount > 1 || Owner.Transport.isPlaying || am.Sa.IsScrolling)
        {
            return;
        }
        CalcTouchPos(e);
        Transform row = Owner.Transform;
        row.Position = new Vector3(0f, curPosition.Y + ilkY, 0f);
        row.LocalPosition = new Vector3(0f, row.LocalPosition.Y, LiftZ);

        List<ProgItem> rows = am.ProgItems;
        float y = row.LocalPosition.Y;
        if (IndID + 1 < rows.Count && y < rows[IndID + 1].Transform.LocalPosition.Y + SwapReach && !rows[IndID + 1].Dset)
        {
            Swap(rows, rows[IndID + 1], AutomateManager.RowPitch);
        }
        else if (IndID >= 1 && y > rows[IndID - 1].Transform.LocalPosition.Y - SwapReach && !rows[IndID - 1].Dset)
        {
            Swap(rows, rows[IndID - 1], -AutomateManager.RowPitch);
        }
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e)
    {
        if (!_lifted || Input.TouchCount > 1)
        {
            return;
        }
        // Dropped even when play started during the drag, so a row is never left lifted.
        _lifted = false;
        Owner.Fon.Color = Owner.MyColor[0];
        Owner.List.SlcItem = null;
        Owner.Transform.MoveLocalY(TarY, SlideSeconds).SetEase(Ease.OutQuad).OnComplete(_dropped);
    }

    /// <summary>A tap on the handle only lifts and drops the row; it does not select it.</summary>
    public void OnPointerClick(PointerEvent e)
    {
    }

    /// <summary>Stores the touch on screen (with the row's depth) and in the world.</summary>
    public void CalcTouchPos(PointerEvent e)
    {
        curScreenPoint = new Vector3(e.ScreenPosition.X, e.ScreenPosition.Y, Owner.Transform.LocalPosition.Z);
        Vector3 world = Owner.Transport.Tk.ScreenToWorld(new Vector2(curScreenPoint.X, curScreenPoint.Y));
        curPosition = world with { Z = curScreenPoint.Z };
    }

    /// <inheritdoc/>
    protected override void OnCloned(CloneMap map)
    {
        Owner = map.Map(Owner);
        _lifted = false;
    }

    private void Swap(List<ProgItem> rows, ProgItem other, float slide)
    {
        other.Dset = true;
        TarY = other.Transform.LocalPosition.Y;
        (other.OrderID, Owner.OrderID) = (Owner.OrderID, other.OrderID);
        rows.Sort(s_byOrder);
        IndID = rows.IndexOf(Owner);
        other.Transform.MoveLocalY(TarY + slide, SlideSeconds).SetEase(Ease.OutQuad).OnComplete(other.EndSlide);
    }

    private void OnDropped() => Owner.Transform.MoveLocalZ(0f, SettleSeconds).OnComplete(_settled);

    private void OnSettled() => Owner.List.SerializeAutomation();
}
