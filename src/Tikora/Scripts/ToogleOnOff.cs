using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Scripts;

/// <summary>An on/off switch: a track that takes its on or off colour and a round knob that slides.</summary>
public sealed class ToogleOnOff : Component, IPointerClickHandler
{
    public event Action<bool>? OnStateChange;

    public SpriteRenderer TkBase = null!;
    public SpriteRenderer? TkOnOff;
    public Transform Daire = null!;
    public Color32 OnColor;
    public Color32 OffColor;
    public bool isOn;
    public float Hiz = 0.15f;

    public void OnPointerClick(PointerEvent e) => ToogOnOff();

    public void ToogOnOff()
    {
        isOn = !isOn;
        if (isOn)
        {
            ToogOn();
        }
        else
        {
            ToogOff();
        }
        OnStateChange?.Invoke(isOn);
    }

    public void ToogOn()
    {
        isOn = true;
        Daire.MoveLocalX(0.298f, Hiz);
        TkBase.FadeColor(OnColor, 0.17f);
    }

    public void ToogOff()
    {
        isOn = false;
        Daire.MoveLocalX(0f, Hiz);
        TkBase.FadeColor(OffColor, 0.17f);
    }
}
