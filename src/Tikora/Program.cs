using System.CommandLine;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Tikora.Corventa;
using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Desktop;
using Tikora.Platform.Desktop.Audio.Jack;
using Tikora.Platform.Desktop.Window;
using Tikora.Platform.Services;
using Tikora.Rating;
using Tikora.Shell;
using Tikora.Sync;

namespace Tikora;

internal static class Program
{
    private static int Main(string[] args)
    {
        var configDir = new Option<string?>("--config-dir") { Description = "Folder of the stored preferences (default: $XDG_CONFIG_HOME/tikora)", Recursive = true };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the app's data, such as the program file (default: $XDG_DATA_HOME/tikora)", Recursive = true };

        // For start-up timing by the benchmarks.
        var reportFirstFrame = new Option<bool>("--report-first-frame") { Hidden = true };

        var root = new RootCommand("Tikora: a metronome with tempo ramps and practice programs.");
        root.Options.Add(configDir);
        root.Options.Add(dataDir);
        root.Options.Add(reportFirstFrame);
        var outside = new ServiceOptions();
        outside.AddTo(root);
        var studio = new StudioOptions();
        studio.AddTo(root);
        WindowStart Start(ParseResult parsed)
        {
            string? folders = FolderProblem(parsed.GetValue(configDir), parsed.GetValue(dataDir));
            if (folders is not null)
            {
                return new WindowStart(folders, null, null);
            }
            if (!outside.TryRead(parsed, Environment.GetEnvironmentVariable, out ServiceOptions.Settings services, out string problem)
                || !studio.TryRead(parsed, out StudioOptions.Settings sync, out problem))
            {
                return new WindowStart(problem, null, null);
            }
            var options = new DesktopOptions { ReportFirstFrame = parsed.GetValue(reportFirstFrame) };
            return StartWindow(ConfigDir(parsed.GetValue(configDir)), DataDir(parsed.GetValue(dataDir)), services, options, sync: sync);
        }
        // Reached when the window was not foreseen: made here, one part after the other.
        root.SetAction(parsed => OpenAndRun(() => Start(parsed)));
        root.Subcommands.Add(BuildRender(configDir, dataDir));
        root.Subcommands.Add(BuildInstallDesktop());
        root.Subcommands.Add(BuildShow(configDir, dataDir));
        root.Subcommands.Add(BuildDeviceScore(configDir, dataDir));
        root.Subcommands.Add(BuildCheck());
        root.Subcommands.Add(BuildSound(configDir, dataDir));
        root.Subcommands.Add(LogCommand.Build(configDir, dataDir));
        if (!OpensWindow(args, root))
        {
            AppDefs.Configure(Environment.GetEnvironmentVariable);
            return root.Parse(args).Invoke();
        }
        StartupWindow.PrepareProcess();
        AppDefs.Configure(Environment.GetEnvironmentVariable);

        // The command line, the services and the scene are made on a thread of their own while the window opens on
        // this one: the window is most of the wait for the first picture.
        ParseResult? parsed = null;
        WindowStart? prepared = null;
        ExceptionDispatchInfo? failure = null;
        var making = new Thread(() =>
        {
            try
            {
                parsed = root.Parse(args);
                if (parsed.Action == root.Action)
                {
                    prepared = Start(parsed);
                }
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = "start-up command line",
            IsBackground = true,
        };
        making.Start();
        using StartupWindow opened = StartupWindow.Open(new DesktopOptions());
        making.Join();
        failure?.Throw();
        // Help or a problem with the command line: the hidden window closes unseen.
        return prepared is null ? parsed!.Invoke() : RunWindow(prepared, opened);
    }

    private static Command BuildRender(Option<string?> configDir, Option<string?> dataDir)
    {
        var midiOut = new Option<string?>("--midi-out") { Description = "Also write the clicks to this Standard MIDI File, a note per click on the grid's own tempo map" };
        var midiClock = new Option<bool>("--midi-clock") { Description = "With --midi-out: a track of MIDI clock, 24 to the quarter note" };
        Option<int> midiNote = StudioOptions.MidiNote();
        Option<int> midiChannel = StudioOptions.MidiChannel();
        var output = new Option<string>("--out") { Description = "The WAV file to write", Required = true };
        var seconds = new Option<double?>("--seconds") { Description = "Length in seconds (default: 10, or until a From-To run or a program ends)" };
        var rate = new Option<int>("--rate") { Description = "Sample rate in Hz", DefaultValueFactory = _ => 48000 };
        var block = new Option<int>("--block") { Description = "Frames per audio block", DefaultValueFactory = _ => 512 };
        var channels = new Option<int>("--channels") { Description = "1 (mono) or 2 (stereo)", DefaultValueFactory = _ => 2 };
        channels.AcceptOnlyFromAmong("1", "2");
        var format = new Option<string>("--format") { Description = "f32 (32-bit float, as synthesized) or s16 (16-bit)", DefaultValueFactory = _ => "f32" };
        format.AcceptOnlyFromAmong("f32", "s16");
        var mode = new Option<string?>("--mode") { Description = "standard, fromto or program (default: the stored play mode)" };
        mode.AcceptOnlyFromAmong("standard", "fromto", "program");
        var bpm = new Option<int?>("--bpm") { Description = $"Standard-mode tempo ({CounterRanges.Tempo})" };
        var beats = new Option<int?>("--beats") { Description = $"Beats per bar ({CounterRanges.Beats})" };
        var note = new Option<int?>("--note") { Description = "Note value of a beat: 2, 4, 8, 16, 32 or 64" };
        var from = new Option<int?>("--from") { Description = $"From-To start tempo ({CounterRanges.Tempo})" };
        var to = new Option<int?>("--to") { Description = $"From-To end tempo ({CounterRanges.Tempo})" };
        var bars = new Option<int?>("--bars") { Description = $"From-To length in bars ({CounterRanges.Bars})" };
        var secs = new Option<int?>("--secs") { Description = $"From-To length in seconds ({CounterRanges.Seconds})" };
        var precount = new Option<bool>("--precount") { Description = "Count in one bar first (From-To and program)" };
        var cont = new Option<bool>("--continue") { Description = "Go on at the end tempo after the target" };
        var accents = new Option<string?>("--accents") { Description = "A digit per beat: 3 accent, 2 normal, 1 soft, 0 silent; a shorter pattern repeats (standard and From-To)" };
        var subdivide = new Option<int?>("--subdivide") { Description = "Clicks per beat: 1 (off), 2, 3 or 4" };
        var gap = new Option<string?>("--gap") { Description = "PLAY:MUTE: play PLAY bars, then MUTE bars silent (1-16 each); off for none" };
        var randomMute = new Option<int?>("--random-mute") { Description = "Mute this percent of the beats at random (0-90, 0 for none), beat 1 spared" };
        var muteDownbeats = new Option<bool>("--mute-downbeats") { Description = "The random mute may take beat 1 too" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random mute: the same seed, the same file (default: a random one, printed)" };
        var sound = new Option<string?>("--sound") { Description = "The click's sound: " + SoundNames() };
        var sample = new Option<string?>("--sample") { Description = "accent=FILE,beat=FILE,sub=FILE: a layer's own sound (WAV, Ogg Vorbis or MP3, at most 2 s), any of the three" };
        var volume = new Option<int?>("--volume") { Description = "Master volume in percent (0-100)" };
        var levels = new Option<string?>("--levels") { Description = "accent=A,beat=B,sub=S: each layer's level in percent (0-100), any of the three" };

        var render = new Command("render", "Write what the metronome plays to a WAV file, nothing stored.");
        foreach (Option option in new Option[] { output, seconds, rate, block, channels, format, mode, bpm, beats, note, from, to, bars, secs, precount, cont, accents, subdivide, gap, randomMute, muteDownbeats, seed, sound, sample, volume, levels, midiOut, midiClock, midiNote, midiChannel })
        {
            render.Options.Add(option);
        }
        render.SetAction(parsed =>
        {
            BeatPattern? pattern = RenderOptions.Accents(parsed.GetValue(accents), out string? accentsProblem);
            bool gapGiven = RenderOptions.Gap(parsed.GetValue(gap), out int playBars, out int muteBars, out string? gapProblem);
            int? soundRow = RenderOptions.Sound(parsed.GetValue(sound), out string? soundProblem);
            string?[] samples = RenderOptions.PerLayer("--sample", parsed.GetValue(sample), out string? sampleProblem) ?? new string?[3];
            int?[] layerLevels = RenderOptions.Levels(parsed.GetValue(levels), out string? levelsProblem) ?? new int?[3];
            string? problem = RenderOptions.Problem(
                parsed.GetValue(output)!, parsed.GetValue(rate), parsed.GetValue(block), parsed.GetValue(seconds),
                parsed.GetValue(bars), parsed.GetValue(secs), parsed.GetValue(note))
                ?? accentsProblem ?? gapProblem ?? RenderOptions.SubdivideProblem(parsed.GetValue(subdivide))
                ?? soundProblem ?? sampleProblem ?? levelsProblem ?? RenderOptions.SampleProblem(samples, parsed.GetValue(rate))
                ?? FolderProblem(parsed.GetValue(configDir), parsed.GetValue(dataDir))
                ?? StudioOptions.MidiProblem(parsed.GetValue(midiNote), parsed.GetValue(midiChannel))
                ?? (parsed.GetValue(midiOut) is "" ? "--midi-out must name a file." : null)
                ?? (parsed.GetValue(midiClock) && parsed.GetValue(midiOut) is null ? "--midi-clock goes with --midi-out." : null);
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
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
                Sound = soundRow,
                Samples = samples,
                Volume = RenderOptions.Clamp("--volume", parsed.GetValue(volume), 0, 100, say),
                Levels = layerLevels,
            };
            var midi = parsed.GetValue(midiOut) is string midiPath
                ? new RenderCommand.MidiOut(midiPath, parsed.GetValue(midiClock), (byte)parsed.GetValue(midiNote), parsed.GetValue(midiChannel))
                : null;
            return RenderCommand.Run(
                parsed.GetValue(output)!, parsed.GetValue(seconds), parsed.GetValue(rate), parsed.GetValue(block),
                parsed.GetValue(channels), parsed.GetValue(format) == "s16" ? WavSampleFormat.Int16 : WavSampleFormat.Float32,
                values, ConfigDir(parsed.GetValue(configDir)), DataDir(parsed.GetValue(dataDir)), midi);
        });
        return render;
    }

    private static Command BuildInstallDesktop()
    {
        var install = new Command("install-desktop", "Put Tikora in the desktop's menus: a .desktop file and its icon under $XDG_DATA_HOME (default ~/.local/share).");
        install.SetAction(_ =>
        {
            string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } given && Path.IsPathRooted(given)
                ? given
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            // The program itself, not the runtime that may be running it.
            string executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tikora.exe" : "tikora");
            try
            {
                (string entry, string icon) = DesktopEntry.Install(dataHome, executable);
                Console.Out.WriteLine("Wrote " + entry + " and " + icon + ".");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Could not write the desktop entry under " + dataHome + ": " + e.Message);
                return 1;
            }
        });
        return install;
    }

    private static Command BuildShow(Option<string?> configDir, Option<string?> dataDir)
    {
        var what = new Argument<string>("what") { Description = "overlay (the busy overlay) or offline (the no-connection notice)" };
        what.AcceptOnlyFromAmong("overlay", "offline");
        var show = new Command("show", "Open the window with the busy overlay or the offline notice up (for developers).");
        show.Arguments.Add(what);
        show.SetAction(parsed => InFolders(parsed, configDir, dataDir, (config, data) => OpenAndRun(() => StartWindow(
            config, data, ServiceOptions.Settings.Offline, new DesktopOptions(),
            (scene, app) => scene.CreateObject("ShowOnStart").AddComponent<ShowOnStart>().Connect(app, parsed.GetValue(what)!)))));
        return show;
    }

    private static Command BuildDeviceScore(Option<string?> configDir, Option<string?> dataDir)
    {
        var score = new Command("device-score", "Print the device score and its grade, measuring it only when none is stored.");
        score.SetAction(parsed => InFolders(parsed, configDir, dataDir, (config, data) => DeviceScoreCommand.Run(config, data, Console.Out)));
        return score;
    }

    private static Command BuildCheck()
    {
        var json = new Option<bool>("--json") { Description = "Print the results as JSON" };
        var check = new Command("check", "Play a fixed set of runs offline and check every click is on its frame; status 1 names the first wrong one.");
        check.Options.Add(json);
        check.SetAction(parsed => CheckCommand.Run(parsed.GetValue(json), Console.Out));
        return check;
    }

    private static string SoundNames()
    {
        var names = new List<string>();
        foreach (Sound.SoundSet set in Sound.SoundSet.All)
        {
            names.Add(set.Key);
        }
        return string.Join(", ", names);
    }

    private static Command BuildSound(Option<string?> configDir, Option<string?> dataDir)
    {
        var accent = new Option<string?>("--accent") { Description = "The accent's own sound: a WAV, Ogg Vorbis or MP3 file of at most 2 s of sound" };
        var beat = new Option<string?>("--beat") { Description = "The beat's own sound" };
        var sub = new Option<string?>("--sub") { Description = "The own sound of the clicks between the beats" };
        var reset = new Option<bool>("--reset") { Description = "Forget every layer's own sound (before taking any given here)" };
        var command = new Command("sound", "Give the accent, the beat or the clicks between a sound file of your own, kept in the data folder.");
        foreach (Option option in new Option[] { accent, beat, sub, reset })
        {
            command.Options.Add(option);
        }
        command.SetAction(parsed => InFolders(parsed, configDir, dataDir, (config, data) => SoundCommand.Run(
            config, data, [parsed.GetValue(accent), parsed.GetValue(beat), parsed.GetValue(sub)], parsed.GetValue(reset), Console.Out, Console.Error)));
        return command;
    }

    // Runs a command in the folders the options name, or says in one line why they name none.
    private static int InFolders(ParseResult parsed, Option<string?> configDir, Option<string?> dataDir, Func<string, string, int> run)
    {
        string? folders = FolderProblem(parsed.GetValue(configDir), parsed.GetValue(dataDir));
        if (folders is not null)
        {
            Console.Error.WriteLine(folders);
            return 2;
        }
        return run(ConfigDir(parsed.GetValue(configDir)), DataDir(parsed.GetValue(dataDir)));
    }

    // The services and the scene, started on threads of their own; the window can open meanwhile.
    private static WindowStart StartWindow(
        string configDir, string dataDir, ServiceOptions.Settings outside, DesktopOptions options, Action<Scene, AppParts>? alsoBuild = null,
        StudioOptions.Settings? sync = null)
    {
        var services = new PlatformServices(configDir, dataDir, Assembly.GetExecutingAssembly(), new UrlOpener(outside.UrlOpener))
        {
            Hosts = outside.Hosts,
            Network = outside.Network,
        };
        if (outside.SdkLevel is int level)
        {
            services.Android.SdkLevel = level;
        }
        JackServer? jack = ChooseAudio(sync?.Audio, services.Prefs, out string? problem);
        if (problem is not null)
        {
            services.Dispose();
            sync?.OscPort?.Dispose();
            return new WindowStart(problem, null, null);
        }
        if (jack is not null)
        {
            options = options with { Jack = jack, SampleRate = jack.SampleRate, BlockFrames = jack.BufferFrames, ConnectJackPorts = sync?.ConnectJackPorts ?? true };
        }
        Action<Scene> build = scene =>
        {
            AppParts app = TikoraScene.Build(scene, OutsideLinks.FromEnvironment(Environment.GetEnvironmentVariable));
            if (sync is not null)
            {
                ConnectStudio(scene, app.Studio, sync, jack is not null);
            }
            alsoBuild?.Invoke(scene, app);
        };
        return new WindowStart(null, services, DesktopHost.Preparation.Start(services, build, options));
    }

    // JACK when asked for, or when one answers and the choice is auto; the stored choice unless one is given, which is
    // stored once it works. A problem only when JACK was asked for and is not there.
    private static JackServer? ChooseAudio(string? given, PreferenceStore prefs, out string? problem)
    {
        problem = null;
        string choice = given ?? prefs.GetString(StudioOptions.AudioKey, "auto");
        if (choice is not ("jack" or "pulse"))
        {
            choice = "auto";
        }
        JackServer? jack = null;
        if (choice != "pulse")
        {
            string library = Environment.GetEnvironmentVariable(LibraryVariable) is { Length: > 0 } named ? named : JackServer.DefaultLibrary;
            jack = JackServer.Find(library, TimeSpan.FromSeconds(choice == "jack" ? 2 : 0.5), out string missing);
            if (jack is null && choice == "jack")
            {
                problem = missing + " With --audio auto or pulse Tikora plays without it.";
                return null;
            }
        }
        if (given is not null)
        {
            prefs.SetString(StudioOptions.AudioKey, given);
        }
        return jack;
    }

    // The studio's side of the scene: the transport role, the clicks' MIDI note, OSC remote control and notices.
    private static void ConnectStudio(Scene scene, StudioSync studio, StudioOptions.Settings sync, bool onJack)
    {
        studio.Configure(sync.Role, sync.Note, sync.Channel);
        if (sync.Role != TransportRole.Off && !onJack)
        {
            Log.Message($"--transport {sync.Role.ToString().ToLowerInvariant()} needs a JACK server; without one Tikora plays on its own.");
        }
        if (sync.OscPort is not null)
        {
            RemoteControl remote = studio.Remote!;
            OscRemote listening = OscRemote.Listen(sync.OscPort, scene.MainThread, remote.Apply);
            Log.Message($"Listening for OSC on {listening.LocalEndPoint}.");
        }
        if (sync.Notify is not null)
        {
            studio.Notifier = new OscNotifier(sync.Notify);
        }
    }

    /// <summary>The environment variable naming the libjack to load (a path, or a name the loader searches for).</summary>
    private const string LibraryVariable = "TIKORA_LIBJACK";

    private static int OpenAndRun(Func<WindowStart> start)
    {
        StartupWindow.PrepareProcess();
        WindowStart started = start();
        using StartupWindow? window = started.Problem is null ? StartupWindow.Open(new DesktopOptions()) : null;
        return RunWindow(started, window);
    }

    private static int RunWindow(WindowStart start, StartupWindow? window)
    {
        if (start.Problem is not null)
        {
            Console.Error.WriteLine(start.Problem);
            return 2;
        }
        using PlatformServices services = start.Services!;
        try
        {
            using var host = new DesktopHost(start.Preparation!, window!);
            host.Run();
        }
        catch (NoWindowException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        services.Prefs.Flush();
        return 0;
    }

    // A guess made before the command line is read, so the window can open meanwhile: a subcommand or a request for
    // help does not open this window.
    private static bool OpensWindow(string[] args, RootCommand root)
    {
        foreach (string arg in args)
        {
            if (arg is "--help" or "-h" or "-?" or "--version")
            {
                return false;
            }
            foreach (Command command in root.Subcommands)
            {
                if (command.Name == arg || command.Aliases.Contains(arg))
                {
                    return false;
                }
            }
        }
        return true;
    }

    // An empty folder option would resolve to nothing at all; say so instead of failing on it later.
    private static string? FolderProblem(string? configDir, string? dataDir) =>
        configDir is "" ? "--config-dir must name a folder." : dataDir is "" ? "--data-dir must name a folder." : null;

    private static string ConfigDir(string? given) => Path.GetFullPath(given ?? PlatformPaths.DefaultConfigDirectory());

    private static string DataDir(string? given) => Path.GetFullPath(given ?? PlatformPaths.DefaultDataDirectory());

    // What the window's launch made of the command line: a problem to tell, or the services and the scene being made.
    private sealed record WindowStart(string? Problem, PlatformServices? Services, DesktopHost.Preparation? Preparation);
}
