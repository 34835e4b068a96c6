/*
 * Makes calls where they are not allowed and checks the message of the refusal. Off-thread calls
 * run on a plain thread whose exception is brought back as text. The audio case adds a filter to
 * the mixer and looks for the refusal in the log, because it is thrown inside a block and not to
 * the test.
 */
using Tikora.Platform.Audio;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App;

/// <summary>Debug builds refuse what the threads must not do: the hand-off, the stored values and the frame off their thread.</summary>
public sealed class ThreadRoleTests
{
    [Fact]
    public void The_hand_off_a_stored_value_and_a_frame_refuse_a_thread_the_host_does_not_run()
    {
        using var app = new AppHost();

        Assert.Contains("main thread only", OffThread(() => app.Transport.SetBpm(100)));
        Assert.Contains("main thread only", OffThread(app.Settings.SetFrom));
        Assert.Contains("main thread only", OffThread(() => app.Host.Scene.RunFrame(1.0 / 60)));
        // Called on the test's own thread: being outside a block is what is refused here.
        Assert.Contains("inside an audio block only", Assert.Throws<InvalidOperationException>(() => app.Synth.Handoff.TryEnterAudio()).Message);
    }

    [Fact]
    public void A_main_thread_call_from_inside_an_audio_block_is_refused_and_the_block_goes_on_without_it()
    {
        using var log = new LogCapture();
        using var app = new AppHost();
        var wrong = new CallsFromTheBlock(() => app.Transport.SetBpm(100));
        app.Host.Scene.Audio.AddFilter(wrong);

        app.Host.RunFor(0.1);
        app.Host.Scene.Audio.ReportFaults();

        Assert.True(wrong.Calls >= 1);
        Assert.Single(log.LinesWith("Holding the audio hand-off runs on the main thread only, not on the audio thread"));
    }

    private static string OffThread(Action action)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (InvalidOperationException e)
            {
                thrown = e;
            }
        });
        thread.Start();
        // The join also makes the other thread's write to thrown visible here.
        thread.Join();
        // A call that went through yields text no expected message matches, so the assertion
        // fails.
        return thrown?.Message ?? "nothing thrown";
    }

    private sealed class CallsFromTheBlock(Action call) : IAudioFilter
    {
        public int Calls { get; private set; }

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            // Counted first, since a refused call throws out of this method.
            Calls++;
            call();
        }
    }
}
