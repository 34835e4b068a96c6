using Tikora.Metronome;

namespace Tikora.Tests.App;

/// <summary>The click's way out: levels that move without a jump, voices that give way without a cut, a sum that never clips.</summary>
public sealed class ClickBusTests
{
    private const int Rate = 48000;

    [Fact]
    public void A_level_changed_while_playing_moves_in_small_even_steps_and_ends_exactly_on_it()
    {
        var bus = new ClickBus(Rate);
        bus.SetGains(1f, 1f, 1f, ramp: false);
        bus.SetGains(0.25f, 1f, 1f, ramp: true);

        var output = new List<float>();
        for (int i = 0; i < Rate / 10; i++)
        {
            output.Add(bus.Mix(1f, ClickLayer.Accent));
        }

        // A 20 ms ramp: 960 steps of 0.75 / 960, none of them a jump.
        for (int i = 1; i < output.Count; i++)
        {
            Assert.True(MathF.Abs(output[i] - output[i - 1]) <= 0.75f / 900, $"A step of {output[i] - output[i - 1]} at frame {i}.");
        }
        Assert.InRange(output[480], 0.6f, 0.65f);
        Assert.Equal(0.25f, output[^1]);
        Assert.True(bus.Plain);
        Assert.Equal(0.25f, bus.Level(ClickLayer.Accent));
    }

    [Fact]
    public void Layers_sound_together_and_their_sum_never_passes_minus_1_dBFS()
    {
        var bus = new ClickBus(Rate);
        float[] loud = Enumerable.Repeat(0.8f, 4800).ToArray();
        bus.Start(ClickLayer.Beat, loud, 1f);
        bus.Start(ClickLayer.Accent, loud, 1f);

        float first = bus.Mix(0.7f, ClickLayer.Subdivision);
        var rest = new List<float>();
        for (int i = 0; i < 4799; i++)
        {
            rest.Add(bus.Mix(0.7f, ClickLayer.Subdivision));
        }

        // 0.8 + 0.8 + 0.7 held to the ceiling from the first frame on.
        Assert.Equal(ClickBus.Ceiling, first, 5);
        Assert.All(rest, s => Assert.InRange(s, 0f, ClickBus.Ceiling));
        // With the voices done, the limiter lets go over 80 ms and the bus is plain again.
        for (int i = 0; i < Rate / 10; i++)
        {
            bus.Mix(0.1f, ClickLayer.Beat);
        }
        Assert.Equal(0.1f, bus.Mix(0.1f, ClickLayer.Beat));
        Assert.True(bus.Plain);
    }

    [Fact]
    public void A_new_sound_on_a_layer_fades_the_one_ringing_there_out_instead_of_cutting_it()
    {
        var bus = new ClickBus(Rate);
        float[] ring = Enumerable.Repeat(0.5f, 4800).ToArray();
        float[] silent = new float[4800];
        bus.Start(ClickLayer.Beat, ring, 1f);
        for (int i = 0; i < 100; i++)
        {
            bus.Mix(0f, ClickLayer.Beat);
        }

        bus.Start(ClickLayer.Beat, silent, 1f);
        var fade = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            fade.Add(bus.Mix(0f, ClickLayer.Beat));
        }

        Assert.True(fade[0] > 0.45f);
        for (int i = 1; i < fade.Count; i++)
        {
            Assert.True(fade[i - 1] - fade[i] <= 0.5f / 60, $"A drop of {fade[i - 1] - fade[i]} at frame {i}.");
        }
        Assert.Equal(0f, fade[^1]);
    }
}
