using System.Text.Json;
using Tikora.Platform.Services;
using Tikora.Programs;

namespace Tikora.Tests.App.Library;

/// <summary>The app killed again and again while it works its library: no file is ever half written, no program lost or listed twice.</summary>
public sealed class LibraryKillTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-library-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Killed_while_it_renames_copies_edits_and_deletes_programs_every_file_is_whole_and_every_program_reported_is_listed_once()
    {
        string config = Path.Combine(_root, "config");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "prefs.json"), "{\"Mt\": 2}");
        int rounds = ProgramKillTests.Rounds(12);
        var random = new Random(20260301);
        int changes = 0;

        for (int round = 0; round < rounds; round++)
        {
            // The file system's own clock, as the files' times come from it.
            string mark = Path.Combine(_root, "started");
            File.WriteAllText(mark, "");
            DateTime started = File.GetLastWriteTimeUtc(mark);
            using var writer = new WriterChild([LibraryWriterProcess.Verb, config, data, round.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            writer.WaitForLine("ready", TimeSpan.FromSeconds(120));
            // What the killed one left unfinished is swept away once the library opens again (the new one's own
            // writes under way are newer).
            string folder = Path.Combine(data, ProgramLibrary.Folder);
            Assert.DoesNotContain(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp") : [], f => File.GetLastWriteTimeUtc(f) < started);
            writer.WaitForLine("state ", TimeSpan.FromSeconds(120));
            Thread.Sleep(random.Next(5, 250));
            // A line the kill cut short was never reported.
            List<string> lines = writer.Kill().Where(l => l.EndsWith(LibraryWriterProcess.End, StringComparison.Ordinal))
                .Select(l => l[..^LibraryWriterProcess.End.Length]).ToList();

            AllWhole(data);
            int last = lines.FindLastIndex(l => l.StartsWith("state ", StringComparison.Ordinal) || l.StartsWith("ready", StringComparison.Ordinal));
            Dictionary<string, string> reported = State(lines[last]);
            string? pending = lines.Skip(last + 1).LastOrDefault(l => l.StartsWith("will ", StringComparison.Ordinal));
            Dictionary<string, string> listed = Listed(data);
            Explained(reported, pending, listed, round);
            changes += lines.Count(l => l.StartsWith("will ", StringComparison.Ordinal));
        }
        // The kills fell on a library that kept changing.
        Assert.True(changes > rounds, $"{changes} changes in {rounds} rounds");
    }

    // Every file the app keeps parses whole: the programs, the long names beside them, the choice, settings.json.
    private static void AllWhole(string data)
    {
        foreach (string file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".tmp", StringComparison.Ordinal))
            {
                continue;
            }
            byte[] bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 0, file + " is empty");
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (file.EndsWith(".json", StringComparison.Ordinal) && Path.GetDirectoryName(file)!.EndsWith(ProgramLibrary.Folder, StringComparison.Ordinal))
            {
                Assert.NotNull(ProgramFileReader.Parse(bytes, out string problem));
            }
        }
    }

    // The library after the kill is the last state reported, changed at most by the change under way then.
    private static void Explained(Dictionary<string, string> reported, string? pending, Dictionary<string, string> listed, int round)
    {
        string[] words = pending is null ? [] : pending["will ".Length..].Split(' ', 2);
        string kind = words.Length > 0 ? words[0] : "";
        string[] names = words.Length > 1 ? words[1].Split('\t') : [];
        var expected = new Dictionary<string, string>(reported, StringComparer.OrdinalIgnoreCase);
        var free = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        switch (kind)
        {
            case "new" or "copy":
                // A new program or a copy may have come, under a name of its own.
                foreach (string name in listed.Keys.Where(n => !reported.ContainsKey(n)).Take(1))
                {
                    free.Add(name);
                }
                break;
            case "rename":
                free.Add(names[0]);
                free.Add(names[1]);
                Assert.True(listed.ContainsKey(names[0]) ^ listed.ContainsKey(names[1]), $"Round {round}: {pending} left {string.Join(", ", listed.Keys)}");
                break;
            case "edit" or "delete" or "undo":
                free.Add(names[0]);
                break;
        }
        foreach ((string name, string hash) in expected)
        {
            if (!free.Contains(name))
            {
                Assert.True(listed.TryGetValue(name, out string? now) && now == hash, $"Round {round}: {name} reported saved as {hash}, now {now ?? "gone"} (pending: {pending})");
            }
        }
        foreach (string name in listed.Keys)
        {
            Assert.True(expected.ContainsKey(name) || free.Contains(name), $"Round {round}: {name} was never reported (pending: {pending})");
        }
    }

    private static Dictionary<string, string> State(string line)
    {
        var state = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0 || space == line.Length - 1)
        {
            return state;
        }
        foreach (string part in line[(space + 1)..].Split('\t'))
        {
            int at = part.LastIndexOf('=');
            state.Add(part[..at], part[(at + 1)..]);
        }
        return state;
    }

    // What the library lists now; a name twice (in any case) fails here.
    private static Dictionary<string, string> Listed(string data)
    {
        var library = new ProgramLibrary(new AppDataFolder(data));
        var listed = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (LibraryProgram p in library.List())
        {
            Assert.True(listed.TryAdd(p.Name, LibraryWriterProcess.Hash(library.Bytes(p))), p.Name + " is listed twice");
        }
        return listed;
    }
}
