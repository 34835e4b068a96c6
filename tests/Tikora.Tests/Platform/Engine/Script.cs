using Tikora.Platform;

namespace Tikora.Tests.Platform.Engine;

/// <summary>A component that logs its lifecycle calls ("name.Awake") and runs the hooks a test sets.</summary>
internal sealed class Script : Component
{
    public List<string>? Log;
    public Action<Script>? OnAwake;
    public Action<Script>? OnUpdate;
    public Action<Script>? OnFixed;
    public int Updates;
    public int FixedUpdates;

    /// <summary>The frame at instant i/60 has index i (its FrameCount is i + 1).</summary>
    public int FrameIndex => Time.FrameCount - 1;

    protected internal override void Awake()
    {
        Write("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void Start() => Write("Start");

    protected internal override void Update()
    {
        Updates++;
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Write("Fixed");
        OnFixed?.Invoke(this);
    }

    protected internal override void OnDestroy() => Write("Destroy");

    private void Write(string call) => Log?.Add(GameObject.Name + "." + call);
}
