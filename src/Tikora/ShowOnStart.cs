using Tikora.Platform;
using Tikora.Shell;

namespace Tikora;

/// <summary>Opens the busy overlay or the offline notice as the page starts, so a developer can look at them.</summary>
internal sealed class ShowOnStart : Component
{
    /// <summary>"overlay" or "offline".</summary>
    public string What { get; set; } = "overlay";

    protected override void Start()
    {
        if (What == "offline")
        {
            CVNoInternet.inst.Show();
        }
        else
        {
            CVOverlay.inst.Show(null, "Please wait", 0f);
        }
    }
}
