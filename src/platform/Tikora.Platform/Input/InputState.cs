using System.Numerics;
using System.Text;

namespace Tikora.Platform.Input;

/// <summary>
/// Keys and the single touch of the current frame. Hosts feed it between frames; the app reads it during a frame.
/// Main thread.
/// </summary>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _wentDown = new bool[s_keyCount];
    private readonly bool[] _wentUp = new bool[s_keyCount];
    private readonly double[] _downAt = new double[s_keyCount];
    private readonly bool[] _downStamped = new bool[s_keyCount];
    private readonly Queue<PointerAction> _pointerActions = new();
    private readonly StringBuilder _typing = new();
    private string _typed = "";

    /// <summary>Touches on the screen: 1 while the mouse button is held, else 0.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The pointer's last position in screen pixels.</summary>
    public Vector2 PointerScreenPosition { get; private set; }

    /// <summary>The cursor the hit area under the pointer (or the one being pressed) asks for; hosts with a mouse show it.</summary>
    public PointerCursor Cursor { get; internal set; }

    /// <summary>The text typed during this frame (the characters the keyboard made, in order); empty when none.</summary>
    public string TypedText => _typed;

    /// <summary>
    /// Set by a text field while it has the keyboard: keys type into it, and shortcuts that read letters or Space
    /// leave them alone. Main thread.
    /// </summary>
    public bool TakesText { get; set; }

    /// <summary>True on the frame the back key (Escape, the mouse's back button) went down.</summary>
    public bool BackKeyDown => _wentDown[(int)Key.Escape] || _wentDown[(int)Key.MouseBack];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>True on the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _wentDown[(int)key];

    /// <summary>True on the frame <paramref name="key"/> came up.</summary>
    public bool GetKeyUp(Key key) => _wentUp[(int)key];

    /// <summary>
    /// When <paramref name="key"/> last went down, in seconds on the scene's real-time clock
    /// (<see cref="SceneClock.RealTimeSinceStartup"/>): the window system's own time of the press where the host has
    /// it, which may lie before the frame that sees it; else the time of that frame. Main thread.
    /// </summary>
    public double GetKeyDownRealTime(Key key) => _downAt[(int)key];

    /// <summary>True when the last press of <paramref name="key"/> came with a time of its own, false when it took its frame's. Main thread.</summary>
    public bool KeyDownHasEventTime(Key key) => _downStamped[(int)key];

    /// <summary>Host: a key went down, at the time of the frame that takes it.</summary>
    public void PressKey(Key key) => PressKey(key, double.NaN);

    /// <summary>Host: a key went down at <paramref name="realTime"/> (seconds on the scene's real-time clock; NaN: the time of the frame that takes it).</summary>
    public void PressKey(Key key, double realTime)
    {
        if (!_held[(int)key])
        {
            _wentDown[(int)key] = true;
            _downAt[(int)key] = realTime;
            _downStamped[(int)key] = !double.IsNaN(realTime);
        }
        _held[(int)key] = true;
    }

    /// <summary>Host: a key came up.</summary>
    public void ReleaseKey(Key key)
    {
        if (_held[(int)key])
        {
            _wentUp[(int)key] = true;
        }
        _held[(int)key] = false;
    }

    /// <summary>Host: <paramref name="text"/> was typed; the next frame reads it.</summary>
    public void Type(string text) => _typing.Append(text);

    /// <summary>Host: the pointer went down at a screen position, at <paramref name="realTime"/> (as <see cref="PressKey(Key, double)"/> takes it).</summary>
    public void PointerDown(Vector2 screen, double realTime = double.NaN) =>
        _pointerActions.Enqueue(new PointerAction(PointerActionKind.Down, screen, 0f, realTime));

    /// <summary>Host: the pointer moved to a screen position, at <paramref name="realTime"/>.</summary>
    public void PointerMove(Vector2 screen, double realTime = double.NaN)
    {
        if (screen != PointerScreenPosition || _pointerActions.Count > 0)
        {
            _pointerActions.Enqueue(new PointerAction(PointerActionKind.Move, screen, 0f, realTime));
        }
    }

    /// <summary>Host: the pointer came up at a screen position, at <paramref name="realTime"/>.</summary>
    public void PointerUp(Vector2 screen, double realTime = double.NaN) =>
        _pointerActions.Enqueue(new PointerAction(PointerActionKind.Up, screen, 0f, realTime));

    /// <summary>Host: files were dropped onto the window at a screen position (the window system's paths, in its order).</summary>
    public void DropFiles(Vector2 screen, IReadOnlyList<string> paths) =>
        _pointerActions.Enqueue(new PointerAction(PointerActionKind.Drop, screen, 0f, double.NaN, paths));

    /// <summary>Host: the wheel turned by <paramref name="notches"/> at a screen position, at <paramref name="realTime"/>.</summary>
    public void Wheel(Vector2 screen, float notches, double realTime = double.NaN) =>
        _pointerActions.Enqueue(new PointerAction(PointerActionKind.Wheel, screen, notches, realTime));

    // The frame's own time for what came unstamped, and the text typed since the last frame.
    internal void BeginFrame(double realTime)
    {
        if (_typing.Length > 0)
        {
            _typed = _typing.ToString();
            _typing.Clear();
        }
        for (int i = 0; i < _wentDown.Length; i++)
        {
            if (_wentDown[i] && double.IsNaN(_downAt[i]))
            {
                _downAt[i] = realTime;
            }
        }
    }

    internal bool TryTakePointerAction(out PointerAction action)
    {
        if (_pointerActions.TryDequeue(out action))
        {
            PointerScreenPosition = action.Screen;
            if (action.Kind == PointerActionKind.Down)
            {
                TouchCount = 1;
            }
            else if (action.Kind == PointerActionKind.Up)
            {
                TouchCount = 0;
            }
            return true;
        }
        return false;
    }

    /// <summary>True while input waits for a frame or is held (a key or the pointer down): frames keep running.</summary>
    public bool IsBusy
    {
        get
        {
            if (_pointerActions.Count > 0 || TouchCount > 0 || _typing.Length > 0 || _typed.Length > 0)
            {
                return true;
            }
            for (int i = 0; i < _held.Length; i++)
            {
                if (_held[i] || _wentDown[i] || _wentUp[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Host, after a frame: forgets what went down or up during it.</summary>
    public void EndFrame()
    {
        _typed = "";
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
    }

    internal enum PointerActionKind
    {
        Down,
        Move,
        Up,
        Wheel,
        Drop,
    }

    internal readonly record struct PointerAction(PointerActionKind Kind, Vector2 Screen, float Notches, double RealTime, IReadOnlyList<string>? Paths = null);
}
