namespace Tikora.Platform.Tweening;

/// <summary>The curve a tween follows from start to end.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Fast start, slow end.</summary>
    OutQuad,

    /// <summary>Slow start and end.</summary>
    InOutQuad,

    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,
}
