using Tikora.Platform;
using Tikora.Shell;

namespace Tikora.Tests.App;

/// <summary>The back key table of the navigator, run again with the busy overlay open and then closed.</summary>
public sealed class BackKeyOverlayTests
{
    public static TheoryData<string, byte, byte, string> Pages => new()
    {
        // Steps to the page, its number, the page after the back key, and the object that shows the page.
        { "menu", 1, 0, "SideMenu" },
        { "automated,editor", 2, 0, "ProgramEditor" },
        { "settings", 4, 0, "SettingsPage" },
        { "settings,sound", 5, 4, "ClickSoundPage" },
        { "settings,rate", 6, 4, "RatePage" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_back_key_does_nothing_while_the_overlay_is_open_and_closes_the_page_once_it_is_not(
        string steps, byte page, byte after, string shownBy)
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk(steps);
        MenuManager menu = app.Menu;
        GameObject shown = app.Host.Scene.Find(shownBy)!;
        Assert.Equal(page, menu.PageID);
        Assert.True(shown.ActiveSelf);

        app.Parts.Overlay.Show(null, "Working", 0f);
        app.Back();
        app.Back();
        Assert.Equal(page, menu.PageID);
        Assert.True(shown.ActiveSelf);

        app.Parts.Overlay.Hide(null, false);
        app.Back();
        Assert.Equal(after, menu.PageID);
        Assert.False(shown.ActiveSelf);
    }
}
