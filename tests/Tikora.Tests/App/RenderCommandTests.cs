using System.Buffers.Binary;
using Tikora.Platform.Audio;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class RenderCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-render-test-" + Guid.NewGuid().ToString("N"));

    public RenderCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(2, WavSampleFormat.Float32, 3, 32)]
    [InlineData(1, WavSampleFormat.Int16, 1, 16)]
    public void A_render_is_a_whole_wav_whose_first_click_is_an_accent_on_frame_zero(int channels, WavSampleFormat format, int formatTag, int bits)
    {
        string output = Path.Combine(_dir, "out.wav");
        int code = RenderCommand.Run(output, 2, 48000, 512, channels, format, new RenderSettings(), Path.Combine(_dir, "c"), Path.Combine(_dir, "d"));

        Assert.Equal(0, code);
        byte[] wav = File.ReadAllBytes(output);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(formatTag, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(bits, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(2 * 48000 * channels * (bits / 8), dataBytes);
        Assert.Equal(44 + dataBytes, wav.Length);

        float[] first = Samples(wav, channels, format, 400);
        // The click falls on frame 0 and is heard from frame 1, at accent strength (twice a plain click).
        Assert.Equal(0f, first[0]);
        Assert.NotEqual(0f, first[1]);
        Assert.True(first.Max(MathF.Abs) > 0.6f);
        // Nothing was stored: the folders a window run would write stay untouched.
        Assert.False(Directory.Exists(Path.Combine(_dir, "c")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "d")));
    }

    [Fact]
    public void The_values_given_on_the_command_line_are_played_and_not_stored()
    {
        string output = Path.Combine(_dir, "out.wav");
        string config = Path.Combine(_dir, "c");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{\"Sbpm\": 60}");

        RenderCommand.Run(output, 3, 48000, 512, 1, WavSampleFormat.Float32, new RenderSettings { Bpm = 120 }, config, Path.Combine(_dir, "d"));

        float[] samples = Samples(File.ReadAllBytes(output), 1, WavSampleFormat.Float32, 3 * 48000);
        Assert.Equal([1, 24001, 48001, 72001, 96001, 120001], Onsets(samples));
        Assert.Equal("{\"Sbpm\": 60}", File.ReadAllText(Path.Combine(config, "prefs.json")));
    }

    [Theory]
    [InlineData(0.01, 48000, 512, 480)]
    [InlineData(0.5, 8000, 65536, 4000)]
    [InlineData(1.0 / 3, 44100, 1000, 14700)]
    public void A_render_holds_exactly_the_frames_asked_for_however_short_against_the_block(double seconds, int rate, int block, int frames)
    {
        string output = Path.Combine(_dir, "out.wav");
        int code = RenderCommand.Run(output, seconds, rate, block, 1, WavSampleFormat.Float32, new RenderSettings(), Path.Combine(_dir, "c"), Path.Combine(_dir, "d"));

        Assert.Equal(0, code);
        byte[] wav = File.ReadAllBytes(output);
        Assert.Equal(frames * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + (frames * 4), wav.Length);
    }

    [Fact]
    public void A_program_with_a_one_bar_segment_plays_twenty_clicks_with_every_downbeat_accented()
    {
        string config = Path.Combine(_dir, "c");
        string data = Path.Combine(_dir, "d");
        Directory.CreateDirectory(config);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{\"Mt\": 2, \"isAbr\": 1}");
        // A: 4/4 at 120 for 2 bars, twice; B: 3/4 at 100 for one bar.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "[{\"Res1\": 4, \"Res2\": 4, \"From\": 120, \"To\": 120, \"Bar\": 2, \"Min\": 10, \"Loop\": 2}," +
            " {\"Res1\": 3, \"Res2\": 4, \"From\": 100, \"To\": 100, \"Bar\": 1, \"Min\": 10, \"Loop\": 1}]");
        string output = Path.Combine(_dir, "out.wav");

        Assert.Equal(0, RenderCommand.Run(output, null, 48000, 512, 1, WavSampleFormat.Float32, new RenderSettings(), config, data));

        byte[] wav = File.ReadAllBytes(output);
        float[] samples = Samples(wav, 1, WavSampleFormat.Float32, (wav.Length - 44) / 4);
        List<int> onsets = Onsets(samples);
        Assert.Equal(20, onsets.Count);
        // The first pass of A keeps its grid, up to the click that opens its third bar.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => 1 + (i * 24000)), onsets.Take(9));
        // Beat one of every bar, the last bar of each pass included, is heard at accent strength.
        string accents = string.Concat(onsets.Select(o => samples.AsSpan(o, 400).ToArray().Max(MathF.Abs) > 0.6f ? 'A' : '.'));
        Assert.Equal("A...A...A...A...A..A", accents);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Sixteen_bit_samples_round_and_clip_never_wrap(float sample, short expected)
    {
        Assert.Equal(expected, WavWriter.ToInt16(sample));
        // The vector path must agree with the scalar one in every lane.
        float[] many = Enumerable.Repeat(sample, 37).ToArray();
        byte[] bytes = new byte[many.Length * 2];
        WavWriter.ConvertToInt16(many, bytes);
        for (int i = 0; i < many.Length; i++)
        {
            Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)));
        }
    }

    // Where a click is first heard: a sample after silence, well past the one before.
    private static List<int> Onsets(float[] samples)
    {
        var onsets = new List<int>();
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i] != 0f && samples[i - 1] == 0f && (onsets.Count == 0 || i - onsets[^1] > 1000))
            {
                onsets.Add(i);
            }
        }
        return onsets;
    }

    private static float[] Samples(byte[] wav, int channels, WavSampleFormat format, int frames)
    {
        float[] result = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            int at = 44 + (f * channels * (format == WavSampleFormat.Float32 ? 4 : 2));
            result[f] = format == WavSampleFormat.Float32
                ? BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(at))
                : BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at)) / 32767f;
        }
        return result;
    }
}
