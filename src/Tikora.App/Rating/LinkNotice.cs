using System.Text;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Rating;

/// <summary>
/// Said when no program on the machine could open an address: a short notice with the address itself and a button
/// that copies it, so the user can still go there. It closes on its close button, a tap on it, or after a while.
/// </summary>
public sealed class LinkNotice : Component
{
    public const float ShowSeconds = 8f;

    /// <summary>The copy button's text, and what it says once the address is copied.</summary>
    public const string CopyText = "Copy address";
    public const string CopiedText = "Copied";

    // An address longer than this goes on more lines; the card holds about this many characters a line.
    private const int LineCharacters = 36;

    public GameObject Window = null!;
    public TextLabel Address = null!;
    public TextLabel? CopyLabel;

    /// <summary>The address shown, whole.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Shows the notice with <paramref name="url"/>, for <see cref="ShowSeconds"/> from now.</summary>
    public void Show(string url)
    {
        Url = url;
        Address.Text = Wrapped(url);
        if (CopyLabel is not null)
        {
            CopyLabel.Text = CopyText;
        }
        Window.SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(Hide, ShowSeconds);
    }

    /// <summary>Puts the address on the clipboard and says so; the notice stays its full time from now.</summary>
    public void Copy()
    {
        Scene.Services.Clipboard.SetText(Url);
        if (CopyLabel is not null)
        {
            CopyLabel.Text = CopiedText;
        }
        CancelInvoke(nameof(Hide));
        Invoke(Hide, ShowSeconds);
    }

    public void Hide()
    {
        CancelInvoke(nameof(Hide));
        Window.SetActive(false);
    }

    /// <summary><paramref name="url"/> broken into lines after a "/", "?", "&amp;" or "@" where it can, else where it must.</summary>
    public static string Wrapped(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var lines = new StringBuilder();
        int start = 0;
        while (url.Length - start > LineCharacters)
        {
            int cut = url.LastIndexOfAny(['/', '?', '&', '@'], start + LineCharacters - 1, LineCharacters - 1);
            int end = cut > start ? cut + 1 : start + LineCharacters;
            lines.Append(url, start, end - start).Append('\n');
            start = end;
        }
        return lines.Append(url, start, url.Length - start).ToString();
    }
}
