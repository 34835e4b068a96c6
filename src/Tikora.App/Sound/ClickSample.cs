using System.Globalization;
using Tikora.Metronome;
using Tikora.Platform.Audio;

namespace Tikora.Sound;

/// <summary>
/// A user's own sound made ready for a layer: read, mixed to mono, resampled to the output's rate once, its silence
/// before and after cut (below −60 dBFS) so its first sound falls on the click's frame, held to 2 s and to a peak of
/// −1 dBFS. Main thread or any other but the audio thread.
/// </summary>
/// <remarks>
/// A file coded with loss (Ogg Vorbis, MP3) carries its coder's noise for up to a block ahead of a sharp start, well
/// above −60 dBFS (measured: −23 dB under the peak for Vorbis, −39 dB for MP3, up to 6 ms early); there the sound
/// starts where it first comes within <see cref="LossyStartDb"/> of its peak, and the noise before is cut with the
/// silence.
/// </remarks>
public static class ClickSample
{
    /// <summary>The longest sound a layer takes, silence cut.</summary>
    public const double MostSeconds = 2;

    /// <summary>What counts as silence: below −60 dBFS.</summary>
    public const float Silence = 0.001f;

    /// <summary>How far under its peak a lossy file's sound starts, in dB.</summary>
    public const double LossyStartDb = 20;

    // How much of a file is read before its silence is cut: room for a slow start, not for a song.
    private const double MostReadSeconds = 30;

    /// <summary>The sound of <paramref name="path"/> at <paramref name="rate"/>; false with one line for the user when it cannot be one.</summary>
    public static bool TryPrepare(string path, int rate, out float[] sound, out string problem)
    {
        sound = [];
        if (!SoundFileReader.TryRead(path, rate, MostReadSeconds, out DecodedSound read, out problem))
        {
            return false;
        }
        float[] mono = read.Samples;
        string name = Path.GetFileName(path);
        if (read.Longer)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{name} is longer than {MostReadSeconds:0} s; a click's sound can be {MostSeconds:0} s at most.");
            return false;
        }
        float start = read.Lossy ? MathF.Max(Silence, Peak(mono) * (float)Math.Pow(10, -LossyStartDb / 20)) : Silence;
        int first = 0;
        while (first < mono.Length && MathF.Abs(mono[first]) < start)
        {
            first++;
        }
        if (first == mono.Length)
        {
            problem = name + " is silent: nothing in it is louder than −60 dBFS.";
            return false;
        }
        int end = mono.Length;
        while (MathF.Abs(mono[end - 1]) < Silence)
        {
            end--;
        }
        double seconds = (end - first) / (double)rate;
        if (seconds > MostSeconds)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{name} is {seconds:0.0} s of sound; a click's sound can be {MostSeconds:0} s at most.");
            return false;
        }
        sound = mono.AsSpan(first, end - first).ToArray();
        float peak = Peak(sound);
        // A sample mastered to full scale would stand above every other sound: it is brought to −1 dBFS.
        if (peak > ClickBus.Ceiling)
        {
            float scale = ClickBus.Ceiling / peak;
            for (int i = 0; i < sound.Length; i++)
            {
                sound[i] *= scale;
            }
        }
        return true;
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        return peak;
    }
}
