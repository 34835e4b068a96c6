namespace Tikora.Platform;

/// <summary>What the app reaches of the outside world.</summary>
public sealed class PlatformServices
{
    /// <summary>Work handed to the main thread.</summary>
    public MainThreadQueue MainThread { get; } = new();
}
