using Tikora.Platform.Audio;

namespace Tikora.Tests.Platform.Engine;

public sealed class AudioMixerTests
{
    [Fact]
    public void RenderClearsTheBlockThenMixesEveryFilterIn()
    {
        var mixer = new AudioMixer(48000, 2);
        var ramp = new Ramp();
        float[] block = new float[16];

        Array.Fill(block, 7f);
        mixer.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));

        mixer.AddFilter(ramp);
        mixer.AddFilter(new Constant(0.5f));
        Array.Fill(block, 7f);
        mixer.Render(block);
        for (int i = 0; i < block.Length; i++)
        {
            Assert.Equal(i + 0.5f, block[i]);
        }

        mixer.RemoveFilter(ramp);
        mixer.Render(block);
        Assert.All(block, s => Assert.Equal(0.5f, s));
    }

    [Theory]
    [InlineData(48000, 512, 2)]
    [InlineData(44100, 441, 1)]
    [InlineData(48000, 800, 6)]
    public void TheClockAdvancesOncePerBlockByItsFramesOverTheRate(int rate, int frames, int channels)
    {
        var mixer = new AudioMixer(rate, channels);
        var clock = new ClockReader(mixer);
        mixer.AddFilter(clock);
        float[] block = new float[frames * channels];

        for (int k = 0; k < 5; k++)
        {
            mixer.Render(block);
        }

        for (int k = 0; k < 5; k++)
        {
            Assert.Equal((long)k * frames, clock.Frames[k]);
            Assert.Equal(k * frames / (double)rate, clock.Times[k]);
            Assert.Equal(channels, clock.Channels[k]);
        }
        Assert.Equal(5L * frames, mixer.FramesDelivered);
        Assert.Equal(5.0 * frames / rate, mixer.DspTime);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(48000, 0)]
    public void ANonPositiveRateOrChannelCountIsRefused(int rate, int channels)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioMixer(rate, channels));
    }

    /// <summary>Adds n to sample n, so a shifted or skipped sample shows as a wrong number.</summary>
    internal sealed class Ramp : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i++)
            {
                data[i] += i;
            }
        }
    }

    internal sealed class Constant(float value) : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i++)
            {
                data[i] += value;
            }
        }
    }

    private sealed class ClockReader(AudioMixer mixer) : IAudioFilter
    {
        public readonly List<long> Frames = [];
        public readonly List<double> Times = [];
        public readonly List<int> Channels = [];

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            Frames.Add(mixer.FramesDelivered);
            Times.Add(mixer.DspTime);
            Channels.Add(channels);
        }
    }
}
