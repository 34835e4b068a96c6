using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.Combine("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void IntsAndStringsSurviveAReloadAsTheirOwnKinds()
    {
        string path = _folder.Combine("config", "tikora", "prefs.json"); // folders that do not exist yet
        using (var store = new PreferenceStore(path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("digits", "5");
            store.SetString("tricky", "a \"quoted\"\nline ü 🎵 \\");
            store.SetString("empty", "");
            store.SetInt("becomesText", 3);
            store.SetString("becomesText", "now text");
            store.SetInt("deleted", 1);
            store.DeleteKey("deleted");
        }

        using (JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            Assert.Equal(JsonValueKind.Number, file.RootElement.GetProperty("max").ValueKind);
            Assert.Equal(JsonValueKind.String, file.RootElement.GetProperty("digits").ValueKind);
            Assert.False(file.RootElement.TryGetProperty("deleted", out _));
        }

        using var reloaded = new PreferenceStore(path);
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max", -1));
        Assert.Equal("5", reloaded.GetString("digits"));
        Assert.Equal(-1, reloaded.GetInt("digits", -1));
        Assert.Equal("none", reloaded.GetString("max", "none"));
        Assert.Equal("a \"quoted\"\nline ü 🎵 \\", reloaded.GetString("tricky"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.Equal(7, reloaded.GetInt("becomesText", 7));
        Assert.False(reloaded.HasKey("deleted"));
        Assert.Equal(42, reloaded.GetInt("never", 42));
    }

    [Fact]
    public void ASetReachesDiskOneSecondAfterTheFirstUnsavedChange()
    {
        var clock = new ManualTimeProvider();
        using var store = new PreferenceStore(PrefsPath, clock);

        store.SetInt("bpm", 120);
        clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("bpm", 121); // does not push the write back
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(121, IntOnDisk("bpm"));

        store.SetString("mode", "swing"); // the timer arms again after a write
        clock.Advance(PreferenceStore.WriteDelay);
        Assert.Equal("swing", StringOnDisk("mode"));
    }

    [Fact]
    public void DisposeWritesWhatTheTimerHasNotYet()
    {
        var clock = new ManualTimeProvider();
        var store = new PreferenceStore(PrefsPath, clock);
        store.SetInt("bpm", 96);
        store.Dispose();

        Assert.Equal(96, IntOnDisk("bpm"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("bpm", 1));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheNewValuesUntilARetrySucceedsSayingEachChangeOnce()
    {
        using var log = new LogCapture();
        using var store = new PreferenceStore(PrefsPath);
        store.SetInt("bpm", 100);
        store.Flush();

        // A folder where the temp file must go makes the write fail, as a full or read-only disk does.
        string blocker = PrefsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        for (int bpm = 120; bpm < 124; bpm++)
        {
            store.SetInt("bpm", bpm);
            store.Flush();
        }

        Assert.Single(log.LinesWith(PrefsPath));
        Assert.Single(log.LinesWith("could not write " + PrefsPath));
        Assert.Equal(100, IntOnDisk("bpm"));
        Assert.Equal(123, store.GetInt("bpm"));

        Directory.Delete(blocker);
        store.Flush();
        store.SetInt("bpm", 124);
        store.Flush();

        Assert.Equal(124, IntOnDisk("bpm"));
        Assert.Equal(2, log.LinesWith(PrefsPath).Count);
        Assert.Single(log.LinesWith(PrefsPath + " can be written again"));
        Assert.Equal(["prefs.json"], _folder.Entries());
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("bpm=120") },
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": 12") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a bare string", Encoding.UTF8.GetBytes("\"bpm\"") },
        { "a bare number", Encoding.UTF8.GetBytes("120") },
        { "a bare boolean", Encoding.UTF8.GetBytes("true") },
        { "broken UTF-8 in a value", [.. "{\"keep\": 1, \"bpm\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "broken UTF-8 in a name", [.. "{\"keep\": 1, \""u8, 0xC3, 0x28, .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AFileThatIsNoJsonObjectIsMovedAsideLoggedOnceAndTheStoreStartsEmpty(string damage, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bad", "an older damaged file");
        using var log = new LogCapture();

        using (var store = new PreferenceStore(PrefsPath))
        {
            Assert.False(store.HasKey("keep"), damage);
            Assert.False(store.HasKey("bpm"), damage);
            Assert.Single(log.LinesWith(PrefsPath));
            Assert.False(File.Exists(PrefsPath), damage);
            Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));

            store.SetInt("bpm", 90);
        }

        Assert.Equal(90, IntOnDisk("bpm"));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("120.0")]
    [InlineData("1e999")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData("null")]
    [InlineData("{\"v\": 1}")]
    [InlineData("[120]")]
    [InlineData("\"fast\"")]
    public void AValueOfTheWrongKindReadsAsItsDefaultAloneIsLoggedOnceAndIsKeptAsWritten(string value)
    {
        File.WriteAllText(PrefsPath, "{\"CVA_AppLaunch\": 7, \"Sbpm\": " + value + ", \"musage\": \"3,1,0\"}");
        using var log = new LogCapture();

        using (var store = new PreferenceStore(PrefsPath))
        {
            Assert.Equal(90, store.GetInt("Sbpm", 90));
            Assert.Equal(90, store.GetInt("Sbpm", 90));
            Assert.Equal(7, store.GetInt("CVA_AppLaunch"));
            Assert.Equal("3,1,0", store.GetString("musage"));
            Assert.Single(log.LinesWith("\"Sbpm\""));
            Assert.Empty(log.LinesWith(".bad"));

            store.SetInt("CVA_AppLaunch", 8);
        }

        using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(8, file.RootElement.GetProperty("CVA_AppLaunch").GetInt32());
        Assert.Equal(value, file.RootElement.GetProperty("Sbpm").GetRawText());
        Assert.False(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void AStringReadAsAnIntAndAnIntReadAsAStringFallBackEachLoggedOnce()
    {
        File.WriteAllText(PrefsPath, "{\"musage\": 5, \"Mt\": \"2\"}");
        using var log = new LogCapture();
        using var store = new PreferenceStore(PrefsPath);

        Assert.Equal("", store.GetString("musage"));
        Assert.Equal("", store.GetString("musage"));
        Assert.Equal(0, store.GetInt("Mt"));
        Assert.Equal(5, store.GetInt("musage"));
        Assert.Equal("2", store.GetString("Mt"));

        Assert.Single(log.LinesWith("\"musage\""));
        Assert.Single(log.LinesWith("\"Mt\""));
    }

    public static TheoryData<string> Unreadable => ["a folder", "a link to a file that fails every read", "a FIFO", "a socket", "a link to an endless device"];

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task AFileThatCannotBeReadIsNeverWrittenOverAndOneLineSaysWhy(string kind)
    {
        // Open to the end: a bound socket's file goes when the socket is closed.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
                break;
            case "a FIFO":
                MakeFifo(PrefsPath);
                break;
            case "a socket":
                socket.Bind(new UnixDomainSocketEndPoint(PrefsPath));
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // Readable by its mode, but the kernel fails the read itself, for root too.
                File.CreateSymbolicLink(PrefsPath, "/proc/self/mem");
                break;
        }
        using var log = new LogCapture();

        // On a task of its own: an open that waits for a FIFO's writer must fail the test, not hang it.
        Task opening = Task.Run(() =>
        {
            using var store = new PreferenceStore(PrefsPath);
            store.SetInt("CVA_AppLaunch", 1);
            store.Flush();
            Assert.Equal(1, store.GetInt("CVA_AppLaunch"));
        });
        bool done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(5))) == opening;
        if (!done && kind == "a FIFO")
        {
            // Frees the stuck open, so the test ends.
            await File.WriteAllTextAsync(PrefsPath, "");
        }
        Assert.True(done, "the store's open waited on " + kind);
        await opening;

        Assert.Single(log.LinesWith(PrefsPath));
        Assert.Equal(["prefs.json"], _folder.Entries());
        switch (kind)
        {
            case "a folder":
                Assert.Equal(["inside"], _folder.Entries("prefs.json"));
                break;
            case "a FIFO" or "a socket":
                Assert.Equal(FileKind.Special, FileProbe.KindOf(PrefsPath));
                break;
            case "a link to an endless device":
                Assert.Equal("/dev/zero", new FileInfo(PrefsPath).LinkTarget);
                break;
            default:
                Assert.Equal("/proc/self/mem", new FileInfo(PrefsPath).LinkTarget);
                break;
        }
    }

    public static TheoryData<string, string> Links => new()
    {
        { "real/prefs.json", "real/prefs.json" },
        { "chain", "real/prefs.json" },
        { "real/not-yet.json", "real/not-yet.json" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void AWriteGoesThroughALinkToTheFileItNamesAndTheLinkStays(string link, string file)
    {
        Directory.CreateDirectory(_folder.Combine("real"));
        File.WriteAllText(_folder.Combine("real", "prefs.json"), "{\"Sbpm\": 100}");
        File.CreateSymbolicLink(_folder.Combine("chain"), "real/prefs.json");
        File.CreateSymbolicLink(PrefsPath, link);

        using (var store = new PreferenceStore(PrefsPath))
        {
            Assert.Equal(file.EndsWith("not-yet.json", StringComparison.Ordinal) ? 90 : 100, store.GetInt("Sbpm", 90));
            store.SetInt("Bar", 16);
        }

        Assert.Equal(link, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(16, JsonDocument.Parse(File.ReadAllText(_folder.Combine(file))).RootElement.GetProperty("Bar").GetInt32());
        Assert.Equal(16, IntOnDisk("Bar"));
        Assert.DoesNotContain(_folder.Entries("real"), name => name.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedFileBehindALinkIsMovedAsideBesideItselfAndTheLinkStays()
    {
        Directory.CreateDirectory(_folder.Combine("real"));
        File.WriteAllText(_folder.Combine("real", "prefs.json"), "[damaged]");
        File.CreateSymbolicLink(PrefsPath, "real/prefs.json");

        using (var store = new PreferenceStore(PrefsPath))
        {
            store.SetInt("Mt", 1);
        }

        Assert.Equal("real/prefs.json", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("[damaged]", File.ReadAllText(_folder.Combine("real", "prefs.json.bad")));
        Assert.Equal(1, IntOnDisk("Mt"));
    }

    private int IntOnDisk(string key)
    {
        using var store = new PreferenceStore(PrefsPath);
        Assert.True(store.HasKey(key));
        return store.GetInt(key, int.MinValue);
    }

    private string StringOnDisk(string key)
    {
        using var store = new PreferenceStore(PrefsPath);
        return store.GetString(key, "<missing>");
    }

    internal static void MakeFifo(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
