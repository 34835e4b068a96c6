using System.Diagnostics;
using System.Text.Json;
using Tikora.Scripts;

namespace Tikora.Tests.App;

public sealed class ProgramKillTests : IDisposable
{
    private const int Rounds = 25;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_process_killed_while_it_writes_the_program_never_leaves_a_damaged_or_empty_file()
    {
        string config = Path.Combine(_root, "config");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(config);
        // Each writer opens the automated mode at start, so it also reads what the last one left.
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{\"Mt\": 2}");
        string file = Path.Combine(data, ProgramSteps.FileName);
        var random = new Random(20261223);
        var seen = new HashSet<string>();
        int left = -1;

        for (int round = 0; round < Rounds; round++)
        {
            using Process writer = StartWriter(config, data);
            int loaded = WaitUntilReady(writer);
            if (round > 0)
            {
                // It read what the killed one left (it writes again at once, so the file on disk may be newer).
                Assert.Equal(left, loaded);
            }
            for (int wait = 0; !File.Exists(file) && wait < 1000; wait++)
            {
                Thread.Sleep(10);
            }
            Thread.Sleep(random.Next(5, 150));
            writer.Kill();
            writer.WaitForExit();

            string text = File.ReadAllText(file);
            Assert.NotEqual("", text);
            // Whole: it parses, holds segments, and is exactly what the app writes for them.
            List<ProgItemDTO> program = JsonSerializer.Deserialize(text, ProgramJsonContext.Default.ListProgItemDTO)!;
            Assert.NotEmpty(program);
            Assert.DoesNotContain(null, program);
            Assert.Equal(JsonSerializer.Serialize(program, ProgramJsonContext.Default.ListProgItemDTO), text);
            Assert.False(File.Exists(file + ".bad"));
            seen.Add(text);
            left = program.Count;
        }
        // The kills fell on a program that kept changing, not on an idle writer.
        Assert.True(seen.Count > Rounds / 2);
    }

    private static Process StartWriter(string config, string data)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in (string[])[typeof(ProgramWriterProcess).Assembly.Location, ProgramWriterProcess.Verb, config, data])
        {
            info.ArgumentList.Add(arg);
        }
        Process process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    // The number of rows the writer started with, once it writes.
    private static int WaitUntilReady(Process writer)
    {
        Task<string?> line = writer.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "The writer did not start.");
        string ready = line.Result ?? throw new InvalidOperationException("The writer ended before it started writing.");
        Assert.StartsWith("ready ", ready);
        return int.Parse(ready["ready ".Length..]);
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
