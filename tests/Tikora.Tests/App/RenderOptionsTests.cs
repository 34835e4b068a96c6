namespace Tikora.Tests.App;

public sealed class RenderOptionsTests
{
    [Theory]
    [InlineData("--bpm", 0, 30, 330, 30, "--bpm 0 is below 30; playing 30")]
    [InlineData("--beats", 1000, 2, 32, 32, "--beats 1000 is above 32; playing 32")]
    [InlineData("--note", 128, 2, 64, 64, "--note 128 is above 64; playing 64")]
    [InlineData("--secs", -5, 10, 3600, 10, "--secs -5 is below 10; playing 10")]
    [InlineData("--bpm", 30, 30, 330, 30, null)]
    [InlineData("--bars", 999, 2, 999, 999, null)]
    public void A_value_out_of_its_counters_range_is_held_there_and_said_in_one_line(
        string option, int given, int min, int max, int played, string? line)
    {
        var said = new List<string>();
        Assert.Equal(played, RenderOptions.Clamp(option, given, min, max, said.Add));
        Assert.Equal(line is null ? [] : [line], said);
    }

    [Fact]
    public void An_option_not_given_stays_unset_and_says_nothing()
    {
        var said = new List<string>();
        Assert.Null(RenderOptions.Clamp("--bpm", null, 30, 330, said.Add));
        Assert.Empty(said);
    }

    [Theory]
    [InlineData(3, "--note 3 is not a note value; choose 2, 4, 8, 16, 32 or 64.")]
    [InlineData(12, "--note 12 is not a note value; choose 2, 4, 8, 16, 32 or 64.")]
    [InlineData(0, "--note 0 is not a note value; choose 2, 4, 8, 16, 32 or 64.")]
    [InlineData(-4, "--note -4 is not a note value; choose 2, 4, 8, 16, 32 or 64.")]
    [InlineData(1, null)]
    [InlineData(16, null)]
    [InlineData(128, null)]
    public void A_note_value_that_is_no_power_of_two_is_refused_naming_the_choices(int note, string? problem)
    {
        Assert.Equal(problem, RenderOptions.Problem("out.wav", 48000, 512, null, null, null, note));
    }

    [Theory]
    [InlineData("", 48000, 512, null, "--out must name a file.")]
    [InlineData("out.wav", 7999, 512, null, "--rate must be between 8000 and 384000.")]
    [InlineData("out.wav", 48000, 65537, null, "--block must be between 16 and 65536.")]
    [InlineData("out.wav", 48000, 512, 0.0, "--seconds must be above 0 and at most 86400.")]
    [InlineData("out.wav", 48000, 512, double.NaN, "--seconds must be above 0 and at most 86400.")]
    [InlineData("out.wav", 8000, 65536, 0.01, null)]
    public void Options_that_cannot_render_are_refused_in_one_line(string output, int rate, int block, double? seconds, string? problem)
    {
        Assert.Equal(problem, RenderOptions.Problem(output, rate, block, seconds, null, null, null));
    }

    [Theory]
    [InlineData("2:1", true, 2, 1)]
    [InlineData("16:16", true, 16, 16)]
    [InlineData("1:16", true, 1, 16)]
    [InlineData("off", true, 0, 0)]
    [InlineData("Off", false, 0, 0)]
    [InlineData("17:1", false, 0, 0)]
    [InlineData("0:1", false, 0, 0)]
    [InlineData("2:0", false, 0, 0)]
    [InlineData("2:", false, 0, 0)]
    [InlineData(":1", false, 0, 0)]
    [InlineData("+2:1", false, 0, 0)]
    [InlineData(" 2:1", false, 0, 0)]
    [InlineData("2:1:1", false, 0, 0)]
    [InlineData("99999999999:1", false, 0, 0)]
    public void A_gap_is_two_counts_of_one_to_sixteen_bars_around_a_colon_or_off(string text, bool ok, int play, int mute)
    {
        Assert.Equal(ok, RenderOptions.Gap(text, out int playBars, out int muteBars, out string? problem));
        Assert.Equal((play, mute), (playBars, muteBars));
        Assert.Equal(ok, problem is null);
    }

    [Fact]
    public void No_gap_or_accents_given_is_no_problem_and_no_value()
    {
        Assert.False(RenderOptions.Gap(null, out _, out _, out string? gapProblem));
        Assert.Null(gapProblem);
        Assert.Null(RenderOptions.Accents(null, out string? accentsProblem));
        Assert.Null(accentsProblem);
    }
}
