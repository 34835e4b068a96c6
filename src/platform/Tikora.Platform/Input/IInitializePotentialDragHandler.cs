namespace Tikora.Platform.Input;

/// <summary>Told when a press goes down that may become its drag (a scroll area stops its glide then).</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A press went down on the object or a child. Main thread.</summary>
    void OnInitializePotentialDrag(PointerEvent e);
}
