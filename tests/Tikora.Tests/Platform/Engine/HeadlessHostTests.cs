using Tikora.Platform.Audio;
using Tikora.Platform.Hosting;

namespace Tikora.Tests.Platform.Engine;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(48000, 480, 100, 200)]
    [InlineData(48000, 800, 60, 120)]
    [InlineData(48000, 512, 94, 188)]
    [InlineData(44100, 441, 100, 200)]
    [InlineData(44100, 512, 87, 173)]
    public void EachSecondRunsSixtyFramesFiftyFixedStepsAndTheBlocksThatStartInIt(int rate, int blockFrames, int blocksAfterOne, int blocksAfterTwo)
    {
        Script script = null!;
        int blocks = 0;
        using HeadlessHost host = Engine.Host(
            scene => script = scene.AddScript("s"),
            new HeadlessOptions { SampleRate = rate, BlockFrames = blockFrames, RecordAudio = false });
        host.AudioSink = block => blocks++;

        host.RunFor(1);
        Assert.Equal((60, 50, blocksAfterOne), (script.Updates, script.FixedUpdates, blocks));
        Assert.Equal(1.0, host.Now);

        host.RunFor(0.5);
        host.RunFor(0.5);
        Assert.Equal((120, 100, blocksAfterTwo), (script.Updates, script.FixedUpdates, blocks));
        Assert.Equal((long)blocksAfterTwo * blockFrames, host.Scene.Audio.FramesDelivered);
        Assert.Empty(host.Audio);
    }

    [Fact]
    public void AtEqualInstantsTheFixedStepRunsThenTheFrameThenTheBlock()
    {
        var log = new List<string>();
        var probe = new FrameProbe();
        using HeadlessHost host = Engine.Host(
            scene =>
            {
                Script script = scene.AddScript("s");
                script.OnUpdate = s =>
                {
                    probe.Frame = s.FrameIndex;
                    log.Add("frame " + s.FrameIndex);
                };
                script.OnFixed = s => log.Add("fixed " + s.FixedUpdates);
                scene.Audio.AddFilter(probe);
            },
            new HeadlessOptions { SampleRate = 48000, BlockFrames = 800, RecordAudio = false });
        probe.Log = log;
        probe.Mixer = host.Scene.Audio;

        host.RunFor(1);

        Assert.Equal(60, probe.Seen.Count);
        for (int k = 0; k < probe.Seen.Count; k++)
        {
            Assert.Equal((k, k / 60.0), probe.Seen[k]);
        }
        Assert.Equal(["fixed 1", "frame 0", "block 0", "frame 1", "block 1", "fixed 2", "frame 2", "block 2"], log[..8]);
        int at = log.IndexOf("fixed 6");
        Assert.Equal(["block 5", "fixed 6", "frame 6", "block 6"], log[(at - 1)..(at + 3)]);
    }

    [Fact]
    public void TwoIdenticalRunsRenderIdenticalAudio()
    {
        float[] first = Render();
        float[] second = Render();

        Assert.Equal(2 * 48000 * 2, first.Length);
        Assert.Equal(first, second);
        Assert.Contains(first, s => MathF.Abs(s) > 0.2f);
    }

    [Fact]
    public void RunUntilStopsInTheFrameTheConditionHoldsOrGivesUpAfterTheLimit()
    {
        Script script = null!;
        using HeadlessHost host = Engine.Host(scene => script = scene.AddScript("s"));

        Assert.True(host.RunUntil(() => script.Updates == 10, 1));
        Assert.Equal(10, script.Updates);
        double before = host.Now;
        Assert.False(host.RunUntil(() => false, 0.5));
        Assert.InRange(host.Now - before, 0.5 - 1e-9, 0.5 + Engine.Frame);
    }

    private static float[] Render()
    {
        var tone = new Tone();
        using HeadlessHost host = Engine.Host(
            scene =>
            {
                Script script = scene.AddScript("s");
                script.OnUpdate = s => tone.Hertz = 200f + (100f * (s.FrameIndex / 15));
                scene.Audio.AddFilter(tone);
            },
            new HeadlessOptions { SampleRate = 48000, BlockFrames = 480, RecordAudio = true });
        host.RunFor(2);
        float[] audio = new float[host.Audio.Count];
        for (int i = 0; i < audio.Length; i++)
        {
            audio[i] = host.Audio[i];
        }
        return audio;
    }

    private sealed class FrameProbe : IAudioFilter
    {
        public readonly List<(int Frame, double DspTime)> Seen = [];
        public List<string> Log = null!;
        public AudioMixer Mixer = null!;
        public int Frame = -1;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            Log.Add("block " + Seen.Count);
            Seen.Add((Frame, Mixer.DspTime));
        }
    }

    private sealed class Tone : IAudioFilter
    {
        public float Hertz;
        private double _phase;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i += channels)
            {
                float s = 0.5f * MathF.Sin((float)_phase);
                _phase += 2 * Math.PI * Hertz / 48000;
                for (int c = 0; c < channels; c++)
                {
                    data[i + c] += s;
                }
            }
        }
    }
}
