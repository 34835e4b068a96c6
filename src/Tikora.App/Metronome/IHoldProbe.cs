
namespace Tikora.Metronome;

/// <summary>Watches the main thread's holds of an <see cref="AudioHandoff"/>: what happens inside each, and how long it lasts.</summary>
public interface IHoldProbe
{
    /// <summary>Main thread: the hold has just been taken.</summary>
    void Taken();

    /// <summary>Main thread: the hold is about to be given back.</summary>
    void Releasing();
}
