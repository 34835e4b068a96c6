namespace Tikora.Platform.Drawing;

/// <summary>A named animation written as code: a function of the time since it started.</summary>
/// <param name="Name">The name it is played by.</param>
/// <param name="LengthSeconds">Length of one pass.</param>
/// <param name="Loop">Whether it starts over at the end.</param>
/// <param name="Sample">Sets the object's state at a time (0 … length).</param>
public sealed record AnimationClip(string Name, float LengthSeconds, bool Loop, Action<GameObject, float> Sample);
