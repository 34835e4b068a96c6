using Tikora.Metronome;

namespace Tikora.Tests.App;

public sealed class BeatPatternTests
{
    [Fact]
    public void A_step_cycles_accent_normal_soft_silent_and_touches_no_other_beat()
    {
        BeatPattern pattern = BeatPattern.Default(4);
        BeatLevel[] seen = [pattern.Step(0), pattern.Step(0), pattern.Step(0), pattern.Step(0), pattern.Step(0)];

        Assert.Equal([BeatLevel.Normal, BeatLevel.Soft, BeatLevel.Silent, BeatLevel.Accent, BeatLevel.Normal], seen);
        Assert.Equal("2222", pattern.ToDigits());
        Assert.Equal(BeatLevel.Soft, pattern.Step(2));
        Assert.Equal("2212", pattern.ToDigits());
    }

    [Theory]
    [InlineData("3102", 6, "310222")]
    [InlineData("310201", 4, "3102")]
    // A beat dropped is forgotten: growing back finds it normal again.
    [InlineData("310201", 3, "310")]
    public void A_resize_keeps_the_beats_kept_and_makes_new_ones_normal(string digits, int beats, string expected)
    {
        Assert.True(BeatPattern.TryParseDigits(digits, out BeatPattern pattern));
        pattern.Resize(beats);
        Assert.Equal(expected, pattern.ToDigits());
        pattern.Resize(digits.Length);
        Assert.Equal(expected[..Math.Min(beats, digits.Length)].PadRight(digits.Length, '2'), pattern.ToDigits());
    }

    [Theory]
    [InlineData("3021", true)]
    [InlineData("0", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("3024", false)]
    [InlineData("30 1", false)]
    [InlineData("３021", false)]
    public void Digits_parse_only_as_levels_and_read_back_unchanged(string? text, bool ok)
    {
        Assert.Equal(ok, BeatPattern.TryParseDigits(text, out BeatPattern pattern));
        if (ok)
        {
            Assert.Equal(text, pattern.ToDigits());
        }
    }

    [Fact]
    public void A_pattern_longer_than_the_most_beats_is_refused()
    {
        Assert.True(BeatPattern.TryParseDigits(new string('2', BeatPattern.MaxBeats), out _));
        Assert.False(BeatPattern.TryParseDigits(new string('2', BeatPattern.MaxBeats + 1), out _));
    }

    [Fact]
    public void A_pattern_shorter_than_the_bar_repeats()
    {
        Assert.True(BeatPattern.TryParseDigits("31", out BeatPattern pattern));
        BeatLevel[] bar = [pattern[0], pattern[1], pattern[2], pattern[3], pattern[4]];
        Assert.Equal([BeatLevel.Accent, BeatLevel.Soft, BeatLevel.Accent, BeatLevel.Soft, BeatLevel.Accent], bar);
    }

    [Fact]
    public void Only_an_accented_downbeat_over_normal_beats_is_the_default()
    {
        Assert.True(BeatPattern.Default(7).IsDefault);
        Assert.True(BeatPattern.TryParseDigits("3222", out BeatPattern same) && same.IsDefault);
        Assert.True(BeatPattern.TryParseDigits("2222", out BeatPattern flat) && !flat.IsDefault);
        Assert.True(BeatPattern.TryParseDigits("3221", out BeatPattern soft) && !soft.IsDefault);
    }
}
