using Tikora.Platform.Drawing;

namespace Tikora.Platform.Tweening;

/// <summary>A value moving from its current state to a target over a duration. Main thread.</summary>
public sealed class Tween
{
    private Action? _onComplete;

    internal Tween(TweenKind kind, GameObject target, float durationSeconds)
    {
        Kind = kind;
        Target = target;
        DurationSeconds = durationSeconds;
    }

    /// <summary>What the tween animates.</summary>
    public TweenKind Kind { get; }

    /// <summary>The object whose destruction ends the tween without completing it.</summary>
    public GameObject Target { get; }

    /// <summary>Length in seconds of game time.</summary>
    public float DurationSeconds { get; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the tween reached its end and ran its completion.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The curve in use.</summary>
    public Ease Ease { get; private set; } = Ease.Linear;

    internal double StartTime { get; set; }

    internal int CreatedFrame { get; set; }

    internal float From { get; set; }

    internal float To { get; set; }

    internal Color32 FromColor { get; set; }

    internal Color32 ToColor { get; set; }

    internal Drawable? Drawable { get; set; }

    /// <summary>Sets the callback run when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Eases the tween by <paramref name="ease"/> (linear until set); returns the tween, for chaining.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }
        if (complete && !Target.IsDestroyed)
        {
            Apply(1f);
            Finish();
            return;
        }
        IsPlaying = false;
    }

    internal void Apply(float progress)
    {
        float k = Evaluate(Ease, progress);
        Transform t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveLocalX:
                t.LocalPosition = t.LocalPosition with { X = Lerp(From, To, k) };
                break;
            case TweenKind.MoveLocalY:
                t.LocalPosition = t.LocalPosition with { Y = Lerp(From, To, k) };
                break;
            case TweenKind.MoveLocalZ:
                t.LocalPosition = t.LocalPosition with { Z = Lerp(From, To, k) };
                break;
            case TweenKind.FadeAlpha:
                Drawable!.Color = Drawable.Color.WithAlpha(Lerp(From, To, k));
                break;
            case TweenKind.FadeColor:
                Drawable!.Color = Color32.Lerp(FromColor, ToColor, k);
                break;
        }
    }

    internal void Finish()
    {
        IsPlaying = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    // At k = 1 the end itself: a + (b − a) can miss b by a rounding step (2 + (0.3 − 2) is 0.29999995).
    private static float Lerp(float a, float b, float k) => k == 1f ? b : a + ((b - a) * k);

    private static float Evaluate(Ease ease, float p) => ease switch
    {
        Ease.OutQuad => 1f - ((1f - p) * (1f - p)),
        Ease.InOutQuad => p < 0.5f ? 2f * p * p : 1f - (MathF.Pow((-2f * p) + 2f, 2f) / 2f),
        Ease.OutBack => 1f + (2.70158f * MathF.Pow(p - 1f, 3f)) + (1.70158f * MathF.Pow(p - 1f, 2f)),
        _ => p,
    };
}
