using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>A song's grip on the setlist page: dragged up or down, the song moves to the place it is dropped on.</summary>
public sealed class SongGrip : Component, IDragHandler
{
    /// <summary>The row the grip moves.</summary>
    public SetlistRow Row = null!;

    /// <summary>The page, told where the song went.</summary>
    public SetlistView View = null!;

    private float _grabY;
    private float _startY;

    public void OnBeginDrag(PointerEvent e)
    {
        _grabY = e.WorldPosition.Y;
        _startY = Row.Transform.LocalPosition.Y;
        View.Lift(Row.Index);
    }

    public void OnDrag(PointerEvent e)
    {
        float y = _startY + (e.WorldPosition.Y - _grabY);
        Row.Transform.LocalPosition = Row.Transform.LocalPosition with { Y = y, Z = -0.5f };
        View.DragTo(Row.Index, y);
    }

    public void OnEndDrag(PointerEvent e) => View.Drop(Row.Index);

    protected override void OnCloned(CloneMap map) => Row = map.Map(Row);
}
