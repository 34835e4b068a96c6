using System.Text.Json;
using Tikora.Design;

namespace Tikora.Tests.EndToEnd;

/// <summary>The shell in a real window: choices made by mouse and keys survive a quit, a restart and a hard kill.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class ShellWindowTests : IDisposable
{
    // Start-up screen, then a margin for a slow machine.
    private const int StartupMs = 4500;
    private static readonly (int R, int G, int B) s_accent = (Look.Accent.R, Look.Accent.G, Look.Accent.B);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _config;
    private readonly string _data;

    public ShellWindowTests()
    {
        _config = Path.Combine(_root, "config");
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_config);
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_switch_and_the_mode_chosen_in_the_window_are_back_after_a_restart_and_stored()
    {
        using (AppWindow first = AppWindow.Open(_config, _data))
        {
            first.Launch();
            Thread.Sleep(StartupMs);
            Assert.Equal(s_accent, first.PixelAt(DialMark.X, DialMark.Y));
            first.Click(2.25f, 4.3f);
            Thread.Sleep(500);
            first.Click(1.95f, PrecountRowY);
            Thread.Sleep(500);
            Assert.Equal(s_accent, first.PixelAt(1.73f, PrecountRowY));
            first.Key("Escape");
            Thread.Sleep(500);
            first.Click(-2.25f, 4.3f);
            Thread.Sleep(600);
            first.Click(-0.89f, 1.58f);
            Thread.Sleep(600);
            // The From-To page has no tempo dial.
            Assert.NotEqual(s_accent, first.PixelAt(DialMark.X, DialMark.Y));
            Assert.Equal(0, first.Quit());
            AssertStored(first, ("Pre", 1), ("Mt", 1));
        }

        using AppWindow second = AppWindow.Open(_config, _data);
        second.Launch();
        Thread.Sleep(StartupMs);
        Assert.NotEqual(s_accent, second.PixelAt(DialMark.X, DialMark.Y));
        second.Click(-2.25f, 4.3f);
        Thread.Sleep(600);
        Assert.Equal(s_accent, second.PixelAt(MenuCheckX, 1.7f));
        Assert.NotEqual(s_accent, second.PixelAt(MenuCheckX, 2.75f));
        second.Key("Escape");
        Thread.Sleep(500);
        second.Click(2.25f, 4.3f);
        Thread.Sleep(600);
        Assert.Equal(s_accent, second.PixelAt(1.73f, PrecountRowY));
        Assert.Equal(0, second.Quit());
        AssertStored(second, ("Pre", 1), ("Mt", 1));
        Assert.False(File.Exists(second.PrefsPath + ".bad"), second.AppLog);
    }

    [Fact]
    public void A_hard_kill_loses_at_most_the_last_second_and_never_damages_the_stored_file()
    {
        using (AppWindow calm = AppWindow.Open(_config, _data))
        {
            calm.Launch();
            // Space starts and stops playback; every start stores the usage counts at once.
            PressSpace(calm, 5);
            Thread.Sleep(1300);
            calm.KillHard();
            AssertStored(calm, ("musage", "3,0,0"));
        }

        for (int round = 0; round < 3; round++)
        {
            using AppWindow busy = AppWindow.Open(_config, _data);
            busy.Launch();
            int before = StartsStored(busy);
            // Killed in the middle of a burst of changes, at a different point each round.
            PressSpace(busy, 14 + round);
            Thread.Sleep(40 * round);
            busy.KillHard();
            int after = StartsStored(busy);
            Assert.InRange(after, before, before + 8);
            Assert.False(File.Exists(busy.PrefsPath + ".bad"), busy.AppLog);
        }

        using AppWindow last = AppWindow.Open(_config, _data);
        last.Launch();
        int stored = StartsStored(last);
        PressSpace(last, 1);
        Thread.Sleep(1300);
        last.KillHard();
        Assert.Equal(stored + 1, StartsStored(last));
        Assert.False(File.Exists(last.PrefsPath + ".bad"), last.AppLog);
    }

    // Where the pages put the standard dial's first scale mark (lit at any tempo), the precount row and the side
    // menu's check mark.
    private static System.Numerics.Vector2 DialMark => TempoControls.StandardScalePoint(TempoControls.Slowest);

    private static float PrecountRowY => 3.8f - 0.54f - (2 * 1.02f);

    private static float MenuCheckX => 0.46f;

    private static void PressSpace(AppWindow window, int times)
    {
        // The window is up before its first frame has run.
        Thread.Sleep(1000);
        for (int i = 0; i < times; i++)
        {
            window.Key("space");
        }
    }

    // The standard-mode starts the file holds; parsing it is the check that it is whole.
    private static int StartsStored(AppWindow window)
    {
        if (!File.Exists(window.PrefsPath))
        {
            return 0;
        }
        Dictionary<string, JsonElement> prefs = window.StoredPrefs();
        return prefs.TryGetValue("musage", out JsonElement usage) ? int.Parse(usage.GetString()!.Split(',')[0]) : 0;
    }

    private static void AssertStored(AppWindow window, params (string Key, object Value)[] expected)
    {
        Dictionary<string, JsonElement> prefs = window.StoredPrefs();
        foreach ((string key, object value) in expected)
        {
            Assert.True(prefs.ContainsKey(key), $"\"{key}\" is not stored.\n{window.AppLog}");
            JsonElement stored = prefs[key];
            if (value is int number)
            {
                Assert.Equal(number, stored.GetInt32());
            }
            else
            {
                Assert.Equal((string)value, stored.GetString());
            }
        }
    }
}
