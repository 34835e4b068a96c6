namespace Tikora.Platform.Tweening;

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    /// <summary>The local x of a transform.</summary>
    MoveLocalX,

    /// <summary>The local y of a transform.</summary>
    MoveLocalY,

    /// <summary>The local z of a transform.</summary>
    MoveLocalZ,

    /// <summary>The alpha of a drawable's colour.</summary>
    FadeAlpha,

    /// <summary>The whole colour of a drawable.</summary>
    FadeColor,
}
