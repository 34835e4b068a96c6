using Tikora.Platform;

namespace Tikora.Tests.Platform.Services;

/// <summary>
/// Collects the log lines written while alive by the test that made it: on its own flow, and on the threads and tasks
/// that flow starts. Tests run side by side, so a line another test writes at the same time is not seen here.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> s_innermost = new();

    private readonly List<string> _lines = [];
    private readonly LogCapture? _outer;

    public LogCapture()
    {
        _outer = s_innermost.Value;
        s_innermost.Value = this;
        Log.AddListener(OnLine);
    }

    /// <summary>Every line seen so far.</summary>
    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The lines seen so far that contain <paramref name="text"/>.</summary>
    public List<string> LinesWith(string text)
    {
        lock (_lines)
        {
            return _lines.FindAll(line => line.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        Log.RemoveListener(OnLine);
        if (s_innermost.Value == this)
        {
            s_innermost.Value = _outer;
        }
    }

    private void OnLine(string line)
    {
        // Lines from another test's flow carry another (or no) capture.
        for (LogCapture? c = s_innermost.Value; c is not null; c = c._outer)
        {
            if (c == this)
            {
                lock (_lines)
                {
                    _lines.Add(line);
                }
                return;
            }
        }
    }
}
