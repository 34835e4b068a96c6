/*
 * Checks, against a running app, the bar and beat figures of the ticker and the badge that names
 * the active gap trainer. Each test builds its own app, drives it through the transport, lets the
 * host run on in simulated time and then reads the labels. Time moves only through the host, so a
 * change has to be followed by a short run before its picture is read.
 */
using Tikora.Metronome;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

public sealed class BeatFigureTests
{
    private static void Standard(PreferenceStore prefs)
    {
        prefs.SetInt("Sbpm", 120);
        prefs.SetInt("Res1S", 3);
    }

    [Fact]
    public void The_standard_page_counts_bars_and_shows_the_beat_large_and_numbers_the_lit_cell()
    {
        using var app = new AppHost(seedPrefs: Standard);
        VisualTicker tickers = app.Transport.Tickers;
        app.Host.RunFor(1.5);
        Assert.Equal("–", tickers.BarFigure!.PlainText);
        app.Transport.ClickStart();

        // 3/4 at 120: a bar every 1.5 s. Beat 2 of the third bar.
        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 1, 1));
        // Two full bars and one beat separate this click from the first: 2 × 1.5 + 0.5 = 3.5 s,
        // inside the 5 s limit.
        Assert.True(app.Host.RunUntil(() => tickers.BarsShown == 3 && app.Transport.Counter == 2, 5));
        // A tenth of the 0.5 s beat: long enough for frames to draw the click, too short for the
        // next one.
        app.Host.RunFor(0.05);
        Assert.Equal("3", tickers.BarFigure.PlainText);
        Assert.Equal("2", tickers.BeatFigure!.PlainText);
        TextLabel lit = tickers.TmpB!.GameObject.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("2", lit.PlainText);
        Assert.Equal(tickers.NumberLit, lit.Color);
        Assert.Equal(tickers.NumberRest, tickers.tkBeats[0].GameObject.GetComponentInChildren<TextLabel>()!.Color);

        // A stop clears the figures; the next run counts from bar 1 again.
        app.Transport.ClickStart();
        app.Host.RunFor(0.1);
        Assert.Equal("–", tickers.BarFigure.PlainText);
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 2, 2));
        app.Host.RunFor(0.05);
        Assert.Equal("1", tickers.BarFigure.PlainText);
    }

    /// <summary>
    /// The last row mutes three bars but plays none, which counts as no trainer, so a null badge
    /// means hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, "GAP 2+1")]
    [InlineData(0, 0, 30, "MUTE 30%")]
    [InlineData(4, 2, 50, "GAP 4+2 · 50%")]
    [InlineData(0, 3, 0, null)]
    public void The_play_page_says_which_trainer_is_on_and_nothing_while_none_is(int play, int mute, int percent, string? badge)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Transport.SetGapTrainer(new GapTrainer(play, mute, percent, false, 7));
        app.Host.RunFor(0.05);
        TrainerBadge shown = app.Host.Scene.Find("TrainerBadgeRoot")!.GetComponent<TrainerBadge>()!;
        Assert.Equal(badge is not null, shown.Badge.ActiveSelf);
        if (badge is not null)
        {
            Assert.Equal(badge, shown.Label.PlainText);
        }
        app.Transport.SetGapTrainer(GapTrainer.Off);
        app.Host.RunFor(0.05);
        Assert.False(shown.Badge.ActiveSelf);
    }
}
