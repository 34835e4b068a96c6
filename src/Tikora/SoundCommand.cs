using System.CommandLine;
using Tikora.Metronome;
using Tikora.Platform.Services;
using Tikora.Sound;

namespace Tikora;

/// <summary>
/// Chooses the layers' own sounds from the command line, as a drop onto the click-sound page does: each file is
/// checked, copied into the data folder and stored; <c>--reset</c> forgets them all. A file that cannot be one gets a
/// line and its layer keeps the sound it had.
/// </summary>
internal static class SoundCommand
{
    // The rate a file is checked at; the app makes it ready again at its output's own when it starts.
    private const int CheckRate = 48000;

    private const string NothingGiven = "Give --accent, --beat or --sub with a sound file, or --reset.";

    /// <summary>The command and its options, in the folders <paramref name="folders"/> name.</summary>
    internal static Command Build(OptionRules rules, FolderOptions folders)
    {
        Option<string?> accent = rules.Text("--accent", "The accent's own sound: a WAV, Ogg Vorbis or MP3 file of at most 2 s of sound", "a sound file");
        Option<string?> beat = rules.Text("--beat", "The beat's own sound", "a sound file");
        Option<string?> sub = rules.Text("--sub", "The own sound of the clicks between the beats", "a sound file");
        Option<bool> reset = rules.Flag("--reset", "Forget every layer's own sound (before taking any given here)");
        var command = new Command("sound", "Give the accent, the beat or the clicks between a sound file of your own, kept in the data folder.");
        foreach (Option option in (Option[])[accent, beat, sub, reset])
        {
            command.Options.Add(option);
        }
        string?[] Files(ParseResult parsed) => [parsed.GetValue(accent), parsed.GetValue(beat), parsed.GetValue(sub)];
        folders.RunIn(
            command, rules, (parsed, config, data) => Run(config, data, Files(parsed), parsed.GetValue(reset), Console.Out, Console.Error),
            parsed => Empty(parsed, accent) ?? Empty(parsed, beat) ?? Empty(parsed, sub)
                ?? (parsed.GetValue(reset) || Array.Exists(Files(parsed), f => f is not null) ? null : NothingGiven));
        return command;
    }

    private static string? Empty(ParseResult parsed, Option<string?> file) =>
        parsed.GetValue(file) is "" ? file.Name + " must name a sound file." : null;

    /// <summary>Stores <paramref name="files"/> (by layer, null where not given), or forgets every sample first when <paramref name="reset"/>; returns the exit code.</summary>
    public static int Run(string configDir, string dataDir, string?[] files, bool reset, TextWriter output, TextWriter error)
    {
        bool any = reset;
        for (int l = 0; l < files.Length; l++)
        {
            any |= files[l] is not null;
        }
        if (!any)
        {
            error.WriteLine(NothingGiven);
            return 2;
        }
        using var prefs = new PreferenceStore(Path.Combine(configDir, "prefs.json"));
        var data = new AppDataFolder(dataDir);
        int code = 0;
        if (reset)
        {
            for (int l = 0; l < files.Length; l++)
            {
                SampleFiles.Forget(prefs, data, (ClickLayer)l);
            }
            output.WriteLine("Every layer plays its sound set again.");
        }
        for (int l = 0; l < files.Length; l++)
        {
            if (files[l] is not string path)
            {
                continue;
            }
            var layer = (ClickLayer)l;
            if (!ClickSample.TryPrepare(path, CheckRate, out _, out string problem) || !SampleFiles.Keep(prefs, data, layer, path, out problem))
            {
                error.WriteLine(problem);
                code = 2;
                continue;
            }
            output.WriteLine("The " + SoundChoices.LayerName(layer) + " plays " + Path.GetFileName(path) + ".");
        }
        prefs.Flush();
        return code;
    }
}
