using System.Buffers.Binary;
using Tikora.Metronome;
using Tikora.Platform.Audio;
using Tikora.Shell;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ProgramAudioTests : IDisposable
{
    private const int Rate = 48000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-program-render-" + Guid.NewGuid().ToString("N"));

    public ProgramAudioTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_render_of_a_program_keeps_every_beat_on_its_frame_across_a_repeat_and_a_segment_change()
    {
        string data = Path.Combine(_dir, "d");
        Directory.CreateDirectory(data);
        // A: 4/4 at 120, two bars, twice; B: 3/4 at 100, two bars.
        string program = "[" + Segment(4, 4, 120, 120, 2, 10, 2) + ",\n" + Segment(3, 4, 100, 100, 2, 10, 1) + "]";
        File.WriteAllText(Path.Combine(data, FileName), program);
        string output = Path.Combine(_dir, "program.wav");

        int code = RenderCommand.Run(output, null, Rate, 512, 1, WavSampleFormat.Float32, new RenderSettings { Mode = 2 }, Path.Combine(_dir, "c"), data);

        Assert.Equal(0, code);
        float[] samples = Samples(File.ReadAllBytes(output));
        List<long> onsets = Onsets(samples);
        // The downbeat that ends a pass is the next pass's first beat: 8 + 8 clicks of A, then B's two bars and the
        // downbeat that ends them, on which the chain stops.
        Assert.Equal(23, onsets.Count);
        Assert.Equal([.. Enumerable.Repeat(Rate / 2L, 16), .. Enumerable.Repeat(Rate * 60 / 100L, 6)], Gaps(onsets));
        Assert.Equal([0, 4, 8, 12, 16, 19, 22], Accents(onsets, f => samples[f]));
        Assert.Equal(program, File.ReadAllText(Path.Combine(data, FileName)));
        Assert.Equal([FileName], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.Combine(_dir, "c")));
    }

    [Fact]
    public void With_ramps_in_the_segments_the_gap_after_a_repeat_or_a_change_is_the_first_beat_gap_of_what_begins()
    {
        using var app = new AppHost(seedPrefs: Automated());
        // A: 4/4 from 100 up to 140 over two bars, twice; B: 3/4 from 90 down to 60 over two bars.
        (byte, byte, int, int, int, int, int) a = (4, 4, 100, 140, 2, 10, 2);
        (byte, byte, int, int, int, int, int) b = (3, 4, 90, 60, 2, 10, 1);
        app.UseProgram(a, b);
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 30));
        app.Host.RunFor(2);

        List<long> onsets = app.ClickOnsets();
        Assert.Equal(23, onsets.Count);
        long[] gaps = Gaps(onsets);
        Assert.Equal(Rate * 60 / 100, gaps[8]);
        Assert.Equal(Rate * 60 / 90, gaps[16]);
        double[] expected = [.. RampGaps(a), .. RampGaps(a), .. RampGaps(b)];
        for (int i = 0; i < gaps.Length; i++)
        {
            // Onsets are whole frames of a fractional grid: each gap is within a frame of its tempo's.
            Assert.InRange(gaps[i], expected[i] - 1, expected[i] + 1);
        }
        Assert.Equal([0, 4, 8, 12, 16, 19, 22], Accents(onsets, f => app.Host.Audio[f * app.Channels]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    public void Without_a_usable_file_the_render_plays_the_built_in_program_and_stores_nothing(string file)
    {
        string data = Path.Combine(_dir, "d");
        if (file != "")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, FileName), file);
        }
        string output = Path.Combine(_dir, "program.wav");

        int code = RenderCommand.Run(output, null, Rate, 512, 1, WavSampleFormat.Float32, new RenderSettings { Mode = 2 }, Path.Combine(_dir, "c"), data);

        Assert.Equal(0, code);
        byte[] wav = File.ReadAllBytes(output);
        List<long> onsets = Onsets(Samples(wav));
        // It ends by itself, a second after its last click.
        Assert.True(onsets.Count > 50);
        Assert.InRange((wav.Length - 44) / 4 - onsets[^1], Rate * 0.9, Rate * 1.1);
        Assert.False(Directory.Exists(Path.Combine(_dir, "c")));
        if (file == "")
        {
            Assert.False(Directory.Exists(data));
        }
        else
        {
            Assert.Equal([FileName], Directory.GetFiles(data).Select(Path.GetFileName));
        }
    }


    // The gaps after the clicks of one pass. The synthesizer reads its tempo once per block, so the tempo a click
    // sets governs the gap after the next click: gap k plays the tempo of click k − 1, and the first two From.
    private static double[] RampGaps((byte Res1, byte Res2, int From, int To, int Bar, int Min, int Loop) s)
    {
        var pass = new ClickPass(s.Res1, s.Res2, s.From, s.To, s.Bar, true);
        int clicks = s.Res1 * s.Bar;
        var tempos = new double[clicks + 1];
        float btemp = pass.FirstBtemp;
        for (int k = 1; k <= clicks; k++)
        {
            btemp = s.From < s.To ? btemp + pass.BarCarpan : btemp - pass.BarCarpan;
            tempos[k] = Math.Clamp(btemp, Math.Min(s.From, s.To), Math.Max(s.From, s.To));
        }
        var gaps = new double[clicks];
        for (int k = 1; k <= clicks; k++)
        {
            gaps[k - 1] = Rate * 60.0 / tempos[Math.Max(k - 1, 1)] * 4 / s.Res2;
        }
        return gaps;
    }

    private static long[] Gaps(List<long> onsets) => [.. onsets.Zip(onsets.Skip(1), (a, b) => b - a)];

    // The clicks that peak well above the plain ones.
    private static int[] Accents(List<long> onsets, Func<int, float> sample)
    {
        float[] peaks = [.. onsets.Select(onset =>
        {
            float peak = 0f;
            for (int f = (int)onset; f < onset + 400; f++)
            {
                peak = MathF.Max(peak, MathF.Abs(sample(f)));
            }
            return peak;
        })];
        float plain = peaks.Min();
        return [.. Enumerable.Range(0, peaks.Length).Where(i => peaks[i] > plain * 1.5f)];
    }

    private static float[] Samples(byte[] wav)
    {
        var samples = new float[(wav.Length - 44) / 4];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(44 + (i * 4)));
        }
        return samples;
    }

    private static List<long> Onsets(float[] samples)
    {
        var onsets = new List<long>();
        int quiet = 64;
        for (int f = 0; f < samples.Length; f++)
        {
            if (samples[f] != 0f)
            {
                if (quiet >= 64)
                {
                    onsets.Add(f);
                }
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return onsets;
    }
}
