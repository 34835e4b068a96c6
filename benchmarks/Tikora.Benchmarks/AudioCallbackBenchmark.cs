using BenchmarkDotNet.Attributes;
using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Shell;

namespace Tikora.Benchmarks;

/// <summary>
/// The click synthesizer's callback on one stereo block while the standard mode plays: as it plays by default, or with
/// four clicks a beat and an accent pattern with a soft and a silent beat; and with the beat played from a sample
/// (0.1 s) while every level stands below 100 %, so each frame goes through the levels, the voices and the limiter.
/// </summary>
[MemoryDiagnoser]
public class AudioCallbackBenchmark
{
    private HeadlessHost _host = null!;
    private PlatformServices _services = null!;
    private float[] _block = [];

    [Params(128, 512, 2048)]
    public int Frames { get; set; }

    [Params(false, true)]
    public bool Levels { get; set; }

    [Params(false, true)]
    public bool Sample { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _services = new PlatformServices();
        AppParts? app = null;
        _host = new HeadlessHost(_services, scene => app = TikoraScene.Build(scene), new HeadlessOptions { RecordAudio = false });
        _host.RunFor(0.1);
        // The fastest click rate the app allows keeps a click sounding in nearly every block.
        Metronome.Tikora transport = app!.Transport;
        transport.From[0] = 330;
        transport.Res2[0] = 64;
        if (Levels)
        {
            BeatPattern.TryParseDigits("3021", out BeatPattern pattern);
            transport.SetBeatPattern(0, pattern);
            transport.SetSubdivision(0, 4);
        }
        if (Sample)
        {
            var tone = new float[4800];
            for (int i = 0; i < tone.Length; i++)
            {
                tone[i] = 0.5f * MathF.Sin(i * 0.13f) * (1f - (i / (float)tone.Length));
            }
            app.Synth.SetLayerSounds(new Metronome.LayerSounds(null, tone, null));
            app.Synth.SetLevels(0.7f, 0.8f, 0.6f, 0.4f);
        }
        transport.ClickStart();
        _block = new float[Frames * 2];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _services.Dispose();
    }

    [Benchmark]
    public void Block() => _host.Scene.Audio.Render(_block);
}
