using System.Drawing;
using Tikora.Platform;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The window redraws only what changed; what it shows must be what a whole redraw would show.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class RedrawWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void After_a_bar_played_and_paused_the_picture_drawn_in_pieces_is_the_picture_drawn_whole()
    {
        using DesktopSession session = DesktopSession.Start(output);
        session.ScreenshotWhen("play-page", PlayPageLook.IsShown);
        // The first start's hint fades out first.
        session.SteadyScreenshot("before");
        // A bar at 90 BPM: the marker crosses the whole beat row and every cell lights once.
        session.Key("space");
        Thread.Sleep(2800);
        session.Key("space");
        Screenshot pieces = session.SteadyScreenshot("in-pieces");

        // A resize draws the whole window again; the way back draws it whole at the old size.
        Rectangle window = session.WindowGeometry();
        session.MoveWindow(window.X, window.Y, window.Width, window.Height - 40);
        Assert.True(Poll.Until(() => session.WindowGeometry().Height == window.Height - 40, TimeSpan.FromSeconds(5)));
        session.MoveWindow(window.X, window.Y, window.Width, window.Height);
        Assert.True(Poll.Until(() => session.WindowGeometry() == window, TimeSpan.FromSeconds(5)));
        Thread.Sleep(500);
        Screenshot whole = session.Screenshot("whole");

        Assert.True(Differing(pieces, whole) == 0, $"{Differing(pieces, whole)} pixels differ between {pieces.Path} and {whole.Path}");
    }

    [Fact]
    public void Twenty_resizes_with_moves_between_each_show_at_once_what_a_fresh_start_at_that_size_shows()
    {
        (int Width, int Height)[] sizes = [(400, 700), (1400, 1000), (1000, 700), (540, 960), (1366, 768)];
        // Each size four times, after each of the others once.
        int[] order = [0, 1, 2, 3, 4, 0, 2, 4, 1, 3, 0, 3, 1, 4, 2, 0, 4, 3, 2, 1];
        using DesktopSession session = DesktopSession.Start(output, screen: "1920x1200", windowManager: true);
        var fresh = new Screenshot[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            (int w, int h) = sizes[i];
            session.RestartApp(seed: s => WritePlace(s, 300, 80, w, h));
            Assert.Equal(new Size(w, h), session.WindowGeometry().Size);
            session.ScreenshotWhen($"fresh-{w}x{h}", PlayPageLook.IsShown);
            // The first start's hint fades out first.
            fresh[i] = session.SteadyScreenshot($"fresh-{w}x{h}");
        }
        session.RestartApp(seed: s => WritePlace(s, 300, 80, 540, 960));
        session.ScreenshotWhen("play-page", PlayPageLook.IsShown);
        session.SteadyScreenshot("start");

        var wrong = new List<string>();
        for (int i = 0; i < order.Length; i++)
        {
            (int w, int h) = sizes[order[i]];
            // A tempo step and back: the last picture before the resize was shown in parts.
            session.Key("Up");
            session.Key("Down");
            Thread.Sleep(400);
            session.MoveWindow(40 + (i % 5 * 90), 30 + (i % 4 * 40), w, h);
            Assert.True(Poll.Until(() => session.WindowGeometry().Size == new Size(w, h), TimeSpan.FromSeconds(5)), $"Resize {i + 1} to {w}x{h}");
            Screenshot expected = fresh[order[i]];
            Screenshot shot = session.ScreenshotWhen($"resize-{i + 1}-{w}x{h}", s => Differing(s, expected, Tolerance) <= MaxDiffering(s), TimeSpan.FromSeconds(2));
            int differing = Differing(shot, expected, Tolerance);
            output.WriteLine($"resize {i + 1} to {w}x{h}: {differing} pixels differ from a fresh start");
            if (differing > MaxDiffering(shot))
            {
                wrong.Add($"resize {i + 1} to {w}x{h}: {differing} pixels differ between {Path.GetFileName(shot.Path)} and {Path.GetFileName(expected.Path)}");
            }
        }
        Assert.True(wrong.Count == 0, "In " + session.ArtifactsDir + ":\n" + string.Join("\n", wrong));
    }

    private static void WritePlace(DesktopSession session, int x, int y, int width, int height) =>
        File.WriteAllText(Path.Combine(session.ConfigDir, "prefs.json"), $"{{\"WindowPlace\": \"{x},{y},{width},{height}\"}}");

    // Pixels further apart than this on a channel count as different.
    private const int Tolerance = 24;

    // Half a percent of the window: text edges drawn from a font atlas made for another size (measured: up to 0.07 %),
    // not a part of the page missing or misplaced (a tenth of the window and more).
    private static int MaxDiffering(Screenshot shot) => shot.Width * shot.Height / 200;

    private static int Differing(Screenshot a, Screenshot b, int tolerance = 0)
    {
        if ((a.Width, a.Height) != (b.Width, b.Height))
        {
            return Math.Max(a.Width * a.Height, b.Width * b.Height);
        }
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = a.Pixel(x, y);
                Color32 q = b.Pixel(x, y);
                bool near = Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;
                count += near ? 0 : 1;
            }
        }
        return count;
    }
}
