using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Practice;

/// <summary>The touch area of one cell of the beat row: a tap steps its beat's level (accent, normal, soft, silent, accent …).</summary>
public sealed class BeatCell : Component, IPointerClickHandler
{
    /// <summary>The cell's beat, counted from 0.</summary>
    public int Beat;

    public void OnPointerClick(PointerEvent e) => PracticeChoices.inst.StepBeat(Beat);
}
