/*
 * Runs the built app as a child process and checks the sound of a setlist against separate renders
 * of its songs. Import writes programs into a temporary library, Render has the app write a WAV
 * file and reads back its samples, and Onsets turns these into the frames where clicks begin. The
 * songs are then compared as lists of frames, shifted to where they should start. A second test
 * interrupts a long render and looks at the exit status and the files left behind.
 */
using System.Buffers.Binary;
using Tikora.Metronome;
using Tikora.Programs;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App.Library;

/// <summary>A whole setlist rendered by the built app, against each song's own render.</summary>
public sealed class SetlistRenderTests : IDisposable
{
    /// <summary>
    /// Turns a gap in seconds into frames (0.75 s is 36000), so it has to equal the rate the app
    /// renders at.
    /// </summary>
    private const int Rate = 48000;
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);
    private readonly TempFolder _folder = new();

    public SetlistRenderTests()
    {
        Directory.CreateDirectory(_folder.Combine("config"));
        Directory.CreateDirectory(_folder.Combine("data"));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With null no --gap-seconds is passed, so the first case expects the app's own gap of 4
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(null, 4.0)]
    [InlineData("0.75", 0.75)]
    public void Each_song_plays_as_its_own_render_and_begins_the_gap_after_the_last_click_before_it(string? gap, double gapSeconds)
    {
        // A ramp that repeats, then a change of metre; a song in 3/8 that slows down; a tempo song between them.
        Import("Opener", [new ProgSegment(4, 4, 90, 120, 2, 30, 2), new ProgSegment(3, 4, 100, 100, 2, 20, 1)]);
        Import("Closer", [new ProgSegment(3, 8, 140, 100, 2, 30, 1)]);
        Tikora(["setlist", "create", "Three", "program:Opener", "tempo:100:3/4:2", "program:Closer"]);

        List<int> set = Onsets(Render(["--setlist", "Three", .. gap is null ? Array.Empty<string>() : ["--gap-seconds", gap]]));
        List<int> opener = Onsets(Render(["--program", "Opener"]));
        // At 100 beats a minute clicks lie 0.6 s apart, so the seven taken below span 3.6 s and
        // fit well inside the 6 s rendered.
        List<int> tempo = Onsets(Render(["--mode", "standard", "--bpm", "100", "--beats", "3", "--note", "4", "--seconds", "6"]));
        // The lower-case name must find the program imported as "Closer".
        List<int> closer = Onsets(Render(["--program", "closer"]));

        // Two bars of three and the downbeat after them.
        List<int> song = tempo[..7];
        // Checked first, because the slices below rely on the set holding this many clicks.
        Assert.Equal(opener.Count + song.Count + closer.Count, set.Count);
        Assert.Equal(opener, set[..opener.Count]);
        int gapFrames = (int)Math.Round(gapSeconds * Rate);
        int second = set[opener.Count];
        // The gap is counted from the start of the opener's last click, not from the end of its
        // sound or of its bar.
        Assert.Equal(opener[^1] + gapFrames, second);
        Assert.Equal(song.ConvertAll(f => f - song[0] + second), set.GetRange(opener.Count, song.Count));
        int third = set[opener.Count + song.Count];
        Assert.Equal(set[opener.Count + song.Count - 1] + gapFrames, third);
        Assert.Equal(closer.ConvertAll(f => f - closer[0] + third), set[(opener.Count + song.Count)..]);
    }

    [Fact]
    public void A_setlist_render_stopped_by_a_signal_removes_its_part_file_and_ends_with_the_signals_status()
    {
        // Some seventeen hours of one song: the signal comes long before its end.
        Tikora(["setlist", "create", "Long", "tempo:30:32/4:999"]);
        string output = _folder.Combine("long.wav");
        using ChildProcess render = ChildProcess.Start(
            AppBinary.Path, ["render", "--out", output, "--setlist", "Long", "--config-dir", _folder.Combine("config"), "--data-dir", _folder.Combine("data")],
            new Dictionary<string, string?>(), _folder.Path);
        // Over 8 MiB written shows that rendering is well under way. File.Exists has to come
        // first, since Length throws for a missing file.
        Assert.True(Poll.Until(() => File.Exists(output + ".part") && new FileInfo(output + ".part").Length > (8 << 20), s_timeout), render.Output);

        render.SignalProgram(2);

        Assert.True(Poll.Until(() => render.HasExited, TimeSpan.FromSeconds(10)), "still rendering after the signal");
        // 130 is 128 plus signal number 2, the shell convention for a program ended by an
        // interrupt.
        Assert.Equal(130, render.Stop(TimeSpan.Zero));
        Assert.False(File.Exists(output + ".part"));
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// The JSON is made from the segments alone, so the file's name is what carries the program's
    /// name to the app.
    /// </summary>
    private void Import(string name, ProgSegment[] segments)
    {
        string file = _folder.Combine(name + ".json");
        File.WriteAllText(file, ProgramText.Of(segments));
        Tikora(["program", "import", file]);
    }

    /// <summary>
    /// Reads the file as one channel of 32-bit floats behind a 44-byte header, so that an index is
    /// a frame. Calls share out.wav, and the samples are in memory before the next call writes it.
    /// </summary>
    private float[] Render(string[] args)
    {
        string output = _folder.Combine("out.wav");
        Tikora(["render", "--out", output, "--channels", "1", .. args]);
        byte[] wav = File.ReadAllBytes(output);
        var samples = new float[(wav.Length - 44) / 4];
        for (int f = 0; f < samples.Length; f++)
        {
            samples[f] = BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(44 + (f * 4)));
        }
        return samples;
    }

    // A click decays to exact silence long before the next at these tempos: sound after 64 silent frames is a click.
    private static List<int> Onsets(float[] samples)
    {
        var onsets = new List<int>();
        // Starts as if silence came before, so that a click at frame 0 counts.
        int quiet = 64;
        for (int i = 0; i < samples.Length; i++)
        {
            if (samples[i] == 0f)
            {
                quiet++;
                continue;
            }
            // A zero crossing inside a click gives a shorter run of zeros and does not split it in
            // two.
            if (quiet >= 64)
            {
                onsets.Add(i);
            }
            quiet = 0;
        }
        return onsets;
    }

    /// <summary>
    /// Both folders go with each call, so that one process finds what an earlier one stored.
    /// </summary>
    private void Tikora(string[] args) => ChildProcess.Run(
        AppBinary.Path, [.. args, "--config-dir", _folder.Combine("config"), "--data-dir", _folder.Combine("data")],
        new Dictionary<string, string?>(), s_timeout);
}
