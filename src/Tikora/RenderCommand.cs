using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Design;

namespace Tikora;

/// <summary>Renders what the metronome would play into a WAV file, on the headless host, as fast as it can.</summary>
public static class RenderCommand
{
    /// <summary>Seconds rendered when neither a length nor a self-ending run is asked for.</summary>
    public const double DefaultSeconds = 10;

    private const double MaxSelfEndingSeconds = 3600;
    private const double TailSeconds = 1;

    /// <summary>Renders to <paramref name="outPath"/>; returns the process exit code.</summary>
    public static int Run(
        string outPath, double? seconds, int rate, int block, int channels, WavSampleFormat format,
        RenderSettings values, string configDir, string dataDir)
    {
        try
        {
            // The render reads the stored values but stores nothing.
            PreferenceStore prefs = PreferenceStore.OpenReadOnly(Path.Combine(configDir, "prefs.json"));
            using var services = new PlatformServices(configDir, dataDir, typeof(RenderCommand).Assembly, new RecordingUrlOpener(), prefs);
            var options = new HeadlessOptions { SampleRate = rate, BlockFrames = block, Channels = channels, RecordAudio = false };
            using var host = new HeadlessHost(services, scene =>
            {
                TikoraScene.Build(scene);
                scene.CreateObject("Render").AddComponent<RenderDriver>().Settings = values;
            }, options);
            using var wav = new WavWriter(outPath, rate, channels, format);
            long wanted = long.MaxValue;
            host.AudioSink = blockSamples =>
            {
                long left = wanted - wav.FramesWritten;
                int frames = (int)Math.Min(left, blockSamples.Length / channels);
                if (frames > 0)
                {
                    wav.Write(blockSamples[..(frames * channels)]);
                }
            };
            // The first frame loads the stored values and presses play; then the length is known.
            host.RunFor(1.0 / 60);
            bool selfEnding = seconds is null && Scripts.Tikora.inst.Mt != 0 && !values.Continue;
            if (selfEnding)
            {
                host.RunUntil(() => !Scripts.Tikora.inst.isPlaying, MaxSelfEndingSeconds);
                host.RunFor(TailSeconds);
            }
            else
            {
                double length = seconds ?? DefaultSeconds;
                wanted = (long)Math.Round(length * rate);
                host.RunFor(length + (block / (double)rate));
            }
            wav.Complete();
            Log.Message($"Wrote {wav.FramesWritten / (double)rate:0.###} s to {outPath}.");
            return 0;
        }
        catch (IOException e)
        {
            Log.Error($"Could not write {outPath}: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Could not write {outPath}: {e.Message}");
            return 1;
        }
    }
}
