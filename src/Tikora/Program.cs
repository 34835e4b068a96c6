using System.CommandLine;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Tikora.Corventa;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Desktop;
using Tikora.Platform.Desktop.Audio.Jack;
using Tikora.Platform.Desktop.Input;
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
        var rules = new OptionRules();
        RootCommand root = BuildCommandLine(rules, out Func<ParseResult, WindowStart> start);
        if (!OpensWindow(args, root))
        {
            AppDefs.Configure(Environment.GetEnvironmentVariable);
            return Invoke(root.Parse(args), rules);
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
                    prepared = start(parsed);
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
        return prepared is null ? Invoke(parsed!, rules) : RunWindow(prepared, opened);
    }

    /// <summary>
    /// Every command and option, their values parsed by <paramref name="rules"/>; <paramref name="start"/> makes the
    /// window's launch from a command line that opens it.
    /// </summary>
    internal static RootCommand BuildCommandLine(OptionRules rules, out Func<ParseResult, WindowStart> start)
    {
        var folders = new FolderOptions(rules);
        // For start-up timing by the benchmarks.
        Option<bool> reportFirstFrame = rules.Flag("--report-first-frame", "Print when the first frame is drawn", hidden: true);

        var root = new RootCommand("Tikora: a metronome with tempo ramps and practice programs.");
        folders.AddTo(root);
        root.Options.Add(reportFirstFrame);
        var outside = new ServiceOptions(rules);
        outside.AddTo(root);
        var studio = new StudioOptions(rules);
        studio.AddTo(root);
        WindowStart Start(ParseResult parsed)
        {
            string? problem = folders.Problem(parsed);
            if (problem is not null)
            {
                return new WindowStart(problem, null, null);
            }
            if (!outside.TryRead(parsed, Environment.GetEnvironmentVariable, out ServiceOptions.Settings services, out problem)
                || !studio.TryRead(parsed, out StudioOptions.Settings sync, out problem))
            {
                return new WindowStart(problem, null, null);
            }
            var options = new DesktopOptions { ReportFirstFrame = parsed.GetValue(reportFirstFrame) };
            return StartWindow(folders.ConfigDir(parsed), folders.DataDir(parsed), services, options, sync: sync);
        }
        start = Start;
        rules.Check(root, parsed => folders.Problem(parsed)
            ?? (outside.TryRead(parsed, Environment.GetEnvironmentVariable, out _, out string problem) ? null : problem)
            ?? studio.Problem(parsed));
        // Reached when the window was not foreseen: made here, one part after the other.
        root.SetAction(parsed => OpenAndRun(() => Start(parsed)));
        root.Subcommands.Add(RenderCommand.Build(rules, folders));
        root.Subcommands.Add(InstallDesktopCommand.Build());
        root.Subcommands.Add(ShowCommand.Build(rules, folders, (config, data, what) => OpenAndRun(() => StartWindow(
            config, data, ServiceOptions.Settings.Offline, new DesktopOptions(),
            (scene, app) => scene.CreateObject("ShowOnStart").AddComponent<ShowOnStart>().Connect(app, what)))));
        root.Subcommands.Add(DeviceScoreCommand.Build(rules, folders));
        root.Subcommands.Add(CheckCommand.Build(rules));
        root.Subcommands.Add(LogCommand.Build(rules, folders));
        root.Subcommands.Add(SoundCommand.Build(rules, folders));
        int InFolders(ParseResult parsed, Func<string, string, int> run)
        {
            if (folders.Problem(parsed) is string problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            return run(folders.ConfigDir(parsed), folders.DataDir(parsed));
        }
        root.Subcommands.Add(ProgramCommand.Build(InFolders));
        root.Subcommands.Add(SetlistCommand.Build(InFolders));
        return root;
    }

    // A parse error is one line and status 2, and nothing of the library's own after it (no help).
    private static int Invoke(ParseResult parsed, OptionRules rules)
    {
        string? problem = rules.Problem(parsed);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        return parsed.Invoke();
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
            Clipboard = new WindowClipboard(),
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
            RemoteControl remote = studio.Remote;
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

    // What the window's launch made of the command line: a problem to tell, or the services and the scene being made.
    internal sealed record WindowStart(string? Problem, PlatformServices? Services, DesktopHost.Preparation? Preparation);
}
