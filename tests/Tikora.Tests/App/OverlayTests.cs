using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class OverlayTests
{
    private static AppHost Open()
    {
        var app = new AppHost();
        app.PastStartup();
        return app;
    }

    private static readonly Color32 s_shown = new Color32(0, 0, 0).WithAlpha(0.8f);

    [Fact]
    public void While_open_the_arc_on_its_card_turns_and_once_closed_it_stands_still()
    {
        using AppHost app = Open();
        CVOverlay overlay = app.Parts.Overlay;
        Transform arc = overlay.Spinner!;
        overlay.Show(null, "Please wait", 0f);
        float before = arc.LocalRotationZ;
        app.Host.RunFor(0.2);
        // About a quarter turn in 0.2 s, the notice on the same card.
        Assert.InRange(MathF.Abs(arc.LocalRotationZ - before), 70f, 100f);
        Assert.Same(arc.Parent, overlay.Notif.Transform.Parent);
        overlay.Hide(null, false);
        float rest = arc.LocalRotationZ;
        app.Host.RunFor(0.2);
        Assert.Equal(rest, arc.LocalRotationZ);
    }

    [Fact]
    public void Show_fades_in_then_calls_back_and_the_label_follows_the_notice()
    {
        using AppHost app = Open();
        int faded = 0;

        app.Parts.Overlay.Show(() => faded++, "Saving your program", 0f);
        Assert.True(app.Parts.Overlay.isOpened);
        Assert.True(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.True(app.Parts.Overlay.Notif.GameObject.ActiveSelf);
        Assert.Equal("Saving your program", app.Parts.Overlay.Notif.PlainText);
        app.Host.RunFor(0.25);
        Assert.Equal(0, faded);
        app.Host.RunFor(0.1);
        Assert.Equal(1, faded);
        Assert.Equal(s_shown, app.Parts.Overlay.sOverlay.Color);

        // A second Show starts from a clear shade, and without a notice hides the label left by the first.
        app.Parts.Overlay.Show(null, null, 0f);
        Assert.Equal(0, app.Parts.Overlay.sOverlay.Color.A);
        Assert.False(app.Parts.Overlay.Notif.GameObject.ActiveSelf);
        Assert.Equal("", app.Parts.Overlay.Notif.Text);
        app.Parts.Overlay.UpdateState("Almost done");
        Assert.True(app.Parts.Overlay.Notif.GameObject.ActiveInHierarchy);
        Assert.Equal("Almost done", app.Parts.Overlay.Notif.Text);
        app.Host.RunFor(0.35);
        Assert.Equal(1, faded);
    }

    [Fact]
    public void Hide_without_fade_removes_it_in_the_same_frame_and_calls_back_before_returning()
    {
        using AppHost app = Open();
        app.Parts.Overlay.Show(null, "Loading", 1f);
        app.Host.RunFor(0.4);
        // The shade takes the touch: the menu button under it stays shut.
        app.Tap("MenuButton");
        Assert.Equal(0, app.Menu.PageID);

        bool goneInCallback = false;
        app.Parts.Overlay.Hide(() => goneInCallback = !app.Parts.Overlay.sOverlay.GameObject.ActiveSelf && !app.Parts.Overlay.isOpened, false);

        Assert.True(goneInCallback);
        Assert.False(app.Parts.Overlay.sOverlay.GameObject.ActiveInHierarchy);
        app.Tap("MenuButton");
        Assert.Equal(1, app.Menu.PageID);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Left_open_it_fades_out_by_itself_20_s_after_Show_over_the_delay_and_half_a_second(float delayFade)
    {
        using AppHost app = Open();
        app.Parts.Overlay.Show(null, "Waiting for the server", delayFade);
        double shownAt = app.Host.Now;
        void RunTo(double seconds) => app.Host.RunFor(shownAt + seconds - app.Host.Now);

        RunTo(19.9);
        Assert.True(app.Parts.Overlay.isOpened);
        Assert.Equal(s_shown, app.Parts.Overlay.sOverlay.Color);
        RunTo(20.1);
        Assert.False(app.Parts.Overlay.isOpened);
        if (delayFade > 0f)
        {
            RunTo(20 + delayFade - 0.1);
            Assert.Equal(s_shown, app.Parts.Overlay.sOverlay.Color);
        }
        RunTo(20 + delayFade + 0.45);
        Assert.True(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.InRange(app.Parts.Overlay.sOverlay.Color.A, (byte)1, (byte)(s_shown.A - 1));
        RunTo(20 + delayFade + 0.6);
        Assert.False(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.Equal(0, app.Parts.Overlay.sOverlay.Color.A);
    }

    [Fact]
    public void The_back_key_waits_while_it_is_open_and_works_again_as_soon_as_Hide_is_called()
    {
        using AppHost app = Open();
        app.Tap("SettingsButton");
        app.Parts.Overlay.Show(null, null, 0f);
        app.Back();
        Assert.Equal(4, app.Menu.PageID);

        int gone = 0;
        app.Parts.Overlay.Hide(() => gone++, true);
        app.Host.TapKey(Key.Escape);

        // Still fading out, yet the settings page has closed, and the page below takes touches again.
        Assert.True(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.Equal(0, gone);
        Assert.Equal(0, app.Menu.PageID);
        app.Host.Click("MenuButton");
        Assert.True(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.Equal(1, app.Menu.PageID);
        app.Host.RunFor(0.5);
        Assert.Equal(1, gone);
        Assert.False(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_waiting_out_its_delay_leaves_an_overlay_opened_again_alone()
    {
        using AppHost app = Open();
        int firstGone = 0;
        app.Parts.Overlay.Show(null, null, 1f);
        app.Host.RunFor(0.4);
        app.Parts.Overlay.Hide(() => firstGone++, true);
        app.Host.RunFor(0.5);
        app.Parts.Overlay.Show(null, "Again", 1f);

        app.Host.RunFor(2);
        Assert.True(app.Parts.Overlay.isOpened);
        Assert.True(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
        Assert.Equal(s_shown, app.Parts.Overlay.sOverlay.Color);
        Assert.Equal(0, firstGone);
    }

    [Fact]
    public void An_earlier_Shows_time_out_leaves_a_later_overlay_open_until_its_own()
    {
        using AppHost app = Open();
        double start = app.Host.Now;
        void RunTo(double seconds) => app.Host.RunFor(start + seconds - app.Host.Now);
        app.Parts.Overlay.Show(null, null, 0f);
        RunTo(1);
        app.Parts.Overlay.Hide(null, true);
        RunTo(15);
        app.Parts.Overlay.Show(null, "Again", 0f);

        RunTo(20.5);
        Assert.True(app.Parts.Overlay.isOpened);
        Assert.Equal(s_shown, app.Parts.Overlay.sOverlay.Color);
        RunTo(34.9);
        Assert.True(app.Parts.Overlay.isOpened);
        RunTo(35.6);
        Assert.False(app.Parts.Overlay.isOpened);
        Assert.False(app.Parts.Overlay.sOverlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_offline_notice_takes_every_touch_until_continue_closes_it_even_over_the_overlay()
    {
        using AppHost app = Open();
        GameObject window = app.Parts.NoInternet.Window;
        app.Parts.NoInternet.Show();
        Assert.True(window.ActiveSelf);
        app.Tap("MenuButton");
        Assert.Equal(0, app.Menu.PageID);

        app.Parts.Overlay.Show(null, null, 0f);
        app.Host.RunFor(0.4);
        app.Tap("NoInternetContinue");

        Assert.False(window.ActiveSelf);
        Assert.True(app.Parts.Overlay.isOpened);
    }
}
