using System.CommandLine;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Executable;

/// <summary>Bad values for every option of every command, and the built app's answer to them.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // Values no option of that kind takes: empty, a word, a negative, not a number, past 32 bits, an option's name.
    private static readonly string[] s_numberValues = ["", "abc", "-5", "NaN", "99999999999", "--bpm"];
    private static readonly string[] s_textValues = ["", "-5", "--bpm"];
    private static readonly string[] s_folderValues = ["", "-5", "--bpm"];
    private static readonly string[] s_hostValues = ["abc def", "-5", "NaN:99999", "99999999999", "--network"];
    private static readonly string[] s_programValues = ["-5", "--bpm"];
    private static readonly string[] s_switchValues = ["abc", "-5", "NaN", "99999999999"];

    // Command (its words before the option), option, the values it refuses.
    private static readonly (string[] Command, string Option, string[] Values)[] s_options =
    [
        ([], "--sdk-level", s_numberValues),
        ([], "--network", s_numberValues),
        ([], "--service-host", s_hostValues),
        ([], "--analytics-host", s_hostValues),
        ([], "--url-opener", s_programValues),
        ([], "--report-first-frame", s_switchValues),
        ([], "--config-dir", s_folderValues),
        ([], "--data-dir", s_folderValues),
        ([], "--audio", s_numberValues),
        ([], "--jack-connect", s_numberValues),
        ([], "--transport", s_numberValues),
        ([], "--midi-note", [.. s_numberValues, "128"]),
        ([], "--midi-channel", [.. s_numberValues, "0", "17"]),
        ([], "--osc-port", [.. s_numberValues, "0", "65536"]),
        (["--osc-port", "9000"], "--osc-bind", [.. s_textValues, "abc", "300.1.1.1"]),
        ([], "--osc-notify", [.. s_textValues, "abc", "host:0", "host:99999", ":9000"]),
        (["render"], "--out", s_textValues),
        (["render", "--out", "x.wav"], "--seconds", [.. s_numberValues, "0", "1e-9", "3,5", "1,000", "86401", "Infinity"]),
        (["render", "--out", "x.wav"], "--rate", [.. s_numberValues, "7999", "384001"]),
        (["render", "--out", "x.wav"], "--block", [.. s_numberValues, "15", "65537"]),
        (["render", "--out", "x.wav"], "--channels", [.. s_numberValues, "0", "3"]),
        (["render", "--out", "x.wav"], "--format", s_numberValues),
        (["render", "--out", "x.wav"], "--mode", s_numberValues),
        (["render", "--out", "x.wav"], "--bpm", [.. s_numberValues[..^1], "--seconds", "1.5"]),
        (["render", "--out", "x.wav"], "--beats", s_numberValues),
        (["render", "--out", "x.wav"], "--note", [.. s_numberValues, "3"]),
        (["render", "--out", "x.wav"], "--from", s_numberValues),
        (["render", "--out", "x.wav"], "--to", s_numberValues),
        (["render", "--out", "x.wav"], "--bars", s_numberValues),
        (["render", "--out", "x.wav"], "--secs", s_numberValues),
        (["render", "--out", "x.wav"], "--precount", s_switchValues),
        (["render", "--out", "x.wav"], "--continue", s_switchValues),
        (["render", "--out", "x.wav"], "--accents", s_numberValues),
        (["render", "--out", "x.wav"], "--subdivide", [.. s_numberValues, "0", "5"]),
        (["render", "--out", "x.wav"], "--gap", s_numberValues),
        (["render", "--out", "x.wav"], "--random-mute", s_numberValues),
        (["render", "--out", "x.wav"], "--mute-downbeats", s_switchValues),
        (["render", "--out", "x.wav"], "--seed", s_numberValues),
        (["render", "--out", "x.wav"], "--sound", [.. s_textValues, "abc"]),
        (["render", "--out", "x.wav"], "--sample", [.. s_textValues, "abc", "beat=x.wav,beat=y.wav", "beat=/no/such.wav"]),
        (["render", "--out", "x.wav"], "--volume", [.. s_numberValues, "101"]),
        (["render", "--out", "x.wav"], "--levels", [.. s_textValues, "beat=abc", "beat=101", "tempo=50"]),
        (["render", "--out", "x.wav"], "--midi-out", s_textValues),
        (["render", "--out", "x.wav"], "--midi-clock", s_switchValues),
        (["render", "--out", "x.wav"], "--midi-note", [.. s_numberValues, "128"]),
        (["render", "--out", "x.wav"], "--midi-channel", [.. s_numberValues, "0", "17"]),
        (["render", "--out", "x.wav"], "--config-dir", s_folderValues),
        (["render", "--out", "x.wav"], "--data-dir", s_folderValues),
        (["show", "overlay"], "--config-dir", s_folderValues),
        (["device-score"], "--config-dir", s_folderValues),
        (["device-score"], "--data-dir", s_folderValues),
        (["check"], "--json", s_switchValues),
        (["log"], "--since", [.. s_textValues, "abc", "2026-13-01", "30.03.2026"]),
        (["log"], "--csv", s_switchValues),
        (["log"], "--json", s_switchValues),
        (["log"], "--chart", s_numberValues),
        (["log", "--chart", "minutes"], "--out", s_textValues),
        (["log", "--chart", "minutes", "--out", "x.png"], "--days", [.. s_numberValues, "14"]),
        (["log"], "--clear", s_switchValues),
        (["log", "--clear"], "--yes", s_switchValues),
        (["sound"], "--accent", s_textValues),
        (["sound"], "--beat", s_textValues),
        (["sound"], "--sub", s_textValues),
        (["sound"], "--reset", s_switchValues),
        (["sound", "--reset"], "--config-dir", s_folderValues),
        (["log"], "--config-dir", s_folderValues),
        (["log"], "--data-dir", s_folderValues),
    ];

    public static TheoryData<string[], string> BadValues()
    {
        var data = new TheoryData<string[], string>();
        foreach ((string[] command, string option, string[] values) in s_options)
        {
            foreach (string value in values)
            {
                data.Add([.. command, option, value], option);
            }
        }
        foreach (string value in s_numberValues)
        {
            data.Add(["show", value], "show");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_of_any_option_is_one_line_naming_the_option_and_no_type_of_the_runtime(string[] args, string named)
    {
        var rules = new OptionRules();
        RootCommand root = Program.BuildCommandLine(rules, out _);

        string? problem = rules.Problem(root.Parse(args));

        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", problem, StringComparison.Ordinal);
    }

    // What the table's lines read like, where the words matter.
    [Theory]
    [InlineData("render --out x.wav --seconds 3,5", "--seconds takes a length in seconds such as 2.5, not \"3,5\".")]
    [InlineData("render --out x.wav --seconds 1e-9", "--seconds 1E-09 is less than one frame at 48000 Hz; give at least 0.0000208.")]
    [InlineData("render --out --help", "--out takes the WAV file to write, not \"--help\", which looks like an option.")]
    [InlineData("render --out x.wav --seconds --bpm 3", "--seconds takes a length in seconds such as 2.5, not \"--bpm\", which looks like an option.")]
    [InlineData("render --out x.wav --precount yes", "--precount is a switch and takes no value, not \"yes\".")]
    [InlineData("render --seconds 2", "--out needs the WAV file to write.")]
    [InlineData("--network maybe", "--network takes auto, on or off, not \"maybe\".")]
    [InlineData("--analytics-host --network", "--analytics-host takes a host or host:port such as 127.0.0.1:5443, not \"--network\", which looks like an option.")]
    [InlineData("show", "show takes overlay or offline.")]
    [InlineData("check extra", "tikora check: \"extra\" is neither an option of it nor a value of one; tikora check --help lists them.")]
    public void A_bad_value_reads_as_a_sentence_a_user_can_act_on(string args, string line)
    {
        var rules = new OptionRules();
        RootCommand root = Program.BuildCommandLine(rules, out _);

        Assert.Equal(line, rules.Problem(root.Parse(args)));
    }

    // Every command as the built program runs it: status 2, the one line and nothing else, under a locale whose
    // decimal sign is a comma too.
    [Theory]
    [InlineData("render --out OUT --seconds 3,5")]
    [InlineData("render --out OUT --seconds 1e-9")]
    [InlineData("render --out --help --seconds 1")]
    [InlineData("--sdk-level abc")]
    [InlineData("--network maybe")]
    [InlineData("show abc")]
    [InlineData("device-score --data-dir --bpm")]
    [InlineData("check --json 1")]
    [InlineData("log --since yesterday")]
    [InlineData("log --days abc")]
    public void The_program_says_one_line_and_exits_with_status_2_writing_nothing(string args)
    {
        string output = _dir.Combine("out.wav");
        string[] words = [.. args.Split(' ').Select(word => word == "OUT" ? output : word)];
        // The child runs in the temp folder, where a file named after the option would land.
        string optionNamed = Path.Combine(Path.GetTempPath(), "--help");
        bool wasThere = File.Exists(optionNamed);

        ChildProcess.Result result = ChildProcess.Run(
            AppBinary.Path, [.. words, "--config-dir", _dir.Combine("config"), "--data-dir", _dir.Combine("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" }, s_timeout, check: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", result.Text);
        Assert.Empty(_dir.Entries());
        Assert.Equal(wasThere, File.Exists(optionNamed));
    }

    [Theory]
    [InlineData("device-score")]
    [InlineData("render")]
    public void A_fifo_in_place_of_the_preferences_is_said_once_and_the_command_goes_on(string command)
    {
        Directory.CreateDirectory(_dir.Combine("config"));
        PreferenceStoreTests.MakeFifo(_dir.Combine("config", "prefs.json"));
        string[] args = command == "render" ? ["render", "--out", _dir.Combine("out.wav"), "--seconds", "0.5"] : [command];

        ChildProcess.Result result = ChildProcess.Run(
            AppBinary.Path, [.. args, "--config-dir", _dir.Combine("config"), "--data-dir", _dir.Combine("data")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(30), check: false);

        Assert.Equal(0, result.ExitCode);
        Assert.Single(result.Stderr.Split('\n'), line => line.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Equal(command == "render" ? ["config", "out.wav"] : ["config"], _dir.Entries());
    }
}
