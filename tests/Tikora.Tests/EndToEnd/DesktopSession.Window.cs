namespace Tikora.Tests.EndToEnd;

// The window as a window manager handles it (minimised, another window in front), and when it is steady.
public sealed partial class DesktopSession
{
    /// <summary>A screenshot once two taken a moment apart agree: nothing on the page moves any more (the first start's hint has faded).</summary>
    public Screenshot SteadyScreenshot(string name)
    {
        Screenshot shot = Screenshot(name);
        bool steady = Poll.Until(() =>
        {
            Thread.Sleep(300);
            Screenshot next = Screenshot(name);
            bool same = next.SameAs(shot);
            shot = next;
            return same;
        }, TimeSpan.FromSeconds(20));
        return steady ? shot : throw new InvalidOperationException("The window kept changing: " + shot.Path);
    }

    /// <summary>Minimises the window through the window manager and returns once it is off the screen.</summary>
    public void Minimise()
    {
        ChildProcess.Run("xdotool", ["windowminimize", "--sync", WindowId], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>Brings the window back to the front, focused, as a click on its task bar entry does.</summary>
    public void Restore()
    {
        // xdotool may complain of the active window while it changes, though the window comes back.
        ChildProcess.Run("xdotool", ["windowactivate", "--sync", WindowId], _x, TimeSpan.FromSeconds(10), check: false);
        if (!Poll.Until(IsViewable, TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("The window did not come back from being minimised.");
        }
    }

    /// <summary>Whether the window is mapped and on the screen (not minimised).</summary>
    public bool IsViewable() =>
        ChildProcess.Run("xdotool", ["search", "--onlyvisible", "--name", "^Tikora$"], _x, TimeSpan.FromSeconds(10), check: false)
            .Text.Split('\n', StringSplitOptions.TrimEntries).Contains(WindowId);

    /// <summary>
    /// Opens another program's window at (<paramref name="x"/>, <paramref name="y"/>) on the screen, which takes the
    /// focus from the app's; returns its X id once it has the focus.
    /// </summary>
    public string OpenAnotherWindow(int x, int y, int width, int height)
    {
        string size = Num(width) + "x" + Num(height);
        Launch("display", ["-title", "other", "-geometry", size + "+" + Num(x) + "+" + Num(y), "-size", size, "xc:gray"], _x);
        string active = "";
        if (!Poll.Until(() => (active = ActiveWindow()).Length > 0 && active != WindowId, TimeSpan.FromSeconds(15)))
        {
            throw new InvalidOperationException("Another window did not take the focus.");
        }
        return active;
    }

    /// <summary>Moves another program's window (<paramref name="window"/>, an X id) to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void MoveOtherWindow(string window, int x, int y)
    {
        ChildProcess.Run("xdotool", ["windowmove", "--sync", window, Num(x), Num(y)], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>The X id of the window with the focus, as the window manager tells it.</summary>
    public string ActiveWindow() =>
        ChildProcess.Run("xdotool", ["getactivewindow"], _x, TimeSpan.FromSeconds(10), check: false).Text.Trim();

    // A small window manager of its own on this X server: a window with none cannot be minimised, and a resize then
    // reaches the window without the manager's frame and its replies in between.
    private void StartWindowManager()
    {
        string home = Path.Combine(_root, "home");
        var environment = new Dictionary<string, string?>(_x)
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
        };
        ChildProcess manager = Launch("openbox", ["--sm-disable"], environment);
        // It answers for the desktops once it manages the screen.
        bool ready = Poll.Until(
            () => manager.HasExited || ChildProcess.Run("xdotool", ["get_desktop"], _x, TimeSpan.FromSeconds(10), check: false).ExitCode == 0,
            s_startTimeout);
        if (!ready || manager.HasExited)
        {
            throw new InvalidOperationException("openbox did not start (apt-get install openbox): " + manager.Output);
        }
    }
}
