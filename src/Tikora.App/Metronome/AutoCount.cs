using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>
/// A plus or minus button of a dial: a tap steps once; held, it steps again and again from 0.7 s on, faster the longer
/// it is held. The value is stored once, on release.
/// </summary>
public sealed class AutoCount : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float RepeatAfterSeconds = 0.7f;

    public float TouchBeginT;
    public float TouchDifT;
    public int AutSpeed;
    public bool isArti;
    public BpmController Cont = null!;

    /// <summary>The button's picture, which dips while held.</summary>
    public Transform? Face;

    private double _beganAt;
    private bool _held;
    private bool _repeated;
    private Vector3 _faceScale = Vector3.One;

    /// <summary>True from a press (or a key) until its release.</summary>
    public bool IsHeld => _held;

    public void OnPointerDown(PointerEvent e) => Press();

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>A press of the button or of its key.</summary>
    public void Press()
    {
        if (_held)
        {
            return;
        }
        _held = true;
        _repeated = false;
        _beganAt = Time.RealTimeSinceStartup;
        TouchBeginT = (float)_beganAt;
        TouchDifT = 0f;
        if (Face is not null)
        {
            _faceScale = Face.LocalScale;
            Face.LocalScale = _faceScale * 0.92f;
        }
    }

    /// <summary>The release: one step if the hold never repeated, then the value is stored.</summary>
    public void Release()
    {
        if (!_held)
        {
            return;
        }
        _held = false;
        if (Face is not null)
        {
            Face.LocalScale = _faceScale;
        }
        if (!_repeated)
        {
            Step();
        }
        Cont.Spref();
    }

    protected override void Update()
    {
        if (!_held)
        {
            return;
        }
        // Measured from the press in double: a float clock loses the frame at the 0.7 s edge after a long run.
        TouchDifT = (float)(Time.RealTimeSinceStartup - _beganAt);
        if (TouchDifT < RepeatAfterSeconds)
        {
            return;
        }
        AutSpeed = Math.Clamp((int)(9f - TouchDifT), 1, 9);
        if (Time.FrameCount % AutSpeed == 0)
        {
            Step();
            _repeated = true;
        }
    }

    private void Step()
    {
        if (isArti)
        {
            Cont.BpmUp();
        }
        else
        {
            Cont.BpmDown();
        }
    }
}
