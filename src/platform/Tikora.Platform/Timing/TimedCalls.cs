namespace Tikora.Platform.Timing;

/// <summary>Calls scheduled by name on the scene's game time: once, or repeating. Main thread.</summary>
public sealed class TimedCalls
{
    private readonly List<Entry> _entries = [];
    private readonly SceneClock _clock;
    private long _sequence;

    internal TimedCalls(SceneClock clock) => _clock = clock;

    /// <summary>Number of pending calls.</summary>
    public int PendingCount => _entries.Count;

    /// <summary>The key of a call: the method name of the expression that named it ("this.Close" → "Close").</summary>
    public static string KeyOf(string expression)
    {
        int dot = expression.LastIndexOf('.');
        return dot < 0 ? expression : expression[(dot + 1)..];
    }

    internal void Schedule(Component owner, string name, Action method, float delaySeconds, float rateSeconds)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Method = method,
            DueTime = _clock.Time + Math.Max(0.0, SceneClock.Seconds(delaySeconds)),
            RateSeconds = SceneClock.Seconds(rateSeconds),
            Sequence = _sequence++,
        });
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner && _entries[i].Name == name)
            {
                _entries[i].Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner)
            {
                _entries[i].Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner == owner && _entries[i].Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Game time at which the earliest pending call falls due; infinity when none is pending.</summary>
    internal double NextDueTime()
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < _entries.Count; i++)
        {
            next = Math.Min(next, _entries[i].DueTime);
        }
        return next;
    }

    /// <summary>Runs every call that has fallen due, earliest first; a repeating call catches up after a stall.</summary>
    internal void RunDue()
    {
        double now = _clock.Time + SceneClock.DueToleranceSeconds;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                Entry e = _entries[i];
                if (e.DueTime <= now && (next < 0 || Earlier(e, _entries[next])))
                {
                    next = i;
                }
            }
            if (next < 0)
            {
                return;
            }
            Entry due = _entries[next];
            if (due.RateSeconds > 0.0)
            {
                due.DueTime += due.RateSeconds;
                due.Sequence = _sequence++;
            }
            else
            {
                _entries.RemoveAt(next);
            }
            due.Method();
        }
    }

    private static bool Earlier(Entry a, Entry b) =>
        a.DueTime < b.DueTime || (a.DueTime == b.DueTime && a.Sequence < b.Sequence);

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Method;
        public double DueTime;
        public double RateSeconds;
        public long Sequence;
        public bool Cancelled;
    }
}
