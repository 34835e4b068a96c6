namespace Tikora.Platform.Input;

/// <summary>Receives a press released over the same object without a drag taking it over.</summary>
public interface IPointerClickHandler
{
    /// <summary>A click. Main thread.</summary>
    void OnPointerClick(PointerEvent e);
}
