using Tikora.Platform.Drawing;

namespace Tikora.Platform.Tweening;

/// <summary>Starts tweens on transforms and drawables.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the local x to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween MoveLocalX(this Transform transform, float to, float seconds) =>
        Move(transform, TweenKind.MoveLocalX, transform.LocalPosition.X, to, seconds);

    /// <summary>Moves the local y to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween MoveLocalY(this Transform transform, float to, float seconds) =>
        Move(transform, TweenKind.MoveLocalY, transform.LocalPosition.Y, to, seconds);

    /// <summary>Moves the local z to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween MoveLocalZ(this Transform transform, float to, float seconds) =>
        Move(transform, TweenKind.MoveLocalZ, transform.LocalPosition.Z, to, seconds);

    /// <summary>Fades the alpha of a sprite or text to <paramref name="to"/> (0 … 1).</summary>
    public static Tween FadeAlpha(this Drawable drawable, float to, float seconds)
    {
        var tween = new Tween(TweenKind.FadeAlpha, drawable.GameObject, seconds)
        {
            Drawable = drawable,
            From = drawable.Color.Alpha,
            To = to,
        };
        return drawable.Scene.Tweens.Add(tween);
    }

    /// <summary>Fades the whole colour of a drawable to <paramref name="to"/>.</summary>
    public static Tween FadeColor(this Drawable drawable, Color32 to, float seconds)
    {
        var tween = new Tween(TweenKind.FadeColor, drawable.GameObject, seconds)
        {
            Drawable = drawable,
            FromColor = drawable.Color,
            ToColor = to,
        };
        return drawable.Scene.Tweens.Add(tween);
    }

    /// <summary>Kills every tween playing on the object.</summary>
    public static void KillTweens(this Transform transform) => transform.GameObject.Scene.Tweens.KillAll(transform.GameObject);

    private static Tween Move(Transform transform, TweenKind kind, float from, float to, float seconds)
    {
        var tween = new Tween(kind, transform.GameObject, seconds) { From = from, To = to };
        return transform.GameObject.Scene.Tweens.Add(tween);
    }
}
