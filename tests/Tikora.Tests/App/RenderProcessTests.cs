using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Tikora.Tests.EndToEnd;

namespace Tikora.Tests.App;

/// <summary>The built app's render command, run as a user runs it, onto what its --out may name.</summary>
public sealed class RenderProcessTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-render-process-" + Guid.NewGuid().ToString("N"));

    public RenderProcessTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string[], int, string> OneLineProblems => new()
    {
        { ["render", "--out", ""], 2, "--out must name a file." },
        { ["render", "--out", "x.wav", "--config-dir", ""], 2, "--config-dir must name a folder." },
        { ["render", "--out", "x.wav", "--data-dir", ""], 2, "--data-dir must name a folder." },
        { ["--config-dir", ""], 2, "--config-dir must name a folder." },
        { ["--data-dir", ""], 2, "--data-dir must name a folder." },
        { ["render", "--out", "x.wav", "--note", "3"], 2, "--note 3 is not a note value; choose 2, 4, 8, 16, 32 or 64." },
        { ["render", "--out", "x.wav", "--seconds", "1", "--bpm", "0"], 0, "--bpm 0 is below 30; playing 30" },
        { ["render", "--out", "x.wav", "--seconds", "1", "--beats", "1000"], 0, "--beats 1000 is above 32; playing 32" },
        { ["render", "--out", "x.wav", "--accents", "3024"], 2, "--accents 3024 is not a pattern; give a digit per beat (3 accent, 2 normal, 1 soft, 0 silent), at most 64." },
        { ["render", "--out", "x.wav", "--subdivide", "5"], 2, "--subdivide must be 1, 2, 3 or 4." },
        { ["render", "--out", "x.wav", "--gap", "2-1"], 2, "--gap 2-1 is not PLAY:MUTE; give the bars played, a colon and the bars silent, each 1 to 16 (such as 2:1), or off." },
        { ["render", "--out", "x.wav", "--seconds", "1", "--random-mute", "95"], 0, "--random-mute 95 is above 90; playing 90" },
    };

    [Theory]
    [MemberData(nameof(OneLineProblems))]
    public void A_problem_with_an_option_is_one_plain_line_and_its_status(string[] args, int status, string line)
    {
        ChildProcess.Result result = Render(args);

        Assert.Equal(status, result.ExitCode);
        Assert.Equal(line, result.Stderr.Split('\n')[0]);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Stderr, StringComparison.Ordinal);
    }

    // Special files of the test's own only: a render that wrongly replaced one must never take a system device.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_fifo_gets_a_whole_wav_and_stays_a_fifo_and_one_without_a_length_is_refused_untouched(bool behindLink)
    {
        string fifo = Path.Combine(_dir, "pipe.wav");
        string output = behindLink ? Path.Combine(_dir, "link.wav") : fifo;
        Assert.Equal(0, ChildProcess.Run("mkfifo", [fifo], new Dictionary<string, string?>(), s_timeout).ExitCode);
        if (behindLink)
        {
            File.CreateSymbolicLink(output, "pipe.wav");
        }
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(fifo));

        ChildProcess.Result written = Render(["render", "--out", output, "--seconds", "2", "--channels", "1"]);
        byte[] wav = await reader.WaitAsync(s_timeout);
        ChildProcess.Result refused = Render(["render", "--out", output, "--mode", "program"]);

        Assert.Equal(0, written.ExitCode);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2 * 48000 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + (2 * 48000 * 4), wav.Length);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("give --seconds", refused.Stderr, StringComparison.Ordinal);
        Assert.Equal(behindLink ? ["link.wav", "pipe.wav"] : ["pipe.wav"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Equal(0, new FileInfo(fifo).Length);
        Assert.Equal(behindLink ? "pipe.wav" : null, new FileInfo(output).LinkTarget);
    }

    [Theory]
    [InlineData(2, 130)]
    [InlineData(15, 143)]
    [InlineData(1, 129)]
    public void A_render_stopped_by_a_signal_removes_its_part_file_and_ends_with_the_signals_status(int signal, int status)
    {
        string output = Path.Combine(_dir, "long.wav");
        using ChildProcess render = ChildProcess.Start(
            AppBinary.Path, [.. Folders(), "render", "--out", output, "--seconds", "10000"], new Dictionary<string, string?>(), _dir);
        Assert.True(Poll.Until(() => File.Exists(output + ".part") && new FileInfo(output + ".part").Length > (8 << 20), s_timeout), render.Output);

        render.SignalProgram(signal);

        Assert.True(Poll.Until(() => render.HasExited, TimeSpan.FromSeconds(10)), "still rendering after signal " + signal);
        Assert.Equal(status, render.Stop(TimeSpan.Zero));
        Assert.Equal(["config", "data"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        Assert.Single(render.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_link_is_followed_and_stays_and_a_folder_is_refused()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "takes"));
        string link = Path.Combine(_dir, "latest.wav");
        File.CreateSymbolicLink(link, "takes/one.wav");

        ChildProcess.Result linked = Render(["render", "--out", link, "--seconds", "1"]);
        ChildProcess.Result folder = Render(["render", "--out", Path.Combine(_dir, "takes"), "--seconds", "1"]);

        Assert.Equal(0, linked.ExitCode);
        Assert.Equal("takes/one.wav", new FileInfo(link).LinkTarget);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(File.ReadAllBytes(link), 0, 4));
        Assert.Equal(1, folder.ExitCode);
        Assert.Contains("is a folder", folder.Stderr, StringComparison.Ordinal);
        Assert.Equal(["one.wav"], Directory.GetFileSystemEntries(Path.Combine(_dir, "takes")).Select(Path.GetFileName));
    }

    // The line names what the user asked for, never the hidden part or temporary file beside it.
    [Theory]
    [InlineData("render", "x.wav")]
    [InlineData("log", "x.png")]
    public void A_file_in_a_missing_folder_is_one_line_that_names_the_folder(string command, string name)
    {
        string missing = Path.Combine(_dir, "no-such-folder");
        string output = Path.Combine(missing, name);
        string[] args = command == "render" ? ["render", "--out", output, "--seconds", "1"] : [.. Folders(), "log", "--chart", "minutes", "--out", output];

        ChildProcess.Result result = Render(args);

        Assert.Equal(1, result.ExitCode);
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(output, line, StringComparison.Ordinal);
        Assert.EndsWith($": the folder {missing} does not exist.", line, StringComparison.Ordinal);
        Assert.DoesNotContain(".part", line, StringComparison.Ordinal);
        Assert.DoesNotContain(".tmp", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_render_out_of_space_says_so_in_one_line_and_leaves_no_part_file()
    {
        string output = Path.Combine(_dir, "out.wav");
        // The file may grow to 64 KiB: a full disk, as this process sees it.
        ChildProcess.Result result = ChildProcess.Run(
            "bash", ["-c", "trap '' XFSZ; ulimit -f 64; exec \"$0\" \"$@\"", AppBinary.Path, .. Folders(), "render", "--out", output, "--seconds", "5"],
            new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" }, s_timeout, check: false);

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("error: Could not write " + output, result.Stderr, StringComparison.Ordinal);
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_program_longer_than_an_hour_plays_every_segment_unless_seconds_cut_it_and_the_log_says_so()
    {
        File.WriteAllText(Path.Combine(_dir, "config", "prefs.json"), "{\"Mt\": 2, \"isAbr\": 1}");
        // 999 bars at 60 (3996 s), then two bars at 120: only the second segment ends it.
        File.WriteAllText(Path.Combine(_dir, "data", "settings.json"),
            "[{\"Res1\": 4, \"Res2\": 4, \"From\": 60, \"To\": 60, \"Bar\": 999, \"Min\": 10, \"Loop\": 1}," +
            " {\"Res1\": 4, \"Res2\": 4, \"From\": 120, \"To\": 120, \"Bar\": 2, \"Min\": 10, \"Loop\": 1}]");
        string whole = Path.Combine(_dir, "whole.wav");
        string cut = Path.Combine(_dir, "cut.wav");
        string[] small = ["--rate", "8000", "--channels", "1", "--format", "s16", "--block", "4096"];

        ChildProcess.Result played = Render(["render", "--out", whole, .. small]);
        ChildProcess.Result capped = Render(["render", "--out", cut, "--seconds", "100", .. small]);

        Assert.Equal(0, played.ExitCode);
        Assert.DoesNotContain("cut", played.Stderr, StringComparison.Ordinal);
        short[] samples = Samples(File.ReadAllBytes(whole));
        List<int> onsets = Onsets(samples);
        // 3996 clicks a second apart, then the second segment's eight (and the stop's downbeat) half a second apart.
        Assert.InRange(samples.Length / 8000.0, 4000, 4003);
        Assert.Equal(3996 + 9, onsets.Count);
        Assert.Equal(8000, onsets[3994] - onsets[3993]);
        Assert.Equal(4000, onsets[^1] - onsets[^2]);
        Assert.Equal(0, capped.ExitCode);
        Assert.Contains("--seconds cut the program before its end", capped.Stderr, StringComparison.Ordinal);
        Assert.Equal(100 * 8000, Samples(File.ReadAllBytes(cut)).Length);
    }

    [Fact]
    public void Accents_a_subdivision_and_a_gap_given_together_all_reach_the_file()
    {
        string output = Path.Combine(_dir, "track.wav");
        ChildProcess.Result result = Render(
            ["render", "--out", output, "--seconds", "8", "--mode", "standard", "--bpm", "120", "--beats", "4", "--note", "4",
             "--accents", "30", "--subdivide", "2", "--gap", "1:1", "--channels", "1", "--format", "s16"]);

        Assert.Equal(0, result.ExitCode);
        // Bars 1 and 3 heard, 2 and 4 silent; in a bar the accented beats 1 and 3, and the click between every
        // beat, the silent ones' too.
        var heard = new List<int>();
        foreach (int bar in new[] { 0, 2 })
        {
            foreach (int at in new[] { 0, 12000, 36000, 48000, 60000, 84000 })
            {
                heard.Add((bar * 96000) + at + 1);
            }
        }
        Assert.Equal(heard, Onsets(Samples(File.ReadAllBytes(output))));
    }

    [Fact]
    public void A_random_mute_without_a_seed_prints_the_one_it_took_which_renders_the_same_file_again()
    {
        string first = Path.Combine(_dir, "first.wav");
        string again = Path.Combine(_dir, "again.wav");
        string[] muted = ["--seconds", "20", "--mode", "standard", "--bpm", "240", "--random-mute", "50", "--channels", "1"];

        ChildProcess.Result unseeded = Render(["render", "--out", first, .. muted]);
        Match seed = Regex.Match(unseeded.Stderr, @"^Random mute seed (-?\d+) \(--seed \1 renders this file again\)\.$", RegexOptions.Multiline);
        Assert.True(seed.Success, unseeded.Stderr);
        ChildProcess.Result seeded = Render(["render", "--out", again, "--seed", seed.Groups[1].Value, .. muted]);

        Assert.Equal(0, unseeded.ExitCode);
        Assert.Equal(0, seeded.ExitCode);
        Assert.DoesNotContain("Random mute seed", seeded.Stderr, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(again));
    }

    // A render gets the test's folders unless it names its own; "x.wav" stands for a file in the test's folder.
    private ChildProcess.Result Render(string[] args)
    {
        bool ownFolders = args.Contains("--config-dir") || args.Contains("--data-dir");
        string[] named = [.. args.Select(a => a == "x.wav" ? Path.Combine(_dir, "x.wav") : a)];
        return ChildProcess.Run(
            AppBinary.Path, [.. args[0] == "render" && !ownFolders ? Folders() : [], .. named], new Dictionary<string, string?>(), s_timeout, check: false);
    }

    private string[] Folders() => ["--config-dir", Path.Combine(_dir, "config"), "--data-dir", Path.Combine(_dir, "data")];

    private static short[] Samples(byte[] wav)
    {
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)));
        }
        return samples;
    }

    // A click is where sound rises clear of the last one's tail; its onset is the first sample of that sound.
    private static List<int> Onsets(short[] samples)
    {
        var onsets = new List<int>();
        for (int i = 1; i < samples.Length; i++)
        {
            if (Math.Abs((int)samples[i]) > 300 && (onsets.Count == 0 || i - onsets[^1] > 2000))
            {
                int start = i;
                while (start > 0 && samples[start - 1] != 0)
                {
                    start--;
                }
                onsets.Add(start);
            }
        }
        return onsets;
    }
}
