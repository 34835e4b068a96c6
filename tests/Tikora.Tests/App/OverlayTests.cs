using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Tests.App;

[Collection(AppCollection.Name)]
public sealed class OverlayTests
{
    private static AppHost Open()
    {
        var app = new AppHost();
        app.PastStartup();
        return app;
    }

    private static readonly Color32 s_shown = new Color32(0, 0, 0).WithAlpha(0.8f);

    private static CVOverlay Overlay => CVOverlay.inst;

    private static SpriteRenderer Shade => CVOverlay.inst.sOverlay;

    [Fact]
    public void Show_fades_in_then_calls_back_and_the_label_follows_the_notice()
    {
        using AppHost app = Open();
        int faded = 0;

        Overlay.Show(() => faded++, "Saving your program", 0f);
        Assert.True(Overlay.isOpened);
        Assert.True(Shade.GameObject.ActiveSelf);
        Assert.True(Overlay.Notif.GameObject.ActiveSelf);
        Assert.Equal("Saving your program", Overlay.Notif.PlainText);
        app.Host.RunFor(0.25);
        Assert.Equal(0, faded);
        app.Host.RunFor(0.1);
        Assert.Equal(1, faded);
        Assert.Equal(s_shown, Shade.Color);

        // A second Show starts from a clear shade, and without a notice hides the label left by the first.
        Overlay.Show(null, null, 0f);
        Assert.Equal(0, Shade.Color.A);
        Assert.False(Overlay.Notif.GameObject.ActiveSelf);
        Assert.Equal("", Overlay.Notif.Text);
        Overlay.UpdateState("Almost done");
        Assert.True(Overlay.Notif.GameObject.ActiveInHierarchy);
        Assert.Equal("Almost done", Overlay.Notif.Text);
        app.Host.RunFor(0.35);
        Assert.Equal(1, faded);
    }

    [Fact]
    public void Hide_without_fade_removes_it_in_the_same_frame_and_calls_back_before_returning()
    {
        using AppHost app = Open();
        Overlay.Show(null, "Loading", 1f);
        app.Host.RunFor(0.4);
        // The shade takes the touch: the menu button under it stays shut.
        app.Tap("MenuButton");
        Assert.Equal(0, ShellSteps.Menu.PageID);

        bool goneInCallback = false;
        Overlay.Hide(() => goneInCallback = !Shade.GameObject.ActiveSelf && !Overlay.isOpened, false);

        Assert.True(goneInCallback);
        Assert.False(Shade.GameObject.ActiveInHierarchy);
        app.Tap("MenuButton");
        Assert.Equal(1, ShellSteps.Menu.PageID);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Left_open_it_fades_out_by_itself_20_s_after_Show_over_the_delay_and_half_a_second(float delayFade)
    {
        using AppHost app = Open();
        Overlay.Show(null, "Waiting for the server", delayFade);
        double shownAt = app.Host.Now;
        void RunTo(double seconds) => app.Host.RunFor(shownAt + seconds - app.Host.Now);

        RunTo(19.9);
        Assert.True(Overlay.isOpened);
        Assert.Equal(s_shown, Shade.Color);
        RunTo(20.1);
        Assert.False(Overlay.isOpened);
        if (delayFade > 0f)
        {
            RunTo(20 + delayFade - 0.1);
            Assert.Equal(s_shown, Shade.Color);
        }
        RunTo(20 + delayFade + 0.45);
        Assert.True(Shade.GameObject.ActiveSelf);
        Assert.InRange(Shade.Color.A, (byte)1, (byte)(s_shown.A - 1));
        RunTo(20 + delayFade + 0.6);
        Assert.False(Shade.GameObject.ActiveSelf);
        Assert.Equal(0, Shade.Color.A);
    }

    [Fact]
    public void The_back_key_waits_while_it_is_open_and_works_again_as_soon_as_Hide_is_called()
    {
        using AppHost app = Open();
        app.Tap("SettingsButton");
        Overlay.Show(null, null, 0f);
        app.Back();
        Assert.Equal(4, ShellSteps.Menu.PageID);

        int gone = 0;
        Overlay.Hide(() => gone++, true);
        app.Host.TapKey(Key.Escape);

        // Still fading out, yet the settings page has closed, and the page below takes touches again.
        Assert.True(Shade.GameObject.ActiveSelf);
        Assert.Equal(0, gone);
        Assert.Equal(0, ShellSteps.Menu.PageID);
        app.Host.Click("MenuButton");
        Assert.True(Shade.GameObject.ActiveSelf);
        Assert.Equal(1, ShellSteps.Menu.PageID);
        app.Host.RunFor(0.5);
        Assert.Equal(1, gone);
        Assert.False(Shade.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_waiting_out_its_delay_leaves_an_overlay_opened_again_alone()
    {
        using AppHost app = Open();
        int firstGone = 0;
        Overlay.Show(null, null, 1f);
        app.Host.RunFor(0.4);
        Overlay.Hide(() => firstGone++, true);
        app.Host.RunFor(0.5);
        Overlay.Show(null, "Again", 1f);

        app.Host.RunFor(2);
        Assert.True(Overlay.isOpened);
        Assert.True(Shade.GameObject.ActiveSelf);
        Assert.Equal(s_shown, Shade.Color);
        Assert.Equal(0, firstGone);
    }

    [Fact]
    public void An_earlier_Shows_time_out_leaves_a_later_overlay_open_until_its_own()
    {
        using AppHost app = Open();
        double start = app.Host.Now;
        void RunTo(double seconds) => app.Host.RunFor(start + seconds - app.Host.Now);
        Overlay.Show(null, null, 0f);
        RunTo(1);
        Overlay.Hide(null, true);
        RunTo(15);
        Overlay.Show(null, "Again", 0f);

        RunTo(20.5);
        Assert.True(Overlay.isOpened);
        Assert.Equal(s_shown, Shade.Color);
        RunTo(34.9);
        Assert.True(Overlay.isOpened);
        RunTo(35.6);
        Assert.False(Overlay.isOpened);
        Assert.False(Shade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_offline_notice_takes_every_touch_until_continue_closes_it_even_over_the_overlay()
    {
        using AppHost app = Open();
        GameObject window = CVNoInternet.inst.Window;
        CVNoInternet.inst.Show();
        Assert.True(window.ActiveSelf);
        app.Tap("MenuButton");
        Assert.Equal(0, ShellSteps.Menu.PageID);

        Overlay.Show(null, null, 0f);
        app.Host.RunFor(0.4);
        app.Tap("NoInternetContinue");

        Assert.False(window.ActiveSelf);
        Assert.True(Overlay.isOpened);
    }
}
