using System.Text.Json;
using Tikora.Programs;

namespace Tikora.Tests.App;

public sealed class ProgramKillTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Kills per test: <paramref name="usual"/>, or TIKORA_KILL_ROUNDS for a longer count by hand.</summary>
    internal static int Rounds(int usual) =>
        int.TryParse(Environment.GetEnvironmentVariable("TIKORA_KILL_ROUNDS"), out int n) && n > 0 ? n : usual;

    [Fact]
    public void A_process_killed_while_it_writes_the_program_never_leaves_a_damaged_file_nor_loses_a_finished_save()
    {
        string config = Path.Combine(_root, "config");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(config);
        // Each writer opens the automated mode at start, so it also reads what the last one left.
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{\"Mt\": 2}");
        string file = Path.Combine(data, ProgramSteps.FileName);
        int rounds = Rounds(25);
        var random = new Random(20261223);
        var seen = new HashSet<string>();
        int left = -1;

        for (int round = 0; round < rounds; round++)
        {
            using var writer = new WriterChild([ProgramWriterProcess.Verb, config, data]);
            int loaded = int.Parse(writer.WaitForLine("ready ", TimeSpan.FromSeconds(60))["ready ".Length..]);
            if (round > 0)
            {
                // It read what the killed one left (it writes again at once, so the file on disk may be newer).
                Assert.Equal(left, loaded);
            }
            writer.WaitForLine("saved ", TimeSpan.FromSeconds(60));
            Thread.Sleep(random.Next(5, 150));
            List<string> saves = writer.Kill().FindAll(line => line.StartsWith("saved ", StringComparison.Ordinal));

            string text = File.ReadAllText(file);
            Assert.NotEqual("", text);
            // Whole: it parses, holds segments, and is exactly what the app writes for them.
            List<ProgItemDTO> program = JsonSerializer.Deserialize(text, ProgramJsonContext.Default.ListProgItemDTO)!;
            Assert.NotEmpty(program);
            Assert.DoesNotContain(null, program);
            Assert.Equal(JsonSerializer.Serialize(program, ProgramJsonContext.Default.ListProgItemDTO), text);
            Assert.False(File.Exists(file + ".bad"));
            // The last save it reported, or the one it finished without living to report; never an older one.
            string hash = "saved " + ProgramWriterProcess.Hash(text);
            Assert.True(saves[^1] == hash || !saves.Contains(hash), $"Round {round}: the file holds save {saves.LastIndexOf(hash) + 1} of {saves.Count}.");
            seen.Add(text);
            left = program.Count;
        }
        // The kills fell on a program that kept changing, not on an idle writer.
        Assert.True(seen.Count > rounds / 2);
    }
}
