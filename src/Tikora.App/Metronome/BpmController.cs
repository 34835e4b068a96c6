using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>
/// A dial turned by dragging. The knob's angle is 360 − the value, one degree per unit, the value growing clockwise;
/// with <see cref="Min"/> + <see cref="Max"/> = 360 the angles at the two ends are the numbers of the other end.
/// </summary>
public sealed class BpmController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float Degrees = 57.29578f;

    public Transform Dum = null!;
    public int Tmp;
    public TextLabel TmValue = null!;
    public float PrevSc;
    public float PrevZ;
    public byte Type;
    public int Min = CounterRanges.SlowestBpm;
    public int Max = CounterRanges.FastestBpm;
    public Vector3 Dif;

    /// <summary>The scale marks, evenly spaced from <see cref="Min"/> to <see cref="Max"/>; those up to the value take <see cref="MarkCol"/>[0], the rest [1].</summary>
    public SpriteRenderer[] Marks = [];
    public Color32[] MarkCol = [];

    private int _litMarks = -1;
    private Tikora _transport = null!;
    private IModeStore _store = null!;

    /// <summary>Main thread, when the scene is built: the transport whose tempo it turns and the store that keeps it.</summary>
    public void Connect(Tikora transport, IModeStore store)
    {
        _transport = transport;
        _store = store;
    }

    protected override void Start() => SetDefaultBpm();

    public void SetDefaultBpm()
    {
        Tikora tk = _transport;
        Tmp = Type switch
        {
            0 => tk.From[tk.Mt],
            1 => tk.To[tk.Mt],
            2 => tk.Minutes[tk.Mt],
            _ => Tmp,
        };
        ShowValue();
        Dum.LocalRotationZ = Normalize(360f - Tmp);
    }

    /// <summary>Writes the value into the transport; the start tempo is heard from the next audio block.</summary>
    public void SetValues()
    {
        Tikora tk = _transport;
        switch (Type)
        {
            case 0:
                tk.From[tk.Mt] = Tmp;
                tk.SetBpm(Tmp);
                break;
            case 1:
                tk.To[tk.Mt] = Tmp;
                break;
            case 2:
                tk.Minutes[tk.Mt] = Tmp;
                break;
        }
    }

    public void Spref()
    {
        switch (Type)
        {
            case 0:
                _store.SetFrom();
                break;
            case 1:
                _store.SetTo();
                break;
        }
    }

    public void BpmUp()
    {
        if (Tmp >= Max)
        {
            return;
        }
        Dum.LocalRotationZ = Normalize(Dum.LocalRotationZ - 1f);
        Tmp += 1;
        ShowValue();
        SetValues();
    }

    public void BpmDown()
    {
        if (Tmp <= Min)
        {
            return;
        }
        Dum.LocalRotationZ = Normalize(Dum.LocalRotationZ + 1f);
        Tmp -= 1;
        ShowValue();
        SetValues();
    }

    /// <summary>Shows <see cref="Tmp"/> in the text and on the scale marks.</summary>
    /// <summary>A key's tempo: <paramref name="value"/> held in the dial's range, shown, heard and stored at once.</summary>
    public void SetTempo(int value)
    {
        Tmp = Math.Clamp(value, Min, Max);
        Dum.LocalRotationZ = Normalize(360f - Tmp);
        ShowValue();
        SetValues();
        Spref();
    }

    public void ShowValue()
    {
        TmValue.Text = LabelTexts.Number(Tmp);
        if (Marks.Length == 0 || MarkCol.Length < 2)
        {
            return;
        }
        int lit = LitMarks();
        if (lit == _litMarks)
        {
            return;
        }
        for (int i = 0; i < Marks.Length; i++)
        {
            Marks[i].Color = i < lit ? MarkCol[0] : MarkCol[1];
        }
        _litMarks = lit;
    }

    // The grab: the knob turns by as much as the finger turns about it from here, so it never jumps to the finger.
    public void OnPointerDown(PointerEvent e)
    {
        PrevSc = FingerAngle(e.WorldPosition);
        PrevZ = Dum.LocalRotationZ;
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (Tmp < Min || Tmp > Max)
        {
            return;
        }
        float z = FingerAngle(e.WorldPosition);
        // The turn since the last step, the short way round; steps come every frame, far below half a turn.
        float turned = Normalize(z - PrevSc + 180f) - 180f;
        float angle = Normalize(PrevZ + turned);
        Tmp = 360 - (int)angle;
        if (Tmp < Min)
        {
            Tmp = Min;
            angle = Max;
        }
        else if (Tmp > Max)
        {
            Tmp = Max;
            angle = Min;
        }
        Dum.LocalRotationZ = angle;
        // From the held end, not from where the finger went: turning back moves the knob at once.
        PrevSc = z;
        PrevZ = angle;
        ShowValue();
        SetValues();
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e) => Spref();

    // A click handler of its own keeps the press with the dial once it turns into a drag (the release comes here).
    public void OnPointerClick(PointerEvent e)
    {
    }

    // The finger's direction about the knob, in the knob's parent's frame, degrees.
    private float FingerAngle(Vector3 world)
    {
        Vector3 knob = Dum.Position;
        float a = MathF.Atan2(world.Y - knob.Y, world.X - knob.X) * Degrees;
        float parent = Dum.Parent is null ? 0f : Dum.Parent.RotationZ;
        return Normalize(a - parent);
    }

    private int LitMarks()
    {
        if (Marks.Length == 1 || Max <= Min)
        {
            return Tmp >= Min ? Marks.Length : 0;
        }
        float step = (Max - Min) / (float)(Marks.Length - 1);
        int lit = (int)MathF.Floor(((Tmp - Min) / step) + 1e-4f) + 1;
        return Math.Clamp(lit, 0, Marks.Length);
    }

    // 0 ≤ angle < 360, as the platform gives angles back.
    private static float Normalize(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        return a >= 360f ? 0f : a;
    }
}
