using System.Globalization;
using Tikora.Corventa;
using Tikora.Platform.Services;

namespace Tikora.Tests.Corventa;

public class CVAppVersionTests
{
    private static CVAppVersion V(int major, int minor, int patch) =>
        new() { major = major, minor = minor, patch = patch };

    [Theory]
    [InlineData("1.2.3", 1, 2, 3)]
    [InlineData("1..2.3", 1, 2, 3)]
    [InlineData("1.2.3.", 1, 2, 3)]
    [InlineData(".1.2.3", 1, 2, 3)]
    [InlineData(" 1 . 2\t.3 ", 1, 2, 3)]
    [InlineData("+10.-20.0030", 10, -20, 30)]
    [InlineData("2147483647.0.-2147483648", int.MaxValue, 0, int.MinValue)]
    public void GetFromString_ReadsThreePiecesInOrder(string text, int major, int minor, int patch)
    {
        CVAppVersion v = CVAppVersion.GetFromString(text);

        Assert.Equal((major, minor, patch), (v.major, v.minor, v.patch));
    }

    [Theory]
    [InlineData("1.2")]
    [InlineData("1.2.3.4")]
    [InlineData("1.0.0.0")]
    [InlineData("")]
    [InlineData("...")]
    [InlineData("123")]
    [InlineData("1,2,3")]
    [InlineData("1. .2.3")] // a blank piece is not empty, so four pieces remain
    public void GetFromString_OtherThanThreePieces_IsInvalidVersion(string text)
    {
        FormatException e = Assert.Throws<FormatException>(() => CVAppVersion.GetFromString(text));

        Assert.Equal("Invalid version!", e.Message);
    }

    [Theory]
    [InlineData("1.x.3", typeof(FormatException))]
    [InlineData("1.2.3a", typeof(FormatException))]
    [InlineData("1.2. ", typeof(FormatException))]
    [InlineData("1.0.0+abc123", typeof(FormatException))]
    [InlineData("1.2.1e3", typeof(FormatException))]
    [InlineData("1.2.99999999999", typeof(OverflowException))]
    [InlineData("2147483648.0.0", typeof(OverflowException))]
    public void GetFromString_BadPiece_RaisesTheConversionError(string text, Type expected)
    {
        Exception? e = Record.Exception(() => CVAppVersion.GetFromString(text));

        Assert.NotNull(e);
        Assert.IsType(expected, e);
        Assert.NotEqual("Invalid version!", e.Message);
    }

    public static TheoryData<CVAppVersion, CVAppVersion, int> Orders => new()
    {
        { V(1, 0, 10), V(1, 1, 0), -1 },  // both 110 as integers
        { V(1, 0, 11), V(1, 1, 0), -1 },  // 111 > 110 as integers, yet earlier
        { V(0, 10, 0), V(1, 0, 0), -1 },  // both 100 as integers
        { V(2, 0, 0), V(1, 9, 99), 1 },
        { V(1, 2, 4), V(1, 2, 3), 1 },
        { V(1, 3, 0), V(1, 2, 9), 1 },
        { V(3, 0, 12), V(3, 0, 12), 0 },
        { V(0, 0, 0), default, 0 },
        { V(-1, 5, 5), V(0, 0, 0), -1 },
        { V(1, -1, 0), V(1, 0, -5), -1 },
        { V(int.MinValue, 0, 0), V(int.MaxValue, 0, 0), -1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Ordering_IsByMajorThenMinorThenPatch(CVAppVersion a, CVAppVersion b, int expected)
    {
        Assert.Equal(expected, a.CompareTo(b));
        Assert.Equal(-expected, b.CompareTo(a));
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        Assert.Equal(expected == 0, a.Equals(b));
        Assert.Equal(expected == 0, a.Equals((object)b));
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected >= 0, a >= b);
    }

    [Fact]
    public void EqualsObject_IsFalseForNullAndOtherTypes()
    {
        CVAppVersion v = V(1, 1, 0);

        Assert.False(v.Equals(null));
        Assert.False(v.Equals(110));
        Assert.False(v.Equals("1.1.0"));
    }

    [Theory]
    [InlineData("2.4.1", 241, "2.4.1")]
    [InlineData("3.0.12", 312, "3.0.12")]
    [InlineData("1.0.10", 110, "1.0.10")]
    [InlineData("1.1.0", 110, "1.1.0")]
    [InlineData("0.0.0", 0, "0.0.0")]
    [InlineData("-1.2.3", -77, "-1.2.3")]
    [InlineData("30000000.0.0", -1294967296, "30000000.0.0")] // wraps, never throws
    public void IntegerAndDottedForms(string text, int intValue, string dotted)
    {
        CVAppVersion v = CVAppVersion.GetFromString(text);

        Assert.Equal(intValue, v.intValue);
        Assert.Equal(intValue.ToString(CultureInfo.InvariantCulture), v.ToString());
        Assert.Equal(dotted, v.ToDottedStr());
    }

    [Fact]
    public void Texts_IgnoreTheCurrentCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        odd.NumberFormat.PositiveSign = "#";
        try
        {
            CultureInfo.CurrentCulture = odd;

            CVAppVersion v = CVAppVersion.GetFromString("-1.+2.3");

            Assert.Equal((-1, 2, 3), (v.major, v.minor, v.patch));
            Assert.Equal("-77", v.ToString());
            Assert.Equal("-1.2.3", v.ToDottedStr());
            Assert.Throws<FormatException>(() => CVAppVersion.GetFromString("~1.2.3"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 206839)]
    [InlineData(1, 2, 3, 207417)]
    [InlineData(2, 4, 1, 207990)]
    [InlineData(-1, 0, 0, 206310)]
    [InlineData(int.MaxValue, 0, 0, -2147277338)] // wraps, never throws
    public void GetHashCode_IsSeed17Factor23(int major, int minor, int patch, int expected)
    {
        Assert.Equal(expected, V(major, minor, patch).GetHashCode());
    }

    [Fact]
    public void GetCurrent_ParsesTheAppsOwnVersion()
    {
        // The build stamps 1.0.0.0 on the assembly; four pieces would be an invalid version.
        CVAppVersion v = CVAppVersion.GetCurrent(new DeviceInfo(typeof(CVAppVersion).Assembly));

        Assert.Equal("1.0.0", v.ToDottedStr());
    }

    [Fact]
    public void Test_ParsesItsFixedTextsWithoutRaising()
    {
        // Its six texts are all valid versions: one that were not would raise out of it.
        Assert.Null(Record.Exception(CVAppVersion.Test));
    }
}
