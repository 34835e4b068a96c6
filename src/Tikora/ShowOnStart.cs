using Tikora.Platform;
using Tikora.Shell;

namespace Tikora;

/// <summary>Opens the busy overlay or the offline notice as the page starts, so a developer can look at them.</summary>
internal sealed class ShowOnStart : Component
{
    private AppParts _app = null!;
    private string _what = "overlay";

    /// <summary>What to open: "overlay" or "offline", over the app of <paramref name="app"/>.</summary>
    public void Connect(AppParts app, string what)
    {
        _app = app;
        _what = what;
    }

    protected override void Start()
    {
        if (_what == "offline")
        {
            _app.NoInternet.Show();
        }
        else
        {
            _app.Overlay.Show(null, "Please wait", 0f);
        }
    }
}
