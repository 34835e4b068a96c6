/*
 * Renders a studio block through the app's mixer on the test thread, once for each transport role,
 * and compares that thread's allocation counter around 2,000 cycles. One counting output takes
 * both clock and notes, so a zero only passes when messages were really sent.
 */
using Tikora.Platform.Audio;
using Tikora.Sync;

namespace Tikora.Tests.App.Sync;

public sealed class StudioAllocationTests
{
    [Theory]
    [InlineData(TransportRole.Off)]
    [InlineData(TransportRole.Lead)]
    [InlineData(TransportRole.Follow)]
    public void The_click_callback_allocates_nothing_while_it_sends_clock_and_notes_and_meets_the_transport(TransportRole role)
    {
        using var app = new AppHost();
        app.Parts.Studio.Configure(role, 76, 10);
        var midi = new CountingMidiOut();
        var studio = new StudioBlock { Clock = midi, Notes = midi };
        float[] samples = new float[256 * app.Channels];
        AudioMixer audio = app.Host.Scene.Audio;
        // When following, the rolling transport alone has to start the clicks.
        if (role != TransportRole.Follow)
        {
            app.Transport.ClickStart();
        }
        long transportFrame = 0;
        void Cycles(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // A transport rolling without a master's position: the app's own tempo laid over its frames.
                studio.Transport.Rolling = true;
                studio.Transport.Frame = transportFrame;
                audio.Render(samples, studio);
                transportFrame += 256;
            }
        }
        // Warm-up past the first beat, 51,200 frames against about 32,000 a beat, so one-time
        // allocations fall before the baseline.
        Cycles(200);
        int before = midi.Count;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Cycles(2000);
        // Read before the assertions, whose own allocations would count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // 2,000 cycles of 256 frames at 90 BPM: about 16 beats, each with its note and 24 clocks.
        Assert.InRange(midi.Count - before, 16 * 24, 18 * 25);
        Assert.Equal(0, allocated);
    }

    private sealed class CountingMidiOut : IMidiOut
    {
        public int Count { get; private set; }

        public bool Write(int frame, ReadOnlySpan<byte> message)
        {
            // Only counted: storing messages would allocate inside the measured cycles.
            Count++;
            return true;
        }
    }
}
