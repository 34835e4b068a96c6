using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// A program an end-to-end test started. It runs under coreutils' <c>timeout</c>, so even a test run that dies
/// without cleaning up leaves nothing running for long; <see cref="Stop"/> asks it to end with SIGTERM first.
/// </summary>
internal sealed partial class ChildProcess : IDisposable
{
    // Far beyond any one test, short enough that a crashed run's leftovers go away on their own.
    private const string MaxLifetimeSeconds = "900";
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly StringBuilder _text = new();
    private readonly Task? _rawCopy;
    private long _rawBytes;
    private bool _stopped;

    private ChildProcess(string name, Process process, Stream? rawStdout)
    {
        Name = name;
        _process = process;
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginErrorReadLine();
        if (rawStdout is null)
        {
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.BeginOutputReadLine();
        }
        else
        {
            _rawCopy = Task.Run(() => CopyRaw(_process.StandardOutput.BaseStream, rawStdout));
        }
    }

    /// <summary>The program's name, for messages.</summary>
    public string Name { get; }

    /// <summary>Whether it has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Its lines so far: standard error, and standard output unless that is taken raw.</summary>
    public string Output
    {
        get
        {
            lock (_text)
            {
                return _text.ToString();
            }
        }
    }

    /// <summary>Bytes of raw standard output copied so far.</summary>
    public long RawBytes => Interlocked.Read(ref _rawBytes);

    /// <summary>
    /// Starts <paramref name="program"/> (found on PATH) with the inherited environment changed by
    /// <paramref name="environment"/> (a null value removes a variable). Its standard output is either kept as lines
    /// or copied unchanged to <paramref name="rawStdout"/>.
    /// </summary>
    public static ChildProcess Start(
        string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?> environment,
        string workingDirectory, Stream? rawStdout = null)
    {
        var info = NewStartInfo(Find("timeout"), environment, workingDirectory);
        foreach (string argument in (string[])["--kill-after=5", MaxLifetimeSeconds, Find(program), .. arguments])
        {
            info.ArgumentList.Add(argument);
        }
        return new ChildProcess(program, Process.Start(info)!, rawStdout);
    }

    /// <summary>
    /// Runs <paramref name="program"/> to its end and returns what it printed. Throws when it fails (if
    /// <paramref name="check"/>) or outlasts <paramref name="timeout"/>.
    /// </summary>
    public static Result Run(
        string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?> environment,
        TimeSpan timeout, byte[]? input = null, bool check = true)
    {
        var info = NewStartInfo(Find(program), environment, Path.GetTempPath());
        info.RedirectStandardInput = input is not null;
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(info)!;
        Task<byte[]> stdout = Task.Run(() =>
        {
            using var buffer = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(buffer);
            return buffer.ToArray();
        });
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        }
        string command = program + " " + string.Join(' ', arguments);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException(command + " did not finish within " + timeout.TotalSeconds + " s.");
        }
        var result = new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        if (check && result.ExitCode != 0)
        {
            throw new InvalidOperationException(command + " failed with exit code " + result.ExitCode + ": " + result.Stderr.Trim());
        }
        return result;
    }

    /// <summary>
    /// Sends SIGTERM and waits up to <paramref name="grace"/> for the end, then kills the program and what it
    /// started. Returns its exit code (the program's own, passed on by <c>timeout</c>).
    /// </summary>
    public int Stop(TimeSpan grace)
    {
        if (!_stopped)
        {
            _stopped = true;
            if (!_process.HasExited)
            {
                _ = SendSignal(_process.Id, SigTerm);
                if (!_process.WaitForExit(grace))
                {
                    _process.Kill(entireProcessTree: true);
                }
            }
            // The second wait lets the last output lines arrive.
            _process.WaitForExit();
            _rawCopy?.GetAwaiter().GetResult();
        }
        return _process.ExitCode;
    }

    /// <summary>Sends <paramref name="signal"/> to the program itself (not to the <c>timeout</c> that runs it).</summary>
    public void SignalProgram(int signal)
    {
        // timeout runs the program as its only child.
        string children = File.ReadAllText($"/proc/{_process.Id}/task/{_process.Id}/children");
        foreach (string child in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            _ = SendSignal(int.Parse(child), signal);
        }
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(5));
        _process.Dispose();
    }

    /// <summary>The full path of <paramref name="program"/> on PATH; a missing one fails the test loudly.</summary>
    public static string Find(string program)
    {
        if (Path.IsPathRooted(program))
        {
            return File.Exists(program) ? program : throw new InvalidOperationException(program + " does not exist.");
        }
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, program);
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new InvalidOperationException(
            program + " is not installed. The end-to-end tests need Xvfb, PulseAudio, xdotool and ImageMagick: "
            + "apt-get install xvfb pulseaudio pulseaudio-utils xdotool imagemagick (bash .ci/run installs them).");
    }

    private static ProcessStartInfo NewStartInfo(string path, IReadOnlyDictionary<string, string?> environment, string workingDirectory)
    {
        var info = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach ((string name, string? value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        return info;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_text)
        {
            _text.AppendLine(line);
        }
    }

    private void CopyRaw(Stream from, Stream to)
    {
        byte[] buffer = new byte[64 * 1024];
        int read;
        while ((read = from.Read(buffer)) > 0)
        {
            to.Write(buffer, 0, read);
            to.Flush();
            Interlocked.Add(ref _rawBytes, read);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>What a program run to its end printed, and how it ended.</summary>
    public readonly record struct Result(int ExitCode, byte[] Stdout, string Stderr)
    {
        /// <summary>Standard output as text.</summary>
        public string Text => Encoding.UTF8.GetString(Stdout);
    }
}
