using System.Text.Json;
using Tikora.Platform.Drawing;
using Tikora.Sound;
using Tikora.Tests.App;
using Tikora.Tests.Fixtures;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The click-sound page in a real window with a real sound server: a row's preview, levels moved while playing, a dropped file.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class ClickSoundWindowTests(ITestOutputHelper output)
{
    private const float Silence = 1e-3f;
    private const int Woodblock = 5;

    [Fact]
    public void A_tap_on_a_row_while_stopped_is_heard_accent_then_beat_and_the_metronome_stays_stopped()
    {
        Places rows = Places.Of("SoundRow" + Woodblock);
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        OpenSoundPage(session, rows);
        session.Screenshot("sound-page");

        using SinkRecording recording = session.StartRecording("preview");
        recording.RecordFor(0.5);
        long tapped = recording.FramesSoFar;
        session.Click(rows.X, rows.Y("SoundRow" + Woodblock));
        // Long enough for three clicks of the metronome at 90 BPM, had it started.
        recording.RecordFor(2.5);
        RecordedAudio audio = recording.Stop();

        // A woodblock rings for 0.12 s: a tenth of a second of quiet parts two sounds.
        List<long> onsets = audio.Onsets(Silence, quietFrames: SinkRecording.SampleRate / 10);
        output.WriteLine($"tap at {tapped}; sound at {string.Join(", ", onsets)}");
        Assert.Equal(2, onsets.Count);
        Assert.True(onsets[0] > tapped);
        long gap = onsets[1] - onsets[0];
        long expected = (long)(SoundChoices.PreviewGapSeconds * SinkRecording.SampleRate);
        Assert.InRange(gap, expected * 99 / 100, expected * 101 / 100);
        Assert.True(audio.Peak(onsets[0], onsets[0] + 2400) > audio.Peak(onsets[1], onsets[1] + 2400), "The accent is not the louder of the two.");
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(session.ConfigDir, "prefs.json")));
        Assert.Equal(Woodblock, prefs.RootElement.GetProperty("Snd").GetInt32());
        Assert.Equal(0, session.StopApp());
    }

    [Fact]
    public void The_volume_stepped_down_and_up_while_playing_makes_no_jump_larger_than_a_clicks_own()
    {
        Places rows = Places.Of("RowClickPlay", "RowVolumeMinus", "RowVolumePlus");
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        OpenSoundPage(session, rows);
        using SinkRecording recording = session.StartRecording("levels");
        session.Click(rows.X, rows.Y("RowClickPlay"));
        recording.RecordFor(1);
        for (int i = 0; i < 6; i++)
        {
            session.Click(rows.StepperX("RowVolumeMinus"), rows.Y("RowVolumeMinus"));
        }
        session.Screenshot("levels");
        for (int i = 0; i < 6; i++)
        {
            session.Click(rows.StepperX("RowVolumePlus"), rows.Y("RowVolumePlus"));
        }
        recording.RecordFor(1);
        session.Click(rows.X, rows.Y("RowClickPlay"));
        RecordedAudio audio = recording.Stop();

        List<long> onsets = audio.Onsets(Silence);
        float clickJump = 0f;
        foreach (long onset in onsets)
        {
            clickJump = MathF.Max(clickJump, Jump(audio, onset, onset + 2400));
        }
        float anywhere = Jump(audio, 0, audio.FrameCount);
        output.WriteLine($"{onsets.Count} clicks; largest step within a click's first 2,400 frames {clickJump:F4}, anywhere {anywhere:F4}");
        Assert.True(onsets.Count >= 6, "Too few clicks recorded: " + onsets.Count);
        Assert.True(anywhere <= clickJump, $"A step of {anywhere:F4} between two samples, above the clicks' own {clickJump:F4}.");
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(session.ConfigDir, "prefs.json")));
        Assert.Equal(100, prefs.RootElement.GetProperty(SoundChoices.VolumeKey).GetInt32());
    }

    [Fact]
    public void A_file_dropped_on_the_beat_sound_row_is_taken_kept_and_named_on_the_row()
    {
        Places rows = Places.Of("RowBeatSound");
        using var session = DesktopSession.Start(output);
        string file = TestSounds.Wav(Path.Combine(session.ArtifactsDir, "knock.wav"), TestSounds.Tone(44100, 0.02, 0.05), 44100, new(16));
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        OpenSoundPage(session, rows);

        System.Drawing.Rectangle window = session.WindowGeometry();
        bool taken = XdndDrop.Drop(session.Display, session.WindowId, window.X + rows.X, window.Y + rows.Y("RowBeatSound"), file);

        Assert.True(taken, "The window did not take the drop. App log:\n" + session.AppLog);
        Assert.True(Poll.Until(() => File.Exists(Path.Combine(session.DataDir, SampleFiles.Folder, "beat-knock.wav")), TimeSpan.FromSeconds(10)));
        session.Screenshot("dropped");
        Assert.Equal(0, session.StopApp());
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(session.ConfigDir, "prefs.json")));
        Assert.Equal("sounds/beat-knock.wav", prefs.RootElement.GetProperty(SampleFiles.Keys[1]).GetString());
    }

    // The settings page, then the click-sound page, its list scrolled so the rows wanted are in view.
    private static void OpenSoundPage(DesktopSession session, Places rows)
    {
        session.Click(495, 50);
        Thread.Sleep(600);
        session.Click(rows.X, Places.Pixel(ShellSteps.SettingsRowY("RowClickSound")));
        Thread.Sleep(600);
        if (rows.Notches > 0)
        {
            session.Wheel(270, 480, rows.Notches);
            Thread.Sleep(1200);
        }
    }

    // The largest step between two neighbouring samples of the left channel in [from, to).
    private static float Jump(RecordedAudio audio, long from, long to)
    {
        float jump = 0f;
        long end = Math.Min(to, audio.FrameCount);
        for (long f = Math.Max(1, from); f < end; f++)
        {
            jump = MathF.Max(jump, MathF.Abs(audio.Samples[f * audio.Channels] - audio.Samples[(f - 1) * audio.Channels]));
        }
        return jump;
    }

    /// <summary>Where rows of the click-sound page stand in a 540×960 window once the wheel has turned the list far enough, asked of the page built headless.</summary>
    private sealed class Places
    {
        private readonly Dictionary<string, (float X, float Y)> _at = [];

        public int X => 270;

        public int Notches { get; private set; }

        public int Y(string name) => Pixel(_at[name].Y);

        public int StepperX(string name) => (int)Math.Round(270 + (100 * _at[name].X));

        public static int Pixel(float worldY) => (int)Math.Round(480 - (100 * worldY));

        public static Places Of(params string[] names)
        {
            var places = new Places();
            using var layout = new AppHost();
            layout.PastStartup();
            layout.Walk("settings,sound");
            var list = layout.Host.Scene.Find("ClickSoundList")!.GetComponent<ScrollArea>()!;
            // A notch of the wheel moves the list as the window's wheel does; turn until every row wanted is in view.
            while (true)
            {
                bool inView = true;
                foreach (string name in names)
                {
                    float y = layout.Host.Scene.Find(name)!.Transform.Position.Y;
                    inView &= y < 3.0f && y > -3.4f;
                }
                if (inView || places.Notches > 60)
                {
                    break;
                }
                layout.Host.Scene.Input.Wheel(layout.Host.Scene.Camera.WorldToScreen(new(0f, 0f, 0f)), -1f);
                layout.Host.RunFor(0.05);
                places.Notches++;
            }
            foreach (string name in names)
            {
                System.Numerics.Vector3 p = layout.Host.Scene.Find(name)!.Transform.Position;
                places._at[name] = (p.X, p.Y);
            }
            return places;
        }
    }
}
