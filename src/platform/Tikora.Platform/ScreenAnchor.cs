namespace Tikora.Platform;

/// <summary>Keeps its object's world x (left, right) or y (top, bottom) on an edge of the screen, plus an offset.</summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>The edge followed.</summary>
    public ScreenEdge Edge { get; set; }

    /// <summary>Offset from the edge, in world units, inward positive.</summary>
    public float Inset { get; set; }

    /// <summary>Places the object now; also runs every frame.</summary>
    public void Apply()
    {
        Camera camera = Scene.Camera;
        var p = Transform.Position;
        float halfW = camera.WorldWidth * 0.5f;
        float halfH = camera.WorldHeight * 0.5f;
        Transform.Position = Edge switch
        {
            ScreenEdge.Left => p with { X = camera.Position.X - halfW + Inset },
            ScreenEdge.Right => p with { X = camera.Position.X + halfW - Inset },
            ScreenEdge.Top => p with { Y = camera.Position.Y + halfH - Inset },
            _ => p with { Y = camera.Position.Y - halfH + Inset },
        };
    }

    /// <inheritdoc/>
    protected internal override void Awake() => Apply();

    /// <inheritdoc/>
    protected internal override void Update() => Apply();
}
