using System.Runtime.Versioning;
using Tikora.Practice;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App;

public sealed class PracticeLogDamageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-damage-" + Guid.NewGuid().ToString("N"));

    public PracticeLogDamageTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> Damages => ["truncated", "garbage", "folder"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_log_is_kept_beside_with_one_line_and_a_new_one_takes_the_next_play(string damage)
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, PracticeLog.FileName);
        Damage(damage, path);
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        List<string> lines;
        using (var capture = new LogCapture())
        {
            using var app = new AppHost(PracticeRecorderTests.LongPlays, dataDir: data);
            PracticeRecorderTests.Play(app, 6);
            Assert.False(app.Transport.isPlaying);
            lines = capture.Lines;
        }

        string said = Assert.Single(lines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains("kept as practice.db.bad, a new log starts", said, StringComparison.Ordinal);
        if (before is not null)
        {
            Assert.Equal(before, File.ReadAllBytes(path + ".bad"));
        }
        else
        {
            Assert.True(File.Exists(Path.Combine(path + ".bad", "inside")));
        }
        using PracticeLog log = PracticeLog.Open(data);
        Assert.Equal(6.0, Math.Round(Assert.Single(log.Entries()).Seconds, 2));
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_read_only_log_is_kept_beside_and_the_play_goes_into_a_new_one()
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, PracticeLog.FileName);
        WriteLog(path, 3);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The other user may rename in the folder, not write the file.
        File.SetUnixFileMode(_root, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(data, (UnixFileMode)0x1FF);

        using var child = new WriterChild([PracticePlayProcess.Verb, data, "6"], unprivileged: true);
        Assert.Equal(0, child.WaitForExit(TimeSpan.FromSeconds(60)));
        List<string> output = child.Lines();
        string said = Assert.Single(output, l => l.StartsWith("log ", StringComparison.Ordinal));
        Assert.Contains(path + " is read-only; kept as practice.db.bad, a new log starts", said, StringComparison.Ordinal);
        Assert.Contains("entries 1", output);
        // What was kept beside is the old log whole.
        string kept = Directory.CreateDirectory(Path.Combine(_root, "kept")).FullName;
        File.Copy(path + ".bad", Path.Combine(kept, PracticeLog.FileName));
        using PracticeLog old = PracticeLog.Open(kept);
        Assert.Equal(3, old.Entries().Count);
    }

    private static void Damage(string damage, string path)
    {
        switch (damage)
        {
            case "truncated":
                WriteLog(path, 400);
                byte[] whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length * 2 / 3)]);
                break;
            case "garbage":
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) % 251))]);
                break;
            default:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
        }
    }

    // A whole log of entries, checkpointed into the one file.
    private static void WriteLog(string path, int entries)
    {
        string folder = Path.GetDirectoryName(path)!;
        using (PracticeLog log = PracticeLog.Open(folder))
        {
            for (int i = 0; i < entries; i++)
            {
                log.Write(new PracticeEntry { Start = new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero).AddHours(i), Seconds = 600, BpmStart = 90, BpmEnd = 90, BpmMax = 90, Beats = 4, Note = 4, Segments = new string('x', 200) });
            }
        }
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);
    }
}
