using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Rating;

/// <summary>One star of a <see cref="StarRow"/>: lights its row up to itself under the pointer and answers on a tap.</summary>
public sealed class RateStar : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerClickHandler
{
    public StarRow Row = null!;
    public int Index;

    public void OnPointerEnter(PointerEvent e) => Row.Light(Index);

    public void OnPointerExit(PointerEvent e) => Row.Light(-1);

    // A finger gives no hover: the press lights the row.
    public void OnPointerDown(PointerEvent e) => Row.Light(Index);

    public void OnPointerClick(PointerEvent e) => Row.Choose(Index);
}
