using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Settings;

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
        Slide(0.298f, OnColor);
    }

    public void ToogOff()
    {
        isOn = false;
        Slide(0f, OffColor);
    }

    protected override void OnCloned(CloneMap map) => OnStateChange = null;

    private void Slide(float knobX, Color32 trackColor)
    {
        // A quick second tap must not leave the first slide fighting the second.
        Daire.KillTweens();
        TkBase.Transform.KillTweens();
        Daire.MoveLocalX(knobX, Hiz);
        TkBase.FadeColor(trackColor, 0.17f);
    }
}
