namespace Tikora.Platform.Audio;

/// <summary>Requests to a sound server's transport; each takes effect at one of its next cycles.</summary>
public interface ITransportControl
{
    /// <summary>Starts the transport rolling. Main thread.</summary>
    void Start();

    /// <summary>Stops the transport. Main thread.</summary>
    void Stop();

    /// <summary>Moves the transport to <paramref name="frame"/>. Main thread.</summary>
    void Locate(long frame);
}
