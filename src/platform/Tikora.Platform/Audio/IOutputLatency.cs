namespace Tikora.Platform.Audio;

/// <summary>How long the output takes from a rendered block to its sound, as the sound system tells it.</summary>
public interface IOutputLatency
{
    /// <summary>Seconds from a block's rendering to its being heard; 0 while not known or where it cannot be read. Any thread.</summary>
    double OutputLatencySeconds { get; }
}
