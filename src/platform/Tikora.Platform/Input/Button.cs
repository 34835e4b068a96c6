using System.Numerics;

namespace Tikora.Platform.Input;

/// <summary>A pressable control: dips while pressed and raises <see cref="Clicked"/> on a click.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    internal override bool NeedsFrameCalls => false;

    private Vector3 _restScale = Vector3.One;
    private bool _pressed;

    /// <summary>Raised on a click. Main thread.</summary>
    public event Action? Clicked;

    /// <summary>Scale while pressed, relative to the resting scale.</summary>
    public float PressedScale { get; set; } = 0.93f;

    /// <summary>A disabled-looking button still shows but ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || _pressed)
        {
            return;
        }
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e)
    {
        if (_pressed)
        {
            _pressed = false;
            Transform.LocalScale = _restScale;
        }
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
        {
            Clicked?.Invoke();
        }
    }

    /// <summary>Raises <see cref="Clicked"/> as a click would (keyboard shortcuts).</summary>
    public void Press() => OnPointerClick(null!);

    /// <inheritdoc/>
    protected internal override void OnCloned(CloneMap map)
    {
        Clicked = null;
        _pressed = false;
    }
}
