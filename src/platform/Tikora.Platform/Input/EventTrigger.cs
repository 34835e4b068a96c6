namespace Tikora.Platform.Input;

/// <summary>
/// Runs the actions of its entries when pointer events reach its object, so a scene can wire events to code without a
/// handler class. It answers every kind: a drag on its object stays with it, not with a scroll list above.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    internal override bool NeedsFrameCalls => false;

    /// <summary>The entries, in order; null until one is added.</summary>
    public List<EventTriggerEntry>? Triggers { get; set; }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEvent e) => Run(EventTriggerType.PointerEnter, e);

    /// <inheritdoc/>
    public void OnPointerExit(PointerEvent e) => Run(EventTriggerType.PointerExit, e);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) => Run(EventTriggerType.PointerDown, e);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e) => Run(EventTriggerType.PointerUp, e);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e) => Run(EventTriggerType.PointerClick, e);

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e) => Run(EventTriggerType.BeginDrag, e);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e) => Run(EventTriggerType.Drag, e);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e) => Run(EventTriggerType.EndDrag, e);

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e) => Run(EventTriggerType.Scroll, e);

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEvent e) => Run(EventTriggerType.InitializePotentialDrag, e);

    private void Run(EventTriggerType kind, PointerEvent e)
    {
        List<EventTriggerEntry>? triggers = Triggers;
        if (triggers is null)
        {
            return;
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            EventTriggerEntry entry = triggers[i];
            if (entry.Kind != kind)
            {
                continue;
            }
            for (int j = 0; j < entry.Callbacks.Count; j++)
            {
                entry.Callbacks[j](e);
            }
        }
    }
}
