using Tikora.Tests.App;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The practice page in a real window, with a month of practice and with none, at the design size and the smallest.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class PracticePageWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("540x960", true)]
    [InlineData("432x768", true)]
    [InlineData("540x960", false)]
    [InlineData("432x768", false)]
    public void The_practice_page_opens_from_the_side_menu_and_draws_its_cards(string screen, bool month)
    {
        float scale = int.Parse(screen.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture) / 540f;
        using var session = DesktopSession.Start(
            output,
            seed: s =>
            {
                if (month)
                {
                    PracticeFixture.Write(s.DataDir, PracticeFixture.Month(DateTimeOffset.Now));
                }
            },
            screen: screen,
            name: "Practice_" + screen + (month ? "_month" : "_empty"));
        Thread.Sleep(3500);
        // World (x, y) is window pixel (centre + 100x, centre − 100y) at the design size.
        session.Click(Px(45, scale), Px(50, scale));
        Thread.Sleep(500);
        session.Click(Px(185, scale), Px(752, scale));
        // The menu's panel gone from the top left and the page's left margin (it slides off over the page): the
        // page's header and cards are there instead.
        Screenshot top = session.ScreenshotWhen("top", shot => shot.Share(Design.Look.Background, shot.Area(0.4, 0.1, 0.6, 0.16)) > 0.5
            && shot.Share(Design.Look.Background, shot.Area(0, 0.3, 0.025, 0.9)) > 0.9 && shot.Share(Design.Look.Surface, shot.Area(0, 0.2, 1, 1)) > 0.2);
        Assert.True(top.Share(Design.Look.Surface, top.Area(0, 0.2, 1, 1)) > 0.2, session.AppLog);
        Assert.True(top.Share(Design.Look.Background, top.Area(0, 0.3, 0.025, 0.9)) > 0.9, "The side menu still covers the page.");
        if (month)
        {
            session.Click(Px(460, scale), Px(396, scale));
            Thread.Sleep(600);
            session.Screenshot("thirty-days");
        }
        session.Wheel(Px(270, scale), Px(600, scale), 12);
        Thread.Sleep(1200);
        session.Screenshot("scrolled");
        Assert.Equal(0, session.StopApp());
    }

    private static int Px(int designPixels, float scale) => (int)Math.Round(designPixels * scale);
}
