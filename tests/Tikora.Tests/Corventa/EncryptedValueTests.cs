using System.Security.Cryptography;
using System.Text.Json;
using Tikora.Corventa;
using Tikora.Platform.Services;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

public sealed class EncryptedValueTests : IDisposable
{
    private const string Password = "s3cret pässword";
    private const string Value = "Tikora ü value: 120 BPM";

    // Made apart from this code (PBKDF2-HMAC-SHA1 of Python's hashlib, DES-CBC of the openssl tool, IV 0123456789abcdef,
    // 1000 rounds), so a value written by another build of the format still opens.
    private const string Foreign = "ASNFZ4mrze8V8FO4cYtAfyhd3Hy9FxXSU5lY/IcYOaFLuppFO3kKNA==";

    private readonly TempFolder _temp = new();
    private readonly PreferenceStore _prefs;

    public EncryptedValueTests() => _prefs = new PreferenceStore(_temp.Combine("prefs.json"));

    public void Dispose()
    {
        _prefs.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void A_value_encrypted_twice_gives_two_texts_that_both_decrypt_and_one_made_elsewhere_opens()
    {
        string first = CVUtils.DES_Encrypt(Value, Password, 1000);
        string second = CVUtils.DES_Encrypt(Value, Password, 1000);

        Assert.NotEqual(first, second);
        Assert.Equal(Value, CVUtils.DES_Decrypt(first, Password, 1000));
        Assert.Equal(Value, CVUtils.DES_Decrypt(second, Password, 1000));
        Assert.Equal(Value, CVUtils.DES_Decrypt(Foreign, Password, 1000));
        // The IV, then the value's 24 bytes and a whole block of padding.
        Assert.Equal(8 + 24 + 8, Convert.FromBase64String(first).Length);
        Assert.Equal(CVUtils.DES_Encrypt("x"u8.ToArray(), Password, 5).Length, CVUtils.DES_Encrypt("x", Password, 5).Length);
    }

    [Theory]
    [InlineData("", Password)]
    [InlineData(Value, "")]
    [InlineData(null, Password)]
    [InlineData(Value, null)]
    public void An_empty_value_or_password_gives_the_empty_text_both_ways(string? data, string? pass)
    {
        Assert.Equal("", CVUtils.DES_Encrypt(data!, pass!, 1000));
        Assert.Equal("", CVUtils.DES_Decrypt(data!, pass!, 1000));
    }

    [Fact]
    public void No_wrong_password_of_a_thousand_gives_a_text()
    {
        // A few of them get past the padding check; strict UTF-8 stops those.
        string stored = CVUtils.DES_Encrypt("a value long enough to fill several blocks of ciphertext", Password, 1);
        var passed = new List<string>();

        for (int i = 0; i < 1000; i++)
        {
            try
            {
                passed.Add(CVUtils.DES_Decrypt(stored, "wrong " + i, 1));
            }
            catch (CryptographicException)
            {
            }
        }

        Assert.Empty(passed);
    }

    // How the value is damaged → the error it raises.
    [Theory]
    [InlineData("flip a bit of the padding", typeof(CryptographicException))]
    [InlineData("cut the last block", typeof(CryptographicException))]
    [InlineData("only the IV", typeof(FormatException))]
    [InlineData("15 bytes", typeof(FormatException))]
    [InlineData("a ragged block", typeof(FormatException))]
    [InlineData("no Base64", typeof(FormatException))]
    public void A_damaged_value_raises_and_never_gives_a_partial_text(string damage, Type error)
    {
        byte[] bytes = Convert.FromBase64String(CVUtils.DES_Encrypt(Value, Password, 10));
        string damaged = damage switch
        {
            // In CBC the bit lands on the same bit of the next block: the last padding byte, 8, turns into 9.
            "flip a bit of the padding" => Flip(bytes, bytes.Length - 9),
            "cut the last block" => Convert.ToBase64String(bytes[..^8]),
            "only the IV" => Convert.ToBase64String(bytes[..8]),
            "15 bytes" => Convert.ToBase64String(bytes[..15]),
            "a ragged block" => Convert.ToBase64String(bytes[..^3]),
            _ => "not*base64",
        };

        Assert.Throws(error, () => CVUtils.DES_Decrypt(damaged, Password, 10));
    }

    [Fact]
    public void SaveEValue_writes_the_encrypted_value_to_disk_at_once_and_LoadEValue_opens_it()
    {
        CVUtils.SaveEValue(_prefs, "coins", Value, Password);

        string onDisk = StoredOnDisk("coins");
        Assert.NotEqual(Value, onDisk);
        Assert.DoesNotContain(Password, File.ReadAllText(_prefs.FilePath), StringComparison.Ordinal);
        Assert.Equal(Value, CVUtils.DES_Decrypt(onDisk, Password, 1000));
        Assert.Equal(Value, CVUtils.LoadEValue(_prefs, "coins", Password));
        Assert.Throws<CryptographicException>(() => CVUtils.LoadEValue(_prefs, "coins", "not it"));
    }

    [Fact]
    public void An_empty_value_is_stored_as_the_empty_text_and_loads_without_decrypting()
    {
        CVUtils.SaveEValue(_prefs, "empty", "", Password);

        Assert.Equal("", StoredOnDisk("empty"));
        // Any password opens it: nothing is decrypted.
        Assert.Equal("", CVUtils.LoadEValue(_prefs, "empty", "another"));
        Assert.Equal("", CVUtils.LoadEValue(_prefs, "never stored", Password));
    }

    [Fact]
    public void An_empty_password_is_refused_instead_of_storing_the_value_as_nothing()
    {
        Assert.Throws<ArgumentException>(() => CVUtils.SaveEValue(_prefs, "coins", Value, ""));
        Assert.Throws<ArgumentException>(() => CVUtils.LoadEValue(_prefs, "coins", ""));
        Assert.False(_prefs.HasKey("coins"));
    }

    [Fact]
    public void The_password_setting_comes_from_the_environment_and_no_error_or_log_line_names_it()
    {
        string before = AppDefs.EValuePassword;
        using var log = new LogCapture();
        try
        {
            AppDefs.Configure(name => name == AppDefs.EValuePasswordVariable ? Password : null);
            CVUtils.SaveEValue(_prefs, "coins", Value, AppDefs.EValuePassword);
            var errors = new List<string>();
            CVUtils.IgnoreErrors(() => CVUtils.LoadEValue(_prefs, "coins", AppDefs.EValuePassword + "?"), "loading coins");
            try
            {
                CVUtils.DES_Decrypt("AAAAAAAAAAAAAAAAAAAAAA==", AppDefs.EValuePassword, 1000);
            }
            catch (CryptographicException e)
            {
                errors.Add(e.Message);
            }

            Assert.Equal(Password, AppDefs.EValuePassword);
            Assert.Single(log.LinesWith("loading coins"));
            Assert.Empty(log.LinesWith(Password));
            Assert.DoesNotContain(errors, e => e.Contains(Password, StringComparison.Ordinal));
        }
        finally
        {
            AppDefs.EValuePassword = before;
        }
    }

    private string StoredOnDisk(string key)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(_prefs.FilePath));
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    private static string Flip(byte[] bytes, int index)
    {
        byte[] copy = [.. bytes];
        copy[index] ^= 0x01;
        return Convert.ToBase64String(copy);
    }
}
