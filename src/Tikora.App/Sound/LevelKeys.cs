using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Sound;

/// <summary>A level's row: while the pointer is over it, Right or + steps it up and Left or − steps it down.</summary>
public sealed class LevelKeys : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Steps the row's level by the steps given.</summary>
    public Action<int> Step = _ => { };

    private bool _over;

    public void OnPointerEnter(PointerEvent e) => _over = true;

    public void OnPointerExit(PointerEvent e) => _over = false;

    protected override void Update()
    {
        if (!_over)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Plus))
        {
            Step(1);
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Minus))
        {
            Step(-1);
        }
    }
}
