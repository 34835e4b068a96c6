using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tikora.Platform.Desktop.Window;
using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard after every pass over the window system's events (or takes the window
/// system's own events) and queues the changes with their times, so none is lost however many come between frames;
/// each frame is then fed its share: every pointer change, and one change per key, so two taps of a key inside one
/// frame are two presses over the next frames, each at its own time. Main thread.
/// </summary>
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
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp0, Key.Digit0),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7),
        (KeyboardKey.Kp8, Key.Digit8),
        (KeyboardKey.Kp9, Key.Digit9),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.P, Key.P),
    ];

    // The back button reaches GLFW as button 4 ("side") on most mice, as "back" on a few.
    private static readonly MouseButton[] s_backButtons = [MouseButton.Side, MouseButton.Back];

    private readonly Queue<PointerChange> _pointer = new(64);
    private readonly Queue<(bool Press, long Ticks)>[] _keys = new Queue<(bool, long)>[Enum.GetValues<Key>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly Func<long> _now;
    private readonly StringBuilder _typed = new();
    private Vector2 _mouse = new(float.NaN);
    private bool _pointerDown;

    /// <summary>Input whose changes read without a time of their own are stamped on <paramref name="now"/> (the window's clock, ticks).</summary>
    public DesktopInput(Func<long> now)
    {
        _now = now;
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = new Queue<(bool, long)>(4);
        }
    }

    /// <summary>True while changes wait for a frame.</summary>
    public bool HasQueued
    {
        get
        {
            if (_pointer.Count > 0 || _typed.Length > 0)
            {
                return true;
            }
            for (int i = 0; i < _keys.Length; i++)
            {
                if (_keys[i].Count > 0)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True once the mouse comes from the window system's own events (<see cref="QueueButton"/>), not from Raylib's state.</summary>
    public bool PointerFromEvents { get; set; }

    /// <summary>True once the keys come from the window system's own events (<see cref="QueueKey"/>), not from Raylib's state.</summary>
    public bool KeysFromEvents { get; set; }

    /// <summary>Queues what changed in the last pass over the window's events.</summary>
    public void Collect()
    {
        long now = _now();
        if (!PointerFromEvents)
        {
            CollectPointer(now);
        }
        if (!KeysFromEvents)
        {
            CollectKeys(now);
        }
        // The windowing library turns key presses into characters (with the keyboard's layout and composition)
        // whichever way the keys themselves are read.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                _typed.Append(new Rune(c).ToString());
            }
        }
        CollectDrop(now);
    }

    // The window system's drag and drop reaches us through the windowing library alone; the pointer stands where the
    // files were let go.
    private unsafe void CollectDrop(long now)
    {
        if (!Raylib.IsFileDropped())
        {
            return;
        }
        FilePathList files = Raylib.LoadDroppedFiles();
        var paths = new string[files.Count];
        for (int i = 0; i < paths.Length; i++)
        {
            paths[i] = Marshal.PtrToStringUTF8((nint)files.Paths[i]) ?? "";
        }
        Raylib.UnloadDroppedFiles(files);
        _pointer.Enqueue(new PointerChange(PointerChangeKind.Drop, Raylib.GetMousePosition(), 0f, now, paths));
    }

    /// <summary>Queues a mouse button's press or release as the window system reported it (X numbering: 1 left, 4 and 5 the wheel, 8 and 9 the side buttons).</summary>
    public void QueueButton(uint button, bool press, Vector2 at, long ticks)
    {
        switch (button)
        {
            case 1:
                _pointer.Enqueue(new PointerChange(press ? PointerChangeKind.Down : PointerChangeKind.Up, at, 0f, ticks));
                break;
            case 4 or 5 when press:
                _pointer.Enqueue(new PointerChange(PointerChangeKind.Wheel, at, button == 4 ? 1f : -1f, ticks));
                break;
            case 8 or 9:
                QueueKey(Key.MouseBack, press, ticks);
                break;
        }
    }

    /// <summary>Queues a key's press or release as the window system reported it; a press of a key already down is its repeat and adds nothing.</summary>
    public void QueueKey(Key key, bool press, long ticks)
    {
        int k = (int)key;
        if (press != _down[k])
        {
            _keys[k].Enqueue((press, ticks));
            _down[k] = press;
        }
    }

    /// <summary>Lets go of every key held (the window lost the keyboard).</summary>
    public void ReleaseKeys(long ticks)
    {
        for (int k = 0; k < _keys.Length; k++)
        {
            QueueKey((Key)k, press: false, ticks);
        }
    }

    private void CollectPointer(long now)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
        {
            _mouse = mouse;
            _pointer.Enqueue(new PointerChange(PointerChangeKind.Move, mouse, 0f, now));
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_pointerDown))
        {
            _pointer.Enqueue(new PointerChange(PointerChangeKind.Down, mouse, 0f, now));
            _pointerDown = true;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!down && _pointerDown))
        {
            _pointer.Enqueue(new PointerChange(PointerChangeKind.Up, mouse, 0f, now));
            _pointerDown = false;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            _pointer.Enqueue(new PointerChange(PointerChangeKind.Wheel, mouse, wheel, now));
        }
        for (int i = 0; i < s_backButtons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(s_backButtons[i]))
            {
                QueueKey(Key.MouseBack, press: true, now);
            }
            else if (Raylib.IsMouseButtonReleased(s_backButtons[i]))
            {
                QueueKey(Key.MouseBack, press: false, now);
            }
        }
    }

    /// <summary>Queues a pointer change read from elsewhere (the window system's own events).</summary>
    public void QueuePointer(PointerChange change) => _pointer.Enqueue(change);

    /// <summary>
    /// Feeds one frame's share of the queue (screen pixels, y down) to the frame that runs at
    /// <paramref name="frameTicks"/> on the window's clock and at <paramref name="frameRealTime"/> on the scene's
    /// real-time clock; each change keeps its distance before the frame.
    /// </summary>
    public void Feed(InputState input, long frameTicks, double frameRealTime)
    {
        if (_typed.Length > 0)
        {
            input.Type(_typed.ToString());
            _typed.Clear();
        }
        while (_pointer.TryDequeue(out PointerChange change))
        {
            double at = RealTime(change.Ticks, frameTicks, frameRealTime);
            switch (change.Kind)
            {
                case PointerChangeKind.Move:
                    input.PointerMove(change.At, at);
                    break;
                case PointerChangeKind.Down:
                    input.PointerDown(change.At, at);
                    break;
                case PointerChangeKind.Up:
                    input.PointerUp(change.At, at);
                    break;
                case PointerChangeKind.Wheel:
                    input.Wheel(change.At, change.Notches, at);
                    break;
                case PointerChangeKind.Drop:
                    input.DropFiles(change.At, change.Paths!);
                    break;
            }
        }
        for (int k = 0; k < _keys.Length; k++)
        {
            // One change a frame: a press and its release inside one frame are seen on two.
            if (_keys[k].TryDequeue(out (bool Press, long Ticks) change))
            {
                if (change.Press)
                {
                    input.PressKey((Key)k, RealTime(change.Ticks, frameTicks, frameRealTime));
                }
                else
                {
                    input.ReleaseKey((Key)k);
                }
            }
        }
    }

    // A change never counts as later than the frame that takes it.
    private static double RealTime(long ticks, long frameTicks, double frameRealTime) =>
        frameRealTime - (Math.Max(0, frameTicks - ticks) / (double)FrameSteps.TicksPerSecond);

    private void CollectKeys(long now)
    {
        Span<int> presses = stackalloc int[_keys.Length];
        // Each press waits in Raylib's queue until the next pass, even one released at once.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < s_keys.Length; i++)
            {
                if ((int)s_keys[i].From == code)
                {
                    presses[(int)s_keys[i].To]++;
                }
            }
        }
        Span<bool> held = stackalloc bool[_keys.Length];
        for (int i = 0; i < s_keys.Length; i++)
        {
            held[(int)s_keys[i].To] |= Raylib.IsKeyDown(s_keys[i].From);
        }
        for (int k = 0; k < _keys.Length; k++)
        {
            if (k == (int)Key.MouseBack)
            {
                continue;
            }
            for (int p = 0; p < presses[k]; p++)
            {
                if (_down[k])
                {
                    _keys[k].Enqueue((false, now));
                }
                _keys[k].Enqueue((true, now));
                _down[k] = true;
            }
            if (!_down[k] && held[k])
            {
                _keys[k].Enqueue((true, now));
                _down[k] = true;
            }
            else if (_down[k] && !held[k])
            {
                _keys[k].Enqueue((false, now));
                _down[k] = false;
            }
        }
    }
}
