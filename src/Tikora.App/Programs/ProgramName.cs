using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tikora.Programs;

/// <summary>
/// A name the user gives a program or a setlist, and the file name made from it. Names are free text, shown as
/// typed; a file name keeps every letter of any language and escapes what a file system or a copy elsewhere would
/// trip on, as %XX of its UTF-8 bytes, so it reads back to the name. A name too long for a file name gets a shortened
/// one ending in "~" and a hash, and its full name is kept beside it.
/// </summary>
public static class ProgramName
{
    /// <summary>Most characters (as a reader counts them: an emoji is one) in a name.</summary>
    public const int MaxLength = 200;

    /// <summary>Marks a file name that does not carry the whole name; never left unescaped in one that does.</summary>
    public const char HashMark = '~';

    // File names are at most 255 bytes; room is left for ".json", the atomic write's ".tmp" and a sidecar's ".name".
    private const int MostFileBytes = 240;
    private const int ShortenedBytes = 200;
    private const int HashHexDigits = 16;

    private static readonly string[] s_deviceNames = ["CON", "PRN", "AUX", "NUL"];

    /// <summary>What is wrong with <paramref name="name"/> as a name, in one line; null when nothing is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "A name needs at least one letter or digit.";
        }
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsControl(name[i]))
            {
                return "A name is one line: no line breaks, tabs or other control characters.";
            }
        }
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"A name has at most {MaxLength} characters; this one has {length}.");
        }
        return null;
    }

    /// <summary>Whether two names are the same name: letters compared without their case.</summary>
    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The order names are listed in: alphabetical without case, then by case.</summary>
    public static int Compare(string a, string b)
    {
        int order = string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase);
        return order != 0 ? order : string.CompareOrdinal(a, b);
    }

    /// <summary>The file name, without its extension, that <paramref name="name"/> is kept under.</summary>
    public static string FileBaseOf(string name)
    {
        var escaped = new StringBuilder(name.Length + 8);
        int index = 0;
        bool device = IsDeviceName(name);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune rune in name.EnumerateRunes())
        {
            bool first = index == 0;
            index += rune.Utf16SequenceLength;
            bool last = index == name.Length;
            if (Escapes(rune, first, last) || (first && device))
            {
                int count = rune.EncodeToUtf8(utf8);
                for (int b = 0; b < count; b++)
                {
                    escaped.Append('%').Append(utf8[b].ToString("X2", CultureInfo.InvariantCulture));
                }
            }
            else
            {
                escaped.Append(rune.ToString());
            }
        }
        string whole = escaped.ToString();
        if (Encoding.UTF8.GetByteCount(whole) <= MostFileBytes)
        {
            return whole;
        }
        return Shortened(whole) + HashMark + Hash(name);
    }

    /// <summary>
    /// The name a file name (without its extension) carries; null when it is a shortened one, whose name is kept
    /// beside it. A file name made elsewhere that is not a valid escape reads as itself.
    /// </summary>
    public static string? NameOf(string fileBase)
    {
        if (fileBase.Contains(HashMark, StringComparison.Ordinal))
        {
            return null;
        }
        if (!fileBase.Contains('%', StringComparison.Ordinal))
        {
            return fileBase;
        }
        var bytes = new List<byte>(fileBase.Length);
        for (int i = 0; i < fileBase.Length; i++)
        {
            if (fileBase[i] == '%' && i + 2 < fileBase.Length
                && byte.TryParse(fileBase.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            {
                bytes.Add(b);
                i += 2;
            }
            else
            {
                int width = char.IsHighSurrogate(fileBase[i]) && i + 1 < fileBase.Length ? 2 : 1;
                bytes.AddRange(Encoding.UTF8.GetBytes(fileBase.Substring(i, width)));
                i += width - 1;
            }
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return fileBase;
        }
    }

    // Path separators, what other systems refuse in a name, the escape and hash marks, controls and the marks that
    // turn text around; a leading dot (hidden, "." and "..") and a trailing dot or space (dropped elsewhere).
    private static bool Escapes(Rune rune, bool first, bool last)
    {
        int c = rune.Value;
        if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '%' or HashMark)
        {
            return true;
        }
        if (Rune.IsControl(rune) || c is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069))
        {
            return true;
        }
        return (first && c == '.') || (last && c is '.' or ' ');
    }

    // CON, PRN, AUX, NUL, COM1 … and LPT1 … name devices on some systems, with any extension.
    private static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        string stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        if (Array.Exists(s_deviceNames, d => string.Equals(d, stem, StringComparison.OrdinalIgnoreCase)))
        {
            return true;
        }
        return stem.Length == 4 && char.IsAsciiDigit(stem[3])
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase));
    }

    // The escaped name cut to a whole character or escape within the shortened length.
    private static string Shortened(string escaped)
    {
        int bytes = 0;
        int end = 0;
        while (end < escaped.Length)
        {
            int width = escaped[end] == '%' ? 3 : char.IsHighSurrogate(escaped[end]) ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(escaped.AsSpan(end, width));
            if (bytes + size > ShortenedBytes)
            {
                break;
            }
            bytes += size;
            end += width;
        }
        // A cut name may end in a dot or space: escape it so the file name stays safe.
        string cut = escaped[..end];
        return cut.Length > 0 && cut[^1] is '.' or ' ' ? cut[..^1] + (cut[^1] == '.' ? "%2E" : "%20") : cut;
    }

    private static string Hash(string name) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..HashHexDigits];
}
