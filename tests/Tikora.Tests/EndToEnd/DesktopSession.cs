using System.Drawing;
using System.Globalization;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// The built app in a real window on its own X server (Xvfb), with its own PulseAudio whose only sound card is a
/// null sink, over fresh temporary config and data folders: a first start on a clean machine. Keys go to the window
/// with xdotool, screenshots come from ImageMagick's <c>import</c>, and <see cref="StartRecording"/> hears what the
/// sink played. Dispose ends everything it started. Use one per test:
/// <code>
/// using var session = DesktopSession.Start(output);
/// session.Key("space");
/// </code>
/// Screenshots, recordings and the app's log stay in <see cref="ArtifactsDir"/> after the test.
/// </summary>
public sealed partial class DesktopSession : IDisposable
{
    /// <summary>The null sink the app plays to.</summary>
    public const string Sink = "tikora_e2e";

    private const int SigKill = 9;
    private const int SigCont = 18;
    private const int SigStop = 19;
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(30);
    private readonly ITestOutputHelper? _output;
    private readonly string _root;
    private readonly List<ChildProcess> _started = [];
    private readonly Dictionary<string, string?> _pulseClient;
    private readonly Dictionary<string, string?> _x;
    private readonly Dictionary<string, string?> _appEnvironment = [];
    private ChildProcess? _app;
    private ChildProcess? _pulse;
    private bool _pulseStopped;
    private int _appRuns;
    private bool _disposed;
    private string _screen = "540x960";
    private int? _dpi;

    private DesktopSession(string name, ITestOutputHelper? output)
    {
        _output = output;
        // Short, for the PulseAudio socket's path (at most 107 bytes).
        _root = Path.Combine(Path.GetTempPath(), "tikora-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        ConfigDir = Path.Combine(_root, "config");
        DataDir = Path.Combine(_root, "data");
        ArtifactsDir = Path.Combine(AppContext.BaseDirectory, "EndToEnd", name);
        if (Directory.Exists(ArtifactsDir))
        {
            Directory.Delete(ArtifactsDir, recursive: true);
        }
        foreach (string dir in (string[])[ConfigDir, DataDir, ArtifactsDir, Path.Combine(_root, "pulse"), Path.Combine(_root, "home")])
        {
            Directory.CreateDirectory(dir);
        }
        string clientConf = Path.Combine(_root, "pulse", "client.conf");
        File.WriteAllText(clientConf, "autospawn = no\n");
        _pulseClient = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_root, "pulse", "native"),
            ["PULSE_SINK"] = Sink,
            ["PULSE_CLIENTCONFIG"] = clientConf,
            ["PULSE_COOKIE"] = Path.Combine(_root, "pulse", "cookie"),
        };
        _x = new Dictionary<string, string?>
        {
            // GLFW prefers Wayland when a Wayland session is around.
            ["WAYLAND_DISPLAY"] = null,
        };
    }

    /// <summary>The app's --config-dir (prefs.json lives here).</summary>
    public string ConfigDir { get; }

    /// <summary>The app's --data-dir (settings.json lives here).</summary>
    public string DataDir { get; }

    /// <summary>Where this session's screenshots, recordings and logs are kept: under the test output, named after the test.</summary>
    public string ArtifactsDir { get; }

    /// <summary>The X display, e.g. ":3".</summary>
    public string Display { get; private set; } = "";

    /// <summary>The app window's X id.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>What the app printed so far (its log lines).</summary>
    public string AppLog => _app?.Output ?? "";

    /// <summary>
    /// Starts Xvfb, PulseAudio and the app (with <paramref name="appArguments"/> after its folder options, and
    /// <paramref name="appEnvironment"/> in its environment), and returns once the window has drawn its first frame,
    /// which must come within <paramref name="firstFrameTimeout"/> (default 30 s) of the app's start.
    /// <paramref name="seed"/> may write files into the config and data folders first; <paramref name="beforeApp"/>
    /// runs once the servers are up. The session is named after the calling test. <paramref name="dpi"/> sets the
    /// screen's resolution as desktops tell it to programs (Xft.dpi: 192 is a scale of 2).
    /// </summary>
    public static DesktopSession Start(
        ITestOutputHelper? output, Action<DesktopSession>? seed = null, IReadOnlyList<string>? appArguments = null,
        IReadOnlyDictionary<string, string?>? appEnvironment = null, Action<DesktopSession>? beforeApp = null,
        TimeSpan? firstFrameTimeout = null,
        [System.Runtime.CompilerServices.CallerMemberName] string name = "", string screen = "540x960", int? dpi = null)
    {
        var session = new DesktopSession(name, output) { _screen = screen, _dpi = dpi };
        // No JACK server of the machine's: one a test wants it names in appEnvironment.
        session._appEnvironment["JACK_DEFAULT_SERVER"] = "tikora-none-" + Guid.NewGuid().ToString("N")[..10];
        session._appEnvironment["JACK_NO_START_SERVER"] = "1";
        foreach ((string key, string? value) in appEnvironment ?? new Dictionary<string, string?>())
        {
            session._appEnvironment[key] = value;
        }
        try
        {
            seed?.Invoke(session);
            session.StartX();
            session.StartSoundServer();
            beforeApp?.Invoke(session);
            session.StartApp(appArguments ?? [], firstFrameTimeout ?? s_startTimeout);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes screenshots until one satisfies <paramref name="condition"/> or <paramref name="timeout"/> (default 15 s)
    /// passes, and returns the last: assert on it, so a timeout fails with what was on screen.
    /// </summary>
    public Screenshot ScreenshotWhen(string name, Func<Screenshot, bool> condition, TimeSpan? timeout = null)
    {
        Screenshot? shot = null;
        // Poll checks at least once, so there is always a last screenshot.
        Poll.Until(() => condition(shot = Screenshot(name)), timeout ?? TimeSpan.FromSeconds(15));
        return shot!;
    }

    /// <summary>Grabs the window's pixels, saving them as <paramref name="name"/>.png in <see cref="ArtifactsDir"/>.</summary>
    public Screenshot Screenshot(string name)
    {
        byte[] ppm = ChildProcess.Run("import", ["-window", WindowId, "-depth", "8", "ppm:-"], _x, TimeSpan.FromSeconds(20)).Stdout;
        string path = Path.Combine(ArtifactsDir, name + ".png");
        ChildProcess.Run("convert", ["ppm:-", path], _x, TimeSpan.FromSeconds(20), ppm);
        return EndToEnd.Screenshot.FromPpm(ppm, path);
    }

    /// <summary>The window's place on the screen: its top-left corner and size in pixels.</summary>
    public Rectangle WindowGeometry()
    {
        string shell = ChildProcess.Run("xdotool", ["getwindowgeometry", "--shell", WindowId], _x, TimeSpan.FromSeconds(10)).Text;
        int Value(string key) => int.Parse(
            Array.Find(shell.Split('\n', StringSplitOptions.TrimEntries), line => line.StartsWith(key + "=", StringComparison.Ordinal))![(key.Length + 1)..],
            CultureInfo.InvariantCulture);
        return new Rectangle(Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Moves and resizes the window as a user would with the window manager.</summary>
    public void MoveWindow(int x, int y, int width, int height)
    {
        ChildProcess.Run("xdotool", ["windowsize", WindowId, Num(width), Num(height), "windowmove", WindowId, Num(x), Num(y)], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>Starts recording what the sink plays, into <paramref name="name"/>.raw in <see cref="ArtifactsDir"/>.</summary>
    public SinkRecording StartRecording(string name)
    {
        var recording = new SinkRecording(Sink, _pulseClient, Path.Combine(ArtifactsDir, name + ".raw"));
        // A recording starts a moment after parec does; wait for its first frames so marks taken now are true.
        if (!Poll.Until(() => recording.FramesSoFar > 0, TimeSpan.FromSeconds(10)))
        {
            recording.Dispose();
            throw new InvalidOperationException("parec recorded nothing from " + Sink + ".monitor within 10 s.");
        }
        return recording;
    }

    /// <summary>PulseAudio's playback streams (<c>pactl list short sink-inputs</c>), one line each.</summary>
    public string[] SinkInputs() =>
        ChildProcess.Run("pactl", ["list", "short", "sink-inputs"], _pulseClient, TimeSpan.FromSeconds(10))
            .Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Asks the app to quit with SIGTERM, as a desktop does, and kills it if it is still running after
    /// <paramref name="grace"/> (default 15 s); returns its exit code.
    /// </summary>
    public int StopApp(TimeSpan? grace = null)
    {
        int code = _app!.Stop(grace ?? TimeSpan.FromSeconds(15));
        File.WriteAllText(Path.Combine(ArtifactsDir, _appRuns > 1 ? $"app-{_appRuns}.log" : "app.log"), _app.Output);
        return code;
    }

    /// <summary>Quits the app and starts it again on the same folders, display and sound server; returns once it has drawn.</summary>
    public void RestartApp(IReadOnlyList<string>? appArguments = null)
    {
        StopApp();
        StartApp(appArguments ?? [], s_startTimeout);
    }

    /// <summary>Starts this session's PulseAudio with the null sink (again, after <see cref="KillSoundServer"/>: same socket, same sink).</summary>
    public void StartSoundServer()
    {
        if (_pulse is { HasExited: false })
        {
            throw new InvalidOperationException("PulseAudio is running already.");
        }
        StartPulse();
    }

    /// <summary>Kills this session's PulseAudio with SIGKILL, as a crash would, and waits until it is gone.</summary>
    public void KillSoundServer()
    {
        _pulse!.SignalProgram(SigKill);
        if (!Poll.Until(() => _pulse.HasExited, TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("PulseAudio outlived SIGKILL.");
        }
    }

    /// <summary>Stops this session's PulseAudio with SIGSTOP: it is there but does not answer.</summary>
    public void SuspendSoundServer()
    {
        _pulse!.SignalProgram(SigStop);
        _pulseStopped = true;
    }

    /// <summary>Lets a suspended PulseAudio go on (SIGCONT).</summary>
    public void ResumeSoundServer()
    {
        _pulse!.SignalProgram(SigCont);
        _pulseStopped = false;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_pulseStopped)
        {
            // A stopped server would take SIGTERM only when it goes on.
            ResumeSoundServer();
        }
        if (_app is not null)
        {
            StopApp();
            _output?.WriteLine("app log:\n" + _app.Output);
        }
        // Last started, first stopped: the app before the servers it is a client of.
        for (int i = _started.Count - 1; i >= 0; i--)
        {
            _started[i].Dispose();
        }
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A server may still be removing its socket; the folder is in the temp folder anyway.
        }
    }

    private ChildProcess Launch(string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?> environment)
    {
        ChildProcess child = ChildProcess.Start(program, arguments, environment, _root);
        _started.Add(child);
        return child;
    }

    private void StartX()
    {
        // -displayfd: Xvfb takes the first free display number itself and prints it once it is listening.
        // -noreset: the resources set below outlast the client that set them.
        ChildProcess xvfb = Launch("Xvfb", ["-displayfd", "1", "-screen", "0", _screen + "x24", "-nolisten", "tcp", "-noreset"], _x);
        string number = "";
        bool ready = Poll.Until(() =>
        {
            // Its warnings share the captured lines; the number is the line of digits alone.
            number = Array.Find(xvfb.Output.Split('\n', StringSplitOptions.TrimEntries), line => line.Length > 0 && line.All(char.IsAsciiDigit)) ?? "";
            return number.Length > 0 || xvfb.HasExited;
        }, s_startTimeout);
        if (!ready || number.Length == 0)
        {
            throw new InvalidOperationException("Xvfb did not start: " + xvfb.Output);
        }
        Display = ":" + number;
        _x["DISPLAY"] = Display;
        if (_dpi is int dpi)
        {
            ChildProcess.Run("xrdb", ["-merge", "-nocpp"], _x, TimeSpan.FromSeconds(10), System.Text.Encoding.ASCII.GetBytes("Xft.dpi: " + Num(dpi) + "\n"));
        }
    }

    private void StartPulse()
    {
        string pulse = Path.Combine(_root, "pulse");
        string home = Path.Combine(_root, "home");
        var environment = new Dictionary<string, string?>
        {
            // Its own folders, so a developer's own PulseAudio and its files are left alone.
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_RUNTIME_DIR"] = pulse,
            ["PULSE_RUNTIME_PATH"] = pulse,
            ["PULSE_STATE_PATH"] = pulse,
            ["DISPLAY"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = null,
        };
        ChildProcess server = _pulse = Launch(
            "pulseaudio",
            [
                "--daemonize=no", "--system=false", "--exit-idle-time=-1", "-n", "--use-pid-file=false",
                "--realtime=false", "--high-priority=false", "--log-target=stderr",
                "--load=module-native-protocol-unix socket=" + Path.Combine(pulse, "native") + " auth-anonymous=1 auth-cookie=" + Path.Combine(pulse, "cookie"),
                // The app's own format, so the sink passes its samples through unchanged.
                "--load=module-null-sink sink_name=" + Sink + " rate=48000 channels=2 format=float32le",
            ],
            environment);
        bool ready = Poll.Until(
            () => server.HasExited
                || ChildProcess.Run("pactl", ["list", "short", "sinks"], _pulseClient, TimeSpan.FromSeconds(10), check: false).Text.Contains(Sink, StringComparison.Ordinal),
            s_startTimeout);
        if (!ready || server.HasExited)
        {
            throw new InvalidOperationException("PulseAudio did not start with the null sink: " + server.Output);
        }
    }

    private void StartApp(IReadOnlyList<string> arguments, TimeSpan firstFrameTimeout)
    {
        _appRuns++;
        var environment = new Dictionary<string, string?>(_x);
        foreach ((string key, string? value) in _pulseClient.Concat(_appEnvironment))
        {
            environment[key] = value;
        }
        _app = Launch(AppBinary.Path, ["--config-dir", ConfigDir, "--data-dir", DataDir, .. arguments], environment);
        var sinceStart = System.Diagnostics.Stopwatch.StartNew();
        ChildProcess search = Launch("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Tikora$"], _x);
        bool found = Poll.Until(() => search.HasExited || _app.HasExited, firstFrameTimeout);
        WindowId = search.HasExited ? search.Output.Split('\n')[0].Trim() : "";
        if (!found || _app.HasExited || WindowId.Length == 0)
        {
            throw new InvalidOperationException(
                "The app's window did not appear within " + firstFrameTimeout.TotalSeconds + " s (app "
                + (_app.HasExited ? "exited" : "still running") + "). App log:\n" + _app.Output);
        }
        // The window maps before its first frame is drawn.
        TimeSpan left = firstFrameTimeout - sinceStart.Elapsed;
        if (!Poll.Until(() => !Screenshot("first-frame").IsUniform() || _app.HasExited, left > TimeSpan.Zero ? left : TimeSpan.Zero) || _app.HasExited)
        {
            throw new InvalidOperationException(
                "The window stayed blank for " + firstFrameTimeout.TotalSeconds + " s after the app started. App log:\n" + _app.Output);
        }
    }
}
