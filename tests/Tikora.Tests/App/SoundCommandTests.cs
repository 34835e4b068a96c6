/*
 * Runs the sound command with two readable files and one that is only text, then again with reset,
 * and checks the exit code, the printed lines, prefs.json and the samples folder. The second run
 * depends on what the first one stored. The constructor makes a temporary folder for the test and
 * Dispose deletes it with everything in it.
 */
using Tikora.Sound;
using Tikora.Tests.Fixtures;

namespace Tikora.Tests.App;

/// <summary><c>tikora sound</c>: the layers' own sounds chosen and forgotten from the command line.</summary>
public sealed class SoundCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-sound-command-" + Guid.NewGuid().ToString("N"));

    public SoundCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Files_given_are_copied_and_stored_a_bad_one_is_told_and_kept_out_and_reset_forgets_them_all()
    {
        string config = Path.Combine(_dir, "config");
        string data = Path.Combine(_dir, "data");
        string tone = TestSounds.Wav(Path.Combine(_dir, "tick.wav"), TestSounds.Tone(44100, 0.01, 0.03), 44100, new(16));
        string ogg = TestSounds.Convert(tone, "ogg");
        string notes = Path.Combine(_dir, "notes.mp3");
        File.WriteAllText(notes, "not a sound");
        var output = new StringWriter();
        var errors = new StringWriter();

        // The place in the list picks the layer: accent, beat, then sub. The bad file stands last,
        // so code 2 comes back although the two before it are stored.
        int code = SoundCommand.Run(config, data, [tone, ogg, notes], reset: false, output, errors);

        Assert.Equal(2, code);
        Assert.Equal("The accent plays tick.wav.\nThe beat plays tick.ogg.\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("notes.mp3 is not a sound file Tikora reads: WAV, Ogg Vorbis or MP3.\n", errors.ToString().ReplaceLineEndings("\n"));
        string prefs = File.ReadAllText(Path.Combine(config, "prefs.json"));
        Assert.Contains("\"SmpAcc\": \"sounds/accent-tick.wav\"", prefs, StringComparison.Ordinal);
        Assert.Contains("\"SmpBeat\": \"sounds/beat-tick.ogg\"", prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("SmpSub", prefs, StringComparison.Ordinal);
        // The stored copy must match its source byte for byte, so it is not encoded again.
        Assert.Equal(File.ReadAllBytes(ogg), File.ReadAllBytes(Path.Combine(data, SampleFiles.Folder, "beat-tick.ogg")));

        Assert.Equal(0, SoundCommand.Run(config, data, [null, null, null], reset: true, output, errors));
        // The three sample keys all begin with Smp, so one search covers them.
        Assert.DoesNotContain("Smp", File.ReadAllText(Path.Combine(config, "prefs.json")), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.Combine(data, SampleFiles.Folder)));
    }
}
