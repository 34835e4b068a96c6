namespace Tikora.Platform.Input;

/// <summary>The mouse cursor a hit area asks for while the pointer is over it (desktop hosts; touch screens have none).</summary>
public enum PointerCursor
{
    /// <summary>The system's arrow.</summary>
    Default,

    /// <summary>A pointing hand: something to press.</summary>
    PointingHand,

    /// <summary>Up and down arrows: something to take hold of and drag up or down.</summary>
    ResizeVertical,
}
