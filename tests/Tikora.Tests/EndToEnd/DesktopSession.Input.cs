using System.Diagnostics;
using System.Globalization;

namespace Tikora.Tests.EndToEnd;

// The keyboard and the mouse, through xdotool on the session's X server.
public sealed partial class DesktopSession
{
    /// <summary>Sends keys to the window, in xdotool's names ("space", "Escape", "Up", "t").</summary>
    public void Key(params string[] keys)
    {
        ChildProcess.Run("xdotool", ["key", "--window", WindowId, .. keys], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Taps a key (xdotool's name) <paramref name="times"/> times, <paramref name="apart"/> from one press to the next,
    /// as the keyboard would: to the focused window, each event stamped by the X server.
    /// </summary>
    public void KeyTaps(string key, int times, TimeSpan apart)
    {
        const double HoldSeconds = 0.05;
        // Keys sent to a window are events from another client, which carry no time.
        var args = new List<string> { "windowfocus", "--sync", WindowId };
        for (int i = 0; i < times; i++)
        {
            if (i > 0)
            {
                args.AddRange(["sleep", (apart.TotalSeconds - HoldSeconds).ToString("0.###", CultureInfo.InvariantCulture)]);
            }
            // --delay 0: xdotool waits 12 ms after each key by default, which would stretch the interval.
            args.AddRange(["keydown", "--delay", "0", key, "sleep", HoldSeconds.ToString("0.###", CultureInfo.InvariantCulture), "keyup", "--delay", "0", key]);
        }
        ChildProcess.Run("xdotool", args, _x, TimeSpan.FromSeconds(10 + (times * apart.TotalSeconds)));
    }

    /// <summary>
    /// Presses <paramref name="key"/> (xdotool's name) at each of <paramref name="timestamps"/> (<see cref="Stopwatch"/>
    /// ticks, in order), to the focused window so each press carries the X server's time. Each press is an xdotool of
    /// its own, started a little early and sleeping the rest, less the time xdotool takes to start (measured here first).
    /// Returns once the last press is made.
    /// </summary>
    public void KeyPressesAt(string key, IReadOnlyList<long> timestamps)
    {
        ChildProcess.Run("xdotool", ["windowfocus", "--sync", WindowId], _x, TimeSpan.FromSeconds(10));
        var startUps = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long before = Stopwatch.GetTimestamp();
            using Process probe = StartXdotool(["sleep", "0"]);
            probe.WaitForExit();
            startUps.Add(Stopwatch.GetElapsedTime(before).TotalSeconds);
        }
        startUps.Sort();
        double startUp = startUps[startUps.Count / 2];
        var presses = new List<Process>();
        try
        {
            foreach (long at in timestamps)
            {
                while (Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), at).TotalSeconds > 0.15)
                {
                    Thread.Sleep(5);
                }
                double sleep = Math.Max(0, Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), at).TotalSeconds - startUp);
                string seconds = sleep.ToString("0.0000", CultureInfo.InvariantCulture);
                presses.Add(StartXdotool(["sleep", seconds, "keydown", "--delay", "0", key, "sleep", "0.05", "keyup", "--delay", "0", key]));
            }
            foreach (Process press in presses)
            {
                press.WaitForExit(10_000);
            }
        }
        finally
        {
            foreach (Process press in presses)
            {
                press.Dispose();
            }
        }
    }

    /// <summary>
    /// Presses and releases the left mouse button at window pixel (<paramref name="x"/>, <paramref name="y"/>), each
    /// held 0.1 s so that a frame sees it.
    /// </summary>
    public void Click(int x, int y)
    {
        ChildProcess.Run(
            "xdotool",
            ["mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1"],
            _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>Turns the mouse wheel <paramref name="steps"/> notches down (up when negative) at window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Wheel(int x, int y, int steps)
    {
        string button = steps < 0 ? "4" : "5";
        ChildProcess.Run("xdotool", ["mousemove", "--window", WindowId, Num(x), Num(y), "click", "--repeat", Num(Math.Abs(steps)), "--delay", "30", button], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>Moves the mouse to window pixel (<paramref name="x"/>, <paramref name="y"/>) without pressing.</summary>
    public void MoveMouse(int x, int y)
    {
        ChildProcess.Run("xdotool", ["mousemove", "--window", WindowId, Num(x), Num(y)], _x, TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Presses the left mouse button at window pixel (<paramref name="x"/>, <paramref name="y"/>) and releases it
    /// <paramref name="heldMs"/> later: a short click falls inside one frame.
    /// </summary>
    public void ShortClick(int x, int y, int heldMs)
    {
        string held = (heldMs / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);
        ChildProcess.Run("xdotool", ["mousemove", "--window", WindowId, Num(x), Num(y), "sleep", "0.1", "mousedown", "1", "sleep", held, "mouseup", "1"], _x, TimeSpan.FromSeconds(10));
    }

    // Started straight away, without the time limit ChildProcess wraps round a program, so its start-up stays short.
    private Process StartXdotool(IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(ChildProcess.Find("xdotool")) { UseShellExecute = false };
        foreach ((string name, string? value) in _x)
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
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        return Process.Start(info)!;
    }
}
