namespace Tikora.Platform.Input;

/// <summary>Told when the pointer leaves its object and all of its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left. Main thread.</summary>
    void OnPointerExit(PointerEvent e);
}
