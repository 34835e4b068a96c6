using System.Numerics;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Input;

/// <summary>
/// Turns the queued pointer actions into events on the topmost hit object (the smallest world z; at equal z the one
/// drawn last), bubbling each event up to the nearest object that handles it. Main thread.
/// </summary>
internal sealed class PointerDispatcher
{
    private const float DragThresholdPixels = 8f;
    private readonly Scene _scene;
    private readonly PointerEvent _event = new();
    private List<GameObject> _hovered = [];
    private List<GameObject> _nextHovered = [];
    private bool _isDown;
    private bool _dragging;
    private bool _eligibleForClick;
    private GameObject? _pressed;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private Vector2 _last;

    public PointerDispatcher(Scene scene) => _scene = scene;

    public void Dispatch()
    {
        InputState input = _scene.Input;
        while (input.TryTakePointerAction(out InputState.PointerAction action))
        {
            _event.RealTimeSinceStartup = double.IsNaN(action.RealTime) ? _scene.Clock.RealTimeSinceStartup : action.RealTime;
            _event.HasEventTime = !double.IsNaN(action.RealTime);
            switch (action.Kind)
            {
                case InputState.PointerActionKind.Down:
                    Down(action.Screen);
                    break;
                case InputState.PointerActionKind.Move:
                    Move(action.Screen);
                    break;
                case InputState.PointerActionKind.Up:
                    Up(action.Screen);
                    break;
                case InputState.PointerActionKind.Wheel:
                    Wheel(action.Screen, action.Notches);
                    break;
                case InputState.PointerActionKind.Drop:
                    Drop(action.Screen, action.Paths!);
                    break;
            }
        }
    }

    /// <summary>The topmost object with a hit area under a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        Vector3 world = _scene.Camera.ScreenToWorld(screen);
        var state = new HitState(new Vector2(world.X, world.Y));
        IReadOnlyList<GameObject> roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], ref state);
        }
        return state.Best;
    }

    private static void Visit(GameObject go, ref HitState state)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        state.Order++;
        HitArea? area = go.GetComponent<HitArea>();
        if (area is not null && area.Enabled)
        {
            Vector3 p = go.Transform.Position;
            Vector3 s = go.Transform.LossyScale;
            float halfW = area.EffectiveWidth * MathF.Abs(s.X) / SpriteRenderer.PixelsPerUnit * 0.5f;
            float halfH = area.EffectiveHeight * MathF.Abs(s.Y) / SpriteRenderer.PixelsPerUnit * 0.5f;
            if (MathF.Abs(state.Point.X - p.X) <= halfW && MathF.Abs(state.Point.Y - p.Y) <= halfH
                && (state.Best is null || p.Z < state.BestZ || (p.Z == state.BestZ && state.Order > state.BestOrder)))
            {
                state.Best = go;
                state.BestZ = p.Z;
                state.BestOrder = state.Order;
            }
        }
        ScrollArea? scroll = go.GetComponent<ScrollArea>();
        if (scroll is not null)
        {
            (Vector2 center, Vector2 size) = Scene.ViewportOf(scroll);
            if (MathF.Abs(state.Point.X - center.X) > size.X * 0.5f || MathF.Abs(state.Point.Y - center.Y) > size.Y * 0.5f)
            {
                return;
            }
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).GameObject, ref state);
        }
    }

    private static T? FindHandler<T>(GameObject? from)
        where T : class
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is T handler && cs[i].Enabled && !cs[i].IsDestroyed)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private void Fill(Vector2 screen)
    {
        _event.Delta = screen - _last;
        _last = screen;
        _event.ScreenPosition = screen;
        _event.WorldPosition = _scene.Camera.ScreenToWorld(screen);
        _event.ScrollDelta = 0f;
    }

    private void Down(Vector2 screen)
    {
        _last = screen;
        Fill(screen);
        GameObject? hit = HitTest(screen);
        UpdateHover(hit);
        _isDown = true;
        _dragging = false;
        _eligibleForClick = true;
        _pressed = hit;
        _event.PressScreenPosition = screen;
        _event.PressWorldPosition = _event.WorldPosition;
        _event.PressedObject = hit;
        _upHandler = FindHandler<IPointerUpHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit);
        FindHandler<IInitializePotentialDragHandler>(hit)?.OnInitializePotentialDrag(_event);
        FindHandler<IPointerDownHandler>(hit)?.OnPointerDown(_event);
    }

    private void Move(Vector2 screen)
    {
        Fill(screen);
        UpdateHover(HitTest(screen));
        if (!_isDown)
        {
            return;
        }
        if (!_dragging && _dragHandler is not null
            && Vector2.Distance(screen, _event.PressScreenPosition) >= DragThresholdPixels)
        {
            _dragging = true;
            _dragHandler.OnBeginDrag(_event);
            if (!ReferenceEquals(_dragHandler, _clickHandler))
            {
                // A drag that a parent takes over (a scroll list) cancels the child's press and click.
                _eligibleForClick = false;
                _upHandler?.OnPointerUp(_event);
                _upHandler = null;
            }
        }
        if (_dragging)
        {
            _dragHandler!.OnDrag(_event);
        }
    }

    private void Up(Vector2 screen)
    {
        if (screen != _last)
        {
            Move(screen);
        }
        Fill(screen);
        if (!_isDown)
        {
            return;
        }
        _isDown = false;
        _upHandler?.OnPointerUp(_event);
        if (_eligibleForClick && _clickHandler is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(HitTest(screen)), _clickHandler))
        {
            _clickHandler.OnPointerClick(_event);
        }
        if (_dragging)
        {
            _dragHandler?.OnEndDrag(_event);
        }
        _dragging = false;
        _pressed = null;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _event.PressedObject = _pressed;
    }

    // A drop goes to the topmost object under it that takes files, or nowhere.
    private void Drop(Vector2 screen, IReadOnlyList<string> paths)
    {
        IFileDropHandler? handler = FindHandler<IFileDropHandler>(HitTest(screen));
        handler?.OnFileDrop(new FileDropEvent(paths, screen, _scene.Camera.ScreenToWorld(screen)));
    }

    private void Wheel(Vector2 screen, float notches)
    {
        Fill(screen);
        _event.ScrollDelta = notches;
        FindHandler<IScrollHandler>(HitTest(screen))?.OnScroll(_event);
    }

    private void UpdateHover(GameObject? hit)
    {
        // A press keeps its own cursor until it ends, wherever the drag takes the pointer.
        GameObject? shown = _isDown && _pressed is not null && !_pressed.IsDestroyed ? _pressed : hit;
        _scene.Input.Cursor = shown?.GetComponent<HitArea>()?.Cursor ?? PointerCursor.Default;
        _nextHovered.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            _nextHovered.Add(t.GameObject);
        }
        for (int i = 0; i < _hovered.Count; i++)
        {
            if (!_nextHovered.Contains(_hovered[i]) && !_hovered[i].IsDestroyed)
            {
                Send<IPointerExitHandler>(_hovered[i], static (h, e) => h.OnPointerExit(e));
            }
        }
        for (int i = _nextHovered.Count - 1; i >= 0; i--)
        {
            if (!_hovered.Contains(_nextHovered[i]))
            {
                Send<IPointerEnterHandler>(_nextHovered[i], static (h, e) => h.OnPointerEnter(e));
            }
        }
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
    }

    private void Send<T>(GameObject go, Action<T, PointerEvent> call)
        where T : class
    {
        IReadOnlyList<Component> cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T handler && cs[i].Enabled)
            {
                call(handler, _event);
            }
        }
    }

    private struct HitState(Vector2 point)
    {
        public Vector2 Point = point;
        public GameObject? Best;
        public float BestZ;
        public int Order;
        public int BestOrder;
    }
}
