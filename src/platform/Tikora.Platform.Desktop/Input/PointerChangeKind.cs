namespace Tikora.Platform.Desktop.Input;

/// <summary>What a <see cref="PointerChange"/> is.</summary>
internal enum PointerChangeKind
{
    Move,
    Down,
    Up,
    Wheel,
    Drop,
}
