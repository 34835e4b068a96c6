using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Programs;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ProgramListTests
{
    [Fact]
    public void Each_add_copies_the_last_row_whole_until_the_thirty_third_hides_the_button()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile("[" + Segment(7, 8, 66, 99, 5, 45, 3) + "]"));
        app.PastStartup();
        app.Tap("EditProgram");
        Assert.Equal(2, app.Menu.PageID);

        app.Tap("AddSegment");
        Assert.Equal(2, app.Automate.ProgItems.Count);
        while (app.Automate.ProgItems.Count < 32)
        {
            app.Automate.CreateProgNodOnClick();
        }
        app.Host.RunFor(0.7);

        Assert.True(app.Automate.Plus.GameObject.ActiveSelf);
        // Scrolled to the end, the add button stands inside the list's window.
        float plusY = app.Automate.Plus.Position.Y;
        Assert.InRange(plusY, app.Automate.ListBottom.Position.Y + 0.35f, app.Automate.ListTop.Position.Y);

        app.Automate.CreateProgNodOnClick();
        Assert.Equal(33, app.Automate.ProgItems.Count);
        Assert.False(app.Automate.Plus.GameObject.ActiveSelf);
        Assert.All(app.Rows(), row => Assert.Equal((7, 8, 66, 99, 5, 45, 3), row));
        Assert.Equal(Enumerable.Range(0, 33), app.Automate.ProgItems.Select(r => r.OrderID));
        for (int i = 1; i < 33; i++)
        {
            Assert.Equal(-1.03f, app.Automate.ProgItems[i].Transform.LocalPosition.Y - app.Automate.ProgItems[i - 1].Transform.LocalPosition.Y, 4);
        }
        Assert.Equal(33, File.ReadAllText(app.ProgramPath()).Split("\"Loop\": 3").Length - 1);

        // One row fewer and the button is back, one row pitch under the new last row.
        app.Automate.SlcItem = app.Automate.ProgItems[5];
        app.EditMenu.CmDelete();
        app.Host.RunFor(0.3);
        Assert.Equal(32, app.Automate.ProgItems.Count);
        Assert.True(app.Automate.Plus.GameObject.ActiveSelf);
        Assert.Equal(ProgItem.SlotY(32), app.Automate.Plus.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(10, 11.4f)]
    [InlineData(2, 6.1f)]
    [InlineData(0, 6.1f)]
    public void The_content_is_as_long_as_its_rows_and_the_add_button_and_never_shorter_than_the_window(int rows, float length)
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram(EditSteps.Rows(Math.Max(rows, 1)));
        if (rows == 0)
        {
            app.Automate.DeleteAllPrg();
        }
        // A window 6 long between the list's top and bottom bands.
        app.Automate.ListTop.Position = app.Automate.ListTop.Position with { Y = 3f };
        app.Automate.ListBottom.Position = app.Automate.ListBottom.Position with { Y = -3f };
        Transform content = app.Automate.Sa.Content!;
        content.LocalPosition = new System.Numerics.Vector3(0.3f, 0.7f, 0.5f);

        app.Automate.CalculateScrollLength();
        Assert.Equal(6f, app.Automate.Sa.VisibleLength, 4);
        Assert.Equal(length, app.Automate.Sa.ContentLength, 4);
        // It keeps the list where it was scrolled to.
        Assert.Equal(new System.Numerics.Vector3(0f, 0.7f, -0.1f), content.LocalPosition);
    }

    [Fact]
    public void Closing_the_editor_rebuilds_the_chain_strip_from_the_rows_as_they_are_then()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((4, 4, 90, 120, 4, 60, 1), (3, 8, 100, 100, 2, 30, 1));
        app.PastStartup();
        app.Tap("EditProgram");
        app.Tap("AddSegment");
        app.Automate.ProgItems[0].Loop = 3;
        app.Automate.ProgItems[1].From = 70;
        // The strip waits for the page to close.
        Assert.Equal(2, app.Automate.tmAutoChains.Count);

        app.Back();
        List<AutChainPr> items = app.Automate.tmAutoChains;
        Assert.Equal(["90 - 120\n<size=140%>4/4</size>", "70 - 100\n<size=140%>3/8</size>", "100 - 100\n<size=140%>3/8</size>"], items.Select(i => i.tmMain.Text));
        Assert.Equal(["3 x", "", ""], items.Select(i => i.Aloop.GameObject.ActiveSelf ? i.Aloop.Text : ""));
        Assert.Equal([true, true, false], items.Select(i => i.Slice.ActiveSelf));
        Assert.Equal(3, app.Automate.ChainCont.ChildCount);
    }

    [Fact]
    public void While_the_editor_plays_the_playing_row_stays_in_view_and_the_list_returns_to_the_top()
    {
        using var app = new AppHost(seedPrefs: Automated());
        var program = Enumerable.Range(0, 14).Select(i => ((byte)2, (byte)4, 300 + i, 300 + i, 1, 10, 1)).ToArray();
        app.UseProgram(program);
        app.PastStartup();
        app.Tap("EditProgram");
        app.Transport.SetBigLoop(true);
        app.Transport.ClickStart();

        float end = app.Automate.Sa.ContentLength - app.Automate.Sa.VisibleLength;
        var seen = new List<int>();
        int last = -1;
        while (seen.Count < program.Length + 2)
        {
            app.Host.RunFor(1.0 / 60);
            Assert.True(app.Transport.isPlaying);
            Assert.InRange(app.Automate.Sa.Offset, 0f, end + 0.001f);
            if (app.Transport.AutID != last)
            {
                last = app.Transport.AutID;
                seen.Add(last);
                app.Host.RunFor(0.32);
                ProgItem row = app.Automate.ProgItems[last];
                Assert.True(row.IsLit());
                Assert.Single(app.Automate.ProgItems, r => r.IsLit());
                Assert.InRange(row.Transform.Position.Y, app.Automate.ListBottom.Position.Y + 0.5f, app.Automate.ListTop.Position.Y - 0.5f);
                Assert.True(row.AltCiz.Width > 0.2f);
            }
        }
        Assert.Equal([.. Enumerable.Range(0, program.Length), 0, 1], seen);
        Assert.Equal(0f, app.Automate.Sa.Offset, 3);
    }

    [Fact]
    public void The_chain_strip_has_an_item_per_segment_with_its_repeats_and_lights_only_off_the_editor()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((4, 4, 90, 120, 4, 60, 1), (3, 8, 100, 100, 2, 30, 2), (6, 8, 140, 80, 8, 90, 1));
        List<AutChainPr> items = app.Automate.tmAutoChains;

        Assert.Equal(["90 - 120\n<size=140%>4/4</size>", "100 - 100\n<size=140%>3/8</size>", "140 - 80\n<size=140%>6/8</size>"], items.Select(i => i.tmMain.Text));
        Assert.Equal([false, true, false], items.Select(i => i.Aloop.GameObject.ActiveSelf));
        Assert.Equal("2 x", items[1].Aloop.Text);
        Assert.Equal([true, true, false], items.Select(i => i.Slice.ActiveSelf));
        Assert.Equal([0f, 1.6f, 3.2f], items.Select(i => MathF.Round(i.Transform.LocalPosition.X, 4)));

        app.Automate.MoveToCurAut(2);
        app.Host.RunFor(0.3);
        Assert.Equal([app.Automate.AutChn[1], app.Automate.AutChn[1], app.Automate.AutChn[0]], items.Select(i => i.tmMain.Color));
        // The lit item comes to the strip's middle.
        Assert.Equal(0f, items[2].Transform.Position.X, 3);

        app.PastStartup();
        app.Tap("EditProgram");
        app.Automate.MoveToCurAut(1);
        app.Host.RunFor(0.3);
        Assert.Equal([app.Automate.AutChn[1], app.Automate.AutChn[1], app.Automate.AutChn[0]], items.Select(i => i.tmMain.Color));
        Assert.Equal(0f, items[2].Transform.Position.X, 3);
    }

    [Fact]
    public void The_editors_play_button_shows_pause_while_playing_and_reads_at_rest()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.PastStartup();
        app.Tap("EditProgram");
        SpriteRenderer play = app.Menu.tkButs[0];
        Assert.Equal(Tikora.Design.Look.BigPlayBut, play.SpriteName);
        // Its dark sign on it, and it on the page: 3:1 at least.
        Assert.True(Contrast(play.Color, Tikora.Design.Look.Background) >= 3.0);
        Assert.True(Contrast(app.Menu.tkButs[1].Color, Tikora.Design.Look.Background) >= 3.0);

        app.Tap("EditorPlayButton");
        Assert.True(app.Transport.isPlaying);
        Assert.Equal(Tikora.Design.Look.BigPauseBut, play.SpriteName);
        app.Tap("EditorPlayButton");
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(Tikora.Design.Look.BigPlayBut, play.SpriteName);

        // A stop from elsewhere (the back key) shows play again too.
        app.Tap("EditorPlayButton");
        app.Back();
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(Tikora.Design.Look.BigPlayBut, play.SpriteName);
    }

    // The contrast ratio of two colours, by their relative luminance.
    private static double Contrast(Color32 a, Color32 b)
    {
        static double Channel(byte c)
        {
            double s = c / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        static double Luminance(Color32 c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 800f)]
    public void Headings_and_columns_stay_aligned_at_any_width_and_after_a_resize(float width, float height)
    {
        using var app = new AppHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, seedPrefs: Automated());
        AssertAligned(app);

        app.Host.Scene.Camera.SetScreenSize(height, width);
        app.Host.RunFor(1.0 / 60);
        app.Automate.CreateProgNodOnClick();
        AssertAligned(app);
    }

    private static void AssertAligned(AppHost app)
    {
        float screen = app.Host.Scene.Camera.WorldWidth;
        foreach (ProgItem row in app.Automate.ProgItems)
        {
            for (int c = 0; c < app.Automate.Headers.Length; c++)
            {
                Assert.Equal(app.Automate.Headers[c].Position.X, row.Items[c].Position.X, 3);
            }
            Assert.True(row.Fon.Width >= screen * 100f);
            Assert.Equal(-screen / 2f, row.AltCiz.Transform.Position.X, 3);
        }
        // The columns spread over the width: the first and last stay inside the screen, near its edges.
        Assert.InRange(app.Automate.Headers[0].Position.X, -screen / 2f, -screen / 3f);
        Assert.InRange(app.Automate.Headers[^1].Position.X, screen / 3f, screen / 2f);
    }
}
