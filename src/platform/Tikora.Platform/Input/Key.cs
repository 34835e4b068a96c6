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

    /// <summary>The mouse's back button.</summary>
    MouseBack,

    /// <summary>Backspace.</summary>
    Backspace,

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
