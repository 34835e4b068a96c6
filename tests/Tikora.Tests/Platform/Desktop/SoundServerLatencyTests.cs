using Tikora.Platform.Desktop.Audio;

namespace Tikora.Tests.Platform.Desktop;

public sealed class SoundServerLatencyTests
{
    // Two playback streams as pactl lists them in the C locale, abridged: another program's and ours (process 4242).
    private const string Listing = """
        Sink Input #3
        	Driver: protocol-native.c
        	Buffer Latency: 180000 usec
        	Sink Latency: 90000 usec
        	Properties:
        		application.name = "player"
        		application.process.id = "42421"
        Sink Input #7
        	Driver: protocol-native.c
        	Mute: no
        	Buffer Latency: 15165 usec
        	Sink Latency: 2949 usec
        	Resample method: n/a
        	Properties:
        		application.name = "Tikora"
        		application.process.id = "4242"
        		application.process.binary = "tikora"

        """;

    [Theory]
    [InlineData(4242, 18114L)]
    [InlineData(42421, 270000L)]
    [InlineData(4, null)]
    public void The_figure_is_the_buffer_and_sink_latency_of_this_process_s_own_stream(int processId, long? microseconds)
    {
        Assert.Equal(microseconds, SoundServerLatency.Parse(Listing, processId));
    }

    [Theory]
    [InlineData("Sink Input #1\n\tBuffer Latency: 0 usec\n\tSink Latency: 0 usec\n\tapplication.process.id = \"9\"\n", 0L)]
    [InlineData("Sink Input #1\n\tSink Latency: 500 usec\n\tapplication.process.id = \"9\"\n", 500L)]
    [InlineData("Sink Input #1\n\tBuffer Latency: n/a\n\tapplication.process.id = \"9\"\n", null)]
    [InlineData("", null)]
    public void A_missing_or_unreadable_figure_reads_as_what_is_there_or_none(string listing, long? microseconds)
    {
        Assert.Equal(microseconds, SoundServerLatency.Parse(listing, 9));
    }
}
