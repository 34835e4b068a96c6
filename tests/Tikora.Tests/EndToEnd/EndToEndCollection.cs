namespace Tikora.Tests.EndToEnd;

/// <summary>
/// Window tests start real programs and judge them by wall time, so they run one at a time, after the parallel
/// collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "EndToEnd";
}
