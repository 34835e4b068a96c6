using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Metronome;

/// <summary>The touch area of one cell of the beat row: a tap steps its beat's level (accent, normal, soft, silent, accent …).</summary>
public sealed class BeatCell : Component, IPointerClickHandler
{
    /// <summary>The cell's beat, counted from 0.</summary>
    public int Beat;

    /// <summary>The levels a tap steps; shared by the row's copies of the cell.</summary>
    public IBeatPatterns? Patterns;

    public void OnPointerClick(PointerEvent e) => Patterns?.StepBeat(Beat);
}
