using Tikora.Metronome;

namespace Tikora.Sound;

/// <summary>
/// The sound sets made here rather than by the synthesizer's voice: each layer a short buffer at the output's rate,
/// its first sample the click's first frame, its peak at the layer's height (the accent at −1 dBFS). Every noise comes
/// from a fixed seed, so a render is the same file each time.
/// </summary>
public static class MadeSounds
{
    /// <summary>The accent's peak: −1 dBFS.</summary>
    public const float AccentPeak = 0.891f;

    /// <summary>The beat's peak: −4.5 dBFS, so the accent stands out.</summary>
    public const float BeatPeak = 0.6f;

    /// <summary>The peak of a click between the beats: −9 dBFS, under a soft beat's half of the beat.</summary>
    public const float SubdivisionPeak = 0.35f;

    /// <summary>A dry, pitchless tick: a few milliseconds of band-passed noise.</summary>
    public static float[] Dry(ClickLayer layer, int rate)
    {
        (double centre, double ms) = Pick(layer, (4200.0, 2.0), (3000.0, 1.6), (2400.0, 1.1));
        float[] s = Noise(rate, 0.014, layer, 1);
        var band = Biquad.BandPass(rate, centre, 0.9);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = band.Next(s[i]) * Decay(i, rate, ms);
        }
        return Peak(s, layer);
    }

    /// <summary>A woodblock: a damped knock with a faint higher partial and a tiny strike at its start.</summary>
    public static float[] Woodblock(ClickLayer layer, int rate)
    {
        double pitch = Pick(layer, 1250.0, 900.0, 760.0);
        int n = Frames(rate, 0.12);
        float[] strike = Noise(rate, 0.12, layer, 2);
        var band = Biquad.BandPass(rate, pitch * 3, 2);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double knock = Math.Sin(2 * Math.PI * pitch * t) + (0.35 * Math.Sin(2 * Math.PI * pitch * 2.76 * t) * Math.Exp(-t / 0.008));
            s[i] = (float)(knock * Math.Exp(-t / 0.02)) + (band.Next(strike[i]) * 0.6f * Decay(i, rate, 0.7));
        }
        return Peak(s, layer);
    }

    /// <summary>A cowbell-like clank: two detuned square-ish tones, a sharp first drop and a ringing tail.</summary>
    public static float[] Cowbell(ClickLayer layer, int rate)
    {
        double up = Pick(layer, 1.12, 1.0, 0.9);
        double length = Pick(layer, 0.35, 0.26, 0.15);
        int n = Frames(rate, length);
        var band = Biquad.BandPass(rate, 2600, 0.7);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double tone = Squareish(587 * up, t, rate) + Squareish(845 * up, t, rate);
            double envelope = (0.7 * Math.Exp(-t / 0.012)) + (0.3 * Math.Exp(-t / (length / 3)));
            s[i] = band.Next((float)(tone * envelope)) + (float)(tone * envelope * 0.3);
        }
        return Peak(s, layer);
    }

    /// <summary>A hi-hat-like hiss: high-passed noise, the accent open, the beat closed, the clicks between shorter still.</summary>
    public static float[] HiHat(ClickLayer layer, int rate)
    {
        double ms = Pick(layer, 60.0, 22.0, 11.0);
        float[] s = Noise(rate, ms * 5 / 1000, layer, 3);
        var high = Biquad.HighPass(rate, 7000, 0.8);
        var air = Biquad.BandPass(rate, 10000, 1.2);
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            s[i] = (high.Next(x) + (0.5f * air.Next(x))) * Decay(i, rate, ms);
        }
        return Peak(s, layer);
    }

    /// <summary>A plain beep: a sine with soft edges, an octave up on the accent.</summary>
    public static float[] Beep(ClickLayer layer, int rate)
    {
        double pitch = Pick(layer, 1760.0, 880.0, 660.0);
        double length = Pick(layer, 0.06, 0.05, 0.03);
        int n = Frames(rate, length);
        int edge = Math.Max(1, Frames(rate, 0.001));
        int tail = Math.Max(1, Frames(rate, 0.006));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double shape = i < edge ? 0.5 - (0.5 * Math.Cos(Math.PI * (i + 1) / edge))
                : i >= n - tail ? 0.5 - (0.5 * Math.Cos(Math.PI * (n - i) / tail)) : 1;
            s[i] = (float)(Math.Sin(2 * Math.PI * pitch * (i + 1) / rate) * shape);
        }
        return Peak(s, layer);
    }

    private static T Pick<T>(ClickLayer layer, T accent, T beat, T subdivision) =>
        layer switch { ClickLayer.Accent => accent, ClickLayer.Beat => beat, _ => subdivision };

    private static int Frames(int rate, double seconds) => Math.Max(1, (int)Math.Round(rate * seconds));

    private static float Decay(int i, int rate, double ms) => (float)Math.Exp(-i / (rate * ms / 1000));

    // A square wave's first three odd harmonics, each left out above the output's Nyquist frequency.
    private static double Squareish(double f, double t, int rate)
    {
        double sum = 0;
        for (int k = 1; k <= 5; k += 2)
        {
            if (f * k < rate * 0.45)
            {
                sum += Math.Sin(2 * Math.PI * f * k * t) / k;
            }
        }
        return sum;
    }

    // White noise from a seed of its own for each set and layer (xorshift32).
    private static float[] Noise(int rate, double seconds, ClickLayer layer, uint set)
    {
        var s = new float[Frames(rate, seconds)];
        uint x = 0x9E3779B9u ^ (set * 0x85EBCA6Bu) ^ ((uint)layer * 0xC2B2AE35u);
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = (x / (float)uint.MaxValue * 2f) - 1f;
        }
        return s;
    }

    private static float[] Peak(float[] s, ClickLayer layer)
    {
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        float scale = peak > 0f ? Pick(layer, AccentPeak, BeatPeak, SubdivisionPeak) / peak : 0f;
        // The last 64 frames fade to nothing, so a sound cut off in its ring ends without a tick.
        int fade = Math.Min(64, s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            int left = s.Length - i;
            s[i] *= left < fade ? scale * left / fade : scale;
        }
        return s;
    }

    // A second-order filter (the audio cookbook's forms), its corner held under the output's Nyquist frequency.
    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad BandPass(int rate, double centre, double q)
        {
            (double cos, double alpha) = Corner(rate, centre, q);
            return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public static Biquad HighPass(int rate, double corner, double q)
        {
            (double cos, double alpha) = Corner(rate, corner, q);
            return Make((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public float Next(float x)
        {
            float y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }

        private static (double Cos, double Alpha) Corner(int rate, double f, double q)
        {
            double w = 2 * Math.PI * Math.Min(f, rate * 0.42) / rate;
            return (Math.Cos(w), Math.Sin(w) / (2 * q));
        }

        private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(a1 / a0),
            _a2 = (float)(a2 / a0),
        };
    }
}
