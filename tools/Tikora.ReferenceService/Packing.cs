using System.Text;

namespace Tikora.ReferenceService;

/// <summary>
/// The service side of payload packing: UTF-8, Base64, then the Base64 letters rotated by the number the app uses.
/// Written apart from the app's copy on purpose, so a test that crosses the two catches a fault in either.
/// </summary>
public static class Packing
{
    /// <summary>Places each Base64 letter moves on; the app's number.</summary>
    public const int Places = 7;

    /// <summary>The packed form of <paramref name="text"/>.</summary>
    public static string Pack(string text) => Shift(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), Places);

    /// <summary>The text packed into <paramref name="packed"/>; false when it is no packed text.</summary>
    public static bool TryUnpack(string? packed, out string text)
    {
        text = "";
        if (packed is null)
        {
            return false;
        }
        // The runtime's Base64 reader skips white space; here a space means a "+" was lost in the form.
        foreach (char c in packed)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='))
            {
                return false;
            }
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(Shift(packed, 26 - Places));
        }
        catch (FormatException)
        {
            return false;
        }
        text = Encoding.UTF8.GetString(bytes);
        return true;
    }

    private static string Shift(string text, int places)
    {
        var shifted = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsAsciiLetterUpper(c))
            {
                shifted.Append((char)('A' + ((c - 'A' + places) % 26)));
            }
            else if (char.IsAsciiLetterLower(c))
            {
                shifted.Append((char)('a' + ((c - 'a' + places) % 26)));
            }
            else
            {
                shifted.Append(c);
            }
        }
        return shifted.ToString();
    }
}
