using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// The built app in a real window on a private X display (Xvfb, 540×960), driven with xdotool and looked at with
/// ImageMagick, over folders the caller keeps: the app can be started again on what it stored, or killed hard.
/// World point (x, y) of the page is screen pixel (270 + 100x, 480 − 100y).
/// </summary>
internal sealed class AppWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly Process _xvfb;
    private readonly StringBuilder _appLog = new();
    private Process? _app;
    private string _window = "";

    private AppWindow(Process xvfb, string display, string configDir, string dataDir)
    {
        _xvfb = xvfb;
        Display = display;
        ConfigDir = configDir;
        DataDir = dataDir;
    }

    public string Display { get; }

    public string ConfigDir { get; }

    public string DataDir { get; }

    public string PrefsPath => Path.Combine(ConfigDir, "prefs.json");

    /// <summary>What the app wrote to its standard error, for failure messages.</summary>
    public string AppLog
    {
        get
        {
            lock (_appLog)
            {
                return _appLog.ToString();
            }
        }
    }

    /// <summary>Starts a display; the app starts with <see cref="Launch"/>.</summary>
    public static AppWindow Open(string configDir, string dataDir)
    {
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb).");
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        string? number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb gave no display number.");
        }
        return new AppWindow(xvfb, ":" + number.Trim(), configDir, dataDir);
    }

    /// <summary>Starts the app (with <paramref name="command"/> before its options, such as "show overlay") and waits for its window.</summary>
    public void Launch(params string[] command)
    {
        var info = new ProcessStartInfo(AppBinary.Path, [.. command, "--config-dir", ConfigDir, "--data-dir", DataDir])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Display;
        _app = Process.Start(info) ?? throw new InvalidOperationException("The app did not start.");
        _app.ErrorDataReceived += OnAppLine;
        _app.OutputDataReceived += OnAppLine;
        _app.BeginErrorReadLine();
        _app.BeginOutputReadLine();
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A search that finds nothing yet fails; the window may still be opening.
            string found = Run("xdotool", ["search", "--name", "^Tikora$"], mayFail: true).Trim();
            if (found.Length > 0)
            {
                _window = found.Split('\n')[0];
                return;
            }
            if (_app.HasExited)
            {
                break;
            }
            Thread.Sleep(200);
        }
        string ended = _app.HasExited ? $" The app ended with status {_app.ExitCode} after {wait.Elapsed.TotalSeconds:0.0} s." : "";
        throw new InvalidOperationException("No app window appeared." + ended + "\n" + AppLog);
    }

    /// <summary>Presses and releases the mouse on a world point of the page, slow enough for a frame to see both.</summary>
    public void Click(float worldX, float worldY)
    {
        (int x, int y) = ToScreen(worldX, worldY);
        Run("xdotool", ["mousemove", "--window", _window, Num(x), Num(y), "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1"]);
        Thread.Sleep(150);
    }

    /// <summary>Holds a key (an X key name such as Escape or space) for a few frames.</summary>
    public void Key(string name)
    {
        Run("xdotool", ["keydown", "--window", _window, name, "sleep", "0.06", "keyup", "--window", _window, name]);
        Thread.Sleep(60);
    }

    /// <summary>The colour of a world point of the page as the screen shows it now.</summary>
    public (int R, int G, int B) PixelAt(float worldX, float worldY)
    {
        (int x, int y) = ToScreen(worldX, worldY);
        string shot = Path.Combine(ConfigDir, "..", "shot.png");
        Run("import", ["-display", Display, "-window", "root", shot]);
        string text = Run("convert", [shot, "-format", $"%[fx:int(255*p{{{x},{y}}}.r+0.5)],%[fx:int(255*p{{{x},{y}}}.g+0.5)],%[fx:int(255*p{{{x},{y}}}.b+0.5)]", "info:"]);
        string[] parts = text.Trim().Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the app is still running.</summary>
    public bool IsRunning => _app is { HasExited: false };

    /// <summary>Sends SIGTERM and waits for a normal exit; returns the exit code.</summary>
    public int Quit()
    {
        Process app = _app ?? throw new InvalidOperationException("Not launched.");
        Run("kill", ["-TERM", Num(app.Id)]);
        if (!app.WaitForExit(20_000))
        {
            app.Kill();
            throw new InvalidOperationException("The app did not end on SIGTERM.\n" + AppLog);
        }
        app.WaitForExit();
        return app.ExitCode;
    }

    /// <summary>Ends the app with SIGKILL: nothing of it runs after this.</summary>
    public void KillHard()
    {
        Process app = _app ?? throw new InvalidOperationException("Not launched.");
        app.Kill();
        app.WaitForExit();
    }

    /// <summary>The stored preferences as the file holds them; throws if the file is not a JSON object.</summary>
    public Dictionary<string, JsonElement> StoredPrefs()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.Clone();
        }
        return values;
    }

    public void Dispose()
    {
        if (_app is { HasExited: false })
        {
            _app.Kill();
            _app.WaitForExit();
        }
        _app?.Dispose();
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }
        _xvfb.Dispose();
    }

    private static (int X, int Y) ToScreen(float worldX, float worldY) =>
        ((int)MathF.Round((Width * 0.5f) + (worldX * 100f)), (int)MathF.Round((Height * 0.5f) - (worldY * 100f)));

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnAppLine(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is not null)
        {
            lock (_appLog)
            {
                _appLog.AppendLine(e.Data);
            }
        }
    }

    private string Run(string tool, string[] args, bool mayFail = false)
    {
        var info = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Display;
        using Process p = Process.Start(info) ?? throw new InvalidOperationException(tool + " did not start.");
        Task<string> error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new InvalidOperationException(tool + " hung.");
        }
        if (p.ExitCode != 0 && !mayFail)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.GetAwaiter().GetResult()}");
        }
        return output;
    }
}
