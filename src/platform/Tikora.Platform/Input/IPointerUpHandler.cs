namespace Tikora.Platform.Input;

/// <summary>Receives the release of a press that went down on its object.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer came up (or a drag took the press over). Main thread.</summary>
    void OnPointerUp(PointerEvent e);
}
