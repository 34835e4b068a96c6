namespace Tikora.Platform.Services;

/// <summary>A clipboard of the process's own, where there is no window to own the system's (headless runs, renders).</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text last copied, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Keeps <paramref name="text"/>. Main thread.</summary>
    public void SetText(string text) => Text = text;
}
