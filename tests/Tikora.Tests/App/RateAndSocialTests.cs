using System.Numerics;
using System.Text.Json;
using Tikora.Corventa;
using Tikora.Design;
using Tikora.Platform.Input;
using Tikora.Platform.Services;
using Tikora.Rating;

namespace Tikora.Tests.App;

/// <summary>The rating prompt and the outside links on the headless app.</summary>
public sealed class RateAndSocialTests
{
    private const string StoreListing = "https://play.google.com/store/apps/details?id=com.corventa.tikora";

    // The stored answer (Rated, Low), the launches before this one → the stops, of 20, at which the prompt opens.
    [Theory]
    [InlineData(0, -1, 0, "16")]
    [InlineData(0, -1, 1, "8")]
    [InlineData(0, -1, 5, "8")]
    [InlineData(101, 0, 5, "")]
    [InlineData(242, 0, 5, "")]
    [InlineData(101, 1, 5, "")]
    [InlineData(100, 1, 5, "1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20")]
    public void The_prompt_opens_at_the_stops_its_rule_chooses_and_the_back_key_closes_it(int rated, int low, int launches, string expected)
    {
        using AppHost app = Launch(launches, rated, low);
        var opened = new List<int>();

        for (int stop = 1; stop <= 20; stop++)
        {
            PlayAndStop(app);
            if (app.Parts.Rate.StarsPar.ActiveSelf)
            {
                opened.Add(stop);
                Assert.Equal(8, app.Menu.PageID);
                Assert.True(app.Parts.Rate.Fon.ActiveSelf);
                app.Back();
                Assert.False(app.Parts.Rate.StarsPar.ActiveSelf || app.Parts.Rate.Fon.ActiveSelf);
            }
            Assert.Equal(0, app.Menu.PageID);
        }

        Assert.Equal(expected, string.Join(",", opened));
        Assert.Equal((rated, low), (app.Services.Prefs.GetInt("Rated", 0), app.Services.Prefs.GetInt("Low", -1)));
    }

    // A star of the prompt (0 is the first) → the answer stored under "Low".
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    public void A_star_answers_at_once_on_disk_thanks_a_second_later_and_gives_the_page_back(int star, int low)
    {
        using AppHost app = Launch(1);
        int raised = 0;
        app.Parts.Rate.OnRated += () => raised++;
        OpenPrompt(app);

        app.Host.Click("RateWindowStar" + star);

        // Written through at once, not a second later by the store's own timer.
        using (JsonDocument onDisk = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.ConfigDir, "prefs.json"))))
        {
            Assert.Equal((101, low), (onDisk.RootElement.GetProperty("Rated").GetInt32(), onDisk.RootElement.GetProperty("Low").GetInt32()));
        }
        Assert.Equal(1, raised);
        Assert.Equal(low == 0 ? [StoreListing] : [], Opener(app).Urls);
        Assert.False(app.Parts.Rate.StarsPar.ActiveSelf || app.Parts.Rate.CloseButton.GameObject.ActiveSelf);
        // The thanks takes the stars' place at once: no frame shows the backdrop bare.
        Assert.True(app.Parts.Rate.ThanksWindow.ActiveSelf && app.Parts.Rate.Fon.ActiveSelf);
        app.Host.RunFor(2.45);
        Assert.True(app.Parts.Rate.ThanksWindow.ActiveSelf);
        Assert.Equal(8, app.Menu.PageID);
        app.Host.RunFor(0.1);
        Assert.False(app.Parts.Rate.ThanksWindow.ActiveSelf || app.Parts.Rate.Fon.ActiveSelf);
        Assert.Equal(0, app.Menu.PageID);

        // Answered: not asked again in this run.
        for (int stop = 9; stop <= 17; stop++)
        {
            PlayAndStop(app);
            Assert.False(app.Parts.Rate.StarsPar.ActiveSelf);
        }
    }

    [Fact]
    public void The_stars_light_up_to_the_one_under_the_pointer()
    {
        using AppHost app = Launch(1);
        OpenPrompt(app);
        Vector3 third = app.Host.Scene.Find("RateWindowStar2")!.Transform.Position;

        app.Host.PointerMove(third);
        app.Host.RunFor(ShellSteps.Frame);
        Assert.Equal([true, true, true, false, false], Lit());

        app.Host.PointerMove(third + new Vector3(0f, 2f, 0f));
        app.Host.RunFor(ShellSteps.Frame);
        Assert.Equal([false, false, false, false, false], Lit());

        bool[] Lit() => app.Parts.Rate.Stars!.Stars.Select(s => s.Color == Look.Accent).ToArray();
    }

    [Fact]
    public void The_close_button_fades_in_after_a_second_and_closes_without_an_answer()
    {
        using AppHost app = Launch(1);
        // The prompt opened about 0.13 s ago, at the stop.
        OpenPrompt(app);
        app.Host.RunFor(0.8);
        Assert.False(app.Parts.Rate.CloseButton.GameObject.ActiveSelf);
        app.Host.RunFor(0.1);
        Assert.True(app.Parts.Rate.CloseButton.GameObject.ActiveSelf);
        app.Host.RunFor(2);
        Assert.Equal(1f, app.Parts.Rate.CloseButton.Color.Alpha, 2);

        app.Tap("RateWindowClose");

        Assert.False(app.Parts.Rate.StarsPar.ActiveSelf || app.Parts.Rate.Fon.ActiveSelf || app.Parts.Rate.CloseButton.GameObject.ActiveSelf);
        Assert.Equal(0f, app.Parts.Rate.CloseButton.Color.Alpha, 2);
        Assert.False(app.Services.Prefs.HasKey("Rated") || app.Services.Prefs.HasKey("Low"));
        Assert.Equal(0, app.Menu.PageID);
        Assert.Empty(Opener(app).Urls);
    }

    [Fact]
    public void A_prompt_closed_before_its_close_button_came_opens_next_time_with_the_button_faded_out()
    {
        using AppHost app = Launch(0, rated: 100, low: 1);
        PlayAndStop(app);
        app.Host.RunFor(0.5);
        app.Back();
        app.Host.RunFor(1.5);
        Assert.False(app.Parts.Rate.CloseButton.GameObject.ActiveSelf);

        PlayAndStop(app);
        app.Host.RunFor(1.1);

        Assert.True(app.Parts.Rate.CloseButton.GameObject.ActiveSelf);
        Assert.True(app.Parts.Rate.CloseButton.Color.Alpha < 0.2f);
    }

    // Where the 8th stop happens → the page under the prompt, given back when it closes.
    [Theory]
    [InlineData("play", 0)]
    [InlineData("menu", 1)]
    [InlineData("settings", 4)]
    [InlineData("editor", 2)]
    public void The_prompt_keeps_the_back_key_and_gives_back_the_page_it_covers(string where, byte covered)
    {
        using AppHost app = Launch(1);
        if (where == "editor")
        {
            app.Walk("automated,editor");
        }
        for (int stop = 1; stop < 8; stop++)
        {
            PlayAndStop(app);
        }
        app.Host.TapKey(Key.Space);
        app.Host.RunFor(0.2);
        if (where is "menu" or "settings")
        {
            app.Walk(where);
        }
        else
        {
            app.Host.TapKey(Key.Space);
        }
        app.Host.RunFor(0.3);
        Assert.True(app.Parts.Rate.StarsPar.ActiveSelf);
        Assert.Equal(8, app.Menu.PageID);

        app.Back();

        Assert.Equal(covered, app.Menu.PageID);
        Assert.Equal(where == "settings", app.Settings.PageParent.ActiveSelf);
        Assert.Equal(where == "editor", app.Menu.AutomateParent.ActiveSelf);
    }

    [Fact]
    public void After_the_prompt_the_count_in_works_again_on_the_play_page()
    {
        using AppHost app = Launch(1);
        app.ChooseMode("ModeFromTo");
        OpenPrompt(app);
        app.Host.Click("RateWindowStar0");
        app.Host.RunFor(4);
        app.Settings.Toogles[2].ToogOn();

        app.Host.TapKey(Key.Space);

        Assert.True(app.Transport.isPre);
    }

    [Fact]
    public void A_back_press_during_the_thanks_closes_the_prompt_only_and_the_page_under_it_stays()
    {
        using AppHost app = Launch(1);
        app.Walk("automated,editor");
        OpenPrompt(app);
        app.Host.Click("RateWindowStar1");
        app.Host.RunFor(1.5);
        Assert.True(app.Parts.Rate.ThanksWindow.ActiveSelf);

        app.Back();
        Assert.Equal(2, app.Menu.PageID);
        app.Host.RunFor(2.5);

        Assert.False(app.Parts.Rate.ThanksWindow.ActiveSelf || app.Parts.Rate.Fon.ActiveSelf);
        Assert.Equal(2, app.Menu.PageID);
        Assert.True(app.Menu.AutomateParent.ActiveSelf);
    }

    [Fact]
    public void The_settings_pages_stars_answer_too_and_the_run_does_not_ask_again()
    {
        using AppHost app = Launch(1);
        app.Walk("settings,rate");

        app.Host.Click("RateStar4");
        app.Host.RunFor(1.1);
        Assert.True(app.Parts.Rate.ThanksWindow.ActiveSelf);
        app.Host.RunFor(2.5);

        Assert.False(app.Parts.Rate.ThanksWindow.ActiveSelf || app.Parts.Rate.Fon.ActiveSelf);
        Assert.Equal(6, app.Menu.PageID);
        Assert.Equal([StoreListing], Opener(app).Urls);
        app.Walk("back,back");
        for (int stop = 1; stop <= 8; stop++)
        {
            PlayAndStop(app);
        }
        Assert.False(app.Parts.Rate.StarsPar.ActiveSelf);
    }

    [Theory]
    [InlineData("RowVideos", "https://www.youtube.com/@corventa")]
    [InlineData("RowFollow", "https://www.instagram.com/corventa")]
    [InlineData("RowMoreApps", "https://play.google.com/store/apps/developer?id=Corventa")]
    [InlineData("RowWebsite", "https://www.corventa.com")]
    [InlineData("RowPrivacy", "https://www.corventa.com/privacy/")]
    [InlineData("RowTerms", "https://www.corventa.com/terms/")]
    [InlineData("RowContact", "mailto:support@corventa.com?subject=Tikora%20(Android)%20Support")]
    public void Each_link_row_opens_its_address(string row, string url)
    {
        using AppHost app = Launch(1);
        app.Walk("settings");

        app.TapSettingsRow(row);

        Assert.Equal([url], Opener(app).Urls);
        Assert.False(app.Parts.Rate.Notice!.Window.ActiveSelf);
    }

    [Fact]
    public void Where_no_program_opens_links_a_notice_shows_the_address_for_a_while()
    {
        using AppHost app = Launch(1);
        Opener(app).Opens = false;
        app.Walk("settings");
        LinkNotice notice = app.Parts.Rate.Notice!;

        app.TapSettingsRow("RowVideos");
        Assert.True(notice.Window.ActiveSelf);
        Assert.Equal("https://www.youtube.com/@corventa", notice.Address.Text);
        app.Host.RunFor(LinkNotice.ShowSeconds - 1);
        Assert.True(notice.Window.ActiveSelf);
        app.Host.RunFor(1);
        Assert.False(notice.Window.ActiveSelf);

        app.Tap("RowVideos");
        app.Tap("LinkNoticeCard");
        Assert.False(notice.Window.ActiveSelf);

        // Its button copies the whole address, unwrapped, and the notice stays until its close button.
        app.Tap("RowVideos");
        app.Tap("LinkNoticeCopy");
        Assert.Equal("https://www.youtube.com/@corventa", ((MemoryClipboard)app.Services.Clipboard).Text);
        Assert.Equal(LinkNotice.CopiedText, notice.CopyLabel!.PlainText);
        Assert.True(notice.Window.ActiveSelf);
        app.Tap("LinkNoticeClose");
        Assert.False(notice.Window.ActiveSelf);
        app.Tap("RowVideos");
        Assert.Equal(LinkNotice.CopyText, notice.CopyLabel.PlainText);
    }

    [Theory]
    [InlineData("https://www.corventa.com", "https://www.corventa.com")]
    [InlineData(StoreListing, "https://play.google.com/store/apps/\ndetails?id=com.corventa.tikora")]
    [InlineData("https://a.test/0123456789012345678901234567890123456789", "https://a.test/\n012345678901234567890123456789012345\n6789")]
    public void A_long_address_goes_on_more_lines_after_a_slash_where_it_can(string url, string wrapped)
    {
        Assert.Equal(wrapped, LinkNotice.Wrapped(url));
    }

    [Fact]
    public void The_store_addresses_the_environment_gives_are_the_ones_a_high_answer_and_more_apps_open()
    {
        var environment = new Dictionary<string, string>
        {
            [OutsideLinks.StoreListingVariable] = "https://store.test/listing",
            [OutsideLinks.StoreDeveloperPageVariable] = "https://store.test/maker",
        };
        using var app = new AppHost(links: OutsideLinks.FromEnvironment(name => environment.GetValueOrDefault(name)));
        app.PastStartup();

        app.Parts.Rate.RateHigh();
        app.Settings.OpenOurApps();

        Assert.Equal(["https://store.test/listing", "https://store.test/maker"], Opener(app).Urls);
        OutsideLinks unset = OutsideLinks.FromEnvironment(_ => "");
        Assert.Equal((AppDefs.AppStore_Google_Rate, AppDefs.AppStore_Google_DevPage), (unset.StoreListing, unset.StoreDeveloperPage));
    }

    private static RecordingUrlOpener Opener(AppHost app) => (RecordingUrlOpener)app.Services.Urls;

    private static AppHost Launch(int launchesBefore, int rated = 0, int low = -1)
    {
        var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("CVA_AppLaunch", launchesBefore);
            if (rated != 0)
            {
                prefs.SetInt("Rated", rated);
                prefs.SetInt("Low", low);
            }
        });
        app.PastStartup();
        return app;
    }

    private static void PlayAndStop(AppHost app)
    {
        app.Host.TapKey(Key.Space);
        app.Host.RunFor(0.2);
        app.Host.TapKey(Key.Space);
        app.Host.RunFor(0.1);
    }

    // A second launch: the 8th stop asks.
    private static void OpenPrompt(AppHost app)
    {
        for (int stop = 1; stop <= 8; stop++)
        {
            PlayAndStop(app);
        }
        Assert.True(app.Parts.Rate.StarsPar.ActiveSelf);
    }
}
