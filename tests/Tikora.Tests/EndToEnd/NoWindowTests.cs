namespace Tikora.Tests.EndToEnd;

/// <summary>The built app where no window can open: one plain line naming what is missing, status 2, nothing else.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class NoWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-no-window-" + Guid.NewGuid().ToString("N"));
    private ChildProcess? _xvfb;

    public NoWindowTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        _xvfb?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("no display", "no X display is set; set DISPLAY, or run under Xvfb")]
    [InlineData("a display with no server", "cannot be reached; start it, or set DISPLAY to one that runs")]
    [InlineData("a server without GLX", "has no GLX extension, so no OpenGL")]
    public void The_app_says_what_is_missing_in_one_line_and_exits_with_status_2(string where, string says)
    {
        string? display = where switch
        {
            "no display" => null,
            "a display with no server" => UnusedDisplay(),
            _ => StartXvfbWithoutGlx(),
        };

        ChildProcess.Result result = ChildProcess.Run(
            AppBinary.Path, ["--config-dir", Path.Combine(_dir, "config"), "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, s_timeout, check: false);

        string[] lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(result.ExitCode == 2, $"{where}: status {result.ExitCode}, said: {result.Stderr}");
        Assert.True(lines.Length == 1 && lines[0].Contains(says, StringComparison.Ordinal), $"{where}: said: {result.Stderr}");
        Assert.Equal("", result.Text);
    }

    // A display number with neither a socket nor a lock file: no server answers there.
    private static string UnusedDisplay()
    {
        for (int n = 4000 + Random.Shared.Next(1000); ; n++)
        {
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock"))
            {
                return ":" + n;
            }
        }
    }

    private string StartXvfbWithoutGlx()
    {
        _xvfb = ChildProcess.Start(
            "Xvfb", ["-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp", "-extension", "GLX"],
            new Dictionary<string, string?>(), _dir);
        string number = "";
        Assert.True(Poll.Until(() =>
        {
            number = Array.Find(_xvfb.Output.Split('\n', StringSplitOptions.TrimEntries), line => line.Length > 0 && line.All(char.IsAsciiDigit)) ?? "";
            return number.Length > 0 || _xvfb.HasExited;
        }, s_timeout) && number.Length > 0, "Xvfb did not start: " + _xvfb.Output);
        return ":" + number;
    }
}
