using System.Numerics;
using Tikora.Platform.Input;

namespace Tikora.Platform.Drawing;

/// <summary>
/// A clipped viewport over a content container that the pointer drags (with a glide after release) and the wheel
/// scrolls. Vertical areas move the content up (local y 0 … content − visible); horizontal ones move it left.
/// Main thread.
/// </summary>
public sealed class ScrollArea : Component, IDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    private const float DecelerationPerSecond = 0.135f;
    private const float ElasticSeconds = 0.08f;
    private const float WheelStepWorld = 0.5f;
    private Vector2 _velocity;
    private bool _dragging;
    private float _dragStartOffset;
    private int _lastDragFrame;
    private Vector3 _dragStartWorld;

    /// <summary>Viewport width in pixels; drawing and touches outside it are clipped.</summary>
    public float ViewportWidth { get; set; } = 540f;

    /// <summary>Viewport height in pixels.</summary>
    public float ViewportHeight { get; set; } = 600f;

    /// <summary>The container moved by scrolling (a child of this object).</summary>
    public Transform? Content { get; set; }

    /// <summary>True for a vertical list, false for a horizontal strip.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Length of the visible part along the scroll axis, in world units.</summary>
    public float VisibleLength { get; set; } = 6f;

    /// <summary>Length of the content along the scroll axis, in world units.</summary>
    public float ContentLength { get; set; } = 6f;

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>True while the content moves under a drag or a glide, or springs back from past an end.</summary>
    public bool IsScrolling => _dragging || _velocity != Vector2.Zero || Offset < 0f || Offset > MaxOffset;

    /// <summary>The largest scroll offset.</summary>
    public float MaxOffset => MathF.Max(0f, ContentLength - VisibleLength);

    /// <summary>The scroll offset: content local y (vertical) or −x (horizontal).</summary>
    public float Offset
    {
        get => Content is null ? 0f : Vertical ? Content.LocalPosition.Y : -Content.LocalPosition.X;
        set
        {
            if (Content is null)
            {
                return;
            }
            Content.LocalPosition = Vertical
                ? Content.LocalPosition with { Y = value }
                : Content.LocalPosition with { X = -value };
        }
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        if (!Enabled || Content is null)
        {
            return;
        }
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartOffset = Offset;
        _dragStartWorld = e.WorldPosition;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!_dragging)
        {
            return;
        }
        if (!Enabled)
        {
            _dragging = false;
            return;
        }
        _lastDragFrame = Time.FrameCount;
        float moved = Vertical ? e.WorldPosition.Y - _dragStartWorld.Y : _dragStartWorld.X - e.WorldPosition.X;
        float wanted = _dragStartOffset + moved;
        float before = Offset;
        Offset = RubberBand(wanted);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        float speed = (Offset - before) / dt;
        _velocity = Vector2.Lerp(_velocity, new Vector2(speed, 0f), MathF.Min(1f, dt * 10f));
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e) => _dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e)
    {
        if (!Enabled || Content is null)
        {
            return;
        }
        _velocity = Vector2.Zero;
        Offset = Math.Clamp(Offset - (e.ScrollDelta * WheelStepWorld), 0f, MaxOffset);
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(CloneMap map) => Content = Content is null ? null : map.Map(Content);

    /// <inheritdoc/>
    protected internal override bool IsAnimating => Content is not null && IsScrolling;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (Content is null)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            // A pointer held still bleeds the speed off, so a release after a pause does not glide.
            if (_lastDragFrame != Time.FrameCount)
            {
                _velocity = Vector2.Lerp(_velocity, Vector2.Zero, MathF.Min(1f, dt * 10f));
            }
            return;
        }
        float offset = Offset;
        float max = MaxOffset;
        if (offset < 0f || offset > max)
        {
            float target = offset < 0f ? 0f : max;
            float next = target + ((offset - target) * MathF.Exp(-dt / ElasticSeconds));
            Offset = MathF.Abs(next - target) < 0.001f ? target : next;
            _velocity = Vector2.Zero;
            return;
        }
        if (_velocity == Vector2.Zero)
        {
            return;
        }
        _velocity *= MathF.Pow(DecelerationPerSecond, dt);
        if (MathF.Abs(_velocity.X) < 0.05f)
        {
            _velocity = Vector2.Zero;
            return;
        }
        Offset = offset + (_velocity.X * dt);
    }

    private float RubberBand(float wanted)
    {
        float max = MaxOffset;
        if (wanted < 0f)
        {
            return -Stretch(-wanted);
        }
        if (wanted > max)
        {
            return max + Stretch(wanted - max);
        }
        return wanted;
    }

    // Past an end the content follows the pointer by half at first, and never by the whole visible length.
    private float Stretch(float beyond) =>
        VisibleLength <= 0f ? 0f : beyond * VisibleLength / (beyond + (2f * VisibleLength));
}
