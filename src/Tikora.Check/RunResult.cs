
namespace Tikora.Check;

/// <summary>How one run compared: the clicks it should have, the worst error, the accents, and the first wrong click.</summary>
/// <param name="Name">The run's name.</param>
/// <param name="Clicks">Clicks the run should have.</param>
/// <param name="Heard">Clicks found in its sound.</param>
/// <param name="WorstFrames">The largest distance, in frames, of a heard click from where it belongs.</param>
/// <param name="AccentsRight">Clicks whose accent (or its absence) was right.</param>
/// <param name="FirstWrong">What is wrong with the first wrong click; null when every click is right.</param>
public sealed record RunResult(string Name, int Clicks, int Heard, long WorstFrames, int AccentsRight, string? FirstWrong)
{
    /// <summary>Every click heard where it belongs, accented as it should be.</summary>
    public bool IsRight => FirstWrong is null;
}
