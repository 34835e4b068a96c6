namespace Tikora.Tests.Platform.Desktop.Jack;

/// <summary>
/// Tests that start JACK servers run one at a time: libjack's shared registry holds eight servers for the whole
/// machine, and a server killed and never brought back keeps its place there.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JackCollection
{
    public const string Name = "JACK servers";
}
