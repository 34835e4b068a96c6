using Tikora.Metronome;
using Tikora.Programs;
using Tikora.Tests.Platform.Services;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ProgramFileTests : IDisposable
{
    private const string OneDefault =
        "[\n  {\n    \"Res1\": 4,\n    \"Res2\": 4,\n    \"From\": 90,\n    \"To\": 120,\n    \"Bar\": 4,\n    \"Min\": 2,\n    \"Loop\": 1\n  }\n]";

    private const string TwoDefaults =
        "[\n  {\n    \"Res1\": 4,\n    \"Res2\": 4,\n    \"From\": 90,\n    \"To\": 120,\n    \"Bar\": 4,\n    \"Min\": 2,\n    \"Loop\": 1\n  },\n" +
        "  {\n    \"Res1\": 4,\n    \"Res2\": 4,\n    \"From\": 90,\n    \"To\": 120,\n    \"Bar\": 4,\n    \"Min\": 2,\n    \"Loop\": 1\n  }\n]";

    private readonly LogCapture _capture = new();

    private List<string> Logged => _capture.Lines;

    public void Dispose() => _capture.Dispose();

    [Fact]
    public void One_default_segment_is_written_as_eleven_lines_and_two_as_twenty()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.Automate.DeleteAllPrg();

        app.Automate.CreateProgNodOnClick();
        string one = File.ReadAllText(app.ProgramPath());
        app.Automate.CreateProgNodOnClick();
        string two = File.ReadAllText(app.ProgramPath());

        Assert.Equal(OneDefault, one);
        Assert.Equal(11, one.Split('\n').Length);
        Assert.Equal(TwoDefaults, two);
        Assert.Equal(20, two.Split('\n').Length);
        Assert.Equal("  },", two.Split('\n')[9]);
        // Plain UTF-8: no byte-order mark before the bracket.
        Assert.Equal((byte)'[', File.ReadAllBytes(app.ProgramPath())[0]);
    }

    [Fact]
    public void Members_in_any_order_and_layout_load_the_same_segments_and_the_file_is_left_as_it_is()
    {
        string text = "[{\"Loop\":3,\"Min\":75,\"Bar\":6,\"To\":150,\"From\":100,\"Res2\":8,\"Res1\":7},\n" +
            "  {\"From\": 60, \"Res1\": 3, \"Loop\": 1, \"Res2\": 4, \"To\": 70, \"Min\": 40, \"Bar\": 2, \"Note\": \"ignored\"}]";
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(text));

        Assert.Equal([(7, 8, 100, 150, 6, 75, 3), (3, 4, 60, 70, 2, 40, 1)], app.Rows());
        Assert.Equal(["100 - 150\n<size=140%>7/8</size>", "60 - 70\n<size=140%>3/4</size>"], app.Automate.tmAutoChains.Select(c => c.tmMain.Text));
        Assert.Equal(text, File.ReadAllText(app.ProgramPath()));
    }

    [Fact]
    public void What_one_run_writes_the_next_run_plays()
    {
        using var first = new AppHost(seedPrefs: Automated());
        first.Automate.ProgItems[1].SetValues(2, 144);
        first.Automate.CreateProgNodOnClick();
        var written = first.Rows();
        string file = first.ProgramPath();

        using var second = new AppHost(seedPrefs: Automated(), seedData: dir => File.Copy(file, Path.Combine(dir, FileName)));
        Assert.Equal(written, second.Rows());
        Assert.Equal(144, second.Rows()[1].Item3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_file_the_first_opening_counts_bars_and_stores_it_while_a_file_keeps_the_stored_choice(bool fileExists)
    {
        string file = "[" + Segment(4, 4, 90, 120, 8, 150, 1) + "]";
        using var app = new AppHost(seedPrefs: Automated(bars: false), seedData: fileExists ? ProgramFile(file) : null);

        Assert.Equal(!fileExists, app.Transport.isAutbar);
        Assert.Equal(fileExists ? 0 : 1, app.Services.Prefs.GetInt("isAbr", -1));
        string unit = app.Automate.ProgItems[0].tmMinBarName.Text;
        Assert.Equal(fileExists ? "Time" : "Bars", unit);
        BarMinToog programSwitch = app.Menu.BmToogs[1];
        Assert.Equal(fileExists ? programSwitch.Col[1] : programSwitch.Col[0], programSwitch.Bar.Color);
        // The design-time rows are the program until the first change writes it.
        Assert.Equal(fileExists ? 1 : 3, app.Automate.ProgItems.Count);
        Assert.Equal(app.Automate.ProgItems.Count, app.Automate.tmAutoChains.Count);
        Assert.Equal(fileExists, File.Exists(app.ProgramPath()));
    }

    [Fact]
    public void The_file_is_read_at_the_first_opening_of_the_automated_mode_only()
    {
        using var app = new AppHost(seedData: ProgramFile("[" + Segment(5, 8, 70, 80, 3, 30, 2) + "]"));
        app.PastStartup();
        Assert.Equal(3, app.Automate.ProgItems.Count);

        app.ChooseMode("ModeAutomated");
        Assert.Equal([(5, 8, 70, 80, 3, 30, 2)], app.Rows());

        File.WriteAllText(app.ProgramPath(), "[" + Segment(6, 4, 100, 100, 9, 90, 1) + "]");
        app.ChooseMode("ModeStandard");
        app.ChooseMode("ModeAutomated");
        Assert.Equal([(5, 8, 70, 80, 3, 30, 2)], app.Rows());
    }

    public static TheoryData<string> BadFiles() =>
    [
        "",
        "  \n",
        "null",
        "[]",
        "[null]",
        "[" + Segment(4, 4, 90, 120, 4, 60, 1) + ", null]",
        "{}",
        "[4, 4]",
        "[{\"Res1\": 4,",
        "[" + Segment(4, 4, 90, 120, 4, 60, 1) + "] trailing",
        "[{\"Res1\": 300}]",
        "[{\"From\": \"90\"}]",
        "[{\"From\": 90.5}]",
        "[{\"From\": 99999999999}]",
        "\u00ff\u00fe\u0000garbage",
    ];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_whole_logged_once_and_the_built_in_program_plays_and_stops(string text)
    {
        using var app = new AppHost(seedPrefs: Automated(bars: false), seedData: ProgramFile(text));

        Assert.False(File.Exists(app.ProgramPath()));
        Assert.Equal(text, File.ReadAllText(app.ProgramPath() + ".bad"));
        Assert.Single(Logged, line => line.Contains("settings.json", StringComparison.Ordinal));
        Assert.Equal(3, app.Automate.ProgItems.Count);
        Assert.Equal(3, app.Automate.tmAutoChains.Count);
        // A damaged program is not a first run: the stored bars/time choice stays.
        Assert.False(app.Transport.isAutbar);

        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => app.Transport.TotalTicks >= 2, 5));
        app.Transport.ClickStart();
        Assert.False(app.Transport.isPlaying);
    }

    public static TheoryData<string, bool, (byte, byte, int, int, int, int, int)> AsWritten() => new()
    {
        // What plays is kept as written, outside the counters' ranges too; only tempos are held in 30 ... 330.
        { Segment(4, 4, 90, 120, 1, 2, 1), true, (4, 4, 90, 120, 1, 2, 1) },
        { Segment(1, 1, 29, 331, 1, 3601, 3), true, (1, 1, 30, 330, 1, 3601, 3) },
        { Segment(0, 0, -60, -60, 0, 0, 0), true, (1, 1, 30, 30, 1, 1, 1) },
        { "{}", false, (1, 1, 30, 30, 1, 1, 1) },
        { Segment(255, 255, 100000, 5000, 100000, -5, -1), false, (255, 255, 330, 330, 100000, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(AsWritten))]
    public void Values_that_play_are_kept_as_written_and_the_program_plays_to_its_end(
        string segment, bool bars, (byte, byte, int, int, int, int, int) held)
    {
        string text = "[" + segment + "]";
        using var app = new AppHost(seedPrefs: Automated(bars), seedData: ProgramFile(text));

        Assert.Equal([held], app.Rows());
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 60));
        Assert.True(app.Transport.TotalTicks >= 1);
        Assert.Contains(app.Host.Audio, sample => sample != 0f);
        Assert.Equal(text, File.ReadAllText(app.ProgramPath()));
    }

    [Fact]
    public void A_file_of_more_than_33_segments_loads_the_first_33_and_keeps_the_whole_file_aside()
    {
        string text = "[" + string.Join(",\n", Enumerable.Range(0, 40).Select(i => Segment(4, 4, 60 + i, 60 + i, 2, 10, 1))) + "]";
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(text));

        Assert.Equal(AutomateManager.MaxRows, app.Automate.ProgItems.Count);
        Assert.Equal(92, app.Automate.ProgItems[^1].From);
        Assert.False(app.Automate.Plus.GameObject.ActiveSelf);
        Assert.Equal(text, File.ReadAllText(app.ProgramPath() + ".bad"));
        Assert.Single(Logged, line => line.Contains("40 segments", StringComparison.Ordinal) && line.Contains(".bad", StringComparison.Ordinal));

        // The next change writes the 33 that are shown; the whole file stays aside.
        app.Automate.ProgItems[0].SetValues(2, 100);
        app.Automate.SerializeAutomation();
        Assert.Equal(AutomateManager.MaxRows, File.ReadAllText(app.ProgramPath()).Split("\"Res1\"").Length - 1);
        Assert.Equal(text, File.ReadAllText(app.ProgramPath() + ".bad"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_file_past_the_size_limit_is_set_aside_unread(int overLimit, bool loads)
    {
        string program = "[" + Segment(3, 8, 70, 80, 5, 30, 2) + "]";
        // Padding after the array is valid JSON, so only the size can refuse it.
        string text = program + new string(' ', ProgramFileReader.MaxFileBytes - program.Length + overLimit);
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(text));

        Assert.Equal(loads, app.Rows() is [(3, 8, 70, 80, 5, 30, 2)]);
        Assert.Equal(loads, File.Exists(app.ProgramPath()));
        Assert.Equal(!loads, File.Exists(app.ProgramPath() + ".bad"));
        if (!loads)
        {
            Assert.Equal(3, app.Automate.ProgItems.Count);
            Assert.Single(Logged, line => line.Contains("larger than 256 KB", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_the_log_says_so()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: dir => Directory.CreateDirectory(Path.Combine(dir, FileName, "inside")));

        Assert.Equal(3, app.Automate.ProgItems.Count);
        string line = Assert.Single(Logged, line => line.Contains(FileName, StringComparison.Ordinal));
        Assert.Contains("is a folder", line, StringComparison.Ordinal);
        Assert.DoesNotContain("moved", line, StringComparison.Ordinal);

        app.Automate.CreateProgNodOnClick();

        Assert.Equal(["inside"], Directory.GetFileSystemEntries(app.ProgramPath()).Select(Path.GetFileName));
        Assert.Equal([FileName], Directory.GetFileSystemEntries(app.DataDir).Select(Path.GetFileName));
        Assert.Contains(Logged, line => line.Contains("not saved", StringComparison.Ordinal) && line.Contains("is a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_old_file_and_the_new_row()
    {
        string text = "[" + Segment(3, 4, 80, 90, 4, 30, 1) + "]";
        using var app = new AppHost(seedPrefs: Automated(), seedData: dir =>
        {
            ProgramFile(text)(dir);
            // A folder where the temporary copy would go makes every write fail.
            Directory.CreateDirectory(Path.Combine(dir, FileName + ".tmp"));
        });

        app.Automate.CreateProgNodOnClick();

        Assert.Equal([(3, 4, 80, 90, 4, 30, 1), (3, 4, 80, 90, 4, 30, 1)], app.Rows());
        Assert.Equal(text, File.ReadAllText(app.ProgramPath()));
        Assert.Single(Logged, line => line.Contains("not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: dir =>
        {
            ProgramFile("oops")(dir);
            Directory.CreateDirectory(Path.Combine(dir, FileName + ".bad", "taken"));
        });
        Assert.Equal(3, app.Automate.ProgItems.Count);

        app.Automate.CreateProgNodOnClick();

        Assert.Equal(4, app.Automate.ProgItems.Count);
        Assert.Equal("oops", File.ReadAllText(app.ProgramPath()));
    }
}
