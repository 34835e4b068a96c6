using System.Numerics;
using Tikora.Platform.Audio;
using Tikora.Platform.Drawing;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;
using Tikora.Platform.Threading;
using Tikora.Platform.Timing;
using Tikora.Platform.Tweening;

namespace Tikora.Platform;

/// <summary>
/// The scene: its objects and components, clocks, timed calls, routines, tweens, input and camera, and the audio
/// mixer the output renders through. A host builds it, boots it and runs its frames. Main thread.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _framed = [];
    private readonly List<Component> _pendingStart = [];

    // What stays pending sits on hidden objects; it can only start once something is added, shown or moved, so
    // the list is walked only then, not every frame and step.
    private bool _startsDue;
    private bool _componentsDirty;

    /// <summary>Creates an empty scene with the given services.</summary>
    public Scene(PlatformServices services, int sampleRate = 48000, int channels = 2)
    {
        Services = services;
        Timers = new TimedCalls(Clock);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenRunner(Clock);
        Audio = new AudioMixer(sampleRate, channels);
        Pointer = new PointerDispatcher(this);
    }

    /// <summary>Game time, real time and the frame count, as the host advances them; what timed calls, routines and tweens read.</summary>
    public SceneClock Clock { get; } = new();

    /// <summary>Keys and touch of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>What part of the world the screen shows, and the conversion of screen points to world points.</summary>
    public Camera Camera { get; } = new();

    /// <summary>The procedural sprites by name.</summary>
    public SpriteLibrary Sprites { get; } = new();

    /// <summary>The label texts parsed so far.</summary>
    public ParsedTexts ParsedTexts { get; } = new();

    /// <summary>Calls scheduled by name.</summary>
    public TimedCalls Timers { get; }

    /// <summary>The routines started by components, resumed each frame after the updates.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The running moves and fades, stepped each frame after the routines.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The filters every audio block passes through, and the frames delivered so far (the audio clock).</summary>
    public AudioMixer Audio { get; }

    /// <summary>Work posted to the main thread (network completions).</summary>
    public MainThreadQueue MainThread => Services.MainThread;

    /// <summary>Preferences, files, HTTP and device facts.</summary>
    public PlatformServices Services { get; }

    /// <summary>Objects at the top of the hierarchy, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>True once <see cref="Boot"/> ran.</summary>
    public bool IsBooted { get; private set; }

    /// <summary>Set by the app to ask the host to end the program.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised once by a host whose frames have ended, before it closes: the last chance to keep what is running. Main thread.</summary>
    public event Action? Ending;

    /// <summary>Tells the scene its frames have ended (raises <see cref="Ending"/> once).</summary>
    public void End()
    {
        Action? ending = Ending;
        Ending = null;
        ending?.Invoke();
    }

    internal PointerDispatcher Pointer { get; }

    /// <summary>Wakes every component built so far (in the order added); later ones wake when added.</summary>
    public void Boot()
    {
        if (IsBooted)
        {
            return;
        }
        IsBooted = true;
        for (int i = 0; i < _components.Count; i++)
        {
            TryAwake(_components[i]);
        }
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/>: queued work, audio faults, starts, input, updates, timed calls, routines, tweens.</summary>
    public void RunFrame(double realSeconds)
    {
        ThreadRoles.AssertMain("A frame");
        Boot();
        Clock.Advance(realSeconds);
        Input.BeginFrame(Clock.RealTimeSinceStartup);
        Services.MainThread.Drain();
        Audio.ReportFaults();
        RunPendingStarts();
        Pointer.Dispatch();
        int count = _framed.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _framed[i];
            if (c.IsStarted && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                c.Update();
            }
        }
        Timers.RunDue();
        Routines.RunFrame();
        Tweens.Advance();
        Compact();
        Input.EndFrame();
    }

    /// <summary>
    /// When the next frame is needed, measured from the last one: at once while something moves, starts, waits for
    /// its next frame or input is pending; else at the earliest timed call, tween or routine wait; never when nothing
    /// is due. Main thread.
    /// </summary>
    public FrameDemand NextFrameDemand()
    {
        if (!IsBooted || _startsDue || Input.IsBusy || Services.MainThread.HasPending || Tweens.PlayingCount > 0)
        {
            return FrameDemand.Now;
        }
        bool polls = false;
        for (int i = 0; i < _framed.Count; i++)
        {
            Component c = _framed[i];
            if (c.IsStarted && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                if (c.IsAnimating)
                {
                    return FrameDemand.Now;
                }
                polls |= c.NeedsPolling;
            }
        }
        double gameDue = Timers.NextDueTime();
        double realDue = double.PositiveInfinity;
        if (Routines.WantsNextFrame(ref gameDue, ref realDue, ref polls))
        {
            return FrameDemand.Now;
        }
        double wait = Math.Max(0.0, realDue - Clock.RealTimeSinceStartup);
        if (!double.IsPositiveInfinity(gameDue) && Clock.TimeScale > 0f)
        {
            wait = Math.Min(wait, Math.Max(0.0, (gameDue - Clock.Time) / Clock.TimeScale));
        }
        return new FrameDemand(wait, polls);
    }

    /// <summary>Runs one fixed 0.02 s step.</summary>
    public void RunFixedStep()
    {
        Boot();
        // The step at boot comes before the first frame; what starts must start before its first step.
        RunPendingStarts();
        int count = _framed.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _framed[i];
            if (c.IsStarted && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                c.FixedUpdate();
            }
        }
    }

    /// <summary>Visits every active object depth first in draw order (parents before children, siblings in order).</summary>
    public void VisitActive<TState>(ref TState state, VisitAction<TState> visit)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            VisitActive(_roots[i], ref state, visit);
        }
    }

    /// <summary>World rectangle (centre and size) of a scroll area's viewport, for clipping.</summary>
    public static (Vector2 Center, Vector2 Size) ViewportOf(ScrollArea area)
    {
        Vector3 p = area.Transform.Position;
        Vector3 s = area.Transform.LossyScale;
        return (new Vector2(p.X, p.Y), new Vector2(area.ViewportWidth * s.X, area.ViewportHeight * s.Y) / SpriteRenderer.PixelsPerUnit);
    }

    private static void VisitActive<TState>(GameObject go, ref TState state, VisitAction<TState> visit)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (!visit(go, ref state))
        {
            return;
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            VisitActive(t.GetChild(i).GameObject, ref state, visit);
        }
    }

    private void RunPendingStarts()
    {
        if (!_startsDue)
        {
            return;
        }
        _startsDue = false;
        // Starts may add components; those start on the next frame.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _pendingStart[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.IsAwake && c.GameObject.ActiveInHierarchy)
            {
                c.IsStarted = true;
                c.Start();
            }
        }
        _pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    private void Compact()
    {
        if (!_componentsDirty)
        {
            return;
        }
        _componentsDirty = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _framed.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

}
