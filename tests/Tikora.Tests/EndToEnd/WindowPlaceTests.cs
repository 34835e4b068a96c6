using System.Drawing;
using Tikora.Design;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The window on a small screen, back where it was left after a restart, widened, and short clicks on play.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class WindowPlaceTests(ITestOutputHelper output)
{
    private const string LaptopScreen = "1366x768";

    [Fact]
    public void On_a_1366_by_768_screen_the_whole_window_shows_and_its_play_button_at_the_bottom_starts_playback()
    {
        using DesktopSession session = DesktopSession.Start(output, screen: LaptopScreen);
        Screenshot page = session.ScreenshotWhen("play-page", PlayPageLook.IsShown);

        Rectangle window = session.WindowGeometry();
        Assert.True(new Rectangle(0, 0, 1366, 768).Contains(window), "The window lies on the screen: " + window);
        // Shrunk to the screen's height, keeping the portrait shape.
        Assert.Equal(768, window.Height);
        Assert.InRange(window.Width, 430, 434);
        Point play = PlayButton(window);
        Assert.False(ShowsPause(page, play), "Before the click the play sign shows: " + page.Path);

        session.Click(play.X, play.Y);

        Screenshot playing = session.ScreenshotWhen("playing", shot => ShowsPause(shot, play));
        Assert.True(ShowsPause(playing, play), "The click on play starts playback: " + playing.Path);
    }

    [Fact]
    public void At_a_scale_of_2_the_page_fills_a_window_twice_the_size_and_still_does_after_a_resize()
    {
        using DesktopSession session = DesktopSession.Start(output, screen: "1440x2160", dpi: 192);
        Screenshot page = session.ScreenshotWhen("play-page", PlayButtonCentred);
        Rectangle window = session.WindowGeometry();
        Assert.Equal((1080, 1920), (window.Width, window.Height));
        Assert.True(PlayButtonCentred(page), "The page fills the window: " + page.Path);

        session.MoveWindow(window.X, window.Y, window.Width, window.Height - 120);
        Assert.True(Poll.Until(() => session.WindowGeometry().Height == window.Height - 120, TimeSpan.FromSeconds(5)));
        session.MoveWindow(window.X, window.Y, window.Width, window.Height);
        Assert.True(Poll.Until(() => session.WindowGeometry() == window, TimeSpan.FromSeconds(5)));

        Screenshot back = session.ScreenshotWhen("resized-back", PlayButtonCentred);
        Assert.True(PlayButtonCentred(back), "After a resize the page still fills the window: " + back.Path);
    }

    [Fact]
    public void A_window_widened_while_nothing_moves_shows_the_page_laid_out_to_its_new_right_edge()
    {
        using DesktopSession session = DesktopSession.Start(
            output, seed: s => File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), "{\"Mt\": 2}"), screen: "900x960");
        session.ScreenshotWhen("play-page", PlayButtonCentred);
        Rectangle window = session.WindowGeometry();
        session.MoveWindow(0, 0, 900, window.Height);
        Assert.True(Poll.Until(() => session.WindowGeometry().Width == 900, TimeSpan.FromSeconds(5)));

        // The automated page's timeline card reaches across the window; once the page is still, it is drawn there too.
        Screenshot wide = session.ScreenshotWhen("widened", CardAtRight, TimeSpan.FromSeconds(5));
        Assert.True(CardAtRight(wide), "The widened window shows its right part: " + wide.Path);
    }

    private static bool CardAtRight(Screenshot shot) => shot.Share(Look.Surface, shot.Area(0.85, 0.61, 0.95, 0.66), tolerance: 6) > 0.9;

    // The play button's disc at the bottom middle of the window, its left and right parts in the accent and the
    // space beside it clear: the page is laid out over the whole window, not a part of it enlarged.
    private static bool PlayButtonCentred(Screenshot shot) =>
        shot.Share(Look.Accent, shot.Area(0.36, 0.85, 0.42, 0.89), tolerance: 12) > 0.9
        && shot.Share(Look.Accent, shot.Area(0.58, 0.85, 0.64, 0.89), tolerance: 12) > 0.9
        && shot.Share(Look.Accent, shot.Area(0.05, 0.85, 0.2, 0.89), tolerance: 12) < 0.01;

    [Fact]
    public void A_window_moved_and_resized_before_quitting_reopens_at_that_place_and_size()
    {
        string prefs;
        using (DesktopSession first = DesktopSession.Start(output, screen: LaptopScreen, name: "MovedWindow_first"))
        {
            first.ScreenshotWhen("play-page", PlayPageLook.IsShown);
            first.MoveWindow(100, 40, 400, 700);
            Assert.True(Poll.Until(() => first.WindowGeometry() == new Rectangle(100, 40, 400, 700), TimeSpan.FromSeconds(5)));
            Assert.Equal(0, first.StopApp());
            prefs = File.ReadAllText(Path.Combine(first.ConfigDir, "prefs.json"));
        }
        Assert.Contains("\"WindowPlace\": \"100,40,400,700\"", prefs, StringComparison.Ordinal);

        using DesktopSession second = DesktopSession.Start(
            output, seed: s => File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), prefs), screen: LaptopScreen, name: "MovedWindow_restart");

        Assert.Equal(new Rectangle(100, 40, 400, 700), second.WindowGeometry());
        Screenshot page = second.ScreenshotWhen("play-page", PlayPageLook.IsShown);
        Assert.True(PlayPageLook.IsShown(page), "The page fills the restored window: " + page.Path);
    }

    [Fact]
    public void A_click_of_5_ms_on_play_starts_playback_three_times_out_of_three()
    {
        using DesktopSession session = DesktopSession.Start(output);
        session.ScreenshotWhen("play-page", PlayPageLook.IsShown);
        Point play = PlayButton(new Rectangle(0, 0, 540, 960));
        for (int i = 1; i <= 3; i++)
        {
            session.ShortClick(play.X, play.Y, heldMs: 5);
            Screenshot playing = session.ScreenshotWhen("playing-" + i, shot => ShowsPause(shot, play), TimeSpan.FromSeconds(3));
            Assert.True(ShowsPause(playing, play), $"Short click {i} starts playback: {playing.Path}");
            // A long press stops it again, for the next try.
            session.Click(play.X, play.Y);
            Screenshot stopped = session.ScreenshotWhen("stopped-" + i, shot => !ShowsPause(shot, play), TimeSpan.FromSeconds(3));
            Assert.False(ShowsPause(stopped, play), $"The stop after click {i}: {stopped.Path}");
        }
    }

    // The big play button's centre, in window pixels: at (270, 835) of the 540×960 design, scaled with the window.
    private static Point PlayButton(Rectangle window)
    {
        float k = Math.Min(window.Width / 540f, window.Height / 960f);
        return new Point((int)MathF.Round((window.Width / 2f) + (0f * k)), (int)MathF.Round((window.Height / 2f) + (355f * k)));
    }

    // The pause sign's two bars leave the accent disc showing at its very centre; the play sign covers it.
    private static bool ShowsPause(Screenshot shot, Point centre) =>
        shot.Share(Look.Accent, new Rectangle(centre.X - 1, centre.Y - 1, 3, 3), tolerance: 12) > 0.5;
}
