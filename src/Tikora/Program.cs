using System.CommandLine;
using System.Reflection;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Desktop;
using Tikora.Platform.Services;
using Tikora.Design;

namespace Tikora;

internal static class Program
{
    private static int Main(string[] args)
    {
        var configDir = new Option<string?>("--config-dir") { Description = "Folder of the stored preferences (default: $XDG_CONFIG_HOME/tikora)", Recursive = true };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the app's data, such as the program file (default: $XDG_DATA_HOME/tikora)", Recursive = true };

        var root = new RootCommand("Tikora: a metronome with tempo ramps and practice programs.");
        root.Options.Add(configDir);
        root.Options.Add(dataDir);
        var outside = new ServiceOptions();
        outside.AddTo(root);
        root.SetAction(parsed =>
        {
            if (!outside.TryRead(parsed, Environment.GetEnvironmentVariable, out ServiceOptions.Settings services, out string problem))
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            return RunWindow(ConfigDir(parsed.GetValue(configDir)), DataDir(parsed.GetValue(dataDir)), services);
        });
        root.Subcommands.Add(BuildRender(configDir, dataDir));
        return root.Parse(args).Invoke();
    }

    private static Command BuildRender(Option<string?> configDir, Option<string?> dataDir)
    {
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
        var bpm = new Option<int?>("--bpm") { Description = "Standard-mode tempo (30-330)" };
        var beats = new Option<int?>("--beats") { Description = "Beats per bar (2-32)" };
        var note = new Option<int?>("--note") { Description = "Note value of a beat (2-64)" };
        var from = new Option<int?>("--from") { Description = "From-To start tempo (30-330)" };
        var to = new Option<int?>("--to") { Description = "From-To end tempo (30-330)" };
        var bars = new Option<int?>("--bars") { Description = "From-To length in bars (2-999)" };
        var secs = new Option<int?>("--secs") { Description = "From-To length in seconds (10-3600)" };
        var precount = new Option<bool>("--precount") { Description = "Count in one bar first (From-To and program)" };
        var cont = new Option<bool>("--continue") { Description = "Go on at the end tempo after the target" };

        var render = new Command("render", "Write what the metronome plays to a WAV file, nothing stored.");
        foreach (Option option in new Option[] { output, seconds, rate, block, channels, format, mode, bpm, beats, note, from, to, bars, secs, precount, cont })
        {
            render.Options.Add(option);
        }
        render.SetAction(parsed =>
        {
            string? problem = RenderProblem(parsed.GetValue(rate), parsed.GetValue(block), parsed.GetValue(seconds), parsed.GetValue(bars), parsed.GetValue(secs));
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            var values = new RenderSettings
            {
                Mode = parsed.GetValue(mode) switch { "standard" => 0, "fromto" => 1, "program" => 2, _ => null },
                Bpm = Clamp(parsed.GetValue(bpm), 30, 330),
                Beats = Clamp(parsed.GetValue(beats), 2, 32),
                Note = Clamp(parsed.GetValue(note), 2, 64),
                From = Clamp(parsed.GetValue(from), 30, 330),
                To = Clamp(parsed.GetValue(to), 30, 330),
                Bars = Clamp(parsed.GetValue(bars), 2, 999),
                Seconds = Clamp(parsed.GetValue(secs), 10, 3600),
                Precount = parsed.GetValue(precount),
                Continue = parsed.GetValue(cont),
            };
            return RenderCommand.Run(
                parsed.GetValue(output)!, parsed.GetValue(seconds), parsed.GetValue(rate), parsed.GetValue(block),
                parsed.GetValue(channels), parsed.GetValue(format) == "s16" ? WavSampleFormat.Int16 : WavSampleFormat.Float32,
                values, ConfigDir(parsed.GetValue(configDir)), DataDir(parsed.GetValue(dataDir)));
        });
        return render;
    }

    private static string? RenderProblem(int rate, int block, double? seconds, int? bars, int? secs)
    {
        if (bars is not null && secs is not null)
        {
            return "Give --bars or --secs, not both.";
        }
        if (rate is < 8000 or > 384000)
        {
            return "--rate must be between 8000 and 384000.";
        }
        if (block is < 16 or > 65536)
        {
            return "--block must be between 16 and 65536.";
        }
        if (seconds is double s && (!double.IsFinite(s) || s <= 0 || s > 86400))
        {
            return "--seconds must be above 0 and at most 86400.";
        }
        return null;
    }

    private static int RunWindow(string configDir, string dataDir, ServiceOptions.Settings outside)
    {
        using var services = new PlatformServices(configDir, dataDir, Assembly.GetExecutingAssembly(), new UrlOpener(outside.UrlOpener))
        {
            Hosts = outside.Hosts,
            Network = outside.Network,
        };
        if (outside.SdkLevel is int level)
        {
            services.Android.SdkLevel = level;
        }
        using (var host = new DesktopHost(services, TikoraScene.Build, new DesktopOptions()))
        {
            host.Run();
        }
        services.Prefs.Flush();
        return 0;
    }

    private static int? Clamp(int? value, int min, int max) => value is int v ? Math.Clamp(v, min, max) : null;

    private static string ConfigDir(string? given) => Path.GetFullPath(given ?? PlatformPaths.DefaultConfigDirectory());

    private static string DataDir(string? given) => Path.GetFullPath(given ?? PlatformPaths.DefaultDataDirectory());
}
