using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class DeviceInfoTests
{
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "pt_BR", "pt")]
    [InlineData(null, null, "sr@latin", "sr")]
    [InlineData(null, null, "en-GB", "en")]
    [InlineData(null, null, "FR", "fr")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "fil_PH", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("it_IT", "fr_FR", "de_DE", "it")]
    [InlineData("", "fr_FR", "de_DE", "fr")]
    [InlineData("C", null, "de_DE", "en")]
    public void TheLanguageComesFromTheLocaleVariablesInPosixOrder(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        Assert.Equal(expected, DeviceInfo.LanguageFrom(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("zh_TW.UTF-8", "TW")]
    [InlineData("en-GB", "GB")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("pt_br", "BR")]
    [InlineData("de.UTF-8", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("zh_Hant_TW", "")]
    [InlineData(null, "")]
    public void TheRegionIsTheTwoLettersAfterTheLanguage(string? lang, string expected)
    {
        Assert.Equal(expected, DeviceInfo.RegionFrom(name => name == "LANG" ? lang : null));
    }

    [Theory]
    [InlineData("Tikora (Android) Support", "Tikora+(Android)+Support")]
    [InlineData("a+b&c=d é", "a%2Bb%26c%3Dd+%C3%A9")]
    public void UrlEscapingIsFormEncodingOfTheUtf8Bytes(string text, string escaped)
    {
        Assert.Equal(escaped, DeviceInfo.UrlEscape(text));
    }

    [Theory]
    [InlineData("1.0", "1.0.0")]
    [InlineData("1.0.0.0", "1.0.0")]
    [InlineData("2.5.13.9999", "2.5.13")]
    [InlineData(null, "0.0.0")]
    public void TheVersionHasExactlyThreeParts(string? version, string expected)
    {
        Assert.Equal(expected, DeviceInfo.VersionText(version is null ? null : Version.Parse(version)));
    }

    [Fact]
    public void TheAppVersionIsReadFromTheAssemblyGiven()
    {
        var assembly = typeof(DeviceInfo).Assembly;

        Assert.Equal(DeviceInfo.VersionText(assembly.GetName().Version), new DeviceInfo(assembly).AppVersion);
        Assert.Matches(@"^\d+\.\d+\.\d+$", new DeviceInfo(assembly).AppVersion);
    }

    [Theory]
    [InlineData("ThinkPad X1 Carbon Gen 11\n", "ThinkPad X1 Carbon Gen 11")]
    [InlineData("To Be Filled By O.E.M.\n", "Desktop")]
    [InlineData("  \n", "Desktop")]
    [InlineData(null, "Desktop")]
    public void TheModelIsTheFirmwareProductNameOrDesktop(string? productName, string expected)
    {
        using var temp = new TempFolder();
        string path = temp.Combine("product_name");
        if (productName is not null)
        {
            File.WriteAllText(path, productName);
        }

        Assert.Equal(expected, DeviceInfo.ModelFrom(path));
    }
}
