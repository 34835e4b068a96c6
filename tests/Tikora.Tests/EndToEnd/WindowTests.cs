using Tikora.Design;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class WindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_window_draws_the_play_page_in_the_theme_and_quits_cleanly_on_SIGTERM()
    {
        using var session = DesktopSession.Start(output);
        Screenshot page = session.ScreenshotWhen("page", PlayPageLook.IsShown);
        double background = page.Share(Look.Background);
        double button = page.Share(Look.Accent, page.Area(top: 0.75));
        double text = page.Share(Look.Text);
        output.WriteLine($"{page.Width}x{page.Height}: background {background:P1}, accent in the bottom quarter {button:P1}, text {text:P1} ({page.Path})");

        Assert.True(page.Height > page.Width, $"A portrait window, got {page.Width}x{page.Height}.");
        Assert.True(PlayPageLook.IsShown(page), $"No play button: the accent covers {button:P1} of the bottom quarter.");
        Assert.True(background > 0.5, $"The background colour covers {background:P1} of the window, not most of it.");
        // The tempo's large white numbers.
        Assert.True(text > 0.002, $"The text colour covers {text:P2} of the window.");
        Assert.Equal(0, session.StopApp());
    }
}
