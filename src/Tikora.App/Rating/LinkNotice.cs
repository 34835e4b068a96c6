using System.Text;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Rating;

/// <summary>
/// Said when no program on the machine could open an address: a short notice with the address itself, so the user
/// can still go there. It closes on a tap or after a while.
/// </summary>
public sealed class LinkNotice : Component
{
    public const float ShowSeconds = 8f;

    // An address longer than this goes on more lines; the card holds about this many characters a line.
    private const int LineCharacters = 36;

    public GameObject Window = null!;
    public TextLabel Address = null!;

    /// <summary>Shows the notice with <paramref name="url"/>, for <see cref="ShowSeconds"/> from now.</summary>
    public void Show(string url)
    {
        Address.Text = Wrapped(url);
        Window.SetActive(true);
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
