using System.Text;

namespace Tikora.Corventa;

/// <summary>
/// The framework's static helpers: packing, random codes and a checksum, encrypted stored values, text, number, time,
/// file and list helpers. Packing turns a text into the form every payload to the maker's services travels in:
/// UTF-8, Base64, then the letters of the Base64 text rotated. It hides nothing from a reader who tries; it keeps a
/// form field plain ASCII and unreadable at a glance. Any thread, except where a member says otherwise.
/// </summary>
public static partial class CVUtils
{
    public const string EMPTY_STR = "";

    // The services unpack with the same number; it is never sent. Not 13, so turning the wrong way cannot pass.
    private const int RotationPlaces = 7;
    private const int AlphabetLength = 26;
    private const char EnDecryptMask = (char)0x5A;

    /// <summary>The packed form of <paramref name="s"/>: <see cref="base64_encode"/>, then <see cref="rot"/>.</summary>
    public static string Pack(string s) => rot(base64_encode(s));

    /// <summary>The text that <paramref name="s"/> is the packed form of.</summary>
    /// <exception cref="FormatException">The letters turned back do not make Base64.</exception>
    public static string UnPack(string s) => base64_decode(Rotate(s, AlphabetLength - RotationPlaces));

    /// <summary><paramref name="input"/> with every ASCII letter moved on by the packing's places within its own case.</summary>
    public static string rot(string input) => Rotate(input, RotationPlaces);

    /// <summary>Base64 (standard alphabet, padded, one line) of the UTF-8 bytes of <paramref name="s"/>.</summary>
    public static string base64_encode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(s));
    }

    /// <summary>The UTF-8 text the Base64 <paramref name="s"/> spells; bytes that are no UTF-8 become U+FFFD.</summary>
    /// <exception cref="FormatException">A character outside the alphabet, or a length or padding that does not fit.</exception>
    public static string base64_decode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The runtime's decoder skips white space; a space here means a "+" was lost on the way, so it is an error.
        foreach (char c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '/' && c != '=')
            {
                throw new FormatException($"'{c}' is not a Base64 character.");
            }
        }
        return Encoding.UTF8.GetString(Convert.FromBase64String(s));
    }

    /// <summary><paramref name="s"/> with the low 8 bits of every code unit toggled by a fixed mask; twice gives it back.</summary>
    public static string EnDecrypt(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return string.Create(s.Length, s, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = (char)(source[i] ^ EnDecryptMask);
            }
        });
    }

    private static string Rotate(string input, int places)
    {
        ArgumentNullException.ThrowIfNull(input);
        return string.Create(input.Length, (input, places), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = state.input[i];
                span[i] = c switch
                {
                    >= 'A' and <= 'Z' => (char)('A' + ((c - 'A' + state.places) % AlphabetLength)),
                    >= 'a' and <= 'z' => (char)('a' + ((c - 'a' + state.places) % AlphabetLength)),
                    _ => c,
                };
            }
        });
    }
}
