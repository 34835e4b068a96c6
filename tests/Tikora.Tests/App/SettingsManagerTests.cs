using System.Buffers.Binary;
using Tikora.Metronome;
using Tikora.Platform.Audio;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class SettingsManagerTests
{
    [Fact]
    public void A_fresh_store_opens_the_standard_mode_at_90_in_4_4_with_a_ramp_of_90_to_120_over_8_bars()
    {
        using var app = new AppHost();
        Metronome.Tikora tk = app.Transport;
        Assert.Equal(0, tk.Mt);
        Assert.Equal((90, 90, 4, 4), (tk.From[0], tk.To[0], tk.Res1[0], tk.Res2[0]));
        Assert.Equal((90, 120, 8, 120, 4, 4), (tk.From[1], tk.To[1], tk.Bars[1], tk.Minutes[1], tk.Res1[1], tk.Res2[1]));
        Assert.True(tk.isFrBar);
        Assert.True(tk.isAutbar);
        Assert.All(app.Settings.Toogles, t => Assert.False(t.isOn));
        Assert.True(app.Menu.MetTypes[0].ActiveSelf);
        Assert.False(app.Menu.MetTypes[1].ActiveSelf);
        Assert.Equal(0, app.Settings.SelectedSound);
        // Loading stores nothing: every key keeps its default until the user changes it. The one key a start
        // writes is the analytics' launch count.
        app.Services.Prefs.Flush();
        Assert.Equal("{\n  \"CVA_AppLaunch\": 1\n}", File.ReadAllText(Path.Combine(app.ConfigDir, "prefs.json")).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("Sbpm", 10, "From0", 30)]
    [InlineData("Sbpm", 1000, "From0", 330)]
    [InlineData("Sbpm", 1000, "To0", 330)]
    [InlineData("Res1S", 1, "Res1_0", 2)]
    [InlineData("Res2S", 65, "Res2_0", 64)]
    [InlineData("Fr", 29, "From1", 30)]
    [InlineData("To", 331, "To1", 330)]
    [InlineData("Min", 5, "Minutes1", 10)]
    [InlineData("Min", 3601, "Minutes1", 3600)]
    [InlineData("Bar", 1, "Bars1", 2)]
    [InlineData("Bar", 1000, "Bars1", 999)]
    [InlineData("Res1F", 33, "Res1_1", 32)]
    [InlineData("Res2F", 128, "Res2_1", 64)]
    [InlineData("Mt", 7, "Mt", 2)]
    [InlineData("Mt", -3, "Mt", 0)]
    [InlineData("Snd", 99, "Snd", 8)]
    [InlineData("Snd", -5, "Snd", 0)]
    public void Stored_values_out_of_range_load_clamped(string key, int stored, string value, int expected)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt(key, stored));
        Metronome.Tikora tk = app.Transport;
        int loaded = value switch
        {
            "From0" => tk.From[0],
            "To0" => tk.To[0],
            "Res1_0" => tk.Res1[0],
            "Res2_0" => tk.Res2[0],
            "From1" => tk.From[1],
            "To1" => tk.To[1],
            "Minutes1" => tk.Minutes[1],
            "Bars1" => tk.Bars[1],
            "Res1_1" => tk.Res1[1],
            "Res2_1" => tk.Res2[1],
            "Mt" => tk.Mt,
            _ => app.Settings.SelectedSound,
        };
        Assert.Equal(expected, loaded);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void The_stored_mode_opens_its_page_with_the_check_mark_at_its_entry(int stored, int mode)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", stored));
        app.PastStartup();
        MenuManager menu = app.Menu;
        Assert.Equal(mode, menu.TmpMet);
        Assert.Equal(menu.Menuİtems[mode].Transform.LocalPosition.Y, menu.MenuCheck.Transform.LocalPosition.Y, 4);
        // The edit entry belongs to the automated page alone.
        Assert.Equal(mode == 2, menu.Menuİtems[3].GameObject.ActiveSelf);
        Assert.Equal(mode == 0, menu.MetTypes[0].ActiveSelf);
        Assert.Equal(mode == 1, menu.MetTypes[1].ActiveSelf);
    }

    [Theory]
    [InlineData("isFbr", 2, false)]
    [InlineData("isFbr", 0, false)]
    [InlineData("isAbr", -1, false)]
    [InlineData("isAbr", 1, true)]
    public void A_stored_flag_is_true_only_when_it_is_1(string key, int stored, bool expected)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt(key, stored));
        Assert.Equal(expected, key == "isFbr" ? app.Transport.isFrBar : app.Transport.isAutbar);
    }

    [Theory]
    [InlineData("Vis", 0)]
    [InlineData("Cont", 1)]
    [InlineData("Pre", 2)]
    public void A_stored_switch_loads_on_only_when_it_is_1_and_is_drawn_so(string key, int index)
    {
        using var on = new AppHost(seedPrefs: prefs => prefs.SetInt(key, 1));
        on.Host.RunFor(0.3);
        ToogleOnOff toggle = on.Settings.Toogles[index];
        Assert.True(toggle.isOn);
        Assert.Equal(0.298f, toggle.Daire.LocalPosition.X, 4);
        Assert.Equal(toggle.OnColor, toggle.TkBase.Color);

        using var odd = new AppHost(seedPrefs: prefs => prefs.SetInt(key, 2));
        Assert.False(odd.Settings.Toogles[index].isOn);
    }

    [Theory]
    [InlineData("RowFlash", "FlashSwitch", "Vis")]
    [InlineData("RowContinue", "ContinueSwitch", "Cont")]
    [InlineData("RowPrecount", "PrecountSwitch", "Pre")]
    public void A_tap_on_a_switch_or_its_row_flips_it_and_stores_its_key_at_once(string row, string toggle, string key)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Tap("SettingsButton");
        app.Tap(toggle);
        Assert.Equal(1, app.Services.Prefs.GetInt(key, -1));
        app.Tap(row);
        Assert.Equal(0, app.Services.Prefs.GetInt(key, -1));
        app.Tap(row);
        Assert.Equal(1, app.Services.Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(0, "SetFrom", "Sbpm")]
    [InlineData(1, "SetFrom", "Fr")]
    [InlineData(2, "SetFrom", "Fr")]
    [InlineData(0, "SetTo", null)]
    [InlineData(1, "SetTo", "To")]
    [InlineData(2, "SetTo", null)]
    [InlineData(0, "SetRes1", "Res1S")]
    [InlineData(2, "SetRes1", "Res1F")]
    [InlineData(0, "SetRes2", "Res2S")]
    [InlineData(1, "SetRes2", "Res2F")]
    public void A_setter_stores_the_key_of_the_mode_showing_and_no_other(int mode, string setter, string? key)
    {
        using var app = new AppHost();
        SettingsManager settings = app.Settings;
        app.Transport.Mt = mode;
        Action store = setter switch
        {
            "SetFrom" => settings.SetFrom,
            "SetTo" => settings.SetTo,
            "SetRes1" => settings.SetRes1,
            _ => settings.SetRes2,
        };
        store();
        string[] keys = ["Sbpm", "Fr", "To", "Res1S", "Res1F", "Res2S", "Res2F"];
        foreach (string k in keys)
        {
            Assert.Equal(k == key, app.Services.Prefs.HasKey(k));
        }
    }

    [Fact]
    public void Three_standard_starts_and_one_from_to_start_store_3_1_0()
    {
        using var app = new AppHost();
        app.PastStartup();
        for (int i = 0; i < 3; i++)
        {
            app.Tap("BigPlayButton");
            app.Tap("BigPlayButton");
        }
        app.ChooseMode("ModeFromTo");
        app.Tap("BigPlayButton");
        Assert.Equal("3,1,0", app.Services.Prefs.GetString("musage"));
        Assert.Equal([3, 1, 0], app.Settings.ModeCounts);
    }

    [Theory]
    [InlineData("12,3,0", new[] { 12, 3, 0 }, "13,3,0")]
    [InlineData("1,2,3,4", new[] { 1, 2, 3 }, "2,2,3")]
    [InlineData("1,x,3", new[] { 1, 0, 3 }, "2,0,3")]
    [InlineData("99999999999", new[] { 0, 0, 0 }, "1,0,0")]
    [InlineData(",,5,", new[] { 5, 0, 0 }, "6,0,0")]
    [InlineData(" 4, 5 ,-1", new[] { 4, 5, -1 }, "5,5,-1")]
    public void The_usage_text_loads_piece_by_piece_and_a_damaged_one_never_stops_the_start(string stored, int[] counts, string afterStart)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetString("musage", stored));
        Assert.Equal(counts, app.Settings.ModeCounts);
        app.Transport.ClickStart();
        Assert.Equal(afterStart, app.Services.Prefs.GetString("musage"));
    }

    [Fact]
    public void Each_click_sound_row_is_its_own_voice_from_the_next_click_stored_and_back_after_a_restart()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Tap("SettingsButton");
        app.Tap("RowClickSound");
        SettingsManager settings = app.Settings;
        for (int i = ClickVoice.All.Length - 1; i >= 0; i--)
        {
            app.Tap("SoundRow" + i);
            Assert.Equal(ClickVoice.All[i].Val3, app.Synth.Val3);
            Assert.Equal(ClickVoice.All[i].Gain, app.Synth.gain);
            Assert.Equal(i, app.Services.Prefs.GetInt("Snd", -1));
            Assert.Equal(settings.SubButsSound[i].Transform.Position.Y, settings.ClickCheck.Transform.Position.Y, 4);
        }
        app.Tap("SoundRow2");
        app.Back();
        Assert.Equal(ClickVoice.All[2].Name, settings.SoundName!.Text);

        using AppHost again = app.Restart();
        SettingsManager restored = app.Settings;
        Assert.Equal(2, restored.SelectedSound);
        Assert.Equal(ClickVoice.All[2].Val3, again.Synth.Val3);
        Assert.Equal(restored.SubButsSound[2].Transform.Position.Y, restored.ClickCheck.Transform.Position.Y, 4);
        Assert.Equal(ClickVoice.All[2].Name, restored.SoundName!.Text);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 800f)]
    [InlineData(300f, 960f)]
    public void The_rows_stack_from_the_top_and_their_contents_keep_to_the_screen_edges(float width, float height)
    {
        using var app = new AppHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        SettingsManager settings = app.Settings;
        MenuManager menu = app.Menu;
        float left = -app.Host.Scene.Camera.WorldWidth * 0.5f;
        float right = -left;
        SettingsItem[] rows = settings.Buts;
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(-0.54f - (1.02f * i), rows[i].Transform.LocalPosition.Y, 4);
            Assert.Equal(left + 0.3f, rows[i].MainTitles!.Transform.Position.X, 4);
            if (rows[i].Toog is ToogleOnOff toggle)
            {
                Assert.Equal(right - 0.75f, toggle.Transform.Position.X, 4);
            }
            if (rows[i].OkveCheck is { } icon)
            {
                Assert.Equal(right - 0.5f, icon.Transform.Position.X, 4);
            }
        }
        Assert.Equal((1.02f * (rows.Length - 1)) + 1.1f, settings.Scr.ContentLength, 4);
        Assert.Equal(menu.fons[2].Transform.Position.Y - menu.fons[3].Transform.Position.Y, settings.Scr.VisibleLength, 4);
        Assert.True(settings.Scr.ContentLength > settings.Scr.VisibleLength);
        Assert.All(menu.fons, f => Assert.Equal(right * 200f, f.Width, 2));
        Assert.Equal(right - 0.75f, settings.ClickCheck.Transform.Position.X, 4);
        Assert.Equal(0f, settings.MiddleObjs[0].Transform.Position.X, 4);
        Assert.Equal(0f, settings.MiddleObjs[0].Transform.Position.Y, 4);
    }

    [Fact]
    public void A_drag_that_scrolls_the_list_taps_no_row_and_the_last_row_scrolls_into_view()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Tap("SettingsButton");
        SettingsManager settings = app.Settings;
        var start = settings.Buts[2].Transform.Position;
        app.Host.PointerDown(start);
        for (int i = 1; i <= 20; i++)
        {
            app.Host.PointerMove(start + new System.Numerics.Vector3(0f, 0.4f * i, 0f));
            app.Host.RunFor(ShellSteps.Frame);
        }
        app.Host.PointerUp(start + new System.Numerics.Vector3(0f, 8f, 0f));
        app.Host.RunFor(2);
        Assert.False(settings.Toogles[2].isOn);
        Assert.False(app.Services.Prefs.HasKey("Pre"));
        Assert.Equal(settings.Scr.MaxOffset, settings.Scr.Offset, 3);
        // Fully scrolled, the last row sits above the footer.
        float lastRowBottom = settings.Buts[^1].Transform.Position.Y - 0.44f;
        Assert.True(lastRowBottom > app.Menu.fons[3].Transform.Position.Y);
        app.Tap("RowContact");
        Assert.Equal(4, app.Menu.PageID);
    }

    [Fact]
    public void A_render_with_each_stored_click_sound_plays_that_voice()
    {
        string root = Path.Combine(Path.GetTempPath(), "tikora-snd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var crossings = new int[ClickVoice.All.Length];
            var peaks = new float[ClickVoice.All.Length];
            for (int snd = 0; snd < ClickVoice.All.Length; snd++)
            {
                string config = Path.Combine(root, "config" + snd);
                Directory.CreateDirectory(config);
                using (var prefs = new PreferenceStore(Path.Combine(config, "prefs.json")))
                {
                    prefs.SetInt("Snd", snd);
                }
                string wav = Path.Combine(root, "click" + snd + ".wav");
                int code = RenderCommand.Run(wav, 2, 48000, 512, 1, WavSampleFormat.Float32, new RenderSettings(), config, Path.Combine(root, "data"));
                Assert.Equal(0, code);
                (crossings[snd], peaks[snd]) = FirstClick(File.ReadAllBytes(wav));
            }
            // The accented first click at each voice's own pitch: more phase per frame, more swings.
            int[] byPitch = Enumerable.Range(0, ClickVoice.All.Length).OrderBy(i => ClickVoice.All[i].Val3).ToArray();
            for (int k = 1; k < byPitch.Length; k++)
            {
                Assert.True(crossings[byPitch[k]] > crossings[byPitch[k - 1]], $"voice {byPitch[k]} swings no more than voice {byPitch[k - 1]}");
            }
            Assert.All(peaks, peak => Assert.InRange(peak, 0.3f, 1f));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Sign changes and peak of the first click of a mono float WAV (50 ms from its first sound).
    private static (int Crossings, float Peak) FirstClick(byte[] file)
    {
        int at = 12;
        while (at + 8 <= file.Length && !file.AsSpan(at, 4).SequenceEqual("data"u8))
        {
            at += 8 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
        }
        ReadOnlySpan<byte> data = file.AsSpan(at + 8);
        int frames = data.Length / 4;
        int start = 0;
        while (start < frames && MathF.Abs(BinaryPrimitives.ReadSingleLittleEndian(data[(start * 4)..])) < 1e-4f)
        {
            start++;
        }
        Assert.True(start < frames, "the render is silent");
        int crossings = 0;
        float peak = 0f;
        float previous = 0f;
        for (int f = start; f < Math.Min(frames, start + 2400); f++)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(data[(f * 4)..]);
            if (v != 0f && previous != 0f && (v > 0f) != (previous > 0f))
            {
                crossings++;
            }
            if (v != 0f)
            {
                previous = v;
            }
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return (crossings, peak);
    }
}
