using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Practice;

/// <summary>
/// The practice page: today's minutes against a daily goal (a ring that fills), the last 7 or 30 days as bars, the
/// streak, the tempo reached per exercise and the drift of the taps in the silences, drawn from the log when the page
/// opens. The goal is stored as "PracGoal". Main thread.
/// </summary>
public sealed class PracticeView : Component
{
    public const string GoalKey = "PracGoal";
    public const int DefaultGoal = 20;
    public const int GoalStep = 5;
    public const int MinGoal = 5;
    public const int MaxGoal = 240;

    public GameObject Page = null!;
    public TextLabel TodayMinutes = null!;
    public TextLabel TodayGoal = null!;
    public TextLabel Streak = null!;
    public TextLabel GoalValue = null!;
    public SpriteRenderer Ring = null!;

    /// <summary>[0] the week's choice, [1] the month's.</summary>
    public TextLabel[] Spans = [];

    /// <summary>[0] the span chosen, [1] the other.</summary>
    public Color32[] SpanCol = [];

    /// <summary>The charts' place: emptied and drawn again from the summary each time the page shows.</summary>
    public Transform Charts = null!;

    /// <summary>Draws the charts under <see cref="Charts"/> for the summary and the days asked for; returns the content's length in world units.</summary>
    public Func<Transform, PracticeSummary, int, float> Draw = null!;

    /// <summary>The scroll area whose content length follows the charts.</summary>
    public ScrollArea Scroll = null!;

    /// <summary>The ring's sprite at each whole percent of the goal, 0 … 100.</summary>
    public Func<int, string> RingSprite = null!;

    private PracticeRecorder _recorder = null!;
    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;
    private byte _pageBefore;
    private int _days = 7;

    /// <summary>What the page shows now; null until it first opens.</summary>
    public PracticeSummary? Shown { get; private set; }

    /// <summary>Days the minutes chart spans: 7 or 30.</summary>
    public int Days => _days;

    /// <summary>The daily goal in minutes, as stored.</summary>
    public int Goal => Math.Clamp(Scene.Services.Prefs.GetInt(GoalKey, DefaultGoal), MinGoal, MaxGoal);

    /// <summary>Main thread, when the scene is built: the log's recorder, the transport (stopped when the page opens), and the pages.</summary>
    public void Connect(PracticeRecorder recorder, Metronome.Tikora transport, IPageNavigator pages)
    {
        _recorder = recorder;
        _transport = transport;
        _pages = pages;
    }

    /// <summary>Shows the page over the play page; a play running stops first, so its entry is whole.</summary>
    public void Open()
    {
        if (_transport.isPlaying)
        {
            _transport.StopMetronome();
        }
        _pageBefore = _pages.PageID;
        _pages.ShowPage(Pages.Practice);
        Page.SetActive(true);
        Refresh();
    }

    /// <summary>Back to the page it was opened from.</summary>
    public void Close()
    {
        Page.SetActive(false);
        _pages.ShowPage(_pageBefore == Pages.Practice ? Pages.Play : _pageBefore);
    }

    /// <summary>Reads the log and draws the page again.</summary>
    public void Refresh()
    {
        List<PracticeEntry> entries = _recorder.Log?.Entries() ?? [];
        DateTimeOffset now = _recorder.Now;
        Shown = PracticeSummary.Of(entries, _recorder.Zone, DateOnly.FromDateTime(now.DateTime), Goal);
        Redraw();
    }

    /// <summary>The minutes chart spans <paramref name="days"/> days (7 or 30).</summary>
    public void ShowDays(int days)
    {
        _days = days == PracticeSummary.MonthDays ? days : 7;
        Redraw();
    }

    /// <summary>Moves the daily goal by <paramref name="by"/> minutes, held in 5 … 240, and stores it.</summary>
    public void StepGoal(int by)
    {
        Scene.Services.Prefs.SetInt(GoalKey, Math.Clamp(Goal + by, MinGoal, MaxGoal));
        if (Shown is PracticeSummary s)
        {
            Shown = s with { GoalMinutes = Goal };
        }
        Redraw();
    }

    private void Redraw()
    {
        if (Shown is not PracticeSummary s)
        {
            return;
        }
        int today = (int)Math.Floor(s.TodayMinutes);
        TodayMinutes.Text = LabelTexts.Number(today);
        TodayGoal.Text = "of " + LabelTexts.Number(s.GoalMinutes) + " min";
        GoalValue.Text = LabelTexts.Number(s.GoalMinutes) + " min";
        Streak.Text = s.Streak == 1 ? "1 day" : LabelTexts.Number(s.Streak) + " days";
        Ring.SpriteName = RingSprite((int)Math.Clamp(Math.Floor(100 * s.TodayMinutes / s.GoalMinutes), 0, 100));
        for (int i = 0; i < Spans.Length; i++)
        {
            bool chosen = (i == 0) == (_days == 7);
            Spans[i].Color = SpanCol[chosen ? 0 : 1];
            Spans[i].Bold = chosen;
        }
        for (int i = Charts.ChildCount - 1; i >= 0; i--)
        {
            Scene.Destroy(Charts.GetChild(i).GameObject);
        }
        float length = Draw(Charts, s, _days);
        Scroll.ContentLength = Math.Max(length, Scroll.VisibleLength);
        Scroll.Offset = Math.Clamp(Scroll.Offset, 0f, Scroll.MaxOffset);
    }
}
