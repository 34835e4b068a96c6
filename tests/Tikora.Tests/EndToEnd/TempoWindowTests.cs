using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Tikora.Design;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The tempo dial in a real window, set from the keyboard, read back from the screen and from prefs.json.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class TempoWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void Up_pressed_five_times_on_a_fresh_install_shows_95_after_a_restart_and_stores_it()
    {
        string prefs;
        using (DesktopSession first = DesktopSession.Start(output, name: "UpFiveTimes_first"))
        {
            Screenshot fresh = first.ScreenshotWhen("fresh", PlayPageLook.IsShown);
            Assert.True(ShowsTempo(fresh, 90), "A fresh install shows 90 BPM: " + fresh.Path);
            for (int i = 0; i < 5; i++)
            {
                first.Key("Up");
                // A person's key presses, each seen by its own frames (two within one frame count once).
                Thread.Sleep(150);
            }
            Screenshot stepped = first.ScreenshotWhen("stepped", shot => ShowsTempo(shot, 95));
            Assert.True(ShowsTempo(stepped, 95), "After five Up keys the dial shows 95: " + stepped.Path);
            Assert.Equal(0, first.StopApp());
            prefs = File.ReadAllText(Path.Combine(first.ConfigDir, "prefs.json"));
        }
        Assert.Equal(95, Stored(prefs, "Sbpm"));

        using DesktopSession second = DesktopSession.Start(
            output, seed: s => File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), prefs), name: "UpFiveTimes_restart");
        Screenshot restarted = second.ScreenshotWhen("restarted", shot => PlayPageLook.IsShown(shot) && ShowsTempo(shot, 95));
        Assert.True(ShowsTempo(restarted, 95), "After the restart the dial shows 95: " + restarted.Path);
        Assert.Equal(0, second.StopApp());
        Assert.Equal(95, Stored(File.ReadAllText(Path.Combine(second.ConfigDir, "prefs.json")), "Sbpm"));
    }

    [Fact]
    public void T_tapped_twice_half_a_second_apart_sets_about_120_which_is_back_after_a_restart_and_stored()
    {
        string prefs;
        int tapped;
        using (DesktopSession first = DesktopSession.Start(output, name: "TapTempo_first"))
        {
            first.ScreenshotWhen("fresh", PlayPageLook.IsShown);
            first.KeyTaps("t", 2, TimeSpan.FromSeconds(0.5));
            Thread.Sleep(300);
            Screenshot shot = first.Screenshot("tapped");
            Assert.Equal(0, first.StopApp());
            prefs = File.ReadAllText(Path.Combine(first.ConfigDir, "prefs.json"));
            // Taps count at the X server's times (whole milliseconds); xdotool's own pauses run a little long, and
            // the tempo is cut to a whole number, so 0.500 … 0.505 s reads 120 … 118.
            tapped = Stored(prefs, "Sbpm");
            Assert.InRange(tapped, 118, 120);
            Assert.True(ShowsTempo(shot, tapped), $"The dial shows the {tapped} BPM stored: " + shot.Path);
        }

        using DesktopSession second = DesktopSession.Start(
            output, seed: s => File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), prefs), name: "TapTempo_restart");
        Screenshot restarted = second.ScreenshotWhen("restarted", shot => PlayPageLook.IsShown(shot) && ShowsTempo(shot, tapped));
        Assert.True(ShowsTempo(restarted, tapped), $"After the restart the dial shows {tapped}: " + restarted.Path);
        Assert.Equal(0, second.StopApp());
        Assert.Equal(tapped, Stored(File.ReadAllText(Path.Combine(second.ConfigDir, "prefs.json")), "Sbpm"));
    }

    [Fact]
    public void T_pressed_twice_with_times_half_a_second_apart_reads_120_however_far_apart_the_presses_arrive()
    {
        const nint T = 0x74;
        using DesktopSession session = DesktopSession.Start(output);
        session.ScreenshotWhen("fresh", PlayPageLook.IsShown);
        using var keys = new XKeySender(session.Display, session.WindowId);

        // Stamped 0.5 s apart but sent 0.3 s apart: counted as they arrive they would read 200.
        keys.Send(T, press: true, 10_000);
        keys.Send(T, press: false, 10_050);
        Thread.Sleep(300);
        keys.Send(T, press: true, 10_500);
        keys.Send(T, press: false, 10_550);
        Thread.Sleep(300);

        Assert.Equal(0, session.StopApp());
        Assert.Equal(120, Stored(File.ReadAllText(Path.Combine(session.ConfigDir, "prefs.json")), "Sbpm"));
    }

    // The dial reads a tempo where its scale is lit up to the mark at or below it and no further (a mark every
    // 5 BPM from 30), and its knob points at it.
    private static bool ShowsTempo(Screenshot shot, int bpm)
    {
        int mark = 30 + ((bpm - 30) / 5 * 5);
        return Accent(shot, TempoControls.StandardScalePoint(mark)) && !Accent(shot, TempoControls.StandardScalePoint(mark + 5))
            && Accent(shot, TempoControls.StandardPointerPoint(bpm));
    }

    private static bool Accent(Screenshot shot, Vector2 world)
    {
        int x = (int)MathF.Round(270f + (100f * world.X));
        int y = (int)MathF.Round(480f - (100f * world.Y));
        return shot.Share(Look.Accent, new Rectangle(x - 1, y - 1, 3, 3), tolerance: 12) > 0;
    }

    private static int Stored(string prefs, string key)
    {
        using var doc = JsonDocument.Parse(prefs);
        return doc.RootElement.TryGetProperty(key, out JsonElement value) ? value.GetInt32() : -1;
    }
}
