namespace Tikora.Platform.Input;

/// <summary>Told when the pointer comes over its object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer came over. Main thread.</summary>
    void OnPointerEnter(PointerEvent e);
}
