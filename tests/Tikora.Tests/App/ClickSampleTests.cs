/*
 * Feeds sound files to ClickSample.TryPrepare and checks the samples it returns or the refusal it
 * words. TestSounds writes the inputs into a temporary folder made by the constructor and deleted
 * by Dispose. Good files go through one theory that measures onset, length and peak at the output
 * rate. Bad ones are listed in BadFiles and built by MakeBad, which are tied together by file
 * name, so a new bad case normally needs an entry in both.
 */
using Tikora.Sound;
using Tikora.Tests.Fixtures;

namespace Tikora.Tests.App;

/// <summary>A user's own sound file made ready for a layer: every kind read, resampled and cut to its first sound; every bad one refused in a line.</summary>
public sealed class ClickSampleTests : IDisposable
{
    private const int Output = 48000;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder even when test classes run side by side.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-sample-" + Guid.NewGuid().ToString("N"));

    public ClickSampleTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// For ogg and mp3 the bit depth describes only the WAV they are converted from.
    /// </summary>
    [Theory]
    [InlineData("wav", 8, false, false, 1, 44100)]
    [InlineData("wav", 16, false, false, 1, 44100)]
    [InlineData("wav", 16, false, false, 2, 22050)]
    [InlineData("wav", 24, false, true, 1, 96000)]
    [InlineData("wav", 32, false, false, 2, 44100)]
    [InlineData("wav", 32, true, false, 1, 48000)]
    [InlineData("ogg", 16, false, false, 1, 44100)]
    [InlineData("mp3", 16, false, false, 2, 44100)]
    public void Any_kind_at_any_rate_starts_with_its_tone_on_the_first_frame_and_keeps_its_length_and_level(
        string kind, int bits, bool isFloat, bool extensible, int channels, int rate)
    {
        // 20 ms of silence come before a 10 ms tone, so a correct result is about 480 frames long
        // at 48 kHz.
        string wav = TestSounds.Wav(Path.Combine(_dir, "tone.wav"), TestSounds.Tone(rate, 0.02, 0.01), rate, new(bits, isFloat, extensible), channels);
        string file = kind == "wav" ? wav : TestSounds.Convert(wav, kind);

        Assert.True(ClickSample.TryPrepare(file, Output, out float[] sound, out string problem), problem);

        // A 1 kHz sine at 0.5 first reaches half its peak 4 frames in at 48 kHz: the 20 ms before it are gone, and so
        // is a lossy coder's faint noise ahead of it.
        int half = Array.FindIndex(sound, s => MathF.Abs(s) >= 0.25f);
        // At 48 kHz the sine advances 7.5 degrees a frame and reaches half its peak at 30 degrees,
        // which is frame 4; two frames either way allow for resampling and for where the cut
        // lands.
        Assert.InRange(half, 2, 6);
        // A lossy coder lets the tone ring on a little past its end.
        Assert.InRange(sound.Length, 0.009 * Output, (kind == "wav" ? 0.0115 : 0.02) * Output);
        // The tone's 0.5 peak must survive: a moderate sound is neither raised to the ceiling nor
        // halved when channels are combined.
        Assert.InRange(sound.Max(MathF.Abs), 0.45f, 0.56f);
    }

    [Fact]
    public void A_sample_mastered_to_full_scale_is_brought_to_minus_1_dBFS()
    {
        string wav = TestSounds.Wav(Path.Combine(_dir, "loud.wav"), TestSounds.Tone(Output, 0, 0.05, 1f), Output, new(32, Float: true));

        Assert.True(ClickSample.TryPrepare(wav, Output, out float[] sound, out _));
        // Minus 1 dBFS is 10^(-1/20), about 0.891 of full scale.
        Assert.Equal(0.891f, sound.Max(MathF.Abs), 3);
    }

    /// <summary>
    /// Each entry pairs a file name with words its refusal must contain. gone.wav has no case in
    /// MakeBad on purpose: nothing is written, so the path stays missing.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "notes.wav", "is not a sound file" },
        { "empty.wav", "is empty" },
        { "cut.wav", "is cut short" },
        { "long.wav", "3.0 s of sound; a click's sound can be 2 s at most" },
        { "folder.wav", "is a folder" },
        { "huge.wav", "a click's sound file can be 32 MB at most" },
        { "gone.wav", "is not there" },
        { "quiet.wav", "is silent" },
        { "mulaw.wav", "is a WAV of a kind not supported" },
        { "damaged.ogg", "cannot be read as sound" },
        { "noise.mp3", "is silent" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_a_click_gets_one_line_naming_it_and_why(string name, string why)
    {
        string path = Path.Combine(_dir, name);
        MakeBad(name, path);

        Assert.False(ClickSample.TryPrepare(path, Output, out float[] sound, out string problem));
        // A refusal still hands back an array, an empty one, not null.
        Assert.Empty(sound);
        // The line opens with the bare file name, not the full path it was given.
        Assert.StartsWith(name + " ", problem, StringComparison.Ordinal);
        Assert.Contains(why, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    private void MakeBad(string name, string path)
    {
        float[] tone = TestSounds.Tone(44100, 0.02, 0.1);
        switch (name)
        {
            case "notes.wav":
                File.WriteAllText(path, "These are notes, not a sound.");
                break;
            case "empty.wav":
                File.WriteAllBytes(path, []);
                break;
            case "cut.wav":
                byte[] whole = File.ReadAllBytes(TestSounds.Wav(Path.Combine(_dir, "whole.wav"), tone, 44100, new(16)));
                // The header still declares the full length while half the bytes are gone.
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "long.wav":
                // The half second of silence ahead of the tone is not counted, which is why the
                // refusal says 3.0 s and not 3.5.
                TestSounds.Wav(path, TestSounds.Tone(44100, 0.5, 3), 44100, new(16));
                break;
            case "folder.wav":
                Directory.CreateDirectory(path);
                break;
            case "huge.wav":
                // A valid WAV is stretched to 40 MB, so its size is the only reason to refuse it.
                // The using block closes the file before it is read.
                TestSounds.Wav(path, tone, 44100, new(16));
                using (FileStream grow = File.OpenWrite(path))
                {
                    grow.SetLength(40L << 20);
                }
                break;
            case "quiet.wav":
                // A peak of 0.0005 is not digital zero, yet it has to count as silence.
                TestSounds.Wav(path, TestSounds.Tone(44100, 0.1, 0.5, 0.0005f), 44100, new(16));
                break;
            case "mulaw.wav":
                byte[] pcm = File.ReadAllBytes(TestSounds.Wav(path, tone, 44100, new(16)));
                // Format tag 7: µ-law, which a click's reader leaves alone.
                pcm[20] = 7;
                File.WriteAllBytes(path, pcm);
                break;
            case "damaged.ogg":
                string ogg = TestSounds.Convert(TestSounds.Wav(Path.Combine(_dir, "for-ogg.wav"), tone, 44100, new(16)), "ogg");
                // The first 200 bytes of a real Ogg file keep its opening intact but not its
                // sound.
                File.WriteAllBytes(path, File.ReadAllBytes(ogg)[..200]);
                break;
            case "noise.mp3":
                var bytes = new byte[20_000];
                // The fixed seed gives the same noise on each run. The two bytes set below look
                // like the start of an MPEG frame, and the outcome expected is silence, not a read
                // error.
                new Random(3).NextBytes(bytes);
                bytes[0] = 0xFF;
                bytes[1] = 0xFB;
                File.WriteAllBytes(path, bytes);
                break;
        }
    }
}
