using Tikora.Corventa;
using Tikora.Tests.App;

namespace Tikora.Tests.Corventa;

[Collection(AppCollection.Name)]
public sealed class CorvAnalyticsTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 5)]
    public void Each_start_counts_one_launch_and_stores_it(int? stored, int expected)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            if (stored is int n)
            {
                prefs.SetInt("CVA_AppLaunch", n);
            }
        });
        Assert.Equal(expected, CorvAnalytics.inst._appLaunch);
        Assert.Equal(expected, app.Services.Prefs.GetInt("CVA_AppLaunch", -1));
        Assert.Equal("1.0.0", CorvAnalytics.inst.AppVer.ToDottedStr());
    }
}
