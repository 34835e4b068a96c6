namespace Tikora.Metronome;

/// <summary>
/// What the click passes through on its way out: each layer's level times the master volume, ramped when they change;
/// the prepared sounds (a sound set's, the user's samples, the preview) played as voices beside the synthesized click,
/// one at a time per layer; and a peak limiter over their sum. The main thread changes it only while it holds the
/// plan's hand-off; the callback runs it, allocation-free.
/// </summary>
/// <remarks>
/// The synthesizer's voices alone never add up (each click replaces the one ringing) and keep the peaks they always
/// had, so while nothing else sounds and no level moves the callback bypasses all of this and the output is what it
/// was, sample for sample. Once a voice sounds, the limiter holds the sum to <see cref="Ceiling"/>.
/// </remarks>
public sealed class ClickBus
{
    /// <summary>The highest peak the limiter lets through: −1 dBFS.</summary>
    public const float Ceiling = 0.891251f;

    /// <summary>Voices sounding at once at most: a voice per layer, those fading out, and the preview's two.</summary>
    public const int MaxVoices = 8;

    private const int Layers = 3;

    // A replaced voice fades out over this many frames (about 1.3 ms) instead of stopping dead.
    private const int FadeFrames = 64;

    // Long enough that a level's step is no audible jump, short enough to feel at once.
    private const double RampSeconds = 0.02;

    // The limiter lets its gain back up over this long.
    private const double ReleaseSeconds = 0.08;

    private readonly float[] _current = [1f, 1f, 1f];
    private readonly float[] _target = [1f, 1f, 1f];
    private readonly float[] _step = new float[Layers];
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly int _rampFrames;
    private readonly float _release;
    private int _rampLeft;
    private int _count;
    private float _limit = 1f;

    /// <summary>A bus for output at <paramref name="sampleRate"/> frames a second.</summary>
    public ClickBus(int sampleRate)
    {
        _rampFrames = Math.Max(1, (int)(sampleRate * RampSeconds));
        _release = (float)(1.0 / (sampleRate * ReleaseSeconds));
    }

    /// <summary>Audio thread: no voice sounds, no level moves and the limiter rests, so the click goes out as it is.</summary>
    public bool Plain => _count == 0 && _rampLeft == 0 && _limit == 1f;

    /// <summary>Audio thread: a voice sounds (or waits to).</summary>
    public bool HasVoices => _count > 0;

    /// <summary>The gain of <paramref name="layer"/> now: its level times the master volume.</summary>
    public float Level(ClickLayer layer) => _current[(int)layer];

    /// <summary>
    /// Under the hold: each layer's gain (its level times the master volume) from now on, reached over a short ramp
    /// when <paramref name="ramp"/>, at once otherwise.
    /// </summary>
    public void SetGains(float accent, float beat, float subdivision, bool ramp)
    {
        _target[0] = accent;
        _target[1] = beat;
        _target[2] = subdivision;
        if (!ramp)
        {
            EndRamp();
            return;
        }
        for (int l = 0; l < Layers; l++)
        {
            _step[l] = (_target[l] - _current[l]) / _rampFrames;
        }
        _rampLeft = _rampFrames;
    }

    /// <summary>
    /// Audio thread, at a click: <paramref name="sound"/> starts on the next frame at <paramref name="amp"/> times
    /// its layer's gain; a voice of the metronome's still sounding on that layer fades out.
    /// </summary>
    public void Start(ClickLayer layer, float[] sound, float amp) => Add(layer, sound, amp, 0, preview: false);

    /// <summary>
    /// Under the hold: plays <paramref name="accent"/> from the next frame and <paramref name="beat"/>
    /// <paramref name="gapFrames"/> later, at their layers' gains, beside whatever the metronome plays; an earlier
    /// preview still sounding fades out.
    /// </summary>
    public void Preview(float[] accent, float[] beat, int gapFrames)
    {
        for (int v = 0; v < _count; v++)
        {
            if (_voices[v].Preview)
            {
                FadeOut(ref _voices[v]);
            }
        }
        Add(ClickLayer.Accent, accent, 1f, 0, preview: true);
        Add(ClickLayer.Beat, beat, 1f, gapFrames, preview: true);
    }

    /// <summary>Under the hold, at a stop: the metronome's voices fade out at once (a preview plays on) and levels stop moving.</summary>
    public void CutClicks()
    {
        for (int v = 0; v < _count; v++)
        {
            if (!_voices[v].Preview)
            {
                FadeOut(ref _voices[v]);
            }
        }
        EndRamp();
    }

    /// <summary>
    /// Audio thread; allocation-free. One frame: <paramref name="synth"/> (the synthesizer's sample, of
    /// <paramref name="synthLayer"/>) at its layer's gain, every voice added, the sum limited.
    /// </summary>
    public float Mix(float synth, ClickLayer synthLayer)
    {
        if (_rampLeft > 0)
        {
            Ramp();
        }
        float y = synth * _current[(int)synthLayer];
        for (int v = 0; v < _count;)
        {
            ref Voice voice = ref _voices[v];
            int at = voice.Position++;
            if (at < 0)
            {
                v++;
                continue;
            }
            if (at >= voice.Sound.Length || voice.Fade == 0)
            {
                // The last voice takes this one's place; it is mixed on this same pass.
                voice = _voices[--_count];
                _voices[_count] = default;
                continue;
            }
            float g = voice.Amp * _current[(int)voice.Layer];
            if (voice.Fade > 0)
            {
                g *= voice.Fade-- * (1f / FadeFrames);
            }
            y += voice.Sound[at] * g;
            v++;
        }
        return Limit(y);
    }

    // Instant attack, so no sample passes the ceiling; a slow linear release, so the gain never jumps back up.
    private float Limit(float y)
    {
        float size = MathF.Abs(y);
        if (size * _limit > Ceiling)
        {
            _limit = Ceiling / size;
            // The quotient times the sample may round a hair above the ceiling.
            return y > 0f ? Ceiling : -Ceiling;
        }
        y *= _limit;
        if (_limit < 1f)
        {
            _limit = MathF.Min(1f, _limit + _release);
        }
        return y;
    }

    private void Ramp()
    {
        if (--_rampLeft == 0)
        {
            EndRamp();
            return;
        }
        for (int l = 0; l < Layers; l++)
        {
            _current[l] += _step[l];
        }
    }

    // Ends exactly on the target, so a level set back to 100 % is exactly 1 again.
    private void EndRamp()
    {
        _rampLeft = 0;
        _target.AsSpan().CopyTo(_current);
    }

    private void Add(ClickLayer layer, float[] sound, float amp, int delayFrames, bool preview)
    {
        if (sound.Length == 0)
        {
            return;
        }
        if (!preview)
        {
            for (int v = 0; v < _count; v++)
            {
                if (!_voices[v].Preview && _voices[v].Layer == layer)
                {
                    FadeOut(ref _voices[v]);
                }
            }
        }
        if (_count == MaxVoices)
        {
            // Full only when clicks come faster than fades end: the oldest voice gives way.
            Array.Copy(_voices, 1, _voices, 0, MaxVoices - 1);
            _count--;
        }
        _voices[_count++] = new Voice(sound, -delayFrames, amp, layer, preview);
    }

    private static void FadeOut(ref Voice voice)
    {
        if (voice.Position < 0)
        {
            voice.Fade = 0;
        }
        else if (voice.Fade < 0)
        {
            voice.Fade = FadeFrames;
        }
    }

    // Position below 0 counts the frames still to wait; Fade is −1 while playing, then the frames left of its fade.
    private struct Voice(float[] sound, int position, float amp, ClickLayer layer, bool preview)
    {
        public readonly float[] Sound = sound;
        public readonly float Amp = amp;
        public readonly ClickLayer Layer = layer;
        public readonly bool Preview = preview;
        public int Position = position;
        public int Fade = -1;
    }
}
