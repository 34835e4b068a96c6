using System.Diagnostics;
using Tikora.Tests.App.Library;

namespace Tikora.Tests.App;

/// <summary>
/// The test assembly run as a child process: its entry point runs the writer a verb names, so a test can kill it
/// mid-write or starve it of disk space and look at what it left.
/// </summary>
public static class TestAssemblyProcess
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case ProgramWriterProcess.Verb:
                return ProgramWriterProcess.Run(args);
            case PracticePlayProcess.Verb:
                return PracticePlayProcess.Run(args);
            case LibraryWriterProcess.Verb:
                return LibraryWriterProcess.Run(args);
            case PreferenceWriterProcess.WriteVerb:
            case PreferenceWriterProcess.FillVerb:
                return PreferenceWriterProcess.Run(args);
            case Platform.Services.HttpAnswerProcess.Verb:
                return Platform.Services.HttpAnswerProcess.Run(args);
            default:
                Console.Error.WriteLine($"usage: {ProgramWriterProcess.Verb} | {LibraryWriterProcess.Verb} | {PreferenceWriterProcess.WriteVerb} | {PreferenceWriterProcess.FillVerb} | {Platform.Services.HttpAnswerProcess.Verb} ...");
                return 2;
        }
    }

    /// <summary>
    /// Starts the assembly with <paramref name="args"/>, standard input and output piped. With
    /// <paramref name="fileLimitKb"/> no file it writes can grow past that many KiB: a full disk as it sees it. With
    /// <paramref name="unprivileged"/> a root test runs it as user nobody, for whom a file's mode counts.
    /// </summary>
    public static Process Start(IReadOnlyList<string> args, int? fileLimitKb = null, bool unprivileged = false)
    {
        string assembly = typeof(TestAssemblyProcess).Assembly.Location;
        bool drop = unprivileged && Environment.IsPrivilegedProcess;
        var info = new ProcessStartInfo(drop ? "setpriv" : fileLimitKb is null ? DotnetHost() : "bash")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (fileLimitKb is int kb)
        {
            // An ignored SIGXFSZ turns the limit into a plain write error; the runtime's double-mapped code pages
            // would trip it at start, so they are turned off.
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"trap '' XFSZ; ulimit -f {kb}; exec \"$0\" \"$@\"");
            info.ArgumentList.Add(DotnetHost());
            info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        if (drop)
        {
            foreach (string arg in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "--", DotnetHost()])
            {
                info.ArgumentList.Add(arg);
            }
            info.Environment["HOME"] = Path.GetTempPath();
        }
        info.ArgumentList.Add(assembly);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info)!;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
