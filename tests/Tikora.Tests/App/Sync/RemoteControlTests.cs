/*
 * Runs the app in an AppHost, gives its RemoteControl commands through Apply, and checks the
 * transport's state, the stored preferences, the log and the clicks in the delivered audio. Most
 * tests call Apply directly. The last one sends datagrams to an OscRemote on a loopback socket,
 * which parses them and passes good commands to the main thread. Audio and frames advance only
 * while a test runs the host, so each check on them follows a RunFor or RunUntil.
 */
using System.Net;
using System.Net.Sockets;
using Tikora.Platform.Services;
using Tikora.Shell;
using Tikora.Sync;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App.Sync;

/// <summary>Remote requests applied to the running app as its own controls apply them, through a real socket where it matters.</summary>
public sealed class RemoteControlTests
{
    [Fact]
    public void A_tempo_is_shown_on_the_dial_stored_and_heard_from_the_next_block()
    {
        using var app = new AppHost();
        app.Transport.ClickStart();
        app.Host.RunFor(1);
        // 131.6 is rounded to 132, and the dial, the transport and the stored preference all have
        // to show the rounded value.
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Tempo, Tempo: 131.6));
        long changed = app.Host.Scene.Audio.FramesDelivered;
        app.Host.RunFor(2);

        Assert.Equal("132", Dial(app).TmValue.Text);
        Assert.Equal(132, app.Transport.From[0]);
        Assert.Equal(132, app.Services.Prefs.GetInt("Sbpm"));
        // One beat at the old 90 BPM lasts 32,000 frames. Skipping that much after the change
        // leaves only clicks spaced by the new tempo.
        List<long> after = app.ClickOnsets().FindAll(f => f > changed + 32_000);
        // 132 BPM at 48 kHz: 21,818.18 frames apart.
        Assert.InRange(after[2] - after[1], 21_818, 21_819);
    }

    [Fact]
    public void A_meter_sets_the_beat_cells_and_the_counters_plays_at_its_note_value_and_is_stored()
    {
        using var app = new AppHost();
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Meter, First: 3, Second: 8));
        app.Transport.ClickStart();
        app.Host.RunFor(3);

        Assert.Equal((3, 8), (app.Transport.Res1[0], app.Transport.Res2[0]));
        // The ticker has one cell for each beat of the bar.
        Assert.Equal(3, app.Transport.Tickers.tkBeats.Count);
        Assert.Equal((3, 8), (app.Services.Prefs.GetInt("Res1S"), app.Services.Prefs.GetInt("Res2S")));
        List<long> onsets = app.ClickOnsets();
        // 90 BPM in eighths: 16,000 frames apart.
        Assert.Equal(16_000, onsets[2] - onsets[1]);
    }

    /// <summary>
    /// Playing before, the command, playing after. Play and Stop set the state whatever it was, so
    /// repeating one changes nothing; only Toggle depends on the state before.
    /// </summary>
    public static TheoryData<bool, RemoteCommandKind, bool> PlayAndStop => new()
    {
        { false, RemoteCommandKind.Play, true },
        { true, RemoteCommandKind.Play, true },
        { true, RemoteCommandKind.Stop, false },
        { false, RemoteCommandKind.Stop, false },
        { false, RemoteCommandKind.Toggle, true },
        { true, RemoteCommandKind.Toggle, false },
    };

    [Theory]
    [MemberData(nameof(PlayAndStop))]
    public void Play_stop_and_toggle_work_the_play_button(bool playing, RemoteCommandKind kind, bool after)
    {
        using var app = new AppHost();
        if (playing)
        {
            app.Transport.ClickStart();
        }
        Remote(app).Apply(new RemoteCommand(kind));
        Assert.Equal(after, app.Transport.isStart);
        Assert.Equal(after, app.Transport.isPlaying);
    }

    [Fact]
    public void A_mode_stops_playback_and_opens_as_the_side_menu_does_and_the_automated_mode_has_no_tempo_dial()
    {
        using var app = new AppHost();
        using var log = new LogCapture();
        app.Transport.ClickStart();
        // Sent during playback, so the change of mode has to stop it as well.
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Mode, First: 2));
        app.Host.RunFor(1);
        Assert.False(app.Transport.isStart);
        Assert.Equal(2, app.Transport.Mt);
        Assert.Equal(2, app.Services.Prefs.GetInt("Mt"));

        // The value before the two refused commands; neither may change it, and each has to leave
        // one line in the log.
        int from = app.Transport.From[2];
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Tempo, Tempo: 200));
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Meter, First: 5, Second: 4));
        Assert.Equal(from, app.Transport.From[2]);
        Assert.Single(log.LinesWith("/tikora/tempo has no dial in the automated mode"));
        Assert.Single(log.LinesWith("/tikora/meter has no counters in the automated mode"));
    }

    [Fact]
    public void A_segment_moves_a_playing_program_there_with_its_first_click_silent_and_one_it_lacks_is_refused()
    {
        using var app = new AppHost(seedPrefs: ProgramSteps.Automated());
        // Three segments whose tempos and beat counts all differ, so the values checked below tell
        // which one is current.
        app.UseProgram((4, 4, 120, 120, 4, 10, 1), (3, 4, 100, 100, 4, 10, 1), (2, 4, 60, 60, 4, 10, 1));
        using var log = new LogCapture();
        // Nothing plays yet, so even a segment the program has is refused.
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Segment, First: 2));
        Assert.Single(log.LinesWith("/tikora/segment 2 works while the automated mode plays"));

        app.Transport.ClickStart();
        // 1.2 seconds are 57,600 frames, a little over two beats of 120 BPM, so the first segment
        // is still playing when the command comes.
        app.Host.RunFor(1.2);
        long moved = app.Host.Scene.Audio.FramesDelivered;
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Segment, First: 3));
        app.Host.RunFor(3);
        // The command counts segments from 1 and AutID from 0: segment 3 is AutID 2.
        Assert.Equal(2, app.Transport.AutID);
        Assert.Equal((2, 60), (app.Transport.Res1[2], app.Transport.From[2]));
        List<long> after = app.ClickOnsets().FindAll(f => f > moved);
        // The new segment's first beat is silent: the next heard is its second, a beat of 60 BPM later.
        Assert.Equal(48_000, after[1] - after[0]);
        // The first click heard comes one 48,000-frame beat after the new segment begins; the 512
        // frames allow for the time between the command and that beginning.
        Assert.InRange(after[0] - moved, 48_000, 48_000 + 512);

        // The program has three segments, so a fourth is refused even during playback, and the
        // current one stays.
        Remote(app).Apply(new RemoteCommand(RemoteCommandKind.Segment, First: 4));
        Assert.Equal(2, app.Transport.AutID);
        Assert.Single(log.LinesWith("/tikora/segment 4 works while"));
    }

    [Fact]
    public void Datagrams_on_the_socket_are_applied_between_frames_and_bad_ones_are_one_line_each_and_change_nothing()
    {
        using var app = new AppHost();
        using var log = new LogCapture();
        using OscRemote remote = OscRemote.Listen(DatagramPort.Bind(IPAddress.Loopback, 0), app.Host.Scene.MainThread, Remote(app).Apply);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        byte[] tempo = Osc("/tikora/tempo", "f", (ref OscWriter w) => w.Float(140));
        byte[] wrongType = Osc("/tikora/tempo", "s", (ref OscWriter w) => w.String("fast"));
        byte[] tooFast = Osc("/tikora/tempo", "f", (ref OscWriter w) => w.Float(1000));
        byte[] unknown = Osc("/tikora/jump", "", (ref OscWriter _) => { });
        // Two bytes short of 24 leaves 22, which is not a multiple of 4.
        byte[] cut = tempo[..^2];
        foreach (byte[] datagram in (byte[][])[wrongType, tooFast, unknown, cut])
        {
            socket.SendTo(datagram, remote.LocalEndPoint);
        }
        // No frames run during this wait, so the four refusals have to be logged without the main
        // thread's help.
        Assert.True(PollLog(log, "OSC: ignored", 4), string.Join("\n", log.LinesWith("OSC")));
        // Gives the main thread time to apply a command that was wrongly let through, which the
        // check for 90 would then show.
        app.Host.RunFor(0.1);
        Assert.Equal(90, app.Transport.From[0]);
        Assert.Single(log.LinesWith("/tikora/tempo takes one number"));
        Assert.Single(log.LinesWith("/tikora/tempo 1000 is outside 30-330 BPM"));
        Assert.Single(log.LinesWith("/tikora/jump is not a Tikora message"));
        Assert.Single(log.LinesWith("not a multiple of 4"));

        socket.SendTo(tempo, remote.LocalEndPoint);
        // A good command takes effect only once the main thread gets to it, so the host is run
        // until the tempo changes.
        Assert.True(app.Host.RunUntil(() => app.Transport.From[0] == 140, 5), "The tempo did not arrive.");
    }

    private static RemoteControl Remote(AppHost app) => app.Parts.Studio.Remote;

    private static Tikora.Metronome.BpmController Dial(AppHost app) => app.Parts.Keys.TempoUp[0]!.Cont;

    /// <summary>
    /// Builds a message from its address, its tags and a callback that writes the arguments, which
    /// have to match the tags in order and type.
    /// </summary>
    private static byte[] Osc(string address, string tags, OscArguments write)
    {
        byte[] buffer = new byte[256];
        var writer = new OscWriter(buffer, address, tags);
        write(ref writer);
        return buffer[..writer.Length];
    }

    /// <summary>
    /// Looks every 10 ms for up to 5 seconds until enough lines hold the text. The count is taken
    /// once more at the end, so a line that arrives during the last sleep still counts.
    /// </summary>
    private static bool PollLog(LogCapture log, string text, int count)
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (log.LinesWith(text).Count < count && wait.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
        }
        return log.LinesWith(text).Count >= count;
    }

    /// <summary>
    /// Action has no ref parameter, hence a delegate of its own: Osc reads the length after the
    /// callback has advanced the same writer.
    /// </summary>
    private delegate void OscArguments(ref OscWriter writer);
}
