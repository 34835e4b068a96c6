using Tikora.Platform;

namespace Tikora.Tests.Platform.Services;

/// <summary>Collects log lines while alive; other tests log too, so callers filter by a text of their own.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];

    public LogCapture() => Log.AddListener(OnLine);

    /// <summary>The lines seen so far that contain <paramref name="text"/>.</summary>
    public List<string> LinesWith(string text)
    {
        lock (_lines)
        {
            return _lines.FindAll(line => line.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Dispose() => Log.RemoveListener(OnLine);

    private void OnLine(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
