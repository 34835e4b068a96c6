namespace Tikora.Corventa;

public static partial class CVUtils
{
    private const string AlphaNumerics = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // No "F": the set the maker's services have always used for these codes.
    private const string HexDigits = "ABCDE0123456789";
    private const string Digits = "0123456789";
    private const uint AdlerModulus = 65521;

    /// <summary><paramref name="cnt"/> characters drawn at random from <paramref name="charset"/>; "" for a count of 0 or less. Not for secrets.</summary>
    /// <exception cref="ArgumentException">The set is empty.</exception>
    public static string GetRandomWithCharSet(int cnt, string charset)
    {
        ArgumentException.ThrowIfNullOrEmpty(charset);
        if (cnt <= 0)
        {
            return EMPTY_STR;
        }
        var random = new Random();
        return string.Create(cnt, (charset, random), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = state.charset[state.random.Next(state.charset.Length)];
            }
        });
    }

    /// <summary><paramref name="cnt"/> random letters and digits.</summary>
    public static string GetRandomAllAlphaNumerics(int cnt) => GetRandomWithCharSet(cnt, AlphaNumerics);

    /// <summary><paramref name="cnt"/> random characters of "ABCDE0123456789".</summary>
    public static string GetRandomHexNumber(int cnt) => GetRandomWithCharSet(cnt, HexDigits);

    /// <summary><paramref name="cnt"/> random digits.</summary>
    public static string GetRandomNumber(int cnt) => GetRandomWithCharSet(cnt, Digits);

    /// <summary>
    /// The Adler-32 checksum of the text's 16-bit code units (for ASCII, that of its bytes), its 32 bits as an int:
    /// "abc" gives 38600999, "" gives 1.
    /// </summary>
    public static int GetCode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        uint a = 1;
        uint b = 0;
        foreach (char unit in str)
        {
            a = (a + unit) % AdlerModulus;
            b = (b + a) % AdlerModulus;
        }
        // Unsigned: b past 32767 sets the top bit, which signed arithmetic would overflow on.
        return unchecked((int)((b << 16) | a));
    }
}
