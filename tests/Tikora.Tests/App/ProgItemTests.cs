using Tikora.Platform.Drawing;
using Tikora.Programs;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ProgItemTests
{
    [Theory]
    [InlineData(false, 45, "0:45", "Time")]
    [InlineData(false, 59, "0:59", "Time")]
    [InlineData(false, 60, "1:00", "Time")]
    [InlineData(false, 119, "1:59", "Time")]
    [InlineData(false, 120, "2:00", "Time")]
    [InlineData(false, 150, "2:30", "Time")]
    [InlineData(false, 179, "2:59", "Time")]
    [InlineData(true, 1, "1", "Bar")]
    [InlineData(true, 2, "2", "Bars")]
    [InlineData(true, 16, "16", "Bars")]
    public void The_length_column_reads_in_the_chosen_unit_by_either_redraw(bool bars, int value, string shown, string unit)
    {
        using var app = new AppHost(seedPrefs: Automated(bars), seedData: ProgramFile("[" + Segment(4, 4, 90, 120, 8, 90, 1) + "]"));
        ProgItem row = app.Automate.ProgItems[0];
        int untouched = bars ? row.Min : row.Bar;

        row.SetValues(4, value);
        Assert.Equal((shown, unit), (row.tmMinBarVal.Text, row.tmMinBarName.Text));
        // The one-value redraw writes only the length of the unit in use.
        Assert.Equal(value, bars ? row.Bar : row.Min);
        Assert.Equal(untouched, bars ? row.Min : row.Bar);

        row.tmMinBarVal.Text = row.tmMinBarName.Text = "";
        row.SetValues();
        Assert.Equal((shown, unit), (row.tmMinBarVal.Text, row.tmMinBarName.Text));
    }

    [Theory]
    [InlineData(0, false, "", 1)]
    [InlineData(1, false, "", 1)]
    [InlineData(-4, false, "", 1)]
    [InlineData(2, true, "2x", 2)]
    [InlineData(3, true, "3x", 3)]
    public void The_repeat_count_shows_only_above_one_and_anything_less_becomes_one(int loop, bool visible, string text, int kept)
    {
        using var app = new AppHost(seedPrefs: Automated());
        ProgItem full = app.Automate.ProgItems[0];
        ProgItem single = app.Automate.ProgItems[1];

        full.Loop = loop;
        full.SetValues();
        single.SetValues(5, loop);

        foreach (ProgItem row in new[] { full, single })
        {
            Assert.Equal(visible, row.tmLoop.GameObject.ActiveSelf);
            Assert.Equal(kept, row.Loop);
            if (visible)
            {
                Assert.Equal(text, row.tmLoop.Text);
            }
        }
    }

    [Theory]
    [InlineData(0, 260, "4")]
    [InlineData(1, 264, "8")]
    [InlineData(2, 140, "140")]
    [InlineData(3, 75, "75")]
    public void A_one_value_redraw_sets_its_value_and_label_and_keeps_the_low_byte_of_a_meter(byte type, int value, string shown)
    {
        using var app = new AppHost(seedPrefs: Automated());
        ProgItem row = app.Automate.ProgItems[0];
        ProgItemDTO before = row.Save();

        row.SetValues(type, value);
        row.SetValues(9, 77);

        ProgItemDTO after = row.Save();
        TextLabel[] labels = [row.tmRes1, row.tmRes2, row.tmFrom, row.tmTo];
        int[] values = [after.Res1, after.Res2, after.From, after.To];
        int[] old = [before.Res1, before.Res2, before.From, before.To];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == type ? int.Parse(shown) : old[i], values[i]);
            Assert.Equal(values[i].ToString(), labels[i].Text);
        }
        Assert.Equal((before.Bar, before.Min, before.Loop), (after.Bar, after.Min, after.Loop));
    }

    [Fact]
    public void A_row_copied_from_the_template_has_its_own_labels_and_a_save_load_round_trip_keeps_all_seven_values()
    {
        using var app = new AppHost(seedPrefs: Automated());
        ProgItem a = app.Automate.ProgItems[0];
        ProgItem b = app.Automate.ProgItems[1];
        var record = new ProgItemDTO { Res1 = 7, Res2 = 8, From = 61, To = 222, Bar = 13, Min = 125, Loop = 4 };

        a.Load(record);

        ProgItemDTO saved = a.Save();
        Assert.Equal((7, 8, 61, 222, 13, 125, 4), (saved.Res1, saved.Res2, saved.From, saved.To, saved.Bar, saved.Min, saved.Loop));
        Assert.NotSame(record, saved);
        Assert.Equal(("7", "8", "61", "222", "13", "4x"), (a.tmRes1.Text, a.tmRes2.Text, a.tmFrom.Text, a.tmTo.Text, a.tmMinBarVal.Text, a.tmLoop.Text));
        Assert.NotEqual("222", b.tmTo.Text);
    }

    [Fact]
    public void The_program_switch_redraws_every_row_in_the_other_unit_and_keeps_both_lengths()
    {
        string program = "[" + Segment(4, 4, 90, 120, 8, 150, 1) + "," + Segment(3, 4, 90, 90, 2, 45, 1) + "]";
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(program));
        List<(string, string)> Lengths() => app.Automate.ProgItems.Select(r => (r.tmMinBarVal.Text, r.tmMinBarName.Text)).ToList();
        Assert.Equal([("8", "Bars"), ("2", "Bars")], Lengths());

        app.Menu.BmToogs[1].Click();
        Assert.Equal([("2:30", "Time"), ("0:45", "Time")], Lengths());
        Assert.Equal(0, app.Services.Prefs.GetInt("isAbr", -1));

        app.Menu.BmToogs[1].Click();
        Assert.Equal([("8", "Bars"), ("2", "Bars")], Lengths());
        Assert.Equal([(4, 4, 90, 120, 8, 150, 1), (3, 4, 90, 90, 2, 45, 1)], app.Rows());
        // The unit is a stored choice, not part of the program: the file is not rewritten.
        Assert.Equal(program, File.ReadAllText(app.ProgramPath()));
    }
}
