using Tikora.Navigation;
using Tikora.Platform.Drawing;
using Tikora.Practice;

namespace Tikora.Tests.App;

public sealed class PracticePageTests
{
    private static readonly DateTimeOffset s_today = new(2026, 3, 31, 20, 0, 0, TimeSpan.FromHours(2));

    private static string Text(AppHost app, string name) => app.Host.Scene.Find(name)!.GetComponent<TextLabel>()!.Text;

    private static PracticeView Open(AppHost app)
    {
        app.PastStartup();
        app.Host.Click("MenuButton");
        app.Host.RunFor(0.3);
        app.Host.Click("MenuPractice");
        app.Host.RunFor(0.3);
        PracticeView view = app.Parts.PracticePage;
        Assert.True(view.Page.ActiveInHierarchy);
        Assert.Equal(Pages.Practice, app.Menu.PageID);
        return view;
    }

    [Fact]
    public void The_page_opened_from_the_side_menu_shows_a_month_of_the_log_and_the_back_key_leaves_it()
    {
        var clock = new ManualWallClock(s_today, ManualWallClock.PlusTwo);
        using var app = new AppHost(wallClock: clock, seedData: data => PracticeFixture.Write(data, PracticeFixture.Month(s_today)));
        PracticeView view = Open(app);

        PracticeSummary shown = view.Shown!;
        // Today: 8 + (29 × 7 mod 17) = 24 min of From-To.
        Assert.Equal("24", Text(app, "PracticeTodayMinutes"));
        Assert.Equal("of 20 min", Text(app, "PracticeTodayGoal"));
        Assert.Equal("GoalRing100", view.Ring.SpriteName);
        // Days 9 and 10 back were skipped: 9 days in a row up to today.
        Assert.Equal("9 days", Text(app, "PracticeStreak"));
        Assert.Equal(["From-To", "Program"], shown.Tempos.Select(t => t.Label));
        Assert.Equal((90.0, 112.0), (shown.Tempos[0].Points[0].Value, shown.Tempos[0].Points[^1].Value));
        Assert.Equal(7, CountBars(app));

        app.Host.Click("PracticeMonth");
        Assert.Equal(27, CountBars(app));
        app.Host.Click("PracticeGoalPlus");
        Assert.Equal("of 25 min", Text(app, "PracticeTodayGoal"));
        Assert.Equal("GoalRing96", view.Ring.SpriteName);
        Assert.Equal(25, app.Services.Prefs.GetInt(PracticeView.GoalKey, 0));

        app.Host.KeyDown(Tikora.Platform.Input.Key.Escape);
        app.Host.RunFor(1.0 / 60);
        Assert.False(view.Page.ActiveInHierarchy);
        Assert.Equal(Pages.Play, app.Menu.PageID);
    }

    [Fact]
    public void An_empty_log_shows_an_empty_ring_no_bars_and_says_what_fills_the_page()
    {
        using var app = new AppHost(wallClock: new ManualWallClock(s_today, ManualWallClock.PlusTwo));
        PracticeView view = Open(app);
        Assert.Equal(("0", "0 days", "GoalRing0"), (Text(app, "PracticeTodayMinutes"), Text(app, "PracticeStreak"), view.Ring.SpriteName));
        Assert.Equal(0, CountBars(app));
        Assert.Contains("No practice yet", app.Host.Scene.Find("MinutesCard")!.FindDescendant("Note")!.GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_text_of_the_page_reads_at_least_4_5_to_1_on_the_cards()
    {
        using var app = new AppHost(wallClock: new ManualWallClock(s_today, ManualWallClock.PlusTwo), seedData: data => PracticeFixture.Write(data, PracticeFixture.Month(s_today)));
        PracticeView view = Open(app);
        var texts = new List<TextLabel>();
        Collect(view.Page.Transform, texts);
        Assert.True(texts.Count > 30);
        // The cards are the lighter of the page's two grounds.
        Assert.All(texts, t => Assert.True(Contrast(t.Color, Design.Look.Surface) >= 4.5, $"{t.GameObject.Name} \"{t.Text}\": {Contrast(t.Color, Design.Look.Surface):0.00}"));
    }

    private static void Collect(Tikora.Platform.Transform t, List<TextLabel> into)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }
        if (t.GameObject.GetComponent<TextLabel>() is TextLabel label && label.Text.Length > 0)
        {
            into.Add(label);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    private static double Contrast(Tikora.Platform.Color32 a, Tikora.Platform.Color32 b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Tikora.Platform.Color32 c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    private static int CountBars(AppHost app)
    {
        Tikora.Platform.GameObject chart = app.Host.Scene.Find("MinutesChart")!;
        int bars = 0;
        for (int i = 0; i < chart.Transform.ChildCount; i++)
        {
            if (chart.Transform.GetChild(i).GameObject.Name.StartsWith("Bar", StringComparison.Ordinal))
            {
                bars++;
            }
        }
        return bars;
    }
}
