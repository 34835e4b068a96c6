
namespace Tikora.Metronome;

/// <summary>Watches the main thread's holds of an <see cref="AudioHandoff"/>: tests look at what happens inside, benchmarks time them.</summary>
public interface IHoldProbe
{
    /// <summary>Main thread: the hold has just been taken.</summary>
    void Taken();

    /// <summary>Main thread: the hold is about to be given back.</summary>
    void Releasing();
}
