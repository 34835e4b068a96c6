using System.CommandLine;
using Tikora.Platform.Services;

namespace Tikora;

/// <summary>The folders every command works in: <c>--config-dir</c> and <c>--data-dir</c>, given on any command.</summary>
internal sealed class FolderOptions
{
    /// <summary>Makes the two options, with <paramref name="rules"/> as their parser.</summary>
    public FolderOptions(OptionRules rules)
    {
        Config = rules.Text("--config-dir", "Folder of the stored preferences (default: $XDG_CONFIG_HOME/tikora)", "a folder");
        Data = rules.Text("--data-dir", "Folder of the app's data, such as the program file (default: $XDG_DATA_HOME/tikora)", "a folder");
        Config.Recursive = true;
        Data.Recursive = true;
    }

    /// <summary>The folder of the stored preferences.</summary>
    public Option<string?> Config { get; }

    /// <summary>The app's data folder.</summary>
    public Option<string?> Data { get; }

    /// <summary>Adds both to <paramref name="root"/>, for it and every command below it.</summary>
    public void AddTo(Command root)
    {
        root.Options.Add(Config);
        root.Options.Add(Data);
    }

    /// <summary>Why the folders given make no sense, in one line; null when they do.</summary>
    public string? Problem(ParseResult parsed) =>
        parsed.GetValue(Config) switch
        {
            "" => "--config-dir must name a folder.",
            null when PlatformPaths.DefaultConfigDirectory() is null =>
                $"No folder for the preferences: {PlatformPaths.NoHomeHint}; set HOME or XDG_CONFIG_HOME, or give --config-dir.",
            _ => null,
        }
        ?? parsed.GetValue(Data) switch
        {
            "" => "--data-dir must name a folder.",
            null when PlatformPaths.DefaultDataDirectory() is null =>
                $"No folder for the app's data: {PlatformPaths.NoHomeHint}; set HOME or XDG_DATA_HOME, or give --data-dir.",
            _ => null,
        };

    /// <summary>The preferences folder the options name, or the default one (<see cref="Problem"/> says when there is none).</summary>
    public string ConfigDir(ParseResult parsed) => Path.GetFullPath(parsed.GetValue(Config) ?? PlatformPaths.DefaultConfigDirectory()!);

    /// <summary>The data folder the options name, or the default one (<see cref="Problem"/> says when there is none).</summary>
    public string DataDir(ParseResult parsed) => Path.GetFullPath(parsed.GetValue(Data) ?? PlatformPaths.DefaultDataDirectory()!);

    /// <summary>
    /// Has <paramref name="command"/> run in the folders the options name, checked by <paramref name="rules"/> first:
    /// the folders, then <paramref name="alsoCheck"/>'s look at the command's own values.
    /// </summary>
    public void RunIn(Command command, OptionRules rules, Func<ParseResult, string, string, int> run, Func<ParseResult, string?>? alsoCheck = null)
    {
        rules.Check(command, parsed => Problem(parsed) ?? alsoCheck?.Invoke(parsed));
        command.SetAction(parsed => run(parsed, ConfigDir(parsed), DataDir(parsed)));
    }
}
