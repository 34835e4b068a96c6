using System.Globalization;
using System.Runtime.CompilerServices;
using Tikora.Platform;

namespace Tikora.Corventa;

/// <summary>
/// Rates the device's speed once per installation: times a fixed loop of list reads, keeps the score (milliseconds ×
/// 10, so lower is faster) under "ascore" and grades it. The loop runs on the calling thread. Main thread.
/// </summary>
public sealed class CVPersistenceManager : Component
{
    private const string ScoreKey = "ascore";
    private const int NoScore = -1;
    private const int Repetitions = 100_000;
    private const int SlowScore = 3500;
    private static readonly double[] s_loopData = [158, 21, 7813, 632, 87, 14, 751, 201, 79, 26];

    public static CVPersistenceManager? inst;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;

    private void ClearInst()
    {
        if (inst == this)
        {
            inst = null;
        }
    }
#pragma warning restore RS0030

    public int DeviceScore = NoScore;
    public eDeviceScore DeviceInfo = eDeviceScore.App;

    public static List<double> sDoubleList = [];

    /// <summary>The clock the loop is timed by; a caller may give its own.</summary>
    internal TimeProvider StopwatchClock { get; set; } = TimeProvider.System;

    protected override void Awake()
    {
        SetInst();
    }

    protected override void OnDestroy()
    {
        ClearInst();
    }

    /// <summary>Sets <see cref="DeviceScore"/> to the stored score, measuring it only when none is stored, and <see cref="DeviceInfo"/> to its grade.</summary>
    public void CheckDeviceScore()
    {
        int stored = Scene.Services.Prefs.GetInt(ScoreKey, NoScore);
        if (stored == NoScore)
        {
            AndroidDeviceScore();
        }
        else
        {
            DeviceScore = stored;
        }
        DeviceInfo = (eDeviceScore)AppDefs.GetScore(DeviceScore);
    }

    /// <summary>Times the loop, logs and stores the score; true when it is 3500 or more (a slow device).</summary>
    public bool AndroidDeviceScore()
    {
        sDoubleList.Clear();
        sDoubleList.AddRange(s_loopData);
        long start = StopwatchClock.GetTimestamp();
        ReadEveryPair(sDoubleList);
        long end = StopwatchClock.GetTimestamp();
        double milliseconds = (end - start) * 1000.0 / StopwatchClock.TimestampFrequency;
        int score = (int)Math.Round(milliseconds, MidpointRounding.ToEven) * 10;
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Device score: {0}", score));
        DeviceScore = score;
        Scene.Services.Prefs.SetInt(ScoreKey, score);
        return score >= SlowScore;
    }

    // Compiled fully optimised at its first and only call, so the score never times the JIT's quick first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static void ReadEveryPair(List<double> list)
    {
        for (int repetition = 0; repetition < Repetitions; repetition++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                for (int j = 0; j < list.Count; j++)
                {
                    _ = list[i];
                    _ = list[j];
                }
            }
        }
    }
}
