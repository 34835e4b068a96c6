using System.Diagnostics;
using System.Runtime.Versioning;
using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("tikora://settings")]
    [InlineData("example.com/page")]
    [InlineData("--help")]
    [InlineData("")]
    public void OnlyHttpHttpsAndMailtoAreOpened(string url)
    {
        // A missing opener logs "could not start", so a refusal shows as a different line.
        string missing = _temp.Combine("no-such-opener");
        Assert.False(new UrlOpener(missing).OpenUrl(url));

        Assert.Single(_log.LinesWith($"refused \"{url}\""));
        Assert.Empty(_log.LinesWith(missing));
    }

    [Theory]
    [SupportedOSPlatform("linux")]
    [InlineData("https://example.com/a?q=x;y&z=$(touch pwned)|cat", "https://example.com/a?q=x;y&z=$(touch%20pwned)%7Ccat")]
    [InlineData("HTTP://Example.com/Path", "http://example.com/Path")]
    [InlineData("mailto:someone@example.com?subject=Hi there", "mailto:someone@example.com?subject=Hi%20there")]
    public async Task TheOpenerGetsTheAddressAsItsOnlyArgument(string url, string argument)
    {
        string opener = _temp.Combine("opener");
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0.args\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(new UrlOpener(opener).OpenUrl(url));

        var waited = Stopwatch.StartNew();
        while (!File.Exists(opener + ".args"))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the opener never ran");
            await Task.Delay(10);
        }
        Assert.Equal("1\n" + argument + "\n", File.ReadAllText(opener + ".args"));
        Assert.Equal(["opener", "opener.args"], _temp.Entries());
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndAnsweredNotThrown()
    {
        string missing = _temp.Combine("no-such-opener");

        Assert.False(new UrlOpener(missing).OpenUrl("https://example.com/"));

        Assert.Single(_log.LinesWith(missing));
    }
}
