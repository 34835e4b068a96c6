using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class MenuManagerTests
{
    public static TheoryData<string, byte, byte> BackKeyCases => new()
    {
        // Page reached by the steps, then the page after the back key.
        { "", 0, 0 },
        { "menu", 1, 0 },
        { "settings", 4, 0 },
        { "settings,sound", 5, 4 },
        { "settings,rate", 6, 4 },
        { "settings,rate,back", 4, 0 },
        { "automated,editor", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_closes_the_page_showing(string steps, byte page, byte after)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk(steps);
        MenuManager menu = app.Menu;
        Assert.Equal(page, menu.PageID);

        app.Back();

        Assert.Equal(after, menu.PageID);
        SettingsManager settings = app.Settings;
        Assert.Equal(after == 4, settings.PageParent.ActiveSelf);
        Assert.Equal(after == 4, settings.MainPage.ActiveInHierarchy);
        Assert.False(settings.SubPages[0]!.ActiveSelf);
        Assert.False(settings.SubPages[3]!.ActiveSelf);
        Assert.False(menu.Menu.ActiveSelf);
        Assert.False(menu.AutomateParent.ActiveSelf);
        Assert.Equal(after != 0, menu.BackArrow.ActiveSelf);
        Assert.Equal(after == 0, menu.tkButs[4].GameObject.ActiveSelf);
        Assert.Equal(after == 0, menu.tkButs[2].GameObject.ActiveSelf);
        Assert.Equal(after == 0, app.Transport.TkFlash.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_an_unknown_page_and_on_the_play_page_does_nothing()
    {
        using var app = new AppHost();
        app.PastStartup();
        MenuManager menu = app.Menu;
        menu.PageID = 7;
        app.Back();
        Assert.Equal(7, menu.PageID);
        menu.PageID = 0;
        app.Transport.ClickStart();
        app.Back();
        Assert.True(app.Transport.isPlaying);
    }

    [Fact]
    public void Back_on_the_program_editor_while_playing_closes_it_and_stops()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", 2));
        app.PastStartup();
        app.Tap("EditProgram");
        app.Tap("EditorPlayButton");
        Assert.True(app.Transport.isPlaying);
        int stops = app.Transport.StopCount;

        app.Back();

        Assert.False(app.Transport.isPlaying);
        Assert.Equal(stops + 1, app.Transport.StopCount);
        Assert.False(app.Menu.isAutOpen);
        Assert.True(app.Menu.Menuİtems[3].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_side_menu_slides_in_from_the_left_edge_stops_playback_and_closes_from_its_cover()
    {
        using var app = new AppHost(new HeadlessOptions { ScreenWidth = 1280f, ScreenHeight = 800f });
        app.PastStartup();
        app.Transport.ClickStart();
        MenuManager menu = app.Menu;
        app.Host.Click("MenuButton");
        Assert.True(menu.isMenuOpen);
        Assert.Equal(1, menu.PageID);
        Assert.True(app.Transport.isPlaying);

        app.Host.RunFor(0.25);

        float leftEdge = -app.Host.Scene.Camera.WorldWidth * 0.5f;
        Assert.Equal(leftEdge - 0.04f, menu.Menu.Transform.Position.X, 3);
        Assert.False(app.Transport.isPlaying);

        app.Tap("MenuScrim");

        Assert.Equal(0, menu.PageID);
        Assert.False(menu.isMenuOpen);
        Assert.False(menu.Menu.ActiveSelf);
        Assert.Equal(leftEdge - 4f, menu.Menu.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0, "ModeStandard")]
    [InlineData(1, "ModeFromTo")]
    [InlineData(2, "ModeAutomated")]
    public void Choosing_the_mode_already_showing_only_closes_the_menu_and_writes_nothing(int stored, string entry)
    {
        using var app = new AppHost(seedPrefs: stored == 0 ? null : prefs => prefs.SetInt("Mt", stored));
        app.PastStartup();
        app.Services.Prefs.DeleteKey("Mt");

        app.ChooseMode(entry);

        Assert.False(app.Services.Prefs.HasKey("Mt"));
        Assert.Equal(0, app.Menu.PageID);
        Assert.False(app.Menu.Menu.ActiveSelf);
        Assert.Equal(stored, app.Transport.Mt);
    }

    [Theory]
    [InlineData("ModeFromTo", 1)]
    [InlineData("ModeAutomated", 2)]
    [InlineData("ModeStandard", 0)]
    public void Choosing_another_mode_stores_it_shows_its_page_and_moves_the_check_mark(string entry, int mode)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", mode == 1 ? 2 : 1));
        app.PastStartup();

        app.ChooseMode(entry);

        MenuManager menu = app.Menu;
        Assert.Equal(mode, app.Services.Prefs.GetInt("Mt", -1));
        Assert.Equal(mode, menu.TmpMet);
        Assert.Equal(mode == 0, menu.MetTypes[0].ActiveSelf);
        Assert.Equal(mode == 1, menu.MetTypes[1].ActiveSelf);
        Assert.Equal(mode == 2, menu.Menuİtems[3].GameObject.ActiveSelf);
        Assert.Equal(menu.Menuİtems[mode].Transform.LocalPosition.Y, menu.MenuCheck.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_automated_mask_follows_the_beat_flash_and_stays_hidden_in_the_standard_mode()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 2);
            prefs.SetInt("Vis", 1);
        });
        app.PastStartup();
        GameObject mask = app.Menu.Dmask!;
        Assert.True(mask.ActiveSelf);

        app.ChooseMode("ModeStandard");
        Assert.False(mask.ActiveSelf);

        app.ChooseMode("ModeAutomated");
        Assert.True(mask.ActiveSelf);
        app.Tap("SettingsButton");
        app.Tap("RowFlash");
        app.Back();
        Assert.False(mask.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Settings_stop_the_metronome_and_back_returns_to_the_play_page_of_the_same_mode(int mode)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", mode));
        app.PastStartup();
        app.Tap("BigPlayButton");
        Assert.True(app.Transport.isPlaying);

        app.Tap("SettingsButton");

        MenuManager menu = app.Menu;
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(4, menu.PageID);
        Assert.False(menu.MetTypes[mode].ActiveSelf);
        Assert.True(menu.fons[3].GameObject.ActiveSelf);
        Assert.False(menu.fons[1].GameObject.ActiveSelf);

        app.Tap("BackArrow");

        Assert.Equal(0, menu.PageID);
        Assert.Equal(mode, app.Transport.Mt);
        Assert.True(menu.MetTypes[mode].ActiveSelf);
        Assert.True(menu.fons[1].GameObject.ActiveSelf);
        Assert.False(menu.fons[3].GameObject.ActiveSelf);
        if (mode == 0)
        {
            Assert.True(app.Transport.Tickers.BeatPar.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_start_up_screen_takes_every_touch_then_the_first_launch_shows_the_dial_hint()
    {
        using var app = new AppHost();
        MenuManager menu = app.Menu;
        Assert.All(menu.LogoItems, s => Assert.True(s.GameObject.ActiveInHierarchy));
        app.Host.RunFor(1.5);
        Assert.Equal(0.8f, menu.LogoItems[2].Color.Alpha, 2);
        app.Host.Click("MenuButton");
        Assert.Equal(0, menu.PageID);

        Assert.True(app.Host.RunUntil(() => menu.TutAnim.GameObject.ActiveSelf, 5));
        Assert.InRange(app.Host.Now, 3.3, 3.5);
        Assert.False(menu.LogoItems[0].GameObject.ActiveSelf);
        Assert.True(menu.TutAnim.IsPlaying(MenuManager.TutClip));

        // Fully in, it stays until the hint closes 3.2 s after it came.
        app.Host.RunFor(3.1);
        Assert.Equal(1f, menu.TutEl.Color.Alpha, 2);
        Assert.True(app.Host.RunUntil(() => !menu.TutAnim.GameObject.ActiveSelf, 1.5));
        Assert.False(menu.TutAnim.IsPlaying(MenuManager.TutClip));

        app.Tap("MenuButton");
        Assert.Equal(1, menu.PageID);
    }

    [Fact]
    public void A_later_launch_never_shows_the_hint()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("CVA_AppLaunch", 2));
        app.Host.RunFor(10);
        Assert.False(app.Menu.TutAnim.GameObject.ActiveSelf);
        Assert.False(app.Menu.LogoItems[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_header_shows_the_running_version_dotted_and_the_copyright_names_the_maker()
    {
        using var app = new AppHost();
        MenuManager menu = app.Menu;
        Assert.Equal("Tikora<size=68%> v" + app.Services.Device.AppVersion, menu.SettingsLogo.Text);
        Assert.Equal("Tikora v1.0.0", menu.SettingsLogo.PlainText);
        Assert.Contains("Corventa", menu.SettingsCopyR.Text, StringComparison.Ordinal);
        Assert.Contains("Corventa", menu.LogoText.PlainText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_time_signature_editors_close_5_s_after_the_last_release_outside_the_automated_mode(int mode, bool closes)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", mode));
        app.PastStartup();
        MenuManager menu = app.Menu;
        ToogTs panel = menu.TsToogs[mode == 1 ? 1 : 0];
        bool Open() => panel.isOn && panel.Counters.ActiveSelf;
        panel.OpenCounters();
        menu.TsClose();
        app.Host.RunFor(3);
        // A later release starts the 5 s again.
        menu.TsClose();
        app.Host.RunFor(4.9);
        Assert.True(Open());
        // Past the 5 s and the panel's closing slide.
        app.Host.RunFor(0.4);
        Assert.Equal(!closes, Open());
        Assert.Equal(closes, panel.Name!.GameObject.ActiveSelf);

        // A touch on a counter in between cancels it.
        panel.OpenCounters();
        menu.TsClose();
        menu.TsCancelClose();
        app.Host.RunFor(6);
        Assert.True(Open());
    }

    [Fact]
    public void A_window_made_wider_refits_the_page_backgrounds_and_the_settings_rows()
    {
        using var app = new AppHost();
        app.PastStartup();
        Camera camera = app.Host.Scene.Camera;
        camera.SetScreenSize(1600f, 900f);
        app.Host.RunFor(ShellSteps.Frame);

        float right = camera.WorldWidth * 0.5f;
        MenuManager menu = app.Menu;
        Assert.Equal(right, menu.Anchors[1].Transform.Position.X, 4);
        Assert.All(menu.fons, f => Assert.Equal(right * 200f, f.Width, 2));
        Assert.Equal(right - 0.75f, app.Settings.Toogles[0].Transform.Position.X, 4);

        app.Tap("MenuButton");
        Assert.Equal(-right - 0.04f, menu.Menu.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("editor")]
    [InlineData("settings")]
    [InlineData("menu")]
    public void In_a_window_narrower_than_the_design_each_pages_header_stays_at_the_top_edge(string page)
    {
        using var app = new AppHost(seedPrefs: ProgramSteps.Automated());
        app.PastStartup();
        string[] header = page switch
        {
            "play" => ["MenuButton", "Title", "SettingsButton", "PlayHeaderLine"],
            "editor" => ["BackArrow", "ProgramTitle", "ProgramHeaderLine"],
            "settings" => ["BackArrow", "SettingsTitle", "SettingsTitleLine"],
            _ => ["MenuClose", "SideMenuTitle", "SideMenuHeaderLine"],
        };
        if (page != "play")
        {
            app.Walk(page);
        }
        // Made narrower with the page open, as a user drags the window's edge.
        Camera camera = app.Host.Scene.Camera;
        camera.SetScreenSize(400f, 960f);
        app.Host.RunFor(ShellSteps.Frame);
        float top = camera.WorldHeight * 0.5f;
        Assert.True(top > 6f);
        foreach (string name in header)
        {
            float designed = name.EndsWith("Line", StringComparison.Ordinal) ? ShellLook.HeaderLineY : ShellLook.HeaderY;
            Assert.Equal(top - (Camera.DesignHeight * 0.5f) + designed, app.Object(name).Transform.Position.Y, 3);
        }
        // The page under the header keeps its middle.
        Assert.Equal(PlayPage.PlayButtonY, app.Menu.tkButs[4].Transform.Position.Y, 3);
    }

    [Fact]
    public void Each_mode_places_the_beat_row_between_its_display_and_the_play_button()
    {
        using var app = new AppHost();
        app.PastStartup();
        MenuManager menu = app.Menu;
        VisualTicker tickers = app.Transport.Tickers;
        float play = menu.tkButs[4].Transform.Position.Y;

        Assert.Equal((menu.TsToogs[0].Transform.Position.Y + play) * 0.5f, tickers.ParItems[2].Position.Y, 4);
        Assert.True(tickers.ParItems[2].GameObject.ActiveSelf);

        app.ChooseMode("ModeFromTo");
        Assert.False(tickers.ParItems[2].GameObject.ActiveSelf);
        app.Tap("BigPlayButton");
        Assert.True(tickers.ParItems[2].GameObject.ActiveSelf);
        Assert.Equal((tickers.ParItems[0].Position.Y + play) * 0.5f, tickers.ParItems[2].Position.Y, 4);
        app.Tap("BigPlayButton");

        app.ChooseMode("ModeAutomated");
        float d = MathF.Abs(tickers.ParItems[0].Position.Y - play) / 3f;
        Assert.Equal(play + d, tickers.ParItems[3].Position.Y, 4);
        Assert.Equal(play + (2f * d), tickers.ParItems[2].Position.Y, 4);
        Assert.True(tickers.ParItems[0].GameObject.ActiveSelf);
    }
}
