namespace Tikora.Platform.Tweening;

/// <summary>Advances every tween once per frame; completions run in the order the tweens were made. Main thread.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly SceneClock _clock;

    internal TweenRunner(SceneClock clock) => _clock = clock;

    /// <summary>Number of tweens still playing.</summary>
    public int PlayingCount => _tweens.Count;

    internal Tween Add(Tween tween)
    {
        tween.CreatedFrame = _clock.FrameCount;
        tween.StartTime = _clock.Time;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every playing tween on <paramref name="target"/>.</summary>
    public void KillAll(GameObject target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].Target == target)
            {
                _tweens[i].Kill();
            }
        }
    }

    internal void Advance()
    {
        // Tweens made during this pass start on the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (!tween.IsPlaying || tween.CreatedFrame == _clock.FrameCount)
            {
                continue;
            }
            if (tween.Target.IsDestroyed)
            {
                tween.Kill();
                continue;
            }
            // Elapsed from the summed game time, not summed float steps, so the end lands in the frame the duration is up.
            double elapsed = _clock.Time - tween.StartTime;
            float progress = elapsed + SceneClock.DueToleranceSeconds >= tween.DurationSeconds ? 1f : (float)(elapsed / tween.DurationSeconds);
            tween.Apply(progress);
            if (progress >= 1f)
            {
                tween.Finish();
            }
        }
        _tweens.RemoveAll(static t => !t.IsPlaying);
    }
}
