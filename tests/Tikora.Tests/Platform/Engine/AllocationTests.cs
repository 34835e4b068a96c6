using System.Collections;
using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Tests.Platform.Engine;

public sealed class AllocationTests
{
    [Fact]
    public void RenderingAThousandBlocksAllocatesNothing()
    {
        var mixer = new AudioMixer(48000, 2);
        mixer.AddFilter(new AudioMixerTests.Constant(0.25f));
        mixer.AddFilter(new AudioMixerTests.Ramp());
        float[] block = new float[512 * 2];
        for (int i = 0; i < 100; i++)
        {
            mixer.Render(block);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            mixer.Render(block);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SteadyFramesOfASmallSceneAllocateNothing()
    {
        int ticks = 0;
        using HeadlessHost host = Engine.Host(scene =>
        {
            for (int i = 0; i < 20; i++)
            {
                GameObject row = scene.CreateObject("row " + i);
                row.Transform.LocalPosition = new Vector3(0f, i * 0.5f, 0f);
                row.AddComponent<SpriteRenderer>().SpriteName = "cell";
                row.AddComponent<HitArea>();
                scene.CreateObject("label", row.Transform).AddComponent<TextLabel>().Text = "<size=50%>" + i + "\nBPM";
            }
            GameObject list = scene.CreateObject("list");
            ScrollArea scroll = list.AddComponent<ScrollArea>();
            scroll.ContentLength = 30f;
            scroll.Content = scene.CreateObject("content", list.Transform).Transform;
            Ticker ticker = list.AddComponent<Ticker>();
            ticker.InvokeRepeating(() => ticks++, 0.1f, 0.1f);
            ticker.Invoke(ticker.Noop, 1000f);
            ticker.StartCoroutine(ticker.Forever());
            scroll.Content.MoveLocalX(5f, 1000f);
            scene.Audio.AddFilter(new AudioMixerTests.Constant(0.1f));
        });
        host.RunFor(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(300 * Engine.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(69, ticks);
    }

    private sealed class Ticker : Component
    {
        public int Frames;

        public void Noop()
        {
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }
}
