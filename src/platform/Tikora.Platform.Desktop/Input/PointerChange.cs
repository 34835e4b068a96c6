using System.Numerics;

namespace Tikora.Platform.Desktop.Input;

/// <summary>
/// One change of the mouse as the window system reported it, in screen pixels, at its time on the window's clock
/// (ticks); a drop carries its files' paths.
/// </summary>
internal readonly record struct PointerChange(PointerChangeKind Kind, Vector2 At, float Notches, long Ticks, string[]? Paths = null);
