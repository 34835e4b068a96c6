using System.Globalization;
using System.Text;

namespace Tikora.Platform;

/// <summary>Text that came from outside (a server's answer, its error), made safe for one log line.</summary>
public static class ServerText
{
    /// <summary>The longest text kept; a server's page of garbage is not the log's business.</summary>
    public const int MaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> with every control character (escape, NUL, line breaks) written as \xNN or \uNNNN and cut
    /// to <see cref="MaxLength"/> characters, marked with "…" when cut. Any thread.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = new StringBuilder(Math.Min(text.Length, MaxLength + 8));
        foreach (char c in text)
        {
            if (clean.Length >= MaxLength)
            {
                return clean.Append('…').ToString();
            }
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\uFEFF')
            {
                clean.Append(c < 0x100 ? "\\x" : "\\u").Append(((int)c).ToString(c < 0x100 ? "X2" : "X4", CultureInfo.InvariantCulture));
            }
            else
            {
                clean.Append(c);
            }
        }
        return clean.ToString();
    }
}
