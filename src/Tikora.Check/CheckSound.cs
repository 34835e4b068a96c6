using Tikora.Platform.Audio;

namespace Tikora.Check;

/// <summary>
/// The sound file a run plays as its beat: 20 ms of silence, then 10 ms of a 1 kHz tone, 16-bit at 44.1 kHz, so the
/// app must resample it and cut the silence for the tone to start on the click's frame.
/// </summary>
public static class CheckSound
{
    /// <summary>Where the run's data folder keeps it, as the stored name says.</summary>
    public const string StoredName = "sounds/beat-tone.wav";

    private const int Rate = 44100;

    // Quieter than the accent's voice, so the beats read as plain beside it.
    private const float Level = 0.3f;

    /// <summary>Writes the file into <paramref name="dataDir"/>.</summary>
    public static void Write(string dataDir)
    {
        string path = Path.Combine(dataDir, StoredName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int silence = Rate / 50;
        int tone = Rate / 100;
        var samples = new float[silence + tone];
        for (int i = 0; i < tone; i++)
        {
            samples[silence + i] = Level * MathF.Sin(2f * MathF.PI * 1000f * i / Rate);
        }
        using var wav = new WavWriter(path, Rate, 1, WavSampleFormat.Int16, samples.Length);
        wav.Write(samples);
        wav.Complete();
    }
}
