namespace Tikora.Platform.Input;

/// <summary>Receives the drags of presses on its object or a child without a drag handler of its own.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved past the drag threshold. Main thread.</summary>
    void OnBeginDrag(PointerEvent e);

    /// <summary>The pointer moved during a drag. Main thread.</summary>
    void OnDrag(PointerEvent e);

    /// <summary>The pointer came up after a drag. Main thread.</summary>
    void OnEndDrag(PointerEvent e);
}
