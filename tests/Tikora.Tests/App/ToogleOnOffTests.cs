using Tikora.Settings;

namespace Tikora.Tests.App;

public sealed class ToogleOnOffTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_quicker_than_the_slide_end_in_the_state_of_the_last_one(int taps)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Tap("SettingsButton");
        ToogleOnOff toggle = app.Settings.Toogles[0];
        var told = new List<bool>();
        toggle.OnStateChange += told.Add;
        for (int i = 0; i < taps; i++)
        {
            app.Host.Click("FlashSwitch");
        }
        app.Host.RunFor(0.5);

        bool on = taps % 2 == 1;
        Assert.Equal(on, toggle.isOn);
        Assert.Equal(on ? 0.298f : 0f, toggle.Daire.LocalPosition.X, 4);
        Assert.Equal(on ? toggle.OnColor : toggle.OffColor, toggle.TkBase.Color);
        Assert.Equal(on ? 1 : 0, app.Services.Prefs.GetInt("Vis", -1));
        Assert.Equal(taps, told.Count);
        Assert.Equal(on, told[^1]);
    }
}
