using System.Buffers.Binary;
using Tikora.Metronome;
using Tikora.Platform.Audio;
using Tikora.Shell;

namespace Tikora.Tests.App;

/// <summary>Click tracks rendered with accents, subdivisions and the gap trainer, read back from the file's samples.</summary>
public sealed class ClickTrackRenderTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-click-track-" + Guid.NewGuid().ToString("N"));

    public ClickTrackRenderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_accent_pattern_sounds_only_its_beats_each_level_clearly_louder_than_the_next()
    {
        Assert.True(BeatPattern.TryParseDigits("3021", out BeatPattern pattern));
        float[] samples = Render(8, new RenderSettings { Mode = 0, Bpm = 120, Beats = 4, Note = 4, Accents = pattern });

        List<int> onsets = Onsets(samples);
        var expected = new List<int>();
        for (int bar = 0; bar < 4; bar++)
        {
            expected.AddRange([(bar * 96000) + 1, (bar * 96000) + 48001, (bar * 96000) + 72001]);
        }
        Assert.Equal(expected, onsets);
        for (int bar = 0; bar < 4; bar++)
        {
            float accent = Peak(samples, onsets[bar * 3]);
            float normal = Peak(samples, onsets[(bar * 3) + 1]);
            float soft = Peak(samples, onsets[(bar * 3) + 2]);
            Assert.True(accent >= 1.3f * normal, $"accent {accent} against normal {normal}");
            Assert.True(normal >= 1.3f * soft, $"normal {normal} against soft {soft}");
            // Half the gain; the phase a click starts from moves its first peak a little.
            Assert.InRange(soft / normal, 0.45f, 0.55f);
        }
    }

    [Theory]
    [InlineData(100, 3)]
    [InlineData(110, 4)]
    public void Subdivided_clicks_fall_within_a_frame_of_their_exact_place_the_beats_louder(int bpm, int clicksPerBeat)
    {
        float[] samples = Render(6, new RenderSettings { Mode = 0, Bpm = bpm, Beats = 4, Note = 4, Subdivide = clicksPerBeat });

        List<int> onsets = Onsets(samples);
        double step = Rate * 60.0 / bpm / clicksPerBeat;
        int expectedCount = (int)Math.Floor(((6.0 * Rate) - 2) / step) + 1;
        Assert.Equal(expectedCount, onsets.Count);
        for (int n = 0; n < onsets.Count; n++)
        {
            // A click falls on its frame and is heard from the next.
            Assert.InRange(onsets[n] - 1 - (n * step), -1, 1);
        }
        float quietestBeat = float.MaxValue;
        float loudestBetween = 0f;
        for (int n = 0; n < onsets.Count; n++)
        {
            float peak = Peak(samples, onsets[n]);
            if (n % clicksPerBeat == 0)
            {
                quietestBeat = Math.Min(quietestBeat, peak);
            }
            else
            {
                loudestBetween = Math.Max(loudestBetween, peak);
            }
        }
        Assert.True(quietestBeat >= 1.3f * loudestBetween, $"beat {quietestBeat} against between {loudestBetween}");
    }

    [Fact]
    public void A_gap_of_two_bars_and_one_plays_bars_one_two_four_and_five()
    {
        float[] samples = Render(12, new RenderSettings { Mode = 0, Bpm = 120, Beats = 4, Note = 4, GapPlayBars = 2, GapMuteBars = 1 });

        const int Bar = 96000;
        var expected = new List<int>();
        foreach (int bar in new[] { 0, 1, 3, 4 })
        {
            for (int beat = 0; beat < 4; beat++)
            {
                expected.Add((bar * Bar) + (beat * 24000) + 1);
            }
        }
        Assert.Equal(expected, Onsets(samples));
        Assert.All(samples.AsSpan(2 * Bar, Bar).ToArray(), v => Assert.Equal(0f, v));
        Assert.All(samples.AsSpan(5 * Bar, Bar).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_random_mute_is_the_same_file_for_the_same_seed_about_its_share_silent_and_another_for_another_seed()
    {
        // 240 BPM: 200 beats in 50 s.
        RenderSettings Muted(int seed) => new() { Mode = 0, Bpm = 240, Beats = 4, Note = 4, RandomMute = 50, Seed = seed };
        byte[] first = RenderBytes(50, Muted(7));
        byte[] again = RenderBytes(50, Muted(7));
        byte[] other = RenderBytes(50, Muted(8));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        HashSet<int> heard = [.. Onsets(Samples(first))];
        int silent = 0;
        for (int beat = 0; beat < 200; beat++)
        {
            bool sounded = heard.Contains((beat * 12000) + 1);
            if (beat % 4 == 0)
            {
                Assert.True(sounded, $"downbeat {beat} muted");
            }
            silent += sounded ? 0 : 1;
        }
        Assert.InRange(silent, 60, 140);
    }

    private float[] Render(double seconds, RenderSettings settings) => Samples(RenderBytes(seconds, settings));

    private byte[] RenderBytes(double seconds, RenderSettings settings)
    {
        string output = Path.Combine(_dir, "out.wav");
        int code = RenderCommand.Run(output, seconds, Rate, 512, 1, WavSampleFormat.Float32, settings, Path.Combine(_dir, "c"), Path.Combine(_dir, "d"));
        Assert.Equal(0, code);
        return File.ReadAllBytes(output);
    }

    private static float[] Samples(byte[] wav)
    {
        float[] result = new float[(wav.Length - 44) / 4];
        for (int f = 0; f < result.Length; f++)
        {
            result[f] = BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(44 + (f * 4)));
        }
        return result;
    }

    // A click decays to exact silence long before the next at these tempos, so sound after silence is an onset.
    private static List<int> Onsets(float[] samples)
    {
        var onsets = new List<int>();
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i] != 0f && samples[i - 1] == 0f)
            {
                onsets.Add(i);
            }
        }
        return onsets;
    }

    private static float Peak(float[] samples, int onset)
    {
        float peak = 0f;
        for (int i = onset; i < Math.Min(samples.Length, onset + 1000); i++)
        {
            peak = Math.Max(peak, MathF.Abs(samples[i]));
        }
        return peak;
    }
}
