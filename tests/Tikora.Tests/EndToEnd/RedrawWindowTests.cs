using System.Drawing;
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
        Steady(session, "before");
        // A bar at 90 BPM: the marker crosses the whole beat row and every cell lights once.
        session.Key("space");
        Thread.Sleep(2800);
        session.Key("space");
        Screenshot pieces = Steady(session, "in-pieces");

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

    // A screenshot once two taken a moment apart agree: nothing moves any more.
    private static Screenshot Steady(DesktopSession session, string name)
    {
        Screenshot shot = session.Screenshot(name);
        Assert.True(Poll.Until(() =>
        {
            Thread.Sleep(300);
            Screenshot next = session.Screenshot(name);
            bool same = Differing(shot, next) == 0;
            shot = next;
            return same;
        }, TimeSpan.FromSeconds(20)), "The window kept changing: " + shot.Path);
        return shot;
    }

    private static int Differing(Screenshot a, Screenshot b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                count += a.Pixel(x, y) == b.Pixel(x, y) ? 0 : 1;
            }
        }
        return count;
    }
}
