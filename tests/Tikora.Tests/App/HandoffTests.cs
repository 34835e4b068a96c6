using System.Text;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;


namespace Tikora.Tests.App;

public sealed class HandoffTests
{
    [Fact]
    public void Every_hold_of_the_hand_off_only_writes_fields_no_allocation_and_nothing_in_the_scene()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 120));
        app.PastStartup();
        var watch = new HoldWatcher(app.Host.Scene);
        app.Transport.Plan.Handoff.Probe = watch;
        Metronome.Tikora tk = app.Transport;

        // The standard mode: start, a tempo step, a new time signature and a new click voice while playing, stop.
        tk.ClickStart();
        app.Host.RunFor(0.6);
        app.Host.TapKey(Key.Up);
        MyCounter beats = app.Get<MyCounter>("StandardPanelBeats");
        beats.TmpNum = 3;
        beats.SendValues();
        app.Settings.SelectSound(2);
        app.Host.RunFor(0.6);
        tk.ClickStart();

        // From-To counted in seconds, with a count-in: the count-in's end, the once-a-second tempo, the stop.
        app.ChooseMode("ModeFromTo");
        tk.isFrBar = false;
        tk.Minutes[1] = 10;
        app.Settings.Toogles[2].isOn = true;
        tk.ClickStart();
        app.Host.RunFor(4.5);
        tk.ClickStart();
        app.Settings.Toogles[2].isOn = false;

        // A program counted in bars: repeats and changes begun by the callback, the big loop armed and disarmed,
        // and a row changed under an armed pass, which restarts the grid instead.
        app.ChooseMode("ModeAutomated");
        app.UseProgram((4, 4, 240, 240, 2, 10, 2), (3, 4, 240, 240, 2, 10, 1));
        tk.ClickStart();
        app.Host.RunFor(2.2);
        tk.SetBigLoop(true);
        app.Automate.ProgItems[1].From = 200;
        Assert.True(app.Host.RunUntil(() => tk.AutID == 1, 5));
        app.Host.RunFor(3.5);
        tk.SetBigLoop(false);
        app.Host.RunFor(1);
        tk.ClickStart();

        // The same program counted in seconds: changes restart the grid on a frame.
        tk.isAutbar = false;
        app.UseProgram((4, 4, 240, 240, 2, 10, 1), (3, 4, 180, 180, 2, 10, 1));
        tk.ClickStart();
        Assert.True(app.Host.RunUntil(() => tk.AutID == 1, 15));
        app.Host.RunFor(1);
        tk.ClickStart();

        Assert.Empty(watch.Faults);
        // Starts, stops, tempo steps, changes: dozens of holds were watched, not a handful.
        Assert.True(watch.Holds > 40, $"{watch.Holds} holds");
    }

    [Fact]
    public void The_level_subdivision_and_gap_setters_hold_only_to_write_fields()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 120));
        app.PastStartup();
        var watch = new HoldWatcher(app.Host.Scene);
        app.Transport.Plan.Handoff.Probe = watch;
        Metronome.Tikora tk = app.Transport;
        Assert.True(BeatPattern.TryParseDigits("3021", out BeatPattern pattern));

        tk.ClickStart();
        app.Host.RunFor(0.6);
        tk.SetBeatPattern(0, pattern);
        tk.SetSubdivision(0, 4);
        tk.SetGapTrainer(new GapTrainer(2, 1, 40, true, 7));
        app.Host.RunFor(0.6);
        tk.ClickStart();

        Assert.Empty(watch.Faults);
        Assert.True(watch.Holds >= 5, $"{watch.Holds} holds");
    }

    /// <summary>
    /// Looks inside every main-thread hold: the bytes the thread allocated, and a print of the scene (every object's
    /// state, texts, sprites and positions, the timed calls, routines and tweens), taken as the hold begins and ends.
    /// </summary>
    private sealed class HoldWatcher(Scene scene) : IHoldProbe
    {
        private long _allocated;
        private string _print = "";

        public int Holds { get; private set; }

        public List<string> Faults { get; } = [];

        public void Taken()
        {
            _print = Print(scene);
            _allocated = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Releasing()
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocated;
            Holds++;
            string caller = new System.Diagnostics.StackTrace(3, false).GetFrame(0)?.GetMethod()?.Name ?? "?";
            if (allocated != 0)
            {
                Faults.Add($"{caller}: {allocated} bytes allocated inside the hold");
            }
            if (Print(scene) != _print)
            {
                Faults.Add($"{caller}: the scene changed inside the hold");
            }
        }

        private static string Print(Scene scene)
        {
            var text = new StringBuilder();
            text.Append(scene.Timers.PendingCount).Append(' ').Append(scene.Routines.RunningCount).Append(' ').Append(scene.Tweens.PlayingCount);
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                Print(scene.Roots[i], text);
            }
            return text.ToString();
        }

        private static void Print(GameObject go, StringBuilder text)
        {
            text.Append('\n').Append(go.Name).Append(go.ActiveSelf ? '+' : '-').Append(go.Transform.LocalPosition);
            foreach (Component c in go.Components)
            {
                switch (c)
                {
                    case TextLabel label:
                        text.Append(" \"").Append(label.Text).Append('"').Append(label.Color);
                        break;
                    case SpriteRenderer sprite:
                        text.Append(' ').Append(sprite.SpriteName).Append(sprite.Color).Append(sprite.Width).Append('x').Append(sprite.Height);
                        break;
                }
            }
            IReadOnlyList<Transform> children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                Print(children[i].GameObject, text);
            }
        }
    }
}
