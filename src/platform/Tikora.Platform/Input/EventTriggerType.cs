namespace Tikora.Platform.Input;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry can listen for.</summary>
public enum EventTriggerType
{
    /// <summary>The pointer came over the object.</summary>
    PointerEnter,

    /// <summary>The pointer left the object.</summary>
    PointerExit,

    /// <summary>The pointer went down on the object.</summary>
    PointerDown,

    /// <summary>The pointer came up after going down on the object.</summary>
    PointerUp,

    /// <summary>The pointer went down and up on the object.</summary>
    PointerClick,

    /// <summary>The pointer moved during a drag.</summary>
    Drag,

    /// <summary>The wheel turned over the object.</summary>
    Scroll,

    /// <summary>A press that may become a drag began.</summary>
    InitializePotentialDrag,

    /// <summary>A press moved past the drag threshold.</summary>
    BeginDrag,

    /// <summary>The pointer came up after a drag.</summary>
    EndDrag,
}
