using System.Numerics;

namespace Tikora.Platform.Input;

/// <summary>What a pointer handler is told; one instance is reused, so handlers copy what they keep.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels (y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Pointer position in world units.</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Screen movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press started, in screen pixels.</summary>
    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>Where the press started, in world units.</summary>
    public Vector3 PressWorldPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event, in notches (positive = away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>
    /// When the event happened, in seconds on the scene's real-time clock (<see cref="SceneClock.RealTimeSinceStartup"/>):
    /// the window system's own time where the host has it, which may lie before the frame that sees it; else the
    /// time of that frame.
    /// </summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>True when <see cref="RealTimeSinceStartup"/> is the event's own time, false when it is the frame's.</summary>
    public bool HasEventTime { get; internal set; }

    /// <summary>The object the pointer went down on.</summary>
    public GameObject? PressedObject { get; internal set; }
}
