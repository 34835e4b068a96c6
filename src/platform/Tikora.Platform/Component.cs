using System.Collections;
using System.Runtime.CompilerServices;
using Tikora.Platform.Input;
using Tikora.Platform.Timing;

namespace Tikora.Platform;

/// <summary>Behaviour attached to a scene object, called by the scene through its lifecycle. Main thread.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>False for a component made on its own, before any object holds it.</summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene that owns the object.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The scene clock.</summary>
    public SceneClock Time => Scene.Clock;

    /// <summary>The input of the current frame.</summary>
    public InputState Input => Scene.Input;

    /// <summary>Disabled components receive no frame or fixed-step calls.</summary>
    public bool Enabled { get; set; } = true;

    // Parts with no per-frame or fixed-step work stay out of the update loops (most of a page is such parts).
    internal virtual bool NeedsFrameCalls => true;

    /// <summary>
    /// True while this part changes by itself from frame to frame (an animation, a glide, playback), so a host that
    /// rests while nothing moves keeps running frames.
    /// </summary>
    protected internal virtual bool IsAnimating => false;

    /// <summary>
    /// True while this part tests, frame by frame, a condition that nothing in the scene announces (a queued check),
    /// so a resting host still runs frames for it.
    /// </summary>
    protected internal virtual bool NeedsPolling => false;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>Called once when the object is first active in a booted scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once before the first frame update (when the page starts).</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once per frame while active and enabled.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every fixed 0.02 s step while active and enabled.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called once when the object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a copy made from a template, after every object of the copy exists: point references
    /// that led into the template at their copies (<see cref="CloneMap.Map{T}(T)"/>).
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time; keyed by the method's name.</summary>
    public void Invoke(Action method, float delaySeconds, [CallerArgumentExpression(nameof(method))] string name = "") =>
        Scene.Timers.Schedule(this, TimedCalls.KeyOf(name), method, delaySeconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/>, then every <paramref name="rateSeconds"/>.</summary>
    public void InvokeRepeating(Action method, float delaySeconds, float rateSeconds, [CallerArgumentExpression(nameof(method))] string name = "") =>
        Scene.Timers.Schedule(this, TimedCalls.KeyOf(name), method, delaySeconds, rateSeconds);

    /// <summary>Cancels every pending call of this component with the given method name.</summary>
    public void CancelInvoke(string name) => Scene.Timers.Cancel(this, name);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => Scene.Timers.CancelAll(this);

    /// <summary>True while a call with the given method name is pending.</summary>
    public bool IsInvoking(string name) => Scene.Timers.IsPending(this, name);

    /// <summary>Starts a waiting routine; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopCoroutine(Routine routine) => Scene.Routines.Stop(routine);

    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    internal void Bind(GameObject gameObject)
    {
        _gameObject = gameObject;
        IsAwake = false;
        IsStarted = false;
        IsDestroyed = false;
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
