using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;

namespace Tikora.Tests.App;

/// <summary>A finger on the play page's controls: presses, holds, drags and turns aimed at objects by name.</summary>
internal static class ControlSteps
{
    public const double Frame = 1.0 / 60;

    public static GameObject Object(this AppHost app, string name) =>
        app.Host.Scene.Find(name) ?? throw new ArgumentException($"No object named {name}.", nameof(name));

    public static T Get<T>(this AppHost app, string name)
        where T : class => app.Object(name).GetComponent<T>() ?? throw new ArgumentException($"{name} has no {typeof(T).Name}.", nameof(name));

    /// <summary>Puts the finger down <paramref name="dy"/> world units above the object's centre and runs that frame.</summary>
    public static Vector3 Press(this AppHost app, string name, float dy = 0f)
    {
        Vector3 at = app.Object(name).Transform.Position + new Vector3(0f, dy, 0f);
        app.Host.PointerDown(at);
        app.Host.RunFor(Frame);
        return at;
    }

    public static void MoveFinger(this AppHost app, Vector3 world)
    {
        app.Host.PointerMove(world);
        app.Host.RunFor(Frame);
    }

    public static void Lift(this AppHost app, Vector3 world)
    {
        app.Host.PointerUp(world);
        app.Host.RunFor(Frame);
    }

    /// <summary>A press and a release two frames apart, as a finger taps.</summary>
    public static void TapAt(this AppHost app, string name, float dy = 0f)
    {
        Vector3 at = app.Press(name, dy);
        app.Lift(at);
    }

    /// <summary>
    /// Grabs the dial's knob at <paramref name="grabDegrees"/> about its centre, turns the finger by
    /// <paramref name="degrees"/> (clockwise positive) in small steps, calling <paramref name="eachStep"/> after each,
    /// and lifts it.
    /// </summary>
    public static void Turn(this AppHost app, BpmController dial, float grabDegrees, float degrees, Action? eachStep = null)
    {
        Vector3 centre = dial.Dum.Position;
        const float Radius = 0.9f;
        Vector3 At(float a)
        {
            (float sin, float cos) = MathF.SinCos(a * (MathF.PI / 180f));
            return centre + new Vector3(Radius * cos, Radius * sin, 0f);
        }
        app.Host.PointerDown(At(grabDegrees));
        app.Host.RunFor(Frame);
        int steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 5f);
        for (int i = 1; i <= steps; i++)
        {
            app.MoveFinger(At(grabDegrees - (degrees * i / steps)));
            eachStep?.Invoke();
        }
        app.Lift(At(grabDegrees - degrees));
    }
}
