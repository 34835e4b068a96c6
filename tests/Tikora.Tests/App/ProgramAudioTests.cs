using System.Buffers.Binary;
using Tikora.Design;
using Tikora.Platform.Audio;
using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

[Collection(AppCollection.Name)]
public sealed class ProgramAudioTests : IDisposable
{
    private const int Rate = 48000;

    // A restart waits at most for the frame that sees the end (1/60 s) and the block after it.
    private const long MaxRestartDelay = (Rate / 60) + 512;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-program-render-" + Guid.NewGuid().ToString("N"));

    public ProgramAudioTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void At_each_segment_change_the_old_downbeat_is_heard_the_new_first_beat_is_silent_and_the_new_tempo_follows()
    {
        using var app = new AppHost(seedPrefs: Automated());
        // A: 4/4 at 120, two bars, twice; B: 3/4 at 100, one bar.
        app.UseProgram((4, 4, 120, 120, 2, 10, 2), (3, 4, 100, 100, 1, 10, 1));
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 20));
        app.Host.RunFor(2);

        List<long> onsets = app.ClickOnsets();
        float[] peaks = onsets.Select(f => Peak(app, f)).ToArray();
        float plain = peaks.Min();
        int[] accents = Enumerable.Range(0, peaks.Length).Where(i => peaks[i] > plain * 1.5f).ToArray();

        // 9 clicks of A's first pass (its last is bar 3's downbeat), 8 heard of its second (the first is silent),
        // 3 heard of B (its first silent, the last the downbeat of bar 2 on which the chain stops).
        Assert.Equal(20, onsets.Count);
        long[] gaps = [.. onsets.Zip(onsets.Skip(1), (a, b) => b - a)];
        const long BeatA = Rate / 2;
        const long BeatB = Rate * 60 / 100;
        for (int i = 0; i < 19; i++)
        {
            if (i == 8)
            {
                Assert.InRange(gaps[i], BeatA + 1, BeatA + MaxRestartDelay);
            }
            else if (i == 16)
            {
                // The new tempo is heard from the new segment's beat 2 on.
                Assert.InRange(gaps[i], BeatB + 1, BeatB + MaxRestartDelay);
            }
            else
            {
                Assert.Equal(i < 16 ? BeatA : BeatB, gaps[i]);
            }
        }
        // A's downbeats (the one ending each pass is heard and stands for the next first beat), then B's beats 2
        // and 3 plain and the downbeat of its bar 2: three beats to the bar from B on.
        Assert.Equal([0, 4, 8, 12, 16, 19], accents);
    }

    [Fact]
    public void The_render_plays_the_stored_program_to_its_end_and_leaves_the_file_alone()
    {
        string data = Path.Combine(_dir, "d");
        Directory.CreateDirectory(data);
        string program = "[" + Segment(4, 4, 120, 120, 2, 10, 2) + ",\n" + Segment(3, 4, 100, 100, 2, 10, 1) + "]";
        File.WriteAllText(Path.Combine(data, FileName), program);
        string output = Path.Combine(_dir, "program.wav");

        int code = RenderCommand.Run(output, null, Rate, 512, 1, WavSampleFormat.Float32, new RenderSettings { Mode = 2 }, Path.Combine(_dir, "c"), data);

        Assert.Equal(0, code);
        List<long> onsets = Onsets(File.ReadAllBytes(output));
        // A: 9 + 8 heard; B over two bars of three: beats 2 and 3, a whole bar, and the downbeat that ends it.
        Assert.Equal(9 + 8 + 6, onsets.Count);
        Assert.Equal(Rate / 2, onsets[1] - onsets[0]);
        Assert.Equal(Rate * 60 / 100, onsets[^1] - onsets[^2]);
        Assert.Equal(program, File.ReadAllText(Path.Combine(data, FileName)));
        Assert.Equal([FileName], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.Combine(_dir, "c")));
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
        List<long> onsets = Onsets(wav);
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

    private static float Peak(AppHost app, long frame)
    {
        float peak = 0f;
        for (long f = frame; f < frame + 400; f++)
        {
            peak = MathF.Max(peak, MathF.Abs(app.Host.Audio[(int)(f * app.Channels)]));
        }
        return peak;
    }

    private static List<long> Onsets(byte[] wav)
    {
        var onsets = new List<long>();
        int quiet = 64;
        for (int at = 44, f = 0; at + 4 <= wav.Length; at += 4, f++)
        {
            if (BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(at)) != 0f)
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
