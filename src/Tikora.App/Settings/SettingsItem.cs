using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Settings;

/// <summary>One row of a settings list: a tap raises <see cref="OnStateChange"/> with the row's number.</summary>
public sealed class SettingsItem : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public event Action<byte>? OnStateChange;

    public byte SubId;
    public ToogleOnOff? Toog;
    public TextLabel? MainTitles;
    public TextLabel? MainTitles2;
    public TextLabel? SubTitles;
    public GameObject? OkveCheck;

    private SpriteRenderer? _card;
    private Color32 _restColor;
    private bool _pressed;

    public void SetItem() => OnStateChange?.Invoke(SubId);

    public void OnPointerClick(PointerEvent e) => SetItem();

    public void OnPointerDown(PointerEvent e)
    {
        _card ??= GameObject.GetComponent<SpriteRenderer>();
        if (_card is null || _pressed)
        {
            return;
        }
        // The row lights a little under the finger; a scroll that takes the drag over lifts it again.
        _pressed = true;
        _restColor = _card.Color;
        _card.Color = Color32.Lerp(_restColor, Color32.White, 0.07f);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_pressed && _card is not null)
        {
            _pressed = false;
            _card.Color = _restColor;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        OnStateChange = null;
        _card = null;
        _pressed = false;
    }
}
