using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Settings;

/// <summary>
/// The settings page's timing check: runs the check in a child process, so the page stays live and the running
/// scene is left alone, shows its progress and its last line, and keeps that line until the app's version changes.
/// </summary>
public sealed class TimingCheckRunner : Component
{
    /// <summary>Stored key of the last result line.</summary>
    public const string ResultKey = "TimeChk";

    /// <summary>Stored key of the app version that result belongs to.</summary>
    public const string VersionKey = "TimeChkVer";

    /// <summary>What the row says before the check has run in this version.</summary>
    public const string Invitation = "Tap to prove every click is on its frame";

    /// <summary>The row's second line, which shows the state.</summary>
    public TextLabel? Line;

    /// <summary>Whether the check is running now.</summary>
    public bool isRunning;

    private int _linesSeen;
    private string _last = "";

    /// <summary>Starts the check unless it is running already. Main thread.</summary>
    public void RunCheck()
    {
        if (isRunning)
        {
            return;
        }
        isRunning = true;
        _linesSeen = 0;
        _last = "";
        Show("Checking…");
        SelfRun.Start(["check"], Scene.Services.MainThread, OnLine, OnExited);
    }

    // On the page's first opening, so the row never shows a frame of the invitation before its result.
    protected override void Awake()
    {
        PreferenceStore prefs = Scene.Services.Prefs;
        string stored = prefs.GetString(ResultKey);
        bool current = stored.Length > 0 && prefs.GetString(VersionKey) == Scene.Services.Device.AppVersion;
        Show(current ? stored : Invitation);
    }

    /// <summary>A line the check printed. Main thread.</summary>
    internal void OnLine(string text)
    {
        // The heading, then a row per run as it ends, then the last line.
        _linesSeen++;
        _last = text;
        int done = Math.Min(_linesSeen - 1, TimingRuns.All.Count);
        if (done > 0)
        {
            Show($"Checking… {done} of {TimingRuns.All.Count} runs");
        }
    }

    /// <summary>The check ended with <paramref name="code"/> (−1: it could not be started). Main thread.</summary>
    internal void OnExited(int code)
    {
        isRunning = false;
        if (code is not (0 or 1))
        {
            Log.Error($"Timing check: it could not run (status {code}).");
            Show("The check could not run");
            return;
        }
        Log.Message("Timing check: " + _last);
        // The first wrong click is in the log; the row keeps the count and the worst error.
        int cut = _last.IndexOf("; first wrong", StringComparison.Ordinal);
        string line = cut >= 0 ? _last[..cut] : _last;
        PreferenceStore prefs = Scene.Services.Prefs;
        prefs.SetString(ResultKey, line);
        prefs.SetString(VersionKey, Scene.Services.Device.AppVersion);
        Show(line);
    }

    private void Show(string text)
    {
        if (Line is not null)
        {
            Line.Text = text;
        }
    }
}
