using Tikora.Platform.Audio;
using Tikora.Platform.Desktop.Audio.Jack;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>Chooses where the desktop app's sound goes.</summary>
public static class AudioOutputs
{
    /// <summary>
    /// The sound device, with a virtual output paced by the wall clock standing in while the device cannot play
    /// (one log line says so each time the sound moves). Returns at once; the device opens on a thread of its own.
    /// Main thread.
    /// </summary>
    public static IAudioOutput OpenBest(int blockFrames = 512, int sampleRate = 48000, int channels = 2) =>
        new FailoverAudioOutput(
            new RaylibAudioDevice(blockFrames), new VirtualAudioOutput(blockFrames), sampleRate, channels, TimeProvider.System);

    /// <summary>
    /// A JACK client of <paramref name="server"/> named "tikora", its outputs connected to the playback ports when
    /// <paramref name="connectPorts"/>, with a virtual output standing in while the server is gone; at the server's
    /// rate and period. Returns at once. Main thread.
    /// </summary>
    public static IAudioOutput OpenJack(JackServer server, bool connectPorts, int channels = 2) =>
        new FailoverAudioOutput(
            new JackAudioDevice(server.Library, "tikora", null, connectPorts, channels), new VirtualAudioOutput(server.BufferFrames),
            server.SampleRate, channels, TimeProvider.System);
}
