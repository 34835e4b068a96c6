using System.Collections;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;
using Tikora.Tests.Platform.Engine;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

public sealed class CVUtilsTests
{
    [Theory]
    [InlineData("alpha", "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")]
    [InlineData("hex", "ABCDE0123456789")]
    [InlineData("number", "0123456789")]
    public void Random_codes_draw_from_their_exact_set_and_reach_all_of_it(string kind, string set)
    {
        Func<int, string> draw = kind switch
        {
            "alpha" => CVUtils.GetRandomAllAlphaNumerics,
            "hex" => CVUtils.GetRandomHexNumber,
            _ => CVUtils.GetRandomNumber,
        };

        string code = draw(5000);

        Assert.Equal(5000, code.Length);
        Assert.Equal(set.Order(), code.Distinct().Order());
        Assert.Equal("", draw(0));
        Assert.Equal("", draw(-3));
    }

    [Fact]
    public void An_empty_character_set_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => CVUtils.GetRandomWithCharSet(4, ""));
        Assert.Equal("xxx", CVUtils.GetRandomWithCharSet(3, "x"));
    }

    [Theory]
    [InlineData("abc", 38600999)]
    [InlineData("", 1)]
    // Past 32767 in the high half: the bits of 0xC27F4BC9, computed without overflow.
    [InlineData("a*200", unchecked((int)0xC27F4BC9))]
    // One 16-bit unit, not its UTF-8 bytes: a = 1 + 0x20AC, b = a.
    [InlineData("€", (0x20AD << 16) | 0x20AD)]
    // 4000 × U+FFFF wraps both sums at 65521 many times over.
    [InlineData("\uFFFF*4000", unchecked((int)0xDD23DAC1))]
    public void GetCode_is_the_Adler_checksum_of_the_code_units(string text, int code)
    {
        Assert.Equal(code, CVUtils.GetCode(Expand(text)));
    }

    [Theory]
    [InlineData(4, "abcd")]
    [InlineData(10, "abcdefghij")]
    [InlineData(20, "abcdefghij")]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    public void Clamp_cuts_to_at_most_the_count(int count, string expected)
    {
        Assert.Equal(expected, CVUtils.Clamp("abcdefghij", count));
        Assert.Equal("", CVUtils.Clamp(null, count));
        Assert.Equal("", CVUtils.Clamp("", count));
    }

    [Theory]
    [InlineData(128, 255, 100, 50)]
    [InlineData(255, 255, 100, 100)]
    [InlineData(7, 0, 100, 0)]
    // 255 × 255 ÷ 1 = 65025, whose low 8 bits are 1.
    [InlineData(255, 1, 255, 1)]
    public void Map_rescales_in_whole_numbers_to_a_byte(byte value, byte source, byte target, byte expected)
    {
        Assert.Equal(expected, CVUtils._Map(value, source, target));
    }

    [Fact]
    public void A_unix_timestamp_cuts_the_fraction_toward_zero_and_turns_a_local_time_into_utc_first()
    {
        TimeZoneInfo plusThree = TimeZoneInfo.CreateCustomTimeZone("test+3", TimeSpan.FromHours(3), "test+3", "test+3");
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, 999, DateTimeKind.Utc);
        var local = new DateTime(2024, 3, 1, 15, 0, 0, 999, DateTimeKind.Local);

        Assert.Equal(1_709_294_400, CVUtils.ToUnixTimestamp(utc));
        Assert.Equal(1_709_294_400, CVUtils.ToUnixTimestamp(local, plusThree));
        Assert.Equal(1_709_294_400, CVUtils.ToUnixTimestamp(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified), plusThree));
        Assert.Equal(0, CVUtils.ToUnixTimestamp(DateTime.UnixEpoch.AddMilliseconds(-500)));
        Assert.Equal(-1, CVUtils.ToUnixTimestamp(DateTime.UnixEpoch.AddMilliseconds(-1500)));
    }

    [Fact]
    public void The_text_helpers_write_their_exact_forms()
    {
        string nl = Environment.NewLine;
        var map = new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2.5, ["c"] = null };
        List<string?> items = ["x", null, "z"];

        Assert.Equal("{ \n a : Id=1" + nl + "b : Id=2.5" + nl + "c : Id=\n } \n ", map.DictToString());
        Assert.Equal("{ \n x" + nl + nl + "z\n } \n", items.ListToString());
        Assert.Equal("{ \n \n } \n", new List<int>().ListToString());
        Assert.Equal("x,,z", items.ToCommaString());
        Assert.Equal("1;2;3", new[] { 1, 2, 3 }.ToSemiColonString());
        Assert.Equal("", new List<int>().ToCommaString());
        Assert.Equal("", CVUtils.GetLangMasterFilePath());
    }

    [Fact]
    public void The_list_helpers_take_the_last_shuffle_in_place_and_sum_as_a_float()
    {
        List<int> numbers = [.. Enumerable.Range(1, 20)];
        var seen = new HashSet<string>();

        for (int i = 0; i < 20; i++)
        {
            numbers.CVShuffle();
            seen.Add(numbers.ToCommaString());
            Assert.Equal(Enumerable.Range(1, 20), numbers.Order());
        }

        Assert.True(seen.Count > 15, "the order hardly changed");
        Assert.Equal(210f, numbers.CVSum());
        Assert.Equal(0.75f, new List<double> { 0.5, 0.25 }.CVSum());
        Assert.Equal(0, new List<int>().CVLastOrDefault());
        Assert.Null(new List<string>().CVLastOrDefault());
        Assert.Equal("c", new List<string> { "a", "c" }.CVLastOrDefault());
        new List<int> { 1 }.CVShuffle();
    }

    [Fact]
    public void CVDEach_runs_in_order_and_releases_the_enumeration_when_the_action_raises()
    {
        var visited = new List<int>();
        var sequence = new TrackedSequence([1, 2, 3]);
        sequence.CVDEach(visited.Add);
        Assert.Equal([1, 2, 3], visited);
        Assert.Equal(1, sequence.Disposed);

        var failing = new TrackedSequence([1, 2, 3]);
        var error = Assert.Throws<InvalidOperationException>(() => failing.CVDEach(n =>
        {
            if (n == 2)
            {
                throw new InvalidOperationException("two");
            }
        }));

        Assert.Equal("two", error.Message);
        Assert.Equal((1, 1), (failing.Enumerations, failing.Disposed));
    }

    [Fact]
    public void IgnoreErrors_logs_the_error_with_the_description_and_returns()
    {
        using var log = new LogCapture();
        string tag = Guid.NewGuid().ToString("N");

        CVUtils.IgnoreErrors(() => throw new IOException("disk " + tag), "while saving");
        CVUtils.IgnoreErrors(() => throw new InvalidOperationException("blank " + tag), "   ");
        CVUtils.IgnoreErrors(() => { }, "fine " + tag);

        Assert.Equal(["error: Exception: disk " + tag + " while saving", "error: Exception: blank " + tag + " "], log.LinesWith(tag));
    }

    [Fact]
    public void The_file_helpers_create_missing_folders_and_delete_only_what_is_there()
    {
        using var temp = new TempFolder();
        string nested = temp.Combine("a", "b", "c");
        string file = Path.Combine(nested, "f.txt");

        CVUtils.CreateFolderIfNotExists(nested);
        CVUtils.CreateFolderIfNotExists(nested);
        File.WriteAllText(file, "x");
        CVUtils.DeleteFileIfExists(file);
        CVUtils.DeleteFileIfExists(file);

        Assert.True(Directory.Exists(nested));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void AddEventTrigger_creates_the_list_and_its_action_hears_only_its_kind()
    {
        var heard = new List<string>();
        EventTrigger trigger = null!;
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject target = scene.CreateObject("target");
            target.AddComponent<HitArea>().Width = 100f;
            target.GetComponent<HitArea>()!.Height = 100f;
            trigger = target.AddComponent<EventTrigger>();
        });
        Assert.Null(trigger.Triggers);

        CVUtils.AddEventTrigger(trigger, e => heard.Add("down at " + e.PressedObject!.Name), EventTriggerType.PointerDown);
        CVUtils.AddEventTrigger(trigger, _ => heard.Add("click"), EventTriggerType.PointerClick);
        host.Click("target");

        Assert.Equal(2, trigger.Triggers!.Count);
        Assert.Equal(["down at target", "click"], heard);
    }

    private static string Expand(string text)
    {
        int star = text.LastIndexOf('*');
        return star < 0 ? text : string.Concat(Enumerable.Repeat(text[..star], int.Parse(text[(star + 1)..])));
    }

    /// <summary>A sequence that counts its enumerations and their releases.</summary>
    private sealed class TrackedSequence(int[] items) : IEnumerable<int>
    {
        public int Enumerations { get; private set; }

        public int Disposed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            Enumerations++;
            try
            {
                foreach (int item in items)
                {
                    yield return item;
                }
            }
            finally
            {
                Disposed++;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
