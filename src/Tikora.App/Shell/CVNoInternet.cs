using Tikora.Platform;

namespace Tikora.Shell;

/// <summary>The notice that there is no connection, closed by its continue button.</summary>
public sealed class CVNoInternet : Component
{
    public static CVNoInternet inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public GameObject Window = null!;

    protected override void Awake()
    {
        SetInst();
    }

    public void Show() => Window.SetActive(true);

    public void Close() => Window.SetActive(false);

    public void OnClick_Continue() => Close();
}
