using System.CommandLine;
using Tikora.Platform.Services;

namespace Tikora;

/// <summary><c>tikora install-desktop</c>: puts the app in the desktop's menus.</summary>
internal static class InstallDesktopCommand
{
    /// <summary>The command, which takes no options of its own.</summary>
    public static Command Build()
    {
        var install = new Command("install-desktop", "Put Tikora in the desktop's menus: a .desktop file and its icon under $XDG_DATA_HOME (default ~/.local/share).");
        // The program itself, not the runtime that may be running it.
        string executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tikora.exe" : "tikora");
        install.SetAction(_ => Run(PlatformPaths.DataHome(), executable));
        return install;
    }

    /// <summary>Writes the entry for the program <paramref name="executable"/> under <paramref name="dataHome"/>; returns the exit code.</summary>
    public static int Run(string? dataHome, string executable)
    {
        if (dataHome is null)
        {
            Console.Error.WriteLine($"install-desktop: {PlatformPaths.NoHomeHint}; set HOME or XDG_DATA_HOME to say where the menus' files go.");
            return 2;
        }
        if (DesktopEntry.Problem(dataHome, executable) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        try
        {
            (string entry, string icon) = DesktopEntry.Install(dataHome, executable);
            Console.Out.WriteLine("Wrote " + entry + " and " + icon + ".");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Could not write the desktop entry under " + dataHome + ": " + e.Message);
            return 1;
        }
    }
}
