/*
 * Runs the whole app headless with a gap trainer that silences bars, taps along, and checks the
 * timing figure worked out from those taps. PlayTapping seeds the preferences, finds the first
 * click in the recorded audio, schedules taps from it and returns both the label's text and the
 * drift stored in the practice log. The tap tests differ only in the delays and picture offset
 * they pass in; a separate test checks where the tap hint sits on the page.
 */
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Practice;

namespace Tikora.Tests.App;

public sealed class AloneTapsTests
{
    private const int Gap = 28800; // frames between beats at 100 BPM, 48 kHz

    // Beats 8 to 15 of each 16 are the silent bars of a 2:2 gap in 4/4.
    private static bool Silent(int beat) => beat % 16 >= 8;

    /// <summary>
    /// The delay function gets the beat index, counted from 0, and returns milliseconds after that
    /// beat; negative taps early and null leaves the beat untapped.
    /// </summary>
    private static (string Shown, DriftFigure? Logged) PlayTapping(Func<int, double?> tapAfterMs, Key key = Key.T, int? pictureOffsetMs = null)
    {
        using var app = new AppHost(seedPrefs: p =>
        {
            if (pictureOffsetMs is int offset)
            {
                p.SetInt("AvOffsetMs", offset);
            }
            p.SetInt("Sbpm", 100);
            p.SetInt("GapOn", 1);
            p.SetInt("GapPlay", 2);
            p.SetInt("GapMute", 2);
        });
        app.Host.RunFor(0.5);
        app.Transport.ClickStart();
        app.Host.RunFor(0.1);
        long first = app.ClickOnsets()[0];
        for (int beat = 0; beat < 36; beat++)
        {
            if (!Silent(beat) || tapAfterMs(beat) is not double ms)
            {
                continue;
            }
            // Each time is reckoned from the first onset, so rounding cannot build up from beat to
            // beat: beat 8 with 30 ms falls 4.8 + 0.03 = 4.83 s after it.
            double at = ((first + ((long)beat * Gap)) / 48000.0) + (ms / 1000.0);
            app.Host.RunFor(at - app.Host.Now);
            app.Host.TapKey(key);
        }
        app.Host.RunFor(((first + (36L * Gap)) / 48000.0) - app.Host.Now);
        string shown = app.Host.Scene.Find("AloneFigure")!.GetComponent<TextLabel>()!.Text;
        app.Transport.ClickStart();
        app.Host.RunFor(1.0 / 60);
        // Assert.Single also requires the run to have left exactly one log entry, even when
        // nothing was tapped.
        return (shown, Assert.Single(PracticeRecorderTests.Entries(app)).Drift);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_tap_hint_stands_just_above_the_beat_rows_card_on_the_page_playing(int mode)
    {
        using var app = new AppHost(seedPrefs: p =>
        {
            p.SetInt("Mt", mode);
            p.SetInt("GapOn", 1);
            p.SetInt("GapPlay", 1);
            p.SetInt("GapMute", 1);
        });
        app.PastStartup();
        app.Transport.ClickStart();
        app.Host.RunFor(0.5);
        TextLabel hint = app.Host.Scene.Find("AloneHint")!.GetComponent<TextLabel>()!;
        Assert.True(hint.GameObject.ActiveSelf);
        SpriteRenderer card = app.Host.Scene.Find("BeatCard")!.GetComponent<SpriteRenderer>()!;
        // Half the height at 100 pixels a unit: a card 300 high reaches 1.5 above its position.
        float cardTop = card.Transform.Position.Y + (card.Height / 200f);
        // Its 23-pixel line clear of the card's edge, and not far above it.
        Assert.InRange(hint.Transform.Position.Y - cardTop, 0.18f, 0.3f);
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData(40, 70)]
    public void Taps_30_ms_late_on_every_silent_beat_read_30_ms_late_on_the_page_and_in_the_log(int? pictureOffsetMs, int tapAfterMs)
    {
        // A picture offset of 40 ms: the click is heard 40 ms after it is made, so taps 70 ms after it are 30 ms late.
        (string shown, DriftFigure? logged) = PlayTapping(_ => tapAfterMs, pictureOffsetMs: pictureOffsetMs);
        Assert.Equal("Alone: +30 ms late · spread 0 ms", shown);
        DriftFigure drift = Assert.NotNull(logged);
        Assert.InRange(drift.MedianMs, 29, 31);
        // The 36 beats played hold two silent stretches, 8 to 15 and 24 to 31, so 16 taps.
        Assert.Equal(16, drift.Taps);
    }

    [Fact]
    public void Taps_at_random_read_as_a_wide_spread_and_no_taps_as_no_figure()
    {
        // The fixed seed repeats the same delays on each run. Within ±250 ms, taps on neighbouring
        // beats 600 ms apart stay in order.
        var random = new Random(30);
        (string shown, DriftFigure? logged) = PlayTapping(_ => random.Next(-250, 250), Key.Space);
        DriftFigure drift = Assert.NotNull(logged);
        Assert.True(drift.SpreadMs > 100, $"spread {drift.SpreadMs} ms");
        Assert.StartsWith("Alone: ", shown, StringComparison.Ordinal);

        (shown, logged) = PlayTapping(_ => null);
        Assert.Equal("", shown);
        Assert.Null(logged);
    }
}
