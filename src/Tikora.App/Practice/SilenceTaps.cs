namespace Tikora.Practice;

/// <summary>
/// Taps along beats the click left silent: each tap belongs to the beat it lies nearest (the picture offset taken off
/// first), and counts when that beat was silent; a beat with several keeps the nearest. A stretch of silent beats is
/// measured when a heard beat follows it and its time has passed, and every stretch of a play adds to the play's
/// figure. Times in seconds on one clock. Main thread; after warm-up allocation-free.
/// </summary>
public sealed class SilenceTaps
{
    // A closing beat is judged this long after it sounds, so a tap that a frame saw late still finds its beat.
    private const double SettleSeconds = 0.1;
    private const int MaxBeats = 512;
    private const int MaxTaps = 512;

    private readonly double[] _beats = new double[MaxBeats];
    private readonly bool[] _silent = new bool[MaxBeats];
    private readonly double[] _taps = new double[MaxTaps];
    private readonly double[] _lagByBeat = new double[MaxBeats];
    private readonly List<double> _stretch = new(MaxBeats);
    private readonly List<double> _play = new(4096);
    private readonly List<double> _sorted = new(4096);
    private int _beatCount;
    private int _tapCount;
    private bool _anySilent;

    /// <summary>What the last stretch measured; null before one had taps.</summary>
    public DriftFigure? LastStretch { get; private set; }

    /// <summary>True while beats are silent, or the stretch they made is yet to be judged.</summary>
    public bool InSilence => _anySilent;

    /// <summary>Forgets the play so far.</summary>
    public void Reset()
    {
        _beatCount = 0;
        _tapCount = 0;
        _anySilent = false;
        _play.Clear();
        LastStretch = null;
    }

    /// <summary>A beat at <paramref name="time"/>, in order; <paramref name="silent"/> when the click left it out.</summary>
    public void Beat(double time, bool silent)
    {
        if (!silent && !_anySilent)
        {
            // Heard beats between the stretches: only the last is kept, as the stretch's left edge.
            _beatCount = 0;
            _tapCount = 0;
        }
        if (_beatCount == MaxBeats)
        {
            return;
        }
        _beats[_beatCount] = time;
        _silent[_beatCount] = silent;
        _beatCount++;
        _anySilent |= silent;
    }

    /// <summary>A tap at <paramref name="time"/>, already moved back by the picture offset.</summary>
    public void Tap(double time)
    {
        if (_tapCount < MaxTaps)
        {
            _taps[_tapCount++] = time;
        }
    }

    /// <summary>
    /// At <paramref name="now"/>: judges a stretch once a heard beat has closed it and passed. True when the stretch
    /// had taps; <see cref="LastStretch"/> then holds its figure.
    /// </summary>
    public bool Update(double now)
    {
        if (!_anySilent || _silent[_beatCount - 1] || now < _beats[_beatCount - 1] + SettleSeconds)
        {
            return false;
        }
        return Close(_beatCount);
    }

    /// <summary>At the end of a play: judges the silent beats that have sounded by <paramref name="now"/>. True when they had taps.</summary>
    public bool Finish(double now)
    {
        int known = 0;
        while (known < _beatCount && _beats[known] <= now)
        {
            known++;
        }
        return _anySilent && Close(known);
    }

    /// <summary>The play's figure over all its stretches; null when no tap was paired with a silent beat.</summary>
    public DriftFigure? Play => _play.Count == 0 ? null : Figure(_play);

    private bool Close(int beats)
    {
        _stretch.Clear();
        for (int b = 0; b < beats; b++)
        {
            _lagByBeat[b] = double.NaN;
        }
        for (int t = 0; t < _tapCount; t++)
        {
            int nearest = Nearest(_taps[t], beats);
            if (nearest < 0 || !_silent[nearest])
            {
                continue;
            }
            double lag = _taps[t] - _beats[nearest];
            if (double.IsNaN(_lagByBeat[nearest]) || Math.Abs(lag) < Math.Abs(_lagByBeat[nearest]))
            {
                _lagByBeat[nearest] = lag;
            }
        }
        for (int b = 0; b < beats; b++)
        {
            if (!double.IsNaN(_lagByBeat[b]))
            {
                // To the microsecond: finer is only the rounding of two clock readings.
                double ms = Math.Round(_lagByBeat[b] * 1000, 3);
                _stretch.Add(ms);
                _play.Add(ms);
            }
        }
        // The closing beat stays as the next stretch's left edge.
        double last = _beats[Math.Max(beats, 1) - 1];
        bool lastSilent = beats > 0 && _silent[beats - 1];
        _beatCount = 0;
        _tapCount = 0;
        _anySilent = false;
        if (beats > 0)
        {
            Beat(last, lastSilent);
        }
        if (_stretch.Count == 0)
        {
            return false;
        }
        LastStretch = Figure(_stretch);
        return true;
    }

    private int Nearest(double tap, int beats)
    {
        int best = -1;
        double bestDistance = double.PositiveInfinity;
        for (int b = 0; b < beats; b++)
        {
            double distance = Math.Abs(tap - _beats[b]);
            if (distance < bestDistance)
            {
                best = b;
                bestDistance = distance;
            }
        }
        return best;
    }

    private DriftFigure Figure(List<double> lags)
    {
        _sorted.Clear();
        _sorted.AddRange(lags);
        _sorted.Sort();
        double spread = Quantiles.Of(_sorted, 0.75) - Quantiles.Of(_sorted, 0.25);
        return new DriftFigure(Quantiles.Of(_sorted, 0.5), spread, _sorted.Count);
    }
}
