using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Shell;

namespace Tikora;

/// <summary>
/// One run of the metronome rendered offline: the scene booted headless with the stored values (read, never written)
/// and the command line's, play pressed before the first block, every block handed on as it is rendered.
/// </summary>
internal sealed class RenderSession : IDisposable
{
    /// <summary>Rendered after a run that ends by itself, so its last click rings out.</summary>
    public const double TailSeconds = 1;

    // How far a self-ending run is played between looks at whether it has ended; no bound on the whole.
    private const double StretchSeconds = 600;

    private readonly PlatformServices _services;
    private readonly HeadlessHost _host;
    private readonly RenderDriver _driver;
    private readonly int _rate;

    /// <summary>Boots the scene for <paramref name="values"/>; blocks go to <paramref name="sink"/>, the first after the first frame pressed play.</summary>
    public RenderSession(RenderSettings values, int rate, int block, int channels, string configDir, string dataDir, Action<ReadOnlySpan<float>> sink)
    {
        _rate = rate;
        PreferenceStore prefs = PreferenceStore.OpenReadOnly(Path.Combine(configDir, "prefs.json"));
        _services = new PlatformServices(configDir, dataDir, typeof(RenderSession).Assembly, new RecordingUrlOpener(), prefs);
        var options = new HeadlessOptions { SampleRate = rate, BlockFrames = block, Channels = channels, RecordAudio = false };
        RenderDriver? driver = null;
        _host = new HeadlessHost(_services, scene =>
        {
            AppParts app = TikoraScene.Build(scene);
            driver = scene.CreateObject("Render").AddComponent<RenderDriver>();
            driver.Settings = values;
            driver.Connect(app);
        }, options);
        _driver = driver!;
        _host.AudioSink = sink;
    }

    /// <summary>The run's driver: whether it ends by itself, and what it is.</summary>
    public RenderDriver Driver => _driver;

    /// <summary>Whether the run is still playing.</summary>
    public bool Playing => _driver.IsPlaying;

    /// <summary>The first frame: the stored values load and play is pressed. Before any block.</summary>
    public void Begin() => _host.RunFor(1.0 / 60);

    /// <summary>Renders until <paramref name="framesWritten"/> reaches <paramref name="frames"/>.</summary>
    public void RenderFrames(long frames, Func<long> framesWritten)
    {
        while (framesWritten() < frames)
        {
            _host.RunFor(Math.Max((frames - framesWritten()) / (double)_rate, 1.0 / 60));
        }
    }

    /// <summary>Renders a run that ends by itself to its end, then the tail.</summary>
    public void RenderToEnd()
    {
        while (_driver.IsPlaying)
        {
            _host.RunUntil(() => !_driver.IsPlaying, StretchSeconds);
        }
        _host.RunFor(TailSeconds);
    }

    public void Dispose()
    {
        _host.Dispose();
        _services.Dispose();
    }
}
