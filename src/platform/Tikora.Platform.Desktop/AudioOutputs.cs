using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop;

/// <summary>Chooses where the desktop app's sound goes.</summary>
public static class AudioOutputs
{
    /// <summary>
    /// The sound device when it opens, else a virtual output paced by the wall clock (logging one line saying so).
    /// Main thread.
    /// </summary>
    public static IAudioOutput OpenBest(int blockFrames = 512, int sampleRate = 48000, int channels = 2)
    {
        RaylibAudioOutput? device = RaylibAudioOutput.TryOpen(blockFrames, sampleRate, channels);
        if (device is not null)
        {
            return device;
        }
        Log.Message("No audio device could be opened; playing to a virtual output.");
        return new VirtualAudioOutput(blockFrames);
    }
}
