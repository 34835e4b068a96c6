namespace Tikora.Platform.Input;

/// <summary>Receives presses on its object or a child without a handler of its own.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down. Main thread.</summary>
    void OnPointerDown(PointerEvent e);
}
