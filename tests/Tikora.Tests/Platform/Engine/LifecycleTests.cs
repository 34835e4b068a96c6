using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Tests.Platform.Engine;

public sealed class LifecycleTests
{
    [Fact]
    public void AwakeRunsAtBootInOrderThenStartBeforeAnyStepOrFrame()
    {
        var log = new List<string>();
        using var host = Engine.Host(scene =>
        {
            scene.AddScript("a", log);
            Script b = scene.AddScript("b", log);
            b.GameObject.AddComponent<Script>().Log = log;
            Assert.Empty(log);
        });
        Assert.Equal(["a.Awake", "b.Awake", "b.Awake"], log);

        host.RunFor(Engine.Frame);

        Assert.Equal(
            ["a.Awake", "b.Awake", "b.Awake", "a.Start", "b.Start", "b.Start", "a.Fixed", "b.Fixed", "b.Fixed", "a.Update", "b.Update", "b.Update"],
            log);
    }

    [Fact]
    public void FixedStepsRunFiftyTimesAndFramesSixtyTimesInEachSecondFromBoot()
    {
        Script script = null!;
        using var host = Engine.Host(scene => script = scene.AddScript("s"));

        host.RunFor(1);
        Assert.Equal(50, script.FixedUpdates);
        Assert.Equal(60, script.Updates);

        host.RunFor(2);
        Assert.Equal(150, script.FixedUpdates);
        Assert.Equal(180, script.Updates);
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("component disabled")]
    public void InactiveObjectsAndDisabledComponentsGetNoFramesOrSteps(string how)
    {
        Script parent = null!;
        Script script = null!;
        using var host = Engine.Host(scene =>
        {
            parent = scene.AddScript("parent");
            script = scene.AddScript("s", parent: parent.Transform);
        });
        host.RunFor(0.5);
        Action<bool> set = how switch
        {
            "object hidden" => on => script.GameObject.SetActive(on),
            "parent hidden" => on => parent.GameObject.SetActive(on),
            _ => on => script.Enabled = on,
        };

        set(false);
        int updates = script.Updates;
        int steps = script.FixedUpdates;
        host.RunFor(1);
        Assert.Equal(updates, script.Updates);
        Assert.Equal(steps, script.FixedUpdates);

        set(true);
        host.RunFor(1);
        Assert.Equal(updates + 60, script.Updates);
        Assert.Equal(steps + 50, script.FixedUpdates);
    }

    [Fact]
    public void AComponentOnAHiddenObjectWakesAndStartsWhenFirstShown()
    {
        var log = new List<string>();
        Script script = null!;
        using var host = Engine.Host(scene =>
        {
            script = scene.AddScript("late", log);
            script.GameObject.SetActive(false);
        });
        host.RunFor(0.5);
        Assert.Empty(log);

        script.GameObject.SetActive(true);
        Assert.Equal(["late.Awake"], log);
        host.RunFor(Engine.Frame);

        // The fixed step at 0.5 s comes before the frame at 0.5 s.
        Assert.Equal(["late.Awake", "late.Start", "late.Fixed", "late.Update"], log);
    }

    [Fact]
    public void AComponentAddedDuringAnUpdateWakesAtOnceAndStartsOnTheNextFrame()
    {
        var log = new List<string>();
        using var host = Engine.Host(scene =>
        {
            Script maker = scene.AddScript("maker");
            maker.OnUpdate = s =>
            {
                if (s.FrameIndex == 6)
                {
                    Script added = s.GameObject.AddComponent<Script>();
                    added.Log = log;
                    log.Add(added.IsAwake ? "added awake" : "added asleep");
                }
                log.Add("frame " + s.FrameIndex);
            };
        });

        host.RunThroughFrame(7);

        // No fixed step falls between the frames at 6/60 s and 7/60 s; the one at 0.12 s follows the frame at 7/60 s.
        Assert.Equal(
            ["frame 0", "frame 1", "frame 2", "frame 3", "frame 4", "frame 5", "added awake", "frame 6", "maker.Start", "frame 7", "maker.Update", "maker.Fixed"],
            log);
    }

    [Fact]
    public void DestroyCallsOnDestroyOnceForTheObjectAndItsChildrenAndStopsTheirFrames()
    {
        var log = new List<string>();
        Script parent = null!;
        Script child = null!;
        Script other = null!;
        using var host = Engine.Host(scene =>
        {
            parent = scene.AddScript("parent", log);
            child = scene.AddScript("child", log, parent.Transform);
            other = scene.AddScript("other");
        });
        host.RunFor(0.5);
        log.Clear();

        host.Scene.Destroy(child.GameObject);
        host.Scene.Destroy(parent.GameObject);
        host.Scene.Destroy(parent.GameObject);
        host.Scene.Destroy(child.GameObject);
        host.RunFor(0.5);

        Assert.Equal(["child.Destroy", "parent.Destroy"], log);
        Assert.True(parent.GameObject.IsDestroyed);
        Assert.Null(host.Scene.Find("parent"));
        Assert.Null(host.Scene.Find("child"));
        Assert.Equal([other.GameObject], host.Scene.Roots);
        Assert.Equal(60, other.Updates);
    }

    [Fact]
    public void AChildIsDestroyedWithItsParent()
    {
        var log = new List<string>();
        Script parent = null!;
        using var host = Engine.Host(scene =>
        {
            parent = scene.AddScript("parent", log);
            scene.AddScript("child", log, parent.Transform);
        });
        host.RunFor(Engine.Frame);
        log.Clear();

        host.Scene.Destroy(parent.GameObject);
        host.RunFor(1);

        Assert.Equal(2, log.Count);
        Assert.Contains("child.Destroy", log);
        Assert.Contains("parent.Destroy", log);
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        GameObject outside = null!;
        GameObject template = null!;
        GameObject copy = null!;
        using var host = Engine.Host(scene =>
        {
            outside = scene.CreateObject("outside");
            template = scene.CreateObject("row");
            template.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            GameObject label = scene.CreateObject("label", template.Transform);
            label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            TextLabel text = label.AddComponent<TextLabel>();
            text.Text = "120<size=40%>\nBPM";
            GameObject content = scene.CreateObject("content", template.Transform);
            scene.CreateObject("hidden", content.Transform).SetActive(false);
            ScrollArea scroll = template.AddComponent<ScrollArea>();
            scroll.Content = content.Transform;
            Linker linker = template.AddComponent<Linker>();
            linker.Label = text;
            linker.LabelTransform = label.Transform;
            linker.Outside = outside;
            linker.Self = template;
        });
        Linker original = template.GetComponent<Linker>()!;

        copy = host.Scene.Instantiate(template, outside.Transform);

        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.Transform.LocalPosition);
        GameObject label = copy.Transform.Find("label")!.GameObject;
        GameObject content = copy.Transform.Find("content")!.GameObject;
        Assert.NotSame(template.Transform.Find("label")!.GameObject, label);
        Assert.Equal(new Vector3(2f, 2f, 1f), label.Transform.LocalScale);
        Assert.Equal("BPM", label.GetComponent<TextLabel>()!.Runs[1].Text);
        Assert.False(content.Transform.Find("hidden")!.GameObject.ActiveSelf);

        Linker linker = copy.GetComponent<Linker>()!;
        Assert.NotSame(original, linker);
        Assert.Same(label.GetComponent<TextLabel>(), linker.Label);
        Assert.Same(label.Transform, linker.LabelTransform);
        Assert.Same(copy, linker.Self);
        Assert.Same(outside, linker.Outside);
        Assert.Same(content.Transform, copy.GetComponent<ScrollArea>()!.Content);
        Assert.True(linker.SawFinishedCopy);

        Assert.Same(template.Transform.Find("label")!.GameObject.GetComponent<TextLabel>(), original.Label);
        Assert.Same(template, original.Self);
        Assert.Same(template.Transform.Find("content"), template.GetComponent<ScrollArea>()!.Content);
        Assert.Equal(1, linker.Awakes);
        host.RunFor(Engine.Frame);
        Assert.Equal(1, linker.Starts);
        Assert.Equal(1, original.Starts);
    }

    private sealed class Linker : Component
    {
        public TextLabel Label = null!;
        public Transform LabelTransform = null!;
        public GameObject Outside = null!;
        public GameObject Self = null!;
        public bool SawFinishedCopy;
        public int Awakes;
        public int Starts;

        protected internal override void Awake() => Awakes++;

        protected internal override void Start() => Starts++;

        protected internal override void OnCloned(CloneMap map)
        {
            Awakes = 0;
            Starts = 0;
            Label = map.Map(Label);
            LabelTransform = map.Map(LabelTransform);
            Outside = map.Map(Outside);
            Self = map.Map(Self);
            SawFinishedCopy = Label.GameObject.Transform.Parent == GameObject.Transform && GameObject.Transform.ChildCount == 2;
        }
    }
}
