using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Design;

/// <summary>A row's reorder grip lights up under the pointer, so it reads as something to take hold of.</summary>
public sealed class GripLook : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The grip's dots.</summary>
    public SpriteRenderer Grip { get; set; } = null!;

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEvent e) => Grip.Color = Look.Accent;

    /// <inheritdoc/>
    public void OnPointerExit(PointerEvent e) => Grip.Color = Look.DimText;

    /// <inheritdoc/>
    protected override void OnCloned(CloneMap map) => Grip = map.Map(Grip);
}
