using Tikora.Platform;

namespace Tikora.Shell;

/// <summary>The notice that there is no connection, closed by its continue button.</summary>
public sealed class CVNoInternet : Component
{
    public static CVNoInternet inst = null!;

    public GameObject Window = null!;

    protected override void Awake() => inst = this;

    public void Show() => Window.SetActive(true);

    public void Close() => Window.SetActive(false);

    public void OnClick_Continue() => Close();
}
