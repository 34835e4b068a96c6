using System.Diagnostics;
using System.Text.Json;

namespace Tikora.Tests.App;

/// <summary>The preference store in a process of its own, killed mid-write or out of disk space.</summary>
public sealed class PreferenceProcessTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "tikora-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceProcessTests() => Directory.CreateDirectory(_config);

    private string PrefsPath => Path.Combine(_config, "prefs.json");

    public void Dispose() => Directory.Delete(_config, recursive: true);

    [Fact]
    public void A_process_killed_while_it_sets_values_leaves_a_whole_file_and_loses_nothing_set_over_a_second_before()
    {
        int rounds = ProgramKillTests.Rounds(10);
        var random = new Random(20261224);
        double oldestLoss = 0;
        int stored = 0;

        for (int round = 0; round < rounds; round++)
        {
            using var writer = new WriterChild([PreferenceWriterProcess.WriteVerb, _config]);
            Assert.Equal("ready " + stored, writer.WaitForLine("ready ", TimeSpan.FromSeconds(60)));
            // Past the first delayed write, at a different point of the next one each round.
            Thread.Sleep(random.Next(1100, 2100));
            long killedAt = Stopwatch.GetTimestamp();
            List<string> lines = writer.Kill();

            using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            Assert.Equal(round + 1, file.RootElement.GetProperty("CVA_AppLaunch").GetInt32());
            stored = file.RootElement.GetProperty("n").GetInt32();
            Assert.False(File.Exists(PrefsPath + ".bad"));
            // The first value missing from the file: how long before the kill it was set.
            string? firstLost = lines.Find(line => line.StartsWith($"set {stored + 1} ", StringComparison.Ordinal));
            if (firstLost is not null)
            {
                long setAt = long.Parse(firstLost.Split(' ')[2]);
                oldestLoss = Math.Max(oldestLoss, Stopwatch.GetElapsedTime(setAt, killedAt).TotalSeconds);
            }
        }

        // A set reaches disk one second after the first unsaved one, plus the time the write itself takes.
        Assert.InRange(oldestLoss, 0, 1.25);
        Console.WriteLine($"{rounds} kills: oldest value lost was set {oldestLoss:0.000} s before its kill");
    }

    [Fact]
    public void A_write_that_runs_out_of_space_leaves_the_old_file_whole_no_temp_file_and_one_line()
    {
        File.WriteAllText(PrefsPath, "{\"CVA_AppLaunch\": 4}");

        // Room for a kilobyte: the new file of two is cut short, the old one is not touched.
        using var writer = new WriterChild([PreferenceWriterProcess.FillVerb, _config, "2000"], fileLimitKb: 1);
        Assert.Equal(0, writer.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal("{\"CVA_AppLaunch\": 4}", File.ReadAllText(PrefsPath));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_config).Select(Path.GetFileName));
        string[] lines = writer.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, line => line.Contains("could not write", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
