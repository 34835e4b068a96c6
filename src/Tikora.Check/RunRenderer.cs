using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Check;

/// <summary>Plays one timing run on the offline host, as fast as it can, and keeps what it sounds like (one channel).</summary>
public sealed class RunRenderer
{
    /// <summary>Audio frames per second of every run.</summary>
    public const int Rate = 48000;

    /// <summary>Frames per audio block unless told otherwise: the desktop's own.</summary>
    public const int DefaultBlock = 512;

    // Long enough after the stop for the last click's level to be read; the stop cuts its sound anyway.
    private const double TailSeconds = 0.05;

    // No run of the check comes near this; a run that never stops is cut here and fails on its extra clicks.
    private const double MostSeconds = 120;

    private float[] _samples = new float[Rate * 8];
    private int _length;

    /// <summary>Frames per audio block of every run; no more than the shortest gap between clicks.</summary>
    public int BlockFrames { get; init; } = DefaultBlock;

    /// <summary>Called with each scene once it is built and before play is pressed; it may break the timing on purpose, to see the check find it.</summary>
    public Action<Scene, AppParts>? Tamper { get; init; }

    /// <summary>
    /// Renders <paramref name="run"/>: exactly <paramref name="frames"/> frames when given, else until the run stops
    /// by itself. The samples stay valid until the next render.
    /// </summary>
    public ReadOnlySpan<float> Render(TimingRun run, long frames)
    {
        _length = 0;
        string folder = Path.Combine(Path.GetTempPath(), "tikora-check-" + Guid.NewGuid().ToString("N"));
        string config = Path.Combine(folder, "config");
        string data = Path.Combine(folder, "data");
        try
        {
            Directory.CreateDirectory(config);
            Directory.CreateDirectory(data);
            if (run.IsProgram)
            {
                File.WriteAllText(Path.Combine(data, AutomateManager.FileName), ProgramText.Of(run.Segments));
            }
            if (run.OwnBeatSound)
            {
                CheckSound.Write(data);
            }
            string prefsPath = Path.Combine(config, "prefs.json");
            using (var stored = new PreferenceStore(prefsPath))
            {
                CheckDriver.Store(run, stored);
                stored.Flush();
            }
            PreferenceStore prefs = PreferenceStore.OpenReadOnly(prefsPath);
            using var services = new PlatformServices(config, data, typeof(RunRenderer).Assembly, new RecordingUrlOpener(), prefs)
            {
                Network = NetworkReachability.Fixed(false),
            };
            var options = new HeadlessOptions { SampleRate = Rate, BlockFrames = BlockFrames, Channels = 1, RecordAudio = false };
            AppParts? app = null;
            using var host = new HeadlessHost(services, scene =>
            {
                app = TikoraScene.Build(scene);
                scene.CreateObject("Check").AddComponent<CheckDriver>().Connect(app, run);
                Tamper?.Invoke(scene, app);
            }, options);
            host.AudioSink = Keep;
            if (frames > 0)
            {
                host.RunFor(frames / (double)Rate);
            }
            else
            {
                Metronome.Tikora transport = app!.Transport;
                host.RunFor(1.0 / 60);
                host.RunUntil(() => !transport.isPlaying, MostSeconds);
                host.RunFor(TailSeconds);
            }
            return _samples.AsSpan(0, frames > 0 ? (int)Math.Min(frames, _length) : _length);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind harms nothing.
            }
        }
    }

    private void Keep(ReadOnlySpan<float> block)
    {
        if (_length + block.Length > _samples.Length)
        {
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _length + block.Length));
        }
        block.CopyTo(_samples.AsSpan(_length));
        _length += block.Length;
    }
}
