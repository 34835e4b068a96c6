using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Tikora.Platform.Services;

/// <summary>
/// This same program run again as a child process with other arguments, for work that must not share the running
/// one's state. Each line it prints and its exit code are handed to the main thread.
/// </summary>
public static class SelfRun
{
    /// <summary>
    /// Starts the program with <paramref name="args"/>; <paramref name="line"/> gets each line of its output and
    /// <paramref name="exited"/> its exit code (−1 when it could not be started), both through
    /// <paramref name="mainThread"/>. Main thread.
    /// </summary>
    public static void Start(IReadOnlyList<string> args, MainThreadQueue mainThread, Action<string> line, Action<int> exited)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "tikora")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run by the dotnet host, the program is the entry assembly beside it.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet" && Assembly.GetEntryAssembly()?.GetName().Name is string name)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        }
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var reader = new Thread(() => Follow(start, mainThread, line, exited)) { Name = "child program", IsBackground = true };
        reader.Start();
    }

    private static void Follow(ProcessStartInfo start, MainThreadQueue mainThread, Action<string> line, Action<int> exited)
    {
        try
        {
            using Process process = Process.Start(start) ?? throw new Win32Exception("not started");
            // Its complaints go to the log, not into a full pipe that would stall it.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is string text)
                {
                    Log.Message(text);
                }
            };
            process.BeginErrorReadLine();
            while (process.StandardOutput.ReadLine() is string text)
            {
                mainThread.Post(() => line(text));
            }
            process.WaitForExit();
            int code = process.ExitCode;
            mainThread.Post(() => exited(code));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not run {start.FileName}: {e.Message}");
            mainThread.Post(() => exited(-1));
        }
    }
}
