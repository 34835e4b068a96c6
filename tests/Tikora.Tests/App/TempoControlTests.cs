using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform.Input;

namespace Tikora.Tests.App;

public sealed class TempoControlTests
{
    private const double Frame = ControlSteps.Frame;

    [Theory]
    [InlineData(400f, 330, 30f)]
    [InlineData(-400f, 30, 330f)]
    public void A_dial_turned_past_an_end_holds_there_with_the_knob_at_the_other_ends_number(float degrees, int end, float knob)
    {
        using var app = new AppHost();
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        var seen = new List<int>();
        app.Turn(dial, 180f, degrees, () => seen.Add(dial.Tmp));

        Assert.Equal(end, dial.Tmp);
        Assert.Equal(knob, dial.Dum.LocalRotationZ, 3);
        Assert.Equal(end, app.Transport.From[0]);
        Assert.Equal(end, app.Synth.bpm);
        Assert.Equal(LabelTexts.Number(end), dial.TmValue.Text);
        // Carried on past the end, the knob stays there: it never jumps to the other end across the gap.
        int reached = seen.IndexOf(end);
        Assert.All(seen.Skip(reached), v => Assert.Equal(end, v));
        Assert.Equal(end, app.Services.Prefs.GetInt("Sbpm", -1));
    }

    [Fact]
    public void A_dial_follows_the_finger_from_where_it_is_grabbed_and_turning_back_leaves_an_end_at_once()
    {
        using var app = new AppHost();
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        // Grabbed at the top, far from the pointer at 90 (pointing left): the knob does not jump to the finger.
        // Turned by whole degrees and a half: 360 − the angle, truncated, sits in the middle of its degree.
        app.Turn(dial, 90f, 29.5f);
        Assert.Equal(120, dial.Tmp);
        Assert.InRange(dial.Dum.LocalRotationZ, 240.4f, 240.6f);

        app.Turn(dial, 0f, 300f);
        Assert.Equal(330, dial.Tmp);
        app.Turn(dial, 0f, -10.5f);
        Assert.Equal(320, dial.Tmp);
    }

    [Fact]
    public void A_dial_out_of_its_range_ignores_drags_until_a_button_brings_it_back()
    {
        using var app = new AppHost();
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        dial.Tmp = 331;
        dial.Dum.LocalRotationZ = 360 - 331;
        float knob = dial.Dum.LocalRotationZ;
        app.Turn(dial, 180f, -40f);
        Assert.Equal(331, dial.Tmp);
        Assert.Equal(knob, dial.Dum.LocalRotationZ);

        app.TapAt("TempoMinus");
        Assert.Equal(330, dial.Tmp);
        app.Turn(dial, 180f, -40.5f);
        Assert.Equal(290, dial.Tmp);
    }

    [Fact]
    public void Holding_plus_waits_0_7_s_then_repeats_faster_and_stores_once_on_release()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 100));
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        // Frames after the press at which the value went up by one.
        var steps = new List<int>();
        var at = app.Press("TempoPlus");
        for (int frame = 1; frame <= 180; frame++)
        {
            int before = dial.Tmp;
            app.Host.RunFor(Frame);
            if (dial.Tmp != before)
            {
                Assert.Equal(before + 1, dial.Tmp);
                steps.Add(frame);
            }
            // Nothing is stored while the button is held.
            Assert.Equal(100, app.Services.Prefs.GetInt("Sbpm", -1));
        }
        app.Lift(at);

        Assert.True(steps[0] >= 42, $"first step {steps[0]} frames after the press");
        // One step every 8 frames up to 1 s (7.5 a second), every 7 up to 2 s (8.6), every 6 up to 3 s (10).
        Assert.Equal([8], Gaps(steps, 42, 60));
        Assert.Equal([7], Gaps(steps, 60, 120));
        Assert.Equal([6], Gaps(steps, 120, 180));
        // The release adds no step of its own after a repeat, and stores the value reached.
        Assert.Equal(100 + steps.Count, dial.Tmp);
        Assert.Equal(dial.Tmp, app.Services.Prefs.GetInt("Sbpm", -1));
        Assert.Equal(dial.Tmp, app.Transport.From[0]);
    }

    // The distinct gaps between steps that both fall in (from, to].
    private static int[] Gaps(List<int> steps, int from, int to)
    {
        var gaps = new SortedSet<int>();
        for (int i = 1; i < steps.Count; i++)
        {
            if (steps[i - 1] > from && steps[i] <= to)
            {
                gaps.Add(steps[i] - steps[i - 1]);
            }
        }
        return [.. gaps];
    }

    [Fact]
    public void A_tap_on_minus_steps_once_and_minus_stops_at_the_bottom()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 31));
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        app.TapAt("TempoMinus");
        Assert.Equal(30, dial.Tmp);
        Assert.Equal(330f, dial.Dum.LocalRotationZ, 3);
        app.TapAt("TempoMinus");
        Assert.Equal(30, dial.Tmp);
        Assert.Equal(30, app.Services.Prefs.GetInt("Sbpm", -1));
    }

    [Theory]
    [InlineData(0.5, 120)]
    [InlineData(0.45, 133)]
    [InlineData(2.5, 90)]
    [InlineData(0.1, 330)]
    public void Two_taps_set_the_tempo_of_their_interval(double apart, int expected)
    {
        using var app = new AppHost();
        app.PastStartup();
        BpmController dial = app.Get<BpmController>("TempoDial");
        app.Host.Click("TapButton");
        // One tap alone has no interval yet.
        Assert.Equal(90, dial.Tmp);
        app.Host.RunFor(apart - Frame);
        Vector3 at = app.Press("TapButton");
        Assert.Equal(expected, dial.Tmp);
        Assert.Equal(expected, app.Transport.From[0]);
        Assert.Equal(LabelTexts.Number(expected), dial.TmValue.Text);
        Assert.Equal(360f - expected, dial.Dum.LocalRotationZ, 3);
        Assert.False(app.Services.Prefs.HasKey("Sbpm"));

        // The release stores a tapped tempo through the dial, under the dial's own key; a tap too slow to set one
        // stores nothing.
        app.Lift(at);
        Assert.Equal(expected == 90 ? -1 : expected, app.Services.Prefs.GetInt("Sbpm", -1));
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("dial")]
    public void A_new_tempo_is_heard_from_the_next_block_while_playing(string how)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Transport.ClickStart();
        app.Host.RunFor(2.2);
        BpmController dial = app.Get<BpmController>("TempoDial");
        long changedAt;
        if (how == "tap")
        {
            app.Host.Click("TapButton");
            app.Host.RunFor(0.5 - Frame);
            // The first frame of audio rendered after the change.
            changedAt = app.Host.Scene.Audio.FramesDelivered;
            app.Host.Click("TapButton");
        }
        else
        {
            // One move a twelfth of a turn round from the grab: the whole change lands in one frame.
            System.Numerics.Vector3 centre = dial.Dum.Position;
            app.Host.PointerDown(centre + new System.Numerics.Vector3(-0.9f, 0f, 0f));
            app.Host.RunFor(Frame);
            (float sin, float cos) = MathF.SinCos(150.5f * (MathF.PI / 180f));
            var to = centre + new System.Numerics.Vector3(0.9f * cos, 0.9f * sin, 0f);
            changedAt = app.Host.Scene.Audio.FramesDelivered;
            app.MoveFinger(to);
            app.Lift(to);
        }
        Assert.Equal(120, dial.Tmp);
        app.Host.RunFor(3);

        List<long> onsets = app.ClickOnsets();
        int next = onsets.FindIndex(f => f >= changedAt);
        Assert.True(next >= 3 && onsets.Count - next >= 4);
        int rate = app.Host.Options.SampleRate;
        // 90 BPM up to the first click after the change (it was placed before); from that click on, 120 BPM.
        for (int i = 1; i <= next; i++)
        {
            Assert.Equal(rate * 60 / 90, onsets[i] - onsets[i - 1]);
        }
        for (int i = next + 1; i < onsets.Count; i++)
        {
            Assert.Equal(rate * 60 / 120, onsets[i] - onsets[i - 1]);
        }
    }

    [Theory]
    [InlineData(0, "Sbpm")]
    [InlineData(1, "Fr")]
    public void Up_and_Down_step_the_modes_tempo_and_T_taps_it(int mode, string key)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", mode));
        app.PastStartup();
        for (int i = 0; i < 5; i++)
        {
            app.Host.TapKey(Key.Up);
        }
        Assert.Equal(95, app.Transport.From[mode]);
        Assert.Equal(95, app.Services.Prefs.GetInt(key, -1));

        app.Host.KeyDown(Key.Down);
        app.Host.RunFor(1.5);
        // Held, the key repeats like the minus button; the value is stored only when it comes up.
        Assert.InRange(app.Transport.From[mode], 95 - 12, 95 - 3);
        Assert.Equal(95, app.Services.Prefs.GetInt(key, -1));
        app.Host.KeyUp(Key.Down);
        app.Host.RunFor(Frame);
        Assert.Equal(app.Transport.From[mode], app.Services.Prefs.GetInt(key, -1));

        app.Host.TapKey(Key.T);
        app.Host.RunFor(0.5 - (2 * Frame));
        app.Host.TapKey(Key.T);
        Assert.Equal(120, app.Transport.From[mode]);
        Assert.Equal(120, app.Services.Prefs.GetInt(key, -1));
    }

    // Taps 0.499 s apart, the first just after a frame and the second on one: counted by the frames that see them,
    // they would be 0.483 s apart and read 124.
    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void Taps_count_by_their_own_times_not_by_the_frames_that_see_them(string how)
    {
        using var app = new AppHost();
        app.PastStartup();
        void TapAt(double at)
        {
            app.Host.RunFor(at - app.Host.Now);
            if (how == "key")
            {
                app.Host.KeyDown(Key.T);
                app.Host.RunFor(Frame);
                app.Host.KeyUp(Key.T);
            }
            else
            {
                Vector3 button = app.Host.Scene.Find("TapButton")!.Transform.Position;
                app.Host.PointerDown(button);
                app.Host.RunFor(Frame);
                app.Host.PointerUp(button);
            }
            app.Host.RunFor(Frame);
        }
        double frame = Math.Ceiling(app.Host.Now / Frame) * Frame;
        TapAt(frame + 0.001);
        TapAt(frame + 0.5);

        Assert.Equal(120, app.Transport.From[0]);
        Assert.Equal(120, app.Services.Prefs.GetInt("Sbpm", -1));
    }

    [Fact]
    public void A_key_let_go_in_the_frame_it_went_down_still_ends_its_press()
    {
        using var app = new AppHost();
        app.PastStartup();
        void QuickTap(Key key)
        {
            app.Host.KeyDown(key);
            app.Host.KeyUp(key);
            app.Host.RunFor(Frame);
        }
        QuickTap(Key.Up);
        app.Host.RunFor(2);
        // One step, stored; not a hold that repeats.
        Assert.Equal(91, app.Transport.From[0]);
        Assert.Equal(91, app.Services.Prefs.GetInt("Sbpm", -1));

        QuickTap(Key.T);
        app.Host.RunFor(0.5 - Frame);
        QuickTap(Key.T);
        Assert.Equal(120, app.Transport.From[0]);
        Assert.Equal(120, app.Services.Prefs.GetInt("Sbpm", -1));
    }

    [Fact]
    public void The_keys_leave_the_tempo_alone_away_from_the_play_page()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Tap("SettingsButton");
        app.Host.TapKey(Key.Up);
        app.Host.TapKey(Key.T);
        Assert.Equal(90, app.Transport.From[0]);
        Assert.False(app.Services.Prefs.HasKey("Sbpm"));
    }

    [Fact]
    public void The_end_tempo_dial_stores_its_own_key()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", 1));
        app.PastStartup();
        BpmController start = app.Get<BpmController>("StartDial");
        BpmController end = app.Get<BpmController>("EndDial");
        Assert.Equal((90, 120), (start.Tmp, end.Tmp));
        double bpm = app.Synth.bpm;

        app.Turn(end, 180f, 9.5f);
        Assert.Equal(130, app.Transport.To[1]);
        Assert.Equal(130, app.Services.Prefs.GetInt("To", -1));
        Assert.Equal(90, app.Transport.From[1]);
        // Only the start tempo reaches the synthesizer at once.
        Assert.Equal(bpm, app.Synth.bpm);

        // Its tap button stores through it, under the same key.
        app.TapAt("EndTap");
        app.Host.RunFor(0.5 - (2 * Frame));
        app.TapAt("EndTap");
        Assert.Equal(120, app.Services.Prefs.GetInt("To", -1));
        Assert.False(app.Services.Prefs.HasKey("Fr"));
    }
}
