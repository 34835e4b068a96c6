using System.Numerics;
using Tikora.Metronome;

using static Tikora.Tests.App.EditSteps;

namespace Tikora.Tests.App;

public sealed class EditMenuTests
{
    [Fact]
    public void The_menu_opens_a_row_above_with_three_items_until_the_first_copy_then_with_paste_and_wider()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(1);
        Assert.Same(app.Row(1), app.Automate.SlcItem);
        Assert.True(app.Row(1).IsLit());
        Assert.True(app.EditMenu.isCmOpen && app.EditMenu.Bg.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(app.EditMenu.Bg.Transform.LocalPosition.X, app.Row(1).Y() + 1.03f, -2f), app.EditMenu.Bg.Transform.LocalPosition);
        Assert.Equal((440f, 100f), (app.EditMenu.Bg.Width, app.EditMenu.Bg.Height));
        Assert.Equal([-1.468f, -0.091f, 1.377f], new[] { 0, 2, 3 }.Select(i => app.EditMenu.ContItems[i].LocalPosition.X));
        Assert.False(app.EditMenu.ContItems[1].GameObject.ActiveSelf);

        app.Tap("MenuCopy");
        Assert.False(app.EditMenu.isCmOpen || app.EditMenu.Bg.GameObject.ActiveSelf);
        Assert.Null(app.Automate.SlcItem);
        Assert.False(app.Row(1).IsLit());

        app.Host.RunFor(0.4);
        app.TapRow(2);
        Assert.Equal((590f, 100f), (app.EditMenu.Bg.Width, app.EditMenu.Bg.Height));
        Assert.Equal([-2.22f, -0.72f, 0.65f, 2.12f], app.EditMenu.ContItems.Select(t => t.LocalPosition.X));
        Assert.True(app.EditMenu.ContItems[1].GameObject.ActiveSelf);
        Assert.All(app.EditMenu.ContItems, t => Assert.Equal((0f, -0.1f), (t.LocalPosition.Y, t.LocalPosition.Z)));
        // Full opacity while more than one row is left.
        Assert.Equal(255, app.EditMenu.Del.Color.A);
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
        Assert.True(app.EditMenu.ContItems[1].GameObject.ActiveSelf);

        float half = app.Host.Scene.Camera.WorldWidth * 0.5f;
        Vector3 centre = app.EditMenu.Bg.Transform.Position;
        float scale = app.EditMenu.Bg.Transform.LossyScale.X;
        float menuHalf = app.EditMenu.Bg.Width * 0.005f * scale;
        Assert.InRange(centre.X - menuHalf, -half + 0.1f, half);
        Assert.InRange(centre.X + menuHalf, -half, half - 0.1f);
        // Shrunk only where it must be, and evenly, so its items keep their places on it.
        Assert.Equal(MathF.Min(1f, ((2f * half) - 0.24f) / 5.9f), scale, 3);
        Assert.All(app.EditMenu.ContItems, t => Assert.InRange(t.Position.X, centre.X - menuHalf + 0.3f, centre.X + menuHalf - 0.3f));
        // Still pressable where it is drawn.
        app.Tap("MenuDelete");
        Assert.Equal(2, app.Automate.ProgItems.Count);
    }

    [Fact]
    public void The_first_row_opens_its_menu_below_it_where_the_list_shows_it()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(0);
        Assert.Equal(app.Row(0).Y() - 1.03f, app.EditMenu.Bg.Transform.LocalPosition.Y, 4);
        // Pressable there: the delete item takes the tap, not the row under it.
        app.Tap("MenuDelete");
        Assert.Equal([110, 120], app.Order());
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

        Assert.Equal((3, 8, 66, 77, 5, 45, 3), app.Rows()[1]);
        Assert.Equal("3x", app.Row(1).tmLoop.Text);
        Assert.Equal("66", app.Row(1).tmFrom.Text);
        Assert.Contains("\"Loop\": 3", File.ReadAllText(app.ProgramPath()).Split('}')[1]);
        Assert.Null(app.Automate.SlcItem);
    }

    [Fact]
    public void A_tap_while_a_row_is_selected_only_deselects_and_for_0_4_s_after_it_a_tap_does_nothing()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(0);
        app.TapRow(2);
        Assert.Null(app.Automate.SlcItem);
        Assert.False(app.Row(0).IsLit() || app.Row(2).IsLit());
        Assert.False(app.EditMenu.Bg.GameObject.ActiveSelf);

        // Taps land on release: this one 0.2 s + a tap's length after the deselecting one.
        app.Host.RunFor(0.2);
        app.TapRow(2);
        Assert.Null(app.Automate.SlcItem);

        app.Host.RunFor(0.1);
        app.TapRow(2);
        Assert.Same(app.Row(2), app.Automate.SlcItem);
        Assert.True(app.Row(2).IsLit() && app.EditMenu.Bg.GameObject.ActiveSelf);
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
        Assert.Same(app.Row(0), app.Automate.SlcItem);
        Assert.True(app.Row(0).IsLit());
        Assert.True(app.EditMenu.isCmOpen);
    }

    [Fact]
    public void Deleting_the_first_of_three_slides_the_rest_up_renumbers_them_and_saves_two_segments()
    {
        using AppHost app = EditorWith(Rows(3));
        float[] before = [app.Row(1).Y(), app.Row(2).Y(), app.Automate.Plus.LocalPosition.Y];
        app.TapRow(0);
        app.Host.Click("MenuDelete");
        app.Host.RunFor(Settle);

        Assert.Equal([110, 120], app.Order());
        Assert.Equal([0, 1], app.Automate.ProgItems.Select(r => r.OrderID));
        float[] after = [app.Row(0).Y(), app.Row(1).Y(), app.Automate.Plus.LocalPosition.Y];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(before[i] + 1.03f, after[i], 4);
        }
        Assert.Equal([110, 120], app.StoredOrder());
        Assert.Null(app.Automate.SlcItem);
        Assert.False(app.EditMenu.isCmOpen);
        // The delete ends the selection's cool-down: the next tap selects at once.
        app.TapRow(1);
        Assert.Same(app.Row(1), app.Automate.SlcItem);
    }

    [Fact]
    public void With_a_single_row_the_delete_item_is_dimmed_and_does_nothing_and_the_row_does_not_swipe()
    {
        using AppHost app = EditorWith(Rows(1));
        app.TapRow(0);
        Assert.Equal(78, app.EditMenu.Del.Color.A);
        app.Tap("MenuDelete");
        Assert.Single(app.Automate.ProgItems);
        Assert.False(File.Exists(app.ProgramPath()));

        app.TapRow(0);
        app.Host.RunFor(0.5);
        app.Swipe(app.Row(0), 4.8f);
        Assert.Single(app.Automate.ProgItems);
        Assert.Equal(0f, app.Row(0).X());
        Assert.False(app.EditMenu.inAct);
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
        float band = app.Automate.ListBottom.Position.Y;
        float y = app.Row(index).Transform.Position.Y;
        app.TapRow(index);
        app.Tap("MenuEdit");

        Assert.Equal(3, app.Menu.PageID);
        Assert.True(app.EditMenu.Programmer.GameObject.ActiveSelf);
        Assert.Equal(app.Row(index).Y() - 0.5f, app.EditMenu.Programmer.LocalPosition.Y, 4);
        Assert.Equal(lifted ? 2.2f : y - band, app.Row(index).Transform.Position.Y - band, 3);
        // The panel clears the band, where the list ends.
        Assert.True(app.EditMenu.Programmer.Position.Y - app.EditMenu.PanelHeight >= band);
        Assert.False(app.Menu.BackArrow.ActiveSelf);
        Assert.True(app.Menu.Menuİtems[4].GameObject.ActiveSelf);
        Assert.Same(app.Row(index), app.Automate.SlcItem);
        Assert.True(app.Row(index).IsLit());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Done_or_the_back_key_saves_what_only_the_counters_changed(bool backKey)
    {
        using AppHost app = EditorWith(Rows(2));
        app.TapRow(1);
        app.Tap("MenuEdit");
        TurnUp(app, app.EditMenu.Progs[2], 2);
        TurnUp(app, app.EditMenu.Progs[5], 1);
        Assert.Equal(112, app.Row(1).From);
        Assert.False(File.Exists(app.ProgramPath()));

        if (backKey)
        {
            app.Back();
        }
        else
        {
            app.Tap("EditDone");
        }
        Assert.Equal(2, app.Menu.PageID);
        Assert.False(app.EditMenu.Programmer.GameObject.ActiveSelf);
        Assert.Null(app.Automate.SlcItem);
        Assert.True(app.Menu.BackArrow.ActiveSelf && app.Menu.tkButs[0].GameObject.ActiveSelf);
        Assert.False(app.Menu.Menuİtems[4].GameObject.ActiveSelf);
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

        Assert.Equal(["3", "8", "140", "150", "6", "4"], app.EditMenu.Progs.Select(c => c.TmValue.Text));
        TurnUp(app, app.EditMenu.Progs[2], 1);
        Assert.Equal("141", app.EditMenu.Progs[2].TmValue.Text);
        Assert.Equal(141, app.Row(1).From);
        Assert.Equal(90, app.Row(0).From);
    }

    [Fact]
    public void While_a_row_is_edited_taps_swipes_and_handles_of_other_rows_change_nothing()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(2);
        app.Tap("MenuEdit");
        app.Host.RunFor(0.5);

        app.TapRow(0);
        app.Swipe(app.Row(1), 2.5f);
        Vector3 grip = app.Row(0).Handle();
        app.Press(grip, new Vector2(0f, -0.4f), new Vector2(0f, -1.2f));
        app.Lift(grip + new Vector3(0f, -1.2f, 0f));
        app.Host.RunFor(Settle);

        Assert.Same(app.Row(2), app.Automate.SlcItem);
        Assert.Equal([100, 110, 120], app.Order());
        Assert.Equal(0f, app.Row(1).X());
        TurnUp(app, app.EditMenu.Progs[2], 1);
        Assert.Equal(121, app.Row(2).From);
        Assert.Equal([100, 110], app.Order()[..2]);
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
