using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tikora.Tests.Platform.Desktop.Jack;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The app in its window as a client of a real JACK server (the dummy driver), heard by a client of the tests' own.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class JackWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Rate = 48000;
    private readonly JackDummyServer _server = JackDummyServer.Start(Rate, 256);
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        _server.Dispose();
    }

    [Fact]
    public void On_JACK_the_clicks_are_the_renders_to_the_sample_and_a_server_that_dies_leaves_the_app_playing_to_quit_cleanly()
    {
        DesktopSession session = Start(["--audio", "jack", "--jack-connect", "none"]);
        JackTestClient recorder = Client("rec");
        recorder.Connect("tikora:out_1", "rec:in");
        session.Key("space");
        Assert.True(Poll.Until(() => Onsets(recorder).Count >= 5, TimeSpan.FromSeconds(20)), "Fewer than 5 clicks reached the JACK port.");
        recorder.Pause();
        List<long> heard = Onsets(recorder);
        float[] audio = recorder.Audio();

        // The fresh install's standard mode: 90 BPM, 32,000 frames apart, each click the render's own samples.
        float[] render = Render(["--mode", "standard", "--seconds", "6", "--channels", "1"], session);
        List<long> rendered = Onsets(render);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(32_000, heard[k + 1] - heard[k]);
            long at = heard[k] - recorder.FirstFrame;
            Assert.Equal(render.AsSpan((int)rendered[k], 4000).ToArray(), audio.AsSpan((int)at, 4000).ToArray());
        }
        _server.Kill();
        Assert.True(Poll.Until(() => Lines(session, "The JACK server stopped; playing to a virtual output").Length == 1, TimeSpan.FromSeconds(10)),
            "Nothing was logged when the JACK server died. App log:\n" + session.AppLog);
        Thread.Sleep(1000);
        Assert.Single(Lines(session, "virtual output"));
        var quitting = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, session.StopApp(TimeSpan.FromSeconds(5)));
        Assert.True(quitting.Elapsed < TimeSpan.FromSeconds(3), $"Quitting took {quitting.Elapsed.TotalSeconds:F1} s.");
    }

    [Fact]
    public void Following_the_transport_its_start_beats_move_and_stop_drive_the_clicks_and_the_MIDI_clock_beside_them()
    {
        JackTestClient master = Client("master");
        master.Lead(120, 4, 4);
        DesktopSession session = Start(["--audio", "jack", "--jack-connect", "none", "--transport", "follow"]);
        master.Connect("tikora:out_1", "master:in");
        master.Connect("tikora:clock", "master:midi");
        master.StartTransport();
        Assert.True(Poll.Until(() => Onsets(master).Count >= 6, TimeSpan.FromSeconds(20)), "The clicks did not follow the transport's start. App log:\n" + session.AppLog);
        master.Locate((20 * 24_000) + 5_000);
        Assert.True(Poll.Until(() => Onsets(master).Count >= 11, TimeSpan.FromSeconds(20)), "The clicks stopped after the move.");
        master.StopTransport();
        Thread.Sleep(1500);
        master.Pause();

        List<long> beats = MasterBeats(master);
        List<long> clicks = Onsets(master).ConvertAll(f => f - 1);
        output.WriteLine($"master's beats {string.Join(", ", beats)}; clicks {string.Join(", ", clicks)}");
        Assert.True(clicks.Count >= 11, $"{clicks.Count} clicks.");
        foreach (long click in clicks)
        {
            long nearest = beats.MinBy(b => Math.Abs(b - click));
            Assert.InRange(click - nearest, -1, 1);
        }
        // Every beat of the master's while it rolled was clicked, the one after the move included.
        Assert.Equal(beats.Count, clicks.Count);

        JackTestClient.MidiEvent[] midi = master.Midi();
        long[] clocks = [.. midi.Where(e => e.Status == 0xF8).Select(e => e.FrameTime)];
        Assert.Equal(0xFA, midi[0].Status);
        Assert.Equal(clicks[0], midi[0].FrameTime);
        Assert.Contains(midi, e => e.Status == 0xF2);
        Assert.Equal(0xFC, midi[^1].Status);
        int steady = 0;
        for (int i = 1; i < clocks.Length; i++)
        {
            steady += clocks[i] - clocks[i - 1] == 1000 ? 1 : 0;
        }
        // 24 to the beat, 1,000 frames apart, but across the move.
        Assert.True(steady >= clocks.Length - 3, $"{steady} of {clocks.Length - 1} clock intervals were 1,000 frames.");
    }

    [Fact]
    public void Leading_the_transport_its_bars_beats_and_ticks_move_with_the_clicks_through_a_ramp_and_so_does_the_MIDI_clock()
    {
        // TIKORA_CLOCK_SECONDS=60 for the figure over a minute.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("TIKORA_CLOCK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double given) ? given : 8;
        DesktopSession session = Start(["--audio", "jack", "--jack-connect", "none", "--transport", "lead"], RampPrefs(seconds));
        JackTestClient reader = Client("reader", seconds + 20);
        reader.Connect("tikora:out_1", "reader:in");
        reader.Connect("tikora:clock", "reader:midi");
        session.Key("space");
        Assert.True(Poll.Until(() => reader.Cycles().Count(c => c.Rolling) * 256 > seconds * Rate, TimeSpan.FromSeconds(seconds + 30)),
            "The transport never rolled as long as asked. App log:\n" + session.AppLog);
        reader.Pause();

        List<long> clicks = Onsets(reader).ConvertAll(f => f - 1);
        Assert.True(clicks.Count > 12, $"{clicks.Count} clicks.");
        int checkedCycles = 0;
        foreach (JackTestClient.Cycle cycle in reader.Cycles())
        {
            int k = clicks.FindLastIndex(c => c <= cycle.FrameTime);
            if (!cycle.Rolling || k < 0 || k + 1 >= clicks.Count)
            {
                continue;
            }
            // The grid at this cycle's first frame: bar and beat counted from the clicks, the tick the share of the beat.
            double tick = (cycle.FrameTime - clicks[k]) * 1920.0 / (clicks[k + 1] - clicks[k]);
            Assert.Equal(((k / 4) + 1, (k % 4) + 1), (cycle.Position.Bar, cycle.Position.Beat));
            Assert.InRange(cycle.Position.TickDouble, tick - 0.2, tick + 0.2);
            checkedCycles++;
        }
        Assert.True(checkedCycles > 100, $"{checkedCycles} cycles were checked.");

        long[] clocks = [.. reader.Midi().Where(e => e.Status == 0xF8).Select(e => e.FrameTime)];
        double worst = 0;
        int counted = 0;
        for (int k = 0; k + 1 < clicks.Count; k++)
        {
            double each = (clicks[k + 1] - clicks[k]) / 24.0;
            for (int j = 0; j < 24; j++)
            {
                double ideal = clicks[k] + (j * each);
                long nearest = clocks.MinBy(c => Math.Abs(c - ideal));
                worst = Math.Max(worst, Math.Abs(nearest - ideal));
                counted++;
            }
        }
        output.WriteLine($"MIDI clock: {counted} clocks over {clicks.Count - 1} beats ({(clicks[^1] - clicks[0]) / (double)Rate:F1} s) of a ramp; worst deviation from the grid {worst:F3} frames.");
        Assert.InRange(worst, 0, 0.5);
    }

    [Fact]
    public void OSC_sets_the_tempo_heard_tells_each_beat_and_a_thousand_bad_datagrams_leave_it_playing()
    {
        int oscPort = FreeUdpPort();
        int notifyPort = FreeUdpPort();
        ChildProcess dump = ChildProcess.Start("oscdump", ["-L", Num(notifyPort)], new Dictionary<string, string?>(), Path.GetTempPath());
        _owned.Add(dump);
        DesktopSession session = Start(["--audio", "jack", "--jack-connect", "none", "--osc-port", Num(oscPort), "--osc-notify", "127.0.0.1:" + Num(notifyPort)]);
        JackTestClient recorder = Client("rec", seconds: 60);
        recorder.Connect("tikora:out_1", "rec:in");

        OscSend(oscPort, "/tikora/play");
        Assert.True(Poll.Until(() => Onsets(recorder).Count >= 3, TimeSpan.FromSeconds(20)), "/tikora/play did not start the clicks. App log:\n" + session.AppLog);
        OscSend(oscPort, "/tikora/tempo", "f", "132");
        int before = Onsets(recorder).Count;
        Assert.True(Poll.Until(() => Onsets(recorder).Count >= before + 4, TimeSpan.FromSeconds(20)), "The clicks stopped after /tikora/tempo.");
        List<long> onsets = Onsets(recorder);
        // 132 BPM: 21,818.18 frames apart, so 21,818 or 21,819.
        Assert.InRange(onsets[^1] - onsets[^2], 21_818, 21_819);
        Assert.InRange(onsets[^2] - onsets[^3], 21_818, 21_819);

        var random = new Random(29);
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            for (int i = 0; i < 1000; i++)
            {
                byte[] junk = new byte[i % 10 == 0 ? 60_000 : random.Next(0, 300)];
                random.NextBytes(junk);
                if (i % 3 == 0 && junk.Length >= 24)
                {
                    // A Tikora address with arguments of the wrong kind, or cut short.
                    "/tikora/tempo\0\0\0,s\0\0"u8.CopyTo(junk);
                }
                socket.SendTo(junk, new IPEndPoint(IPAddress.Loopback, oscPort));
                if (i % 10 == 9)
                {
                    // A flood, but not faster than the socket's buffer: a datagram the system drops is never read.
                    Thread.Sleep(1);
                }
            }
        }
        int afterFlood = Onsets(recorder).Count;
        Assert.True(Poll.Until(() => Onsets(recorder).Count >= afterFlood + 4, TimeSpan.FromSeconds(20)), "The clicks stopped after the flood. App log:\n" + session.AppLog);
        onsets = Onsets(recorder);
        Assert.InRange(onsets[^1] - onsets[^2], 21_818, 21_819);
        Assert.True(Poll.Until(() => Lines(session, "OSC: ignored").Length >= 1000, TimeSpan.FromSeconds(20)), $"{Lines(session, "OSC: ignored").Length} lines for 1,000 bad datagrams.");
        Assert.Empty(Lines(session, "error:"));
        Assert.DoesNotContain("Exception", session.AppLog, StringComparison.Ordinal);

        OscSend(oscPort, "/tikora/stop");
        Assert.True(Poll.Until(() => dump.Output.Contains("/tikora/state s \"stopped\"", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), "No /tikora/state stopped: " + dump.Output);
        recorder.Pause();
        string[] told = dump.Output.Split('\n').Where(l => l.Contains("/tikora/beat iif", StringComparison.Ordinal)).ToArray();
        int clicked = Onsets(recorder).Count;
        Assert.InRange(told.Length, clicked - 1, clicked + 1);
        Assert.Contains(told, l => l.EndsWith(" 90.000000", StringComparison.Ordinal));
        Assert.Contains(told, l => l.EndsWith(" 132.000000", StringComparison.Ordinal));
        Assert.Contains("/tikora/beat iif 1 1 ", told[0], StringComparison.Ordinal);
        Assert.Contains("/tikora/beat iif 1 2 ", told[1], StringComparison.Ordinal);
        Assert.Contains("/tikora/beat iif 2 1 ", told[4], StringComparison.Ordinal);
        Assert.Contains("/tikora/state s \"playing\"", dump.Output, StringComparison.Ordinal);
    }

    // A From-To ramp from 100 to 160 BPM over the bars the run lasts (at about 130 BPM), then on at 160.
    private static Action<DesktopSession> RampPrefs(double seconds) => session =>
        File.WriteAllText(
            Path.Combine(session.ConfigDir, "prefs.json"),
            $$"""{"Mt":1,"Fr":100,"To":160,"Bar":{{Math.Max(2, (int)(seconds * 130 / 60 / 4))}},"Res1F":4,"Res2F":4,"isFbr":1,"Cont":1}""");

    private DesktopSession Start(string[] arguments, Action<DesktopSession>? seed = null,
        [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        DesktopSession session = DesktopSession.Start(output, seed, arguments, _server.Environment, name: name);
        _owned.Add(session);
        Assert.True(Poll.Until(JackPortsThere, TimeSpan.FromSeconds(15)), "The app never joined the JACK server. App log:\n" + session.AppLog);
        // The sound moves from the virtual output to the server once it has delivered for three watches.
        Thread.Sleep(1000);
        return session;
    }

    private bool JackPortsThere() =>
        ChildProcess.Run("jack_lsp", [], _server.Environment, TimeSpan.FromSeconds(10), check: false).Text.Contains("tikora:out_1", StringComparison.Ordinal);

    private JackTestClient Client(string name, double seconds = 40)
    {
        var client = new JackTestClient(_server, name, seconds);
        _owned.Add(client);
        return client;
    }

    // The frames (on the server's clock) at which the master's beats fell while the transport rolled.
    private static List<long> MasterBeats(JackTestClient master)
    {
        var beats = new List<long>();
        foreach (JackTestClient.Cycle cycle in master.Cycles())
        {
            if (!cycle.Rolling)
            {
                continue;
            }
            long first = (cycle.Position.Frame + 23_999) / 24_000 * 24_000;
            for (long beat = first; beat < cycle.Position.Frame + cycle.Frames; beat += 24_000)
            {
                beats.Add(cycle.FrameTime + beat - cycle.Position.Frame);
            }
        }
        return beats;
    }

    // Server frame times at which a click is first heard: sound after a stretch of silence.
    private static List<long> Onsets(JackTestClient recorder)
    {
        float[] audio = recorder.Audio();
        return Onsets(audio).ConvertAll(i => recorder.FirstFrame + i);
    }

    private static List<long> Onsets(float[] audio)
    {
        var onsets = new List<long>();
        int quiet = 64;
        for (int i = 0; i < audio.Length; i++)
        {
            if (audio[i] != 0f)
            {
                if (quiet >= 64)
                {
                    onsets.Add(i);
                }
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return onsets;
    }

    private static float[] Render(string[] arguments, DesktopSession session)
    {
        string wav = Path.Combine(session.ArtifactsDir, "render.wav");
        string config = Path.Combine(session.ArtifactsDir, "render-config");
        ChildProcess.Run(AppBinary.Path, ["render", "--out", wav, "--config-dir", config, "--data-dir", config, .. arguments], new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        byte[] bytes = File.ReadAllBytes(wav);
        float[] samples = new float[(bytes.Length - 44) / 4];
        for (int f = 0; f < samples.Length; f++)
        {
            samples[f] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(44 + (f * 4)));
        }
        return samples;
    }

    private static void OscSend(int port, string address, params string[] typesAndValues) =>
        ChildProcess.Run("oscsend", ["localhost", Num(port), address, .. typesAndValues], new Dictionary<string, string?>(), TimeSpan.FromSeconds(10));

    private static string[] Lines(DesktopSession session, string text) =>
        session.AppLog.Split('\n').Where(line => line.Contains(text, StringComparison.Ordinal)).ToArray();

    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
