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
    public void AFailedWriteKeepsTheOldFileAndTheNewValuesUntilARetrySucceeds()
    {
        using var log = new LogCapture();
        using var store = new PreferenceStore(PrefsPath);
        store.SetInt("bpm", 100);
        store.Flush();

        // A folder where the temp file must go makes the write fail.
        string blocker = PrefsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetInt("bpm", 120);
        store.Flush();

        Assert.Single(log.LinesWith(PrefsPath));
        Assert.Equal(100, IntOnDisk("bpm"));
        Assert.Equal(120, store.GetInt("bpm"));

        Directory.Delete(blocker);
        store.Flush();

        Assert.Equal(120, IntOnDisk("bpm"));
        Assert.Equal(["prefs.json"], _folder.Entries());
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("bpm=120") },
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": 12") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a bare string", Encoding.UTF8.GetBytes("\"bpm\"") },
        { "a boolean value", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": true}") },
        { "a fraction", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": 1.5}") },
        { "past int range", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": 4294967296}") },
        { "a null value", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": null}") },
        { "a nested object", Encoding.UTF8.GetBytes("{\"keep\": 1, \"bpm\": {\"v\": 1}}") },
        { "broken UTF-8 in a value", [.. "{\"keep\": 1, \"bpm\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "broken UTF-8 in a name", [.. "{\"keep\": 1, \""u8, 0xC3, 0x28, .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideLoggedOnceAndTheStoreStartsEmpty(string damage, byte[] content)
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
}
