using Tikora.Platform.Audio;
using Tikora.Platform.Hosting;
using Tikora.Tests.Platform.Services;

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

    [Fact]
    public void OnTheOfflineOutputAFilterThatThrowsSilencesItsBlockThenOnlyItselfAndAFrameReportsItOnce()
    {
        var faulty = new ThrowsOnBlock(2);
        using var log = new LogCapture();
        {
            using HeadlessHost host = Engine.Host(
                scene =>
                {
                    scene.Audio.AddFilter(new Constant(0.5f));
                    scene.Audio.AddFilter(faulty);
                },
                new HeadlessOptions { SampleRate = 48000, BlockFrames = 480, Channels = 1 });
            host.RunFor(0.05);

            // The block it threw in goes out silent, not half mixed; then the other filter plays on alone.
            float[] audio = [.. host.Audio];
            float[] expected = [.. Enumerable.Repeat(1.5f, 960), .. Enumerable.Repeat(0f, 480), .. Enumerable.Repeat(0.5f, 960)];
            Assert.Equal(expected, audio);
            Assert.Equal(3, faulty.Calls);
            string line = Assert.Single(log.LinesWith(nameof(ThrowsOnBlock)));
            Assert.Contains("InvalidOperationException: broken on block 2", line, StringComparison.Ordinal);
            Assert.DoesNotContain("second line", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void OnTheVirtualOutputAThrowingFilterLeavesTheOutputThreadRunningAndTheOthersHeard()
    {
        var mixer = new AudioMixer(48000, 1);
        var faulty = new ThrowsOnBlock(2);
        var heard = new Probe();
        mixer.AddFilter(new Constant(0.5f));
        mixer.AddFilter(faulty);
        mixer.AddFilter(heard);
        using (var output = new VirtualAudioOutput(64))
        {
            output.Start(mixer);
            // An exception escaping the output's own thread would end the test process here.
            Assert.True(SpinUntil(() => heard.Blocks >= 20, TimeSpan.FromSeconds(10)));
        }

        float[] firsts = heard.Firsts();
        Assert.Equal(3, faulty.Calls);
        Assert.Equal([1.5f, 1.5f, 0f], firsts[..3]);
        Assert.All(firsts[3..], s => Assert.Equal(0.5f, s));
    }

    private static bool SpinUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Adds 1 to every sample, and on block <c>n</c> (from 0) throws after adding.</summary>
    private sealed class ThrowsOnBlock(int n) : IAudioFilter
    {
        public int Calls;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i++)
            {
                data[i] += 1f;
            }
            if (Calls++ == n)
            {
                throw new InvalidOperationException("broken on block " + n + "\nsecond line");
            }
        }
    }

    /// <summary>Notes the first sample of every block as the filters before it left it.</summary>
    private sealed class Probe : IAudioFilter
    {
        private readonly float[] _firsts = new float[1024];
        private int _blocks;

        public int Blocks => Volatile.Read(ref _blocks);

        public float[] Firsts() => _firsts[..Math.Min(Blocks, _firsts.Length)];

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            if (_blocks < _firsts.Length)
            {
                _firsts[_blocks] = data[0];
            }
            Volatile.Write(ref _blocks, _blocks + 1);
        }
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
