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
public sealed class Scene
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

    internal PointerDispatcher Pointer { get; }

    /// <summary>Creates an empty object under <paramref name="parent"/> (or at the root).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        return go;
    }

    /// <summary>Copies <paramref name="template"/> with all its children and components under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent)
    {
        var map = new CloneMap();
        var copies = new List<Component>();
        GameObject copy = CopyTree(template, parent, map, copies);
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].OnCloned(map);
        }
        for (int i = 0; i < copies.Count; i++)
        {
            OnComponentAdded(copies[i]);
        }
        return copy;
    }

    /// <summary>Destroys an object and its children at once; their components get <see cref="Component.OnDestroy"/>.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        MarkDestroyed(go);
        go.Transform.RemoveFromParent();
        _roots.Remove(go);
        _componentsDirty = true;
    }

    /// <summary>Finds the first object with this name, depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            GameObject root = _roots[i];
            if (root.Name == name)
            {
                return root;
            }
            GameObject? found = root.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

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

    internal void OnComponentAdded(Component component)
    {
        _components.Add(component);
        if (component.NeedsFrameCalls)
        {
            _framed.Add(component);
        }
        _pendingStart.Add(component);
        _startsDue = true;
        if (IsBooted)
        {
            TryAwake(component);
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        bool isRoot = go.Transform.Parent is null;
        int index = _roots.IndexOf(go);
        if (isRoot && index < 0 && !go.IsDestroyed)
        {
            _roots.Add(go);
        }
        else if (!isRoot && index >= 0)
        {
            _roots.RemoveAt(index);
        }
        OnActivated(go);
    }

    internal void OnActivated(GameObject go)
    {
        if (!IsBooted || !go.ActiveInHierarchy)
        {
            return;
        }
        _startsDue = true;
        WakeTree(go);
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

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        IReadOnlyList<Component> cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            TryAwake(cs[i]);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            WakeTree(go.Transform.GetChild(i).GameObject);
        }
    }

    private static void TryAwake(Component c)
    {
        if (!c.IsAwake && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.IsAwake = true;
            c.Awake();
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

    private void MarkDestroyed(GameObject go)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            MarkDestroyed(go.Transform.GetChild(i).GameObject);
        }
        go.IsDestroyed = true;
        IReadOnlyList<Component> cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component c = cs[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            c.IsDestroyed = true;
            Timers.CancelAll(c);
            Routines.StopAll(c);
            if (c.IsAwake)
            {
                c.OnDestroy();
            }
        }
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

    private GameObject CopyTree(GameObject source, Transform? parent, CloneMap map, List<Component> copies)
    {
        var go = new GameObject(this, source.Name);
        map.Add(source, go);
        map.Add(source.Transform, go.Transform);
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }
        Transform st = source.Transform;
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotationZ = st.LocalRotationZ;
        go.Transform.LocalScale = st.LocalScale;
        _roots.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        IReadOnlyList<Component> cs = source.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component copy = cs[i].CloneShallow();
            copy.Bind(go);
            map.Add(cs[i], copy);
            go.AttachQuietly(copy);
            copies.Add(copy);
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            CopyTree(st.GetChild(i).GameObject, go.Transform, map, copies);
        }
        return go;
    }
}
