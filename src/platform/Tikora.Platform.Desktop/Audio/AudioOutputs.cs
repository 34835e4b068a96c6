using Tikora.Platform.Audio;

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
}
