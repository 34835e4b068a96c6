using Tikora.Platform;

namespace Tikora.Shell;

/// <summary>The card over the play page that lists every key; a click anywhere or Escape puts it away.</summary>
public sealed class KeyCard : Component
{
    public GameObject Window = null!;

    /// <summary>True while the card shows.</summary>
    public bool IsOpen => Window.ActiveSelf;

    /// <summary>Shows the card, or puts it away when it shows.</summary>
    public void Toggle() => Window.SetActive(!IsOpen);

    /// <summary>Puts the card away.</summary>
    public void Close() => Window.SetActive(false);
}
