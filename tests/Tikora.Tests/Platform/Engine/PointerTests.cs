using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;

namespace Tikora.Tests.Platform.Engine;

public sealed class PointerTests
{
    private readonly List<string> _log = [];

    [Theory]
    [InlineData(0f, 0f, false, "b")]
    [InlineData(0f, 0f, true, "b")]
    [InlineData(-1f, 0f, false, "a")]
    [InlineData(0f, 1f, true, "a")]
    [InlineData(0.5f, -1f, false, "b")]
    [InlineData(2f, -1f, true, "b")]
    public void TheSmallestZWinsAndAtEqualZTheLaterInHierarchyOrder(float za, float zb, bool bInsideA, string expected)
    {
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject a = Button(scene, "a", 0f, 0f, za);
            Button(scene, "b", 0f, 0f, zb, bInsideA ? a.Transform : null);
        });

        host.Click("a");

        Assert.Equal([expected + ".down", expected + ".up", expected + ".click"], Presses());
    }

    [Theory]
    [InlineData("nothing", "b")]
    [InlineData("hide it", "a")]
    [InlineData("hide its parent", "a")]
    [InlineData("disable its hit area", "a")]
    public void HiddenObjectsAndDisabledHitAreasAreNotHit(string change, string expected)
    {
        GameObject b = null!;
        GameObject holder = null!;
        using HeadlessHost host = Engine.Host(scene =>
        {
            Button(scene, "a", 0f, 0f);
            holder = scene.CreateObject("holder");
            b = Button(scene, "b", 0f, 0f, parent: holder.Transform);
        });
        switch (change)
        {
            case "hide it":
                b.SetActive(false);
                break;
            case "hide its parent":
                holder.SetActive(false);
                break;
            case "disable its hit area":
                b.GetComponent<HitArea>()!.Enabled = false;
                break;
        }

        host.Click("a");

        Assert.Equal([expected + ".click"], Clicks());
    }

    [Fact]
    public void ObjectsOutsideAScrollAreasViewportAreNotHit()
    {
        ScrollArea scroll = null!;
        using HeadlessHost host = Engine.Host(scene =>
        {
            Button(scene, "backdrop", 0f, 0f, 1f, size: 2000f);
            GameObject list = scene.CreateObject("list");
            scroll = list.AddComponent<ScrollArea>();
            scroll.ViewportWidth = 540f;
            scroll.ViewportHeight = 200f;
            scroll.ContentLength = 10f;
            scroll.VisibleLength = 2f;
            scroll.Content = scene.CreateObject("content", list.Transform).Transform;
            Button(scene, "inside", 0f, 0.5f, parent: scroll.Content);
            Button(scene, "below", 0f, -3f, parent: scroll.Content);
        });

        host.Click("inside");
        host.Click("below");
        scroll.Offset = 3f;
        host.Click("below");

        Assert.Equal(["inside.click", "backdrop.click", "below.click"], Clicks());
    }

    [Theory]
    [InlineData(true, "parent")]
    [InlineData(false, "grand")]
    public void EventsBubbleToTheNearestEnabledAncestorHandler(bool parentHandlerEnabled, string expected)
    {
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject grand = scene.CreateObject("grand");
            grand.AddComponent<Handler>().Log = _log;
            GameObject parent = scene.CreateObject("parent", grand.Transform);
            Handler handler = parent.AddComponent<Handler>();
            handler.Log = _log;
            handler.Enabled = parentHandlerEnabled;
            Button(scene, "leaf", 0f, 0f, parent: parent.Transform).GetComponent<Handler>()!.Enabled = false;
        });

        host.Click("leaf");

        Assert.Equal([expected + ".down", expected + ".up", expected + ".click"], Presses());
    }

    [Theory]
    [InlineData(-1f, 0f, true)]
    [InlineData(-0.7f, 0.2f, true)]
    [InlineData(-1.3f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 3f, false)]
    public void AClickNeedsTheReleaseOverTheSameHandler(float releaseX, float releaseY, bool clicks)
    {
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject a = Button(scene, "a", -1f, 0f);
            Button(scene, "a-icon", -0.3f, 0f, parent: a.Transform, size: 50f).GetComponent<Handler>()!.Enabled = false;
            Button(scene, "b", 1f, 0f);
        });

        host.PointerDown(new Vector3(-1f, 0f, 0f));
        host.PointerMove(new Vector3(0f, 0f, 0f));
        host.PointerUp(new Vector3(releaseX, releaseY, 0f));
        host.RunFor(Engine.Frame);

        Assert.Equal(clicks ? ["a.click"] : [], Clicks());
        Assert.Single(_log, e => e == "a.up");
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(7.5f, true)]
    [InlineData(9f, false)]
    [InlineData(40f, false)]
    public void ADragPastTheThresholdThatAParentScrollAreaTakesCancelsTheChildsClick(float pixels, bool clicks)
    {
        ScrollArea scroll = null!;
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject list = scene.CreateObject("list");
            scroll = list.AddComponent<ScrollArea>();
            scroll.ContentLength = 20f;
            scroll.Content = scene.CreateObject("content", list.Transform).Transform;
            Button(scene, "row", 0f, 0f, parent: scroll.Content, size: 200f);
        });
        Vector3 press = Vector3.Zero;
        Vector3 moved = press + new Vector3(0f, pixels / 100f, 0f);

        host.PointerDown(press);
        host.RunFor(Engine.Frame);
        host.PointerMove(moved);
        host.RunFor(Engine.Frame);
        bool upBeforeRelease = _log.Contains("row.up");
        bool scrollTookIt = scroll.IsDragging;
        host.PointerUp(moved);
        host.RunFor(Engine.Frame);

        Assert.Equal(clicks ? ["row.click"] : [], Clicks());
        Assert.Equal(!clicks, upBeforeRelease);
        Assert.Equal(!clicks, scrollTookIt);
        Assert.Single(_log, e => e == "row.up");
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossObjectsAndTheirChildren()
    {
        using HeadlessHost host = Engine.Host(scene =>
        {
            GameObject a = Button(scene, "a", -1f, 0f);
            Button(scene, "child", 0.2f, 0f, parent: a.Transform, size: 40f);
            Button(scene, "b", 1f, 0f);
        });

        float[] xs = [0f, -1.3f, -0.8f, -1.3f, 1f, 0f];
        var seen = new List<string>();
        foreach (float x in xs)
        {
            host.PointerMove(new Vector3(x, 0f, 0f));
            host.RunFor(Engine.Frame);
            seen.Add(string.Join(" ", _log));
            _log.Clear();
        }

        Assert.Equal(["", "a.enter", "child.enter", "child.exit", "a.exit b.enter", "b.exit"], seen);
    }

    private List<string> Presses() => _log.FindAll(e => !e.EndsWith(".enter", StringComparison.Ordinal) && !e.EndsWith(".exit", StringComparison.Ordinal));

    private List<string> Clicks() => _log.FindAll(e => e.EndsWith(".click", StringComparison.Ordinal));

    private GameObject Button(Scene scene, string name, float x, float y, float z = 0f, Transform? parent = null, float size = 100f)
    {
        GameObject go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        HitArea area = go.AddComponent<HitArea>();
        area.Width = size;
        area.Height = size;
        go.AddComponent<Handler>().Log = _log;
        return go;
    }

    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = null!;

        public void OnPointerDown(PointerEvent e) => Log.Add(GameObject.Name + ".down");

        public void OnPointerUp(PointerEvent e) => Log.Add(GameObject.Name + ".up");

        public void OnPointerClick(PointerEvent e) => Log.Add(GameObject.Name + ".click");

        public void OnPointerEnter(PointerEvent e) => Log.Add(GameObject.Name + ".enter");

        public void OnPointerExit(PointerEvent e) => Log.Add(GameObject.Name + ".exit");
    }
}
