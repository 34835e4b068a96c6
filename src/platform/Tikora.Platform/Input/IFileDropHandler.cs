namespace Tikora.Platform.Input;

/// <summary>Receives files dropped onto its object from outside the window.</summary>
public interface IFileDropHandler
{
    /// <summary>A drop. Main thread.</summary>
    void OnFileDrop(FileDropEvent e);
}
