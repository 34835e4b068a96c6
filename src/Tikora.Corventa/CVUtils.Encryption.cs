using System.Security.Cryptography;
using System.Text;
using Tikora.Platform.Services;

namespace Tikora.Corventa;

public static partial class CVUtils
{
    private const int DesBlockBytes = 8;
    private const int EValueIterations = 1000;

    // Strict both ways: text that is no UTF-8 raises instead of turning into U+FFFD, so a value is never stored or
    // handed back altered.
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// <paramref name="data"/> encrypted under <paramref name="pass"/>: Base64 of a fresh 8-byte IV and the DES-CBC
    /// ciphertext (PKCS#7), keyed by PBKDF2-HMAC-SHA1 of the password with the IV as salt. "" when either is empty.
    /// </summary>
    public static string DES_Encrypt(string data, string pass, int Iterations)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(pass))
        {
            return EMPTY_STR;
        }
        return DES_Encrypt(s_strictUtf8.GetBytes(data), pass, Iterations);
    }

    /// <summary>The bytes <paramref name="data"/> encrypted under <paramref name="pass"/>, as the text form does.</summary>
    public static string DES_Encrypt(byte[] data, string pass, int Iterations)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(pass);
        byte[] iv = RandomNumberGenerator.GetBytes(DesBlockBytes);
        using DES des = KeyedDes(pass, iv, Iterations);
        byte[] cipher = des.EncryptCbc(data, iv, PaddingMode.PKCS7);
        byte[] output = new byte[DesBlockBytes + cipher.Length];
        iv.CopyTo(output, 0);
        cipher.CopyTo(output, DesBlockBytes);
        return Convert.ToBase64String(output);
    }

    /// <summary>The text that <paramref name="data"/> (made by <see cref="DES_Encrypt(string, string, int)"/>) holds; "" when either is empty.</summary>
    /// <exception cref="FormatException">Not Base64, or too short or ragged to be an IV and whole blocks.</exception>
    /// <exception cref="CryptographicException">A wrong password or a damaged value.</exception>
    public static string DES_Decrypt(string data, string pass, int Iterations)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(pass))
        {
            return EMPTY_STR;
        }
        byte[] bytes = Convert.FromBase64String(data);
        if (bytes.Length < 2 * DesBlockBytes || bytes.Length % DesBlockBytes != 0)
        {
            throw new FormatException($"An encrypted value is an 8-byte IV and at least one whole 8-byte block, not {bytes.Length} bytes.");
        }
        byte[] iv = bytes[..DesBlockBytes];
        using DES des = KeyedDes(pass, iv, Iterations);
        byte[] plain = des.DecryptCbc(bytes.AsSpan(DesBlockBytes), iv, PaddingMode.PKCS7);
        try
        {
            return s_strictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            // About one wrong password in 256 gets past the padding check; what it gives is almost never UTF-8.
            throw new CryptographicException("The value does not decrypt to text: the password is wrong or the value is damaged.");
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    /// <summary>Stores <paramref name="value"/> encrypted under <paramref name="key"/> and writes the store to disk at once. Main thread.</summary>
    /// <exception cref="ArgumentException">The password is empty: the value would be stored as "" and lost.</exception>
    public static void SaveEValue(PreferenceStore prefs, string key, string value, string p)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentException.ThrowIfNullOrEmpty(p);
        prefs.SetString(key, DES_Encrypt(value, p, EValueIterations));
        prefs.Flush();
    }

    /// <summary>The value stored encrypted under <paramref name="key"/>; "" when none or "" is stored. Main thread.</summary>
    /// <exception cref="ArgumentException">The password is empty.</exception>
    /// <exception cref="FormatException">The stored text is no encrypted value.</exception>
    /// <exception cref="CryptographicException">A wrong password or a damaged value.</exception>
    public static string LoadEValue(PreferenceStore prefs, string key, string p)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentException.ThrowIfNullOrEmpty(p);
        string stored = prefs.GetString(key, EMPTY_STR);
        return stored.Length == 0 ? EMPTY_STR : DES_Decrypt(stored, p, EValueIterations);
    }

    // The stored format is DES with a PBKDF2-SHA1 key, kept so values written by earlier versions still open.
    private static DES KeyedDes(string pass, byte[] salt, int iterations)
    {
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(s_strictUtf8.GetBytes(pass), salt, iterations, HashAlgorithmName.SHA1, DesBlockBytes);
        DES des = DES.Create();
        try
        {
            des.Key = key;
        }
        catch
        {
            des.Dispose();
            throw;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
        return des;
    }
}
