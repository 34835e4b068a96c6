namespace Tikora.Platform.Input;

/// <summary>One entry of an <see cref="EventTrigger"/>: an event kind and the actions it runs, in order.</summary>
public sealed class EventTriggerEntry
{
    /// <summary>The event that runs <see cref="Callbacks"/>.</summary>
    public EventTriggerType Kind { get; set; }

    /// <summary>The actions run with the event, in the order added.</summary>
    public List<Action<PointerEvent>> Callbacks { get; } = [];
}
