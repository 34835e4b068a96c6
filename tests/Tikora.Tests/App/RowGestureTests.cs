using System.Numerics;
using Tikora.Platform;
using Tikora.Programs;

using static Tikora.Tests.App.EditSteps;

namespace Tikora.Tests.App;

public sealed class RowGestureTests
{
    public static TheoryData<float[], float> SwipeStarts => new()
    {
        // Pairs of (x, y) offsets of the finger from the press, one drag event each; then where the row stands.
        // Short of 0.2 sideways; more down than sideways; just past 0.2; started, then back under 0.2; started,
        // then more vertical than sideways.
        { [-0.1f, 0f, -0.15f, 0f], 0f },
        { [-0.05f, -0.09f, -0.3f, -0.45f], 0f },
        { [-0.1f, 0f, -0.25f, 0f], -0.25f },
        { [-0.1f, 0f, -0.5f, 0f, -0.1f, 0f], -0.5f },
        { [-0.1f, 0f, -0.5f, 0f, -0.4f, 0.45f], -0.5f },
    };

    [Theory]
    [MemberData(nameof(SwipeStarts))]
    public void A_swipe_moves_the_row_only_past_its_thresholds(float[] path, float expectedX)
    {
        using AppHost app = EditorWith(Rows(3));
        var offsets = new Vector2[path.Length / 2];
        for (int i = 0; i < offsets.Length; i++)
        {
            offsets[i] = new Vector2(path[2 * i], path[(2 * i) + 1]);
        }
        app.Press(app.Row(1).Body(), offsets);
        Assert.Equal(expectedX, app.Row(1).X(), 4);
        Assert.Equal(expectedX == 0f, app.Automate.Sa.Enabled);
    }

    [Fact]
    public void A_drag_that_starts_vertical_scrolls_the_list_and_never_swipes()
    {
        using AppHost app = EditorWith(Rows(12));
        Vector3 at = app.Row(4).Body();
        app.Press(at, new Vector2(0f, 0.1f), new Vector2(0f, 0.6f), new Vector2(-1.5f, 0.8f));
        Assert.Equal(0f, app.Row(4).X());
        // Followed from where the drag began.
        Assert.Equal(0.7f, app.Automate.Sa.Offset, 3);
        app.Lift(at + new Vector3(-1.5f, 0.8f, 0f));
        app.Host.RunFor(Settle);
        Assert.False(app.EditMenu.inAct);
        Assert.Null(app.EditMenu.RevTmp);
    }

    [Fact]
    public void A_swipe_of_180_pixels_that_shows_the_delete_label_whole_leaves_the_row_open_as_released()
    {
        using AppHost app = EditorWith(Rows(3));
        // Short of the open zone, but the label already stands wholly in the window.
        Assert.True(1.8f < app.Row(1).NearEnd());
        app.Swipe(app.Row(1), 1.8f);
        Assert.Equal(-1.8f, app.Row(1).X(), 2);
        Transform label = app.Automate.tmDelete!.Transform;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.True(label.Position.X + 0.75f <= app.Host.Scene.Camera.WorldWidth * 0.5f);
        Assert.Same(app.Row(1), app.EditMenu.RevTmp);
        Assert.True(app.Row(1).Mr.IsOpen);

        // Its label deletes it; a tap on the row closes it instead.
        app.Host.Click(label.GameObject.Name);
        app.Host.RunFor(Settle);
        Assert.Equal(2, app.Automate.ProgItems.Count);
    }

    [Fact]
    public void Releasing_in_the_near_zone_springs_back_and_in_the_open_zone_parks_the_row_beside_its_delete_label()
    {
        using AppHost app = EditorWith(Rows(3));
        float near = app.Row(1).NearEnd();
        app.Swipe(app.Row(1), near - 0.3f);
        Assert.Equal(0f, app.Row(1).X());
        Assert.True(app.Automate.Sa.Enabled);
        Assert.False(app.EditMenu.inAct);
        Assert.Null(app.EditMenu.RevTmp);
        Assert.Equal(15f, app.Automate.tkDeleteBase!.LocalPosition.X);

        app.Swipe(app.Row(1), near + 0.8f);
        // At rest where it entered the open zone, the first step past the near zone's end.
        Assert.InRange(-app.Row(1).X(), near, near + 0.1f);
        Assert.Equal(app.EditMenu.DeleteColumn.Position.X, app.Automate.tmDelete!.Transform.Position.X, 4);
        Assert.Equal(app.Row(1).Transform.Position.Y, app.Automate.tmDelete.Transform.Position.Y, 4);
        Assert.Same(app.Row(1), app.EditMenu.RevTmp);
        Assert.Same(app.Row(1), app.Automate.SlcItem);
        Assert.True(app.EditMenu.inAct);
        Assert.False(app.Automate.Sa.Enabled);
        Assert.Equal(3, app.Automate.ProgItems.Count);
    }

    [Fact]
    public void Releasing_past_80_percent_of_the_width_deletes_the_row_and_saves()
    {
        using AppHost app = EditorWith(Rows(3));
        (_, float arm) = app.Row(1).Measures();
        app.Swipe(app.Row(1), arm + 0.1f);

        Assert.Equal([100, 120], app.Order());
        Assert.Equal(ProgItemSlot(1), app.Row(1).Y(), 4);
        Assert.Equal([100, 120], app.StoredOrder());
        Assert.Null(app.EditMenu.RevTmp);
        Assert.False(app.EditMenu.inAct);
        Assert.True(app.Automate.Sa.Enabled);
    }

    [Fact]
    public void An_open_row_deletes_when_dragged_on_past_80_percent_and_closes_when_dragged_back_to_the_near_zone()
    {
        using AppHost app = EditorWith(Rows(3));
        float near = app.Row(0).NearEnd();
        (_, float arm) = app.Row(0).Measures();
        app.Swipe(app.Row(0), near + 0.5f);
        float open = -app.Row(0).X();

        // Dragged back right until the row's own travel is inside the near zone again.
        Vector3 at = app.Row(0).Body();
        float back = open - near + 0.4f;
        app.Press(at, new Vector2(0.1f, 0f), new Vector2(back, 0f));
        app.Lift(at + new Vector3(back, 0f, 0f));
        app.Host.RunFor(Settle);
        Assert.Equal(0f, app.Row(0).X());
        Assert.Null(app.EditMenu.RevTmp);
        Assert.True(app.Automate.Sa.Enabled);

        app.Swipe(app.Row(2), near + 0.5f);
        open = -app.Row(2).X();
        at = app.Row(2).Body();
        float further = arm - open + 0.2f;
        app.Press(at, Leftwards(further));
        app.Lift(at - new Vector3(further, 0f, 0f));
        app.Host.RunFor(Settle);
        Assert.Equal([100, 110], app.Order());
        Assert.Equal([100, 110], app.StoredOrder());
    }

    [Theory]
    [InlineData(TapSeconds)]
    [InlineData(0.3)]
    public void While_a_row_is_open_a_tap_on_another_row_only_closes_it_and_the_next_tap_selects(double holdSeconds)
    {
        using AppHost app = EditorWith(Rows(3));
        app.Swipe(app.Row(0), app.Row(0).NearEnd() + 0.6f);
        Assert.True(app.EditMenu.inAct);

        // Held past the row's 0.2 s slide home, the release still selects nothing.
        app.TapRow(2, holdSeconds);
        Assert.Null(app.Automate.SlcItem);
        Assert.False(app.EditMenu.isCmOpen);
        app.Host.RunFor(Settle);
        Assert.Equal(0f, app.Row(0).X());
        Assert.Null(app.EditMenu.RevTmp);
        Assert.False(app.EditMenu.inAct);
        Assert.True(app.Automate.Sa.Enabled);

        app.TapRow(2);
        Assert.Same(app.Row(2), app.Automate.SlcItem);
        Assert.True(app.EditMenu.isCmOpen);
    }

    [Fact]
    public void A_press_on_an_open_rows_delete_label_deletes_that_row_and_saves()
    {
        using AppHost app = EditorWith(Rows(3));
        app.Swipe(app.Row(1), app.Row(1).NearEnd() + 0.6f);
        Assert.Same(app.Row(1), app.EditMenu.RevTmp);

        app.TapAt(app.Automate.tmDelete!.Transform.Position);
        app.Host.RunFor(Settle);
        Assert.Equal([100, 120], app.Order());
        Assert.Equal([100, 120], app.StoredOrder());
        Assert.Equal(ProgItemSlot(1), app.Row(1).Y(), 4);
        Assert.Equal(0f, app.Row(1).X());
        Assert.Null(app.EditMenu.RevTmp);
        Assert.Null(app.Automate.SlcItem);
        Assert.False(app.EditMenu.inAct);
        Assert.True(app.Automate.Sa.Enabled);
        Assert.Equal(15f, app.Automate.tkDeleteBase!.LocalPosition.X);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("add")]
    [InlineData("play")]
    public void An_open_row_closes_on_a_handle_the_add_button_or_play(string by)
    {
        using AppHost app = EditorWith(Rows(3));
        app.Swipe(app.Row(1), app.Row(1).NearEnd() + 0.6f);
        switch (by)
        {
            case "handle":
                app.TapAt(app.Row(2).Handle());
                break;
            case "add":
                app.Host.Click("AddSegment");
                break;
            default:
                app.Host.Click("EditorPlayButton");
                break;
        }
        app.Host.RunFor(Settle + 0.5);
        Assert.Equal(0f, app.Row(1).X());
        Assert.Null(app.EditMenu.RevTmp);
        Assert.False(app.EditMenu.inAct);
        Assert.True(app.Automate.Sa.Enabled);
    }

    [Fact]
    public void A_swipe_closes_the_menu_open_on_another_row()
    {
        using AppHost app = EditorWith(Rows(3));
        app.TapRow(0);
        Assert.True(app.EditMenu.isCmOpen);
        app.Host.RunFor(Settle);
        app.Swipe(app.Row(2), app.Row(2).NearEnd() + 0.6f);

        Assert.False(app.EditMenu.isCmOpen || app.EditMenu.Bg.GameObject.ActiveSelf);
        Assert.False(app.Row(0).IsLit());
        Assert.Same(app.Row(2), app.Automate.SlcItem);
    }

    [Fact]
    public void Nothing_swipes_or_lifts_while_the_program_plays()
    {
        using AppHost app = EditorWith(Rows(3));
        app.Host.Click("EditorPlayButton");
        app.Swipe(app.Row(1), 3f);
        Vector3 grip = app.Row(1).Handle();
        app.Press(grip, new Vector2(0f, -0.3f), new Vector2(0f, -1.2f));
        Assert.Equal(ProgItemSlot(1), app.Row(1).Y(), 4);
        app.Lift(grip + new Vector3(0f, -1.2f, 0f));
        Assert.True(app.Transport.isPlaying);
        Assert.Equal(0f, app.Row(1).X());
        Assert.Equal([100, 110, 120], app.Order());
        Assert.False(File.Exists(app.ProgramPath()));
    }

    [Fact]
    public void Dragging_the_second_of_three_down_by_0_7_swaps_it_with_the_third_and_saves_on_release()
    {
        using AppHost app = EditorWith(Rows(3));
        float slot2 = app.Row(2).Y();
        Vector3 grip = app.Row(1).Handle();
        app.Press(grip, new Vector2(0f, -0.1f), new Vector2(0f, -0.7f));
        ProgItem dragged = app.Automate.ProgItems.Single(r => r.From == 110);
        Assert.Equal(-1.2f, dragged.Transform.LocalPosition.Z);
        Assert.True(dragged.IsLit());

        Assert.Equal([100, 120, 110], app.Order());
        Assert.Equal([0, 1, 2], app.Automate.ProgItems.Select(r => r.OrderID));
        app.Host.RunFor(Settle);
        Assert.Equal(slot2 + 1.03f, app.Row(1).Y(), 4);
        Assert.False(File.Exists(app.ProgramPath()));

        app.Lift(grip + new Vector3(0f, -0.7f, 0f));
        app.Host.RunFor(Settle);
        Assert.Equal(slot2, app.Row(2).Y(), 4);
        Assert.Equal(0f, app.Row(2).Transform.LocalPosition.Z);
        Assert.False(app.Row(2).IsLit());
        Assert.Equal([100, 120, 110], app.StoredOrder());
    }

    [Fact]
    public void A_neighbour_still_sliding_aside_is_not_swapped_back_until_its_slide_ends()
    {
        using AppHost app = EditorWith(Rows(3));
        Vector3 grip = app.Row(1).Handle();
        app.Press(grip, new Vector2(0f, -0.1f), new Vector2(0f, -0.7f), new Vector2(0f, 0f));
        // Back over its old slot while the third row is still on its way up.
        Assert.Equal([100, 120, 110], app.Order());

        app.Host.RunFor(Settle);
        app.MoveBy(grip, new Vector2(0f, 0.01f));
        Assert.Equal([100, 110, 120], app.Order());
        Assert.Equal([0, 1, 2], app.Automate.ProgItems.Select(r => r.OrderID));
        app.Lift(grip);
        app.Host.RunFor(Settle);
        Assert.Equal([100, 110, 120], app.StoredOrder());
    }

    [Fact]
    public void A_fast_drag_across_the_list_moves_the_row_one_slot_per_event_to_the_end()
    {
        using AppHost app = EditorWith(Rows(5));
        Vector3 grip = app.Row(0).Handle();
        app.Press(grip, new Vector2(0f, -0.1f), new Vector2(0f, -4.2f));
        Assert.Equal([110, 100, 120, 130, 140], app.Order());
        app.MoveBy(grip, new Vector2(0f, -4.25f), new Vector2(0f, -4.3f), new Vector2(0f, -4.35f));
        Assert.Equal([110, 120, 130, 140, 100], app.Order());
        app.Lift(grip + new Vector3(0f, -4.35f, 0f));
        app.Host.RunFor(Settle);
        Assert.Equal(ProgItemSlot(4), app.Row(4).Y(), 4);
        Assert.Equal([110, 120, 130, 140, 100], app.StoredOrder());
    }

    private static float ProgItemSlot(int index) => ProgItem.SlotY(index);
}
