using Tikora.Platform.Audio;
using Tikora.Platform.Desktop.Audio;

namespace Tikora.Tests.Platform.Desktop;

public sealed class DeviceFeedTests
{
    [Fact]
    public void The_device_renders_only_with_the_turn_and_the_turn_cannot_be_taken_in_the_middle_of_its_block()
    {
        var mixer = new AudioMixer(48000, 2);
        var feed = new DeviceFeed(mixer);
        bool? takenMidBlock = null;
        mixer.AddFilter(new Probe(() => takenMidBlock ??= feed.TryTakeTurn()));
        float[] block = new float[64];

        Array.Fill(block, 1f);
        feed.Fill(block);
        Assert.All(block, sample => Assert.Equal(0f, sample));
        Assert.Equal(0, mixer.FramesDelivered);

        feed.GiveTurn();
        feed.Fill(block);
        Assert.Equal(32, mixer.FramesDelivered);
        Assert.False(takenMidBlock);

        Assert.True(feed.TryTakeTurn());
        feed.Fill(block);
        Assert.Equal(32, mixer.FramesDelivered);
        // Heard or not, every callback counts: that is how a device that is back shows itself.
        Assert.Equal(3, feed.Callbacks);
    }

    private sealed class Probe(Action during) : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels) => during();
    }
}
