using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class AndroidBridgeTests
{
    [Theory]
    [InlineData("29", 29)]
    [InlineData(" 30 ", 30)]
    [InlineData(null, AndroidBridge.DefaultSdkLevel)]
    [InlineData("", AndroidBridge.DefaultSdkLevel)]
    [InlineData("thirty", AndroidBridge.DefaultSdkLevel)]
    [InlineData("0", AndroidBridge.DefaultSdkLevel)]
    [InlineData("-5", AndroidBridge.DefaultSdkLevel)]
    [InlineData("99999999999", AndroidBridge.DefaultSdkLevel)]
    public void TheSdkLevelVariableCountsOnlyWhenItIsAPositiveWholeNumber(string? text, int expected)
    {
        Assert.Equal(expected, new AndroidBridge(text).SdkLevel);
    }
}
