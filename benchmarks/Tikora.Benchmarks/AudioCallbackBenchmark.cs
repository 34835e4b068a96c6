using BenchmarkDotNet.Attributes;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;

namespace Tikora.Benchmarks;

/// <summary>The click synthesizer's callback on one stereo block while the standard mode plays.</summary>
[MemoryDiagnoser]
public class AudioCallbackBenchmark
{
    private HeadlessHost _host = null!;
    private PlatformServices _services = null!;
    private float[] _block = [];

    [Params(128, 512, 2048)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _services = new PlatformServices();
        _host = new HeadlessHost(_services, TikoraScene.Build, new HeadlessOptions { RecordAudio = false });
        _host.RunFor(0.1);
        // The fastest click rate the app allows keeps a click sounding in nearly every block.
        Scripts.Tikora.inst.From[0] = 330;
        Scripts.Tikora.inst.Res2[0] = 64;
        Scripts.Tikora.inst.ClickStart();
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
