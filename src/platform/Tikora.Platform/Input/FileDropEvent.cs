using System.Numerics;

namespace Tikora.Platform.Input;

/// <summary>Files dropped onto the window: their paths, as the window system gave them, and where they fell.</summary>
/// <param name="Paths">Full paths of the dropped files, in the window system's order.</param>
/// <param name="ScreenPosition">Where they fell, in screen pixels (y down).</param>
/// <param name="WorldPosition">Where they fell, in world units.</param>
public sealed record FileDropEvent(IReadOnlyList<string> Paths, Vector2 ScreenPosition, Vector3 WorldPosition);
