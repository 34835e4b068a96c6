using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;

namespace Tikora.Tests.Platform.Engine;

public sealed class ScrollAreaTests : IDisposable
{
    private const float Max = 14f;
    private readonly HeadlessHost _host;
    private ScrollArea _scroll = null!;

    public ScrollAreaTests()
    {
        _host = Engine.Host(scene =>
        {
            GameObject list = scene.CreateObject("list");
            HitArea area = list.AddComponent<HitArea>();
            area.Width = 540f;
            area.Height = 600f;
            _scroll = list.AddComponent<ScrollArea>();
            _scroll.ViewportHeight = 600f;
            _scroll.VisibleLength = 6f;
            _scroll.ContentLength = 6f + Max;
            _scroll.Content = scene.CreateObject("content", list.Transform).Transform;
        });
        _host.RunFor(Engine.Frame);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragMovesTheContentWithThePointerAlongItsAxis(bool vertical)
    {
        _scroll.Vertical = vertical;
        Vector3 axis = vertical ? Vector3.UnitY : -Vector3.UnitX;

        Drag(axis * -2f, axis * 1f, frames: 10, release: false);

        Assert.True(_scroll.IsDragging);
        Assert.Equal(2.7f, _scroll.Offset, 4);
        Vector3 expected = vertical ? new Vector3(0f, 2.7f, 0f) : new Vector3(-2.7f, 0f, 0f);
        Assert.True(Vector3.Distance(expected, _scroll.Content!.LocalPosition) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(0f, -40f)]
    [InlineData(Max, 3f)]
    [InlineData(Max, 40f)]
    public void ADragPastAnEndGivesLessThanThePointerThenSpringsBackToTheEnd(float start, float pull)
    {
        _scroll.Offset = start;

        Drag(Vector3.Zero, new Vector3(0f, pull, 0f), frames: 10, release: false);
        float past = start == 0f ? -_scroll.Offset : _scroll.Offset - Max;
        float pointerPast = MathF.Abs(pull) * 0.9f;

        Assert.InRange(past, 0.01f, MathF.Min(pointerPast * 0.75f, _scroll.VisibleLength));

        _host.PointerUp(new Vector3(0f, pull, 0f));
        _host.RunFor(1);
        Assert.Equal(start, _scroll.Offset);
        Assert.False(_scroll.IsScrolling);
    }

    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(0f, -1f, 0.5f)]
    [InlineData(5f, 2f, 4f)]
    [InlineData(0f, -100f, Max)]
    [InlineData(Max, -1f, Max)]
    public void TheWheelScrollsAndStopsAtTheEnds(float start, float notches, float expected)
    {
        _scroll.Offset = start;

        _host.Scene.Input.Wheel(_host.Scene.Camera.WorldToScreen(Vector3.Zero), notches);
        _host.RunFor(Engine.Frame);

        Assert.Equal(expected, _scroll.Offset);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void AFlickGlidesOnThenDecaysToAStopInsideTheBounds(float start)
    {
        _scroll.Offset = start;

        Drag(Vector3.Zero, new Vector3(0f, 3f, 0f), frames: 5, release: true);
        float released = _scroll.Offset;
        _host.RunFor(0.25);

        if (start == 0f)
        {
            Assert.True(_scroll.Offset > released + 0.5f, $"no glide: {released} -> {_scroll.Offset}");
        }
        Assert.True(_host.RunUntil(() => !_scroll.IsScrolling, 10));
        float rest = _scroll.Offset;
        _host.RunFor(1);
        Assert.Equal(rest, _scroll.Offset);
        Assert.InRange(rest, 0f, Max);
        if (start != 0f)
        {
            Assert.Equal(Max, rest);
        }
    }

    [Fact]
    public void ADragHeldStillBeforeTheReleaseDoesNotGlide()
    {
        Drag(Vector3.Zero, new Vector3(0f, 3f, 0f), frames: 5, release: false);
        _host.RunFor(0.5);
        float held = _scroll.Offset;

        _host.PointerUp(new Vector3(0f, 3f, 0f));
        _host.RunFor(2);

        Assert.InRange(_scroll.Offset, held - 0.05f, held + 0.05f);
    }

    [Fact]
    public void ADisabledAreaIgnoresDragsAndTheWheel()
    {
        _scroll.Offset = 2f;
        _scroll.Enabled = false;

        Drag(Vector3.Zero, new Vector3(0f, 3f, 0f), frames: 5, release: true);
        _host.Scene.Input.Wheel(_host.Scene.Camera.WorldToScreen(Vector3.Zero), -3f);
        _host.RunFor(1);

        Assert.Equal(2f, _scroll.Offset);
        Assert.False(_scroll.IsDragging);
    }

    private void Drag(Vector3 from, Vector3 to, int frames, bool release)
    {
        _host.PointerDown(from);
        _host.RunFor(Engine.Frame);
        for (int i = 1; i <= frames; i++)
        {
            _host.PointerMove(Vector3.Lerp(from, to, i / (float)frames));
            _host.RunFor(Engine.Frame);
        }
        if (release)
        {
            _host.PointerUp(to);
            _host.RunFor(Engine.Frame);
        }
    }
}
