/*
 * Checks the timeline that draws a program as blocks along a strip, using the app on a headless
 * host. The first test measures the drawn sprites at rest, the second compares the playhead and
 * the block starts with clicks found in the recorded sound, and the third plays a program that has
 * to scroll. AppHost comes first, then the program, then the end of start-up, and only then is the
 * view read. Positions are in world units and sprite sizes in pixels, 100 pixels to a unit.
 */
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Programs;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App.Library;

public sealed class TimelineTests
{
    // A ramp up played twice, a steady 3/4, a ramp down in 7/8: 4 × 2 × 2 + 3 × 2 + 7 × 2 clicks.
    private static readonly (byte, byte, int, int, int, int, int)[] s_three =
    [
        (4, 4, 100, 160, 2, 10, 2),
        (3, 4, 120, 120, 2, 10, 1),
        (7, 8, 200, 140, 2, 10, 1),
    ];

    /// <summary>
    /// Widths and shapes both differ, so the strip's length has to come from the window and can't
    /// be one fixed number.
    /// </summary>
    public static TheoryData<float, float> Windows() => new() { { 540f, 960f }, { 432f, 768f }, { 900f, 960f } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_rest_each_segment_is_a_block_as_long_as_it_plays_and_as_tall_as_its_tempo_and_the_strip_fits_the_window(float width, float height)
    {
        using var app = new AppHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, seedPrefs: Automated());
        app.UseProgram(s_three);
        app.PastStartup();
        TimelineView view = app.Timeline();
        ProgramTimeline model = view.Model!;
        List<SpriteRenderer> passes = Passes(view);

        // Four passes (the first segment's two, then one each), end to end across the whole strip.
        Assert.Equal(4, passes.Count);
        float strip = view.Strip.ViewportWidth;
        // The strip takes the whole width of the view less one margin at either side.
        Assert.Equal(app.Host.Scene.Camera.WorldWidth * 100f - (2f * view.MarginPixels), strip, 2);
        Assert.InRange(passes[0].Transform.LocalPosition.X * 100f, 0f, 2f);
        float end = (passes[^1].Transform.LocalPosition.X * 100f) + passes[^1].Width;
        Assert.InRange(end, strip - 2f, strip);
        for (int i = 0; i < 3; i++)
        {
            // The tolerance of 4 pixels takes in the small gaps that Width allows for.
            Assert.Equal(model.SegmentSeconds(i) * view.PixelsPerSecond, Width(passes, i), 4f);
        }
        // Heights follow the tempo: the ramp's slope from its lower tempo to its higher, rising or falling.
        float area = view.AreaPixels;
        // The fastest tempo of the three segments, 200, fills the area. The first pass is a block
        // up to its lower tempo, 100, so half the area, and the ramp child adds the 60 up to 160.
        Assert.Equal(area * 100f / 200f, passes[0].Height, 1);
        SpriteRenderer up = Ramp(passes[0]);
        Assert.Equal((TimelineView.RampUp, area * 60f / 200f), (up.SpriteName, up.Height), Pair());
        // The 3/4 segment holds 120 throughout, so its ramp child is switched off.
        Assert.False(Ramp(passes[2]).GameObject.ActiveSelf);
        Assert.Equal(area * 120f / 200f, passes[2].Height, 1);
        Assert.Equal(TimelineView.RampDown, Ramp(passes[3]).SpriteName);
        Assert.Equal(["4/4", "3/4", "7/8"], Drawn(view, "TimelineSegment").Select(s => s.Transform.GetChild(0).GameObject.GetComponent<TextLabel>()!.Text));
        Assert.Equal("3 segments · " + ProgramTimeline.Clock(model.TotalSeconds), view.Summary.Text);
        Assert.False(view.Playhead.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_playing_the_playhead_is_where_the_recorded_click_is_and_the_blocks_begin_where_their_first_clicks_sound()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram(s_three);
        app.PastStartup();
        TimelineView view = app.Timeline();
        int rate = app.Host.Options.SampleRate;
        // The recording already holds the start-up, so clicks before this frame are left out.
        // Audio.Count covers all channels, hence the division.
        int from = app.Host.Audio.Count / app.Channels;
        app.Transport.ClickStart();
        var seen = new List<(double Position, double Playhead)>();
        while (app.Transport.isPlaying)
        {
            app.Host.RunFor(1.0 / 60);
            // Asked again because playback may have ended within the frame just run.
            if (app.Transport.isPlaying)
            {
                seen.Add((app.Transport.SeenPosition(), view.PlayheadSeconds));
            }
        }
        List<long> clicks = app.ClickOnsets().Where(f => f >= from).ToList();
        // The segments give 16, 6 and 14 clicks, and one more closes the program: 37 in all.
        Assert.Equal((4 * 2 * 2) + (3 * 2) + (7 * 2) + 1, clicks.Count);
        long first = clicks[0];

        // At the first frame that sees each click, the playhead stands at that click's time, within a frame.
        foreach (long click in clicks.SkipLast(1))
        {
            (double position, double playhead) = seen.First(s => s.Position >= click);
            // SeenPosition counts frames of sound, so the distance from the first click over the
            // rate is the time heard. The closing click is skipped above because playback ends
            // with it, and there may be no later sample to find.
            double heard = (position - first) / rate;
            Assert.InRange(playhead - heard, -1.0 / 60, 1.0 / 60);
        }
        ProgramTimeline model = view.Model!;
        // Running totals of the clicks before each segment: none, then 16, then 16 + 6.
        int[] firstClicks = [0, 16, 22];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((clicks[firstClicks[i]] - first) / (double)rate, model.SegmentStart(i), 1.0 / 60);
        }
        // The closing click sounds where the program ends, so it measures the total length.
        Assert.Equal((clicks[^1] - first) / (double)rate, model.TotalSeconds, 1.0 / 60);
    }

    [Fact]
    public void A_program_too_long_to_read_whole_scrolls_to_keep_the_playhead_in_view_and_a_tap_on_a_block_plays_from_it()
    {
        // 33 segments of 12 s counted in seconds: well past what the strip shows at once.
        var program = Enumerable.Range(0, 33).Select(i => ((byte)4, (byte)4, 60 + (i * 7), 60 + (i * 7), 2, 10, 1)).ToArray();
        // Nothing in this test looks at the sound, so it isn't recorded.
        using var app = new AppHost(new HeadlessOptions { SampleRate = 8000, RecordAudio = false }, seedPrefs: Automated(bars: false));
        app.Transport.isAutbar = false;
        app.UseProgram(program);
        app.PastStartup();
        TimelineView view = app.Timeline();
        Assert.True(view.Strip.ContentLength > 1.5f * view.Strip.VisibleLength);
        Assert.Equal(33, Passes(view).Count);

        // Starting at index 30 leaves the last three segments to play, at the far end of the
        // strip.
        TapBlock(app, view, 30);
        Assert.True(app.Transport.isPlaying);
        Assert.Equal(30, app.Transport.AutID);
        app.Host.RunFor(0.5);
        while (app.Transport.isPlaying)
        {
            // Seconds times pixels a second, over 100, gives world units, the unit of the strip's
            // offset and visible length.
            float x = (float)(view.PlayheadSeconds * view.PixelsPerSecond) / 100f;
            Assert.InRange(x - view.Strip.Offset, 0f, view.Strip.VisibleLength);
            app.Host.RunFor(0.5);
        }
        Assert.True(view.Strip.Offset > 0f);
        // Once the program has run out, the position is back at the first segment and not at the
        // one tapped.
        Assert.Equal(0, app.Transport.AutID);
    }

    private static void TapBlock(AppHost app, TimelineView view, int segment)
    {
        GameObject tap = Drawn(view, "TimelineSegment")[segment];
        // Into view first, as a user scrolls it there.
        view.Strip.Offset = Math.Clamp(tap.Transform.LocalPosition.X - (view.Strip.VisibleLength * 0.5f), 0f, view.Strip.MaxOffset);
        // Runs a frame with the new offset before the block's position is read for the tap.
        app.Host.RunFor(1.0 / 60);
        app.Host.PointerDown(tap.Transform.Position);
        app.Host.PointerUp(tap.Transform.Position);
        app.Host.RunFor(0.1);
    }

    /// <summary>
    /// Takes the active children with this name in the order they have in the strip. The tests
    /// index the result by segment or by pass, so they depend on that order being the program's.
    /// </summary>
    private static List<GameObject> Drawn(TimelineView view, string name) =>
        view.Strip.Content!.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.Name == name).Select(c => c.GameObject).ToList();

    private static List<SpriteRenderer> Passes(TimelineView view) =>
        Drawn(view, "TimelinePass").ConvertAll(g => g.GetComponent<SpriteRenderer>()!);

    private static SpriteRenderer Ramp(SpriteRenderer pass) => pass.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;

    // The passes of segment i (the first segment has two), their widths and the gaps between them.
    private static float Width(List<SpriteRenderer> passes, int segment)
    {
        (int first, int count) = segment switch { 0 => (0, 2), 1 => (2, 1), _ => (3, 1) };
        // The left edge of the first pass to the right edge of the last. The 3 pixels make up for
        // the gap at the block's end, so that the result compares with the segment's seconds times
        // PixelsPerSecond.
        float left = passes[first].Transform.LocalPosition.X * 100f;
        float right = (passes[first + count - 1].Transform.LocalPosition.X * 100f) + passes[first + count - 1].Width;
        return right - left + 3f;
    }

    /// <summary>
    /// The sprite name must match exactly and the height within 1 pixel. No hash function is given,
    /// so the comparer serves for equality but not as the key comparer of a set or dictionary.
    /// </summary>
    private static IEqualityComparer<(string, float)> Pair() =>
        EqualityComparer<(string, float)>.Create((a, b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1f);
}
