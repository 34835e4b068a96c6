/*
 * Checks how the row of beat cells pictures the gap trainer and the subdivisions in a running app.
 * The tests read the ticker's own bar and beat, BarsShown and ti, rather than the transport's
 * counter, so they follow what is on screen even when the picture is offset from the sound. Cells
 * are judged by their colour and by which of two children, cross or number, is active.
 */
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Tests.App;

public sealed class BeatRowTrainerTests
{
    /// <summary>
    /// The preferences are seeded as the app is built, so the offset and the beats per bar are in
    /// place before the first frame.
    /// </summary>
    private static AppHost Standard(int offsetMs, int beats = 4) => new(seedPrefs: prefs =>
    {
        prefs.SetInt("Sbpm", 120);
        prefs.SetInt("Res1S", beats);
        prefs.SetInt(PictureOffset.PreferenceKey, offsetMs);
    });

    // The cell's cross and its number: one shows, never both.
    private static (bool Cross, bool Number) Face(SpriteRenderer cell)
    {
        bool cross = false;
        bool number = false;
        for (int i = 0; i < cell.Transform.ChildCount; i++)
        {
            // The label is looked for first and the sprite second, so a child carrying both would
            // count as the number. A child with neither is passed over.
            GameObject child = cell.Transform.GetChild(i).GameObject;
            if (child.GetComponent<TextLabel>() is not null)
            {
                number = child.ActiveSelf;
            }
            else if (child.GetComponent<SpriteRenderer>() is not null)
            {
                cross = child.ActiveSelf;
            }
        }
        return (cross, number);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void A_silent_bar_dims_the_row_as_the_picture_shows_it_while_the_counters_go_on(int offsetMs)
    {
        using AppHost app = Standard(offsetMs);
        app.PastStartup();
        VisualTicker row = app.Transport.Tickers;
        app.Transport.SetGapTrainer(new GapTrainer(1, 1, 0, false, 1));
        app.Transport.ClickStart();

        // 4/4 at 120: bars of 2 s; the second is silent. Every frame the row shows it, it shows it silent, and only then.
        int silentFrames = 0;
        double end = app.Host.Now + 8;
        // Runs until beat 2 of the third bar shows, about 4.5 s after the first click plus any
        // offset, so the 8 s limit is only reached if the row stalls.
        while (row.BarsShown < 3 || row.ti < 2)
        {
            app.Host.RunFor(1.0 / 60);
            Assert.True(app.Host.Now < end, "the third bar never showed");
            // ti counts beats from 1. Asking for at least 1 leaves out frames where the bar is
            // already 2 but no beat of it is shown.
            bool inSilentBar = row.BarsShown == 2 && row.ti >= 1;
            // Comparing for equality catches both faults: a silent bar shown as played, and a
            // played bar shown as silent.
            Assert.True(inSilentBar == row.ShowsSilentBar, $"bar {row.BarsShown} beat {row.ti} at {app.Host.Now:F3}: {row.ShowsSilentBar}");
            if (inSilentBar)
            {
                silentFrames++;
                SpriteRenderer lit = row.tkBeats[row.ti - 1];
                Assert.Equal(row.SilentLit, lit.Color);
                Assert.Equal(row.RowSilent, row.tkBase.Color);
                for (int i = 0; i < row.tkBeats.Count; i++)
                {
                    Assert.Equal((true, false), Face(row.tkBeats[i]));
                }
                Assert.Equal("2", row.BarFigure!.PlainText);
            }
        }
        // A 2 s bar at 60 frames a second is 120 frames, with ten either way for where its edges
        // fall. The range also proves that the checks inside the loop ran.
        Assert.InRange(silentFrames, 110, 130);
        Assert.Equal(row.RowRest, row.tkBase.Color);
        // Beat 2 is the lit one here, so after the silent bar it has its ordinary lit colour and
        // its number back.
        Assert.Equal(row.myCol[0], row.tkBeats[1].Color);
        Assert.Equal((false, true), Face(row.tkBeats[1]));
        Assert.Equal("3", row.BarFigure!.PlainText);
    }

    [Fact]
    public void A_beat_muted_at_random_shows_its_cross_while_lit_and_its_number_again_after()
    {
        using AppHost app = Standard(0);
        app.PastStartup();
        VisualTicker row = app.Transport.Tickers;
        // Every beat but the downbeat muted.
        app.Transport.SetGapTrainer(new GapTrainer(0, 0, 100, false, 3));
        app.Transport.ClickStart();
        // The downbeat of bar 2 is looked at because it shows its number even with every other
        // beat muted.
        Assert.True(app.Host.RunUntil(() => row.BarsShown == 2 && row.ti == 1, 5));
        app.Host.RunFor(0.05);
        Assert.Equal((false, true), Face(row.tkBeats[0]));
        Assert.True(app.Host.RunUntil(() => row.ti == 3, 2));
        app.Host.RunFor(0.05);
        Assert.Equal((true, false), Face(row.tkBeats[2]));
        // One muted beat changes only its own face: the lit colour stays the ordinary one and the
        // row does not count as silent.
        Assert.Equal(row.myCol[0], row.tkBeats[2].Color);
        Assert.False(row.ShowsSilentBar);
        Assert.True(app.Host.RunUntil(() => row.ti == 4, 2));
        app.Host.RunFor(0.05);
        Assert.Equal((false, true), Face(row.tkBeats[2]));
        Assert.Equal((true, false), Face(row.tkBeats[3]));
    }

    /// <summary>
    /// There are clicks − 1 marks to a beat: 4 clicks over 3 beats give 9, over 16 beats 48. At 17
    /// beats no marks are shown at all.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 4, 8)]
    [InlineData(4, 3, 9)]
    [InlineData(4, 16, 48)]
    [InlineData(4, 17, 0)]
    public void The_clicks_between_the_beats_show_as_marks_inside_each_beats_slot(int clicks, int beats, int marks)
    {
        using AppHost app = Standard(0, beats);
        app.PastStartup();
        VisualTicker row = app.Transport.Tickers;
        app.Transport.SetSubdivision(0, clicks);
        app.Host.RunFor(0.05);
        var shown = new List<float>();
        // Positions are gathered in array order, and the check below relies on that order being
        // beat by beat, left to right.
        for (int i = 0; i < row.SubMarks.Length; i++)
        {
            if (row.SubMarks[i].GameObject.ActiveSelf)
            {
                shown.Add(row.SubMarks[i].Transform.Position.X);
            }
        }
        Assert.Equal(marks, shown.Count);
        if (marks == 0)
        {
            return;
        }
        // Mark k of beat b stands k/clicks of the way along beat b's step: after its cell's left edge, before the next's.
        float step = row.tkBase.Width / 100f / beats;
        // The base's position is its centre, so half its width is taken off to reach the left
        // edge.
        float left = row.tkBase.Transform.Position.X - (row.tkBase.Width / 200f);
        for (int b = 0; b < beats; b++)
        {
            for (int k = 1; k < clicks; k++)
            {
                // With 3 clicks, the first mark of beat 2 is at index 2 × 2 + 1 − 1 = 4 and stands
                // 2⅓ steps from the left edge.
                Assert.Equal(left + (step * (b + ((float)k / clicks))), shown[(b * (clicks - 1)) + k - 1], 3);
            }
        }
        app.Transport.SetSubdivision(0, 1);
        app.Host.RunFor(0.05);
        Assert.DoesNotContain(row.SubMarks, m => m.GameObject.ActiveSelf);
    }
}
