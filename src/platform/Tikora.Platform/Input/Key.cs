namespace Tikora.Platform.Input;

/// <summary>The keys the app reads.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>The letter T.</summary>
    T,

    /// <summary>Plus (or equals, which shares its key).</summary>
    Plus,

    /// <summary>Minus.</summary>
    Minus,

    /// <summary>Digits 0 to 9, on the main row or the keypad.</summary>
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>Either Control key.</summary>
    Control,

    /// <summary>Function key F1.</summary>
    F1,

    /// <summary>The slash key, which gives "?" with Shift.</summary>
    Slash,

    /// <summary>The letter H.</summary>
    H,

    /// <summary>The letter D.</summary>
    D,

    /// <summary>The letter V.</summary>
    V,

    /// <summary>The mouse's back button.</summary>
    MouseBack,

    /// <summary>Delete.</summary>
    Delete,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>The letter N.</summary>
    N,

    /// <summary>The letter P.</summary>
    P,
}
