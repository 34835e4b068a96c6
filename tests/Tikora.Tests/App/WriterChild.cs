using System.Diagnostics;
using System.Text;

namespace Tikora.Tests.App;

/// <summary>A writer started from the test assembly, its output collected line by line as it comes.</summary>
internal sealed class WriterChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly StringBuilder _errors = new();

    public WriterChild(IReadOnlyList<string> args, int? fileLimitKb = null, bool unprivileged = false)
    {
        _process = TestAssemblyProcess.Start(args, fileLimitKb, unprivileged);
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_lines)
            {
                if (e.Data is not null)
                {
                    _errors.AppendLine(e.Data);
                }
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>What it wrote to standard error so far.</summary>
    public string Errors
    {
        get
        {
            lock (_lines)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Its standard output lines so far.</summary>
    public List<string> Lines()
    {
        lock (_lines)
        {
            return [.. _lines];
        }
    }

    /// <summary>The first line that starts with <paramref name="prefix"/>, waiting for it; fails when it ends first.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string? line = Lines().Find(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }
            if (_process.HasExited)
            {
                // The exit can be seen before its last lines are read: wait for the streams' end, then look once more.
                _process.WaitForExit();
                string? last = Lines().Find(l => l.StartsWith(prefix, StringComparison.Ordinal));
                Assert.True(last is not null, "The writer ended without a \"" + prefix + "\" line: " + Errors);
                return last;
            }
            Thread.Sleep(5);
        }
        throw new TimeoutException("No \"" + prefix + "\" line within " + timeout + ": " + Errors);
    }

    /// <summary>SIGKILL, then every line it got out before it died.</summary>
    public List<string> Kill()
    {
        _process.Kill();
        _process.WaitForExit();
        return Lines();
    }

    /// <summary>Waits for its end and returns the exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(_process.WaitForExit(timeout), "The writer did not end: " + Errors);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
