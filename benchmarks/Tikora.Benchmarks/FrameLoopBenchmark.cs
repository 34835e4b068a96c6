using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Benchmarks;

/// <summary>
/// One steady frame of a headless page: a few hundred objects with sprites, labels and hit areas in a scroll list,
/// spinning parts, a running tween, a repeating timed call and an audio filter; "Allocated" should stay empty.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Rows = 300;
    private HeadlessHost _host = null!;
    private Pulse _pulse = null!;

    /// <summary>Builds the page and runs it past its first frames, so every start has run.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new PlatformServices(), Build, new HeadlessOptions { RecordAudio = false });
        _host.RunFor(2);
    }

    /// <summary>One frame: with its fixed steps and audio blocks, 1/60 s of virtual time.</summary>
    [Benchmark]
    public void Frame() => _host.RunFor(1 / 60.0);

    /// <summary>Checks the page kept running, then frees it.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pulse.Beats == 0)
        {
            throw new InvalidOperationException("The repeating call never ran.");
        }
        _host.Dispose();
    }

    private void Build(Scene scene)
    {
        GameObject list = scene.CreateObject("list");
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        HitArea listArea = list.AddComponent<HitArea>();
        listArea.Width = 540f;
        listArea.Height = 600f;
        Transform content = scene.CreateObject("content", list.Transform).Transform;
        scroll.Content = content;
        scroll.ContentLength = Rows * 0.8f;
        for (int i = 0; i < Rows; i++)
        {
            GameObject row = scene.CreateObject("row " + i, content);
            row.Transform.LocalPosition = new Vector3(0f, -0.8f * i, 0f);
            SpriteRenderer cell = row.AddComponent<SpriteRenderer>();
            cell.SpriteName = "cell";
            cell.SetSize(500f, 70f);
            row.AddComponent<HitArea>();
            TextLabel label = scene.CreateObject("label", row.Transform).AddComponent<TextLabel>();
            label.Text = (60 + i) + "<size=40%>\nBPM";
            if (i % 15 == 0)
            {
                row.AddComponent<Spin>();
            }
        }
        GameObject ball = scene.CreateObject("ball");
        ball.AddComponent<SpriteRenderer>().SpriteName = "circle";
        ball.Transform.MoveLocalX(2f, 1e7f);
        _pulse = ball.AddComponent<Pulse>();
        _pulse.InvokeRepeating(_pulse.Beat, 0.1f, 0.1f);
        scene.Audio.AddFilter(new Hum());
    }

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.LocalRotationZ += 90f * Time.DeltaTime;
    }

    private sealed class Pulse : Component
    {
        public int Beats { get; private set; }

        public void Beat() => Beats++;
    }

    private sealed class Hum : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i < data.Length; i++)
            {
                data[i] += 0.01f;
            }
        }
    }
}
