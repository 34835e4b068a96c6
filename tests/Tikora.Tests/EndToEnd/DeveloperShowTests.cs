using System.Diagnostics;
using Tikora.Design;

namespace Tikora.Tests.EndToEnd;

/// <summary>"tikora show": the play page in a real window with the busy overlay or the offline notice open.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class DeveloperShowTests : IDisposable
{
    // A point of the play button beside its triangle: the accent, dimmed while something lies over the page.
    private const float ButtonX = 0.45f;
    private const float ButtonY = PlayPage.PlayButtonY + 0.35f;
    private const int StartupMs = 5000;
    private static readonly (int R, int G, int B) s_accent = (Look.Accent.R, Look.Accent.G, Look.Accent.B);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void The_overlay_covers_the_page_ignores_the_back_key_and_leaves_after_its_time_out()
    {
        using AppWindow window = AppWindow.Open(Path.Combine(_root, "config"), Path.Combine(_root, "data"));
        window.Launch("show", "overlay");
        var sinceShown = Stopwatch.StartNew();
        // Past the start-up screen, which fades under the overlay.
        Thread.Sleep(StartupMs);
        (int R, int G, int B) covered = window.PixelAt(ButtonX, ButtonY);
        Assert.True(covered.R < 80 && covered.G < 60, $"the button shows {covered} under the overlay\n{window.AppLog}");

        window.Key("Escape");
        Thread.Sleep(500);
        Assert.True(window.IsRunning, window.AppLog);
        Assert.Equal(covered, window.PixelAt(ButtonX, ButtonY));

        Thread.Sleep(TimeSpan.FromSeconds(15) - sinceShown.Elapsed);
        Assert.Equal(covered, window.PixelAt(ButtonX, ButtonY));
        Assert.True(Poll.Until(() => window.PixelAt(ButtonX, ButtonY) == s_accent, TimeSpan.FromSeconds(15)), window.AppLog);
        // 20 s of time-out and half a second of fading; the window appears a moment before its first frame.
        Assert.InRange(sinceShown.Elapsed.TotalSeconds, 19.5, 26);
        Assert.Equal(0, window.Quit());
    }

    [Fact]
    public void The_offline_notice_covers_the_page_until_its_continue_button_closes_it()
    {
        using AppWindow window = AppWindow.Open(Path.Combine(_root, "config"), Path.Combine(_root, "data"));
        window.Launch("show", "offline");
        Thread.Sleep(StartupMs);
        (int R, int G, int B) covered = window.PixelAt(ButtonX, ButtonY);
        Assert.True(covered.R < 140 && covered.R < s_accent.R, $"the button shows {covered} under the notice\n{window.AppLog}");

        window.Click(0f, -1.55f);

        Assert.True(Poll.Until(() => window.PixelAt(ButtonX, ButtonY) == s_accent, TimeSpan.FromSeconds(5)), window.AppLog);
        Assert.Equal(0, window.Quit());
    }
}
