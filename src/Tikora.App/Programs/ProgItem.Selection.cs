using Tikora.Platform.Input;

namespace Tikora.Programs;

/// <summary>The row's part in the edit menu: a tap selects it and opens the menu, or deselects the selected row.</summary>
public sealed partial class ProgItem : IPointerClickHandler
{
    // A new selection waits this long after a deselection.
    public const float SelectGuardSeconds = 0.4f;

    // The first row's place in the list's content; the others follow one row pitch apart.
    private const float FirstSlotY = -0.5f;

    public MyRemove Mr = null!;

    /// <summary>The local y at which the row at <paramref name="index"/> rests.</summary>
    public static float SlotY(int index) => FirstSlotY - (index * AutomateManager.RowPitch);

    /// <summary>A slide aside by a reorder has ended: the row may be swapped again.</summary>
    public void EndSlide() => Dset = false;

    /// <summary>Selects this row and opens the edit menu; while a row is selected a tap only deselects it.</summary>
    public void SetSelected()
    {
        ContextMenu cm = EditMenu;
        AutomateManager am = List;
        // While the segment editor is open the selected row is the one being edited: taps must not change it.
        if (Pages.PageID == Navigation.Pages.SegmentEditor || cm.inAct)
        {
            return;
        }
        if (am.SlcItem is not null)
        {
            am.SlcItem.UnselectPrev();
            return;
        }
        if (am.Slc)
        {
            return;
        }
        am.SlcItem = this;
        SetActCol();
        cm.OpenCm();
        am.Slc = true;
    }

    /// <summary>The resting look again, the menu hidden, and the selection guard running out in 0.4 s.</summary>
    public void SetUnSelected()
    {
        SetPasCol();
        EditMenu.Bg.GameObject.SetActive(false);
        Invoke(SetPrev, SelectGuardSeconds);
    }

    /// <summary>Deselects the selected row, if any.</summary>
    public void UnselectPrev()
    {
        AutomateManager am = List;
        if (am.SlcItem is not null)
        {
            am.SlcItem.SetUnSelected();
            am.SlcItem = null;
        }
    }

    /// <summary>The selection guard has run out.</summary>
    public void SetPrev() => List.Slc = false;

    /// <summary>A tap on the row's body: closes it when it stands swiped open, else selects.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        // Its press closed the row that stood open: once that row is home the tap would select, so it must not.
        if (Mr.PressClosedAnother)
        {
            return;
        }
        ContextMenu cm = EditMenu;
        if (cm.RevTmp == this && cm.inAct && Mr.IsOpen && Pages.PageID != Navigation.Pages.SegmentEditor)
        {
            Mr.SetZero();
            return;
        }
        SetSelected();
    }
}
