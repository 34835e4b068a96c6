using System.Text;
using Tikora.Corventa;
using Tikora.ReferenceService;

namespace Tikora.Tests.Corventa;

public sealed class PackingTests
{
    // Empty, the ASCII of a form, two-byte letters, a three-byte sign, an emoji (a surrogate pair, four bytes).
    public static TheoryData<string> Texts => ["", "{\"dID\":\"a1\",\"n\":\"3.5\"}", "ö ß Ö", "€ 9+/=", "tempo 😀 ok", "~~~>>>???ÿÿ"];

    [Theory]
    [MemberData(nameof(Texts))]
    public void Unpacking_gives_back_what_was_packed_and_the_three_classes_agree(string text)
    {
        string packed = CVUtils.Pack(text);

        Assert.Equal(text, CVUtils.UnPack(packed));
        Assert.Equal(packed, CWS.Pack(text));
        Assert.Equal(packed, CorvAnalytics.Pack(text));
        Assert.Equal(text, CWS.UnPack(packed));
        Assert.Equal(text, CorvAnalytics.UnPack(packed));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), CorvAnalytics.base64_encode(text));
        Assert.Equal(text, CWS.base64_decode(CWS.base64_encode(text)));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_app_and_the_service_unpack_each_others_packing(string text)
    {
        Assert.Equal(text, CVUtils.UnPack(Packing.Pack(text)));
        Assert.True(Packing.TryUnpack(CVUtils.Pack(text), out string unpacked));
        Assert.Equal(text, unpacked);
    }

    [Fact]
    public void Packing_moves_only_the_letters_of_the_base64_text_by_one_fixed_number_other_than_13()
    {
        int places = CVUtils.rot("A")[0] - 'A';
        Assert.InRange(places, 1, 25);
        Assert.NotEqual(13, places);

        Assert.Equal("YWJj", CVUtils.base64_encode("abc"));
        Assert.Equal(Shift("YWJj", places), CVUtils.Pack("abc"));

        string base64 = CVUtils.base64_encode("ö ß 😀 ~~~>>>???ÿÿ");
        string packed = CVUtils.Pack("ö ß 😀 ~~~>>>???ÿÿ");
        Assert.Equal(base64.Length, packed.Length);
        for (int i = 0; i < base64.Length; i++)
        {
            Assert.Equal(char.IsAsciiLetter(base64[i]) ? Shift(base64[i].ToString(), places)[0] : base64[i], packed[i]);
        }
    }

    [Fact]
    public void Rot_wraps_past_z_keeps_case_and_leaves_everything_else()
    {
        int places = CVUtils.rot("A")[0] - 'A';
        char[] expected = [(char)('A' + places), (char)('A' + places - 1), (char)('a' + places), (char)('a' + places - 1)];

        Assert.Equal(new string(expected), CVUtils.rot("AZaz"));
        Assert.Equal("é9+ =/ö-ß😀", CVUtils.rot("é9+ =/ö-ß😀"));
    }

    [Theory]
    [InlineData("YWJ")]
    [InlineData("YW Jj")]
    [InlineData("YW*j")]
    [InlineData("Y=Jj")]
    public void Unpacking_what_is_no_packed_text_is_a_format_error(string notPacked)
    {
        Assert.Throws<FormatException>(() => CVUtils.UnPack(notPacked));
        Assert.False(Packing.TryUnpack(notPacked, out _));
    }

    [Fact]
    public void Bytes_that_are_no_utf8_unpack_to_the_replacement_character()
    {
        Assert.Equal("\uFFFDa", CVUtils.base64_decode(Convert.ToBase64String([0xFF, (byte)'a'])));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Tikora 120 BPM")]
    [InlineData("ö€😀\u0000\u00FF\u0100")]
    public void EnDecrypt_twice_gives_the_text_back_and_keeps_the_upper_byte(string text)
    {
        string once = CVUtils.EnDecrypt(text);
        Assert.Equal(text, CVUtils.EnDecrypt(once));
        Assert.Equal(text.Length, once.Length);
        for (int i = 0; i < text.Length; i++)
        {
            Assert.Equal(text[i] & 0xFF00, once[i] & 0xFF00);
            Assert.NotEqual(text[i], once[i]);
        }
    }

    private static string Shift(string text, int places)
    {
        var shifted = new StringBuilder();
        foreach (char c in text)
        {
            char first = char.IsAsciiLetterUpper(c) ? 'A' : char.IsAsciiLetterLower(c) ? 'a' : '\0';
            shifted.Append(first == '\0' ? c : (char)(first + ((c - first + places) % 26)));
        }
        return shifted.ToString();
    }
}
