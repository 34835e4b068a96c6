using System.CommandLine;

namespace Tikora;

/// <summary><c>tikora show overlay|offline</c>: the window with the busy overlay or the offline notice up, for developers.</summary>
internal static class ShowCommand
{
    /// <summary>The command; <paramref name="open"/> opens the window with what it names up.</summary>
    public static Command Build(OptionRules rules, FolderOptions folders, Func<string, string, string, int> open)
    {
        Argument<string> what = rules.Choice("what", "overlay (the busy overlay) or offline (the no-connection notice)", ["overlay", "offline"], "show");
        var show = new Command("show", "Open the window with the busy overlay or the offline notice up (for developers).");
        show.Arguments.Add(what);
        folders.RunIn(show, rules, (parsed, config, data) => open(config, data, parsed.GetValue(what)!));
        return show;
    }
}
