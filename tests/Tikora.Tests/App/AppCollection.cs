namespace Tikora.Tests.App;

/// <summary>The app keeps its components in static slots, so scenes of the app never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App";
}
