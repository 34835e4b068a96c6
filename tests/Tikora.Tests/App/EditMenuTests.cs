using System.Numerics;
using Tikora.Metronome;

using static Tikora.Tests.App.EditSteps;
using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

[Collection(AppCollection.Name)]
public sealed class EditMenuTests
{
    [Fact]
    public void The_menu_opens_a_row_above_with_three_items_until_the_first_copy_then_with_paste_and_wider()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(1);
        Assert.Same(Row(1), Automate.SlcItem);
        Assert.True(Row(1).IsLit());
        Assert.True(Cm.isCmOpen && Cm.Bg.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(Cm.Bg.Transform.LocalPosition.X, Row(1).Y() + 1.03f, -2f), Cm.Bg.Transform.LocalPosition);
        Assert.Equal((440f, 100f), (Cm.Bg.Width, Cm.Bg.Height));
        Assert.Equal([-1.468f, -0.091f, 1.377f], new[] { 0, 2, 3 }.Select(i => Cm.ContItems[i].LocalPosition.X));
        Assert.False(Cm.ContItems[1].GameObject.ActiveSelf);

        app.Tap("MenuCopy");
        Assert.False(Cm.isCmOpen || Cm.Bg.GameObject.ActiveSelf);
        Assert.Null(Automate.SlcItem);
        Assert.False(Row(1).IsLit());

        app.Host.RunFor(0.4);
        app.TapRow(2);
        Assert.Equal((590f, 100f), (Cm.Bg.Width, Cm.Bg.Height));
        Assert.Equal([-2.22f, -0.72f, 0.65f, 2.12f], Cm.ContItems.Select(t => t.LocalPosition.X));
        Assert.True(Cm.ContItems[1].GameObject.ActiveSelf);
        Assert.All(Cm.ContItems, t => Assert.Equal((0f, -0.1f), (t.LocalPosition.Y, t.LocalPosition.Z)));
        // Full opacity while more than one row is left.
        Assert.Equal(255, Cm.Del.Color.A);
    }

    [Theory]
    [InlineData(540f, 960f, 0)]
    [InlineData(540f, 960f, 1)]
    [InlineData(270f, 960f, 1)]
    [InlineData(1280f, 800f, 1)]
    public void The_menu_with_paste_fits_the_window_at_any_width_and_its_items_stay_on_it(float width, float height, int row)
    {
        using AppHost app = EditorWith(Rows(3));
        app.Host.Scene.Camera.SetScreenSize(width, height);
        app.Host.RunFor(Frame);
        app.TapRow(row);
        app.Tap("MenuCopy");
        app.Host.RunFor(0.4);
        app.TapRow(row);
        Assert.True(Cm.ContItems[1].GameObject.ActiveSelf);

        float half = app.Host.Scene.Camera.WorldWidth * 0.5f;
        Vector3 centre = Cm.Bg.Transform.Position;
        float scale = Cm.Bg.Transform.LossyScale.X;
        float menuHalf = Cm.Bg.Width * 0.005f * scale;
        Assert.InRange(centre.X - menuHalf, -half + 0.1f, half);
        Assert.InRange(centre.X + menuHalf, -half, half - 0.1f);
        // Shrunk only where it must be, and evenly, so its items keep their places on it.
        Assert.Equal(MathF.Min(1f, ((2f * half) - 0.24f) / 5.9f), scale, 3);
        Assert.All(Cm.ContItems, t => Assert.InRange(t.Position.X, centre.X - menuHalf + 0.3f, centre.X + menuHalf - 0.3f));
        // Still pressable where it is drawn.
        app.Tap("MenuDelete");
        Assert.Equal(2, Automate.ProgItems.Count);
    }

    [Fact]
    public void The_first_row_opens_its_menu_below_it_where_the_list_shows_it()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(0);
        Assert.Equal(Row(0).Y() - 1.03f, Cm.Bg.Transform.LocalPosition.Y, 4);
        // Pressable there: the delete item takes the tap, not the row under it.
        app.Tap("MenuDelete");
        Assert.Equal([110, 120], Order());
    }

    [Fact]
    public void Paste_writes_the_copied_six_values_and_keeps_the_targets_repeat_count()
    {
        using AppHost app = EditorWith((3, 8, 66, 77, 5, 45, 1), (4, 4, 100, 120, 9, 200, 3));
        app.TapRow(0);
        app.Tap("MenuCopy");
        app.Host.RunFor(0.4);
        app.TapRow(1);
        app.Tap("MenuPaste");

        Assert.Equal((3, 8, 66, 77, 5, 45, 3), Rows()[1]);
        Assert.Equal("3x", Row(1).tmLoop.Text);
        Assert.Equal("66", Row(1).tmFrom.Text);
        Assert.Contains("\"Loop\": 3", File.ReadAllText(app.ProgramPath()).Split('}')[1]);
        Assert.Null(Automate.SlcItem);
    }

    [Fact]
    public void A_tap_while_a_row_is_selected_only_deselects_and_for_0_4_s_after_it_a_tap_does_nothing()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(0);
        app.TapRow(2);
        Assert.Null(Automate.SlcItem);
        Assert.False(Row(0).IsLit() || Row(2).IsLit());
        Assert.False(Cm.Bg.GameObject.ActiveSelf);

        // Taps land on release: this one 0.2 s + a tap's length after the deselecting one.
        app.Host.RunFor(0.2);
        app.TapRow(2);
        Assert.Null(Automate.SlcItem);

        app.Host.RunFor(0.1);
        app.TapRow(2);
        Assert.Same(Row(2), Automate.SlcItem);
        Assert.True(Row(2).IsLit() && Cm.Bg.GameObject.ActiveSelf);
    }

    [Fact]
    public void Selecting_while_the_program_plays_stops_it_and_keeps_the_row_lit()
    {
        using AppHost app = EditorWith(Rows(3));
        app.Tap("EditorPlayButton");
        Assert.True(app.Transport.isPlaying);
        app.Host.RunFor(0.5);

        app.TapRow(0);
        Assert.False(app.Transport.isPlaying);
        Assert.Same(Row(0), Automate.SlcItem);
        Assert.True(Row(0).IsLit());
        Assert.True(Cm.isCmOpen);
    }

    [Fact]
    public void Deleting_the_first_of_three_slides_the_rest_up_renumbers_them_and_saves_two_segments()
    {
        using AppHost app = EditorWith(Rows(3));
        float[] before = [Row(1).Y(), Row(2).Y(), Automate.Plus.LocalPosition.Y];
        app.TapRow(0);
        app.Host.Click("MenuDelete");
        app.Host.RunFor(Settle);

        Assert.Equal([110, 120], Order());
        Assert.Equal([0, 1], Automate.ProgItems.Select(r => r.OrderID));
        float[] after = [Row(0).Y(), Row(1).Y(), Automate.Plus.LocalPosition.Y];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(before[i] + 1.03f, after[i], 4);
        }
        Assert.Equal([110, 120], app.StoredOrder());
        Assert.Null(Automate.SlcItem);
        Assert.False(Cm.isCmOpen);
        // The delete ends the selection's cool-down: the next tap selects at once.
        app.TapRow(1);
        Assert.Same(Row(1), Automate.SlcItem);
    }

    [Fact]
    public void With_a_single_row_the_delete_item_is_dimmed_and_does_nothing_and_the_row_does_not_swipe()
    {
        using AppHost app = EditorWith(Rows(1));
        app.TapRow(0);
        Assert.Equal(78, Cm.Del.Color.A);
        app.Tap("MenuDelete");
        Assert.Single(Automate.ProgItems);
        Assert.False(File.Exists(app.ProgramPath()));

        app.TapRow(0);
        app.Host.RunFor(0.5);
        app.Swipe(Row(0), 4.8f);
        Assert.Single(Automate.ProgItems);
        Assert.Equal(0f, Row(0).X());
        Assert.False(Cm.inAct);
    }

    public static TheoryData<int, bool> EditedRows => new()
    {
        // The sixth row stands 1.1 above the bottom band, the third 4.2.
        { 5, true },
        { 2, false },
    };

    [Theory]
    [MemberData(nameof(EditedRows))]
    public void Editing_a_row_near_the_bottom_band_lifts_it_to_2_2_above_the_band_and_a_row_higher_up_stays(int index, bool lifted)
    {
        using AppHost app = EditorWith(Rows(6));
        float band = Automate.ListBottom.Position.Y;
        float y = Row(index).Transform.Position.Y;
        app.TapRow(index);
        app.Tap("MenuEdit");

        Assert.Equal(3, Menu.PageID);
        Assert.True(Cm.Programmer.GameObject.ActiveSelf);
        Assert.Equal(Row(index).Y() - 0.5f, Cm.Programmer.LocalPosition.Y, 4);
        Assert.Equal(lifted ? 2.2f : y - band, Row(index).Transform.Position.Y - band, 3);
        // The panel clears the band, where the list ends.
        Assert.True(Cm.Programmer.Position.Y - Cm.PanelHeight >= band);
        Assert.False(Menu.BackArrow.ActiveSelf);
        Assert.True(Menu.Menuİtems[4].GameObject.ActiveSelf);
        Assert.Same(Row(index), Automate.SlcItem);
        Assert.True(Row(index).IsLit());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Done_or_the_back_key_saves_what_only_the_counters_changed(bool backKey)
    {
        using AppHost app = EditorWith(Rows(2));
        app.TapRow(1);
        app.Tap("MenuEdit");
        TurnUp(app, Cm.Progs[2], 2);
        TurnUp(app, Cm.Progs[5], 1);
        Assert.Equal(112, Row(1).From);
        Assert.False(File.Exists(app.ProgramPath()));

        if (backKey)
        {
            app.Back();
        }
        else
        {
            app.Tap("EditDone");
        }
        Assert.Equal(2, Menu.PageID);
        Assert.False(Cm.Programmer.GameObject.ActiveSelf);
        Assert.Null(Automate.SlcItem);
        Assert.True(Menu.BackArrow.ActiveSelf && Menu.tkButs[0].GameObject.ActiveSelf);
        Assert.False(Menu.Menuİtems[4].GameObject.ActiveSelf);
        string saved = File.ReadAllText(app.ProgramPath());
        Assert.Equal([100, 112], app.StoredOrder());
        Assert.Contains("\"Loop\": 2", saved);
    }

    [Fact]
    public void The_editor_shows_each_rows_own_tempo_and_repeats_and_steps_from_them()
    {
        using AppHost app = EditorWith((4, 4, 90, 95, 4, 30, 1), (3, 8, 140, 150, 6, 30, 4));
        app.TapRow(0);
        app.Tap("MenuEdit");
        app.Tap("EditDone");
        app.Host.RunFor(0.4);
        app.TapRow(1);
        app.Tap("MenuEdit");

        Assert.Equal(["3", "8", "140", "150", "6", "4"], Cm.Progs.Select(c => c.TmValue.Text));
        TurnUp(app, Cm.Progs[2], 1);
        Assert.Equal("141", Cm.Progs[2].TmValue.Text);
        Assert.Equal(141, Row(1).From);
        Assert.Equal(90, Row(0).From);
    }

    [Fact]
    public void While_a_row_is_edited_taps_swipes_and_handles_of_other_rows_change_nothing()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(2);
        app.Tap("MenuEdit");
        app.Host.RunFor(0.5);

        app.TapRow(0);
        app.Swipe(Row(1), 2.5f);
        Vector3 grip = Row(0).Handle();
        app.Press(grip, new Vector2(0f, -0.4f), new Vector2(0f, -1.2f));
        app.Lift(grip + new Vector3(0f, -1.2f, 0f));
        app.Host.RunFor(Settle);

        Assert.Same(Row(2), Automate.SlcItem);
        Assert.Equal([100, 110, 120], Order());
        Assert.Equal(0f, Row(1).X());
        TurnUp(app, Cm.Progs[2], 1);
        Assert.Equal(121, Row(2).From);
        Assert.Equal([100, 110], Order()[..2]);
    }

    // Taps the counter's upper half.
    private static void TurnUp(AppHost app, MyCounter counter, int taps)
    {
        for (int i = 0; i < taps; i++)
        {
            app.TapAt(counter.Transform.Position + new Vector3(0f, 0.2f, 0f));
        }
    }
}
