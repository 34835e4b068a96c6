namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// A sound device as the failover output drives it. Both calls block, and on a sound server that does not answer
/// either may never return, so the failover output makes them on a thread of their own and never waits for long.
/// </summary>
internal interface IAudioDevice
{
    /// <summary>A short name for the log and the output's name while it plays ("device", "jack").</summary>
    string Name { get; }

    /// <summary>What the log lines call it ("audio device", "JACK server").</summary>
    string Description { get; }

    /// <summary>Opens the device and starts its callback filling blocks through <paramref name="feed"/>; false when it cannot be opened.</summary>
    bool Open(DeviceFeed feed);

    /// <summary>Stops the callback and closes the device; does nothing when it is not open.</summary>
    void Close();
}
