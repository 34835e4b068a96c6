using System.Globalization;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Shell;
using Tikora.Sync;

namespace Tikora;

/// <summary>Renders what the metronome would play into a WAV file, on the headless host, as fast as it can.</summary>
public static class RenderCommand
{
    /// <summary>Seconds rendered when neither a length nor a self-ending run is asked for.</summary>
    public const double DefaultSeconds = 10;

    private const double TailSeconds = 1;

    // How far a self-ending run is played between looks at whether it has ended; no bound on the whole.
    private const double StretchSeconds = 600;

    /// <summary>
    /// Renders to <paramref name="outPath"/>: exactly <paramref name="seconds"/> when given, else a From-To run or a
    /// program to its end (and a short tail), else <see cref="DefaultSeconds"/>; the clicks also to
    /// <paramref name="midi"/>'s file when given. Returns the process exit code.
    /// </summary>
    public static int Run(
        string outPath, double? seconds, int rate, int block, int channels, WavSampleFormat format,
        RenderSettings values, string configDir, string dataDir, MidiOut? midi = null)
    {
        WavWriter? wav = null;
        try
        {
            // The render reads the stored values but stores nothing.
            PreferenceStore prefs = PreferenceStore.OpenReadOnly(Path.Combine(configDir, "prefs.json"));
            using var services = new PlatformServices(configDir, dataDir, typeof(RenderCommand).Assembly, new RecordingUrlOpener(), prefs);
            var options = new HeadlessOptions { SampleRate = rate, BlockFrames = block, Channels = channels, RecordAudio = false };
            RenderDriver? driver = null;
            AppParts? app = null;
            ClickTrackMidi? clicks = null;
            using var host = new HeadlessHost(services, scene =>
            {
                app = TikoraScene.Build(scene);
                if (midi is not null)
                {
                    clicks = app.Studio.Record(midi.Note, midi.Channel);
                }
                driver = scene.CreateObject("Render").AddComponent<RenderDriver>();
                driver.Settings = values;
                driver.Connect(app);
            }, options);

            long? wanted = seconds is double s ? (long)Math.Round(s * rate) : null;
            host.AudioSink = blockSamples =>
            {
                if (wav is null)
                {
                    // The first frame, which runs before the first block, has loaded the stored values and pressed play.
                    if (wanted is null && !driver!.EndsByItself)
                    {
                        wanted = (long)Math.Round(DefaultSeconds * rate);
                    }
                    if (wanted is null && WavWriter.WritesInPlace(outPath))
                    {
                        throw new IOException("it is a device or pipe, so the length must be known before writing: give --seconds");
                    }
                    wav = new WavWriter(outPath, rate, channels, format, wanted);
                }
                long left = (wanted ?? long.MaxValue) - wav.FramesWritten;
                int frames = (int)Math.Min(left, blockSamples.Length / channels);
                if (frames > 0)
                {
                    wav.Write(blockSamples[..(frames * channels)]);
                }
            };
            host.RunFor(1.0 / 60);
            Metronome.Tikora transport = app!.Transport;
            if (wanted is long frameCount)
            {
                while (wav!.FramesWritten < frameCount)
                {
                    host.RunFor(Math.Max((frameCount - wav.FramesWritten) / (double)rate, 1.0 / 60));
                }
            }
            else
            {
                while (transport.isPlaying)
                {
                    host.RunUntil(() => !transport.isPlaying, StretchSeconds);
                }
                host.RunFor(TailSeconds);
            }
            bool cut = seconds is not null && driver!.EndsByItself && transport.isPlaying;
            wav!.Complete();
            if (midi is not null)
            {
                WriteMidi(midi, clicks!, wav.FramesWritten);
            }
            string length = (wav.FramesWritten / (double)rate).ToString("0.###", CultureInfo.InvariantCulture);
            Log.Message(cut
                ? $"Wrote {length} s to {outPath}; --seconds cut {driver!.RunName} before its end."
                : $"Wrote {length} s to {outPath}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {(e is MidiWriteException ? midi!.Path : outPath)}: {e.Message}");
            return 1;
        }
        finally
        {
            wav?.Dispose();
        }
    }

    // Beside its final name first, so a failed write leaves no half file there.
    private static void WriteMidi(MidiOut midi, ClickTrackMidi clicks, long frames)
    {
        string part = midi.Path + ".part";
        try
        {
            File.WriteAllBytes(part, clicks.ToFile(frames, midi.WithClock));
            File.Move(part, midi.Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(part);
            throw new MidiWriteException(e.Message, e);
        }
        Log.Message($"Wrote {clicks.Count} clicks to {midi.Path}.");
    }

    /// <summary>The clicks as a MIDI file too: its path, whether it has a clock track, and the clicks' note and channel.</summary>
    public sealed record MidiOut(string Path, bool WithClock, byte Note, int Channel);

    private sealed class MidiWriteException(string message, Exception inner) : IOException(message, inner);
}
