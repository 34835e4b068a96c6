using System.Text.Json;
using Tikora.Check;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class TimingCheckTests
{
    [Fact]
    public void Every_click_of_every_run_is_on_its_frame_and_accented_as_it_should_be()
    {
        var seen = new List<string>();
        TimingReport report = TimingCheck.Run(r => seen.Add(r.Name));

        Assert.True(report.IsRight, report.FirstWrong);
        Assert.Equal(TimingRuns.All.Count, seen.Count);
        Assert.Equal(0, report.WorstFrames);
        Assert.All(report.Runs, r => Assert.Equal(r.Clicks, r.Heard));
        Assert.Matches(@"^24 runs, [\d,]+ clicks, worst error 0 frames$", report.LastLine);
        using JsonDocument json = JsonDocument.Parse(report.ToJson());
        Assert.True(json.RootElement.GetProperty("right").GetBoolean());
        Assert.Equal(TimingRuns.All.Count, json.RootElement.GetProperty("runs").GetArrayLength());
    }

    [Theory]
    // Where a tempo or a restart written on a frame takes hold depends on where the blocks begin.
    [InlineData(128)]
    [InlineData(2048)]
    public void Every_click_is_on_its_frame_with_other_block_sizes(int block)
    {
        TimingReport report = TimingCheck.Run(renderer: new RunRenderer { BlockFrames = block });

        Assert.True(report.IsRight, report.FirstWrong);
    }

    // Each fault is made in the sound or in the scene, never in what the check expects; the check must name the
    // first click it moved.
    [Theory]
    [InlineData("grid one frame late", "120 BPM 4/4", "click 3 (pass 1, bar 1, beat 3) heard at frame 48,002, belongs at frame 48,001")]
    [InlineData("ramp step one click late", "From-To 90-120, 8 bars", "click 4 (pass 1, bar 1, beat 4) heard at frame")]
    [InlineData("segment restarted at the current block", "Program in bars", "click 10 (pass 2, bar 1, beat 2) heard at frame")]
    public void A_click_put_off_its_frame_on_purpose_fails_the_check_and_is_named(string fault, string runName, string named)
    {
        TimingRun run = TimingRuns.All.Single(r => r.Name == runName);
        var renderer = new RunRenderer { Tamper = (scene, app) => Break(scene, app, fault) };

        TimingReport report = TimingCheck.Run(renderer: renderer, runs: [run]);

        Assert.False(report.IsRight);
        Assert.True(report.WorstFrames >= 1);
        Assert.StartsWith(runName + ": " + named, report.FirstWrong);
        Assert.Contains("first wrong: " + runName, report.LastLine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_command_prints_a_row_per_run_and_the_last_line_and_fails_naming_the_first_wrong_click(bool json)
    {
        var right = new StringWriter();
        var wrong = new StringWriter();

        int rightCode = CheckCommand.Run(json, right);
        int wrongCode = CheckCommand.Run(json, wrong, new RunRenderer { Tamper = (scene, app) => Break(scene, app, "grid one frame late") });

        Assert.Equal((0, 1), (rightCode, wrongCode));
        // The first run is the first to go wrong: its second click, two seconds in.
        string late = "30 BPM 4/4: click 2 (pass 1, bar 1, beat 2) heard at frame 96,002, belongs at frame 96,001";
        if (json)
        {
            using JsonDocument doc = JsonDocument.Parse(wrong.ToString());
            Assert.Equal(late, doc.RootElement.GetProperty("firstWrong").GetString());
            Assert.False(doc.RootElement.GetProperty("runs")[0].GetProperty("right").GetBoolean());
            Assert.Equal(0, JsonDocument.Parse(right.ToString()).RootElement.GetProperty("worstErrorFrames").GetInt32());
        }
        else
        {
            string[] lines = right.ToString().TrimEnd().Split(Environment.NewLine);
            Assert.Equal(TimingRuns.All.Count + 2, lines.Length);
            Assert.StartsWith("Run ", lines[0]);
            Assert.Matches(@"^120 BPM 4/4 +32 +0  right$", lines[3]);
            Assert.EndsWith("worst error 0 frames", lines[^1]);
            Assert.EndsWith("first wrong: " + late, wrong.ToString().TrimEnd());
        }
    }

    [Fact]
    public void A_missing_an_extra_and_a_wrongly_accented_click_are_each_named()
    {
        ExpectedClick[] expected = [new(0, true, 0, 1, 1, true), new(24000, false, 0, 1, 2, true)];

        RunResult missing = TimingCheck.Compare("r", expected, [new(1, true)]);
        RunResult extra = TimingCheck.Compare("r", expected, [new(1, true), new(24001, false), new(48001, false)]);
        RunResult accent = TimingCheck.Compare("r", expected, [new(1, true), new(24001, true)]);

        Assert.Equal("click 2 (pass 1, bar 1, beat 2) belongs at frame 24,001 but was not heard", missing.FirstWrong);
        Assert.Equal("click 3 heard at frame 48,001 does not belong: the run has 2 clicks", extra.FirstWrong);
        Assert.Equal("click 2 (pass 1, bar 1, beat 2) at frame 24,001 is accented, should be plain", accent.FirstWrong);
        Assert.Equal(1, accent.AccentsRight);
    }

    [Theory]
    // A sum of fractional gaps near a whole frame may come out a hair either side of it, summed one way or another;
    // a sum of whole gaps cannot.
    [InlineData(96000.0, false, 96001, 0)]
    [InlineData(96000.0, false, 96002, 0)]
    [InlineData(96000.0, false, 96000, 1)]
    [InlineData(95999.9999999, false, 96002, 0)]
    [InlineData(96000.0, true, 96001, 0)]
    [InlineData(96000.0, true, 96002, 1)]
    [InlineData(12360.5, false, 12362, 0)]
    [InlineData(12360.5, false, 12363, 1)]
    [InlineData(12360.5, false, 12361, 1)]
    public void A_frame_of_tolerance_only_where_a_position_rounds(double position, bool exact, long heard, long error) =>
        Assert.Equal(error, new ExpectedClick(position, false, 0, 1, 1, exact).ErrorAt(heard));

    [Fact]
    public void A_click_whose_wave_starts_near_zero_is_found_on_its_first_frame_under_the_ringing_of_the_one_before()
    {
        var samples = new float[6000];
        Click(samples, 1, 2f, 0.3f);
        // The second click's first sample is a hundred-thousandth: under the first threshold, over the ringing.
        Click(samples, 2200, 1f, 2.2e-5f);

        List<HeardClick> found = OnsetDetector.Find(samples);

        Assert.Equal([new HeardClick(1, true), new HeardClick(2200, false)], found);
    }

    // A decaying sine added from frame at on, as the synthesizer makes it.
    private static void Click(float[] samples, int at, float amp, float phase)
    {
        for (int i = at; i < samples.Length; i++, amp *= 0.993f)
        {
            samples[i] = 0.45f * amp * MathF.Sin(phase);
            phase += amp * 0.16f;
        }
    }

    private static void Break(Scene scene, AppParts app, string fault)
    {
        switch (fault)
        {
            case "grid one frame late":
                scene.CreateObject("Fault").AddComponent<OneFrameLate>();
                break;
            case "ramp step one click late":
                // Added before the synthesizer's own filter, so it runs first in every block.
                scene.Audio.AddFilter(new LateRampStep(app.Transport.Plan));
                break;
            default:
                scene.CreateObject("Fault").AddComponent<RestartAtBlock>().App = app;
                break;
        }
    }

    // From 0.75 s on, the sound comes one frame late.
    private sealed class OneFrameLate : Component, IAudioFilter
    {
        private long _frame;
        private float _held;

        protected internal override void Awake() => Scene.Audio.AddFilter(this);

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i++, _frame++)
            {
                float now = data[i];
                if (_frame >= 36000)
                {
                    data[i] = _held;
                }
                _held = now;
            }
        }
    }

    // Before each block, the clicks are handed the bar ramp's tempo before last: each step reaches them a click late.
    private sealed class LateRampStep(ClickPlan plan) : IAudioFilter
    {
        private double _handed = double.NaN;
        private double _held;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            if (double.IsNaN(_handed))
            {
                _handed = _held = plan.bpm;
            }
            else if (plan.bpm != _handed)
            {
                double set = plan.bpm;
                plan.bpm = _held;
                _held = set;
                _handed = plan.bpm;
            }
        }
    }

    // A pass the clicks began on a downbeat is restarted at the current block on the next frame, its first click
    // silent, as a segment change once was.
    private sealed class RestartAtBlock : Component
    {
        private int _seen;

        public AppParts App { get; set; } = null!;

        protected internal override void Update()
        {
            int begun = Volatile.Read(ref App.Transport.Plan.PassesBegun);
            if (begun != _seen)
            {
                _seen = begun;
                App.Synth.ResetMet();
            }
        }
    }
}
