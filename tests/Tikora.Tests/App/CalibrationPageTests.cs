using System.Numerics;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform.Audio;
using Tikora.Platform.Input;
using Tikora.Settings;

namespace Tikora.Tests.App;

public sealed class CalibrationPageTests
{
    private const double Frame = 1.0 / 60;
    private const int Rate = 48000;

    private static OffsetCalibration Open(AppHost app)
    {
        app.PastStartup();
        app.Walk("settings");
        app.Host.Click("RowCalibrate");
        OffsetCalibration calibration = app.Parts.Calibration;
        Assert.True(calibration.IsPlaying);
        Assert.Equal(Pages.Calibration, app.Menu.PageID);
        return calibration;
    }

    private static double ClickTime(OffsetCalibration calibration, int click) => calibration.ClickFrame(click) / (double)Rate;

    private static void RunTo(AppHost app, double time) => app.Host.RunFor(Math.Max(0, time - app.Host.Now));

    [Fact]
    public void Taps_40_ms_after_each_click_by_Space_T_and_the_mouse_propose_plus_40_and_Use_keeps_it()
    {
        using var app = new AppHost();
        app.Services.OutputLatency = new Latency(0.023);
        OffsetCalibration calibration = Open(app);
        long[] frames = new long[TapCalibration.Clicks];
        // The ring counts the clicks down as they are heard.
        Assert.Equal("16 clicks to go", calibration.Countdown!.PlainText);
        for (int k = 0; k < TapCalibration.Clicks; k++)
        {
            frames[k] = calibration.ClickFrame(k);
            RunTo(app, ClickTime(calibration, k) + 0.040);
            Assert.Equal(k switch { 0 => "15 clicks to go", 14 => "1 click to go", 15 => "", _ => OffsetCalibration.CountdownText(15 - k) }, calibration.Countdown.PlainText);
            switch (k % 3)
            {
                case 0:
                    app.Host.TapKey(Key.Space);
                    break;
                case 1:
                    app.Host.TapKey(Key.T);
                    break;
                default:
                    // Anywhere on the page: the disc in its middle.
                    Vector3 disc = app.Host.Scene.Find("CalibrationDisc")!.Transform.Position;
                    app.Host.PointerDown(disc);
                    app.Host.PointerUp(disc);
                    break;
            }
        }
        Assert.True(app.Host.RunUntil(() => !calibration.IsPlaying, 2));
        Assert.False(calibration.Countdown.GameObject.ActiveSelf);

        // The clicks sounded where the page timed them: each one's first sample follows its frame.
        List<long> onsets = app.ClickOnsets();
        Assert.Equal(frames.Select(f => f + 1), onsets.TakeLast(TapCalibration.Clicks));
        Assert.Equal(new CalibrationOutcome(CalibrationVerdict.Usable, 12, 40, 0), calibration.Outcome);
        Assert.Equal("+40 ms", calibration.Figure.Text);
        Assert.Equal("", calibration.Note.Text);
        Assert.True(calibration.UseButton.ActiveSelf);
        Assert.Equal(23, app.Transport.Offset.Milliseconds);

        app.Host.Click("CalibrationUse");

        Assert.Equal(40, app.Transport.Offset.Milliseconds);
        Assert.Equal(40, app.Services.Prefs.GetInt(PictureOffset.PreferenceKey));
        Assert.Equal(4, app.Menu.PageID);
        Assert.False(calibration.GameObject.ActiveSelf);
    }

    [Fact]
    public void Too_few_taps_say_so_and_keep_the_old_offset_and_the_back_key_leaves_the_page_at_any_point()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt(PictureOffset.PreferenceKey, -15));
        OffsetCalibration calibration = Open(app);
        for (int k = 9; k < TapCalibration.Clicks; k++)
        {
            RunTo(app, ClickTime(calibration, k) + 0.010);
            // A press that comes without a time of its own takes its frame's.
            app.Host.Scene.Input.PressKey(Key.T);
            app.Host.RunFor(Frame);
            app.Host.KeyUp(Key.T);
        }
        Assert.True(app.Host.RunUntil(() => !calibration.IsPlaying, 2));

        Assert.Equal(CalibrationVerdict.TooFewTaps, calibration.Outcome.Verdict);
        Assert.Equal(7, calibration.Outcome.UsableTaps);
        Assert.Equal("Not enough taps", calibration.Prompt.Text);
        Assert.Equal("7 of 8", calibration.Figure.Text);
        Assert.Equal(["The offset stays at \u221215 ms.", "Tap times are those of the frames that saw them (to a frame)."], calibration.Note.Text.Split('\n'));
        Assert.False(calibration.UseButton.ActiveSelf);
        Assert.True(calibration.AgainButton.ActiveSelf);

        // Again, and away mid-run: nothing kept, and no click sounds after.
        app.Host.Click("CalibrationAgain");
        Assert.True(calibration.IsPlaying);
        RunTo(app, ClickTime(calibration, 3) + 0.1);
        int heard = app.ClickOnsets().Count;
        app.Host.TapKey(Key.Escape);
        app.Host.RunFor(3);

        Assert.False(calibration.IsPlaying);
        Assert.Equal(heard, app.ClickOnsets().Count);
        Assert.Equal(4, app.Menu.PageID);
        Assert.True(app.Host.Scene.Find("SettingsMain")!.ActiveSelf);
        Assert.Equal(-15, app.Transport.Offset.Milliseconds);
    }

    private sealed record Latency(double OutputLatencySeconds) : IOutputLatency;
}
