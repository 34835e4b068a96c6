using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class PlatformPathsTests
{
    [Theory]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/tikora", "/xdg/data/tikora")]
    [InlineData(null, null, "/home/ana/.config/tikora", "/home/ana/.local/share/tikora")]
    [InlineData("", "", "/home/ana/.config/tikora", "/home/ana/.local/share/tikora")]
    [InlineData("relative/config", "relative/data", "/home/ana/.config/tikora", "/home/ana/.local/share/tikora")]
    public void XdgFoldersWinWhenSetAndAbsolute(string? configHome, string? dataHome, string config, string data)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_DATA_HOME"] = dataHome,
            ["HOME"] = "/home/ana",
        };

        Assert.Equal(config, PlatformPaths.ConfigDirectory(name => env.GetValueOrDefault(name)));
        Assert.Equal(data, PlatformPaths.DataDirectory(name => env.GetValueOrDefault(name)));
    }
}
