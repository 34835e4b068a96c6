using System.Numerics;
using Raylib_cs;
using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop;

/// <summary>Reads the window's mouse and keyboard once per frame and feeds the scene's input with the changes. Main thread.</summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey From, Key To)[] s_keys =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.Equal, Key.Plus),
        (KeyboardKey.KpAdd, Key.Plus),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
    ];

    // The back button reaches GLFW as button 4 ("side") on most mice, as "back" on a few.
    private static readonly MouseButton[] s_backButtons = [MouseButton.Side, MouseButton.Back];

    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerDown;

    /// <summary>Feeds this frame's pointer moves, presses, wheel turns and key changes (screen pixels, y down).</summary>
    public void Feed(InputState input)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        input.PointerMove(mouse);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_pointerDown)
        {
            input.PointerDown(mouse);
        }
        else if (!down && _pointerDown)
        {
            input.PointerUp(mouse);
        }
        _pointerDown = down;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Wheel(mouse, wheel);
        }
        FeedKeys(input);
    }

    private void FeedKeys(InputState input)
    {
        Span<bool> down = stackalloc bool[_held.Length];
        Span<bool> pressed = stackalloc bool[_held.Length];
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (Raylib.IsKeyDown(s_keys[i].From))
            {
                down[(int)s_keys[i].To] = true;
            }
        }
        // A tap shorter than a frame leaves no key down, but its press waits in Raylib's queue.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < s_keys.Length; i++)
            {
                if ((int)s_keys[i].From == code)
                {
                    pressed[(int)s_keys[i].To] = true;
                }
            }
        }
        for (int i = 0; i < s_backButtons.Length; i++)
        {
            if (Raylib.IsMouseButtonDown(s_backButtons[i]))
            {
                down[(int)Key.MouseBack] = true;
            }
        }
        for (int k = 0; k < down.Length; k++)
        {
            // A key that went down and up within one frame is released on the next, so it is held for a frame.
            if (!_held[k] && (down[k] || pressed[k]))
            {
                _held[k] = true;
                input.PressKey((Key)k);
            }
            else if (_held[k] && !down[k])
            {
                _held[k] = false;
                input.ReleaseKey((Key)k);
            }
        }
    }
}
