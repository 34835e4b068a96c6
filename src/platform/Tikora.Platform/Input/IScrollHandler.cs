namespace Tikora.Platform.Input;

/// <summary>Receives mouse-wheel movement over its object or a child.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned; see <see cref="PointerEvent.ScrollDelta"/>. Main thread.</summary>
    void OnScroll(PointerEvent e);
}
