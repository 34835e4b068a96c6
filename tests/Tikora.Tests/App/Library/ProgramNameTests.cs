/*
 * Tests how ProgramName turns a program's name into a file name and back, and which names it
 * refuses. FileBaseOf gives the file name without its ending and NameOf reads it back, or gives
 * null when the name was too long to carry; Problem gives null for a usable name and otherwise one
 * line saying why not. One list of awkward names feeds both the round trip and the test that no
 * two names get the same file.
 */
using System.Text;
using Tikora.Programs;

namespace Tikora.Tests.App.Library;

public sealed class ProgramNameTests
{
    /// <summary>
    /// 9 + 190 = 199 characters, just within the limit, with a slash, a dot and an emoji at the
    /// front.
    /// </summary>
    private static readonly string s_long = "Ab/c.d 😀 " + new string('x', 190);

    private static readonly string[] s_names =
    [
        "Warm-up",
        "a/b\\c:d*e?f\"g<h>i|j",
        "..",
        ".hidden",
        "trailing dot.",
        "trailing space ",
        "100% ~ 50%",
        "CON",
        "lpt1.txt",
        "Übung für Ärger",
        "Разминка",
        "練習曲",
        "Ballad 🎸🥁",
        "right\u202Eto left",
        s_long,
        new string('練', 200),
        string.Concat(Enumerable.Repeat("😀", 200)),
    ];

    public static TheoryData<string> Names() => [.. s_names];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_file_name_is_safe_on_any_system_and_reads_back_to_its_name(string name)
    {
        Assert.Null(ProgramName.Problem(name));
        string file = ProgramName.FileBaseOf(name) + ".json";

        // Measured with .tmp added, the longer of the two names a file can have: of 255 bytes,
        // .json and .tmp leave 246 for the base.
        Assert.True(Encoding.UTF8.GetByteCount(file + ".tmp") <= 255, file);
        Assert.DoesNotContain(file, c => c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '\u202E' || char.IsControl(c));
        Assert.False(file.StartsWith('.'));
        // Windows keeps device names such as CON and LPT1 for itself even with an ending after
        // them, so adding .json is not enough.
        Assert.NotEqual("CON.json", file, StringComparer.OrdinalIgnoreCase);
        Assert.NotEqual("lpt1.txt.json", file, StringComparer.OrdinalIgnoreCase);
        // Takes off the five characters of .json.
        string? read = ProgramName.NameOf(file[..^5]);
        // A name too long to carry is kept beside its file; every other one is its own file name.
        Assert.True(read == name || (read is null && file.Contains(ProgramName.HashMark, StringComparison.Ordinal)), $"{name} → {file} → {read}");
    }

    [Fact]
    public void Different_names_never_share_a_file_and_letters_stay_letters()
    {
        // The added names are near misses: case alone, a typed %2F against the escape of a slash,
        // and a long name that differs only in its last character, which cutting to length would
        // lose.
        string[] names = [.. s_names, "warm-up", "WARM-UP", "a%2Fb", "a/b", new string('練', 199) + "x"];

        Assert.Equal(names.Length, names.Select(ProgramName.FileBaseOf).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal("Übung für Ärger", ProgramName.FileBaseOf("Übung für Ärger"));
        Assert.Equal("a%2Fb", ProgramName.FileBaseOf("a/b"));
    }

    [Theory]
    [InlineData("", "A name needs at least one letter or digit.")]
    [InlineData("   ", "A name needs at least one letter or digit.")]
    [InlineData("two\nlines", "A name is one line: no line breaks, tabs or other control characters.")]
    [InlineData("tab\there", "A name is one line: no line breaks, tabs or other control characters.")]
    public void A_name_that_cannot_be_one_is_refused_in_one_line(string name, string problem) =>
        Assert.Equal(problem, ProgramName.Problem(name));

    [Fact]
    public void A_name_is_counted_in_characters_as_a_reader_counts_them()
    {
        // Each emoji is two UTF-16 units, so this string has a Length of 400 and still counts as
        // 200.
        Assert.Null(ProgramName.Problem(string.Concat(Enumerable.Repeat("😀", 200))));
        Assert.Equal("A name has at most 200 characters; this one has 201.", ProgramName.Problem(new string('x', 201)));
    }

    /// <summary>
    /// No escape can be read in these: a lone %, letters that are not hex digits, and bytes FF and
    /// FE, which do not occur in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("100%", "100%")]
    [InlineData("%zz", "%zz")]
    [InlineData("%FF%FE", "%FF%FE")]
    public void A_file_made_elsewhere_reads_as_itself_unless_it_is_a_whole_escape(string file, string name) =>
        Assert.Equal(name, ProgramName.NameOf(file));
}
