using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop.Input;

/// <summary>The keys read from the X server, by the symbols Xlib reports for them unshifted.</summary>
internal static class X11KeySymbols
{
    /// <summary>Each symbol with its key.</summary>
    public static readonly (nint Symbol, Key Key)[] Unshifted =
    [
        (0x20, Key.Space),
        (0xff1b, Key.Escape),
        (0xff0d, Key.Enter),
        (0xff8d, Key.Enter),
        (0xff52, Key.Up),
        (0xff54, Key.Down),
        (0xff51, Key.Left),
        (0xff53, Key.Right),
        (0x74, Key.T),
        (0x3d, Key.Plus),
        (0x2b, Key.Plus),
        (0xffab, Key.Plus),
        (0x2d, Key.Minus),
        (0xffad, Key.Minus),
        (0x30, Key.Digit0),
        (0x31, Key.Digit1),
        (0x32, Key.Digit2),
        (0x33, Key.Digit3),
        (0x34, Key.Digit4),
        (0x35, Key.Digit5),
        (0x36, Key.Digit6),
        (0x37, Key.Digit7),
        (0x38, Key.Digit8),
        (0x39, Key.Digit9),
        (0xffb0, Key.Digit0),
        (0xffb1, Key.Digit1),
        (0xffb2, Key.Digit2),
        (0xffb3, Key.Digit3),
        (0xffb4, Key.Digit4),
        (0xffb5, Key.Digit5),
        (0xffb6, Key.Digit6),
        (0xffb7, Key.Digit7),
        (0xffb8, Key.Digit8),
        (0xffb9, Key.Digit9),
        (0xff08, Key.Backspace),
        (0xffe1, Key.Shift),
        (0xffe2, Key.Shift),
        (0xffe3, Key.Control),
        (0xffe4, Key.Control),
        (0xffbe, Key.F1),
        (0x2f, Key.Slash),
        (0x68, Key.H),
        (0x64, Key.D),
        (0x76, Key.V),
        (0xffff, Key.Delete),
        (0xff55, Key.PageUp),
        (0xff56, Key.PageDown),
        (0x6e, Key.N),
        (0x70, Key.P),
    ];
}
