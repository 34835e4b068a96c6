/*
 * Renders short WAV files through RenderCommand and measures the samples themselves. Render turns
 * settings into an array of floats, Onsets finds the frames where clicks begin, and Peak gives the
 * loudest value just after one. The constructor makes a temporary folder that holds the sample
 * files and the output, and Dispose deletes it.
 */
using Tikora.Metronome;
using Tikora.Platform.Audio;
using Tikora.Shell;
using Tikora.Sound;
using Tikora.Tests.Fixtures;

namespace Tikora.Tests.App;

/// <summary>Renders with levels, sound sets and the user's own samples: what each layer peaks at, where a sample starts, and that nothing clips.</summary>
public sealed class SoundRenderTests : IDisposable
{
    private const int Rate = 48000;

    // 120 BPM in quarters: a beat every 24,000 frames, a click between every 12,000 with two a beat.
    private const int Beat = 24000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-sound-render-" + Guid.NewGuid().ToString("N"));

    public SoundRenderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The volume and a layer's level multiply: volume 50 with beat 50 gives 0.25 of the default
    /// peak. A null leaves that setting at its default, so the second row halves all three layers
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(null, 100, 50, 25, 1f, 0.5f, 0.25f)]
    [InlineData(50, null, null, null, 0.5f, 0.5f, 0.5f)]
    [InlineData(50, 100, 50, 25, 0.5f, 0.25f, 0.125f)]
    public void Each_layer_peaks_at_its_level_of_its_own_default_peak(int? volume, int? accent, int? beat, int? sub, float accentShare, float beatShare, float subShare)
    {
        var plain = new RenderSettings { Bpm = 120, Subdivide = 2 };
        float[] full = Render(plain, 4);
        float[] set = Render(plain with { Volume = volume, Levels = [accent, beat, sub] }, 4);

        // Onsets from the full render: accents every fourth beat, beats between, a click between each pair.
        List<int> onsets = Onsets(full);
        Assert.Equal(16, onsets.Count);
        // Four seconds hold 16 clicks, 12,000 frames apart. Odd i are the clicks between beats,
        // and i = 0 and 8 are the accents; i = 3 must start at frame 36,001.
        for (int i = 0; i < onsets.Count; i++)
        {
            Assert.Equal(1 + (i * Beat / 2), onsets[i]);
            float share = i % 2 == 1 ? subShare : i % 8 == 0 ? accentShare : beatShare;
            float expected = Peak(full, onsets[i]) * share;
            Assert.InRange(Peak(set, onsets[i]), expected * 0.95f, expected * 1.05f);
        }
    }

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void A_beat_sample_of_a_tone_after_silence_starts_its_tone_on_every_beats_frame(string kind)
    {
        // The tone follows 0.02 s of silence, which is 960 frames at the render's rate. Played as
        // it stands, the sample would be heard that much too late.
        string wav = TestSounds.Wav(Path.Combine(_dir, "tone.wav"), TestSounds.Tone(44100, 0.02, 0.01), 44100, new(16));
        string file = kind == "wav" ? wav : TestSounds.Convert(wav, kind);

        float[] audio = Render(new RenderSettings { Bpm = 120, Samples = [null, file, null] }, 4);

        List<int> onsets = Onsets(audio);
        Assert.Equal(8, onsets.Count);
        for (int k = 0; k < onsets.Count; k++)
        {
            // Heard from the frame after the grid's, as the synthesized accent is; the tone itself at once.
            Assert.InRange(onsets[k], (k * Beat) + 1, (k * Beat) + 2);
            // Beats 0 and 4 are accents, which have no sample here, so only the others are checked
            // for the tone's rise.
            if (k % 4 != 0)
            {
                int half = Array.FindIndex(audio, onsets[k], s => MathF.Abs(s) >= 0.25f) - onsets[k];
                Assert.InRange(half, 2, 6);
            }
        }
    }

    /// <summary>
    /// One case for each sound set, so a new set is tested without a change here.
    /// </summary>
    public static TheoryData<int> Sets => new(Enumerable.Range(0, SoundSet.All.Count));

    [Theory]
    [MemberData(nameof(Sets))]
    public void No_set_clips_with_every_layer_at_full_and_four_clicks_a_beat(int set)
    {
        float[] audio = Render(new RenderSettings { Bpm = 330, Subdivide = 4, Sound = set }, 3);

        Assert.True(audio.Max(MathF.Abs) < 1f);
        // Sets without a synthesized voice must keep to the bus's ceiling; the others need only
        // stay below full scale.
        if (SoundSet.All[set].Voice is null)
        {
            Assert.True(audio.Max(MathF.Abs) <= ClickBus.Ceiling);
        }
    }

    [Fact]
    public void Long_full_scale_samples_on_every_layer_sum_to_no_more_than_minus_1_dBFS()
    {
        // Each sample lasts 1.9 s while clicks come about 0.045 s apart, which gives them every
        // chance to pile up.
        string loud = TestSounds.Wav(Path.Combine(_dir, "loud.wav"), TestSounds.Tone(Rate, 0, 1.9, 1f), Rate, new(32, Float: true));

        float[] audio = Render(new RenderSettings { Bpm = 330, Subdivide = 4, Samples = [loud, loud, loud] }, 3);

        // The lower bound keeps a render that is merely quiet from passing.
        Assert.InRange(audio.Max(MathF.Abs), 0.85f, ClickBus.Ceiling);
    }

    /// <summary>
    /// Each call writes over the same out.wav, but the samples are returned in their own array, so
    /// two renders can be compared.
    /// </summary>
    private float[] Render(RenderSettings settings, double seconds)
    {
        string output = Path.Combine(_dir, "out.wav");
        int code = RenderCommand.Run(output, seconds, Rate, 512, 1, WavSampleFormat.Float32, settings, Path.Combine(_dir, "c"), Path.Combine(_dir, "d"));
        Assert.Equal(0, code);
        byte[] wav = File.ReadAllBytes(output);
        // The samples are taken to start right after a 44-byte header, four bytes each.
        var samples = new float[(wav.Length - 44) / 4];
        Buffer.BlockCopy(wav, 44, samples, 0, samples.Length * 4);
        return samples;
    }

    // Frames where sound starts after at least 2,000 frames under −60 dBFS.
    private static List<int> Onsets(float[] audio)
    {
        var onsets = new List<int>();
        // Starting at the largest value makes a sound on frame 0 count as an onset; the check
        // before quiet++ keeps it from overflowing.
        int quiet = int.MaxValue;
        for (int i = 0; i < audio.Length; i++)
        {
            if (MathF.Abs(audio[i]) >= ClickSample.Silence)
            {
                // Near-zero samples within a click end long before 2,000 frames, so one click
                // gives one onset.
                if (quiet >= 2000)
                {
                    onsets.Add(i);
                }
                quiet = 0;
            }
            else if (quiet < int.MaxValue)
            {
                quiet++;
            }
        }
        return onsets;
    }

    /// <summary>
    /// The window is far shorter than the 12,000 frames between clicks, so it holds one click
    /// alone. At least 2,000 frames must follow from, or the slice throws.
    /// </summary>
    private static float Peak(float[] audio, int from) => audio.AsSpan(from, 2000).ToArray().Max(MathF.Abs);
}
