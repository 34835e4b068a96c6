using System.Diagnostics;
using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Benchmarks;

/// <summary>
/// How long the main thread holds the audio hand-off: the real app scene, headless, runs thousands of starts, stops
/// and segment changes (seamless ones counted in bars, restarts counted in seconds) while a probe times every hold,
/// after one smaller unwatched run so that nothing is compiled inside a hold.
/// Prints the count, median, 99.9th percentile and maximum of each kind, in microseconds.
/// </summary>
public static class HandoffHolds
{
    /// <summary>Runs <paramref name="rounds"/> rounds of each kind and prints the figures.</summary>
    public static void Run(int rounds)
    {
        using var services = new PlatformServices();
        AppParts? built = null;
        using var host = new HeadlessHost(services, scene => built = TikoraScene.Build(scene), new HeadlessOptions { RecordAudio = false });
        AppParts app = built!;
        host.RunFor(3.5);
        app.Menu.OpenAutomatedMode();
        // Once unwatched, so that no hold pays for compiling the code it runs.
        Rounds(host, app, new Timer(rounds * 64), Math.Max(rounds / 10, 50));
        var timer = new Timer(rounds * 64);
        Rounds(host, app, timer, rounds);
        Console.WriteLine($"Hand-off holds, {rounds} rounds (microseconds):");
        timer.Print();
    }

    private static void Rounds(HeadlessHost host, AppParts app, Timer probe, int rounds)
    {
        Metronome.Tikora tk = app.Transport;
        tk.Plan.Handoff.Probe = probe;
        tk.isAutbar = true;
        probe.Kind = "setup";
        Program(app, (2, 64, 330, 2), (3, 64, 300, 2), (2, 32, 330, 2));

        // Starts and stops of the three modes.
        for (int i = 0; i < rounds; i++)
        {
            tk.Mt = i % 3;
            probe.Kind = "start";
            tk.ClickStart();
            host.RunFor(0.05);
            probe.Kind = "stop";
            tk.ClickStart();
        }

        // Segment changes counted in bars: 2 bars of 2/64 at 330 BPM last 45 ms, each begun by the callback.
        tk.Mt = 2;
        tk.SetBigLoop(true);
        probe.Kind = "start";
        tk.ClickStart();
        probe.Kind = "bar change";
        int before = probe.Count("bar change");
        while (probe.Count("bar change") - before < rounds)
        {
            host.RunFor(0.5);
        }
        probe.Kind = "stop";
        tk.ClickStart();

        // Segment changes counted in seconds: each restarts the grid on the frame that sees the end; the tempo is
        // published once a second.
        tk.isAutbar = false;
        probe.Kind = "setup";
        Program(app, (4, 4, 240, 10), (3, 8, 200, 10));
        probe.Kind = "start";
        tk.ClickStart();
        probe.Kind = "seconds run";
        int changes = 0;
        int seen = tk.AutID;
        while (changes < rounds / 10)
        {
            host.RunFor(1);
            if (tk.AutID != seen)
            {
                seen = tk.AutID;
                changes++;
            }
        }
        probe.Kind = "stop";
        tk.ClickStart();
        tk.Plan.Handoff.Probe = null;
    }

    private static void Program(AppParts app, params (byte Res1, byte Res2, int Bpm, int Length)[] segments)
    {
        AutomateManager am = app.Automate;
        am.DeleteAllPrg();
        foreach (var s in segments)
        {
            am.CreateProgNode(new ProgSegment(s.Res1, s.Res2, s.Bpm, s.Bpm, s.Length, s.Length, 1), false);
        }
        am.CreateAutChain();
        app.Menu.ResetAutToFirstNode();
    }

    // Timestamps into arrays made before the run, so the probe itself allocates nothing while it watches.
    private sealed class Timer(int capacity) : IHoldProbe
    {
        private readonly long[] _ticks = new long[capacity];
        private readonly string[] _kinds = new string[capacity];
        private long _taken;
        private int _count;

        public string Kind { get; set; } = "";

        public int Count(string kind)
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                n += _kinds[i] == kind ? 1 : 0;
            }
            return n;
        }

        public void Taken() => _taken = Stopwatch.GetTimestamp();

        public void Releasing()
        {
            long held = Stopwatch.GetTimestamp() - _taken;
            if (_count < _ticks.Length)
            {
                _ticks[_count] = held;
                _kinds[_count] = Kind;
                _count++;
            }
        }

        public void Print()
        {
            foreach (string kind in _kinds.Take(_count).Distinct())
            {
                if (kind == "setup")
                {
                    continue;
                }
                double[] us = [.. Enumerable.Range(0, _count).Where(i => _kinds[i] == kind).Select(i => _ticks[i] * 1e6 / Stopwatch.Frequency).Order()];
                Console.WriteLine($"  {kind,-14} holds {us.Length,6}  median {us[us.Length / 2],7:F2}  99.9% {us[(int)(us.Length * 0.999)],7:F2}  max {us[^1],8:F2}");
            }
        }
    }
}
