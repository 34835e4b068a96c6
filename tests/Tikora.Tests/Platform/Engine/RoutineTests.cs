using System.Collections;
using Tikora.Platform.Timing;

namespace Tikora.Tests.Platform.Engine;

public sealed class RoutineTests
{
    [Fact]
    public void TheFirstStepRunsAtOnceAndEachNullWaitsOneFrame()
    {
        var steps = new List<int>();
        Script script = null!;
        using var host = Engine.Host(scene => script = scene.AddScript("runner"));
        host.RunThroughFrame(4);

        Routine routine = script.StartCoroutine(Steps(script, steps, 3));
        Assert.Equal([4], steps);

        host.RunFor(1);
        Assert.Equal([4, 5, 6, 7], steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, host.Scene.Routines.RunningCount);
    }

    [Fact]
    public void GameTimeWaitsStretchWithTheTimeScaleAndRealTimeWaitsDoNot()
    {
        var resumed = new List<string>();
        using var host = Engine.Host(scene =>
        {
            scene.Clock.TimeScale = 0.5f;
            Script script = scene.AddScript("runner");
            script.OnAwake = s =>
            {
                s.StartCoroutine(After(new WaitForSeconds(0.5f), () => resumed.Add("game " + s.FrameIndex)));
                s.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => resumed.Add("real " + s.FrameIndex)));
            };
        });

        host.RunFor(3);

        Assert.Equal(["real 30", "game 60"], resumed);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionTurnsTrue()
    {
        bool open = false;
        int resumedAt = -1;
        using var host = Engine.Host(scene =>
        {
            Script script = scene.AddScript("runner");
            script.OnUpdate = s => open |= s.FrameIndex == 10;
            script.OnAwake = s => s.StartCoroutine(After(new WaitUntil(() => open), () => resumedAt = s.FrameIndex));
        });

        host.RunThroughFrame(9);
        Assert.Equal(-1, resumedAt);

        host.RunFor(1);
        Assert.Equal(10, resumedAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOuterRoutineResumesInTheFrameItsInnerOneEnds(bool asRoutine)
    {
        var log = new List<string>();
        Script script = null!;
        using var host = Engine.Host(scene => script = scene.AddScript("runner"));
        host.RunThroughFrame(2);

        IEnumerator Outer()
        {
            log.Add("outer " + script.FrameIndex);
            yield return asRoutine ? script.StartCoroutine(Inner()) : Inner();
            log.Add("outer " + script.FrameIndex);
            yield return null;
            log.Add("outer " + script.FrameIndex);
        }

        IEnumerator Inner()
        {
            log.Add("inner " + script.FrameIndex);
            yield return null;
            log.Add("inner " + script.FrameIndex);
            yield return new WaitForSeconds(0.1f);
            log.Add("inner " + script.FrameIndex);
        }

        script.StartCoroutine(Outer());
        host.RunFor(1);

        Assert.Equal(["outer 2", "inner 2", "inner 3", "inner 9", "outer 9", "outer 10"], log);
    }

    [Fact]
    public void AnOuterRoutineWaitsForARoutineStartedEarlier()
    {
        var log = new List<string>();
        Script script = null!;
        using var host = Engine.Host(scene => script = scene.AddScript("runner"));
        host.RunThroughFrame(0);

        Routine first = script.StartCoroutine(Steps(script, [], 3));
        script.StartCoroutine(After(first, () => log.Add("after " + script.FrameIndex)));
        host.RunFor(1);

        Assert.Equal(["after 3"], log);
    }

    [Fact]
    public void StopCoroutineEndsItWhereItWaitsAndALaterStopIsHarmless()
    {
        var steps = new List<int>();
        Script script = null!;
        using var host = Engine.Host(scene => script = scene.AddScript("runner"));
        host.RunThroughFrame(0);
        Routine routine = script.StartCoroutine(Steps(script, steps, 100));
        host.RunThroughFrame(3);

        script.StopCoroutine(routine);
        host.RunFor(1);
        script.StopCoroutine(routine);

        Assert.Equal([0, 1, 2, 3], steps);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("hide and show again")]
    [InlineData("destroy")]
    public void HidingOrDestroyingTheObjectEndsItsRoutines(string action)
    {
        var steps = new List<int>();
        Script parent = null!;
        Script script = null!;
        using var host = Engine.Host(scene =>
        {
            parent = scene.AddScript("parent");
            script = scene.AddScript("runner", parent: parent.Transform);
        });
        host.RunThroughFrame(0);
        Routine routine = script.StartCoroutine(Steps(script, steps, 100));
        host.RunThroughFrame(3);

        switch (action)
        {
            case "hide":
                script.GameObject.SetActive(false);
                break;
            case "hide parent":
                parent.GameObject.SetActive(false);
                break;
            case "hide and show again":
                script.GameObject.SetActive(false);
                script.GameObject.SetActive(true);
                break;
            case "destroy":
                host.Scene.Destroy(parent.GameObject);
                break;
        }
        host.RunFor(1);

        Assert.Equal([0, 1, 2, 3], steps);
        Assert.False(routine.IsRunning);
    }

    private static IEnumerator Steps(Script script, List<int> steps, int waits)
    {
        steps.Add(script.FrameIndex);
        for (int i = 0; i < waits; i++)
        {
            yield return null;
            steps.Add(script.FrameIndex);
        }
    }

    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
