using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Practice;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>The practice page: a header with the way back, then a scrolling column of cards drawn from the log.</summary>
public static class PracticePage
{
    /// <summary>Width and height in pixels of a chart on the page and in the log's pictures.</summary>
    public const float ChartWidth = 480f;
    public const float ChartHeight = 220f;

    private const float CardWidth = 504f;
    private const float CardGap = 0.22f;
    private const float CaptionInset = 0.34f;

    /// <summary>Builds the page (hidden), its view and its entry in <paramref name="menu"/>'s side menu.</summary>
    public static PracticeView Build(Scene scene, MenuManager menu)
    {
        GameObject page = SceneKit.Node(scene, "PracticePage", null, 0f, 0f, ShellFrame.PageZ - 2f);
        Transform p = page.Transform;
        SpriteRenderer backdrop = SceneKit.Sprite(scene, "PracticeBackdrop", p, Look.Rect, Look.Background, ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 0f);
        // The play page stays under this one: its touches end here.
        backdrop.GameObject.AddComponent<HitArea>();
        PracticeView view = page.AddComponent<PracticeView>();
        view.Page = page;

        GameObject header = SceneKit.Node(scene, "PracticeHeader", p, 0f, ShellLook.HeaderY, -0.6f);
        SceneKit.PinToTop(header);
        SceneKit.Sprite(scene, "PracticeHeaderBack", header.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 100f, 0f, 0f, 0.05f);
        SpriteRenderer back = SceneKit.Sprite(scene, "PracticeBack", header.Transform, Look.BackIcon, Look.Text, 44f, 44f, -2.25f, 0f, -0.1f);
        SceneKit.Clickable(back.GameObject, view.Close, 96f, 96f);
        SceneKit.Text(scene, "PracticeTitle", header.Transform, "Practice", 40f, Look.Text, 0f, 0f, -0.1f, bold: true);
        SceneKit.Sprite(scene, "PracticeHeaderLine", header.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, ShellLook.HeaderLineY - ShellLook.HeaderY, -0.1f);

        float visible = ShellLook.HeaderLineY + (Camera.DesignHeight * 0.5f);
        GameObject list = SceneKit.Node(scene, "PracticeList", p, 0f, (ShellLook.HeaderLineY - (Camera.DesignHeight * 0.5f)) * 0.5f, -0.3f);
        HitArea area = list.AddComponent<HitArea>();
        area.Width = ShellLook.CoverPixels;
        area.Height = visible * 100f;
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        scroll.ViewportWidth = ShellLook.CoverPixels;
        scroll.ViewportHeight = visible * 100f;
        scroll.VisibleLength = visible;
        GameObject top = SceneKit.Node(scene, "PracticeListTop", list.Transform, 0f, visible * 0.5f, 0f);
        Transform content = SceneKit.Node(scene, "PracticeContent", top.Transform).Transform;
        scroll.Content = content;
        view.Scroll = scroll;

        BuildToday(scene, content, view);
        view.Charts = SceneKit.Node(scene, "PracticeCharts", content, 0f, -(TodayHeight + CardGap + 0.1f), 0f).Transform;
        view.Spans =
        [
            SpanButton(scene, content, "PracticeWeek", "7 days", 0.95f, () => view.ShowDays(7)),
            SpanButton(scene, content, "PracticeMonth", "30 days", 1.9f, () => view.ShowDays(PracticeSummary.MonthDays)),
        ];
        view.SpanCol = [Look.Accent, Look.DimText];
        view.Draw = (charts, summary, days) => DrawCharts(scene, charts, summary, days);
        view.RingSprite = PracticeLook.GoalRing;
        BuildMenuEntry(scene, menu, view);
        page.SetActive(false);
        return view;
    }

    private const float TodayHeight = 2.3f;

    // Under the play modes in the side menu, above the settings.
    private static void BuildMenuEntry(Scene scene, MenuManager menu, PracticeView view)
    {
        const float Y = -2.55f;
        const float TextX = 0.35f;
        Transform drawer = menu.Menu.Transform;
        GameObject entry = SceneKit.Node(scene, "MenuPractice", drawer, SideMenu.Width * 0.5f, Y - 0.17f, -0.1f);
        SceneKit.Clickable(entry, () =>
        {
            menu.CloseMenu();
            view.Open();
        }, SideMenu.Width * 100f, 100f).PressedScale = 1f;
        SceneKit.Text(scene, "MenuPracticeTitle", drawer, "Practice", 36f, Look.Text, TextX, Y, -0.2f, TextAlign.Left, bold: true);
        SceneKit.Text(scene, "MenuPracticeLine", drawer, "Time, tempos and streak", 23f, Look.DimText, TextX, Y - 0.37f, -0.2f, TextAlign.Left);
    }

    private static void BuildToday(Scene scene, Transform content, PracticeView view)
    {
        Transform card = Card(scene, content, "PracticeToday", 0.1f, TodayHeight, "TODAY");
        view.Ring = SceneKit.Sprite(scene, "PracticeRing", card, PracticeLook.GoalRing(0), Look.Text, 168f, 168f, -1.35f, -0.12f, -0.1f);
        view.TodayMinutes = SceneKit.Text(scene, "PracticeTodayMinutes", card, "0", 60f, Look.Text, -1.35f, -0.02f, -0.2f, bold: true);
        view.TodayGoal = SceneKit.Text(scene, "PracticeTodayGoal", card, "", 20f, Look.DimText, -1.35f, -0.42f, -0.2f);
        const float RightX = 0.15f;
        SceneKit.Text(scene, "PracticeStreakCaption", card, "Streak", 24f, Look.DimText, RightX, 0.5f, -0.2f, TextAlign.Left);
        view.Streak = SceneKit.Text(scene, "PracticeStreak", card, "", 36f, Look.Text, RightX, 0.12f, -0.2f, TextAlign.Left, bold: true);
        SceneKit.Text(scene, "PracticeGoalCaption", card, "Daily goal", 24f, Look.DimText, RightX, -0.36f, -0.2f, TextAlign.Left);
        SpriteRenderer minus = SceneKit.Sprite(scene, "PracticeGoalMinus", card, ControlLook.MinusRound, Look.Text, 48f, 48f, RightX + 0.25f, -0.78f, -0.2f);
        SceneKit.Clickable(minus.GameObject, () => view.StepGoal(-PracticeView.GoalStep), 68f, 68f);
        view.GoalValue = SceneKit.Text(scene, "PracticeGoalValue", card, "", 28f, Look.Text, RightX + 1.07f, -0.78f, -0.2f, bold: true);
        SpriteRenderer plus = SceneKit.Sprite(scene, "PracticeGoalPlus", card, ControlLook.PlusRound, Look.Text, 48f, 48f, RightX + 1.9f, -0.78f, -0.2f);
        SceneKit.Clickable(plus.GameObject, () => view.StepGoal(PracticeView.GoalStep), 68f, 68f);
    }

    // A rounded card hanging from y (its top) with a caption; the returned node is the card's centre.
    private static Transform Card(Scene scene, Transform parent, string name, float top, float height, string caption)
    {
        Transform card = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Surface, CardWidth, height * 100f, 0f, -(top + (height * 0.5f)), 0.1f).Transform;
        SceneKit.Text(scene, name + "Caption", card, caption, 22f, Look.DimText, (-CardWidth / 200f) + 0.22f, (height * 0.5f) - CaptionInset, -0.2f, TextAlign.Left, bold: true);
        return card;
    }

    private static TextLabel SpanButton(Scene scene, Transform content, string name, string text, float x, Action choose)
    {
        float y = -(TodayHeight + CardGap + 0.1f + CaptionInset);
        TextLabel label = SceneKit.Text(scene, name, content, text, 22f, Look.Accent, x, y, -0.5f);
        SceneKit.Clickable(label.GameObject, choose, 96f, 56f).PressedScale = 1f;
        return label;
    }

    // The cards of the minutes, each exercise's tempo and the drift, one under the other; their length in world units.
    private static float DrawCharts(Scene scene, Transform charts, PracticeSummary s, int days)
    {
        const float ChartCard = 2.95f;
        float y = 0f;
        Transform minutes = Card(scene, charts, "MinutesCard", y, ChartCard, "MINUTES PER DAY");
        Transform plot = SceneKit.Node(scene, "MinutesChart", minutes, 0f, -0.22f, -0.1f).Transform;
        if (s.Entries == 0)
        {
            Note(scene, minutes, "No practice yet: press play,\nand each play is kept here", -0.15f);
        }
        else
        {
            ChartKit.Minutes(scene, plot, s.LastDays(days), s.Today, s.GoalMinutes, ChartWidth, ChartHeight);
        }
        y += ChartCard + CardGap;
        foreach (TempoLine line in s.Tempos)
        {
            Transform card = Card(scene, charts, "TempoCard", y, ChartCard, "TEMPO REACHED · " + line.Label.ToUpperInvariant());
            ChartKit.Line(scene, SceneKit.Node(scene, "TempoChart", card, 0f, -0.22f, -0.1f).Transform, line.Points, ChartWidth, ChartHeight, aroundZero: false, "BPM");
            y += ChartCard + CardGap;
        }
        if (s.Tempos.Count == 0)
        {
            Transform card = Card(scene, charts, "TempoCard", y, 1.3f, "TEMPO REACHED");
            Note(scene, card, "Play a From-To ramp or a program:\nthe tempo you reach each day shows here", -0.15f);
            y += 1.3f + CardGap;
        }
        if (s.Drift.Count > 0)
        {
            Transform card = Card(scene, charts, "DriftCard", y, ChartCard, "KEEPING TIME ALONE · MS, + LATE");
            ChartKit.Line(scene, SceneKit.Node(scene, "DriftChart", card, 0f, -0.22f, -0.1f).Transform, s.Drift, ChartWidth, ChartHeight, aroundZero: true, "ms");
            y += ChartCard + CardGap;
        }
        else
        {
            Transform card = Card(scene, charts, "DriftCard", y, 1.3f, "KEEPING TIME ALONE");
            Note(scene, card, "Turn on the gap trainer and tap along in the\nsilences: how far you drift shows here", -0.15f);
            y += 1.3f + CardGap;
        }
        return TodayHeight + CardGap + 0.1f + y + 0.2f;
    }

    /// <summary>
    /// The page's minutes chart (over <paramref name="days"/> days) or its tempo charts, each on its card, under a new
    /// root for a picture; its size in world units.
    /// </summary>
    public static GameObject Picture(Scene scene, PracticeSummary s, string kind, int days, out float width, out float height)
    {
        const float ChartCard = 2.95f;
        GameObject root = SceneKit.Node(scene, "PracticePicture", null);
        int cards = kind == "tempo" ? s.Tempos.Count : 1;
        width = (CardWidth / 100f) + 0.36f;
        height = (cards * (ChartCard + CardGap)) + CardGap;
        Transform top = SceneKit.Node(scene, "PictureTop", root.Transform, 0f, (height * 0.5f) - CardGap, 0f).Transform;
        for (int i = 0; i < cards; i++)
        {
            float y = i * (ChartCard + CardGap);
            if (kind == "tempo")
            {
                TempoLine line = s.Tempos[i];
                Transform card = Card(scene, top, "TempoCard", y, ChartCard, "TEMPO REACHED · " + line.Label.ToUpperInvariant());
                ChartKit.Line(scene, SceneKit.Node(scene, "TempoChart", card, 0f, -0.22f, -0.1f).Transform, line.Points, ChartWidth, ChartHeight, aroundZero: false, "BPM");
            }
            else
            {
                Transform card = Card(scene, top, "MinutesCard", y, ChartCard, "MINUTES PER DAY · LAST " + days.ToString(System.Globalization.CultureInfo.InvariantCulture) + " DAYS");
                ChartKit.Minutes(scene, SceneKit.Node(scene, "MinutesChart", card, 0f, -0.22f, -0.1f).Transform, s.LastDays(days), s.Today, s.GoalMinutes, ChartWidth, ChartHeight);
            }
        }
        return root;
    }

    private static void Note(Scene scene, Transform card, string text, float y = 0f) =>
        SceneKit.Text(scene, "Note", card, text, 22f, Look.DimText, 0f, y, -0.3f);
}
