/*
 * Renders a fixed set of metronome setups to WAV files and compares the SHA-256 of each with a
 * kept one. Cases turns the keys of Renders into test cases; each runs RenderCommand in a
 * temporary folder of its own, and Expected looks up the hash by the same key. A new case
 * therefore needs both an entry in Renders and a line in the fixture file.
 */
using System.Security.Cryptography;
using Tikora.Platform.Audio;
using Tikora.Metronome;
using Tikora.Shell;

namespace Tikora.Tests.App;

/// <summary>
/// Renders with no sound chosen are the same files, byte for byte, as the synthesizer made before levels, sound sets
/// and samples came in: Fixtures/voice-renders.txt holds their SHA-256, taken from that synthesizer.
/// </summary>
public sealed class UnchangedRenderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a new folder, and preferences
    /// written for one cannot reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-unchanged-" + Guid.NewGuid().ToString("N"));

    public UnchangedRenderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Cases => new(Renders.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_render_with_no_sound_chosen_is_the_file_it_always_was(string name)
    {
        Render run = Renders[name];
        string config = Path.Combine(_dir, "c");
        Directory.CreateDirectory(config);
        // Without preferences the config folder stays empty, so the render uses the defaults.
        if (run.Prefs is not null)
        {
            File.WriteAllText(Path.Combine(config, "prefs.json"), run.Prefs);
        }
        string output = Path.Combine(_dir, name + ".wav");

        int code = RenderCommand.Run(output, run.Seconds, run.Rate, run.Block, run.Channels, run.Format, run.Settings, config, Path.Combine(_dir, "d"));

        Assert.Equal(0, code);
        // ToHexString writes capital letters and the comparison is exact, so the fixture must hold
        // its hashes in capitals.
        Assert.Equal(Expected(name), Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(output))));
    }

    private static string Expected(string name)
    {
        foreach (string line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "voice-renders.txt")))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == name)
            {
                return parts[1];
            }
        }
        // This text cannot equal a hash, so a case without a kept one fails with its name in the
        // message.
        return "(no hash kept for " + name + ")";
    }

    private static BeatPattern Accents(string digits)
    {
        BeatPattern.TryParseDigits(digits, out BeatPattern pattern);
        return pattern;
    }

    /// <summary>
    /// The defaults are 48 kHz stereo float in blocks of 512 frames; a case names only what
    /// differs.
    /// </summary>
    private sealed record Render(double Seconds, RenderSettings Settings, string? Prefs = null, int Rate = 48000, int Block = 512, int Channels = 2, WavSampleFormat Format = WavSampleFormat.Float32);

    /// <summary>
    /// A key is also the output file's name and the first word of its fixture line, so it must be
    /// valid in a file name and hold no spaces.
    /// </summary>
    private static readonly Dictionary<string, Render> Renders = new()
    {
        ["standard"] = new(6, new RenderSettings()),
        ["accents-7-8-triplets"] = new(8, new RenderSettings { Bpm = 137, Beats = 7, Note = 8, Accents = Accents("3120102"), Subdivide = 3 }),
        ["uneven-triplets"] = new(5, new RenderSettings { Bpm = 329, Subdivide = 3 }),
        ["fromto-count-in"] = new(14, new RenderSettings { Mode = 1, From = 80, To = 160, Bars = 4, Precount = true }),
        ["program"] = new(25, new RenderSettings { Mode = 2 }),
        ["gap-random-sixteenths"] = new(10, new RenderSettings { Bpm = 150, GapPlayBars = 2, GapMuteBars = 1, RandomMute = 40, Seed = 11, Subdivide = 4 }),
        ["voice-1"] = new(4, new RenderSettings { Bpm = 200, Subdivide = 2 }, "{\"Snd\": 1}"),
        ["voice-2"] = new(4, new RenderSettings { Bpm = 200, Accents = Accents("31") }, "{\"Snd\": 2}"),
        ["voice-3"] = new(4, new RenderSettings { Bpm = 200 }, "{\"Snd\": 3, \"SubS\": 4}"),
        ["mono-s16-44100"] = new(5, new RenderSettings { Bpm = 97 }, Rate: 44100, Block: 333, Channels: 1, Format: WavSampleFormat.Int16),
    };
}
