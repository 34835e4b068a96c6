
namespace Tikora.Metronome;

/// <summary>The transport as the click synthesizer meets it: what to play, and the count at every click.</summary>
public interface IBeatCounter
{
    /// <summary>What the callback reads, published by the transport.</summary>
    ClickPlan Plan { get; }

    /// <summary>
    /// Audio thread; allocation-free. Counts the click that has just fallen; true when that click began the next pass,
    /// whose tempo and time signature the plan now holds.
    /// </summary>
    bool MetroCounter();

    /// <summary>
    /// Audio thread; allocation-free. The click just counted sounded as <paramref name="mute"/> says: the count, with
    /// it, goes to the frames.
    /// </summary>
    void Sounded(BeatMute mute);

    /// <summary>Audio thread; allocation-free. The click just counted belongs to a count-in.</summary>
    bool CountingIn { get; }
}
