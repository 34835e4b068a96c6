using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Tests.Platform.Engine;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("120<size=40%>\nBPM", "0:120@1 | 1:BPM@0.4")]
    [InlineData("120\n<size=40%>BPM", "0:120@1 | 1:BPM@0.4")]
    [InlineData("<size=40%>BPM", "0:BPM@0.4")]
    [InlineData("a<size=50%>b<size=200%>c</size>d</size>e", "0:a@1 | 0:b@0.5 | 0:c@2 | 0:d@0.5 | 0:e@1")]
    [InlineData("<size=18>half", "0:half@0.5")]
    [InlineData("x</size>y", "0:x@1 | 0:y@1")]
    [InlineData("a<b>c", "0:a<b>c@1")]
    [InlineData("5 < 6 <size=50%>z", "0:5 < 6 @1 | 0:z@0.5")]
    [InlineData("<size=abc>x", "0:<size=abc>x@1")]
    [InlineData("<size=-5%>x", "0:<size=-5%>x@1")]
    [InlineData("<size=40%x", "0:<size=40%x@1")]
    [InlineData("a\n\nb", "0:a@1 | 1:@1 | 2:b@1")]
    [InlineData("a\n", "0:a@1 | 1:@1")]
    [InlineData("", "0:@1")]
    [InlineData("<size=50%>\n", "0:@0.5 | 1:@0.5")]
    public void TagsSetTheSizeOfTheRunsAndMalformedTagsStayText(string text, string expected)
    {
        RichTextRun[] runs = RichText.Parse(text, 36f);

        Assert.Equal(expected, string.Join(" | ", Array.ConvertAll(runs, r => $"{r.Line}:{r.Text}@{r.Scale}")));
    }

    [Theory]
    [InlineData("120<size=40%>\nBPM", "120\nBPM")]
    [InlineData("a<b>c</size>\n\nd", "a<b>c\n\nd")]
    public void PlainTextDropsOnlyTheTags(string text, string expected)
    {
        Assert.Equal(expected, RichText.Plain(text));
    }

    [Fact]
    public void ALabelReparsesWhenItsTextOrFontSizeChanges()
    {
        var label = new TextLabel { Text = "<size=18>a" };
        int version = label.Version;

        label.Text = "<size=18>a";
        Assert.Equal(version, label.Version);
        label.FontSize = 72f;

        Assert.Equal(0.25f, label.Runs[0].Scale);
        Assert.True(label.Version > version);
    }

    [Fact]
    public void A_label_keeps_its_parsed_texts_while_another_scene_parses_thousands()
    {
        using var services = new PlatformServices();
        TextLabel label = new Scene(services).CreateObject("bar").AddComponent<TextLabel>();
        label.Text = "<size=50%>12";
        label.Text = "<size=50%>13";
        // A label that goes back to a text it had before parses nothing.
        Scene other = new(services);
        TextLabel busy = other.CreateObject("busy").AddComponent<TextLabel>();
        for (int i = 0; i < 5000; i++)
        {
            busy.Text = "<size=50%>" + i;
        }
        // Back to a text it parsed: the runtime's one-off work on the path happens here, not below.
        busy.Text = "<size=50%>4998";

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Text = "<size=50%>12";
        label.Text = "<size=50%>13";

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
