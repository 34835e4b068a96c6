using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Design;

/// <summary>
/// Takes the drags of presses on its object and children and does nothing with them: counters inside a scroll list
/// then follow the finger themselves, and the list stays put.
/// </summary>
public sealed class DragSink : Component, IDragHandler, IPointerClickHandler
{
    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
    }

    // Taking the click too keeps the press: a drag that another handler takes over would end the counter's press.
    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
    }
}
