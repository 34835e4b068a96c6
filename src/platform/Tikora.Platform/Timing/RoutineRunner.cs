using System.Collections;

namespace Tikora.Platform.Timing;

/// <summary>Steps waiting routines once per frame after the updates. Main thread.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    private readonly SceneClock _clock;

    internal RoutineRunner(SceneClock clock) => _clock = clock;

    /// <summary>Number of routines still running.</summary>
    public int RunningCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].IsRunning = false;
            }
        }
    }

    internal void StopHidden()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].IsRunning && !_routines[i].Owner.GameObject.ActiveInHierarchy)
            {
                _routines[i].IsRunning = false;
            }
        }
    }

    /// <summary>
    /// What the running routines wait for: the next frame (true), or the earliest game and real times they resume at;
    /// <paramref name="polls"/> turns true while one waits until a condition holds.
    /// </summary>
    internal bool WantsNextFrame(ref double gameDue, ref double realDue, ref bool polls)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }
            switch (r.Waiting)
            {
                case WaitForSeconds:
                    gameDue = Math.Min(gameDue, r.ResumeAt);
                    break;
                case WaitForSecondsRealtime:
                    realDue = Math.Min(realDue, r.ResumeAt);
                    break;
                case WaitUntil:
                    polls = true;
                    break;
                case Routine:
                    // The inner routine's own wait stands for both; its end resumes this one in the same frame.
                    break;
                default:
                    return true;
            }
        }
        return false;
    }

    internal void RunFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == _clock.FrameCount)
            {
                continue;
            }
            if (!r.Owner.GameObject.ActiveInHierarchy)
            {
                // A routine ends with its object's visibility, as a phone engine's would.
                r.IsRunning = false;
                continue;
            }
            if (IsReady(r))
            {
                Step(r);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine r) => r.Waiting switch
    {
        null => true,
        WaitForSeconds => _clock.Time + SceneClock.DueToleranceSeconds >= r.ResumeAt,
        WaitForSecondsRealtime => _clock.RealTimeSinceStartup + SceneClock.DueToleranceSeconds >= r.ResumeAt,
        WaitUntil until => until.Condition(),
        Routine inner => !inner.IsRunning,
        _ => true,
    };

    private void Step(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        r.Waiting = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.ResumeAt = _clock.Time + SceneClock.Seconds(w.Seconds);
                    break;
                case WaitForSecondsRealtime w:
                    r.ResumeAt = _clock.RealTimeSinceStartup + SceneClock.Seconds(w.Seconds);
                    break;
                case WaitUntil until when until.Condition():
                    continue;
                case Routine inner when !inner.IsRunning:
                    continue;
            }
            r.Waiting = yielded;
            return;
        }
        r.IsRunning = false;
        ResumeWaitersOf(r);
    }

    // A routine waiting on this one goes on in the frame it ends, as it would after a nested enumerator.
    private void ResumeWaitersOf(Routine ended)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine w = _routines[i];
            if (w.IsRunning && ReferenceEquals(w.Waiting, ended) && w.Owner.GameObject.ActiveInHierarchy)
            {
                Step(w);
            }
        }
    }
}
