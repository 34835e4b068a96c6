using System.CommandLine;
using System.Globalization;
using Tikora.Design;
using Tikora.Metronome;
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
    private const int DefaultRate = 48000;
    private const int DefaultBlock = 512;

    // How far a self-ending run is played between looks at whether it has ended; no bound on the whole.
    private const double StretchSeconds = 600;

    /// <summary>The command and its options, in the folders <paramref name="folders"/> name.</summary>
    internal static Command Build(OptionRules rules, FolderOptions folders)
    {
        Option<string?> midiOut = rules.Text("--midi-out", "Also write the clicks to this Standard MIDI File, a note per click on the grid's own tempo map", "the MIDI file to write");
        Option<bool> midiClock = rules.Flag("--midi-clock", "With --midi-out: a track of MIDI clock, 24 to the quarter note");
        Option<int?> midiNote = StudioOptions.MidiNote(rules);
        Option<int?> midiChannel = StudioOptions.MidiChannel(rules);
        Option<string?> output = rules.Text("--out", "The WAV file to write", "the WAV file to write");
        output.Required = true;
        Option<double?> seconds = rules.Seconds("--seconds", "Length in seconds (default: 10, or until a From-To run or a program ends)", "a length in seconds such as 2.5");
        Option<int?> rate = rules.Count("--rate", "Sample rate in Hz (default: 48000)", "a sample rate in Hz, 8000 to 384000");
        Option<int?> block = rules.Count("--block", "Frames per audio block (default: 512)", "a number of frames, 16 to 65536");
        Option<int?> channels = rules.Count("--channels", "1 (mono) or 2 (stereo, the default)", "1 (mono) or 2 (stereo)");
        Option<string> format = rules.Choice("--format", "f32 (32-bit float, as synthesized) or s16 (16-bit)", "f32", "f32", "s16");
        Option<string?> mode = rules.OptionalChoice("--mode", "standard, fromto or program (default: the stored play mode)", "standard", "fromto", "program");
        Option<int?> bpm = rules.Count("--bpm", $"Standard-mode tempo ({CounterRanges.Tempo})", Within("a tempo in BPM", CounterRanges.Tempo));
        Option<int?> beats = rules.Count("--beats", $"Beats per bar ({CounterRanges.Beats})", Within("a number of beats per bar", CounterRanges.Beats));
        Option<int?> note = rules.Count("--note", "Note value of a beat: 2, 4, 8, 16, 32 or 64", "a note value: 2, 4, 8, 16, 32 or 64");
        Option<int?> from = rules.Count("--from", $"From-To start tempo ({CounterRanges.Tempo})", Within("a tempo in BPM", CounterRanges.Tempo));
        Option<int?> to = rules.Count("--to", $"From-To end tempo ({CounterRanges.Tempo})", Within("a tempo in BPM", CounterRanges.Tempo));
        Option<int?> bars = rules.Count("--bars", $"From-To length in bars ({CounterRanges.Bars})", Within("a number of bars", CounterRanges.Bars));
        Option<int?> secs = rules.Count("--secs", $"From-To length in seconds ({CounterRanges.Seconds})", Within("a whole number of seconds", CounterRanges.Seconds));
        Option<bool> precount = rules.Flag("--precount", "Count in one bar first (From-To and program)");
        Option<bool> cont = rules.Flag("--continue", "Go on at the end tempo after the target");
        Option<string?> accents = rules.Text("--accents", "A digit per beat: 3 accent, 2 normal, 1 soft, 0 silent; a shorter pattern repeats (standard and From-To)", "a digit per beat, such as 3020");
        Option<int?> subdivide = rules.Count("--subdivide", "Clicks per beat: 1 (off), 2, 3 or 4", "1, 2, 3 or 4 clicks per beat");
        Option<string?> gap = rules.Text("--gap", "PLAY:MUTE: play PLAY bars, then MUTE bars silent (1-16 each); off for none", "PLAY:MUTE bars such as 2:1, or off");
        Option<int?> randomMute = rules.Count("--random-mute", "Mute this percent of the beats at random (0-90, 0 for none), beat 1 spared", "a percent of the beats, 0 to 90");
        Option<bool> muteDownbeats = rules.Flag("--mute-downbeats", "The random mute may take beat 1 too");
        Option<int?> seed = rules.Count("--seed", "Seed of the random mute: the same seed, the same file (default: a random one, printed)", "a seed, a whole number 0 or more");
        string names = RenderOptions.SoundNames();
        Option<string?> sound = rules.Text("--sound", "The click's sound: " + names, "a sound's name: " + names);
        Option<string?> sample = rules.Text("--sample", "accent=FILE,beat=FILE,sub=FILE: a layer's own sound (WAV, Ogg Vorbis or MP3, at most 2 s), any of the three", "accent=FILE,beat=FILE,sub=FILE");
        Option<int?> volume = rules.Count("--volume", "Master volume in percent (0-100)", "a percent, 0 to 100");
        Option<string?> levels = rules.Text("--levels", "accent=A,beat=B,sub=S: each layer's level in percent (0-100), any of the three", "accent=A,beat=B,sub=S in percent");
        Option<string?> program = rules.Text("--program", "Play this program of the library", "a program's name");
        Option<string?> setlist = rules.Text("--setlist", "Play this setlist, each song as its own render plays it", "a setlist's name");
        Option<string?> gapSeconds = rules.Text("--gap-seconds", "Seconds from a song's last click to the next song's first (default: 4)", string.Create(CultureInfo.InvariantCulture, $"the seconds between songs, 0 to {LibraryRenderOptions.MostGapSeconds}"));
        string? LibraryProblem(ParseResult parsed, out double gapBetween) => LibraryRenderOptions.Problem(
            parsed.GetValue(program), parsed.GetValue(setlist), parsed.GetValue(gapSeconds), parsed.GetValue(mode),
            parsed.GetValue(seconds), parsed.GetValue(midiOut), out gapBetween);

        var render = new Command("render", "Write what the metronome plays to a WAV file, nothing stored.");
        foreach (Option option in new Option[] { output, seconds, rate, block, channels, format, mode, bpm, beats, note, from, to, bars, secs, precount, cont, accents, subdivide, gap, randomMute, muteDownbeats, seed, sound, sample, volume, levels, midiOut, midiClock, midiNote, midiChannel, program, setlist, gapSeconds })
        {
            render.Options.Add(option);
        }
        rules.Check(render, parsed =>
        {
            RenderOptions.Accents(parsed.GetValue(accents), out string? accentsProblem);
            RenderOptions.Gap(parsed.GetValue(gap), out _, out _, out string? gapProblem);
            RenderOptions.Sound(parsed.GetValue(sound), out string? soundProblem);
            string?[] samples = RenderOptions.PerLayer("--sample", parsed.GetValue(sample), out string? sampleProblem) ?? new string?[3];
            RenderOptions.Levels(parsed.GetValue(levels), out string? levelsProblem);
            return RenderOptions.Problem(
                parsed.GetValue(output)!, parsed.GetValue(rate) ?? DefaultRate, parsed.GetValue(block) ?? DefaultBlock,
                parsed.GetValue(seconds), parsed.GetValue(bars), parsed.GetValue(secs), parsed.GetValue(note))
                ?? (parsed.GetValue(channels) is null or 1 or 2 ? null : "--channels must be 1 or 2.")
                ?? accentsProblem ?? gapProblem ?? RenderOptions.SubdivideProblem(parsed.GetValue(subdivide))
                ?? soundProblem ?? sampleProblem ?? levelsProblem
                ?? (parsed.GetValue(volume) is > 100 ? "--volume takes a percent, 0 to 100." : null)
                ?? RenderOptions.SampleProblem(samples, parsed.GetValue(rate) ?? DefaultRate)
                ?? folders.Problem(parsed)
                ?? StudioOptions.MidiProblem(StudioOptions.NoteOf(parsed, midiNote), StudioOptions.ChannelOf(parsed, midiChannel))
                ?? (parsed.GetValue(midiOut) is "" ? "--midi-out must name a file." : null)
                ?? (parsed.GetValue(midiClock) && parsed.GetValue(midiOut) is null ? "--midi-clock goes with --midi-out." : null)
                ?? LibraryProblem(parsed, out _);
        });
        render.SetAction(parsed =>
        {
            BeatPattern? pattern = RenderOptions.Accents(parsed.GetValue(accents), out _);
            bool gapGiven = RenderOptions.Gap(parsed.GetValue(gap), out int playBars, out int muteBars, out _);
            Action<string> say = Console.Error.WriteLine;
            var values = new RenderSettings
            {
                Mode = parsed.GetValue(mode) switch { "standard" => 0, "fromto" => 1, "program" => 2, _ => null },
                Bpm = RenderOptions.Clamp("--bpm", parsed.GetValue(bpm), CounterRanges.Tempo, say),
                Beats = RenderOptions.Clamp("--beats", parsed.GetValue(beats), CounterRanges.Beats, say),
                Note = RenderOptions.Clamp("--note", parsed.GetValue(note), RenderOptions.LeastNote, RenderOptions.MostNote, say),
                From = RenderOptions.Clamp("--from", parsed.GetValue(from), CounterRanges.Tempo, say),
                To = RenderOptions.Clamp("--to", parsed.GetValue(to), CounterRanges.Tempo, say),
                Bars = RenderOptions.Clamp("--bars", parsed.GetValue(bars), CounterRanges.Bars, say),
                Seconds = RenderOptions.Clamp("--secs", parsed.GetValue(secs), CounterRanges.Seconds, say),
                Precount = parsed.GetValue(precount),
                Continue = parsed.GetValue(cont),
                Accents = pattern,
                Subdivide = parsed.GetValue(subdivide),
                GapPlayBars = gapGiven ? playBars : null,
                GapMuteBars = gapGiven ? muteBars : null,
                RandomMute = RenderOptions.Clamp("--random-mute", parsed.GetValue(randomMute), 0, RenderOptions.MostRandomMute, say),
                MuteDownbeats = parsed.GetValue(muteDownbeats),
                Seed = parsed.GetValue(seed),
                Sound = RenderOptions.Sound(parsed.GetValue(sound), out _),
                Samples = RenderOptions.PerLayer("--sample", parsed.GetValue(sample), out _) ?? new string?[3],
                Volume = parsed.GetValue(volume),
                Levels = RenderOptions.Levels(parsed.GetValue(levels), out _) ?? new int?[3],
            };
            MidiOut? midi = parsed.GetValue(midiOut) is string midiPath
                ? new MidiOut(midiPath, parsed.GetValue(midiClock), (byte)StudioOptions.NoteOf(parsed, midiNote), StudioOptions.ChannelOf(parsed, midiChannel))
                : null;
            using RenderInterruption interruption = RenderInterruption.Watch();
            LibraryProblem(parsed, out double gapBetween);
            return LibraryRender.Run(
                parsed.GetValue(program), parsed.GetValue(setlist), gapBetween, parsed.GetValue(output)!, parsed.GetValue(seconds),
                parsed.GetValue(rate) ?? DefaultRate, parsed.GetValue(block) ?? DefaultBlock, parsed.GetValue(channels) ?? 2,
                parsed.GetValue(format) == "s16" ? WavSampleFormat.Int16 : WavSampleFormat.Float32,
                values, folders.ConfigDir(parsed), folders.DataDir(parsed), midi, () => interruption.Signal);
        });
        return render;
    }

    /// <summary>
    /// Renders to <paramref name="outPath"/>: exactly <paramref name="seconds"/> when given, else a From-To run or a
    /// program to its end (and a short tail), else <see cref="DefaultSeconds"/>; the clicks also to
    /// <paramref name="midi"/>'s file when given. Returns the process exit code. Once <paramref name="signalled"/>
    /// gives a signal's number, the render stops, writes nothing and returns 128 + it.
    /// </summary>
    public static int Run(
        string outPath, double? seconds, int rate, int block, int channels, WavSampleFormat format,
        RenderSettings values, string configDir, string dataDir, MidiOut? midi = null, Func<int>? signalled = null)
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
                StopIfSignalled(signalled);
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
            StopIfSignalled(signalled);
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
            string failed = e is MidiWriteException ? midi!.Path : outPath;
            Log.Error($"Could not write {failed}: {WriteFailure.Reason(failed, e)}.");
            return 1;
        }
        catch (OperationCanceledException) when (signalled?.Invoke() is int signal and > 0)
        {
            Log.Message(string.Create(CultureInfo.InvariantCulture, $"Stopped by signal {signal}; {outPath} was not written."));
            return 128 + signal;
        }
        finally
        {
            // Removes the part file of a render that did not complete.
            wav?.Dispose();
        }
    }

    // What a parse error says an option takes: what it is, then both ends of its range.
    private static string Within(string what, ValueRange range) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}, {range.Min} to {range.Max}");

    private static void StopIfSignalled(Func<int>? signalled)
    {
        if (signalled?.Invoke() > 0)
        {
            throw new OperationCanceledException();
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
